/*
 * Holds the data types the mediation code shares: the network enum, one event record per ad
 * format, and the settings of the connectivity check, the loading countdown and the cookie
 * question. Each life-cycle event exists twice, as a NotificationList for the scene and as an
 * Action for code, and AdEventPair.Raise runs the two together. The lists exist from construction,
 * while the actions stay null until someone assigns them. AdmobManager raises the appOpenAdEvents
 * record as its app-open ads load, open, close or fail.
 */
using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Ads.Mediation;

public enum AdNetwork { AdMob = 0, Max = 1 }

/// <summary>Raises one life-cycle event: the scene's listeners first, then the code's callback.</summary>
internal static class AdEventPair
{
    /// <summary>
    /// Either argument may be null and is then skipped. Callers pass the two fields of one event,
    /// such as onAppOpen_Loaded with OnAppOpen_Loaded.
    /// </summary>
    public static void Raise(NotificationList? scene, Action? code)
    {
        scene?.Invoke();
        code?.Invoke();
    }
}

public sealed class bannerAdEvents
{
    public NotificationList onBanner_Shown = new(), onBanner_Closed = new(), onBanner_Loaded = new(),
        onBanner_FailedToLoad = new(), onBanner_FailedToShow = new(), onBanner_FullScreenDisplayClosed = new();
    /// <summary>
    /// These are plain delegate fields, so assigning with = drops the handlers already there, while
    /// += keeps them.
    /// </summary>
    public Action? OnBanner_Shown, OnBanner_Closed, OnBanner_Loaded, OnBanner_FailedToLoad, OnBanner_FailedToShow,
        OnBanner_FullScreenDisplayClosed;
}

public sealed class interstitialAdEvents
{
    public NotificationList onInterstitial_Shown = new(), onInterstitial_Closed = new(), onInterstitial_Loaded = new(),
        onInterstitial_FailedToLoad = new(), onInterstitial_FailedToShow = new();
    public Action? OnInterstitial_Shown, OnInterstitial_Closed, OnInterstitial_Loaded, OnInterstitial_FailedToLoad,
        OnInterstitial_FailedToShow;
}

public sealed class rewardedAdEvents
{
    public NotificationList onRewarded_Shown = new(), onRewarded_Closed = new(), onRewarded_Loaded = new(),
        onRewarded_FailedToLoad = new(), onRewarded_FailedToShow = new();
    public Action? OnRewarded_Shown, OnRewarded_Closed, OnRewarded_Loaded, OnRewarded_FailedToLoad, OnRewarded_FailedToShow;
}

public sealed class rewardedInterstitialAdEvents
{
    public NotificationList onRewardedInterstitial_Shown = new(), onRewardedInterstitial_Closed = new(),
        onRewardedInterstitial_Loaded = new(), onRewardedInterstitial_FailedToLoad = new(),
        onRewardedInterstitial_FailedToShow = new();
    public Action? OnRewardedInterstitial_Shown, OnRewardedInterstitial_Closed, OnRewardedInterstitial_Loaded,
        OnRewardedInterstitial_FailedToLoad, OnRewardedInterstitial_FailedToShow;
}

public sealed class appOpenAdEvents
{
    /// <summary>
    /// AdmobManager raises FailedToShow without Closed when a show fails, so code that waits for an
    /// app-open ad to end must listen to both.
    /// </summary>
    public NotificationList onAppOpen_Shown = new(), onAppOpen_Closed = new(), onAppOpen_Loaded = new(),
        onAppOpen_FailedToLoad = new(), onAppOpen_FailedToShow = new();
    public Action? OnAppOpen_Shown, OnAppOpen_Closed, OnAppOpen_Loaded, OnAppOpen_FailedToLoad, OnAppOpen_FailedToShow;
}

/// <summary>The connectivity check's settings.</summary>
public sealed class internetCheck
{
    public bool repeatCheck;
    public float intervalMinutes = 5f;
    public SceneObject? panel;
}

/// <summary>The loading countdown panel and its switches.</summary>
public sealed class _loadingAdStuff
{
    public bool ShowLoadingBar;
    public bool ShowWhenLoaded;
    public bool ShowBackground = true;
    public bool PauseTimeScale = true;
    public bool PauseAudioListerner;
    public int _CountdownTime = 3;
    /// <summary>
    /// The scene references in this record may be null, so check them before use.
    /// </summary>
    public SceneObject? _Timer_Panel;
    public SceneObject? _FullScreenBackGround;
    public Text? _CountdownDisplay;
    public SceneObject? LoadingType_Integer;
    public SceneObject? LoadingType_Bar;
    public Slider? Loading_Bar;
    public SceneObject? BlackBackgroundImageForBanners;
}

/// <summary>The in-game cookie question.</summary>
public sealed class _cookieConsent
{
    public SceneObject? consentPanel;
    public Button? yesButton;
    public Button? noButton;
}
