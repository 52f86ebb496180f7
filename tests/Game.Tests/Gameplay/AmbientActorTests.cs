/*
 * Runs the shipped scene frame by frame to test what lives around the truck: honking traffic,
 * children who stop or wait for the truck, a ball game, smell trails and the removal of distant
 * actors. Most tests begin with OpenLevel, then place actors directly and step the host while
 * sampling their state. Positions are often set by hand and movers stopped, so that one behaviour
 * can be watched alone. The last test reads level files without opening a scene.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Ambient;
using Curbside.Game.Scenes;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The street's ambient actors in the shipped gameplay scene: traffic that flashes and honks, children at play.</summary>
public sealed class AmbientActorTests : IDisposable
{
    /// <summary>
    /// A frame is 0.01 s, so the 0.03 s tolerance on the flash timings is three frames.
    /// </summary>
    private readonly GameTestHost g = new(frameSeconds: 1f / 100f);

    public void Dispose() => g.Dispose();

    private GameManager OpenLevel(int index)
    {
        // The preferences are written before the scene loads, so that it starts with this mode and
        // level.
        g.Prefs.SetInt(Curbside.Game.Ads.AdsWrapper.AdsRemovedKey, 1);
        g.Prefs.SetInt("Mode", 0);
        g.Prefs.SetInt("Level", index);
        g.Engine.Scenes.LoadScene(SceneNames.ForMode(0));
        g.Host.StepFrames(2);
        g.RunToEngineButton();
        return g.Game;
    }

    [Fact]
    public void A_car_the_truck_stands_in_front_of_honks_once_and_flashes_at_its_timings_and_both_stop_when_the_truck_leaves()
    {
        var gm = OpenLevel(0);
        var spawner = gm.myTrafficComponent!;
        Assert.True(g.Host.RunUntil(() => spawner.ActiveCars.Count > 0, 1000));
        // One car on the road, standing, so only it can honk.
        spawner.maxCars = 1;
        g.Host.StepFrame();
        var car = spawner.ActiveCars[0];
        car.Stop();
        var light = car.SceneObject.GetComponentInChildren<VehicleLight>()!;
        var dipped = light.dipperLight!;
        var truck = gm.mainVehicle!.Transform;
        var horn = GameSounds.TrafficHorn.Name;
        var away = truck.Position;

        void Place(float metres)
        {
            // Puts the truck the given distance ahead of the car, facing the same way. Its
            // velocity is cleared next, or it would carry its old motion out of the spot.
            truck.SetPositionAndRotation(car.Transform.Position + car.Transform.Forward * metres + Vector3.UnitY * 0.6f, car.Transform.Rotation);
            gm.mainVehicle!.GetComponent<Curbside.Engine.Physics.Rigidbody>()!.Velocity = Vector3.Zero;
        }

        var hornsBefore = g.Audio.CountPlays(horn);
        Place(8f);
        Assert.True(g.Host.RunUntil(() => light.PlayerInFront, 50));
        // One frame is taken off, so times count from the start of the frame in which the car
        // noticed the truck.
        var entered = Time.TimeSinceStart - g.Host.FrameSeconds;
        var onAt = new List<float>();
        var offAt = 0f;
        // 600 frames are 6 s, well past the last expected change at 3.80 s, so a fourth flash in
        // that time would be counted too.
        for (var f = 0; f < 600; f++)
        {
            var was = dipped.ActiveSelf;
            g.Host.StepFrame();
            if (dipped.ActiveSelf && !was) onAt.Add(Time.TimeSinceStart - entered);
            // Overwritten at each switch-off, so it ends up holding the last one.
            if (!dipped.ActiveSelf && was) offAt = Time.TimeSinceStart - entered;
        }
        Assert.Equal(3, onAt.Count);
        foreach (var (expected, actual) in new[] { 0.35f, 2.40f, 3.45f }.Zip(onAt)) Assert.Equal(expected, actual, 0.03f);
        Assert.Equal(3.80f, offAt, 0.03f);
        Assert.False(light.IsFlashing);
        // Three flashes, but a single honk for the whole sequence.
        Assert.Equal(hornsBefore + 1, g.Audio.CountPlays(horn));

        // Out and back in: a new sequence and a new honk; leaving mid-flash puts the light out and silences the horn.
        truck.Position = away;
        g.Host.Step(0.3f);
        Place(8f);
        Assert.True(g.Host.RunUntil(() => dipped.ActiveSelf, 100));
        Assert.Equal(hornsBefore + 2, g.Audio.CountPlays(horn));
        truck.Position = away;
        g.Host.Step(0.05f);
        Assert.False(light.PlayerInFront);
        Assert.False(dipped.ActiveSelf);
        Assert.False(light.IsFlashing);
        Assert.False(g.Audio.IsPlaying(horn));
    }

    [Fact]
    public void A_child_on_the_road_stops_the_truck_whatever_the_driver_asks()
    {
        var gm = OpenLevel(0);
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        var truck = gm.mainVehicle!;
        var vehicle = truck.GetComponent<VehicleController>()!;
        var walker = SceneObject.FindObjectsOfType<CustomKids>().First();
        // With its path mover stopped, the child stays where the test puts it.
        walker.splineMover!.Stop();
        var child = walker.GetComponent<ChildBody>()!;
        // In the truck's lane, well ahead, where no kerb rule would ever let a child stand.
        child.Transform.Position = truck.Transform.Position + truck.Transform.Forward * 45f;
        var topSpeed = 0f;
        var closest = float.MaxValue;
        for (var f = 0; f < 1500; f++)
        {
            // The inputs are set again before each frame, so the driver keeps asking for full
            // throttle and no brake even while the truck is being held.
            vehicle.inputs.throttleInput = 1f;
            vehicle.inputs.brakeInput = 0f;
            vehicle.inputs.steerInput = 0f;
            g.Host.StepFrame();
            topSpeed = MathF.Max(topSpeed, vehicle.speed);
            // Distance along the truck's heading from its nose, taken as 4.3 m ahead of its
            // position, to the child. At the start this is 45 - 4.3 = 40.7 m.
            var gap = Vector3.Dot(child.Transform.Position - truck.Transform.Position, truck.Transform.Forward) - 4.3f;
            closest = MathF.Min(closest, gap);
        }
        // Without this check a truck that never moved would pass the ones that follow.
        Assert.True(topSpeed > 25f, $"the truck only reached {topSpeed} km/h");
        Assert.True(MathF.Abs(vehicle.speed) < 0.5f, $"the truck still rolls at {vehicle.speed} km/h");
        Assert.True(closest > 1f, $"the truck came within {closest} m of the child");
        Assert.True(truck.GetComponent<ChildBrake>()!.IsHolding);
        Assert.Equal(0, child.TruckContacts);

        // Once the child is off the road the truck drives on.
        child.Transform.Position += truck.Transform.Right * 12f;
        for (var f = 0; f < 300; f++) { vehicle.inputs.throttleInput = 1f; g.Host.StepFrame(); }
        Assert.True(vehicle.speed > 5f);
    }

    [Fact]
    public void A_child_at_the_kerb_waits_for_the_coming_truck_and_crosses_once_it_has_passed()
    {
        var gm = OpenLevel(0);
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        var truck = gm.mainVehicle!;
        var vehicle = truck.GetComponent<VehicleController>()!;
        var kerb = SceneObject.FindObjectsOfType<KerbWait>().First();
        var mover = kerb.mover!;
        var (start, end) = Assert.Single(kerb.crossings);
        // No bin stop on the way: the truck drives straight through.
        foreach (var stop in SceneObject.FindAllWithTag("Collect").ToList()) stop.SetActive(false);
        // The truck drives towards lower Z here, so a truck Z above this value means it has not
        // yet reached the middle of the crossing.
        var crossingZ = mover.path!.PointAt((start + end) * 0.5f).Z;
        var waited = false;
        var crossedAfter = float.NaN;
        for (var f = 0; f < 3000 && float.IsNaN(crossedAfter); f++)
        {
            // The child comes to the kerb as the truck drives up at full throttle.
            if (f == 100) { mover.Place(start - 1f, 1); mover.StartMove(); }
            // Full throttle until 30 m past the crossing, then full brake. With the crossing at Z
            // 0 the switch comes at Z -30.
            vehicle.inputs.throttleInput = truck.Transform.Position.Z > crossingZ - 30f ? 1f : 0f;
            vehicle.inputs.brakeInput = truck.Transform.Position.Z > crossingZ - 30f ? 0f : 1f;
            g.Host.StepFrame();
            waited |= kerb.IsWaiting;
            // The 0.3 m margins ignore a child just at either kerb: a crossing from 10 to 16 m
            // counts as road between 10.3 and 15.7 m.
            var onRoad = mover.Distance > start + 0.3f && mover.Distance < end - 0.3f;
            // True while the truck's front, 4.3 m ahead of its position, is still short of the
            // crossing.
            var truckAhead = truck.Transform.Position.Z - 4.3f > crossingZ;
            Assert.False(onRoad && truckAhead && vehicle.speed > 1f, $"the child stepped out at {mover.Distance:0.0} m with the truck {truck.Transform.Position.Z - crossingZ:0} m away at {vehicle.speed:0} km/h");
            // Negative once the truck is past: 12 m beyond gives -12. If the child never gets
            // across, this stays NaN, and the comparison with 0 below fails as it should.
            if (mover.Distance > end) crossedAfter = truck.Transform.Position.Z - crossingZ;
        }
        Assert.True(waited, "the child never waited at the kerb");
        Assert.True(crossedAfter < 0f, $"the child crossed with the truck {crossedAfter} m before the crossing, or never");
        // No holds means that the child did the waiting and the truck was not braked for it.
        Assert.Equal(0, truck.GetComponent<ChildBrake>()!.Holds);
    }

    [Fact]
    public void The_children_of_a_ball_game_throw_the_ball_back_and_forth_and_the_smell_rises_over_the_full_bins()
    {
        OpenLevel(0);
        g.Host.Step(12f);
        var catches = SceneObject.FindObjectsOfType<CatchBall>(includeInactive: true).Select(c => c.Catches).ToList();
        Assert.Equal(2, catches.Count);
        Assert.All(catches, c => Assert.True(c >= 2, $"catches: {string.Join(", ", catches)}"));
        // Log lines that mention triggers or animation events would point to animations that do
        // not match their controllers.
        Assert.Equal(0, g.Log.Lines.Count(e => e.Message.Contains("trigger", StringComparison.Ordinal) || e.Message.Contains("animation event", StringComparison.Ordinal)));

        var smell = SceneObject.FindObjectsOfType<SmellWave>().First(s => s.SceneObject.Name == "Smell");
        var line = smell.GetComponent<Curbside.Engine.Rendering.LineRenderer>()!;
        // Three path segments of smoothness steps each, plus the closing point: a smoothness of 10
        // gives 31 positions.
        Assert.Equal(3 * smell.smoothness + 1, line.PositionCount);
        Assert.True(line.Material!.TextureOffset.X < 0f);
        // Its own copy of the material scrolls: the other trails' stay where they are.
        Assert.NotSame(line.Material, SceneObject.FindObjectsOfType<SmellWave>().First(o => o != smell).GetComponent<Curbside.Engine.Rendering.LineRenderer>()!.Material);
        // A single remaining point makes no path, so the line must be emptied instead of keeping
        // its old shape.
        smell.pathPoints.RemoveRange(1, smell.pathPoints.Count - 1);
        g.Host.StepFrame();
        Assert.Equal(0, line.PositionCount);
    }

    [Fact]
    public void A_pedestrian_or_car_past_the_clearing_distance_goes_and_only_the_pedestrian_lowers_the_count()
    {
        var gm = OpenLevel(0);
        var people = gm.aiCOntroller!;
        var traffic = gm.myTrafficComponent!;
        Assert.True(g.Host.RunUntil(() => people.ActivePedestrians.Count > 1 && traffic.ActiveCars.Count > 1, 2000));
        // The pools would take them back first; here they are left to remove themselves.
        people.Enabled = false;
        traffic.Enabled = false;
        var player = people.player!.Position;
        var walker = people.ActivePedestrians[0];
        var car = traffic.ActiveCars[0];
        var count = people.LivePedestrianCount;
        // The walker's distance is used for the car as well, so the test also relies on both
        // having the same limit.
        var clear = walker.GetComponent<DestroyObjectByDistance>()!.clearDistance;
        // Both are disabled so that they do not move themselves off the positions set below, 0.1 m
        // inside the limit and then 0.1 m outside it.
        walker.Enabled = false;
        car.Enabled = false;
        walker.Transform.Position = player + new Vector3(clear - 0.1f, 0, 0);
        car.Transform.Position = player + new Vector3(0, 0, clear - 0.1f);
        g.Host.StepFrame();
        Assert.True(walker.IsAlive() && car.IsAlive());
        walker.Transform.Position = player + new Vector3(clear + 0.1f, 0, 0);
        car.Transform.Position = player + new Vector3(0, 0, clear + 0.1f);
        g.Host.StepFrame();
        Assert.False(walker.SceneObject.IsAlive());
        Assert.False(car.SceneObject.IsAlive());
        // One less, although two objects went: the car must not be counted as a pedestrian.
        Assert.Equal(count - 1, people.LivePedestrianCount);
    }

    [Fact]
    public void The_playground_field_is_read_with_its_children_s_walks()
    {
        var level = LevelLoader.LoadFile(LevelLoader.PathOf(0, 0));
        var school = Assert.Single(level.Playgrounds);
        Assert.Equal(PlaygroundKind.School, school.Kind);
        Assert.True(school.BallGame);
        Assert.Equal(4, Assert.Single(school.Walks).Points.Count);
        // A level without playgrounds gives an empty list.
        Assert.Empty(LevelLoader.LoadFile(LevelLoader.PathOf(1, 0)).Playgrounds);
    }
}
