using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.Timeline;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The pause button through the real level controller, with traffic, pedestrians and a cutscene running.</summary>
public sealed class PausedWorldTests
{
    private static (List<Vector3> Cars, List<Vector3> People, List<double> Timelines) Snapshot() => (
        SceneObject.FindObjectsOfType<TrafficCar>().Select(c => c.Transform.Position).ToList(),
        SceneObject.FindObjectsOfType<Pedestrian>().Select(p => p.Transform.Position).ToList(),
        SceneObject.FindObjectsOfType<PlayableDirector>().Where(d => d.state == PlayState.Playing).Select(d => d.time).ToList());

    [Fact]
    public void After_pause_cars_pedestrians_and_timelines_stay_still_for_seconds_of_real_time()
    {
        using var g = new GameTestHost();
        g.InstallAds();
        var gm = g.StartLevel(0, 0);
        g.SkipToTruck();
        g.Host.Step(4f);
        // A pickup cutscene stands in for any timeline that may be playing when the player pauses.
        var level = gm.allLevels[gm.currentLevel].GetComponent<Levels>()!;
        level.PickUpCutSceneTruck1[0].SetActive(true);
        g.Host.Step(0.5f);
        var moving = Snapshot();
        Assert.NotEmpty(moving.Cars);
        Assert.NotEmpty(moving.People);
        Assert.NotEmpty(moving.Timelines);

        gm.Pause();
        Assert.True(g.Host.RunUntil(() => Time.TimeScale == 0f, 200));
        var paused = Snapshot();
        g.Host.Step(3f); // the clock is real time here: the frames keep coming, the game clock stands
        var later = Snapshot();

        Assert.True(gm.pauseScreen!.ActiveSelf);
        Assert.Equal(paused.Cars, later.Cars);
        Assert.Equal(paused.People, later.People);
        Assert.Equal(paused.Timelines, later.Timelines);

        gm.Resume();
        g.Host.Step(1f);
        Assert.NotEqual(paused.Timelines, Snapshot().Timelines);
    }
}
