using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

/// <summary>
/// The second network's manager, as the mediation core sees it. Until that network is simulated it has no units,
/// nothing is ever ready and every request is logged and dropped: the core's walks fall through to AdMob.
/// </summary>
public class MaxMediation : Component
{
    public AdsController? adsController;
    public bool _TestMode, _adsRemoved, _adsRemovedAll;
    public bool UseCoolDown;
    public float CoolDownTime;
    public float CoolDownTime_Temp;

    /// <summary>Banner slots (only their number and presence are read by the core).</summary>
    public object?[] _BannerAdUnit = [];
    public string[] InterstitialAdUnitId = [];
    public string[] RewardedAdUnitId = [];

    /// <summary>The network's readiness query for an interstitial of <paramref name="unitId"/>.</summary>
    public virtual bool IsInterstitialReady(string? unitId) => false;

    /// <summary>The network's readiness query for a rewarded ad of <paramref name="unitId"/>.</summary>
    public virtual bool IsRewardedAdReady(string? unitId) => false;

    public virtual void Show_BannerAd(int index) => Unavailable(nameof(Show_BannerAd), index);
    public virtual void Hide_BannerAd(int index) => Unavailable(nameof(Hide_BannerAd), index);
    public virtual void Destroy_BannerAd(int index) => Unavailable(nameof(Destroy_BannerAd), index);
    public virtual void LoadInterstitial(int index) => Unavailable(nameof(LoadInterstitial), index);
    public virtual void ShowInterstitialAd(int index) => Unavailable(nameof(ShowInterstitialAd), index);
    public virtual void LoadRewardedAd(int index) => Unavailable(nameof(LoadRewardedAd), index);

    /// <summary>Shows a rewarded ad; with nothing to show no callback runs, as for a network that is not ready.</summary>
    public virtual void ShowRewardedAd(int index, Action? reward, Action? failed) => Unavailable(nameof(ShowRewardedAd), index);

    /// <summary>Opens the network's mediation debugger.</summary>
    public virtual void ShowDebugMediation() => Unavailable(nameof(ShowDebugMediation), 0);

    private void Unavailable(string operation, int index)
    {
        if (adsController is { DebugMode: true })
            Log.Info($"###MaxMediation### {operation}({index}): the network is not available in this build");
    }
}
