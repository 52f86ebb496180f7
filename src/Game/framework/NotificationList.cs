namespace Zenfold;

/// <summary>
/// A list of parameterless callbacks wired by the scene (the editor's event list). Invoking walks a copy, so a
/// listener may add or remove listeners; an empty list does nothing.
/// </summary>
public sealed class NotificationList
{
    private readonly List<Action> _listeners = [];

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        foreach (var listener in _listeners.ToArray()) listener();
    }
}
