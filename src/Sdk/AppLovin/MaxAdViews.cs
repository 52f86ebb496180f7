using Curbside.Engine.Core;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.AppLovin;

/// <summary>One banner or medium rectangle the game created, as a presenter draws it.</summary>
public sealed class MaxAdView
{
    internal MaxAdView(string unitId, bool isMRec, MaxAdViewPosition position, bool adaptive)
    {
        UnitId = unitId;
        IsMRec = isMRec;
        Position = position;
        Adaptive = adaptive;
    }

    public string UnitId { get; }
    public bool IsMRec { get; }
    public MaxAdViewPosition Position { get; }
    public bool Adaptive { get; }

    /// <summary>The game asked for it to be on screen.</summary>
    public bool Visible { get; internal set; }

    /// <summary>A creative has loaded; the view draws nothing before.</summary>
    public bool HasCreative { get; internal set; }

    /// <summary>Counts the creatives loaded into this view, so a presenter sees a refresh.</summary>
    public int CreativeNumber { get; internal set; }

    public Color Background { get; internal set; } = Color.Clear;
    public bool AutoRefresh { get; internal set; }

    /// <summary>The poster on screen for the current creative, if it was drawn.</summary>
    public BannerAdView? Drawn { get; internal set; }

    internal int DrawnCreative;
    internal bool Loading;
    internal bool CreativePaid;
    internal int RefreshGeneration;
    internal MaxAdInfo? Creative;

    /// <summary>The size in density-independent pixels: 300 x 250 for a medium rectangle, else 320 x 50.</summary>
    public (int Width, int Height) SizeDp => IsMRec ? (300, 250) : (320, 50);
}
