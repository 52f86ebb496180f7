/*
 * Adds the listener on construction and removes that same delegate on the first dispose, using the
 * add and remove pair passed in or taken from the source.
 */
namespace Zenfold;

/// <summary>Listens to an event for the length of a block.</summary>
public sealed class DisposableAddListener : DisposableScope
{
    private readonly Action<Action> _remove;
    private readonly Action _listener;

    public DisposableAddListener(IListenerSource source, Action listener) : this(source.AddListener, source.RemoveListener, listener) { }

    public DisposableAddListener(Action<Action> addListener, Action<Action> removeListener, Action listener)
    {
        _remove = removeListener;
        _listener = listener;
        addListener(listener);
    }

    protected override void OnEnd() => _remove(_listener);
}
