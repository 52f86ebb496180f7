/*
 * Pairs each app-open ad stage with a NotificationList and a code action, which Of returns
 * together so that one caller can serve different ad kinds through IAdStageEvents.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class appOpenAdEvents : IAdStageEvents
{
    public NotificationList onAppOpen_Shown = new(), onAppOpen_Closed = new(), onAppOpen_Loaded = new(),
        onAppOpen_FailedToLoad = new(), onAppOpen_FailedToShow = new();
    public Action? OnAppOpen_Shown, OnAppOpen_Closed, OnAppOpen_Loaded, OnAppOpen_FailedToLoad, OnAppOpen_FailedToShow;

    /// <summary>
    /// The action is null while nobody has subscribed. FullScreenDisplayClosed has no pair here, so
    /// asking for it throws.
    /// </summary>
    public (NotificationList? Scene, Action? Code) Of(AdStage stage) => stage switch
    {
        AdStage.Loaded => (onAppOpen_Loaded, OnAppOpen_Loaded),
        AdStage.FailedToLoad => (onAppOpen_FailedToLoad, OnAppOpen_FailedToLoad),
        AdStage.Shown => (onAppOpen_Shown, OnAppOpen_Shown),
        AdStage.FailedToShow => (onAppOpen_FailedToShow, OnAppOpen_FailedToShow),
        AdStage.Closed => (onAppOpen_Closed, OnAppOpen_Closed),
        _ => throw AdEventPair.NoSuchStage(stage, "AppOpen"),
    };
}
