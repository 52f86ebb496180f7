using Curbside.Sdk.GoogleMobileAds;

namespace Curbside.Game.Ads.Mediation;

/// <summary>A banner slot: its unit, where it sits and how big it is.</summary>
public sealed class _bannerAd : AdUnitIds
{
    public AdPosition _AdPosition = AdPosition.Bottom;
    public BannerAdSize adSize;
    private AdSize? _size;

    /// <summary>The network's size for <see cref="adSize"/> (worked out once).</summary>
    public AdSize Size => _size ??= adSize switch
    {
        BannerAdSize.MediumRectangle => AdSize.MediumRectangle,
        BannerAdSize.IABBanner => AdSize.IABBanner,
        BannerAdSize.Leaderboard => AdSize.Leaderboard,
        BannerAdSize.adaptiveSize => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
        BannerAdSize.adaptiveCustomSize_500 => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(500),
        _ => AdSize.Banner,
    };

    internal bool AtTop => _AdPosition is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight;
}
