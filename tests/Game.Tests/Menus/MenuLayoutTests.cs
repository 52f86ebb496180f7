/*
 * Lays out the real menu and a level at several window sizes and compares the screen rectangles of
 * their controls, texts and banners. A layout test sets the window size, loads the scene, opens
 * one screen at a time, steps a frame so that the layout settles, and hands the visible controls
 * to CheckControls and CheckTexts. Those add a line per fault to a shared list, which is asserted
 * empty at the end, so one run reports all faults found at that size. Other tests check the
 * dimming behind modals and the words on locks.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Gameplay;
using Curbside.Sdk.GoogleMobileAds;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Game.Tests.Menus;

/// <summary>
/// Every screen of the real menu, laid out at the window sizes players use: no control hangs off the window and
/// no two controls of one screen cover each other (a covered control is one a click cannot reach).
/// </summary>
public sealed class MenuLayoutTests : IDisposable
{
    private readonly GameTestHost _g = new();

    public MenuLayoutTests() => _g.InstallAds();

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// The names appear in fault messages. A new menu screen has to be added here, or neither the
    /// layout test nor the dimming test will visit it.
    /// </summary>
    private static IEnumerable<(string Name, SceneObject? Screen)> Screens(MenuManager m) =>
    [
        ("main", m.mainScreen), ("mode", m.modeScreen), ("level grid", m.levelScreen), ("checkpoint grid", m.checkPointLevels),
        ("settings", m.settingScreen), ("exit", m.exitScreen), ("avatar", m.avatarScreen), ("flag", m.flagScreen),
        ("profile", m.profileScreen), ("checkpoint locked", m.checkPointModeLockedPanel), ("garage", m.garageScreen),
        ("daily reward", m.dailyRewardScreen), ("reward confirmation", m.rewardSuccess), ("not enough coins", m.insufficientScreen),
    ];

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void No_menu_control_leaves_the_window_or_covers_another(int width, int height)
    {
        // Set before the scene loads, so that its first layout already uses this window.
        _g.Host.Input.ScreenSize = new Vector2(width, height);
        _g.Engine.LoadFirstScene(_g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        _g.Host.StepFrame();
        var menu = MenuManager.instance!;
        var screens = Screens(menu).ToList();
        // Checked up front, because the loops below switch all of these screens on and off without
        // a null test.
        Assert.All(screens, s => Assert.NotNull(s.Screen));

        // The main screen and the garage show the top banners: a full-width anchored adaptive one covers most.
        var adaptive = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        var banner = AdScreen.Current.AddBanner("Layout", new Vector2(adaptive.Width, adaptive.Height), BannerAnchor.Top, 1);
        banner.SetVisible(true);
        _g.Host.StepFrame();
        var bannerRect = banner.GetComponent<RectTransform>()!.ScreenRect;
        // A banner that was never laid out would overlap nothing and let the checks below pass. At
        // a height of 720 it has to be taller than 36 pixels.
        Assert.True(bannerRect.Height > 0.05f * height, $"banner {bannerRect}");
        // Settings, the exit prompt and the reward confirmation show the medium banner bottom-left; their cards step aside from it.
        var medium = AdScreen.Current.AddBanner("Layout", new Vector2(300, 250), BannerAnchor.BottomLeft, 2);
        medium.SetVisible(true);
        _g.Host.StepFrame();
        // Both banners belong to no menu screen, so their rectangles can be read once and compared
        // with each screen in turn.
        var mediumRect = medium.GetComponent<RectTransform>()!.ScreenRect;

        var faults = new List<string>();
        foreach (var (name, screen) in screens)
        {
            // One screen is open at a time, and the frame after opening it places its controls
            // before their rectangles are read.
            foreach (var (_, other) in screens) other!.SetActive(false);
            screen!.SetActive(true);
            _g.Host.StepFrame();
            var buttons = screen.GetComponentsInChildren<Selectable>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
            // An empty list would pass each check below without testing anything.
            Assert.NotEmpty(buttons);
            CheckControls(name, buttons, width, height, faults);
            CheckTexts(name, screen, buttons, faults);
            foreach (var b in buttons)
            {
                var r = b.RectTransform!.ScreenRect;
                // Banner overlap is a fault just on the screens that show that banner. An overlap
                // of up to one pixel in either direction is let through, so edges that touch do
                // not count.
                if (screen == menu.mainScreen || screen == menu.garageScreen)
                    if (UiRect.Intersect(r, bannerRect) is { Width: > 1f, Height: > 1f })
                        faults.Add($"{name}: '{Label(b)}' at {r} is under the top banner {bannerRect}");
                if (screen == menu.settingScreen || screen == menu.exitScreen || screen == menu.rewardSuccess)
                    if (UiRect.Intersect(r, mediumRect) is { Width: > 1f, Height: > 1f })
                        faults.Add($"{name}: '{Label(b)}' at {r} is under the medium banner {mediumRect}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // Each control inside the window, and no two of them (other than one inside the other) over each other.
    private static void CheckControls(string name, List<Selectable> buttons, int width, int height, List<string> faults)
    {
        // Half a pixel of rounding is allowed at each edge: in a 1280 wide window a right edge at
        // 1280.4 passes and one at 1280.6 is reported.
        foreach (var b in buttons)
        {
            var r = b.RectTransform!.ScreenRect;
            if (r.X < -0.5f || r.Y < -0.5f || r.XMax > width + 0.5f || r.YMax > height + 0.5f)
                faults.Add($"{name}: '{Label(b)}' at {r} leaves the {width}x{height} window");
        }
        // Starting j after i visits each pair once and never compares a control with itself.
        for (var i = 0; i < buttons.Count; i++)
            for (var j = i + 1; j < buttons.Count; j++)
            {
                // A control nested in another overlaps it by design.
                if (Related(buttons[i], buttons[j])) continue;
                var overlap = UiRect.Intersect(buttons[i].RectTransform!.ScreenRect, buttons[j].RectTransform!.ScreenRect);
                // Both sides have to exceed a pixel, so a strip of 200x0.8 is taken as a shared
                // edge and one of 200x2 is a fault.
                if (overlap.Width > 1f && overlap.Height > 1f)
                    faults.Add($"{name}: '{Label(buttons[i])}' and '{Label(buttons[j])}' overlap by {overlap.Width:0}x{overlap.Height:0} px");
            }
    }

    // The words a screen shows: none of them under a control that is not its own, nor over another line of text.
    private static void CheckTexts(string name, SceneObject screen, List<Selectable> buttons, List<string> faults)
    {
        // Hidden, blank and almost transparent texts are left out, since they cannot clash with
        // anything a player sees. The ink is measured once per text because it is compared many
        // times.
        var texts = screen.GetComponentsInChildren<Text>()
            .Where(t => t.SceneObject.ActiveInHierarchy && t.Value.Trim().Length > 0 && t.DrawnColor.A > 0.05f)
            .Select(t => (Text: t, Ink: Ink(t))).ToList();
        foreach (var (text, ink) in texts)
            foreach (var b in buttons)
            {
                // A label lies on its own button, so that pair is no fault.
                if (Related(text, b)) continue;
                if (UiRect.Intersect(ink, b.RectTransform!.ScreenRect) is { Width: > 1f, Height: > 1f } o)
                    faults.Add($"{name}: the text '{Short(text)}' lies under '{Label(b)}' by {o.Width:0}x{o.Height:0} px");
            }
        for (var i = 0; i < texts.Count; i++)
            for (var j = i + 1; j < texts.Count; j++)
            {
                if (Related(texts[i].Text, texts[j].Text)) continue;
                // The drawn words are compared and not their boxes, as wide text boxes may overlap
                // while their letters stay apart.
                if (UiRect.Intersect(texts[i].Ink, texts[j].Ink) is { Width: > 1f, Height: > 1f } o)
                    faults.Add($"{name}: the texts '{Short(texts[i].Text)}' and '{Short(texts[j].Text)}' overlap by {o.Width:0}x{o.Height:0} px");
            }
    }

    /// <summary>
    /// Shortens long texts for the fault messages; the checks use the full value.
    /// </summary>
    private static string Short(Text t) => t.Value.Length > 30 ? t.Value[..30] + "..." : t.Value;

    // Where a text's letters are drawn in the window: its lines as the renderer breaks and places them in its box.
    private static UiRect Ink(Text t)
    {
        var box = t.RectTransform.ScreenRect;
        // Font sizes are in canvas units, so they are scaled to window pixels to match the box.
        var size = t.FontSize * t.RectTransform.PixelsPerUnit.Y;
        ITextMeasurer measure = TextMetrics.Current;
        var lines = new List<string>();
        // Wrapping has to use the box width and the pixel size, or the line count, and with it the
        // height, would differ from what is drawn.
        if (t.Wrap) TextLayout.Wrap(t.Value, size, box.Width, measure, lines);
        else lines.AddRange(t.Value.Split('\n'));
        var width = 0f;
        var height = 0f;
        foreach (var line in lines)
        {
            // Display texts are measured by their own method, since the two kinds of lettering can
            // differ in width. The block is as wide as its longest line and as tall as all its
            // lines together.
            var m = t.Display ? measure.MeasureDisplay(line, size) : measure.Measure(line, size);
            width = MathF.Max(width, m.X);
            height += m.Y;
        }
        // A best-fit text shrinks into its box.
        if (t.BestFit) (width, height) = (MathF.Min(width, box.Width), MathF.Min(height, box.Height));
        // The line height's leading above and below the block is empty.
        var leading = 0.1f * MathF.Min(size, height);
        // The alignment places the block in its box, then the leading is trimmed at top and
        // bottom. With size 40 and a block 80 high, leading is 4 and 72 remain. When a best-fit
        // text has shrunk to 20, the smaller height is used: leading is 2 and 16 remain.
        return new UiRect(TextLayout.LineX(t.Alignment, box.X, box.Width, width), TextLayout.BlockY(t.Alignment, box.Y, box.Height, height) + leading, width, height - 2f * leading);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1080)]
    public void No_control_of_the_level_leaves_the_window_or_covers_another(int width, int height)
    {
        _g.Host.Input.ScreenSize = new Vector2(width, height);
        var gm = _g.StartLevel(0, 0);
        // Plays the level's opening until the engine button is up, the moment when the objective
        // panel and the button share the window.
        _g.RunToEngineButton();
        // The level shows the top banner: the screens move down under it.
        var adaptive = AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth);
        AdScreen.Current.AddBanner("Layout", new Vector2(adaptive.Width, adaptive.Height), BannerAnchor.Top, 1).SetVisible(true);
        // The level's screens get a frame to make room for the banner before anything is measured.
        _g.Host.StepFrame();
        var faults = new List<string>();
        // The objective and its START ENGINE button come up together; the panel must not lie over the button.
        var engine = gm.engineButton!.GetComponent<Selectable>()!.RectTransform!.ScreenRect;
        // The whole panel is compared here, not just its controls, because its background alone
        // could hide the button.
        if (UiRect.Intersect(engine, gm.objectiveScreen!.GetComponent<RectTransform>()!.ScreenRect) is { Width: > 1f, Height: > 1f })
            faults.Add($"objective: the panel lies over START ENGINE at {engine}");
        // The driving state is set up by hand: the opening prompts go away and both canvases come
        // on, without having to start the engine.
        gm.objectiveScreen!.SetActive(false);
        gm.engineButton!.SetActive(false);
        gm.gamePlayCanvas!.SetActive(true);
        gm.controlsCanvas!.SetActive(true);
        _g.Host.StepFrame();
        // The driving screen: the HUD's buttons and the on-screen controls share the window.
        var driving = gm.gamePlayCanvas.GetComponentsInChildren<Selectable>().Concat(gm.controlsCanvas.GetComponentsInChildren<Selectable>())
            .Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(driving);
        CheckControls("driving", driving, width, height, faults);
        // The texts come from the HUD, but they are compared with the buttons of both canvases,
        // since an on-screen control could cover a HUD text as well.
        CheckTexts("driving", gm.gamePlayCanvas, driving, faults);
        // Each modal is checked against its own controls and closed again before the next one
        // opens.
        foreach (var (name, modal) in new[] { ("pause", gm.pauseScreen!), ("complete", gm.levelCompleteScreen!) })
        {
            modal.SetActive(true);
            _g.Host.StepFrame();
            var buttons = modal.GetComponentsInChildren<Selectable>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
            CheckControls(name, buttons, width, height, faults);
            CheckTexts(name, modal, buttons, faults);
            modal.SetActive(false);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // A layer over the whole window, dark and mostly opaque, drawn before the modal's own card.
    private static bool DimsTheWindow(SceneObject modal, Vector2 window)
    {
        // One image that meets all conditions is enough. It has to reach each window edge within
        // half a pixel, have an alpha of at least 0.5 and be dark: red, green and blue at 0.15
        // each add up to 0.45 and pass, while 0.25 each add up to 0.75 and fail.
        foreach (var image in modal.GetComponentsInChildren<Image>())
        {
            if (!image.SceneObject.ActiveInHierarchy) continue;
            var r = image.RectTransform.ScreenRect;
            var c = image.DrawnColor;
            if (r.X <= 0.5f && r.Y <= 0.5f && r.XMax >= window.X - 0.5f && r.YMax >= window.Y - 0.5f && c.A >= 0.5f && c.R + c.G + c.B < 0.6f)
                return true;
        }
        return false;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    public void Every_modal_dims_what_is_behind_it(int width, int height)
    {
        var window = new Vector2(width, height);
        _g.Host.Input.ScreenSize = window;
        _g.Engine.LoadFirstScene(_g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        _g.Host.StepFrame();
        var menu = MenuManager.instance!;
        // Collects the names of the failing screens, so that one run shows them all.
        var undimmed = new List<string>();
        foreach (var (name, screen) in Screens(menu))
        {
            // The main screen and the garage are the yard itself, not dialogs over it.
            if (screen == menu.mainScreen || screen == menu.garageScreen) continue;
            // The others are closed first, so the screen under test is looked at with no other
            // menu dialog open.
            foreach (var (_, other) in Screens(menu)) other!.SetActive(false);
            screen!.SetActive(true);
            _g.Host.StepFrame();
            if (!DimsTheWindow(screen, window)) undimmed.Add(name);
        }
        Assert.True(undimmed.Count == 0, "no dimming layer behind: " + string.Join(", ", undimmed));

        // The level starts in the same host, so its modals are judged at the same window size as
        // the menu's.
        var gm = _g.StartLevel(0, 0);
        _g.RunToEngineButton();
        foreach (var (name, modal) in new[] { ("pause", gm.pauseScreen), ("complete", gm.levelCompleteScreen), ("game over", gm.gameOverScreen) })
        {
            modal!.SetActive(true);
            _g.Host.StepFrame();
            Assert.True(DimsTheWindow(modal, window), $"the {name} screen does not dim the level behind it");
            modal.SetActive(false);
        }
    }

    [Fact]
    public void Locks_say_how_they_open_before_they_are_pressed()
    {
        // Marks the first two levels of mode 0 as finished and the third as open but unfinished,
        // which makes the "2 of 3 done" expected below. This has to be stored before the menu
        // loads and sets its locks.
        _g.Prefs.SetInt(Curbside.Game.Gameplay.LevelProgress.CompletedKey(0, 0), 1);
        _g.Prefs.SetInt(Curbside.Game.Gameplay.LevelProgress.UnlockedKey(0, 1), 1);
        _g.Prefs.SetInt(Curbside.Game.Gameplay.LevelProgress.CompletedKey(0, 1), 1);
        _g.Prefs.SetInt(Curbside.Game.Gameplay.LevelProgress.UnlockedKey(0, 2), 1);
        _g.Engine.LoadFirstScene(_g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        _g.Host.StepFrame();
        var menu = MenuManager.instance!;
        // Joins all texts under an object, shown or not, so that a check does not depend on which
        // label holds the words.
        static string Texts(SceneObject o) => string.Join(" | ", o.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Value));

        // The checkpoint mode, still locked: the reason and the way to open it are on its card.
        Assert.True(menu.checkModeLockedIcon!.ActiveSelf);
        Assert.Contains("2 of 3 done", Texts(menu.checkModeLockedIcon), StringComparison.Ordinal);

        // Every locked level names the level that opens it; the advert is offered only as the other way.
        menu.SelectMode(0);
        // The frame lets the level grid come up after the mode is picked, before its locks are
        // read.
        _g.Host.StepFrame();
        // Index 3 is the fourth level and the first locked one. Level numbers start at 1, so the
        // level before index i has the number i: the fourth level has to say "FINISH 3".
        for (var i = 3; i < menu.allLevels.Count; i++)
        {
            // Child 1 of a level button is its lock mark.
            var lockMark = menu.allLevels[i].Transform.GetChild(1).SceneObject;
            Assert.True(lockMark.ActiveSelf, $"level {i + 1} shows no lock");
            Assert.Contains($"FINISH {i}", Texts(lockMark), StringComparison.Ordinal);
            // The search is case-sensitive, so lowercase "ad" is what marks a text as an ad offer;
            // such a text has to start with "or ".
            Assert.All(lockMark.GetComponentsInChildren<Text>().Where(t => t.Value.Contains("ad", StringComparison.Ordinal)),
                t => Assert.StartsWith("or ", t.Value, StringComparison.Ordinal));
        }
        Assert.Contains("you never need one to play on", Texts(menu.levelScreen!), StringComparison.Ordinal);
    }

    /// <summary>
    /// Tested both ways, because callers pass pairs in no fixed order of parent and child.
    /// </summary>
    private static bool Related(Component a, Component b) => IsUnder(a.Transform, b.Transform) || IsUnder(b.Transform, a.Transform);

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        // The walk starts at the parent, so a transform does not count as under itself, and it
        // ends with false once the root is passed.
        for (var p = t.Parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Fault messages use the words on the control; one without text, or with an empty text, goes
    /// by its object name.
    /// </summary>
    private static string Label(Selectable s) => s.GetComponentInChildren<Text>()?.Value is { Length: > 0 } text ? text : s.SceneObject.Name;
}
