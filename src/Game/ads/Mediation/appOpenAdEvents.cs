/*
 * Pairs a NotificationList with an Action for each app-open outcome; the lists exist from
 * construction, the actions are null until subscribed.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class appOpenAdEvents
{
    public NotificationList onAppOpen_Shown = new(), onAppOpen_Closed = new(), onAppOpen_Loaded = new(),
        onAppOpen_FailedToLoad = new(), onAppOpen_FailedToShow = new();
    public Action? OnAppOpen_Shown, OnAppOpen_Closed, OnAppOpen_Loaded, OnAppOpen_FailedToLoad, OnAppOpen_FailedToShow;
}
