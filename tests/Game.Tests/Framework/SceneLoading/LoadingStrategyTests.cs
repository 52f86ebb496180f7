/*
 * Checks how the static, dynamic and hybrid loading types drive the progress display and when the
 * scenes switch. A test configures the screen, starts it through its start event, a direct Load
 * call or a raised OnLoadScene event, then steps frames and reads the label, the fill and the open
 * scenes. "Menu" staying open means the switch has not happened. Other tests cover refused input,
 * time scale handling and the scene lookup helpers.
 */
using Curbside.Engine.Core;
using Zenfold;

namespace Curbside.Game.Tests.Framework.SceneLoading;

public sealed class LoadingStrategyTests : LoadingScreenHost
{
    // Label after each frame from the first; the scenes are switched at the end of the last listed frame.
    public static TheoryData<SceneLoadingType, StaticLoadingProgression, float, float, string[]> Timelines => new()
    {
        { SceneLoadingType.Static, StaticLoadingProgression.Speed, 1f, 0.25f, ["25%", "50%", "75%", "100%", "100%"] },
        // Linear progress is not clamped: the last timed frame overshoots before the final 1.
        { SceneLoadingType.Static, StaticLoadingProgression.Speed, 1f, 0.3f, ["30%", "60%", "90%", "120%", "100%"] },
        // Eased: 3c² − 2c³ at c = 1/8 .. 8/8, halves rounded to even.
        { SceneLoadingType.Static, StaticLoadingProgression.Duration, 2f, 0.25f, ["4%", "16%", "32%", "50%", "68%", "84%", "96%", "100%", "100%"] },
        // Hybrid shows the full bar for a frame of its own before the held scenes activate.
        { SceneLoadingType.Hybrid, StaticLoadingProgression.Duration, 2f, 0.25f, ["4%", "16%", "32%", "50%", "68%", "84%", "96%", "100%", "100%", "100%"] },
        { SceneLoadingType.Hybrid, StaticLoadingProgression.Speed, 1f, 0.25f, ["25%", "50%", "75%", "100%", "100%", "100%"] },
        // Background loads take four frames to reach 0.9 and activate at once.
        { SceneLoadingType.Dynamic, StaticLoadingProgression.Duration, 9f, 0.25f, ["0%", "25%", "50%", "75%"] },
    };

    [Theory]
    [MemberData(nameof(Timelines))]
    public void Progress_label_follows_the_strategy_and_the_scenes_switch_once_it_is_full(
        SceneLoadingType type, StaticLoadingProgression progression, float duration, float frameSeconds, string[] labels)
    {
        // Replaces the quarter-second default, since some rows depend on frames that do not divide
        // the duration evenly.
        Host.FrameSeconds = frameSeconds;
        Engine.Scenes.BackgroundLoadFrames = 4;
        Configure = screen =>
        {
            screen.loadingType = type;
            screen.staticProgression = progression;
            screen.loadingDuration = duration;
            screen.command = new SceneLoadCommand(["Level", "Second"]);
        };
        Start();

        var seen = new List<string>();
        var bar = new List<float>();
        for (var frame = 0; frame < labels.Length; frame++)
        {
            // Checked before each step, the last included, so the switch can only happen during
            // the final listed frame.
            Assert.Equal(["Menu"], OpenSceneNames);
            Host.StepFrame();
            seen.Add(Screen.progressText!.Value);
            bar.Add(Screen.fillerImage!.FillAmount);
        }

        Assert.Equal(labels, seen);
        // The fill keeps the raw progress, which may overshoot, while the slider is expected to
        // hold it limited to 0 to 1.
        Assert.Equal(Math.Clamp(bar[^1], 0f, 1f), Screen.slider!.Value, 4);
        // The first scene replaces the loading screen, the second is added to it.
        Assert.Equal(["Level", "Second"], OpenSceneNames);
        // The screen lived in "Menu", which "Level" replaced; its label and slider can still be
        // read after that.
        Assert.True(Screen.IsDestroyed);
    }

    [Theory]
    [InlineData(StaticLoadingProgression.Duration)]
    [InlineData(StaticLoadingProgression.Speed)]
    public void Hybrid_bar_with_uneven_frames_ends_full_before_the_scenes_switch(StaticLoadingProgression progression)
    {
        // The times add up to 1.66 seconds and pass the 1.3-second duration on the eighth frame,
        // at 1.47, so progress never lands exactly on 1 by itself.
        float[] frames = [0.07f, 0.31f, 0.02f, 0.29f, 0.13f, 0.33f, 0.05f, 0.27f, 0.19f];
        Engine.Scenes.BackgroundLoadFrames = 3;
        Configure = screen =>
        {
            screen.loadingType = SceneLoadingType.Hybrid;
            screen.staticProgression = progression;
            screen.loadingDuration = 1.3f;
            screen.command = new SceneLoadCommand(["Level", "Second"]);
        };
        Start();

        string? last = null;
        float lastFill = 0f;
        // The limit of 60 frames turns a load that never finishes into a failed assertion instead
        // of an endless loop.
        for (var i = 0; i < 60 && OpenSceneNames.SequenceEqual(["Menu"]); i++)
        {
            // Read before the step, so after the loop these hold what the player saw on the frame
            // before the switch.
            last = Screen.progressText!.Value;
            lastFill = Screen.fillerImage!.FillAmount;
            Host.StepFrame(frames[i % frames.Length]);
        }
        Assert.Equal(["Level", "Second"], OpenSceneNames);
        Assert.Equal("100%", last);
        Assert.Equal(1f, lastFill);
    }

    /// <summary>
    /// Each scene's progress is divided by 0.9 and the results averaged: 0.45 and 0.9 give (0.5 +
    /// 1) / 2 = 0.75. A finished scene at 1 still counts as 1, not 1.11, and an empty list counts
    /// as complete, which avoids dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.9f, 0.9f }, 1f)]
    [InlineData(new[] { 0.45f, 0.9f }, 0.75f)]
    [InlineData(new[] { 0f, 0f }, 0f)]
    [InlineData(new[] { 1f }, 1f)]
    [InlineData(new float[0], 1f)]
    public void Background_progress_counts_0_9_as_complete(float[] progress, float combined) =>
        Assert.Equal(combined, DynamicLoadingStrategy.CombinedProgress(progress), 4);

    [Fact]
    public void Every_scene_at_0_9_shows_100_percent()
    {
        Start();
        // Calls the display directly, without a load, to show that rounding in the division does
        // not leave the label at 99%.
        Screen.UpdateProgressUI(DynamicLoadingStrategy.CombinedProgress([0.9f, 0.9f, 0.9f]));
        Assert.Equal("100%", Screen.progressText!.Value);
    }

    [Theory]
    // The bar's first step is taken when the event arrives, so one second is four frames.
    [InlineData(0f, 4)]  // the screen's own second
    [InlineData(1f, 4)]
    [InlineData(2f, 8)]
    public void Load_event_uses_its_own_time_and_an_empty_name_list_loads_by_index(float loadingTime, int frames)
    {
        Configure = screen =>
        {
            // Without its start listener the screen waits, so only the raised event can begin a
            // load.
            screen.OnStartEvent.RemoveAllListeners();
            screen.loadingType = SceneLoadingType.Static;
            screen.staticProgression = StaticLoadingProgression.Speed;
            // With an event time given, the screen's own is 3 seconds. Using it by mistake would
            // take 12 frames instead of 4 or 8.
            screen.loadingDuration = loadingTime == 0f ? 1f : 3f;
        };
        Start();
        Host.StepFrame();
        Assert.Null(Screen.sceneNames);

        // The empty name array must count as no names, so index 1 decides, which is "Second";
        // sceneNames stays null.
        var command = new SceneLoadCommand(Array.Empty<string>()) { sceneIndices = [1] };
        EventBus<OnLoadScene>.Raise(new OnLoadScene { command = command, loadingTime = loadingTime });
        Assert.Equal([1], Screen.sceneIndices!);
        Assert.Null(Screen.sceneNames);

        Host.StepFrames(frames - 1);
        Assert.Equal(["Menu"], OpenSceneNames);
        Host.StepFrame();
        Assert.Equal(["Second"], OpenSceneNames);
    }

    [Fact]
    public void Disabled_screen_ignores_load_events()
    {
        Configure = screen => screen.OnStartEvent.RemoveAllListeners();
        Start();
        Host.StepFrame();
        // Disabled only after a frame has run, so the screen has already been active when the
        // event arrives.
        Screen.Enabled = false;

        EventBus<OnLoadScene>.Raise(new OnLoadScene { command = new SceneLoadCommand(["Level"]) });
        Host.StepFrames(30);

        Assert.Equal(["Menu"], OpenSceneNames);
    }

    [Fact]
    public void Paused_game_is_resumed_when_loading_starts_unless_told_not_to()
    {
        Configure = screen =>
        {
            screen.loadingType = SceneLoadingType.Static;
            screen.command = new SceneLoadCommand(["Level"]);
        };
        Start();
        // Set after Start but before the first frame, which is when the start event calls Load and
        // lifts the pause.
        Time.TimeScale = 0f;
        Host.StepFrame();
        Assert.Equal(1f, Time.TimeScale);

        Screen.resetTimeScale = false;
        Time.TimeScale = 0.5f;
        // Load applies the setting during the call, so no frame is needed before the check.
        Screen.Load();
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Unknown_loading_type_is_refused_before_anything_starts()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new LoadingStrategyFactory(1f, StaticLoadingProgression.Speed).CreateStrategy((SceneLoadingType)7));

        // Removing the listener leaves the direct call below as the only load, so its exception
        // reaches the assertion.
        Configure = screen => screen.OnStartEvent.RemoveAllListeners();
        Start();
        Screen.loadingType = (SceneLoadingType)7;
        Screen.command = new SceneLoadCommand(["Level"]);
        Assert.Throws<ArgumentOutOfRangeException>(Screen.Load);
        // Still null, so the type was rejected before the command's scenes were copied to the
        // screen.
        Assert.Null(Screen.sceneNames);
    }

    [Theory]
    [InlineData(SceneLoadingType.Static)]
    [InlineData(SceneLoadingType.Dynamic)]
    [InlineData(SceneLoadingType.Hybrid)]
    public void Command_without_scenes_is_reported_and_loads_nothing(SceneLoadingType type)
    {
        Configure = screen =>
        {
            screen.loadingType = type;
            screen.loadingDuration = 0.5f;
            screen.command = new SceneLoadCommand(Array.Empty<string>());
        };
        Start();
        // Ten frames are 2.5 seconds, well past the half-second duration, so the bar fills while
        // "Menu" stays open.
        Host.StepFrames(10);

        Assert.Equal(["Menu"], OpenSceneNames);
        Assert.Equal("100%", Screen.progressText!.Value);
        Assert.True(Log.Contains("Loading: no scenes to load."));
    }

    [Fact]
    public void Helper_lists_the_open_scenes_in_order()
    {
        Configure = screen =>
        {
            screen.loadingType = SceneLoadingType.Static;
            screen.loadingDuration = 0f;
            // Build indices here are 0 for "Menu", 1 for "Second" and 2 for "Level". Asking for 2
            // before 1 shows that the lists follow load order, not build order.
            screen.command = SceneLoadCommandHelper.FromIndices([2, 1]);
        };
        Start();
        Host.StepFrames(2);

        Assert.Equal(["Level", "Second"], SceneLoadCommandHelper.GetAllLoadedSceneNames());
        Assert.Equal([2, 1], SceneLoadCommandHelper.GetAllLoadedSceneIndices());
        Assert.Equal(2, SceneLoadCommandHelper.GetAllLoadedScenes().Length);
        Assert.Equal(1, SceneLoadCommandHelper.GetAdditiveSceneByName("Second")!.BuildIndex);
        // "Level" was loaded first and replaced "Menu", yet the additive lookup finds it too; a
        // scene that is no longer open gives null.
        Assert.Equal("Level", SceneLoadCommandHelper.GetAdditiveSceneByBuildIndex(2)!.Name);
        Assert.Null(SceneLoadCommandHelper.GetAdditiveSceneByName("Menu"));
        Assert.Null(SceneLoadCommandHelper.GetAdditiveSceneByBuildIndex(0));
    }
}
