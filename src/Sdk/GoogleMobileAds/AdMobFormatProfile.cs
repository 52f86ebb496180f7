namespace Curbside.Sdk.GoogleMobileAds;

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
