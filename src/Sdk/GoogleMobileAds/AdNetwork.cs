/*
 * Decides how each simulated load and show ends, following the scripted lists in the current
 * AdMobProfile. Load picks its outcome at once and delivers it after a delay; the ad classes then
 * ask NextShowOpens, WatchSeconds, Paid and Seed when they put an ad up. The turn counters and the
 * answer count are static, so one ad's calls move the script on for the next ad of that format.
 */
using System.Text.RegularExpressions;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>The simulated ad server: who gets an ad, after how long, and what it pays.</summary>
internal static partial class AdNetwork
{
    public const string Name = "AdMob";
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;

    public static readonly Dictionary<AdFormat, string> TestUnits = new()
    {
        [AdFormat.Banner] = "ca-app-pub-3940256099942544/6300978111",
        [AdFormat.Interstitial] = "ca-app-pub-3940256099942544/1033173712",
        [AdFormat.Rewarded] = "ca-app-pub-3940256099942544/5224354917",
        [AdFormat.RewardedInterstitial] = "ca-app-pub-3940256099942544/5354046379",
        [AdFormat.AppOpen] = "ca-app-pub-3940256099942544/9257395921",
    };

    /// <summary>
    /// One counter per AdFormat value, indexed by the enum's number, so a sixth format would need
    /// longer arrays.
    /// </summary>
    private static readonly int[] LoadTurn = new int[5];
    private static readonly int[] ShowTurn = new int[5];
    private static int _responses;

    static AdNetwork() => StaticState.Register(nameof(AdNetwork), static () =>
    {
        Array.Clear(LoadTurn);
        Array.Clear(ShowTurn);
        _responses = 0;
    });

    [GeneratedRegex(@"^ca-app-pub-\d{16}/\d{10}$")]
    private static partial Regex UnitPattern();

    /// <summary>A format's own test unit, or any identifier of the network's form.</summary>
    public static bool IsValidUnit(AdFormat format, string? unitId) =>
        unitId is not null && (unitId == TestUnits[format] || UnitPattern().IsMatch(unitId));

    /// <summary>Answers a load after its latency, on the game thread: an ad (error null), an error, or neither.</summary>
    public static void Load(AdFormat format, string? unitId, Action<bool, LoadAdError?> answer)
    {
        var p = AdMobProfile.Current;
        var f = p.For(format);
        var latency = f.LoadSeconds ?? p.LoadSeconds;
        // The checks run in this order, and Next is reached only with a valid unit while online,
        // so a load refused earlier does not use up a scripted outcome.
        var outcome = !IsValidUnit(format, unitId) ? LoadOutcome.InvalidRequest
            : !Connectivity.IsOnline ? LoadOutcome.NetworkError
            : Next(f.Outcomes, LoadTurn, format, LoadOutcome.Fill);
        if (outcome == LoadOutcome.Timeout) latency += p.TimeoutSeconds;
        SdkCall.After(latency, () =>
        {
            // The number is taken when the answer is due, so ids follow the order of answers
            // rather than of requests, and failed loads count too.
            var info = new ResponseInfo($"sim-{++_responses}", outcome == LoadOutcome.Fill ? "com.google.ads.mediation.admob.AdMobAdapter" : "");
            switch (outcome)
            {
                case LoadOutcome.Fill: answer(true, null); break;
                case LoadOutcome.Nothing: answer(false, null); break;
                case LoadOutcome.NoFill: answer(false, new LoadAdError(NoFill, "No fill.", info)); break;
                case LoadOutcome.InvalidRequest:
                    answer(false, new LoadAdError(InvalidRequest, $"Invalid request: ad unit '{unitId}' is not valid for a {format} ad.", info));
                    break;
                case LoadOutcome.Timeout: answer(false, new LoadAdError(NetworkError, "Network error: the request timed out.", info)); break;
                default: answer(false, new LoadAdError(NetworkError, "Network error: no connection.", info)); break;
            }
        });
    }

    /// <summary>Whether the next show of <paramref name="format"/> opens.</summary>
    public static bool NextShowOpens(AdFormat format) => Next(AdMobProfile.Current.For(format).Shows, ShowTurn, format, true);

    public static double WatchSeconds(AdFormat format)
    {
        var p = AdMobProfile.Current;
        return p.For(format).WatchSeconds ?? p.WatchSeconds;
    }

    public static AdValue? Paid(AdFormat format)
    {
        var p = AdMobProfile.Current;
        // A format's own value wins even when it is 0, which gives null and so no paid event. The
        // default 2500 micros is 0.0025 of the currency.
        var micros = p.For(format).PaidMicros ?? p.PaidMicros;
        return micros > 0 ? new AdValue { Value = micros, CurrencyCode = p.Currency, Precision = p.Precision } : null;
    }

    /// <summary>
    /// Changes with each answered load: 3 before the first, 10 after it, 17 after the second.
    /// </summary>
    public static int Seed() => _responses * 7 + 3;

    private static T Next<T>(List<T> list, int[] turns, AdFormat format, T fallback)
    {
        if (list.Count == 0) return fallback;
        // The turn advances on each call and wraps by the remainder: a list of two entries is read
        // as 0, 1, 0. An empty list has returned already, leaving the turn unmoved.
        var i = turns[(int)format]++;
        return list[i % list.Count];
    }
}
