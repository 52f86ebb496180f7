/*
 * Stores the listeners for five stages of a rewarded interstitial ad, as one list and one delegate
 * per stage, and maps an AdStage to its two through Of.
 */
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed class rewardedInterstitialAdEvents : IAdStageEvents
{
    public NotificationList onRewardedInterstitial_Shown = new(), onRewardedInterstitial_Closed = new(),
        onRewardedInterstitial_Loaded = new(), onRewardedInterstitial_FailedToLoad = new(),
        onRewardedInterstitial_FailedToShow = new();
    /// <summary>
    /// These start as null, unlike the lists, so whoever takes a pair from Of must allow for a
    /// missing Action.
    /// </summary>
    public Action? OnRewardedInterstitial_Shown, OnRewardedInterstitial_Closed, OnRewardedInterstitial_Loaded,
        OnRewardedInterstitial_FailedToLoad, OnRewardedInterstitial_FailedToShow;

    /// <summary>
    /// A new stage needs its own arm here, or asking for it ends in the throw.
    /// </summary>
    public (NotificationList? Scene, Action? Code) Of(AdStage stage) => stage switch
    {
        AdStage.Loaded => (onRewardedInterstitial_Loaded, OnRewardedInterstitial_Loaded),
        AdStage.FailedToLoad => (onRewardedInterstitial_FailedToLoad, OnRewardedInterstitial_FailedToLoad),
        AdStage.Shown => (onRewardedInterstitial_Shown, OnRewardedInterstitial_Shown),
        AdStage.FailedToShow => (onRewardedInterstitial_FailedToShow, OnRewardedInterstitial_FailedToShow),
        AdStage.Closed => (onRewardedInterstitial_Closed, OnRewardedInterstitial_Closed),
        _ => throw AdEventPair.NoSuchStage(stage, "RewardedInterstitial"),
    };
}
