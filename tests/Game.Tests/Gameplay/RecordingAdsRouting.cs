using Curbside.Game.Ads;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// Ads routing for tests: records every request, never shows an interstitial, and pays every rewarded request
/// at once while <see cref="PayRewarded"/> is set (a rewarded ad watched to the end).
/// </summary>
internal sealed class RecordingAdsRouting : IAdsRouting
{
    public readonly List<string> Calls = [];
    public bool PayRewarded = true;

    public int Count(string call) => Calls.Count(c => c == call);

    public void ShowTopBanners() => Calls.Add("top banners");
    public void HideTopBanners() => Calls.Add("hide top banners");
    public void ShowMediumBannerBottomLeft() => Calls.Add("medium banner");
    public void HideMediumBannerBottomLeft() => Calls.Add("hide medium banner");
    public void HideAllBanners() => Calls.Add("hide all banners");

    public bool CanShowInterstitial() => false;
    public void ShowInterstitial() => Calls.Add("interstitial");
    public void ShowInterstitialWithFillerLoading(AdsWrapper facade, Action? behaviour) => behaviour?.Invoke();
    public void ShowCommercialBreakWithCooldown(AdsWrapper facade, Action? behaviour) => behaviour?.Invoke();

    public void ShowRewardedAds(Action? reward, Action? adNotAvailable)
    {
        Calls.Add("rewarded");
        if (PayRewarded) reward?.Invoke();
        else adNotAvailable?.Invoke();
    }

    public void StartRuntimeCommercial(AdsWrapper facade) => Calls.Add("start commercial");
    public void StopRuntimeCommercial(AdsWrapper facade) => Calls.Add("stop commercial");
}
