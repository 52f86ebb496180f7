/*
 * Reports what a displayed ad earned to two analytics services. ReportRevenue, called from the
 * revenue handlers, logs a Firebase event at once and then starts SendImpressionData, which sends
 * a SolarEngine record one step later. The two reports are independent, so a missing Firebase
 * handler does not hold back the second.
 */
using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Game.Services;
using Curbside.Sdk.AppLovin;
using Curbside.Sdk.Firebase.Analytics;
using Curbside.Sdk.SolarEngine;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class MaxMediation
{
    // ---- revenue ----------------------------------------------------------------------------------------------

    private void ReportRevenue(MaxAdInfo? info, int adType)
    {
        if (info is null) return;
        // Firebase is used only when its handler exists, has finished initializing and is still
        // alive; otherwise just this event is skipped.
        if (FirebaseAnalyticsHandler.Instance is { isInitialized: true } handler && handler.IsAlive())
        {
            FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventAdImpression,
                new Parameter("ad_platform", "AppLovin"),
                new Parameter("ad_source", info.NetworkName),
                new Parameter("ad_unit_name", info.AdUnitIdentifier),
                new Parameter("ad_format", info.AdFormat),
                new Parameter("value", info.Revenue),
                // The network pays in dollars, so the currency is right as it stands.
                new Parameter("currency", "USD"));
        }
        // A routine needs an active component, so while this one is disabled the impression record
        // is not sent.
        if (IsActiveAndEnabled) StartRoutine(SendImpressionData(info, adType));
    }

    private IEnumerator SendImpressionData(MaxAdInfo info, int adType)
    {
        // The wait moves the record out of the network's callback. It stands before the try
        // because C# does not allow a yield return inside a try block that has a catch.
        yield return null;
        try
        {
            // Revenue is for one impression and eCPM is for a thousand, so 0.0025 dollars becomes
            // 2.5.
            var ecpm = (float)info.Revenue * 1000f;
            var record = new ImpressionAttributes
            {
                ad_platform = info.NetworkName,
                mediation_platform = "max",
                ad_id = info.AdUnitIdentifier,
                ad_type = adType,
                ad_ecpm = ecpm,
                currency_type = "USD",
                is_rendered = true,
                customProperties = new Dictionary<string, object?>
                {
                    ["placement"] = info.Placement,
                    ["country"] = Application.SystemLanguage.ToString(),
                },
            };
            // The invariant culture keeps a decimal point in the number whatever language the
            // device uses.
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SendImpressionData] Platform={0}, AdID={1}, AdType={2}, Revenue={3}, Currency={4}",
                info.NetworkName, info.AdUnitIdentifier, adType, ecpm, "USD"));
            SolarEngineAnalytics.TrackAdImpression(record);
        }
        catch (Exception)
        {
            // A failed record is dropped: it must never reach the game.
        }
    }
}
