/*
 * Keeps two kinds of listener for each of five interstitial ad stages, a NotificationList and a
 * plain delegate, and hands out a stage's pair through Of.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class interstitialAdEvents : IAdStageEvents
{
    public NotificationList onInterstitial_Shown = new(), onInterstitial_Closed = new(), onInterstitial_Loaded = new(),
        onInterstitial_FailedToLoad = new(), onInterstitial_FailedToShow = new();
    public Action? OnInterstitial_Shown, OnInterstitial_Closed, OnInterstitial_Loaded, OnInterstitial_FailedToLoad,
        OnInterstitial_FailedToShow;

    /// <summary>
    /// The delegate is read at the time of the call, so a handler added later is missing from a
    /// pair already returned.
    /// </summary>
    public (NotificationList? Scene, Action? Code) Of(AdStage stage) => stage switch
    {
        AdStage.Loaded => (onInterstitial_Loaded, OnInterstitial_Loaded),
        AdStage.FailedToLoad => (onInterstitial_FailedToLoad, OnInterstitial_FailedToLoad),
        AdStage.Shown => (onInterstitial_Shown, OnInterstitial_Shown),
        AdStage.FailedToShow => (onInterstitial_FailedToShow, OnInterstitial_FailedToShow),
        AdStage.Closed => (onInterstitial_Closed, OnInterstitial_Closed),
        _ => throw AdEventPair.NoSuchStage(stage, "Interstitial"),
    };
}
