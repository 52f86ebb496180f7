/*
 * Pairs a NotificationList with an Action for each rewarded-ad outcome; the lists exist from
 * construction, the actions are null until subscribed.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class rewardedAdEvents
{
    public NotificationList onRewarded_Shown = new(), onRewarded_Closed = new(), onRewarded_Loaded = new(),
        onRewarded_FailedToLoad = new(), onRewarded_FailedToShow = new();
    public Action? OnRewarded_Shown, OnRewarded_Closed, OnRewarded_Loaded, OnRewarded_FailedToLoad, OnRewarded_FailedToShow;
}
