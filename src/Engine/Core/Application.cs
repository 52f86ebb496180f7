namespace Curbside.Engine.Core;

/// <summary>Application-wide services and notifications for component code.</summary>
public static partial class Application
{
    static Application() => StaticState.Register(nameof(Application), static () =>
    {
        ResetEvents();
        ResetServices();
    });

    /// <summary>Raised when the window gains (true) or loses (false) focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised when the application is paused (minimised) or resumed.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits, after the components' quit hooks.</summary>
    public static event Action? Quitting;

    /// <summary>Raised when the process's memory load is high.</summary>
    public static event Action? LowMemory;

    public static bool IsQuitting => GameEngine.HasCurrent && GameEngine.Current.IsQuitting;

    /// <summary>Stops the game after the current frame.</summary>
    public static void Quit(int exitCode = 0) => GameEngine.Current.RequestQuit(exitCode);

    /// <summary>Lets hosts and tests raise the low-memory notification.</summary>
    public static void RaiseLowMemory() => LowMemory?.Invoke();

    internal static void RaiseFocus(bool focused) => FocusChanged?.Invoke(focused);
    internal static void RaisePause(bool paused) => PauseChanged?.Invoke(paused);
    // Every listener hears the quit, whatever one before it does: a failing one is reported and the rest go on.
    internal static void RaiseQuitting()
    {
        if (Quitting is not { } quitting) return;
        foreach (var listener in quitting.GetInvocationList().Cast<Action>())
        {
            try { listener(); }
            catch (Exception ex) { Log.Error($"While quitting, {listener.Method.DeclaringType?.Name}.{listener.Method.Name} failed: {ex.Message}"); }
        }
    }

    /// <summary>Clears every subscriber (a fresh engine in tests).</summary>
    public static void ResetEvents()
    {
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        LowMemory = null;
    }
}
