using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Sdk.Simulation.Ads;

/// <summary>
/// The simulated networks' ads drawn in the game window: banners at their slots and one full-screen ad at a time
/// above every canvas. Banner sizes are in density-independent points, one to a pixel in a 1280×720 window and
/// scaled with the window like the game's own interface, so a 320×50 banner looks as big beside the game's buttons
/// as it would on a phone. The banners it shows are what it reports as covered, so the game's screens can lay out
/// around them. One per engine; the networks share it.
/// </summary>
public sealed class AdScreen : IEngineSystem, IScreenCover
{
    internal const int BannerSortOrder = 30000;
    internal const int FullScreenSortOrder = 30010;

    /// <summary>Banner points per window height.</summary>
    public const float PointsHigh = 720f;

    // Full-screen ads and the consent form are laid out for a phone's screen held sideways.
    private const float FullScreenPointsHigh = 360f;

    private GameEngine _engine = null!;
    private Canvas? _bannerCanvas;
    private Canvas? _fullCanvas;
    private readonly List<BannerAdView> _banners = [];

    public void Attach(GameEngine engine) => _engine = engine;

    public static AdScreen Current => GameEngine.Current.GetSystem<AdScreen>();

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAdView? FullScreen { get; private set; }

    public bool IsFullScreenUp => FullScreen is not null;

    /// <summary>The consent form on screen, if any.</summary>
    public ConsentFormView? ConsentForm { get; private set; }

    internal GameEngine Engine => _engine;

    /// <summary>
    /// Seconds a full-screen ad ignores presses and keys after it came up: a press aimed at the screen it arrived
    /// over is not taken as the ad's click or close. 0 (the default) answers from the first frame.
    /// </summary>
    public double PressGraceSeconds
    {
        get => _pressGrace;
        set => _pressGrace = double.IsFinite(value) ? Math.Clamp(value, 0, 2) : 0;
    }

    private double _pressGrace;

    /// <summary>
    /// Puts a full-screen ad up. Null when another full-screen ad is already up (the caller reports a show
    /// failure). <paramref name="rewardEarned"/> runs when a rewarded ad was watched to its end, before it
    /// can be closed; <paramref name="closed"/> runs once after the game has heard it come back;
    /// <paramref name="clicked"/> runs at each press on the poster.
    /// </summary>
    public FullScreenAdView? Present(string network, FullScreenKind kind, double watchSeconds, int seed,
        Action? opened, Action? rewardEarned, Action closed, Action? clicked = null)
    {
        if (IsFullScreenUp) return null;
        var canvas = _fullCanvas ??= MakeCanvas("Simulated full-screen ads", FullScreenSortOrder, FullScreenPointsHigh);
        var obj = new SceneObject($"{network} {kind} ad", canvas.Transform);
        obj.AddComponent<RectTransform>().StretchFill();
        var view = obj.AddComponent(new FullScreenAdView());
        view.Build(this, network, kind, watchSeconds, seed, rewardEarned, closed, clicked);
        FullScreen = view;

        // While the ad covers the game, the game hears and plays nothing, as on a phone.
        _engine.Input.GameInputBlocked = true;
        view.AudioWasPaused = AudioListener.pause;
        AudioListener.pause = true;

        // The ad's own activity takes the screen: the game loses focus and is paused after the call returns.
        _engine.Dispatcher.Post(() =>
        {
            _engine.NotifyFocus(false);
            _engine.NotifyPause(true);
            opened?.Invoke();
        });
        return view;
    }

    internal void Dismiss(FullScreenAdView view, Action closed)
    {
        if (!ReferenceEquals(FullScreen, view)) return;
        FullScreen = null;
        AudioListener.pause = view.AudioWasPaused;
        SceneObject.Destroy(view.SceneObject);
        // The press that closed the ad belongs to the ad: the game hears input again from the next frame.
        _engine.Dispatcher.Post(() =>
        {
            _engine.Input.GameInputBlocked = FullScreen is not null;
            _engine.NotifyPause(false);
            _engine.NotifyFocus(true);
            closed();
        });
    }

    /// <summary>The consent service's form: a card above everything with two answers; the game's input waits for it.</summary>
    public ConsentFormView AskConsent(Action<bool> answered)
    {
        var canvas = _fullCanvas ??= MakeCanvas("Simulated full-screen ads", FullScreenSortOrder, FullScreenPointsHigh);
        var obj = new SceneObject("Consent form", canvas.Transform);
        obj.AddComponent<RectTransform>().StretchFill();
        var view = obj.AddComponent(new ConsentFormView());
        var wasBlocked = _engine.Input.GameInputBlocked;
        _engine.Input.GameInputBlocked = true;
        ConsentForm = view;
        view.Build(accepted =>
        {
            if (ConsentForm == view) ConsentForm = null;
            _engine.Input.GameInputBlocked = wasBlocked;
            SceneObject.Destroy(obj);
            answered(accepted);
        });
        return view;
    }

    /// <summary>
    /// A banner or medium rectangle of <paramref name="size"/> points, hidden until shown; an expanded one offers
    /// <paramref name="collapse"/>; <paramref name="clicked"/> runs at each press on it.
    /// </summary>
    public BannerAdView AddBanner(string network, Vector2 size, BannerAnchor anchor, int seed, Action? collapse = null, Action? clicked = null)
    {
        if (_bannerCanvas is null)
        {
            _bannerCanvas = MakeCanvas("Simulated banner ads", BannerSortOrder, PointsHigh);
            _engine.GetSystem<UiSystem>().AddCover(this);
        }
        var obj = new SceneObject($"{network} banner", _bannerCanvas.Transform);
        obj.AddComponent<RectTransform>();
        var view = obj.AddComponent(new BannerAdView());
        view.Build(network, size, anchor, seed, collapse, clicked);
        obj.SetActive(false);
        _banners.Add(view);
        return view;
    }

    /// <summary>The screen size in banner points (the width an adaptive banner spans).</summary>
    public static Vector2 ScreenPoints(Vector2 screenPixels) =>
        new(screenPixels.X / Math.Max(1f, screenPixels.Y) * PointsHigh, PointsHigh);

    /// <summary>Every banner and medium rectangle on screen now, in window pixels.</summary>
    public void AddCoveredRects(List<UiRect> into)
    {
        for (var i = _banners.Count - 1; i >= 0; i--)
        {
            var view = _banners[i];
            if (view.IsDestroyed) { _banners.RemoveAt(i); continue; }
            if (view.SceneObject.ActiveInHierarchy) into.Add(view.GetComponent<RectTransform>()!.ScreenRect);
        }
    }

    private static Canvas MakeCanvas(string name, int order, float pointsHigh)
    {
        var canvas = Ui.Canvas(name, order, new Vector2(pointsHigh * 16f / 9f, pointsHigh));
        canvas.MatchWidthOrHeight = 1f;
        canvas.KeepsReferenceInSight = false;
        canvas.SceneObject.DontDestroyOnLoad();
        return canvas;
    }

    internal static Color Tone(int seed, int salt)
    {
        var h = (uint)HashCode.Combine(seed, salt);
        // Mid tones only, so the white and yellow lettering on them stays readable.
        return new Color(0.2f + (h & 0xFF) / 600f, 0.2f + ((h >> 8) & 0xFF) / 600f, 0.2f + ((h >> 16) & 0xFF) / 600f);
    }
}
