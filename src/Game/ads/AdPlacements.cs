namespace Curbside.Game.Ads;

/// <summary>The banner slots both network managers lay out, numbered as the mediation core asks for them.</summary>
public enum BannerSlot { TopRight = 0, TopLeft = 1, MediumBottomLeft = 2, TopAdaptive = 3 }

/// <summary>Where on the screen a banner slot sits.</summary>
public enum BannerSpot { TopRight, TopLeft, BottomLeft, Top }

/// <summary>How big a banner slot is.</summary>
public enum BannerShape { Small, MediumRectangle, Adaptive }

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>
/// One ad placement: its slot, its two remote switches ("Stem_MAX", "Stem_ADMOB"; the preferred network's is
/// tested first), which switch is on before the remote values arrive, and for a banner where it sits. MAX finds
/// the placement's unit by <see cref="MaxUnit"/>; AdMob uses its test units.
/// </summary>
public sealed record AdPlacement(AdFormat Format, int Slot, string SwitchStem, AdsNetwork Preferred, bool AdMobByDefault, string MaxUnit)
{
    public BannerSpot Spot { get; init; }
    public BannerShape Shape { get; init; }

    public AdsNetwork Other => Preferred == AdsNetwork.Max ? AdsNetwork.AdMob : AdsNetwork.Max;

    public string KeyOf(AdsNetwork network) => SwitchStem + (network == AdsNetwork.Max ? "_MAX" : "_ADMOB");

    /// <summary>The switch's value before any fetch: MAX stays off, AdMob as the row says.</summary>
    public bool DefaultOf(AdsNetwork network) => network == AdsNetwork.AdMob && AdMobByDefault;

    public string FirstKey => KeyOf(Preferred);
    public string SecondKey => KeyOf(Other);
}

/// <summary>A network's two app-open switches: at start-up and on returning to the game.</summary>
public sealed record AppOpenSwitches(AdsNetwork Network, string AtStartKey, bool AtStartDefault, string AtResumeKey, bool AtResumeDefault);

/// <summary>
/// Every ad placement of the game, in the order the remote table lists their switches. The facade routes by it,
/// the ads set-up and the MAX manager lay out their units from it and the remote table takes its keys and
/// defaults from it. A new placement is one row here (a banner takes the next <see cref="BannerSlot"/>), one
/// facade call that names it and its two keys in the shipped remote file.
/// </summary>
public static class AdPlacements
{
    /// <summary>The slot of the one interstitial and the one rewarded unit.</summary>
    public const int FullScreenSlot = 0;

    // Only the top adaptive banner prefers AdMob.
    public static readonly AdPlacement TopAdaptive = Banner(BannerSlot.TopAdaptive, "ShowAdatptiveTopBanner", AdsNetwork.AdMob, true,
        "curbside-max-banner-top-adaptive", BannerSpot.Top, BannerShape.Adaptive);
    public static readonly AdPlacement TopLeft = Banner(BannerSlot.TopLeft, "ShowTopLeftBanner", AdsNetwork.Max, false,
        "curbside-max-banner-top-left", BannerSpot.TopLeft, BannerShape.Small);
    public static readonly AdPlacement TopRight = Banner(BannerSlot.TopRight, "ShowTopRightBanner", AdsNetwork.Max, false,
        "curbside-max-banner-top-right", BannerSpot.TopRight, BannerShape.Small);
    public static readonly AdPlacement BottomLeftMedium = Banner(BannerSlot.MediumBottomLeft, "ShowBottomLeftMediumRect", AdsNetwork.Max, true,
        "curbside-max-mrec-bottom-left", BannerSpot.BottomLeft, BannerShape.MediumRectangle);
    public static readonly AdPlacement Interstitial = new(AdFormat.Interstitial, FullScreenSlot, "ShowInterstitial", AdsNetwork.Max, true,
        "curbside-max-interstitial");
    public static readonly AdPlacement Rewarded = new(AdFormat.Rewarded, FullScreenSlot, "ShowReward", AdsNetwork.Max, true,
        "curbside-max-rewarded");

    public static readonly IReadOnlyList<AdPlacement> All = [TopAdaptive, TopLeft, TopRight, BottomLeftMedium, Interstitial, Rewarded];

    /// <summary>The banner placements by slot, as the managers lay out their banner units.</summary>
    public static readonly IReadOnlyList<AdPlacement> Banners = [.. All.Where(p => p.Format == AdFormat.Banner).OrderBy(p => p.Slot)];

    // A first run does not open on an advert; AdMob may show one when the player comes back.
    public static readonly AppOpenSwitches MaxAppOpen = new(AdsNetwork.Max, "ShowAppOpenAtStart_Max", false, "ShowAppOpenAtResume_MAX", false);
    public static readonly AppOpenSwitches AdMobAppOpen = new(AdsNetwork.AdMob, "ShowAppOpenAtStart_ADMOB", false, "ShowAppOpenAtResume_ADMOB", true);

    public static readonly IReadOnlyList<AppOpenSwitches> AppOpen = [MaxAppOpen, AdMobAppOpen];

    /// <summary>On: MAX shows its interstitial where it would show an app-open ad.</summary>
    public const string InterstitialInsteadOfAppOpenKey = "ShowInterstitialInsteadofAppOpen_MAX";

    public const string MaxAppOpenUnit = "curbside-max-app-open";

    private static AdPlacement Banner(BannerSlot slot, string stem, AdsNetwork preferred, bool admobByDefault, string maxUnit,
        BannerSpot spot, BannerShape shape) =>
        new(AdFormat.Banner, (int)slot, stem, preferred, admobByDefault, maxUnit) { Spot = spot, Shape = shape };
}
