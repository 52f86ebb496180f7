using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads;

/// <summary>
/// The blocking no-internet popup: while the device is offline it shows, and 1.5 s later the game freezes and
/// goes quiet until the connection returns. The game itself needs no network, so this only runs while the remote
/// "CheckInternet" switch is on; with it off (as shipped) an offline player just plays.
/// </summary>
public sealed class InternetChecker : Component
{
    public const string SwitchKey = "CheckInternet";
    public const float FreezeDelay = 1.5f;

    public SceneObject? noInternetPopup;
    public Button? okButton;
    public bool isPopupActive;
    public AudioListener? listener;

    private Routine? _freeze;
    // The time scale found when this froze or paused the game; put back as it was, so a paused game stays paused.
    private float? _scaleBeforeFreeze;
    private float? _scaleBeforePause;

    protected override void Start()
    {
        if (Camera.Main is { } main) listener = main.GetComponent<AudioListener>();
    }

    protected override void Update()
    {
        var watching = AdsWrapper.IsOn(SwitchKey);
        var online = Connectivity.IsOnline;
        if (isPopupActive && (online || !watching)) Hide();
        else if (!isPopupActive && watching && !online) Show();
    }

    private void Show()
    {
        noInternetPopup?.SetActive(true);
        isPopupActive = true;
        if (okButton is not null)
        {
            okButton.OnClick.RemoveAllListeners();
            okButton.OnClick.AddListener(AdsWrapper.OpenNetworkSettings);
        }
        StopRoutine(_freeze);
        _freeze = Schedule(Freeze, FreezeDelay);
    }

    private void Freeze()
    {
        if (Camera.Main is not null && listener is not null) listener.Enabled = false;
        _scaleBeforeFreeze ??= Time.TimeScale;
        Time.TimeScale = 0f;
    }

    private void Hide()
    {
        noInternetPopup?.SetActive(false);
        isPopupActive = false;
        StopRoutine(_freeze);
        _freeze = null;
        if (Camera.Main is not null && listener is not null) listener.Enabled = true;
        if (_scaleBeforeFreeze is { } scale) Time.TimeScale = scale;
        _scaleBeforeFreeze = null;
    }

    public void QuitApp() => Application.Quit();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            _scaleBeforePause ??= Time.TimeScale;
            Time.TimeScale = 0f;
        }
        else if (_scaleBeforePause is { } scale)
        {
            Time.TimeScale = scale;
            _scaleBeforePause = null;
        }
    }

    protected override void OnApplicationFocus(bool focused) => Log.Info(focused ? "App gained focus" : "App lost focus");

    protected override void OnDisable()
    {
        // Leaving with the game frozen would freeze whatever comes next.
        if (isPopupActive) Hide();
    }
}
