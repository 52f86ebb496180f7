/*
 * Starts levels through the test host, calls the game manager or clicks its buttons, then reads
 * preferences, recorded ads, analytics and the active scene. Time moves only when the host is
 * stepped, so delayed results such as the complete screen or a scene change need steps before they
 * can be checked. Tests that go on to another scene share CompleteLevel, which brings up the
 * complete screen, and Press, which clicks a button there and waits for loading to end.
 */
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Ads;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>Completion, progress keys, rewards, the intro skip, the rate-us prompt and the scene changes of a level.</summary>
public sealed class LevelFlowTests
{
    /// <summary>
    /// Mode, level index, and whether the level's completed key is set beforehand. Index 4 stands
    /// for a repeat and index 9 for the last level, after which Next leads to the menu.
    /// </summary>
    public static TheoryData<int, int, bool> Completions() => new()
    {
        { 0, 0, false },
        { 1, 3, false },
        { 0, 4, true },
        { 1, 4, true },
        { 0, 9, false },
        { 1, 9, false },
    };

    [Theory]
    [MemberData(nameof(Completions))]
    public void Completion_records_progress_once_and_next_goes_to_the_level_after_it(int mode, int index, bool alreadyDone)
    {
        using var g = new GameTestHost();
        // The modes keep separate keys. The completed and unlocked keys get a level index
        // appended, while the level key is used as it is and holds an index.
        var (levelKey, completed, unlocked, scene) = mode == 0
            ? ("Level", "CompletedLevel", "UnlockedLevel", "GamePlay")
            : ("CheckPointLevel", "CompletedCheckpointLevel", "UnlockedCheckpointLevel", "GamePlayMode2");
        if (alreadyDone) g.Prefs.SetInt(completed + index, 1);
        var gm = g.StartLevel(mode, index);
        // Cash is left out of the snapshot because a repeat is paid too; the other preferences
        // must come through a repeated completion unchanged.
        var before = g.Prefs.Values.Where(kv => kv.Key != "TotalCash").ToDictionary();
        var saves = 0;
        // Subscribed after the level has started, so saves made during the start are not counted.
        g.Prefs.SaveRequested += () => saves++;

        gm.Complete();

        Assert.Equal(700, g.Prefs.GetInt("TotalCash"));
        if (alreadyDone)
        {
            Assert.Equal(before, g.Prefs.Values.Where(kv => kv.Key != "TotalCash").ToDictionary());
            Assert.Equal(0, saves);
        }
        else
        {
            // For mode 1, index 3, this means CompletedCheckpointLevel3 and
            // UnlockedCheckpointLevel4 are 1 and CheckPointLevel is 4.
            Assert.Equal(1, g.Prefs.GetInt(completed + index));
            Assert.Equal(1, g.Prefs.GetInt(unlocked + (index + 1)));
            Assert.Equal(index + 1, g.Prefs.GetInt(levelKey));
            Assert.Equal(1, saves);
        }

        gm.Next();
        var data = GameData.instance!;
        var allDone = index == 9;
        Assert.Equal(allDone ? "MenuScene" : scene, data.sceneName);
        Assert.Equal(allDone, data.isHome);
        Assert.True(data.isNext);
        Assert.True(data.showInterstitial);
        // A repeat too goes on to the level after it; the level on screen stays the one played.
        Assert.Equal(index, gm.currentLevel);
        // On a repeat, Complete has left this key as it was, so it must hold the following index
        // by the time Next returns.
        if (!allDone) Assert.Equal(index + 1, g.Prefs.GetInt(levelKey));
        g.Host.StepFrame();
        Assert.Equal("Loading", g.Engine.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// A completion pays 700. A paid ad adds the same again for 1400, and a failed one leaves 700.
    /// </summary>
    [Theory]
    [InlineData(true, 1400)]
    [InlineData(false, 700)]
    public void Double_reward_pays_the_total_once_more_at_most_once(bool adPays, int coins)
    {
        using var g = new GameTestHost();
        var ads = g.InstallAds();
        ads.Reward = adPays ? RewardOutcome.Pay : RewardOutcome.Fail;
        var gm = g.StartLevel(0, 0);
        gm.Complete();
        // The complete screen comes up with a delay, so the button can't be clicked straight after
        // Complete.
        g.Host.Step(0.6f);
        Assert.True(gm.levelCompleteScreen!.ActiveSelf);
        var button = GameTestHost.ButtonLabelled(gm.levelCompleteScreen, "DOUBLE REWARD");

        UiTestDriver.Click(g.Host, button);
        // The direct call gets past the button's disabled state. Both requests reach the ad
        // network, hence the count of two, yet a second paid ad must not add another 700.
        gm.DoubleReward();

        Assert.Equal(2, ads.Count("rewarded"));
        Assert.Equal(coins, g.Prefs.GetInt("TotalCash"));
        Assert.Equal(coins.ToString(), gm.totalRewardTxt!.Value);
        // After a failed ad the button stays usable so the player can try again; after a payment
        // it is disabled.
        Assert.Equal(!adPays, button.Interactable);
    }

    [Fact]
    public void Skip_pressed_twice_starts_the_level_once_and_the_intro_end_does_not_start_it_again()
    {
        using var g = new GameTestHost();
        var gm = g.StartLevel(0, 0);
        var analytics = g.InstallAnalytics();
        g.InstallAds();

        gm.skipAd();
        gm.skipAd();
        g.Host.Step(0.2f);
        Assert.Equal(1, g.TruckCount);
        // Both presses are logged although one truck is spawned, so the guard against a double
        // start sits behind the analytics call.
        Assert.Equal(2, analytics.Names().Count(n => n == "CutScene_Mode1_Level0SkipClicked"));

        // The intro timeline keeps running after a skip; its end must not spawn a second truck.
        g.Host.Step(10f);
        Assert.Equal(1, g.TruckCount);
        Assert.Same(gm.mainVehicle, SceneObject.FindObjectsOfType<TruckManager>().Single().SceneObject);
    }

    [Fact]
    public void The_intro_shows_a_skip_button_that_starts_the_level_when_its_rewarded_ad_pays()
    {
        using var g = new GameTestHost();
        g.InstallAds();
        g.StartLevel(0, 0);
        g.Host.StepFrames(2);
        var skip = SceneObject.FindFirstObjectOfType<IntroSkip>()!.button!;
        Assert.True(skip.ActiveInHierarchy);

        UiTestDriver.Click(g.Host, skip.GetComponent<Button>()!);
        // The ad pays and the level starts over the next frames, not within the click itself.
        g.Host.Step(0.2f);
        Assert.Equal(1, g.TruckCount);
        Assert.False(skip.ActiveInHierarchy);
    }

    [Fact]
    public void Skip_without_a_paid_ad_leaves_the_intro_playing()
    {
        using var g = new GameTestHost();
        g.InstallAds().Reward = RewardOutcome.Fail;
        var gm = g.StartLevel(1, 0);

        gm.skipAd();
        g.Host.Step(1f);

        // No truck after the failed ad means the intro was not cut short. Seven seconds later the
        // intro has ended by itself and spawned one.
        Assert.Equal(0, g.TruckCount);
        Assert.True(AdsWrapper.GetInstance()!.adNotAvailable!.ActiveInHierarchy);
        g.Host.Step(7f);
        Assert.Equal(1, g.TruckCount);
    }

    /// <summary>
    /// The count is the value of levelCount before the completion. Only 2 without a rating prompts:
    /// 1 and 3 are odd, and a stored rating suppresses the prompt.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, false, true)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    public void Rate_us_prompt_on_even_completions_until_rated_then_the_complete_screen(int count, bool rated, bool prompt)
    {
        using var g = new GameTestHost();
        if (rated) g.Prefs.SetInt("HasRateUsGiven", 1);
        // levelCount is static, so it does not belong to one game manager and is set to a known
        // value before the level starts.
        GameManager.levelCount = count;
        var gm = g.StartLevel(0, 0);
        var rate = AdsWrapper.GetInstance()!.rateUs;
        var shown = 0;
        gm.CompleteScreenShown += () => shown++;

        gm.Complete();
        g.Host.Step(0.3f);
        // Nothing may show at 0.3 seconds; by 0.7 either the prompt or the complete screen must be
        // up.
        Assert.Equal(0, shown);
        g.Host.Step(0.4f);

        Assert.Equal(count + 1, GameManager.levelCount);
        Assert.Equal(prompt, rate.panel!.ActiveSelf);
        // The prompt holds the complete screen back: its event is raised only once the player has
        // pressed the later button.
        Assert.Equal(prompt ? 0 : 1, shown);
        if (!prompt) return;

        UiTestDriver.Click(g.Host, rate.laterButton!);
        Assert.False(rate.panel.ActiveSelf);
        Assert.True(gm.levelCompleteScreen!.ActiveSelf);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void Restart_goes_through_loading_back_to_the_same_gameplay_scene_and_level()
    {
        using var g = new GameTestHost();
        var ads = g.InstallAds();
        var gm = g.StartLevel(1, 3);
        // Drops the calls made while the level started, so the interstitial counted below belongs
        // to the restart.
        ads.Calls.Clear();

        gm.Restart();
        g.Host.StepFrame();
        Assert.Equal("Loading", g.Engine.Scenes.ActiveScene.Name);
        // Compares references because the old manager may still be the current instance for some
        // frames. The limit is 15 seconds turned into frames.
        Assert.True(g.Host.RunUntil(() => GameManager.instance is { } next && !ReferenceEquals(next, gm), (int)(15 / g.Host.FrameSeconds)));

        var data = GameData.instance!;
        Assert.Equal("GamePlayMode2", data.sceneName);
        Assert.Equal("GamePlayMode2", g.Engine.Scenes.ActiveScene.Name);
        Assert.True(data.isRestart);
        // One interstitial was shown and the flag is down again: the loading screen has used the
        // request up.
        Assert.False(data.showInterstitial);
        Assert.Equal(1, ads.Count("interstitial"));
        g.Host.StepFrame();
        Assert.Equal(3, g.Game.currentLevel);
        Assert.True(g.Game.allLevels[3].ActiveSelf);
    }

    /// <summary>
    /// HORN and PAUSE are two button presses, so two clicks at volume 0.4. At 0 no click is played
    /// at all, while the horn still is, and the pause still takes hold.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.4f, 2)]
    public void Clicks_follow_the_effects_volume_but_the_buttons_always_act(float sfx, int clicks)
    {
        using var g = new GameTestHost();
        g.Prefs.SetFloat("SFX", sfx);
        var gm = g.StartLevel(0, 0);
        gm.gamePlayCanvas!.SetActive(true);
        g.Host.StepFrame();

        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.gamePlayCanvas, "HORN"));
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.gamePlayCanvas, "PAUSE"));

        Assert.Equal(clicks, g.Audio.CountPlays("Click"));
        Assert.Equal(1, g.Audio.CountPlays("Horn"));
        Assert.True(gm.pauseScreen!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_effects_setting_silences_effects_but_not_the_music()
    {
        using var g = new GameTestHost();
        g.Prefs.SetFloat("MUSIC", 0.8f);
        g.Prefs.SetFloat("SFX", 0f);
        var gm = g.StartLevel(0, 0);
        g.RunToEngineButton();
        gm.gamePlayCanvas!.SetActive(true);
        gm.musicSound!.Play();
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.gamePlayCanvas, "HORN"));
        g.Host.StepFrames(2);

        var music = g.Audio.Voices.Single(v => v.ClipName == gm.musicSound.clip!.Name);
        Assert.Equal(0.8f, music.Volume, 3);
        // Effects may still have voices at this setting, as the horn play counted below shows, but
        // their volume must be 0.
        Assert.All(g.Audio.Voices.Where(v => v.ClipName != music.ClipName), v => Assert.Equal(0f, v.Volume));
        Assert.Equal(1, g.Audio.CountPlays("Horn"));
    }

    /// <summary>Drives the running level to its complete screen, with the route guide running as in play.</summary>
    private static GameManager CompleteLevel(GameTestHost g, GameManager gm)
    {
        // The level must be past its intro, with the truck spawned, before it is completed.
        g.SkipToTruck();
        g.Host.Step(1f);
        gm.Complete();
        g.Host.Step(0.6f);
        Assert.True(gm.levelCompleteScreen!.ActiveSelf);
        return gm;
    }

    private static void Press(GameTestHost g, GameManager gm, string label)
    {
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.levelCompleteScreen!, label));
        // Waits for a scene other than Loading and for the old manager to be replaced. The menu
        // has no game manager, so a null instance is accepted only there; in between scenes it
        // means the wait goes on.
        Assert.True(g.Host.RunUntil(() => g.Engine.Scenes.ActiveScene.Name != "Loading" && !ReferenceEquals(GameManager.instance, gm) &&
                                          (GameManager.instance is not null || g.Engine.Scenes.ActiveScene.Name == "MenuScene"),
            (int)(20 / g.Host.FrameSeconds)));
        g.Host.StepFrame();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Restart_on_the_complete_screen_replays_the_level_just_played_and_next_then_goes_on(int mode)
    {
        using var g = new GameTestHost();
        g.InstallAds();
        // Rated already: the second completion of the run shows the complete screen at once.
        g.Prefs.SetInt("HasRateUsGiven", 1);
        var gm = CompleteLevel(g, g.StartLevel(mode, 3));

        Press(g, gm, "RESTART");

        Assert.Equal(3, g.Game.currentLevel);
        Assert.True(g.Game.allLevels[3].ActiveSelf);
        var replay = CompleteLevel(g, g.Game);
        // Had the restart moved on to level 4, this second completion would have marked 4 as done.
        Assert.Equal(0, g.Prefs.GetInt(LevelProgress.CompletedKey(mode, 4)));
        Press(g, replay, "NEXT");
        Assert.Equal(4, g.Game.currentLevel);
    }

    /// <summary>
    /// The first two cases finish level 9 with the others not done, and the mode still ends. The
    /// last two have all levels done already, and finishing level 3 still leads to 4. So the index
    /// decides, not the completed keys.
    /// </summary>
    [Theory]
    [InlineData(0, 9, false, "MenuScene")]
    [InlineData(1, 9, false, "MenuScene")]
    [InlineData(0, 3, true, "GamePlay")]
    [InlineData(1, 3, true, "GamePlayMode2")]
    public void Next_ends_the_mode_only_after_its_last_level(int mode, int index, bool allDoneBefore, string scene)
    {
        using var g = new GameTestHost();
        var analytics = g.InstallAnalytics();
        g.InstallAds();
        if (allDoneBefore)
            for (var i = 0; i < LevelProgress.LevelCount; i++) g.Prefs.SetInt(LevelProgress.CompletedKey(mode, i), 1);
        var gm = CompleteLevel(g, g.StartLevel(mode, index));

        Press(g, gm, "NEXT");

        Assert.Equal(scene, g.Engine.Scenes.ActiveScene.Name);
        var ended = analytics.Names().Contains(mode == 1 ? "Mode2_AllLevels_Completed" : "Mode1_AllLevels_Completed");
        Assert.Equal(index == 9, ended);
        Assert.Equal(index == 9, GameData.instance!.isHome);
        if (index < 9) Assert.Equal(index + 1, g.Game.currentLevel);
        Assert.DoesNotContain(g.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
