namespace Curbside.Game.Ads;

/// <summary>
/// Where the facade's requests go once the contract's own rules (time scale, offline, removed ads) are applied.
/// The facade swaps this for the network routing; callers never see the difference.
/// </summary>
internal interface IAdsRouting
{
    void ShowTopBanners();
    void HideTopBanners();
    void ShowMediumBannerBottomLeft();
    void HideMediumBannerBottomLeft();
    void HideAllBanners();

    /// <summary>A network is on for interstitials and its cooldown is over.</summary>
    bool CanShowInterstitial();
    void ShowInterstitial();

    /// <summary>Only called when an interstitial may be shown and the device is online.</summary>
    void ShowInterstitialWithFillerLoading(AdsWrapper facade, Action? behaviour);

    /// <summary>Only called when an interstitial may be shown.</summary>
    void ShowCommercialBreakWithCooldown(AdsWrapper facade, Action? behaviour);

    void ShowRewardedAds(Action? reward, Action? adNotAvailable);

    void StartRuntimeCommercial(AdsWrapper facade);
    void StopRuntimeCommercial(AdsWrapper facade);
}
