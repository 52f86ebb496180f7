/*
 * Pairs a NotificationList with a plain delegate for each of five rewarded ad stages, so that a
 * caller holding only an AdStage can reach both through Of.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class rewardedAdEvents : IAdStageEvents
{
    public NotificationList onRewarded_Shown = new(), onRewarded_Closed = new(), onRewarded_Loaded = new(),
        onRewarded_FailedToLoad = new(), onRewarded_FailedToShow = new();
    public Action? OnRewarded_Shown, OnRewarded_Closed, OnRewarded_Loaded, OnRewarded_FailedToLoad, OnRewarded_FailedToShow;

    /// <summary>
    /// Action is null while no handler is added; a value outside the five stages throws.
    /// </summary>
    public (NotificationList? Scene, Action? Code) Of(AdStage stage) => stage switch
    {
        AdStage.Loaded => (onRewarded_Loaded, OnRewarded_Loaded),
        AdStage.FailedToLoad => (onRewarded_FailedToLoad, OnRewarded_FailedToLoad),
        AdStage.Shown => (onRewarded_Shown, OnRewarded_Shown),
        AdStage.FailedToShow => (onRewarded_FailedToShow, OnRewarded_FailedToShow),
        AdStage.Closed => (onRewarded_Closed, OnRewarded_Closed),
        _ => throw AdEventPair.NoSuchStage(stage, "Rewarded"),
    };
}
