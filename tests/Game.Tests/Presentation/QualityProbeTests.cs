using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;

namespace Curbside.Game.Tests.Presentation;

/// <summary>
/// The first start's quality, measured: the shipped start scene straight into a level, each step standing for a
/// drawn frame whose work depends on the quality in force.
/// </summary>
public sealed class QualityProbeTests
{
    private static GameTestHost StartLevel(Action<GameTestHost>? before = null, bool drive = true)
    {
        // The autopilot drives: only driving frames are measured.
        var options = LaunchOptions.Parse(["--headless", "--level", "0:0", .. (drive ? (string[])["--autoplay"] : [])], out _)!;
        var g = new GameTestHost(options: options);
        Curbside.Game.Services.ServiceSetup.Apply(options, dataFolder: null);
        before?.Invoke(g);
        g.Engine.LoadFirstScene();
        Assert.True(g.Host.RunUntil(() => GameManager.instance?.mainVehicle is not null, 60 * 30), "the level never started");
        return g;
    }

    // Frame work at Low, Medium, High; the machine's memory pick (High here) is where measuring starts.
    private static void DrawFrames(GameTestHost g, double[] msAt, int frames)
    {
        var work = g.Engine.GetSystem<FrameWork>();
        for (var i = 0; i < frames; i++)
        {
            g.Host.StepFrame();
            work.Record(msAt[QualitySettings.GetQualityLevel()]);
        }
    }

    [Theory]
    [InlineData(new[] { 9.0, 10.0, 11.0 }, 2)]
    [InlineData(new[] { 9.0, 12.0, 15.0 }, 1)] // High fits only without the samples it would have to draw with
    [InlineData(new[] { 9.0, 12.0, 25.0 }, 1)]
    [InlineData(new[] { 9.0, 18.0, 25.0 }, 0)]
    [InlineData(new[] { 20.0, 30.0, 40.0 }, 0)]
    public void A_first_start_settles_on_the_highest_quality_whose_99th_percentile_frame_fits_60_a_second(double[] msAt, int expected)
    {
        using var g = StartLevel();
        Assert.Equal(Tweaks.QualityForMemory(Curbside.Engine.Core.Application.SystemMemorySize), QualitySettings.GetQualityLevel());
        Assert.False(QualitySettings.WindowMultisampling, "the first window would open with samples the guess may not keep");

        DrawFrames(g, msAt, 2000);

        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(expected, g.Prefs.GetInt(Tweaks.QualityKey));
        // High fitted in a plain window: its samples are still to be measured, at the next start.
        Assert.Equal(expected == 2 ? Tweaks.MeasuredWithoutSamples : 1, g.Prefs.GetInt(Tweaks.QualityMeasuredKey));
        Assert.False(QualitySettings.Provisional);
        Assert.False(g.Prefs.HasKey(Tweaks.QualityChosenKey));
    }

    // The start after High fitted without its samples: the window opens with them, and frames at High now cost what
    // the samples add. Medium's figure stands for its frames under samples this window cannot drop.
    [Theory]
    [InlineData(15.0, 2)]
    [InlineData(25.0, 1)]
    public void High_is_measured_again_with_its_samples_at_the_next_start_and_only_High(double highMs, int expected)
    {
        using var g = StartLevel(h =>
        {
            h.Prefs.SetInt(Tweaks.QualityKey, 2);
            h.Prefs.SetInt(Tweaks.QualityMeasuredKey, Tweaks.MeasuredWithoutSamples);
        });
        Assert.True(QualitySettings.WindowMultisampling, "the window would open without the samples High is measured with");

        DrawFrames(g, [9.0, 30.0, highMs], 2000);

        Assert.Equal(expected, QualitySettings.GetQualityLevel());
        Assert.Equal(expected, g.Prefs.GetInt(Tweaks.QualityKey));
        Assert.Equal(1, g.Prefs.GetInt(Tweaks.QualityMeasuredKey));
    }

    [Fact]
    public void Frames_of_a_standing_truck_are_not_measured()
    {
        using var g = StartLevel(drive: false);
        var guess = QualitySettings.GetQualityLevel();

        DrawFrames(g, [30, 30, 30], 1000);

        Assert.Equal(guess, QualitySettings.GetQualityLevel());
        Assert.Equal(0, g.Prefs.GetInt(Tweaks.QualityMeasuredKey));
    }

    [Fact]
    public void A_slow_frame_now_and_then_stays_within_the_99th_percentile()
    {
        using var g = StartLevel();
        var work = g.Engine.GetSystem<FrameWork>();
        for (var i = 0; i < 1000; i++)
        {
            g.Host.StepFrame();
            work.Record(i % 150 == 0 ? 40.0 : 10.0);
        }
        Assert.Equal(2, QualitySettings.GetQualityLevel());
    }

    [Fact]
    public void The_players_own_choice_is_never_measured_over()
    {
        // Chosen in the settings before this start: nothing is measured.
        using (var g = StartLevel(h => { h.Prefs.SetInt(Tweaks.QualityKey, 2); h.Prefs.SetInt(Tweaks.QualityChosenKey, 1); }))
        {
            DrawFrames(g, [30, 30, 30], 1000);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            Assert.Equal(2, g.Prefs.GetInt(Tweaks.QualityKey));
        }
        // Chosen while the first start is still measuring: the choice stands.
        using (var g = StartLevel())
        {
            DrawFrames(g, [30, 30, 30], 100);
            QualitySettings.SetQualityLevel(2);
            g.Prefs.SetInt(Tweaks.QualityKey, 2);
            g.Prefs.SetInt(Tweaks.QualityChosenKey, 1);
            DrawFrames(g, [30, 30, 30], 1000);
            Assert.Equal(2, QualitySettings.GetQualityLevel());
            Assert.Equal(2, g.Prefs.GetInt(Tweaks.QualityKey));
        }
    }

    [Fact]
    public void A_stored_quality_from_before_measuring_existed_is_left_alone()
    {
        using var g = StartLevel(h => h.Prefs.SetInt(Tweaks.QualityKey, 1));
        DrawFrames(g, [30, 30, 30], 1000);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.False(g.Prefs.HasKey(Tweaks.QualityMeasuredKey));
    }

    [Fact]
    public void The_settings_button_marks_the_quality_as_the_players_own()
    {
        using var g = new GameTestHost(options: LaunchOptions.Parse(["--headless"], out _)!);
        g.ClaimDailyRewardNow();
        g.Engine.LoadFirstScene();
        Assert.True(g.Host.RunUntil(() => MenuManager.instance is not null, 60 * 30 * 2), "the menu never opened");
        Assert.False(g.Prefs.HasKey(Tweaks.QualityChosenKey));

        MenuManager.instance!.QualitySetting(-1);

        Assert.Equal(1, g.Prefs.GetInt(Tweaks.QualityChosenKey));
    }
}
