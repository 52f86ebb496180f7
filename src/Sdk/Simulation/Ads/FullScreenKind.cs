/*
 * Selects the countdown, closing and reward rules FullScreenAdView applies to an ad.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Sdk.Simulation.Ads;

public enum FullScreenKind { Interstitial, Rewarded, RewardedInterstitial, AppOpen }
