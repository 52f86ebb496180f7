namespace Curbside.Sdk.AppLovin;

/// <summary>Format names the network puts in its ad records.</summary>
public static class MaxAdFormat
{
    public const string Banner = "BANNER";
    public const string MRec = "MREC";
    public const string Interstitial = "INTER";
    public const string Rewarded = "REWARDED";
    public const string AppOpen = "APPOPEN";
}

/// <summary>What the network tells about one ad: who served it, for which unit and format, and what it earned.</summary>
public sealed record MaxAdInfo(string NetworkName, string AdUnitIdentifier, string AdFormat, string Placement, double Revenue);

/// <summary>Why a load or a show failed.</summary>
public enum MaxErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    InvalidAdUnitId = -5603,
    SdkNotInitialized = -5601,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    AdDisplayFailed = -4205,
}

/// <summary>A failed load or show: the code and a readable message.</summary>
public sealed record MaxErrorInfo(MaxErrorCode Code, string Message);

/// <summary>The reward a rewarded ad grants.</summary>
public sealed record MaxReward(string Label, int Amount);

/// <summary>Where a banner or medium rectangle sits on the screen.</summary>
public enum MaxAdViewPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    Centered,
    CenterLeft,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
