namespace Curbside.Sdk.GoogleMobileAds;

public enum AdFormat { Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen }

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center }

/// <summary>A request for one ad; extras travel with it (a collapsible banner names its edge here).</summary>
public sealed class AdRequest
{
    public Dictionary<string, string> Extras { get; } = [];
}

/// <summary>What the network answered a request with, for diagnostics.</summary>
public sealed class ResponseInfo(string responseId, string adapter)
{
    public string GetResponseId() => responseId;
    public string GetMediationAdapterClassName() => adapter;
    public override string ToString() => $"{{ \"Response ID\": \"{responseId}\", \"Mediation Adapter Class Name\": \"{adapter}\" }}";
}

/// <summary>An error of a show or of a form.</summary>
public class AdError(int code, string message, string domain = "com.google.android.gms.ads")
{
    public int GetCode() => code;
    public string GetMessage() => message;
    public string GetDomain() => domain;
    public override string ToString() => $"Code: {code}, Message: {message}, Domain: {domain}";
}

/// <summary>An error of a load, with the answer's details.</summary>
public sealed class LoadAdError(int code, string message, ResponseInfo responseInfo) : AdError(code, message)
{
    public ResponseInfo GetResponseInfo() => responseInfo;
}

/// <summary>The value of one paid impression: <see cref="Value"/> in micro-units of <see cref="CurrencyCode"/>.</summary>
public sealed class AdValue
{
    public enum PrecisionType { Unknown = 0, Estimated = 1, PublisherProvided = 2, Precise = 3 }

    public long Value { get; init; }
    public string CurrencyCode { get; init; } = "USD";
    public PrecisionType Precision { get; init; }
}

public sealed class Reward
{
    public string Type { get; init; } = "coins";
    public double Amount { get; init; } = 1;
}

public enum TagForChildDirectedTreatment { Unspecified = -1, False = 0, True = 1 }
public enum TagForUnderAgeOfConsent { Unspecified = -1, False = 0, True = 1 }

public sealed class RequestConfiguration
{
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; set; } = TagForChildDirectedTreatment.Unspecified;
    public TagForUnderAgeOfConsent TagForUnderAgeOfConsent { get; set; } = TagForUnderAgeOfConsent.Unspecified;
    public bool? PublisherFirstPartyIdEnabled { get; set; }
}

public enum AdapterState { NotReady = 0, Ready = 1 }

public sealed class AdapterStatus(AdapterState state, string description)
{
    public AdapterState InitializationState { get; } = state;
    public string Description { get; } = description;
}

/// <summary>What initialisation reports: per mediation adapter its state.</summary>
public sealed class InitializationStatus(Dictionary<string, AdapterStatus> adapters)
{
    public Dictionary<string, AdapterStatus> getAdapterStatusMap() => adapters;
}

public enum AppState { Background, Foreground }
