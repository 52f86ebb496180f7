using Curbside.Engine.Platform;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.GoogleMobileAds;

public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(string unitId) : base(AdFormat.Rewarded, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<RewardedAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.Rewarded, unitId, request, () => new RewardedAd(unitId), callback);

    /// <summary>Shows the ad; <paramref name="userRewardEarned"/> runs only when it was watched to its end.</summary>
    public void Show(Action<Reward>? userRewardEarned) => ShowAd(userRewardEarned is null ? null : () => userRewardEarned(new Reward()));
}
