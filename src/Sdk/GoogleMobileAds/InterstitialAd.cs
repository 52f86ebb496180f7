/*
 * Gives the interstitial format its typed load and show; the ad is built only on a filled answer,
 * and Show passes no reward action.
 */
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.GoogleMobileAds;

public sealed class InterstitialAd : FullScreenAd
{
    private InterstitialAd(string unitId) : base(AdFormat.Interstitial, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.Interstitial, unitId, request, () => new InterstitialAd(unitId), callback);

    public void Show() => ShowAd(null);
}
