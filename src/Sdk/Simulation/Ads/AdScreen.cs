using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Sdk.Simulation.Ads;

/// <summary>
/// The simulated networks' ads drawn in the game window: banners at their slots and one full-screen ad at a time
/// above every canvas. Sizes are in density-independent points, 360 of them to the window's height, as on a
/// phone held sideways. One per engine; the networks share it.
/// </summary>
public sealed class AdScreen : IEngineSystem
{
    internal const int BannerSortOrder = 30000;
    internal const int FullScreenSortOrder = 30010;

    /// <summary>Points per window height.</summary>
    public const float PointsHigh = 360f;

    private GameEngine _engine = null!;
    private Canvas? _bannerCanvas;
    private Canvas? _fullCanvas;

    public void Attach(GameEngine engine) => _engine = engine;

    public static AdScreen Current => GameEngine.Current.GetSystem<AdScreen>();

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAdView? FullScreen { get; private set; }

    public bool IsFullScreenUp => FullScreen is not null;

    internal GameEngine Engine => _engine;

    /// <summary>
    /// Puts a full-screen ad up. Null when another full-screen ad is already up (the caller reports a show
    /// failure). <paramref name="rewardEarned"/> runs when a rewarded ad was watched to its end, before it
    /// can be closed; <paramref name="closed"/> runs once after the game has heard it come back.
    /// </summary>
    public FullScreenAdView? Present(string network, FullScreenKind kind, double watchSeconds, int seed,
        Action? opened, Action? rewardEarned, Action closed)
    {
        if (IsFullScreenUp) return null;
        var canvas = _fullCanvas ??= MakeCanvas("Simulated full-screen ads", FullScreenSortOrder);
        var obj = new SceneObject($"{network} {kind} ad", canvas.Transform);
        obj.AddComponent<RectTransform>().StretchFill();
        var view = obj.AddComponent(new FullScreenAdView());
        view.Build(this, network, kind, watchSeconds, seed, rewardEarned, closed);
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
        var canvas = _fullCanvas ??= MakeCanvas("Simulated full-screen ads", FullScreenSortOrder);
        var obj = new SceneObject("Consent form", canvas.Transform);
        obj.AddComponent<RectTransform>().StretchFill();
        var view = obj.AddComponent(new ConsentFormView());
        var wasBlocked = _engine.Input.GameInputBlocked;
        _engine.Input.GameInputBlocked = true;
        view.Build(accepted =>
        {
            _engine.Input.GameInputBlocked = wasBlocked;
            SceneObject.Destroy(obj);
            answered(accepted);
        });
        return view;
    }

    /// <summary>A banner or medium rectangle of <paramref name="size"/> points, hidden until shown; an expanded one offers <paramref name="collapse"/>.</summary>
    public BannerAdView AddBanner(string network, Vector2 size, BannerAnchor anchor, int seed, Action? collapse = null)
    {
        var canvas = _bannerCanvas ??= MakeCanvas("Simulated banner ads", BannerSortOrder);
        var obj = new SceneObject($"{network} banner", canvas.Transform);
        obj.AddComponent<RectTransform>();
        var view = obj.AddComponent(new BannerAdView());
        view.Build(network, size, anchor, seed, collapse);
        obj.SetActive(false);
        return view;
    }

    private static Canvas MakeCanvas(string name, int order)
    {
        var canvas = Ui.Canvas(name, order, new Vector2(PointsHigh * 16f / 9f, PointsHigh));
        canvas.MatchWidthOrHeight = 1f;
        canvas.SceneObject.DontDestroyOnLoad();
        return canvas;
    }

    internal static Color Tone(int seed, int salt)
    {
        var h = (uint)HashCode.Combine(seed, salt);
        return new Color(0.25f + (h & 0xFF) / 400f, 0.25f + ((h >> 8) & 0xFF) / 400f, 0.25f + ((h >> 16) & 0xFF) / 400f);
    }
}
