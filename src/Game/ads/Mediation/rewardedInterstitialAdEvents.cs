/*
 * Pairs a NotificationList with an Action for each rewarded-interstitial outcome; the lists exist
 * from construction, while an action without subscribers is null and needs a check before it is
 * invoked.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class rewardedInterstitialAdEvents
{
    public NotificationList onRewardedInterstitial_Shown = new(), onRewardedInterstitial_Closed = new(),
        onRewardedInterstitial_Loaded = new(), onRewardedInterstitial_FailedToLoad = new(),
        onRewardedInterstitial_FailedToShow = new();
    public Action? OnRewardedInterstitial_Shown, OnRewardedInterstitial_Closed, OnRewardedInterstitial_Loaded,
        OnRewardedInterstitial_FailedToLoad, OnRewardedInterstitial_FailedToShow;
}
