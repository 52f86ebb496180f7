/*
 * Pairs a NotificationList with an Action for each interstitial outcome, so both must be raised to
 * reach both kinds of listener; the actions may be null.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class interstitialAdEvents
{
    public NotificationList onInterstitial_Shown = new(), onInterstitial_Closed = new(), onInterstitial_Loaded = new(),
        onInterstitial_FailedToLoad = new(), onInterstitial_FailedToShow = new();
    public Action? OnInterstitial_Shown, OnInterstitial_Closed, OnInterstitial_Loaded, OnInterstitial_FailedToLoad,
        OnInterstitial_FailedToShow;
}
