namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>What one load of a format answers; the list in <see cref="AdMobFormatProfile.Outcomes"/> is used in turn.</summary>
public enum LoadOutcome
{
    Fill,
    NoFill,
    NetworkError,
    InvalidRequest,
    Timeout,
    /// <summary>The rare answer with neither an ad nor an error.</summary>
    Nothing,
}

/// <summary>How one ad format behaves.</summary>
public sealed class AdMobFormatProfile
{
    public double? LoadSeconds { get; set; }

    /// <summary>Answers of successive loads, repeated from the start when used up.</summary>
    public List<LoadOutcome> Outcomes { get; set; } = [LoadOutcome.Fill];

    /// <summary>Answers of successive shows: true opens, false fails to open; repeated when used up.</summary>
    public List<bool> Shows { get; set; } = [true];

    /// <summary>Seconds before the close control appears (interstitials) or the reward is earned (rewarded formats).</summary>
    public double? WatchSeconds { get; set; }

    /// <summary>Paid value of one impression in micro-units of <see cref="AdMobProfile.Currency"/>; 0 pays nothing.</summary>
    public long? PaidMicros { get; set; }
}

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
