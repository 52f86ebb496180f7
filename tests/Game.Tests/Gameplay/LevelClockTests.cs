/*
 * Checks how finishing the level clock treats a best time already in the preference store, and how
 * times are written. The first test seeds the store, lets game time run, finishes the clock, then
 * compares both labels and the store; the second calls the formatter directly.
 */
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;

namespace Curbside.Game.Tests.Gameplay;

public sealed class LevelClockTests
{
    [Theory]
    [InlineData(null, 80f, true, "NEW BEST", 80f)]
    [InlineData(90f, 80f, true, "NEW BEST", 80f)]
    [InlineData(70f, 80f, true, "BEST 1:10.0", 70f)]
    [InlineData(80f, 81f, true, "BEST 1:20.0", 80f)]
    [InlineData(null, 80f, false, "", null)]
    [InlineData(90f, 80f, false, "", 90f)]
    public void The_best_time_is_kept_only_when_beaten_and_never_for_a_level_that_keeps_nothing(float? stored, float run, bool keep, string shown, float? after)
    {
        using var g = new GameTestHost();
        var key = LevelProgress.BestTimeKey(1, 4);
        if (stored is { } s) PreferenceStore.SetFloat(key, s);
        var clock = new Curbside.Engine.Core.SceneObject("Clock").AddComponent(new LevelClock());
        var time = new Curbside.Engine.Core.SceneObject("Time").AddComponent(new Text());
        var best = new Curbside.Engine.Core.SceneObject("Best").AddComponent(new Text());
        g.Host.Step(run);
        clock.FinishAndShow(1, 4, keep, time, best);
        // Time goes on after the finish, so a clock still counting would no longer match the text
        // written to the time label.
        g.Host.Step(5f);
        Assert.Equal(shown, best.Value);
        Assert.Equal(after, LevelProgress.BestTime(1, 4));
        Assert.Equal("BestTimeCheckpointLevel4", key);
        Assert.True(clock.Stopped);
        Assert.Equal(LevelProgress.FormatTime(clock.Seconds), time.Value);
    }

    /// <summary>
    /// Tenths are cut, not rounded: 599.99 reads 9:59.9, not 10:00.0. Minutes run on past 59, so an
    /// hour is 60:00.0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00.0")]
    [InlineData(65.37f, "1:05.3")]
    [InlineData(599.99f, "9:59.9")]
    [InlineData(3600f, "60:00.0")]
    public void Times_read_as_minutes_seconds_and_tenths(float seconds, string text) =>
        Assert.Equal(text, LevelProgress.FormatTime(seconds));
}
