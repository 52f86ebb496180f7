/*
 * Runs one banner slot through repeated loads. LoadAd asks AdNetwork for an answer, and a filled
 * one makes Draw replace the drawn view through AdScreen before the loaded event is raised. Show
 * and Hide record the wish in _hidden even while no view exists, and Draw applies it later. A
 * filled load owes one impression, which is paid off when the banner is first visible. Destroy is
 * final: later loads and shows do nothing.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Sdk.GoogleMobileAds;

/// <summary>A banner slot's view: created hidden, visible once loaded unless hidden, shown and hidden at will.</summary>
public sealed class BannerView
{
    private readonly AdPosition _position;
    private BannerAdView? _view;
    private bool _hidden;
    private bool _destroyed;
    private bool _collapsible;
    private int _loads;
    private bool _impressionDue;

    public BannerView(string unitId, AdSize size, AdPosition position)
    {
        UnitId = unitId;
        Size = size;
        _position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position => _position;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>The drawn banner, once an ad has loaded.</summary>
    public BannerAdView? View => _view;

    /// <summary>On screen now.</summary>
    public bool IsVisible => _view is { Visible: true };

    /// <summary>The last request asked for a collapsible banner and one was served.</summary>
    public bool IsCollapsible() => _collapsible && _view is not null;

    /// <summary>The request's "collapsible" extra, if any ("top" or "bottom").</summary>
    public string? CollapsibleEdge { get; private set; }

    /// <summary>A collapsible banner opens tall; this folds it (the player's tap) and reports its content closed.</summary>
    public bool Expanded { get; private set; }

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (_destroyed) return;
        CollapsibleEdge = request.Extras.GetValueOrDefault("collapsible");
        // Each request takes a number, and an answer whose number is no longer the latest is
        // dropped. Of two overlapping loads, only the second can draw or raise events.
        var load = ++_loads;
        AdNetwork.Load(AdFormat.Banner, UnitId, (filled, error) =>
        {
            if (_destroyed || load != _loads) return;
            if (!filled)
            {
                // The network can answer with neither an ad nor an error, so an error is made up
                // here and listeners never receive null. A failed load leaves the previous banner
                // in place.
                OnBannerAdLoadFailed?.Invoke(error ?? new LoadAdError(AdNetwork.InternalError, "Internal error.", new ResponseInfo("", "")));
                return;
            }
            _collapsible = CollapsibleEdge is not null;
            _impressionDue = true;
            Draw();
            OnBannerAdLoaded?.Invoke();
            // Checked after the loaded event because a handler may have hidden the banner; the
            // impression then stays due until Show.
            if (IsVisible) Impression();
        });
    }

    public void Show()
    {
        if (_destroyed) return;
        _hidden = false;
        _view?.SetVisible(true);
        if (IsVisible) Impression();
    }

    public void Hide()
    {
        _hidden = true;
        _view?.SetVisible(false);
    }

    public void Destroy()
    {
        _destroyed = true;
        if (_view is not null && !_view.IsDestroyed) SceneObject.Destroy(_view.SceneObject);
        _view = null;
    }

    /// <summary>Folds an expanded collapsible banner.</summary>
    public void Collapse()
    {
        if (!Expanded || _view is null) return;
        Expanded = false;
        // Only the height changes on folding, back from the enlarged one Draw chose to the
        // requested size.
        _view.Resize(new Vector2(Width(), Size.Height));
        OnAdFullScreenContentClosed?.Invoke();
    }

    public void Click() => OnAdClicked?.Invoke();

    /// <summary>
    /// Both axes scale by the window's height: at 1080 pixels high the factor is 1.5, so 50 points
    /// give 75 pixels.
    /// </summary>
    public float GetHeightInPixels() => Size.Height * (GameEngine.Current.Input.ScreenSize.Y / AdScreen.PointsHigh);
    public float GetWidthInPixels() => Width() * (GameEngine.Current.Input.ScreenSize.Y / AdScreen.PointsHigh);

    private int Width() => Size.Width == AdSize.FullWidth ? (int)AdSize.ScreenPoints().X : Size.Width;

    private void Draw()
    {
        if (_view is not null && !_view.IsDestroyed) SceneObject.Destroy(_view.SceneObject);
        var size = new Vector2(Width(), Size.Height);
        Expanded = _collapsible;
        // An expanded banner is four times its height, capped at 60 % of 720 points: 50 gives 200,
        // while 250 is held to 432.
        _view = AdScreen.Current.AddBanner(AdNetwork.Name, Expanded ? size with { Y = Math.Min(AdScreen.PointsHigh * 0.6f, size.Y * 4) } : size,
            Anchor(_position), AdNetwork.Seed(), Expanded ? Collapse : null, Click);
        if (Expanded) OnAdFullScreenContentOpened?.Invoke();
        // AddBanner leaves the new view inactive, so it must be switched on here unless the slot
        // is hidden.
        _view.SetVisible(!_hidden);
    }

    // One impression per served ad, when it is first seen; hiding and showing it again is not a new one.
    private void Impression()
    {
        if (!_impressionDue) return;
        // Cleared before the events, so a handler that calls Show cannot record the same
        // impression again.
        _impressionDue = false;
        OnAdImpressionRecorded?.Invoke();
        if (AdNetwork.Paid(AdFormat.Banner) is { } value) OnAdPaid?.Invoke(value);
    }

    private static BannerAnchor Anchor(AdPosition p) => p switch
    {
        AdPosition.Top => BannerAnchor.Top,
        AdPosition.Bottom => BannerAnchor.Bottom,
        AdPosition.TopLeft => BannerAnchor.TopLeft,
        AdPosition.TopRight => BannerAnchor.TopRight,
        AdPosition.BottomLeft => BannerAnchor.BottomLeft,
        AdPosition.BottomRight => BannerAnchor.BottomRight,
        _ => BannerAnchor.Center,
    };
}
