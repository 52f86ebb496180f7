using System.Collections;
using Curbside.Engine.Core;
using Curbside.Game.Services;
using Curbside.Sdk.Firebase.Analytics;
using Curbside.Sdk.GoogleMobileAds;
using Curbside.Sdk.SolarEngine;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class AdmobManager
{
    /// <summary>Both reports of one paid impression: the analytics event and the second service's record.</summary>
    private void ReportRevenue(AdValue? value, string unitId, string format, int adType)
    {
        if (value is null)
        {
            PrintStatus("AdValue is null in OnAdPaid callback.");
            return;
        }
        // The network's own currency: a value in euros is not a value in dollars.
        var currency = string.IsNullOrWhiteSpace(value.CurrencyCode) ? "USD" : value.CurrencyCode;
        // One event per impression: the standard impression event has this very name, so logging it bare as
        // well would count every impression twice.
        if (FirebaseAnalyticsHandler.Instance is { isInitialized: true } handler && handler.IsAlive())
            FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventAdImpression,
                new Parameter("ad_platform", "AdMob"),
                new Parameter("ad_source", "AdMob"),
                new Parameter("ad_unit_name", unitId),
                new Parameter("ad_format", format),
                new Parameter("value", value.Value / 1_000_000.0),
                new Parameter("currency", currency));
        if (string.IsNullOrEmpty(unitId))
        {
            Log.Error("solarEvent: adUnitId is null or empty.");
            return;
        }
        if (IsActiveAndEnabled) StartRoutine(SendImpressionData_AdMob(value, unitId, adType, currency));
    }

    private IEnumerator SendImpressionData_AdMob(AdValue value, string unitId, int adType, string currency)
    {
        yield return null;
        try
        {
            var ecpm = (float)(value.Value / 1e6f * 1000f);
            var record = new ImpressionAttributes
            {
                ad_platform = "ADMOB",
                ad_id = unitId,
                ad_type = adType,
                ad_ecpm = ecpm,
                currency_type = currency,
                is_rendered = true,
                customProperties = new Dictionary<string, object?>
                {
                    ["precision"] = value.Precision.ToString(),
                    ["country"] = DeviceLanguage().ToString(),
                },
            };
            Log.Info("[Solar AdMob] Unit=" + unitId + ", " + $"Type={adType}, " + $"eCPM={ecpm}, " + "Mediation=");
            SolarEngineAnalytics.TrackAdImpression(record);
        }
        catch (Exception ex)
        {
            Log.Error($"Solar AdMob Impression Error: {ex.Message}");
        }
    }
}
