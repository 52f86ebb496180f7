
/*
 * Lists the banner formats; the explicit numbers stay stable under reordering.
 */
namespace Curbside.Game.Ads.Mediation;

public enum BannerAdSize { Banner = 0, MediumRectangle = 1, IABBanner = 2, Leaderboard = 3, adaptiveSize = 4, adaptiveCustomSize_500 = 5, collapsible = 6 }
