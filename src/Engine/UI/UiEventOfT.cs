namespace Curbside.Engine.UI;

/// <summary>
/// A list of listeners taking one value (a slider's value, a toggle's state, an input field's text). Same rules as
/// <see cref="UiEvent"/>: listeners added or removed during a call take effect from the next call, except that a
/// listener removed during a call is not run later in it.
/// </summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    public void Invoke(T value)
    {
        if (_dirty)
        {
            _snapshot = _listeners.ToArray();
            _dirty = false;
        }
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            var listener = snapshot[i];
            if (_dirty && !_listeners.Contains(listener)) continue;
            try { listener(value); }
            catch (Exception ex) when (!UiEventErrors.ShouldRethrow) { UiEventErrors.Report(ex); }
        }
    }
}
