using Curbside.Sdk.GoogleMobileAds;

namespace Curbside.Game.Ads.Mediation;

/// <summary>One ad unit as the scene gives it; only the Android identifier is used, trimmed.</summary>
public class AdUnitIds
{
    public string ANDROID = "";
    public string IOS = "";

    internal string Id => (ANDROID ?? "").Trim();
}

public sealed class _InterstitialAd : AdUnitIds;
public sealed class _RewardedAd : AdUnitIds;
public sealed class _RewardedInterstitalAd : AdUnitIds;
public sealed class _appOpen : AdUnitIds;

public enum BannerAdSize { Banner = 0, MediumRectangle = 1, IABBanner = 2, Leaderboard = 3, adaptiveSize = 4, adaptiveCustomSize_500 = 5, collapsible = 6 }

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

/// <summary>Which banners give way to full-screen ads.</summary>
#pragma warning disable CS8981 // the scene names the record so
public sealed class advanced
#pragma warning restore CS8981
{
    public bool HideAllBannersWhenFullScreenAdShown;
    public bool OnlyHideTopBannersWhenAppOpenShown;
}
