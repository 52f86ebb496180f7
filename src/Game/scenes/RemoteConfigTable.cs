using Curbside.Game.Ads;
using Curbside.Game.Services;

namespace Curbside.Game.Scenes;

/// <summary>
/// The remote-value table of the start scene: every key, its type, its default and, for numbers, the range a
/// served value must fall in (one outside it is reported and replaced by the default). The ad placements' and the
/// app-open switches come from <see cref="AdPlacements"/>. The ads facade reads the interstitial cooldown and the
/// interval of the in-game commercial (whole seconds) by their positions here and the flags by key. The defaults apply when a run has never fetched: AdMob serves every placement but the
/// start-up app-open ad (a first run does not open on an advert), the MAX switches stay off, and the fair-play
/// rules at the end keep the plain mechanisms (a server that does not name them changes nothing).
/// </summary>
public static class RemoteConfigTable
{
    public const string InterstitialCooldownKey = "InterstitialCooldown";
    public const string RuntimeCommercialIntervalKey = "RuntimeCommercialInterval";

    /// <summary>On: no interstitial or app-open ad before the player has started a level once.</summary>
    public const string HoldUntilFirstLevelKey = "HoldFullScreenAdsUntilFirstLevel";

    /// <summary>Whole seconds that must pass after one full-screen ad came up before another may (0: no spacing).</summary>
    public const string FullScreenSpacingKey = "FullScreenAdSpacing";

    /// <summary>On: the spacing also counts from the first level of each run, so play begins free of full-screen ads.</summary>
    public const string SpacingFromPlayKey = "FullScreenAdSpacingFromPlay";

    /// <summary>On: no interstitial while the player's truck is moving.</summary>
    public const string HoldWhileMovingKey = "HoldFullScreenAdsWhileMoving";

    /// <summary>Seconds a full-screen ad ignores presses after it came up, so a press meant for the screen under it is not its click.</summary>
    public const string FullScreenPressGraceKey = "FullScreenAdPressGrace";

    /// <summary>
    /// Seconds the loading screen's bar takes before a level or the menu; the absent default is its full scripted
    /// length. The shipped value shortens the wait between the menu and play (only shorter lengths take effect).
    /// </summary>
    public const string LoadingScreenSecondsKey = "LoadingScreenSeconds";

    public static remoteData[] Build() =>
    [
        Number(InterstitialCooldownKey, "30", 0, 3600),
        Flag("CheckInternet", false),
        .. AdPlacements.AppOpen.SelectMany(a => (remoteData[])[Flag(a.AtStartKey, a.AtStartDefault), Flag(a.AtResumeKey, a.AtResumeDefault)]),
        Flag(AdPlacements.InterstitialInsteadOfAppOpenKey, false),
        .. AdPlacements.All.SelectMany(p => (remoteData[])[Flag(p.FirstKey, p.DefaultOf(p.Preferred)), Flag(p.SecondKey, p.DefaultOf(p.Other))]),
        Number(RuntimeCommercialIntervalKey, "60", 10, 7200),
        Flag(HoldUntilFirstLevelKey, false),
        Number(FullScreenSpacingKey, "0", 0, 3600),
        Flag(SpacingFromPlayKey, false),
        Flag(HoldWhileMovingKey, false),
        Number(FullScreenPressGraceKey, "0", 0, 2),
        Number(LoadingScreenSecondsKey, "9.44", 1, 9.44),
    ];

    /// <summary>Where <paramref name="key"/> stands in the table (the facade reads its two numbers by position).</summary>
    public static int PositionOf(string key) => Array.FindIndex(Build(), d => d.key == key);

    private static remoteData Flag(string key, bool on) => new(key, remoteData.Type.Bool, on ? "True" : "False");

    private static remoteData Number(string key, string fallback, double min, double max) =>
        new(key, remoteData.Type.Number, fallback) { range = (min, max) };
}
