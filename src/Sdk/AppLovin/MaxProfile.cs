namespace Curbside.Sdk.AppLovin;

/// <summary>How one load of the simulated network ends.</summary>
public enum MaxLoadAnswer
{
    Fill,
    NoFill,
    NetworkError,
    InvalidUnit,
    Timeout,
}

/// <summary>How one ad format of the simulated network behaves.</summary>
public sealed class MaxFormatProfile
{
    public double LoadSeconds { get; set; } = 0.5;

    /// <summary>Answers given to successive loads of this format, taken in turn and repeated.</summary>
    public MaxLoadAnswer[] Answers { get; set; } = [MaxLoadAnswer.Fill];

    /// <summary>What one impression earns, in US dollars.</summary>
    public double Revenue { get; set; } = 0.001;

    /// <summary>The network the mediation says served the ad.</summary>
    public string NetworkName { get; set; } = "AppLovin";

    /// <summary>Full-screen formats: seconds the creative runs; a rewarded ad pays only when it ran this long.</summary>
    public double WatchSeconds { get; set; } = 5;

    /// <summary>Full-screen formats: the show itself fails (a display error) although the ad loaded.</summary>
    public bool DisplayFails { get; set; }

    /// <summary>Full-screen formats: the viewer closes the ad by itself after this many seconds (none: only a close does).</summary>
    public double? CloseAfterSeconds { get; set; }
}

/// <summary>Section "max" of the SDK profile.</summary>
public sealed class MaxProfile
{
    public const string SectionName = "max";

    public double InitSeconds { get; set; } = 0.3;

    /// <summary>How long a load answered <see cref="MaxLoadAnswer.Timeout"/> hangs before it fails.</summary>
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>Seconds between the automatic reloads of a banner or medium rectangle.</summary>
    public double RefreshSeconds { get; set; } = 30;

    /// <summary>What the adaptive banner height query answers, in density-independent pixels.</summary>
    public float AdaptiveBannerHeight { get; set; } = 50;

    /// <summary>Unit identifiers the network does not know (an empty one never is).</summary>
    public string[] InvalidUnits { get; set; } = [];

    public MaxFormatProfile Banner { get; set; } = new();
    public MaxFormatProfile MRec { get; set; } = new() { Revenue = 0.002 };
    public MaxFormatProfile Interstitial { get; set; } = new() { Revenue = 0.01 };
    public MaxFormatProfile Rewarded { get; set; } = new() { Revenue = 0.02, WatchSeconds = 15 };
    public MaxFormatProfile AppOpen { get; set; } = new() { Revenue = 0.005 };
}
