namespace Curbside.Game.Ads;

/// <summary>The two ad networks the facade routes between.</summary>
public enum AdsNetwork { Max, AdMob }

/// <summary>
/// What the facade asks of the mediation core: the banner, interstitial and rewarded operations per network, the
/// network managers' interstitial cooldowns, and the remote numbers and app-open switches it hands them. The
/// mediation core's own checks (removed ads, cooldowns) apply behind this seam.
/// </summary>
public interface IAdNetworks
{
    /// <summary>False while no mediation core exists: every request is then dropped.</summary>
    bool Present { get; }

    /// <summary>An interstitial of either network has closed.</summary>
    event Action? InterstitialClosed;

    void ShowBanner(AdsNetwork network, int slot);
    void HideBanner(AdsNetwork network, int slot);
    void HideAllBanners();

    void ShowInterstitial(AdsNetwork network, int index);
    void ShowRewarded(AdsNetwork network, int index, Action? reward, Action? failed);

    /// <summary>The variant that shows the mediation core's loading countdown first.</summary>
    void ShowRewardedLoading(AdsNetwork network, int index, Action? reward, Action? failed);

    /// <summary>The network manager's interstitial cooldown switch and the seconds of it left.</summary>
    (bool UseCoolDown, float CoolDownLeft) InterstitialCooldown(AdsNetwork network);

    void SetInterstitialCooldown(AdsNetwork network, float seconds);
    void SetAppOpen(AdsNetwork network, bool atStartup, bool atResume);
    void SetInterstitialInsteadOfAppOpen(bool on);
}
