using Curbside.Game.Services;

namespace Curbside.Game.Scenes;

/// <summary>
/// The remote-value table of the start scene: every key, its type, its default and, for numbers, the range a
/// served value must fall in (one outside it is reported and replaced by the default). The ads facade reads
/// position 0 (interstitial cooldown, whole seconds) and position 19 (interval of the in-game commercial, whole
/// seconds) and the flags by key. The defaults apply when a run has never fetched: AdMob serves every placement
/// but the start-up app-open ad (a first run does not open on an advert), the MAX switches stay off, and the
/// fair-play rules after position 19 keep the plain mechanisms (a server that does not name them changes nothing).
/// </summary>
public static class RemoteConfigTable
{
    public const string InterstitialCooldownKey = "InterstitialCooldown";
    public const string RuntimeCommercialIntervalKey = "RuntimeCommercialInterval";

    /// <summary>On: no interstitial or app-open ad before the player has started a level once.</summary>
    public const string HoldUntilFirstLevelKey = "HoldFullScreenAdsUntilFirstLevel";

    /// <summary>Whole seconds that must pass after one full-screen ad came up before another may (0: no spacing).</summary>
    public const string FullScreenSpacingKey = "FullScreenAdSpacing";

    /// <summary>On: no interstitial while the player's truck is moving.</summary>
    public const string HoldWhileMovingKey = "HoldFullScreenAdsWhileMoving";

    /// <summary>Seconds a full-screen ad ignores presses after it came up, so a press meant for the screen under it is not its click.</summary>
    public const string FullScreenPressGraceKey = "FullScreenAdPressGrace";

    public static remoteData[] Build() =>
    [
        Number(InterstitialCooldownKey, "30", 0, 3600),
        Flag("CheckInternet", false),
        Flag("ShowAppOpenAtStart_Max", false),
        Flag("ShowAppOpenAtResume_MAX", false),
        Flag("ShowAppOpenAtStart_ADMOB", false),
        Flag("ShowAppOpenAtResume_ADMOB", true),
        Flag("ShowInterstitialInsteadofAppOpen_MAX", false),
        Flag("ShowAdatptiveTopBanner_ADMOB", true),
        Flag("ShowAdatptiveTopBanner_MAX", false),
        Flag("ShowTopLeftBanner_MAX", false),
        Flag("ShowTopLeftBanner_ADMOB", false),
        Flag("ShowTopRightBanner_MAX", false),
        Flag("ShowTopRightBanner_ADMOB", false),
        Flag("ShowBottomLeftMediumRect_MAX", false),
        Flag("ShowBottomLeftMediumRect_ADMOB", true),
        Flag("ShowInterstitial_MAX", false),
        Flag("ShowInterstitial_ADMOB", true),
        Flag("ShowReward_MAX", false),
        Flag("ShowReward_ADMOB", true),
        Number(RuntimeCommercialIntervalKey, "60", 10, 7200),
        Flag(HoldUntilFirstLevelKey, false),
        Number(FullScreenSpacingKey, "0", 0, 3600),
        Flag(HoldWhileMovingKey, false),
        Number(FullScreenPressGraceKey, "0", 0, 2),
    ];

    private static remoteData Flag(string key, bool on) => new(key, remoteData.Type.Bool, on ? "True" : "False");

    private static remoteData Number(string key, string fallback, double min, double max) =>
        new(key, remoteData.Type.Number, fallback) { range = (min, max) };
}
