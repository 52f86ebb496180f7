using Curbside.Engine.Core;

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

    internal bool Loading;
    internal bool CreativePaid;
    internal int RefreshGeneration;
    internal MaxAdInfo? Creative;

    /// <summary>The size in density-independent pixels: 300 x 250 for a medium rectangle, else 320 x 50.</summary>
    public (int Width, int Height) SizeDp => IsMRec ? (300, 250) : (320, 50);
}

/// <summary>A full-screen ad on the screen. A presenter draws it and calls <see cref="Close"/> for the player.</summary>
public sealed class MaxFullScreenAd
{
    private readonly Action<MaxFullScreenAd> _closed;

    internal MaxFullScreenAd(MaxAdInfo info, double watchSeconds, double startedAt, Action<MaxFullScreenAd> closed)
    {
        Info = info;
        WatchSeconds = watchSeconds;
        StartedAt = startedAt;
        _closed = closed;
    }

    public MaxAdInfo Info { get; }
    public string AdFormat => Info.AdFormat;

    /// <summary>How long the creative runs; a rewarded ad pays only when it ran this long.</summary>
    public double WatchSeconds { get; }

    /// <summary>Unscaled engine time at which it appeared.</summary>
    public double StartedAt { get; }

    /// <summary>The creative ran to its end.</summary>
    public bool Watched { get; internal set; }

    public bool IsClosed { get; private set; }

    /// <summary>Seconds of the creative still to run at unscaled engine time <paramref name="now"/>.</summary>
    public double Remaining(double now) => Watched ? 0 : Math.Max(0, WatchSeconds - (now - StartedAt));

    /// <summary>The player closes the ad (at any moment; before its end a rewarded ad pays nothing).</summary>
    public void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        _closed(this);
    }
}
