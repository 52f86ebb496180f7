using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>A banner size in points; <see cref="FullWidth"/> stands for the screen's width.</summary>
public sealed class AdSize(int width, int height, bool adaptive = false)
{
    public const int FullWidth = -1;

    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize IABBanner = new(468, 60);
    public static readonly AdSize Leaderboard = new(728, 90);

    public int Width { get; } = width;
    public int Height { get; } = height;
    public bool IsAdaptive { get; } = adaptive;

    /// <summary>An anchored adaptive banner <paramref name="width"/> points wide (or the screen's width), its height the network's choice.</summary>
    public static AdSize GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(int width)
    {
        var w = width == FullWidth ? (int)MathF.Round(ScreenPoints().X) : width;
        // As tall as the network makes it for a phone held sideways (15 % of its 360 points), not 15 % of a window.
        var h = (int)Math.Clamp(MathF.Round(ScreenPoints().Y * 0.075f), 50, 90);
        return new AdSize(w, h, adaptive: true);
    }

    internal static Vector2 ScreenPoints()
    {
        var px = GameEngine.HasCurrent ? GameEngine.Current.Input.ScreenSize : new Vector2(1280, 720);
        return AdScreen.ScreenPoints(px);
    }
}
