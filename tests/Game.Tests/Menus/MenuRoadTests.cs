/*
 * Drives the real menu and level scenes through a GameTestHost by clicks, keys and gamepad
 * buttons, then checks which screens show and what the preferences hold. A test first stores any
 * preferences it needs, then calls Launch, then moves from screen to screen with Press, PressNamed
 * and the flow helpers, each of which expects a certain screen to be open. Stored values are read
 * through File, which writes the preferences to JSON and parses them back, so a check covers what
 * would survive a restart. Levels count from zero in keys and helper arguments, but from one in
 * button names.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.TestFixtures;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Tests.Gameplay;

using Curbside.Game.Tests.Ads;

namespace Curbside.Game.Tests.Menus;

/// <summary>
/// The player's road through the real scene list: splash, menu, garage, mode, grid, level, and back home, pressed
/// through the UI's own click path, checked against what the preference file holds.
/// </summary>
public sealed class MenuRoadTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case begins with its
    /// own host and preferences.
    /// </summary>
    private readonly GameTestHost _g = new();
    /// <summary>
    /// Set by Launch, so it must not be used before that call.
    /// </summary>
    private RecordingAdNetworks _ads = null!;

    private readonly RecordingAnalyticsSink _analytics = new();

    public MenuRoadTests()
    {
        // The start scene starts analytics; its events are kept here.
        Curbside.Sdk.Simulation.AnalyticsLog.Sink = _analytics;
    }

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Looked up on each use, because the menu is rebuilt after a level. A MenuManager or screen
    /// kept from before the level would belong to the old menu.
    /// </summary>
    private MenuManager Menu => MenuManager.instance ?? throw new InvalidOperationException("No menu is running.");

    private string Active => _g.Engine.Scenes.ActiveScene.Name;

    /// <summary>The preferences as they would be written to the file and read back.</summary>
    private Dictionary<string, PreferenceValue> File => PreferenceJson.Read(PreferenceJson.Write(_g.Prefs.Values));

    /// <summary>
    /// A missing key reads as 0, the same as a stored zero. Where the difference matters, the tests
    /// ask File.ContainsKey instead.
    /// </summary>
    private int FileInt(string key) => File.TryGetValue(key, out var v) ? v.Int : 0;

    /// <summary>Starts the game at build index 0 and steps until the menu runs.</summary>
    private MenuManager Launch()
    {
        _g.Engine.LoadFirstScene(0);
        // The limit is in frames, so twenty seconds are divided by the frame length; at 60 frames
        // a second that is about 1200 frames. The scene name and the instance are both awaited
        // because either alone does not show that the menu can be used.
        Assert.True(_g.Host.RunUntil(() => Active == SceneNames.Menu && MenuManager.instance is not null, (int)(20 / _g.Host.FrameSeconds)));
        // Once the start scene has built its remote values, so the switches land on that holder.
        _ads = _g.InstallAds();
        _g.Host.StepFrame();
        CloseDailyRewardIfOpen();
        return Menu;
    }

    // The daily reward opens by itself when a claim is due; the road goes past it.
    private void CloseDailyRewardIfOpen()
    {
        // Does nothing when the panel is missing or closed, so it can be called after any arrival
        // at the menu.
        if (Menu.dailyRewardScreen is { ActiveSelf: true } daily) Press(daily, "X");
    }

    /// <summary>
    /// Finds the button by its visible label and fails when it is not active in the hierarchy, so a
    /// test cannot press something the player could not see.
    /// </summary>
    private void Press(SceneObject root, string label)
    {
        var button = GameTestHost.ButtonLabelled(root, label);
        Assert.True(button.SceneObject.ActiveInHierarchy, $"'{label}' is not on screen.");
        UiTestDriver.Click(_g.Host, button);
    }

    /// <summary>
    /// For buttons told apart by object name rather than label. It also finds inactive buttons and
    /// does not check that they are on screen, so callers open the right screen first. First throws
    /// when no button has the name.
    /// </summary>
    private void PressNamed(SceneObject root, string name)
    {
        var button = root.GetComponentsInChildren<Button>(includeInactive: true).First(b => b.SceneObject.Name == name);
        UiTestDriver.Click(_g.Host, button);
    }

    /// <summary>
    /// Expects the avatar screen to be open and ends on the main screen. When the flow was opened
    /// from the garage it ends there instead, and ThroughProfileFlowFromAvatar is used.
    /// </summary>
    private void ThroughProfileFlow(string name)
    {
        Assert.True(Menu.avatarScreen!.ActiveSelf);
        Press(Menu.avatarScreen, "SAVE");
        Assert.True(Menu.flagScreen!.ActiveSelf);
        Press(Menu.flagScreen, "SAVE");
        Assert.True(Menu.profileScreen!.ActiveSelf);
        var field = Menu.profileScreen.GetComponent<ProfileManager>()!.nameField!;
        // One backspace for each char of the old text, then the new name. With an empty name only
        // the backspaces are typed, which leaves the field empty.
        UiTestDriver.Click(_g.Host, field);
        // The field starts with the stored name; the player clears it first.
        UiTestDriver.Type(_g.Host, new string('\b', field.Text.Length) + name);
        Press(Menu.profileScreen, "SAVE");
        Assert.True(Menu.mainScreen!.ActiveSelf);
    }

    /// <summary>Main screen → garage → its play button → the mode → the grid of that mode.</summary>
    private SceneObject OpenGrid(int mode)
    {
        // Must start on the main screen. Mode 0 is the level mode and mode 1 the checkpoint mode,
        // which has to be open already or its locked panel appears in place of the grid.
        Press(Menu.mainScreen!, "PLAY");
        Assert.True(Menu.garageScreen!.ActiveSelf);
        Press(Menu.garageScreen, "PLAY");
        Assert.True(Menu.modeScreen!.ActiveSelf);
        PressNamed(Menu.modeScreen, mode == 0 ? "LEVEL MODE Button" : "CHECKPOINT MODE Button");
        var grid = mode == 0 ? Menu.levelScreen! : Menu.checkPointLevels!;
        Assert.True(grid.ActiveSelf);
        // The choice is stored as soon as the mode is pressed, before any level is picked.
        Assert.Equal(mode, FileInt("Mode"));
        return grid;
    }

    /// <summary>
    /// Reads a level button's three markers by child order: highlight, lock, done. Level 5, for
    /// example, is the button named "Level 6". Reordering those children in the scene would change
    /// what this returns.
    /// </summary>
    private static (bool Highlight, bool Locked, bool Done) State(SceneObject grid, int level)
    {
        var b = grid.GetComponentsInChildren<Button>(includeInactive: true).First(x => x.SceneObject.Name == $"Level {level + 1}").Transform;
        return (b.GetChild(0).SceneObject.ActiveSelf, b.GetChild(1).SceneObject.ActiveSelf, b.GetChild(2).SceneObject.ActiveSelf);
    }

    private GameManager PlayLevel(SceneObject grid, int level)
    {
        PressNamed(grid, $"Level {level + 1}");
        // The click switches to the loading scene at once, with no frame stepped here; the level
        // itself comes later and is awaited below.
        Assert.Equal(SceneNames.Loading, Active);
        Assert.True(_g.Host.RunUntil(() => GameManager.instance is not null, (int)(15 / _g.Host.FrameSeconds)));
        _g.Host.StepFrame();
        return _g.Game;
    }

    /// <summary>
    /// Expects a run whose Complete has already been called, since it waits only 60 frames for a
    /// screen that completion brings up. It leaves the new menu running with the daily reward
    /// closed.
    /// </summary>
    private void Home(GameManager gm)
    {
        // Every second completion of a run asks for a rating first.
        var rate = Curbside.Game.Ads.AdsWrapper.GetInstance()!.rateUs.panel;
        // Waits for whichever comes first. If the rating panel is in the way, the complete screen
        // is awaited again once LATER has been pressed.
        Assert.True(_g.Host.RunUntil(() => gm.levelCompleteScreen is { ActiveSelf: true } || rate is { ActiveSelf: true }, 60));
        if (rate is { ActiveSelf: true }) Press(rate, "LATER");
        Assert.True(_g.Host.RunUntil(() => gm.levelCompleteScreen is { ActiveSelf: true }, 60));
        Press(gm.levelCompleteScreen!, "HOME");
        Assert.True(_g.Host.RunUntil(() => Active == SceneNames.Menu && MenuManager.instance is not null, (int)(15 / _g.Host.FrameSeconds)));
        _g.Host.StepFrame();
        CloseDailyRewardIfOpen();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_fresh_install_plays_level_one_then_level_two_from_the_grid_and_from_next(int mode)
    {
        // Picks the keys and scene for the mode under test. otherKey belongs to the mode that is
        // not played and must stay absent, which shows that the two modes keep separate progress.
        var (levelKey, otherKey, completed, unlocked, scene) = mode == 0
            ? ("Level", "CheckPointLevel", "CompletedLevel", "UnlockedLevel", SceneNames.GamePlay)
            : ("CheckPointLevel", "Level", "CompletedCheckpointLevel", "UnlockedCheckpointLevel", SceneNames.GamePlayMode2);
        Launch();
        ThroughProfileFlow("Dana");
        Assert.Equal(1, FileInt("UnlockedLevel0"));
        Assert.Equal(1, FileInt("UnlockedCheckpointLevel0"));
        if (mode == 1)
        {
            // Locked at first: the mode button offers the unlock; the rewarded advert opens the mode.
            Press(Menu.mainScreen!, "PLAY");
            Press(Menu.garageScreen!, "PLAY");
            PressNamed(Menu.modeScreen!, "CHECKPOINT MODE Button");
            Assert.True(Menu.checkPointModeLockedPanel!.ActiveSelf);
            Assert.False(Menu.checkPointLevels!.ActiveSelf);
            // The recording networks grant the reward by default, so both keys are stored by the
            // time the press returns.
            Press(Menu.checkPointModeLockedPanel, "WATCH AD");
            Assert.Equal(1, FileInt("CheckPointMode"));
            Assert.Equal(1, FileInt("WatchMode"));
            Assert.False(Menu.checkModeLockedIcon!.ActiveSelf);
            // Goes back to the main screen, because OpenGrid begins with the PLAY button there.
            Press(Menu.modeScreen!, "BACK");
            Press(Menu.garageScreen!, "BACK");
        }

        var grid = OpenGrid(mode);
        // On a fresh install only the first level is highlighted and the next nine are locked.
        Assert.Equal((true, false, false), State(grid, 0));
        for (var i = 1; i < 10; i++) Assert.Equal((false, true, false), State(grid, i));

        var gm = PlayLevel(grid, 0);
        Assert.Equal(scene, Active);
        Assert.Equal(0, gm.currentLevel);
        Assert.False(File.ContainsKey(otherKey));
        gm.Complete();
        // The number is joined to the key as text: completed + 0 gives "CompletedLevel0" and
        // unlocked + 1 gives "UnlockedLevel1", which is level two.
        Assert.Equal(1, FileInt(completed + 0));
        Assert.Equal(1, FileInt(unlocked + 1));

        // The continue path: next goes straight on to level two.
        Assert.True(_g.Host.RunUntil(() => gm.levelCompleteScreen is { ActiveSelf: true }, 60));
        Press(gm.levelCompleteScreen!, "NEXT");
        // The old GameManager may still be the instance while the next level loads, so the wait is
        // for a different object and not just for a non-null one.
        Assert.True(_g.Host.RunUntil(() => GameManager.instance is { } next && !ReferenceEquals(next, gm), (int)(15 / _g.Host.FrameSeconds)));
        _g.Host.StepFrame();
        Assert.Equal(1, _g.Game.currentLevel);
        Assert.Equal(scene, Active);
        gm = _g.Game;
        gm.Complete();

        // Home lands on the main screen, not the profile flow, and the grid shows the progress.
        Home(gm);
        Assert.True(Menu.mainScreen!.ActiveSelf);
        Assert.False(Menu.avatarScreen!.ActiveSelf);
        Assert.Equal("Dana", Menu.nameTxt!.Value);
        grid = OpenGrid(mode);
        // With levels one and two completed, indexes 0 and 1 are done, index 2 is the new
        // highlight and index 3 is still locked.
        Assert.Equal((false, false, true), State(grid, 0));
        Assert.Equal((false, false, true), State(grid, 1));
        Assert.Equal((true, false, false), State(grid, 2));
        Assert.Equal((false, true, false), State(grid, 3));

        // A completed level can be played again from the grid.
        gm = PlayLevel(grid, 1);
        Assert.Equal(1, gm.currentLevel);
        Assert.Equal(1, FileInt(levelKey));
        Assert.Equal(mode, FileInt("Mode"));
        Assert.False(File.ContainsKey(otherKey));
        // Two levels are completed by now and the replay has only been started. The same total is
        // expected in both modes.
        Assert.Equal(1400, FileInt("TotalCash"));
    }

    /// <summary>
    /// The middle rows each leave one of the three levels undone, so a count of two is not enough.
    /// The last row has no level done and opens the mode by the watched advert alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 1, 1 }, 0, true)]
    [InlineData(new[] { 1, 0, 1 }, 0, false)]
    [InlineData(new[] { 1, 1, 0 }, 0, false)]
    [InlineData(new[] { 0, 0, 0 }, 1, true)]
    public void The_checkpoint_mode_opens_after_the_first_three_levels_or_a_watched_advert(int[] done, int watched, bool open)
    {
        // Stored before Launch, because the menu decides while starting whether the mode is open
        // and writes CheckPointMode then.
        for (var i = 0; i < 3; i++) _g.Prefs.SetInt("CompletedLevel" + i, done[i]);
        _g.Prefs.SetInt("WatchMode", watched);
        Launch();
        Assert.Equal(open ? 1 : 0, FileInt("CheckPointMode"));
        Assert.Equal(!open, Menu.checkModeLockedIcon!.ActiveSelf);
        ThroughProfileFlow("");
        Press(Menu.mainScreen!, "PLAY");
        Press(Menu.garageScreen!, "PLAY");
        PressNamed(Menu.modeScreen!, "CHECKPOINT MODE Button");
        Assert.Equal(open, Menu.checkPointLevels!.ActiveSelf);
        Assert.Equal(!open, Menu.checkPointModeLockedPanel!.ActiveSelf);
    }

    [Fact]
    public void The_profile_flow_opens_on_the_first_menu_of_a_run_only()
    {
        _g.Prefs.SetString("Name", "Kit");
        Launch();
        Assert.True(Menu.avatarScreen!.ActiveSelf);
        Assert.False(Menu.mainScreen!.ActiveSelf);
        Assert.Equal("Kit", Menu.nameTxt!.Value);
        ThroughProfileFlow("");
        // An empty name shows the default and keeps the stored one.
        Assert.Equal(MenuManager.DefaultName, Menu.nameTxt!.Value);
        Assert.Equal(MenuManager.DefaultName, Menu.nameTxtGarage!.Value);
        Assert.Equal("Kit", File["Name"].String);

        var grid = OpenGrid(0);
        // Home needs a completed run, so Also calls Complete on the GameManager before passing it
        // on.
        Home(PlayLevel(grid, 0).Also(gm => gm.Complete()));
        Assert.True(Menu.mainScreen!.ActiveSelf);
        Assert.False(Menu.avatarScreen!.ActiveSelf);
        // The rebuilt menu shows the stored name again, although the empty entry made the earlier
        // menu show the default.
        Assert.Equal("Kit", Menu.nameTxt!.Value);
    }

    [Fact]
    public void The_chosen_avatar_and_flag_show_on_the_menu_and_in_the_garage_and_the_panels_remember_them()
    {
        Launch();
        var avatars = Menu.avatarScreen!.GetComponent<AvatarSelection>()!;
        var pick = avatars.avatarOptions[3].avatarButton!;
        UiTestDriver.Click(_g.Host, pick);
        Press(Menu.avatarScreen, "SAVE");
        var flags = Menu.flagScreen!.GetComponent<FlagSelection>()!;
        UiTestDriver.Click(_g.Host, flags.flagOptions[5].flagButton!);
        Press(Menu.flagScreen, "SAVE");
        Press(Menu.profileScreen!, "SAVE");

        // The expected pictures are taken from the pressed buttons themselves, so the test does
        // not depend on which sprite sits at which index.
        var avatar = pick.GetComponent<Image>()!.Sprite;
        var flag = flags.flagOptions[5].flagButton!.GetComponent<Image>()!.Sprite;
        Assert.Same(avatar, Menu.avatarImg!.Sprite);
        Assert.Same(avatar, Menu.avatarImgGarage!.Sprite);
        Assert.Same(flag, Menu.FlagImg!.Sprite);
        Assert.Same(flag, Menu.FlagImgGarage!.Sprite);
        Assert.Equal((3, 5), (Menu.selectedAvatar, Menu.selectedFlag));

        // Reopened, the panel marks the avatar saved last.
        PressNamed(Menu.mainScreen!, "Profile Button");
        _g.Host.StepFrames(2);
        var frames = avatars.avatarOptions.Select(o => o.selectedImage!.ActiveSelf).ToList();
        // IndexOf finds the first marked frame and the count below allows only one, so together
        // they prove that option 3 is marked and no other.
        Assert.Equal(3, frames.IndexOf(true));
        Assert.Equal(1, frames.Count(f => f));
        Press(Menu.avatarScreen, "SAVE");
        Press(Menu.flagScreen, "SAVE");
        Press(Menu.profileScreen!, "SAVE");

        // The menu is built anew after a level: the run's choice comes back with it, and saving untouched keeps it.
        var gm = PlayLevel(OpenGrid(0), 0);
        gm.Complete();
        Home(gm);
        // The second menu of a run may ask for a rating over the daily reward.
        if (Curbside.Game.Ads.AdsWrapper.GetInstance()!.rateUs.panel is { ActiveSelf: true } rate) Press(rate, "LATER");
        CloseDailyRewardIfOpen();
        // The first pass checks the rebuilt menu, then saves the profile without changing
        // anything. The second repeats the checks and stops before another save.
        for (var pass = 0; pass < 2; pass++)
        {
            // Fetched again from the new menu, because Assert.Same compares object references and
            // the sprites read earlier came from the menu before the level.
            avatar = Menu.avatarScreen!.GetComponent<AvatarSelection>()!.avatarOptions[3].avatarButton!.GetComponent<Image>()!.Sprite;
            flag = Menu.flagScreen!.GetComponent<FlagSelection>()!.flagOptions[5].flagButton!.GetComponent<Image>()!.Sprite;
            Assert.Equal((3, 5), (Menu.selectedAvatar, Menu.selectedFlag));
            Assert.Same(avatar, Menu.avatarImg!.Sprite);
            Assert.Same(avatar, Menu.avatarImgGarage!.Sprite);
            Assert.Same(flag, Menu.FlagImg!.Sprite);
            Assert.Same(flag, Menu.FlagImgGarage!.Sprite);
            if (pass == 1) break;
            PressNamed(Menu.mainScreen!, "Profile Button");
            _g.Host.StepFrames(2);
            Press(Menu.avatarScreen, "SAVE");
            Press(Menu.flagScreen, "SAVE");
            Press(Menu.profileScreen!, "SAVE");
        }
    }

    /// <summary>
    /// Accents, emoji, right-to-left text, quotes, repeated spaces and a name far over the shown
    /// length. These are all typed through the field, unlike the names in Shown.
    /// </summary>
    public static TheoryData<string> OddNames() => new()
    {
        "Zoë Ångström-Núñez",
        "🚛💨 Bin King 🗑️",
        "مرحبا",
        "Robert'); DROP TABLE--",
        "  spaced  out  ",
        new string('W', 300),
    };

    [Theory]
    [MemberData(nameof(OddNames))]
    public void Any_typed_name_is_stored_exactly_and_shown_on_one_tidy_line(string name)
    {
        Launch();
        ThroughProfileFlow(name);
        // Compared with the raw name, so outer spaces and all 300 letters must survive; shortening
        // applies to the label only.
        Assert.Equal(name, File["Name"].String);
        foreach (var label in new[] { Menu.nameTxt!.Value, Menu.nameTxtGarage!.Value })
        {
            Assert.Equal(PlayerName.Display(name), label);
            Assert.DoesNotContain('\n', label);
            // Counts text elements and not chars, since one emoji can take two chars or more. The
            // extra one leaves room for the ellipsis that marks a cut name.
            Assert.True(System.Globalization.StringInfo.ParseCombiningCharacters(label).Length <= PlayerName.MaxShown + 1);
        }
    }

    /// <summary>
    /// Pairs of stored and shown names. Line breaks and tabs become spaces, the trailing control
    /// character disappears, a lone surrogate becomes U+FFFD, a long row of emoji is cut between
    /// whole emoji, and a blank name gives the default.
    /// </summary>
    public static TheoryData<string, string> Shown() => new()
    {
        { "line\nbreak\ttab\u0001", "line break tab" },
        { "half \uD83D surrogate", "half \uFFFD surrogate" },
        { "🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛", "🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛🚛…" },
        { "Ingrid", "Ingrid" },
        { " \t ", MenuManager.DefaultName },
    };

    [Theory]
    [MemberData(nameof(Shown))]
    public void A_stored_name_the_keyboard_cannot_type_is_kept_but_shown_safely(string stored, string shown)
    {
        // Written straight to the preferences, because these names include characters the text
        // field would not receive from typing.
        _g.Prefs.SetString("Name", stored);
        Launch();
        Assert.Equal(shown, Menu.nameTxt!.Value);
        // File goes through JSON, so this also shows that the lone surrogate and the control
        // characters survive being written and read back.
        Assert.Equal(stored, File["Name"].String);
    }

    /// <summary>
    /// One frame down and one frame up, so that a second call with the same key counts as a new
    /// press and not as a held key.
    /// </summary>
    private void Key(KeyCode key)
    {
        _g.Host.Input.SetKey(key, true);
        _g.Host.StepFrame();
        _g.Host.Input.SetKey(key, false);
        _g.Host.StepFrame();
    }

    [Fact]
    public void The_keyboard_alone_walks_the_menu_and_esc_goes_back_one_screen_then_asks_before_quitting()
    {
        Launch();
        ThroughProfileFlow("Key");
        var main = Menu.mainScreen!;

        // Tab walks the main screen's buttons; Enter presses the focused one.
        var settings = GameTestHost.ButtonLabelled(main, "SETTINGS");
        // Stops as soon as the button has focus and gives up after twelve presses; the assertion
        // that follows tells the two endings apart.
        for (var i = 0; i < 12 && !ReferenceEquals(EventSystem.CurrentSelected, settings); i++) Key(KeyCode.Tab);
        Assert.Same(settings, EventSystem.CurrentSelected);
        Key(KeyCode.Enter);
        Assert.True(Menu.settingScreen!.ActiveSelf);

        // Arrows reach the effects slider, and left and right then move its value, which is stored.
        var sfx = Menu.sfxSlider!;
        for (var i = 0; i < 12 && !ReferenceEquals(EventSystem.CurrentSelected, sfx); i++) Key(KeyCode.Tab);
        Assert.Same(sfx, EventSystem.CurrentSelected);
        Key(KeyCode.LeftArrow);
        Key(KeyCode.LeftArrow);
        // Two presses to the left leave the slider at 0.8. The comparison is to three decimals
        // because the value is a float.
        Assert.Equal(0.8f, File["SFX"].Float, 3);
        Key(KeyCode.DownArrow);
        // Up and down are not used by the slider, so Down moves the focus on instead of changing
        // the volume.
        Assert.NotSame(sfx, EventSystem.CurrentSelected);

        Key(KeyCode.Escape);
        Assert.True(main.ActiveSelf);
        Assert.False(Menu.settingScreen.ActiveSelf);
        // On the main screen Esc opens the exit question, and a further Esc there answers no: the
        // main screen returns and no quit is requested.
        Key(KeyCode.Escape);
        Assert.True(Menu.exitScreen!.ActiveSelf);
        Assert.False(main.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.True(main.ActiveSelf);
        Assert.False(_g.Engine.QuitRequested);

        // Esc closes an overlaid panel before anything under it.
        Press(main, "DAILY REWARD");
        Assert.True(Menu.dailyRewardScreen!.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.False(Menu.dailyRewardScreen.ActiveSelf);
        Assert.True(main.ActiveSelf);

        // Deeper screens unwind one at a time: grid, mode, garage, main.
        OpenGrid(0);
        Key(KeyCode.Escape);
        Assert.True(Menu.modeScreen!.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.True(Menu.garageScreen!.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.True(main.ActiveSelf);
        Key(KeyCode.Escape);
        Assert.True(Menu.exitScreen.ActiveSelf);
        // The first Tab on the exit screen lands on QUIT, so Enter there is what finally requests
        // the quit.
        Key(KeyCode.Tab);
        Assert.Equal("QUIT", EventSystem.CurrentSelected!.GetComponentInChildren<Text>()!.Value);
        Key(KeyCode.Enter);
        Assert.True(_g.Engine.QuitRequested);
    }

    /// <summary>
    /// Marks a gamepad as connected, then holds the button for one frame and releases it for one,
    /// as Key does for the keyboard.
    /// </summary>
    private void Pad(GamepadButton button)
    {
        _g.Host.Input.GamepadConnected = true;
        _g.Host.Input.SetGamepadButton(button, true);
        _g.Host.StepFrame();
        _g.Host.Input.SetGamepadButton(button, false);
        _g.Host.StepFrame();
    }

    [Fact]
    public void A_gamepad_walks_the_menu_with_the_d_pad_presses_with_south_and_goes_back_with_east()
    {
        Launch();
        ThroughProfileFlow("Pad");
        var main = Menu.mainScreen!;
        var settings = GameTestHost.ButtonLabelled(main, "SETTINGS");
        var seen = new HashSet<Selectable>();
        for (var i = 0; i < 40 && !ReferenceEquals(EventSystem.CurrentSelected, settings); i++)
        {
            // Moves in blocks of four: down for i 0 to 3, right for 4 to 7, then down again.
            // Changing direction keeps the walk from sticking at the end of a column or row.
            Pad(i % 8 < 4 ? GamepadButton.DpadDown : GamepadButton.DpadRight);
            if (EventSystem.CurrentSelected is { } s) seen.Add(s);
        }
        Assert.Same(settings, EventSystem.CurrentSelected);
        // Makes sure the focus really travelled, as the loop would also end at once if SETTINGS
        // had been selected from the start.
        Assert.True(seen.Count > 1);
        Pad(GamepadButton.South);
        Assert.True(Menu.settingScreen!.ActiveSelf);
        Pad(GamepadButton.East);
        Assert.True(main.ActiveSelf);
        Assert.False(Menu.settingScreen.ActiveSelf);
    }

    [Fact]
    public void A_locked_level_opens_by_rewarded_advert_and_only_the_highest_playable_level_keeps_its_animation()
    {
        // Levels one to three are unlocked and the first two completed, so index 2 is the highest
        // playable level before the advert.
        for (var i = 0; i <= 2; i++) _g.Prefs.SetInt("UnlockedLevel" + i, 1);
        _g.Prefs.SetInt("CompletedLevel0", 1);
        _g.Prefs.SetInt("CompletedLevel1", 1);
        Launch();
        ThroughProfileFlow("Ada");
        var grid = OpenGrid(0);
        PressNamed(grid, "Level 6");
        Assert.Equal(1, FileInt("UnlockedLevel5"));
        // The press only unlocks the level; the menu stays open and no level starts.
        Assert.Equal(SceneNames.Menu, Active);
        Assert.Equal((true, false, false), State(grid, 2));
        Assert.Equal((true, false, false), State(grid, 5));
        bool Shining(int level) => grid.GetComponentsInChildren<Button>().First(b => b.SceneObject.Name == $"Level {level + 1}")
            .Transform.GetChild(0).SceneObject.GetComponent<UiShine>()!.IsPlaying;
        // Both levels are highlighted, but the animation moves to index 5, the higher one, even
        // though indexes 3 and 4 between them were never unlocked.
        Assert.False(Shining(2));
        Assert.True(Shining(5));

        // With no advert to show, a locked level stays locked and the notice says why.
        _ads.Reward = RewardOutcome.Fail;
        PressNamed(grid, "Level 8");
        Assert.Equal(0, FileInt("UnlockedLevel7"));
        Assert.True(Menu.RewardNotAvailable!.ActiveSelf);
        // Steps just past the two seconds for which the notice stays up.
        _g.Host.Step(2.2f);
        Assert.False(Menu.RewardNotAvailable.ActiveSelf);
    }

    /// <summary>
    /// The counts are of clicks played, not of how loud they are. At half volume the four menu
    /// presses still click, while the two profile buttons stay silent below full volume.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0)]
    [InlineData(0.5f, 4, 0)]
    [InlineData(1f, 4, 2)]
    public void Menu_clicks_follow_the_effects_volume_and_the_profile_buttons_only_click_at_full_volume(float sfx, int menuClicks, int profileClicks)
    {
        _g.Prefs.SetFloat("SFX", sfx);
        Launch();
        Press(Menu.avatarScreen!, "SAVE");
        Press(Menu.flagScreen!, "SAVE");
        // Earlier presses may have clicked too, so only the difference from this point is
        // compared. The count is taken again before the menu presses.
        var before = _g.Audio.CountPlays("Click");
        Press(Menu.profileScreen!, "MALE");
        Press(Menu.profileScreen!, "FEMALE");
        Assert.Equal(profileClicks, _g.Audio.CountPlays("Click") - before);
        Press(Menu.profileScreen!, "SAVE");
        before = _g.Audio.CountPlays("Click");
        Press(Menu.mainScreen!, "SETTINGS");
        PressNamed(Menu.settingScreen!, "TILT Button");
        Press(Menu.settingScreen!, "SAVE");
        Press(Menu.mainScreen!, "QUIT");
        Assert.Equal(menuClicks, _g.Audio.CountPlays("Click") - before);
        // Every action happens whatever the volume.
        Assert.True(Menu.exitScreen!.ActiveSelf);
        // Tilt is stored as control mode 2.
        Assert.Equal(2, FileInt("Control"));
    }

    [Fact]
    public void Settings_are_stored_and_come_back_on_the_next_run()
    {
        Launch();
        ThroughProfileFlow("Sam");
        Press(Menu.mainScreen!, "SETTINGS");
        Assert.True(Menu.controlArrowGreen!.ActiveSelf);
        Assert.False(Menu.controlSteeringGreen!.ActiveSelf);
        PressNamed(Menu.settingScreen!, "STEERING WHEEL Button");
        Assert.Equal((true, false, false), (Menu.controlSteeringGreen.ActiveSelf, Menu.controlArrowGreen.ActiveSelf, Menu.controlTiltGreen!.ActiveSelf));
        Assert.Equal((false, true, true), (Menu.controlSteeringGray!.ActiveSelf, Menu.controlButtonsGray!.ActiveSelf, Menu.controlTiltGray!.ActiveSelf));
        Assert.Equal(Engine.Packages.Vehicles.VehicleInputMode.SteeringWheel, Engine.Packages.Vehicles.VehicleSettings.InputMode);
        // The slide area is the track the handle moves along, so a click a quarter of the way
        // across sets 0.25. A track from 100 with a width of 200 would be clicked at 150.
        var track = Menu.musicSlider!.GetComponentsInChildren<RectTransform>().First(r => r.SceneObject.Name == "Handle Slide Area").ScreenRect;
        UiTestDriver.ClickAt(_g.Host, new System.Numerics.Vector2(track.X + track.Width * 0.25f, track.Center.Y));
        Assert.Equal(0.25f, File["MUSIC"].Float, 2);
        Assert.Equal(0.25f, Menu.mainmenuMusic!.volume, 2);
        Press(Menu.settingScreen!, "◀");
        // Reads whatever level the arrow led to and checks that the stored number and the label
        // agree with it, so the test does not rely on a certain starting quality.
        var quality = Engine.Rendering.QualitySettings.GetQualityLevel();
        Assert.Equal(quality, FileInt(MenuManager.QualityKey));
        Assert.Equal(Engine.Rendering.QualitySettings.names[quality], Menu.qualityTxt!.Value);
        Press(Menu.settingScreen!, "SAVE");
        // A copy, so the second run starts from the values as they stood here.
        var saved = _g.Prefs.Values.ToDictionary();

        // A new run of the game: everything back from the stored values.
        using var next = new GameTestHost();
        // Loaded before the first scene, as the menu applies the stored settings while it starts.
        next.Prefs.Load(saved);
        next.Engine.LoadFirstScene(0);
        // The helpers above read the first host's scenes and preferences, so this run is driven
        // through next directly. MenuManager.instance is static and by now refers to the new menu.
        Assert.True(next.Host.RunUntil(() => next.Engine.Scenes.ActiveScene.Name == SceneNames.Menu && MenuManager.instance is not null, 900));
        next.Host.StepFrame();
        var menu = MenuManager.instance!;
        Assert.Equal(quality, Engine.Rendering.QualitySettings.GetQualityLevel());
        Assert.Equal(0.25f, menu.musicSlider!.Value, 2);
        Assert.Equal(0.25f, menu.mainmenuMusic!.volume, 2);
        Assert.True(menu.controlSteeringGreen!.ActiveSelf);
        Assert.Equal(Engine.Packages.Vehicles.VehicleInputMode.SteeringWheel, Engine.Packages.Vehicles.VehicleSettings.InputMode);
        Assert.True(menu.avatarScreen!.ActiveSelf);
        Assert.Equal("Sam", menu.nameTxt!.Value);
    }

    [Fact]
    public void Settings_and_profile_opened_from_the_garage_return_to_the_garage_and_screens_are_logged()
    {
        Launch();
        ThroughProfileFlow("Lee");
        Press(Menu.mainScreen!, "PLAY");
        var garage = Menu.garageScreen!;
        Press(garage, "SETTINGS");
        Assert.True(Menu.settingScreen!.ActiveSelf);
        Press(Menu.settingScreen, "SAVE");
        Assert.True(garage.ActiveSelf);
        Assert.False(Menu.mainScreen!.ActiveSelf);

        PressNamed(garage, "Profile Button");
        Assert.True(Menu.avatarScreen!.ActiveSelf);
        Assert.False(garage.ActiveSelf);
        // The flow returns to the screen it was opened from, so the helper that expects the main
        // screen at the end would fail here.
        ThroughProfileFlowFromAvatar("Lee Two");
        Assert.True(garage.ActiveSelf);
        Assert.False(Menu.mainScreen.ActiveSelf);
        Assert.Equal("Lee Two", Menu.nameTxtGarage!.Value);

        Press(garage, "PLAY");
        PressNamed(Menu.modeScreen!, "LEVEL MODE Button");
        PressNamed(Menu.levelScreen!, "Level 1");
        // Each name must have been logged at some point; order and repeats are not checked.
        // Vehicle and level numbers count from zero, so "Level 1" is logged as LevelNo_0.
        string[] events =
        [
            "MainMenu", "GarageScreen_Opened", "MainMenu_SettingScreen_Opened", "Garage_Setting_Save", "MainMenu_ProfileScreen_Opened",
            "MainMenuScreen_Opened", "Garage_VehicleNo_0_Selected", "Mode1_Selected", "Mode1_LevelNo_0Selected",
        ];
        var logged = _analytics.Names();
        foreach (var e in events) Assert.Contains(e, logged);
    }

    /// <summary>
    /// Same steps as ThroughProfileFlow, but it makes no claim about which screen follows the last
    /// save.
    /// </summary>
    private void ThroughProfileFlowFromAvatar(string name)
    {
        Press(Menu.avatarScreen!, "SAVE");
        Press(Menu.flagScreen!, "SAVE");
        var field = Menu.profileScreen!.GetComponent<ProfileManager>()!.nameField!;
        UiTestDriver.Click(_g.Host, field);
        UiTestDriver.Type(_g.Host, new string('\b', field.Text.Length) + name);
        Press(Menu.profileScreen, "SAVE");
    }

    [Fact]
    public void An_unknown_stored_control_mode_is_kept_and_changes_nothing()
    {
        _g.Prefs.SetInt("Control", 5);
        // InputMode is static and may hold a value from before this test, so the check is for no
        // change and not for a fixed mode.
        var before = Engine.Packages.Vehicles.VehicleSettings.InputMode;
        Launch();
        Assert.Equal(5, FileInt("Control"));
        Assert.Equal(before, Engine.Packages.Vehicles.VehicleSettings.InputMode);
        // The markers keep the state the scene gave them.
        Assert.Equal((false, false, false), (Menu.controlSteeringGreen!.ActiveSelf, Menu.controlArrowGreen!.ActiveSelf, Menu.controlTiltGreen!.ActiveSelf));
    }

    [Fact]
    public void Offline_a_rewarded_press_grants_nothing_and_the_notice_stays_two_seconds_after_the_last_press()
    {
        _g.Prefs.SetInt("TotalCash", 10);
        Launch();
        ThroughProfileFlow("Off");
        // Set after Launch, so the game starts normally and only the rewarded presses happen
        // offline.
        Curbside.Engine.Platform.Connectivity.Override = Curbside.Engine.Platform.NetworkReachability.NotReachable;
        Press(Menu.mainScreen!, "+1000");
        Assert.True(Menu.InternetNotAvailable!.ActiveSelf);
        _g.Host.Step(1.5f);
        Press(Menu.mainScreen!, "+1000");
        // About 2.5 seconds after the first press but only one after the second, so the notice is
        // still up only because the second press restarted its time. The next step brings that to
        // 2.2 seconds and the notice is gone.
        _g.Host.Step(1f);
        Assert.True(Menu.InternetNotAvailable.ActiveSelf);
        _g.Host.Step(1.2f);
        Assert.False(Menu.InternetNotAvailable.ActiveSelf);
        Assert.Equal(10, FileInt("TotalCash"));
        // The offline presses never reached the advert networks, so it was not a failed advert
        // that held the coins back.
        Assert.Equal(0, _ads.Count("rewarded"));

        // Back online, a watched advert pays the coins.
        Curbside.Engine.Platform.Connectivity.Override = Curbside.Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        Press(Menu.mainScreen!, "+1000");
        // The 10 coins stored at the start plus the 1000 from this one press; the two offline
        // presses are not paid later.
        Assert.Equal(1010, FileInt("TotalCash"));
        Assert.Contains("1010", Menu.allCoinTxts[0].Value);
    }
}

internal static class TestChains
{
    /// <summary>
    /// Runs the action on the value and hands the same value back, so a call that returns nothing
    /// can sit inside an expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
