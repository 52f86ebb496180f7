/*
 * Walks one session from the main menu through loading, HUD, pause and level complete, and at each
 * stop compares the rectangles of buttons and named panels with those the UI system reports as
 * covered by ads. Until moves the game on and closes full-screen ads through Frame, so only
 * banners and the medium rectangle are up when AssertClear measures. The order matters: each stage
 * starts from the screen the last one left, and the expected number of covered rectangles tells
 * when its ads have arrived.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Game.Tests.Gameplay;
using Curbside.Sdk.Simulation.Ads;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Ads;

/// <summary>
/// The shipped game with the shipped ad switches: whatever banner or medium rectangle is up, the buttons and
/// panels the player needs lie outside what the drawn ads cover, in the window sizes a desktop player uses.
/// </summary>
public sealed class BannerClearanceTests : IDisposable
{
    private readonly GameTestHost _g = new(frameSeconds: 0.05f);

    public BannerClearanceTests() => ServiceSetup.Apply(LaunchOptions.Parse([], out _)!, null);

    public void Dispose() => _g.Dispose();

    private AdScreen Screen => _g.Engine.GetSystem<AdScreen>();

    private IReadOnlyList<UiRect> Covered => _g.Engine.GetSystem<UiSystem>().CoveredRects;

    // One frame, closing a full-screen ad once its own control may close it.
    private void Frame()
    {
        // A click steps frames of its own, so either branch moves time on and the loop in Until
        // cannot stand still.
        if (Screen.FullScreen is { IsClosed: false, CanClose: true } view) UiTestDriver.Click(_g.Host, view.CloseButton);
        else _g.Host.StepFrame();
    }

    /// <summary>
    /// Steps frames until the condition holds and fails with the given description once that many
    /// seconds of unscaled engine time have gone by; a paused level therefore still runs into the
    /// limit.
    /// </summary>
    private void Until(Func<bool> done, double seconds, string what)
    {
        var end = _g.Engine.Time.UnscaledTimeSinceStart + seconds;
        while (!done())
        {
            Assert.True(_g.Engine.Time.UnscaledTimeSinceStart < end, $"{what} did not happen within {seconds} s.");
            Frame();
        }
        // The condition may come true in the middle of a transition, so one more frame runs before
        // the caller measures anything.
        _g.Host.StepFrame();
    }

    private static bool Overlaps(UiRect a, UiRect b)
    {
        // Both sides of the shared area must exceed half a pixel, so edges that touch or round
        // into each other do not count: a 200 by 0.4 strip passes, a 200 by 2 strip fails.
        var o = UiRect.Intersect(a, b);
        return o.Width > 0.5f && o.Height > 0.5f;
    }

    // Every visible button under the root and the named panels: on screen and under no ad.
    private void AssertClear(SceneObject root, string where, params string[] panels)
    {
        var window = new UiRect(0, 0, _g.Host.Input.ScreenSize.X, _g.Host.Input.ScreenSize.Y);
        // Panels are looked up by object name and a missing one throws, so a renamed panel fails
        // the test and does not drop out of the check.
        var rects = root.GetComponentsInChildren<Button>().Select(b => (b.SceneObject.Name, b.RectTransform.ScreenRect))
            .Concat(panels.Select(p => (p, Find(root, p).ScreenRect))).ToList();
        // Without this, a screen with no buttons and no named panels would pass with nothing
        // measured.
        Assert.NotEmpty(rects);
        foreach (var (name, rect) in rects)
        {
            foreach (var ad in Covered) Assert.False(Overlaps(rect, ad), $"{where}: '{name}' {rect} lies under an ad at {ad}.");
            Assert.True(rect.X >= -0.5f && rect.Y >= -0.5f && rect.XMax <= window.XMax + 0.5f && rect.YMax <= window.YMax + 0.5f,
                $"{where}: '{name}' {rect} leaves the window.");
        }
    }

    private static RectTransform Find(SceneObject root, string name) =>
        root.GetComponentsInChildren<RectTransform>().First(r => r.SceneObject.Name == name);

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Menu_hud_pause_and_complete_screens_keep_clear_of_the_banners(int width, int height)
    {
        // The size is set before the first scene loads, so every screen and banner is laid out for
        // it from the start.
        _g.Host.Input.ScreenSize = new Vector2(width, height);
        _g.ClaimDailyRewardNow();
        _g.Engine.LoadFirstScene(0);
        Until(() => MenuManager.instance is { mainScreen.ActiveInHierarchy: true } || MenuManager.instance is { avatarScreen.ActiveInHierarchy: true }, 60, "the menu");
        var menu = MenuManager.instance!;
        // Whichever screen the menu opened on, the main one is forced up so that the same buttons
        // are measured each time.
        menu.avatarScreen!.SetActive(false);
        menu.mainScreen!.SetActive(true);
        Until(() => Screen.FullScreen is null && Covered.Count > 0, 30, "the top banner");
        // The top adaptive banner spans the window's width and keeps a banner's height.
        var top = Assert.Single(Covered);
        Assert.Equal(width, top.Width, 1f);
        // The limits scale with window height from a 720 base: at 1080 they are 50 * 1.5 - 1 = 74
        // and 90 * 1.5 = 135 pixels.
        Assert.InRange(top.Height, 50f * height / 720f - 1f, 90f * height / 720f);
        AssertClear(menu.mainScreen, "main menu");

        _g.Prefs.SetInt("Mode", 0);
        MenuManager.BeginLevel(0);
        // Two covered rectangles mean the medium rectangle has joined the top banner; measuring at
        // one would miss it.
        Until(() => SceneObject.Find("Loading Canvas") is not null && Screen.FullScreen is null && Covered.Count == 2, 30, "the loading screen with the medium rectangle");
        AssertClear(SceneObject.Find("Loading Canvas")!, "loading", "Bar Band", "Loading Bar");
        Until(() => GameManager.instance?.engineButton is { ActiveSelf: true } && Screen.FullScreen is null && Covered.Count > 0, 60, "the engine button");
        var gm = _g.Game;
        gm.gamePlayCanvas!.SetActive(true);
        _g.Host.StepFrame();
        AssertClear(gm.gamePlayCanvas, "HUD", "LevelBox", "Speed", "Objective", "MiniMap");

        UiTestDriver.Click(_g.Host, GameTestHost.ButtonLabelled(gm.gamePlayCanvas, "PAUSE"));
        Until(() => gm.pauseScreen is { ActiveInHierarchy: true } && Screen.FullScreen is null && Covered.Count == 2, 30, "the pause screen with the medium rectangle");
        // The medium rectangle keeps its corner and its size.
        var box = Covered.Single(r => r.Height > 120);
        // The same scale applies here: in a 1080 high window the box must be 450 by 375, within a
        // pixel.
        Assert.Equal(300f * height / 720f, box.Width, 1f);
        Assert.Equal(250f * height / 720f, box.Height, 1f);
        Assert.Equal(0f, box.X, 1f);
        Assert.Equal(height, box.YMax, 1f);
        AssertClear(gm.pauseScreen!, "pause", "Box");
        AssertCentred(gm.pauseScreen!, "pause");

        UiTestDriver.Click(_g.Host, GameTestHost.ButtonLabelled(gm.pauseScreen!, "RESUME"));
        // Waiting for the count to fall back to one shows that resuming took the medium rectangle
        // away, so the two awaited below include a fresh one.
        Until(() => gm.pauseScreen is { ActiveInHierarchy: false } && Covered.Count == 1, 30, "the level again");
        // Completes the level directly, as no autopilot is asked for here to drive it.
        gm.Complete();
        Until(() => gm.levelCompleteScreen is { ActiveInHierarchy: true } && Screen.FullScreen is null && Covered.Count == 2, 60, "the complete screen with the medium rectangle");
        AssertClear(gm.levelCompleteScreen!, "complete", "Box");
        AssertCentred(gm.levelCompleteScreen!, "complete");
    }

    // A modal box fits beside the medium rectangle in a 16:9 window instead of being pushed off centre.
    private void AssertCentred(SceneObject root, string where)
    {
        var width = _g.Host.Input.ScreenSize.X;
        // Narrower windows are let off: 1280 by 800 (1.6) and 1024 by 768 (1.33) return here,
        // while 1024 by 600 (about 1.71) is still checked.
        if (width / _g.Host.Input.ScreenSize.Y < 1.7f) return;
        var box = Find(root, "Box").ScreenRect;
        Assert.True(MathF.Abs(box.X + box.Width / 2f - width / 2f) < 1f, $"{where}: the box {box} is pushed off centre.");
    }
}
