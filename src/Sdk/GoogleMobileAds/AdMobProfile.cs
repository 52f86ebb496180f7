namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>Section "admob" of the SDK profile.</summary>
public sealed class AdMobProfile
{
    public const string SectionName = "admob";

    public double InitSeconds { get; set; }

    /// <summary>Initialisation completes without a status (the SDK's failure answer).</summary>
    public bool InitFails { get; set; }

    /// <summary>Mediation adapters reported at start-up: name → ready.</summary>
    public Dictionary<string, bool> Adapters { get; set; } = new() { ["GADMobileAds"] = true };

    public double LoadSeconds { get; set; }

    /// <summary>Extra seconds a load answered by a time-out takes.</summary>
    public double TimeoutSeconds { get; set; } = 8;
    public double WatchSeconds { get; set; } = 5;
    public long PaidMicros { get; set; } = 2500;
    public string Currency { get; set; } = "USD";
    public AdValue.PrecisionType Precision { get; set; } = AdValue.PrecisionType.Estimated;

    public AdMobFormatProfile Banner { get; set; } = new();
    public AdMobFormatProfile Interstitial { get; set; } = new();
    public AdMobFormatProfile Rewarded { get; set; } = new();
    public AdMobFormatProfile RewardedInterstitial { get; set; } = new();
    public AdMobFormatProfile AppOpen { get; set; } = new();

    internal AdMobFormatProfile For(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.RewardedInterstitial => RewardedInterstitial,
        _ => AppOpen,
    };

    internal static AdMobProfile Current => Simulation.SdkProfile.Current.Section<AdMobProfile>(SectionName);
}
