/*
 * Runs the start scene on a made-up display and checks what Tweaks sets from it, namely frame
 * rate, quality, resolution and log level, and what ProfileReader shows as the F3 overlay. Tests
 * go through StartGame, which installs the display before loading the scene, and then call Tweaks
 * directly or press keys through the host; the percentile test needs no scene and calls the
 * calculation with plain arrays. Results are read back from static engine state, the preferences
 * and the captured log.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Curbside.Game.Presentation;

namespace Curbside.Game.Tests.Presentation;

/// <summary>The machine tuning and the diagnostics overlay, as the start scene places them.</summary>
public sealed class DiagnosticsTests : IDisposable
{
    private readonly GameTestHost g = new();

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Keeps the requested size instead of changing a window, so halving can be read back:
    /// 1080x2400 becomes 540x1200.
    /// </summary>
    private sealed class FakeDisplay(int refresh) : IDisplayDevice
    {
        public int RefreshRate => refresh;
        public (int Width, int Height) Size { get; private set; } = (1080, 2400);
        public bool FullScreen { get; private set; }
        public string GraphicsDeviceName => "Test GPU";
        public int GraphicsMemoryMegabytes => 2048;
        public void SetResolution(int width, int height, bool fullScreen) => (Size, FullScreen) = ((width, height), fullScreen);
    }

    private Tweaks StartGame(int refresh = 60)
    {
        // Has to come before the scene load, so that the start scene's own code already meets this
        // refresh rate and device name.
        Display.Device = new FakeDisplay(refresh);
        g.Engine.LoadFirstScene(0);
        // Long enough for the start-up services to settle (the test runner waits on their pending work).
        g.Host.Step(2f);
        return Tweaks.GetInstance()!;
    }

    /// <summary>
    /// Memory up to 3072 gives quality 0, up to 4096 gives 1 and anything above gives 2; the rows
    /// sit on both sides of each limit. Refresh rates of 60 and 90 are taken as they are, while 50
    /// and 144 both end at 60.
    /// </summary>
    [Theory]
    [InlineData(3072, 60, 60, 0)]
    [InlineData(3073, 60, 60, 1)]
    [InlineData(4096, 60, 60, 1)]
    [InlineData(4097, 60, 60, 2)]
    [InlineData(6144, 90, 90, 2)]
    [InlineData(6144, 50, 60, 2)]
    [InlineData(2048, 144, 60, 0)]
    public void A_scene_load_sets_the_frame_rate_from_the_display_and_the_quality_from_the_memory(int megabytes, int refresh, int frameRate, int quality)
    {
        var tweaks = StartGame(refresh);
        // A stored quality wins over the memory pick, so one left by the start scene would hide
        // the figure set on the next line.
        g.Prefs.DeleteKey(Tweaks.QualityKey);
        tweaks.MemoryForTests = megabytes;

        tweaks.Apply("MenuScene", LoadSceneMode.Single);

        Assert.Equal(frameRate, Time.TargetFrameRate);
        Assert.Equal(quality, QualitySettings.GetQualityLevel());
        Assert.Equal(quality, g.Prefs.GetInt(Tweaks.QualityKey));
        Assert.True(Application.KeepScreenAwake);
        Assert.Contains(g.Log.Lines, l => l.Message == "OnSceneLoaded: MenuScene Single");
    }

    [Fact]
    public void The_players_stored_quality_wins_over_the_memory_pick()
    {
        // Stored before the start, as from an earlier run. By memory alone 16384 would give
        // quality 2, so a result of 0 can only come from the stored value.
        g.Prefs.SetInt(Tweaks.QualityKey, 0);
        var tweaks = StartGame();
        tweaks.MemoryForTests = 16384;

        tweaks.Apply("GamePlay", LoadSceneMode.Single);

        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0, g.Prefs.GetInt(Tweaks.QualityKey));
    }

    [Fact]
    public void Half_resolution_halves_the_window_and_says_so()
    {
        var tweaks = StartGame();

        tweaks.SetResolution(0.5f);

        Assert.Equal((540, 1200), (Display.Width, Display.Height));
        Assert.Contains(g.Log.Lines, l => l.Message == "Resolution set to: 540x1200 (50%)");
    }

    [Fact]
    public void Outside_a_debug_build_the_log_keeps_warnings_and_errors()
    {
        var tweaks = StartGame();
        tweaks.DebugMode = false;
        tweaks.Apply("MenuScene", LoadSceneMode.Single);
        // Scenes a test builds without the app keep every line.
        Assert.Equal(LogLevel.Info, Log.MinimumLevel);

        // The same call with DebugMode still off now raises the minimum level, which shows that
        // the player-run flag is needed as well.
        GameApp.PlayerRun = true;
        tweaks.Apply("MenuScene", LoadSceneMode.Single);

        Assert.Equal(LogLevel.Warning, Log.MinimumLevel);
        Assert.True(Log.Enabled);
    }

    public static TheoryData<float[], float, float> Series => new()
    {
        // Under a hundred frames the 1 % low is the single lowest value.
        { [60f, 30f, 45f, 59f], 30f, 30f },
        { [], 0f, 0f },
        // A thousand frames: the 10th and the 1st lowest.
        { [.. Enumerable.Range(1, 1000).Select(i => (float)i).Reverse()], 10f, 1f },
    };

    [Theory]
    [MemberData(nameof(Series))]
    public void The_lows_are_the_values_at_one_percent_and_a_tenth_of_a_percent_from_the_bottom(float[] rates, float onePercent, float pointOne)
    {
        // Starts empty and goes in by reference, so the calculation has to cope with a buffer
        // shorter than its input.
        var scratch = Array.Empty<float>();
        Assert.Equal((onePercent, pointOne), ProfileReader.Lows(rates, ref scratch));
    }

    [Fact]
    public void F3_shows_the_figures_once_a_second_and_hides_them_again()
    {
        StartGame();
        Assert.Null(SceneObject.Find("FPS Display"));

        // Down for one frame and then released makes a single press. The 1.2 s that follow take
        // the overlay past its once-a-second refresh, so there is text to read.
        g.Host.Input.SetKey(KeyCode.F3, true);
        g.Host.StepFrame();
        g.Host.Input.SetKey(KeyCode.F3, false);
        g.Host.Step(1.2f);

        var shown = ProfileReader.GetInstance()!.Shown;
        Assert.NotNull(SceneObject.Find("FPS Display"));
        Assert.Matches(@"Current FPS: \d+\.\d", shown);
        Assert.Contains("1% Low FPS: 30.0", shown);
        Assert.Contains("GPU : Test GPU", shown);
        Assert.Contains("Total GPU Memory : 2048mb", shown);

        g.Host.Input.SetKey(KeyCode.F3, true);
        g.Host.StepFrame();
        g.Host.Input.SetKey(KeyCode.F3, false);
        g.Host.StepFrame();
        Assert.Null(SceneObject.Find("FPS Display"));
    }
}
