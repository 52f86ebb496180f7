using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Sdk.Simulation.Ads;

/// <summary>
/// One full-screen ad on screen: a poster, a countdown and a close control. Interstitials can be closed once the
/// countdown is over; rewarded formats can be closed at any time but pay only when the countdown ran out; app-open
/// ads can be left at once. A press on the poster is the ad's click.
/// </summary>
public sealed class FullScreenAdView : Component
{
    private static readonly string[] RewardIn = Numbered("Reward in ");
    private static readonly string[] CloseIn = Numbered("Close in ");

    private AdScreen _screen = null!;
    private Action? _rewardEarned;
    private Action? _clicked;
    private Action _closed = null!;
    private Text _countdown = null!;
    private int _shownSecond = -1;
    private double _grace;

    internal bool AudioWasPaused;

    public FullScreenKind Kind { get; private set; }
    public string Network { get; private set; } = "";
    public string Product { get; private set; } = "";

    /// <summary>Seconds of the countdown still to run (real time).</summary>
    public double Remaining { get; private set; }

    /// <summary>The countdown ran out while the ad was up.</summary>
    public bool WatchedToEnd { get; private set; }

    public bool IsClosed { get; private set; }

    public Button CloseButton { get; private set; } = null!;

    public bool IsRewarded => Kind is FullScreenKind.Rewarded or FullScreenKind.RewardedInterstitial;

    /// <summary>Real seconds the ad has been up.</summary>
    public double Age { get; private set; }

    /// <summary>Still in its first moments, when presses are taken as meant for the screen under it.</summary>
    public bool IgnoresPresses => Age < _grace;

    /// <summary>Whether the close control answers now.</summary>
    public bool CanClose => !IsClosed && !IgnoresPresses && (Kind != FullScreenKind.Interstitial || WatchedToEnd);

    internal void Build(AdScreen screen, string network, FullScreenKind kind, double watchSeconds, int seed,
        Action? rewardEarned, Action closed, Action? clicked)
    {
        _screen = screen;
        Network = network;
        Kind = kind;
        Remaining = kind == FullScreenKind.AppOpen ? 0 : Math.Max(0, watchSeconds);
        _rewardEarned = rewardEarned;
        _closed = closed;
        _clicked = clicked;
        _grace = screen.PressGraceSeconds;
        var (product, line) = Creatives.Pick(seed);
        Product = product;

        // The backdrop catches every pointer so nothing under the ad can be pressed.
        Ui.Panel(this, new Color(0.06f, 0.06f, 0.08f), "Backdrop", rounded: false);
        var poster = Ui.Panel(this, AdScreen.Tone(seed, 1), "Poster");
        poster.RectTransform.AnchorTo(AnchorPreset.Center, new Vector2(0, -6), new Vector2(420, 270));
        // Pressed with the pointer only: Enter or Space on a focused poster would be a click nobody meant.
        var press = poster.SceneObject.AddComponent(new Button { Navigable = false });
        press.OnClick.AddListener(ClickPoster);
        var mark = Ui.Panel(poster, new Color(1f, 0.85f, 0.1f), "Test mark", rounded: false);
        mark.RectTransform.AnchorTo(AnchorPreset.Top, Vector2.Zero, new Vector2(420, 28));
        mark.RaycastTarget = false;
        Ui.Text(mark, Creatives.TestMark, 16, Color.Black, name: "Test mark text");
        var title = Ui.Text(poster, product, 40, Color.White, name: "Product");
        title.RectTransform.AnchorTo(AnchorPreset.Center, new Vector2(0, 24), new Vector2(400, 60));
        var tag = Ui.Text(poster, line, 18, new Color(1, 1, 1, 0.9f), name: "Line");
        tag.RectTransform.AnchorTo(AnchorPreset.Center, new Vector2(0, -22), new Vector2(400, 30));
        var who = Ui.Text(poster, $"{network} · {Label(kind)} · a made-up product", 12, new Color(1, 1, 1, 0.75f), name: "Source");
        who.RectTransform.AnchorTo(AnchorPreset.Bottom, new Vector2(0, 8), new Vector2(400, 20));

        _countdown = Ui.Text(this, "", 16, Color.White, name: "Countdown");
        _countdown.Alignment = TextAlign.MiddleLeft;
        _countdown.RectTransform.AnchorTo(AnchorPreset.TopLeft, new Vector2(12, -10), new Vector2(150, 24));

        var closeLabel = kind == FullScreenKind.AppOpen ? "Continue to app  >" : "X";
        var closeSize = kind == FullScreenKind.AppOpen ? new Vector2(150, 28) : new Vector2(28, 28);
        CloseButton = Ui.Button(this, closeLabel, Close, closeSize, new Color(0.9f, 0.9f, 0.9f), "Close ad", 16);
        CloseButton.RectTransform.AnchorTo(AnchorPreset.TopRight, new Vector2(-10, -8), closeSize);
        Refresh();
    }

    protected override void Update()
    {
        Age += Time.UnscaledDeltaTime;
        // Escape is the phone's back button: it closes the ad when the close control would.
        if (_screen.Engine.Input.GetKeyDown(KeyCode.Escape)) Close();
        if (IsClosed || WatchedToEnd) return;
        Remaining -= Time.UnscaledDeltaTime;
        if (Remaining <= 0) Finish();
        Refresh();
    }

    /// <summary>A press on the poster: the ad was clicked. Its product is made up, so no page opens.</summary>
    public void ClickPoster()
    {
        if (IsClosed || IgnoresPresses) return;
        Creatives.LogClick(Product, Network);
        _clicked?.Invoke();
    }

    /// <summary>The close control: ends the ad when it may be closed now.</summary>
    public void Close()
    {
        if (CanClose) Dismiss();
    }

    /// <summary>Takes the ad down whatever its countdown says (its network let go of it).</summary>
    public void Dismiss()
    {
        if (IsClosed) return;
        IsClosed = true;
        _screen.Dismiss(this, _closed);
    }

    private void Finish()
    {
        Remaining = 0;
        WatchedToEnd = true;
        // The reward is earned while the ad is still up: it always reaches the game before the ad is hidden.
        if (IsRewarded && _rewardEarned is { } earned) _screen.Engine.Dispatcher.Post(earned);
    }

    private void Refresh()
    {
        if (Kind == FullScreenKind.AppOpen && !WatchedToEnd) Finish();
        var second = WatchedToEnd ? 0 : (int)Math.Ceiling(Remaining);
        if (second == _shownSecond) return;
        _shownSecond = second;
        var table = IsRewarded ? RewardIn : CloseIn;
        _countdown.Value = WatchedToEnd ? (IsRewarded ? "Reward earned" : "") : table[Math.Min(second, table.Length - 1)];
        CloseButton.SceneObject.SetActive(Kind != FullScreenKind.Interstitial || WatchedToEnd);
    }

    private static string Label(FullScreenKind kind) => kind switch
    {
        FullScreenKind.Interstitial => "interstitial",
        FullScreenKind.Rewarded => "rewarded",
        FullScreenKind.RewardedInterstitial => "rewarded interstitial",
        _ => "app open",
    };

    // Built once so the countdown allocates nothing while it runs.
    private static string[] Numbered(string prefix)
    {
        var table = new string[100];
        for (var i = 0; i < table.Length; i++) table[i] = prefix + i + " s";
        return table;
    }
}
