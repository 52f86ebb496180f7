namespace Curbside.Engine.Core;

/// <summary>
/// A list of parameterless callbacks wired by scene code (the scene editor's event lists). Invoking calls them in
/// the order they were added, over a copy, so a callback may add or remove listeners safely. An empty list does
/// nothing.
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

    /// <summary>Removes the first occurrence of <paramref name="listener"/>; absent ones are ignored.</summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls every listener, on the caller's thread.</summary>
    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        var snapshot = _listeners.ToArray();
        foreach (var listener in snapshot) listener();
    }
}
