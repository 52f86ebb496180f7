/*
 * Gives the rewarded interstitial format its typed load, through LoadInto, and a show that can
 * report a reward.
 */
using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.GoogleMobileAds;

public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(string unitId) : base(AdFormat.RewardedInterstitial, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.RewardedInterstitial, unitId, request, () => new RewardedInterstitialAd(unitId), callback);

    /// <summary>
    /// A null handler is passed on as null, because wrapping it would fail when the reward is
    /// earned.
    /// </summary>
    public void Show(Action<Reward>? userRewardEarned) => ShowAd(userRewardEarned is null ? null : () => userRewardEarned(new Reward()));
}
