/*
 * Checks how the traffic spawner fills the road around a player, reuses its cars and refuses bad
 * lanes, and that steady traffic allocates no memory. Most tests put a bare truck object on a
 * square ring road, let AddSpawner set up the lanes, then step the host and compare ActiveCars,
 * CreatedCount and the CarSpawned events. Passing a null player keeps the road empty, which gives
 * a test time to attach a handler or a CarBuilder before the first car appears. The allocation
 * tests warm up first and measure only afterwards.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Engine.Tests.Traffic;

public sealed class TrafficSpawnerTests : TrafficFixture
{
    /// <summary>A two-way ring road round a square of side 2 × <paramref name="half"/>, centred on the origin.</summary>
    public static LaneData[] Ring(float half = 300f)
    {
        Vector2[] outer = [new(-half, half), new(half, half), new(half, -half), new(-half, -half)];
        var inner = half - 3.5f;
        // Listed the other way round from the outer corners, so the inner lanes carry the oncoming
        // traffic, 3.5 m inside.
        Vector2[] inside = [new(-inner, inner), new(-inner, -inner), new(inner, -inner), new(inner, inner)];
        var lanes = new LaneData[8];
        for (var i = 0; i < 4; i++)
        {
            lanes[i] = new LaneData([outer[i], outer[(i + 1) % 4]], [(i + 1) % 4], 50f);
            // Inner lanes take indices 4 to 7, and the wrap applies before the 4 is added: lane 7
            // leads to 4 + (3 + 1) % 4 = 4.
            lanes[4 + i] = new LaneData([inside[i], inside[(i + 1) % 4]], [4 + (i + 1) % 4], 40f);
        }
        return lanes;
    }

    private TrafficSpawner AddSpawner(int maxCars, float radius, Transform? player)
    {
        var spawner = new SceneObject("Traffic").AddComponent(new TrafficSpawner
        {
            maxCars = maxCars, spawnRadius = radius, minSpawnDistance = 45f, player = player,
        });
        Assert.True(spawner.SetLanes(Ring()));
        return spawner;
    }

    [Fact]
    public void Cars_appear_around_the_player_only_and_are_recycled_when_left_behind()
    {
        var truck = new SceneObject("Truck");
        truck.Transform.Position = new Vector3(300f, 0f, 0f);
        var spawner = AddSpawner(8, 120f, null);
        Host.Step(2f);
        Assert.Empty(spawner.ActiveCars); // nothing before the hand-over

        var spawnDistances = new List<float>();
        // Attached before the player is set, so the first cars are recorded too. The distance is
        // taken at the moment of spawning, before the car or the truck moves on.
        spawner.CarSpawned += car => spawnDistances.Add(Vector2.Distance(Ground(car.Transform), Ground(truck.Transform)));
        spawner.player = truck.Transform;
        Assert.True(Host.RunUntil(() => spawner.ActiveCars.Count == 8, 60 * 5));
        Assert.Equal(8, spawner.CreatedCount);
        Assert.All(spawnDistances, d => Assert.InRange(d, 45f, 120f));
        // The 120 m spawn radius plus 10 m of slack for cars that have driven outward since the
        // last check.
        AssertAllWithin(spawner, truck, 130f);
        Assert.All(spawner.ActiveCars, c => Assert.True(c.SceneObject.ActiveSelf));

        // The truck "drives" to the far side of the ring: every car there is new to it, none newly made.
        for (var step = 0; step < 20; step++)
        {
            // The first step jumps from (300, 0) to (270, 300), about 301 m, which leaves every
            // earlier car out of range; later steps move 30 m each half second. That is why the
            // limit below has 15 m more slack.
            truck.Transform.Position = new Vector3(300f - 30f * (step + 1), 0f, 300f);
            Host.Step(0.5f);
            AssertAllWithin(spawner, truck, 130f + 15f);
        }
        Host.Step(3f);
        // Cars leave the circle all the time and are replaced a frame or so later.
        Assert.InRange(spawner.ActiveCars.Count, 6, 8);
        // Still the first eight, so the cars on the far side are reused ones.
        Assert.Equal(8, spawner.CreatedCount);
        // At least six cars are active here, so a count of 8 has to include those in use as well
        // as the parked ones.
        Assert.Equal(8, spawner.PooledCount);
        Assert.All(spawnDistances, d => Assert.InRange(d, 45f, 120f));
        AssertAllWithin(spawner, truck, 130f);
    }

    [Fact]
    public void Builder_makes_the_car_objects_on_their_layer()
    {
        var built = new List<int>();
        var truck = new SceneObject("Truck");
        truck.Transform.Position = new Vector3(300f, 0f, 0f);
        var spawner = AddSpawner(4, 120f, null);
        // Set, like the builder, while the player is still null, so that the first car is already
        // made with them.
        spawner.carVariants = 3;
        spawner.CarBuilder = (variant, parent) =>
        {
            built.Add(variant);
            var obj = new SceneObject("Car " + variant, parent) { Layer = 8 };
            new SceneObject("Body", obj.Transform);
            return obj;
        };
        spawner.player = truck.Transform;
        Host.Step(1f);
        Assert.Equal(4, built.Count);
        // With carVariants at 3 the builder may be handed 0, 1 or 2.
        Assert.All(built, v => Assert.InRange(v, 0, 2));
        Assert.All(spawner.ActiveCars, c => Assert.Equal(8, c.SceneObject.Layer));
    }

    [Fact]
    public void Bad_lanes_are_refused_with_an_error_and_the_old_lanes_kept()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var spawner = AddSpawner(4, 120f, null);
            var network = spawner.Network;
            // A lane of one point has no length or direction. SetLanes must return false, and the
            // same network object must still be in place afterwards.
            Assert.False(spawner.SetLanes([new LaneData([new Vector2(0, 0)], [])]));
            Assert.Same(network, spawner.Network);
            Assert.Contains(sink.Lines, e => e.Message.Contains("Traffic lanes refused: Lane 0: Points"));
        }
        finally
        {
            // Log is shared by the whole process, so a sink left behind would go on collecting
            // lines from other tests.
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Car_destroyed_by_the_game_is_forgotten_and_replaced()
    {
        var truck = new SceneObject("Truck");
        truck.Transform.Position = new Vector3(300f, 0f, 0f);
        var spawner = AddSpawner(6, 120f, truck.Transform);
        Host.Step(2f);
        SceneObject.Destroy(spawner.ActiveCars[0].SceneObject);
        Host.Step(1f);
        Assert.Equal(6, spawner.ActiveCars.Count);
        // Six cars at first plus one replacement: a destroyed car cannot return to the pool, so a
        // new one has to be made.
        Assert.Equal(7, spawner.CreatedCount);
        Assert.All(spawner.ActiveCars, c => Assert.True(c.SceneObject.IsAlive()));
    }

    [Fact]
    public void Steady_traffic_of_sixty_cars_allocates_nothing_per_frame()
    {
        var truck = new SceneObject("Truck");
        truck.Transform.Position = new Vector3(300f, 0f, 0f);
        var spawner = AddSpawner(60, 450f, truck.Transform);
        // Fills the road and lets one-time allocations happen before the measured frames.
        Host.Step(20f);
        Assert.Equal(60, spawner.ActiveCars.Count);
        Host.Step(20f);
        var created = spawner.CreatedCount;

        // Counts this thread's allocations only, so work done on other threads does not show in
        // the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.StepFrames(600);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(created, spawner.CreatedCount);
    }

    /// <summary>A point <paramref name="d"/> metres along the ring's outer lane.</summary>
    private static Vector3 AlongRing(float d, float half = 300f)
    {
        var side = 2f * half;
        // Wraps at the full 2400 m. For example, 2500 becomes 100, on edge 0 at (−200, −300),
        // while 700 gives edge 1 with t = 100, at (300, −200). The path goes round against the
        // direction of the outer lanes.
        d %= 4f * side;
        var (edge, t) = ((int)(d / side), d % side);
        return edge switch
        {
            0 => new Vector3(-half + t, 0f, -half),
            1 => new Vector3(half, 0f, -half + t),
            2 => new Vector3(half - t, 0f, half),
            _ => new Vector3(-half, 0f, half - t),
        };
    }

    /// <summary>
    /// One material for every wheel, so its draw group is shared between cars, unlike the paint
    /// made for each car.
    /// </summary>
    private static readonly Material Tyre = Material.ForColor(new Color(0.1f, 0.1f, 0.1f));

    [Fact]
    public void Cars_with_bodies_recycled_around_a_moving_truck_allocate_nothing_of_ours()
    {
        // As in a level: kinematic cars with a box each, a heavy dynamic truck driving past them.
        var truck = new SceneObject("Truck");
        truck.Transform.Position = AlongRing(0f);
        truck.AddComponent(new Rigidbody { Mass = 9000f });
        truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3f, 8f), Center = new Vector3(0, 1.5f, 0) });
        var spawner = AddSpawner(20, 120f, truck.Transform);
        spawner.CarBuilder = (_, parent) =>
        {
            var car = new SceneObject("Car", parent);
            car.AddComponent(new Rigidbody { Mass = 1300f, IsKinematic = true });
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
            // Its own paint, so the paint's draw group empties whenever the car parks.
            car.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(new Color(0.1f * (spawner.CreatedCount % 10), 0.5f, 0.5f)) });
            new SceneObject("Wheel", car.Transform).AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Tyre });
            return car;
        };
        // Each car coming back honks at the truck, which calms down half a second later, as the game's horn and
        // its timed steps do: sounds and delayed calls must not allocate either.
        var horn = truck.AddComponent(new AudioSource { clip = SoundSynth.ToClip("Horn", SoundSynth.Silence(0.3f)), playOnAwake = false });
        // Created once and reused, because a lambda written inside the handler would allocate a
        // delegate for each spawn and spoil the count.
        Action calm = () => horn.volume = 0.5f;
        var spawned = 0;
        spawner.CarSpawned += _ =>
        {
            spawned++;
            horn.volume = 1f;
            horn.Play();
            horn.Invoke(calm, 0.5f);
        };
        var d = 0f;
        void Drive(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Half a metre per frame is 30 m/s. The warm-up of 2400 frames covers half the
                // ring, and the measured 1200 frames one 600 m side.
                d += 0.5f;
                truck.Transform.Position = AlongRing(d);
                Host.StepFrame();
                Host.Engine.GetSystem<RenderWorld>().Gather(); // as a drawn frame does
            }
        }
        // A first stretch fills the pool and runs every path once.
        Drive(2400);
        var created = spawner.CreatedCount;
        var physics = Host.Engine.GetSystem<PhysicsWorld>();
        Host.Engine.MeasurePhases = true;
        Drive(10); // the measuring's own tables fill in their first frames
        var spawnedBefore = spawned;
        var ownBefore = physics.StepAllocatedBytes;
        // Read last, so that taking the other baselines falls outside the measured span.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Drive(1200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // StepAllocatedBytes is a running total, so the difference is what the physics steps
        // allocated during the measured drive.
        var physicsOwn = physics.StepAllocatedBytes - ownBefore;
        Host.Engine.MeasurePhases = false;

        // Without enough cars coming back, zero allocation would prove nothing about recycling.
        Assert.True(spawned - spawnedBefore > 20, $"only {spawned - spawnedBefore} cars came back into use");
        Assert.Equal(created, spawner.CreatedCount);
        // What the physics engine allocates inside its own step is its business; everything else is ours.
        Assert.Equal(0, allocated - physicsOwn);
    }

    /// <summary>
    /// Measures on the ground plane, ignoring height. An empty ActiveCars passes, so the number of
    /// cars needs its own check.
    /// </summary>
    private static void AssertAllWithin(TrafficSpawner spawner, SceneObject truck, float radius) =>
        Assert.All(spawner.ActiveCars, c => Assert.True(
            Vector2.Distance(Ground(c.Transform), Ground(truck.Transform)) <= radius,
            $"car at {c.Transform.Position} is beyond {radius} m of the truck at {truck.Transform.Position}"));
}
