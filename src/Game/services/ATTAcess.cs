using Curbside.Engine.Core;
using Curbside.Game.Ads.Mediation;
using Curbside.Game.Scenes;
using Curbside.Sdk.Tracking;

namespace Curbside.Game.Services;

/// <summary>
/// Holds the start scene until the player has answered the app-tracking prompt, then loads "Splash" once.
/// A restricted status (no prompt allowed) goes on at once; a prompt left unanswered goes on after
/// <see cref="UnansweredSeconds"/> of real time, so the game never stays on its first screen.
/// The start-up app-open ad is only shown over this scene, so after the answer the scene also waits, at most
/// <see cref="AppOpenWaitSeconds"/> from its start, for the remote switches and for that ad to load; an ad that
/// came up is left by the player before the splash starts.
/// </summary>
public sealed class ATTAcess : Component
{
    public const float UnansweredSeconds = 10f;
    public const float AppOpenWaitSeconds = 5f;
    private const float ShownAppOpenWaitSeconds = 60f;

    public bool sceneLoaded;

    private AuthorizationStatus? _logged;
    private float _waited;

    protected override void Update()
    {
        var status = TrackingTransparency.GetAuthorizationStatus();
        // Once per change, not every frame.
        if (_logged != status)
        {
            _logged = status;
            Log.Info($"Current authorization status: {status}");
        }
        if (sceneLoaded) return;
        _waited += Time.UnscaledDeltaTime;
        var line = status switch
        {
            AuthorizationStatus.Authorized => "AUTHORIZED Splash Loading",
            AuthorizationStatus.Denied => "DENIED Splash Loading",
            AuthorizationStatus.Restricted => "RESTRICTED Splash Loading",
            _ when _waited >= UnansweredSeconds => "NOT DETERMINED Splash Loading",
            _ => null,
        };
        if (line is null || WaitingForAppOpen()) return;
        sceneLoaded = true;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Splash);
        Log.Info(line);
    }

    private bool WaitingForAppOpen()
    {
        // A flag that never clears must not keep the game on its first screen either.
        if (AdsController.showingAppOpen) return _waited < AppOpenWaitSeconds + ShownAppOpenWaitSeconds;
        if (_waited >= AppOpenWaitSeconds) return false;
        var remoteReady = FirebaseRemoteConfigHandler.Instance is not { } remote || !remote.IsAlive() || remote.initialized;
        return !remoteReady || AdsController.StartupAppOpenPending;
    }
}
