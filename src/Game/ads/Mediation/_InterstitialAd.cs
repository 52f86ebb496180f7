
/*
 * Gives interstitial ad units a type of their own, adding nothing to AdUnitIds.
 */
namespace Curbside.Game.Ads.Mediation;

public sealed class _InterstitialAd : AdUnitIds;
