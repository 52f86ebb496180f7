namespace Zenfold;

/// <summary>
/// A subscription around callbacks. Compared by identity: two bindings around the same callback are two
/// subscriptions. On a raise the typed callbacks run first, then the parameterless ones.
/// </summary>
public sealed class EventBinding<T> : IEventBinding<T> where T : IEvent
{
    private static readonly Action<T> NoEvent = static _ => { };
    private static readonly Action NoEventNoArgs = static () => { };

    private Action<T> onEvent = NoEvent;
    private Action onEventNoArgs = NoEventNoArgs;

    public EventBinding(Action<T> onEvent) => this.onEvent = onEvent ?? NoEvent;

    public EventBinding(Action onEventNoArgs) => this.onEventNoArgs = onEventNoArgs ?? NoEventNoArgs;

    Action<T> IEventBinding<T>.OnEvent
    {
        get => onEvent;
        set => onEvent = value ?? NoEvent;
    }

    Action IEventBinding<T>.OnEventNoArgs
    {
        get => onEventNoArgs;
        set => onEventNoArgs = value ?? NoEventNoArgs;
    }

    public void Add(Action onEventNoArgs) => this.onEventNoArgs += onEventNoArgs;

    // Removing the last callback leaves the do-nothing one, so a raise never meets an empty list.
    public void Remove(Action onEventNoArgs) => this.onEventNoArgs = (this.onEventNoArgs - onEventNoArgs) ?? NoEventNoArgs;

    public void Add(Action<T> onEvent) => this.onEvent += onEvent;

    public void Remove(Action<T> onEvent) => this.onEvent = (this.onEvent - onEvent) ?? NoEvent;
}
