/*
 * Pairs each banner stage with a NotificationList and a code action, and Of looks up the pair for
 * whoever raises the stage through IAdStageEvents.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class bannerAdEvents : IAdStageEvents
{
    public NotificationList onBanner_Shown = new(), onBanner_Closed = new(), onBanner_Loaded = new(),
        onBanner_FailedToLoad = new(), onBanner_FailedToShow = new(), onBanner_FullScreenDisplayClosed = new();
    public Action? OnBanner_Shown, OnBanner_Closed, OnBanner_Loaded, OnBanner_FailedToLoad, OnBanner_FailedToShow,
        OnBanner_FullScreenDisplayClosed;

    /// <summary>
    /// Unlike app-open ads, banners also have a pair for FullScreenDisplayClosed. A new stage needs
    /// both fields and a case here, or it throws.
    /// </summary>
    public (NotificationList? Scene, Action? Code) Of(AdStage stage) => stage switch
    {
        AdStage.Loaded => (onBanner_Loaded, OnBanner_Loaded),
        AdStage.FailedToLoad => (onBanner_FailedToLoad, OnBanner_FailedToLoad),
        AdStage.Shown => (onBanner_Shown, OnBanner_Shown),
        AdStage.FailedToShow => (onBanner_FailedToShow, OnBanner_FailedToShow),
        AdStage.Closed => (onBanner_Closed, OnBanner_Closed),
        AdStage.FullScreenDisplayClosed => (onBanner_FullScreenDisplayClosed, OnBanner_FullScreenDisplayClosed),
        _ => throw AdEventPair.NoSuchStage(stage, "Banner"),
    };
}
