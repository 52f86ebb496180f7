/*
 * Turns the engine's pause signal into Background and Foreground events, attaching to
 * Application.PauseChanged only once the first handler subscribes.
 */
using Curbside.Engine.Core;

namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>Tells when the application goes to the background and comes back (from the engine's pause notifications).</summary>
public static class AppStateEventNotifier
{
    private static Action<AppState>? _handlers;
    private static bool _hooked;

    static AppStateEventNotifier() => StaticState.Register(nameof(AppStateEventNotifier), static () =>
    {
        _handlers = null;
        _hooked = false;
    });

    public static event Action<AppState> AppStateChanged
    {
        add
        {
            // Without this flag each new subscriber would attach OnPause again, and one pause
            // would run the whole handler list several times.
            if (!_hooked)
            {
                Application.PauseChanged += OnPause;
                _hooked = true;
            }
            _handlers += value;
        }
        remove => _handlers -= value;
    }

    private static void OnPause(bool paused) => _handlers?.Invoke(paused ? AppState.Background : AppState.Foreground);
}
