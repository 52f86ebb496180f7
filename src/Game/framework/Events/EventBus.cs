using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// The bus of one event type: the set of current bindings. Main thread only. A raise walks a copy of the set,
/// so bindings may register or deregister from inside a callback.
/// </summary>
public static class EventBus<T> where T : IEvent
{
    private static readonly HashSet<IEventBinding<T>> bindings = new(ReferenceEqualityComparer.Instance);

    static EventBus() => StaticState.Register($"EventBus<{typeof(T).FullName}>", static () => bindings.Clear());

    public static void Register(EventBinding<T> binding) => Register((IEventBinding<T>)binding);

    public static void Register(IEventBinding<T> binding) => bindings.Add(binding);

    public static void Deregister(EventBinding<T> binding) => Deregister((IEventBinding<T>)binding);

    public static void Deregister(IEventBinding<T> binding) => bindings.Remove(binding);

    internal static int Count => bindings.Count;

    /// <summary>Calls every binding registered now; one deregistered before its turn is skipped.</summary>
    public static void Raise(T @event)
    {
        if (bindings.Count == 0) return;
        var snapshot = new IEventBinding<T>[bindings.Count];
        bindings.CopyTo(snapshot);
        foreach (var binding in snapshot)
        {
            if (!bindings.Contains(binding)) continue;
            binding.OnEvent.Invoke(@event);
            binding.OnEventNoArgs.Invoke();
        }
    }

    // Only the bus utility empties a bus.
    internal static void Clear()
    {
        Log.Info("Clearing " + typeof(T).Name + " bindings");
        bindings.Clear();
    }
}
