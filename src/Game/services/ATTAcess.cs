using Curbside.Engine.Core;
using Curbside.Game.Scenes;
using Curbside.Sdk.Tracking;

namespace Curbside.Game.Services;

/// <summary>
/// Holds the start scene until the player has answered the app-tracking prompt, then loads "Splash" once.
/// A restricted status (no prompt allowed) goes on at once; a prompt left unanswered goes on after
/// <see cref="UnansweredSeconds"/> of real time, so the game never stays on its first screen.
/// </summary>
public sealed class ATTAcess : Component
{
    public const float UnansweredSeconds = 10f;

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
        if (line is null) return;
        sceneLoaded = true;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Splash);
        Log.Info(line);
    }
}
