using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// A list of parameterless listeners (a button's click, a scene-wired notification). Invoking runs the listeners
/// present when the call began, so a listener may add or remove listeners (itself included) while it runs.
/// A throwing listener is logged and the rest still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes one registration of <paramref name="listener"/>; absent listeners are ignored.</summary>
    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in the order they were added; an empty list does nothing.</summary>
    public void Invoke()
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
            // Removed earlier in this same call: do not run it.
            if (_dirty && !_listeners.Contains(listener)) continue;
            try { listener(); }
            catch (Exception ex) when (!UiEventErrors.ShouldRethrow) { UiEventErrors.Report(ex); }
        }
    }
}

internal static class UiEventErrors
{
    public static bool ShouldRethrow => GameEngine.HasCurrent && GameEngine.Current.RethrowExceptions;

    public static void Report(Exception ex) => Log.Error($"A UI listener failed: {ex}");
}
