namespace Curbside.Game.Ads;

/// <summary>Every placement off: nothing is shown, continuations run at once, rewarded requests call nothing.</summary>
internal sealed class NoAdsRouting : IAdsRouting
{
    public void ShowTopBanners() { }
    public void HideTopBanners() { }
    public void ShowMediumBannerBottomLeft() { }
    public void HideMediumBannerBottomLeft() { }
    public void HideAllBanners() { }

    public bool CanShowInterstitial() => false;
    public void ShowInterstitial() { }

    public void ShowInterstitialWithFillerLoading(AdsWrapper facade, Action? behaviour) => behaviour?.Invoke();
    public void ShowCommercialBreakWithCooldown(AdsWrapper facade, Action? behaviour) => behaviour?.Invoke();

    // No network is on for rewarded ads, so neither callback runs.
    public void ShowRewardedAds(Action? reward, Action? adNotAvailable) { }

    public void StartRuntimeCommercial(AdsWrapper facade) { }
    public void StopRuntimeCommercial(AdsWrapper facade) { }
}
