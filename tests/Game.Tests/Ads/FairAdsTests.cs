using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Game.Tests.Gameplay;
using Curbside.Sdk.Simulation.Ads;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Ads;

/// <summary>
/// Half an hour of play by a new player with the shipped remote values and service profile: the autopilot drives,
/// the script walks the menus, pauses mid-level, and after each level goes home and back, and every full-screen ad is met as a
/// player meets it: a press at once on its arrival, then its close control.
/// </summary>
public sealed class FairAdsTests : IDisposable
{
    private const double PlaySeconds = 30 * 60;
    private const double Spacing = 300;

    private readonly GameTestHost _g = new(autopilot: true, frameSeconds: 0.05f);
    private readonly List<Arrival> _forced = [];
    private readonly List<Arrival> _rewarded = [];
    private FullScreenAdView? _current;
    private double? _firstLevelAt;
    private int _levelsStarted;
    private double _levelStartedAt;
    private int _pressesIgnored;

    private sealed record Arrival(FullScreenKind Kind, double At, float TruckSpeed, string Scene);

    public FairAdsTests()
    {
        ServiceSetup.Apply(LaunchOptions.Parse([], out _)!, null);
        _g.Engine.Scenes.SceneLoaded += (scene, _) =>
        {
            if (scene.Name is not (SceneNames.GamePlay or SceneNames.GamePlayMode2)) return;
            _firstLevelAt ??= Now;
            _levelStartedAt = Now;
            _levelsStarted++;
        };
    }

    public void Dispose() => _g.Dispose();

    private double Now => _g.Engine.Time.UnscaledTimeSinceStart;

    private AdScreen Screen => _g.Engine.GetSystem<AdScreen>();

    private MenuManager? Menu => MenuManager.instance is { } m && m.IsAlive() ? m : null;

    private GameManager? Game => GameManager.instance is { } gm && gm.IsAlive() ? gm : null;

    private static float SpeedOf(GameManager? gm) =>
        gm?.mainVehicle?.GetComponent<Curbside.Engine.Packages.Vehicles.VehicleController>() is { } v ? Math.Abs(v.speed) : 0f;

    // One frame of play, meeting whatever ad is up.
    private void Frame()
    {
        if (Screen.FullScreen is { IsClosed: false } view)
        {
            if (!ReferenceEquals(view, _current))
            {
                _current = view;
                var arrival = new Arrival(view.Kind, Now, SpeedOf(Game), _g.Engine.Scenes.ActiveScene.Name);
                (view.IsRewarded ? _rewarded : _forced).Add(arrival);
                // The press that was meant for the screen the ad arrived over.
                var clicks = ClickLines;
                UiTestDriver.Click(_g.Host, view.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Poster"));
                UiTestDriver.Click(_g.Host, view.CloseButton);
                if (!view.IsClosed && clicks == ClickLines) _pressesIgnored++;
                return;
            }
            if (view.CanClose && (view.WatchedToEnd || view.Kind == FullScreenKind.AppOpen))
            {
                UiTestDriver.Click(_g.Host, view.CloseButton);
                Assert.True(view.IsClosed, "the close control closed the ad");
                return;
            }
        }
        _g.Host.StepFrame();
    }

    private int ClickLines => _g.Log.Lines.Count(l => l.Message.StartsWith("Ad clicked", StringComparison.Ordinal));

    private bool Until(Func<bool> done, double seconds)
    {
        var end = Now + seconds;
        while (!done())
        {
            if (Now >= end || Now >= PlaySeconds) return false;
            Frame();
        }
        return true;
    }

    private bool Up(SceneObject? root) => Screen.FullScreen is null && root is { ActiveInHierarchy: true };

    // The rate-us prompt comes back over the menu and after a level; this player says later.
    private void SayLaterToRateUs()
    {
        if (AdsWrapper.GetInstance()?.rateUs is not { panel.ActiveInHierarchy: true, laterButton: { } later }) return;
        Until(() => Screen.FullScreen is null, 30);
        UiTestDriver.Click(_g.Host, later);
    }

    // A player reads a screen for a moment before pressing on it (and screens animate in).
    private bool Settled(SceneObject? root)
    {
        if (!Until(() => Up(root), 60)) return false;
        SayLaterToRateUs();
        var at = Now;
        return Until(() => Now - at >= 0.6, 5) && Until(() => Up(root), 60);
    }

    private bool Press(SceneObject? root, string label)
    {
        if (!Settled(root)) return false;
        UiTestDriver.Click(_g.Host, GameTestHost.ButtonLabelled(root!, label));
        return true;
    }

    private bool PressNamed(SceneObject? root, string name)
    {
        if (!Settled(root)) return false;
        UiTestDriver.Click(_g.Host, root!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == name));
        return true;
    }

    // From wherever the menu opened to level 1 of the level mode.
    private void MenuToLevelOne()
    {
        if (!Until(() => Menu is { } m && (m.mainScreen is { ActiveInHierarchy: true } || m.avatarScreen is { ActiveInHierarchy: true }) && Screen.FullScreen is null, 90)) return;
        MenuManager.isAvatarShowing = false;
        // A new player's first menu opens the daily reward over everything: claim it, confirm, close.
        if (Menu!.dailyRewardScreen is { ActiveInHierarchy: true } daily)
        {
            Press(daily, "CLAIM");
            Press(Menu.rewardSuccess, "OK");
            Press(daily, "X");
        }
        if (Menu!.avatarScreen is { ActiveInHierarchy: true })
        {
            Press(Menu.avatarScreen, "SAVE");
            Press(Menu.flagScreen, "SAVE");
            Press(Menu.profileScreen, "SAVE");
        }
        Press(Menu!.mainScreen, "PLAY");
        Press(Menu!.garageScreen, "PLAY");
        PressNamed(Menu!.modeScreen, "LEVEL MODE Button");
        PressNamed(Menu!.levelScreen, "Level 1");
    }

    [Fact]
    public void Half_an_hour_of_play_meets_few_well_spaced_full_screen_ads_none_before_level_one_or_while_driving()
    {
        _g.Engine.LoadFirstScene(0);
        var completions = 0;
        var paused = false;
        MenuToLevelOne();
        while (Now < PlaySeconds)
        {
            if (Game is { } gm)
            {
                SayLaterToRateUs();
                // Once a level, a pause while the truck rolls and the settings pressed at once.
                if (!paused && SpeedOf(gm) > 20 && Screen.FullScreen is null)
                {
                    paused = true;
                    Press(gm.gamePlayCanvas, "PAUSE");
                    if (Until(() => Up(gm.pauseScreen), 10)) Press(gm.pauseScreen, "RESUME");
                }
                // A run that stalls (a jam the autopilot cannot pass) is given up as a player would: pause, home.
                if (Now - _levelStartedAt > 300 && Screen.FullScreen is null && gm.pauseScreen is { ActiveInHierarchy: false })
                {
                    _levelStartedAt = Now;
                    Press(gm.gamePlayCanvas, "PAUSE");
                    Press(gm.pauseScreen, "HOME");
                    paused = false;
                    MenuToLevelOne();
                    continue;
                }
                if (Up(gm.levelCompleteScreen) || Up(gm.gameOverScreen))
                {
                    completions++;
                    paused = false;
                    var screen = Up(gm.levelCompleteScreen) ? gm.levelCompleteScreen : gm.gameOverScreen;
                    // Home and back to level 1 through the menus, the road with the most ad requests on it.
                    Press(screen, "HOME");
                    MenuToLevelOne();
                    continue;
                }
            }
            else if (Menu is not null && Screen.FullScreen is null)
            {
                MenuToLevelOne();
                continue;
            }
            Frame();
        }
        var firstLevel = _firstLevelAt ?? double.PositiveInfinity;
        Assert.All(_forced, a => Assert.True(a.At > firstLevel, $"a {a.Kind} ad came at {a.At:0} s in {a.Scene}, before level 1 began at {firstLevel:0} s"));
        Assert.True(_levelsStarted >= 4, $"only {_levelsStarted} levels were started in half an hour");
        // The mechanisms still run: some ads came.
        Assert.NotEmpty(_forced);
        Assert.All(_forced, a => Assert.True(a.TruckSpeed <= AdsWrapper.MovingSpeedKmh, $"a {a.Kind} ad came at {a.At:0} s with the truck at {a.TruckSpeed:0.0} km/h"));
        for (var i = 1; i < _forced.Count; i++)
            Assert.True(_forced[i].At - _forced[i - 1].At >= Spacing - 0.1, $"ads at {_forced[i - 1].At:0} s and {_forced[i].At:0} s");
        Assert.InRange(_forced.Count, 1, (int)(PlaySeconds / Spacing));
        Assert.True(_forced.Count + _rewarded.Count == _pressesIgnored, "a press on an ad's arrival was taken by the ad");
    }
}
