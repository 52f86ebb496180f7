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
/// The game's own road with the shipped remote values and service profile (every ad fills): every full-screen
/// ad that comes up is watched and closed through its own close control, as a player would.
/// </summary>
public sealed class AdsRoadTests : IDisposable
{
    private readonly GameTestHost _g = new(autopilot: true, frameSeconds: 0.05f);
    private readonly List<(FullScreenKind Kind, string Network, double At)> _closed = [];

    public AdsRoadTests() => ServiceSetup.Apply(LaunchOptions.Parse([], out _)!, null);

    public void Dispose() => _g.Dispose();

    private string Active => _g.Engine.Scenes.ActiveScene.Name;

    private AdScreen Screen => _g.Engine.GetSystem<AdScreen>();

    // One frame of play; a full-screen ad is closed once its close control offers itself (rewarded ads once the
    // reward is earned, interstitials once watched).
    private void Frame()
    {
        if (Screen.FullScreen is { } view && !view.IsClosed && (view.WatchedToEnd || view.Kind == FullScreenKind.AppOpen) && view.CanClose)
        {
            _closed.Add((view.Kind, view.Network, _g.Engine.Time.UnscaledTimeSinceStart));
            UiTestDriver.Click(_g.Host, view.CloseButton);
            Assert.True(view.IsClosed, "the close control closed the ad");
            return;
        }
        _g.Host.StepFrame();
    }

    private void Until(Func<bool> done, double seconds, string what)
    {
        var end = _g.Engine.Time.UnscaledTimeSinceStart + seconds;
        while (!done())
        {
            Assert.True(_g.Engine.Time.UnscaledTimeSinceStart < end, $"{what} did not happen within {seconds} s.");
            Frame();
        }
    }

    private void Press(SceneObject? root, string label)
    {
        Until(() => Screen.FullScreen is null && root is { ActiveInHierarchy: true }, 30, $"'{label}' on screen");
        var button = GameTestHost.ButtonLabelled(root!, label);
        UiTestDriver.Click(_g.Host, button);
    }

    private MenuManager Menu => MenuManager.instance!;

    [Fact]
    public void Menu_level_double_reward_and_next_with_every_ad_closed_by_its_own_control()
    {
        // A claim made just now keeps the daily reward shut; the road is about the ads.
        _g.ClaimDailyRewardNow();
        _g.Engine.LoadFirstScene(0);
        Until(() => Active == SceneNames.Menu && MenuManager.instance is not null, 60, "the menu");
        MenuManager.isAvatarShowing = false;
        Until(() => Menu.avatarScreen is { ActiveSelf: true } || Menu.mainScreen is { ActiveSelf: true }, 10, "a first screen");
        if (Menu.avatarScreen is { ActiveSelf: true })
        {
            Press(Menu.avatarScreen, "SAVE");
            Press(Menu.flagScreen, "SAVE");
            Press(Menu.profileScreen, "SAVE");
        }

        Press(Menu.mainScreen, "PLAY");
        Press(Menu.garageScreen, "PLAY");
        Until(() => Screen.FullScreen is null && Menu.modeScreen is { ActiveInHierarchy: true }, 30, "the mode screen");
        UiTestDriver.Click(_g.Host, Menu.modeScreen!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "LEVEL MODE Button"));
        Until(() => Screen.FullScreen is null && Menu.levelScreen is { ActiveInHierarchy: true }, 30, "the level grid");
        // A new player meets no interstitial in the menu, and nothing there arms the in-game commercial.
        Assert.DoesNotContain(_closed, c => c.Kind is FullScreenKind.Interstitial or FullScreenKind.AppOpen);
        Assert.False(AdsWrapper.GetInstance()!.RuntimeCommercialArmed);
        UiTestDriver.Click(_g.Host, Menu.levelScreen!.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == "Level 1"));

        Until(() => GameManager.instance?.levelCompleteScreen is { ActiveInHierarchy: true } && Screen.FullScreen is null, 600, "the complete screen");
        var gm = _g.Game;
        var paid = _g.Prefs.GetInt("TotalCash");
        Assert.True(gm.totalReward > 0);

        Press(gm.levelCompleteScreen, "DOUBLE REWARD");
        Until(() => _closed.Any(c => c.Kind == FullScreenKind.Rewarded), 60, "the rewarded ad");
        Until(() => Screen.FullScreen is null, 5, "the rewarded ad gone");
        _g.Host.StepFrames(3);
        Assert.Equal(paid + gm.totalReward / 2, _g.Prefs.GetInt("TotalCash"));

        Press(gm.levelCompleteScreen, "NEXT");
        Until(() => GameManager.instance is { currentLevel: 1, engineButton.ActiveSelf: true }, 120, "level two's start");

        // The shipped switches send rewarded ads to MAX; the spacing counts from the first level, so the first
        // five minutes of play (this whole road) meet no interstitial.
        Assert.Single(_closed, c => c.Kind == FullScreenKind.Rewarded);
        Assert.All(_closed.Where(c => c.Kind == FullScreenKind.Rewarded), c => Assert.Equal("AppLovin MAX", c.Network));
        Assert.DoesNotContain(_closed, c => c.Kind == FullScreenKind.Interstitial);
    }
}
