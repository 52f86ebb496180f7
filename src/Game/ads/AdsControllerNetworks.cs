/*
 * Passes the ad facade's requests on to the live AdsController, choosing its Max or AdMob method
 * from the network argument. It keeps no state: each call looks the controller up again, so a core
 * that appears or dies between calls is noticed without a new subscription or instance. AdsWrapper
 * falls back to the shared instance when no other IAdNetworks has been set, and checks Present
 * before it routes a placement.
 */
using Curbside.Engine.Core;
using Curbside.Game.Ads.Mediation;

namespace Curbside.Game.Ads;

/// <summary>The facade's requests on the live mediation core; with no core, or no manager, they are dropped.</summary>
internal sealed class AdsControllerNetworks : IAdNetworks
{
    public static readonly AdsControllerNetworks Instance = new();

    /// <summary>
    /// The pattern rejects null and IsAlive rejects a core that has been destroyed but is still
    /// referenced; both cases become null, so callers need only `?.`.
    /// </summary>
    private static AdsController? Core => AdsController.Instance is { } core && core.IsAlive() ? core : null;

    public bool Present => Core is not null;

    public event Action? InterstitialClosed
    {
        // The handler goes to a static event, not to Core, so subscribing works before a core
        // exists; it stays attached until removed.
        add => AdsController.OnInterstitialClosedAction += value;
        remove => AdsController.OnInterstitialClosedAction -= value;
    }

    public void ShowBanner(AdsNetwork network, int slot)
    {
        // Any value other than Max takes the AdMob path here, while the cooldown and app-open
        // methods below test for AdMob explicitly.
        if (network == AdsNetwork.Max) Core?.ShowBannerAd_Max(slot);
        else Core?.ShowBannerAd_Admob(slot);
    }

    public void HideBanner(AdsNetwork network, int slot)
    {
        if (network == AdsNetwork.Max) Core?.HideBannerAd_Max(slot);
        else Core?.HideBannerAd_Admob(slot);
    }

    public void HideAllBanners() => Core?.HideAllBanners_ALL();

    public void ShowInterstitial(AdsNetwork network, int index)
    {
        if (network == AdsNetwork.Max) Core?.ShowInterstitialAd_Max(index);
        else Core?.ShowInterstitialAd_Admob(index);
    }

    public void ShowRewarded(AdsNetwork network, int index, Action? reward, Action? failed)
    {
        // With no core neither callback runs, so a caller must not wait on them without checking
        // Present.
        if (network == AdsNetwork.Max) Core?.ShowRewardedAd_Max(index, reward, failed);
        else Core?.ShowRewardedAd_Admob(index, reward, failed);
    }

    public void ShowRewardedLoading(AdsNetwork network, int index, Action? reward, Action? failed)
    {
        if (network == AdsNetwork.Max) Core?.ShowRewardedAd_Loading_Max(index, reward, failed);
        else Core?.ShowRewardedAd_Loading_Admob(index, reward, failed);
    }

    public (bool UseCoolDown, float CoolDownLeft) InterstitialCooldown(AdsNetwork network)
    {
        // Read once so both tests see the same core.
        var core = Core;
        if (network == AdsNetwork.Max && core?._maxMediation is { } max) return (max.UseCoolDown, max.CoolDownTime_Temp);
        if (network == AdsNetwork.AdMob && core?._admobManager is { } admob) return (admob.UseCoolDown, admob.CoolDownTime_Temp);
        // No manager to ask: nothing may be shown.
        return (true, float.PositiveInfinity);
    }

    public void SetInterstitialCooldown(AdsNetwork network, float seconds)
    {
        var core = Core;
        // A value set while the manager is missing is lost; it arrives only when the facade's
        // RemoteConfig runs again.
        if (network == AdsNetwork.Max && core?._maxMediation is { } max) max.CoolDownTime = seconds;
        if (network == AdsNetwork.AdMob && core?._admobManager is { } admob) admob.CoolDownTime = seconds;
    }

    public void SetAppOpen(AdsNetwork network, bool atStartup, bool atResume)
    {
        var core = Core;
        if (network == AdsNetwork.Max && core?._maxMediation is { } max)
        {
            max.ShowAppOpenAtStartup = atStartup;
            max.ShowAppOpenAtResume = atResume;
        }
        if (network == AdsNetwork.AdMob && core?._admobManager is { } admob)
        {
            admob.ShowAppOpenAtStartup = atStartup;
            admob.ShowAppOpenAtResume = atResume;
        }
    }

    public void SetInterstitialInsteadOfAppOpen(bool on)
    {
        // Only the Max manager is given this switch, hence no network argument.
        if (Core?._maxMediation is { } max) max.ShowInterstitialInsteadOfAppOpen = on;
    }
}
