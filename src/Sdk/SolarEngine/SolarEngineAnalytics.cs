using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.SolarEngine;

/// <summary>
/// The SolarEngine analytics service: it needs no start-up here and takes ad impressions, which reach
/// <see cref="AnalyticsLog"/> as "ad_impression" records of service "solarengine". Game thread only.
/// </summary>
public static class SolarEngineAnalytics
{
    public const string ServiceName = "solarengine";
    public const string ImpressionEvent = "ad_impression";

    /// <summary>Takes one impression record; a missing record is ignored with a warning, as the service does.</summary>
    public static void TrackAdImpression(ImpressionAttributes? attributes)
    {
        if (attributes is null)
        {
            Log.Warning("SolarEngine: an impression without attributes was ignored.");
            return;
        }
        var custom = attributes.customProperties;
        var values = new AnalyticsValue[custom is { Count: > 0 } ? 9 : 8];
        values[0] = AnalyticsValue.Of("ad_platform", attributes.ad_platform);
        values[1] = AnalyticsValue.Of("mediation_platform", attributes.mediation_platform);
        values[2] = AnalyticsValue.Of("ad_appid", attributes.ad_appid);
        values[3] = AnalyticsValue.Of("ad_id", attributes.ad_id);
        values[4] = AnalyticsValue.Of("ad_type", attributes.ad_type);
        values[5] = AnalyticsValue.Of("ad_ecpm", attributes.ad_ecpm);
        values[6] = AnalyticsValue.Of("currency_type", attributes.currency_type);
        values[7] = AnalyticsValue.Of("is_rendered", attributes.is_rendered);
        if (custom is { Count: > 0 }) values[8] = AnalyticsValue.Group("customProperties", [.. custom.Select(p => ToValue(p.Key, p.Value))]);
        AnalyticsLog.Append(new AnalyticsEvent(WallClock.Current.UtcNow, ServiceName, ImpressionEvent, values));
    }

    private static AnalyticsValue ToValue(string name, object? value) => value switch
    {
        null => AnalyticsValue.Of(name, (string?)null),
        string s => AnalyticsValue.Of(name, s),
        bool b => AnalyticsValue.Of(name, b),
        int or long or short or byte or uint or ulong or float or double or decimal =>
            AnalyticsValue.Of(name, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture)),
        _ => AnalyticsValue.Of(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)),
    };
}
