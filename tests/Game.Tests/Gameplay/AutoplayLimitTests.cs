using Curbside.Engine.Core;

namespace Curbside.Game.Tests.Gameplay;

public sealed class AutoplayLimitTests
{
    [Fact]
    public void An_autoplay_run_that_cannot_finish_ends_with_a_failure_even_while_paused()
    {
        var options = LaunchOptions.Parse(["--autoplay", "--headless", "--level", "0:0"], out _)!;
        using var g = new GameTestHost(frameSeconds: 0.25f, options: options);
        var watchdog = g.Engine.FindSystem<AutoplayWatchdog>();
        Assert.NotNull(watchdog);
        Assert.Equal(AutoplayWatchdog.DefaultLimitSeconds, watchdog.LimitSeconds);
        // A level longer than any shipped one still fits: they take three minutes at most.
        Assert.True(watchdog.LimitSeconds >= 600);

        watchdog.LimitSeconds = 20;
        g.Engine.LoadFirstScene();
        g.Host.Step(5f);
        Time.TimeScale = 0f; // a game-over screen stops the game clock, not this one
        g.Host.Step(14f);
        Assert.False(g.Engine.QuitRequested);
        g.Host.Step(1.5f);
        Assert.True(g.Engine.QuitRequested);
        Assert.Equal(1, g.Engine.ExitCode);
        Assert.Contains(g.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Autoplay:"));
    }

    [Fact]
    public void A_normal_run_has_no_limit()
    {
        using var g = new GameTestHost();
        Assert.Null(g.Engine.FindSystem<AutoplayWatchdog>());
    }
}
