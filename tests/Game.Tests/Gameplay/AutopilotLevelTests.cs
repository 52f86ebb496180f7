using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The autopilot drives every level of both modes from the spawn point to the complete screen.</summary>
public sealed class AutopilotLevelTests
{
    /// <summary>Every slot of both modes: each must have its own file.</summary>
    public static TheoryData<int, int> AuthoredLevels()
    {
        var data = new TheoryData<int, int>();
        for (var mode = 0; mode < 2; mode++)
            for (var i = 0; i < LevelLoader.LevelsPerMode; i++) data.Add(mode, i);
        return data;
    }

    [Theory]
    [MemberData(nameof(AuthoredLevels))]
    public void Autopilot_completes_the_level_and_the_progress_is_recorded(int mode, int index)
    {
        var folder = Directory.CreateTempSubdirectory("curbside-auto-");
        try
        {
            using var g = new GameTestHost(autopilot: true);
            using (var file = PreferenceFile.Open(folder.FullName))
            {
                file.AttachTo(g.Engine);
                var level = LevelLoader.Load(mode, index);
                var gm = g.StartLevel(mode, index);
                var shown = false;
                gm.CompleteScreenShown += () => shown = true;
                var log = new MemoryLogSink();
                Log.AddSink(log);
                var started = g.Engine.Time.UnscaledTimeSinceStart;
                try { Assert.True(g.Host.RunUntil(() => shown, (int)(600 / g.Host.FrameSeconds)), $"level {mode}:{index} was not completed"); }
                finally { Log.RemoveSink(log); }
                // The run reports how long the level took on its own clock.
                var report = Assert.Single(log.Lines, l => l.Message.StartsWith("Autopilot: level complete after ", StringComparison.Ordinal)).Message;
                var seconds = double.Parse(report["Autopilot: level complete after ".Length..^" s".Length], System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(seconds, 1.0, g.Engine.Time.UnscaledTimeSinceStart - started + 0.1);

                Assert.Equal(level.Pickups.Count, gm.mainVehicle!.GetComponent<TruckManager>()!.PickupsDone);
                // The children of the level's parks and schools were never touched.
                Assert.All(SceneObject.FindObjectsOfType<Curbside.Game.Gameplay.Ambient.ChildBody>(includeInactive: true), c => Assert.Equal(0, c.TruckContacts));
                Assert.Empty(SceneObject.FindAllWithTag("checkpoint"));
                Assert.True(gm.levelCompleteScreen!.ActiveSelf);
                Assert.Equal("700", gm.totalRewardTxt!.Value);
                // The clock ran while the truck was driven, and a first finish is a new best.
                var clock = gm.levelClock!;
                Assert.InRange(clock.Seconds, 1f, (float)seconds);
                Assert.Equal(LevelProgress.FormatTime(clock.Seconds), gm.levelTimeTxt!.Value);
                Assert.Equal("NEW BEST", gm.bestTimeTxt!.Value);
                Assert.Equal(mode == 1, clock.ParSeconds is not null);
                // The par is for a person: the autopilot, which drives the line without hesitating, is well inside it.
                if (clock.ParSeconds is { } par) Assert.InRange(clock.Seconds, 0f, par * 0.8f);
                // A level without a clock to beat is still one a person finishes in the time a checkpoint run would get.
                var personPar = LevelClock.ParFor(gm.CurrentLevelRoot!.GetComponent<LevelRoute>()!, 1)!.Value;
                Assert.True(clock.Seconds <= personPar, $"level {mode}:{index} took {clock.Seconds} s, par {personPar} s");
            }

            // What the player keeps, read back from the saved file.
            var saved = new Preferences();
            using (var reread = PreferenceFile.Open(folder.FullName)) saved = reread.Preferences;
            var (levelKey, completed, unlocked) = mode == 0
                ? ("Level", "CompletedLevel", "UnlockedLevel")
                : ("CheckPointLevel", "CompletedCheckpointLevel", "UnlockedCheckpointLevel");
            Assert.Equal(700, saved.GetInt("TotalCash"));
            Assert.Equal(1, saved.GetInt(completed + index));
            Assert.Equal(1, saved.GetInt(unlocked + (index + 1)));
            Assert.Equal(index + 1, saved.GetInt(levelKey));
            Assert.InRange(saved.GetFloat(LevelProgress.BestTimeKey(mode, index)), 1f, 900f);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

public sealed class RoadworksTests
{
    [Fact]
    public void Driving_into_roadworks_ends_the_run_with_the_game_over_screen()
    {
        using var g = new GameTestHost();
        var gm = g.StartLevel(0, 1);
        g.RunToEngineButton();
        var truck = gm.mainVehicle!;
        var pit = SceneObject.Find("Pit edge")!;
        // The truck is set down on the pit's edge instead of being driven there; the step that
        // follows lets the game react.
        truck.Transform.Position = pit.Transform.Position + new System.Numerics.Vector3(0, 0.6f, 0);
        g.Host.Step(1f);
        Assert.True(gm.gameOverScreen!.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // No traffic is routed through a closed road.
        var closed = new LevelLayout(LevelLoader.Load(0, 1));
        Assert.Contains(closed.Segments, s => closed.IsClosed(s));
        // Each open segment carries two lanes and a closed one none: ten segments with one closed
        // would give 18.
        Assert.Equal(2 * closed.Segments.Count(s => !closed.IsClosed(s)), closed.Lanes.Count);
    }
}

public sealed class SnowLevelTests
{
    [Fact]
    public void A_snow_level_starts_in_falling_snow_and_the_weather_button_stops_it()
    {
        var (mode, index) = Enumerable.Range(0, 2 * LevelLoader.LevelsPerMode)
            .Select(i => (i / LevelLoader.LevelsPerMode, i % LevelLoader.LevelsPerMode))
            .First(l => LevelLoader.Load(l.Item1, l.Item2).Snow);
        using var g = new GameTestHost();
        var gm = g.StartLevel(mode, index);
        g.RunToEngineButton();
        Assert.True(gm.snow!.ActiveSelf);
        Assert.False(gm.rain!.ActiveSelf);
        gm.toggleSnow();
        Assert.False(gm.snow.ActiveSelf);
    }
}
