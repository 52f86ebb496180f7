/*
 * Pairs a NotificationList with an Action for each banner outcome, full-screen close included; the
 * lists exist from construction, the actions are null until subscribed.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class bannerAdEvents
{
    public NotificationList onBanner_Shown = new(), onBanner_Closed = new(), onBanner_Loaded = new(),
        onBanner_FailedToLoad = new(), onBanner_FailedToShow = new(), onBanner_FullScreenDisplayClosed = new();
    public Action? OnBanner_Shown, OnBanner_Closed, OnBanner_Loaded, OnBanner_FailedToLoad, OnBanner_FailedToShow,
        OnBanner_FullScreenDisplayClosed;
}
