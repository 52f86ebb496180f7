namespace Curbside.Sdk.SolarEngine;

/// <summary>One paid ad impression as the SolarEngine service takes it. Field names are the service's.</summary>
public sealed class ImpressionAttributes
{
    /// <summary>The ad network that served the ad.</summary>
    public string? ad_platform;

    /// <summary>The mediation layer, if any ("max").</summary>
    public string? mediation_platform;

    public string? ad_appid;

    /// <summary>The ad unit.</summary>
    public string? ad_id;

    /// <summary>1 rewarded, 2 app open, 3 interstitial, 5 banner, 6 medium rectangle.</summary>
    public int ad_type;

    /// <summary>Revenue per thousand impressions.</summary>
    public double ad_ecpm;

    public string? currency_type;

    public bool is_rendered;

    /// <summary>Extra named values reported with the impression (text, numbers or bools).</summary>
    public Dictionary<string, object?>? customProperties;
}
