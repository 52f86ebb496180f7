/*
 * Names the two ad networks, with AdMob as the default value.
 */
using Curbside.Engine.UI;

namespace Curbside.Game.Ads.Mediation;

public enum AdNetwork { AdMob = 0, Max = 1 }
