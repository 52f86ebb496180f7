using Curbside.Game.Services;

namespace Curbside.Game.Scenes;

/// <summary>
/// The remote-value table of the start scene. The ads facade reads position 0 (interstitial cooldown, whole
/// seconds) and position 19 (interval of the in-game commercial, whole seconds) and the flags by key. The defaults
/// apply when a run has never fetched: AdMob serves every placement and the MAX switches stay off.
/// </summary>
public static class RemoteConfigTable
{
    public const string InterstitialCooldownKey = "InterstitialCooldown";
    public const string RuntimeCommercialIntervalKey = "RuntimeCommercialInterval";

    public static remoteData[] Build() =>
    [
        new(InterstitialCooldownKey, remoteData.Type.Number, "30"),
        Flag("CheckInternet", false),
        Flag("ShowAppOpenAtStart_Max", false),
        Flag("ShowAppOpenAtResume_MAX", false),
        Flag("ShowAppOpenAtStart_ADMOB", true),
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
        new(RuntimeCommercialIntervalKey, remoteData.Type.Number, "60"),
    ];

    private static remoteData Flag(string key, bool on) => new(key, remoteData.Type.Bool, on ? "True" : "False");
}
