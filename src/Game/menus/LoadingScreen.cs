using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;
using Curbside.Game.Services;

namespace Curbside.Game.Menus;

/// <summary>
/// The hop between menu and gameplay: an interstitial when the previous scene asked for one, and a scripted bar of
/// about nine seconds while the target scene loads in the background, activated when the bar reaches 100%. The
/// remote value "LoadingScreenSeconds" may run the same sequence faster.
/// </summary>
public sealed class LoadingScreen : Component
{
    public Slider? _loadingBar;
    public Text? _loadingText;
    /// <summary>
    /// Only a guard: when empty, Start launches no routine. The scene that gets loaded comes from
    /// GameData.sceneName.
    /// </summary>
    public string _sceneName = "";

    private static readonly string[] Percent = Enumerable.Range(0, 101).Select(i => i.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    protected override void OnEnable()
    {
        var data = GameData.instance;
        if (data is null || !data.showInterstitial) return;
        // Cleared before anything is shown, so one request gives one interstitial.
        data.showInterstitial = false;
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
        Schedule(initAds, 1.5f);
    }

    private static void initAds() => AdsWrapper.GetInstance()?.ShowInterstitial();

    protected override void Start()
    {
        Time.TimeScale = 1f;
        if (string.IsNullOrEmpty(_sceneName)) return;
        SetBar(0.12f);
        StartRoutine(Loading());
    }

    private float Bar => _loadingBar?.Value ?? _bar;
    /// <summary>
    /// Stands in for the slider's value when no slider is set; without it the loops in Loading
    /// would never end.
    /// </summary>
    private float _bar;

    private void SetBar(float v)
    {
        _bar = v;
        if (_loadingBar is not null) _loadingBar.Value = v;
    }

    private void ShowLabel(float v)
    {
        if (_loadingText is not null) _loadingText.Value = Percent[Math.Clamp((int)(v * 100f), 0, 100)];
    }

    /// <summary>Seconds the scripted sequence takes at its own pace.</summary>
    public const float FullSeconds = 9.44f;

    /// <summary>
    /// How many times faster than its own pace the sequence runs: the remote length against <see cref="FullSeconds"/>.
    /// Without that value (or with one no shorter), 1. Read at every step, so values that arrive while the bar fills
    /// take effect at once.
    /// </summary>
    private static float Pace()
    {
        // Asked at every step, also before the values have come: an empty one is not worth an error line each time.
        var text = FirebaseRemoteConfigHandler.Instance is { } remote && remote.IsAlive() &&
                   remote.TryGetRemoteValue(RemoteConfigTable.LoadingScreenSecondsKey, out var found)
            ? found
            : null;
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && float.IsFinite(seconds) && seconds > 0f && seconds < FullSeconds
            ? FullSeconds / seconds
            : 1f;
    }

    private IEnumerator Loading()
    {
        SetBar(0.12f);
        ShowLabel(0.12f);
        yield return new WaitForSeconds(0.5f / Pace());
        var target = GameData.instance?.sceneName ?? "";
        var op = GameEngine.Current.Scenes.LoadSceneAsync(target);
        if (op is null)
        {
            Log.Error($"Loading screen: '{target}' is not a scene; going back to the menu.");
            op = GameEngine.Current.Scenes.LoadSceneAsync(SceneNames.Menu);
        }
        if (op is not null) op.AllowSceneActivation = false;
        yield return new WaitForSeconds(0.25f / Pace());
        var step = new WaitForSeconds(0.001f);
        while (Bar < 0.85f)
        {
            ShowLabel(Bar);
            SetBar(Bar + Time.DeltaTime * 0.125f * Pace());
            yield return step;
        }
        yield return new WaitForSeconds(0.5f / Pace());
        while (Bar < 1f)
        {
            ShowLabel(Bar);
            SetBar(Bar + Time.DeltaTime * 0.1f * Pace());
            yield return step;
        }
        yield return new WaitForSeconds(0.85f / Pace());
        if (_loadingText is not null) _loadingText.Value = "100%";
        if (op is not null) op.AllowSceneActivation = true;
    }
}
