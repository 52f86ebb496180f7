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
