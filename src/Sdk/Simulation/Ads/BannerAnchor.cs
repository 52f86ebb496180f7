using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Sdk.Simulation.Ads;

/// <summary>Where a banner or medium rectangle is anchored on the screen.</summary>
public enum BannerAnchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }
