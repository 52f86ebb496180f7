using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Engine.Tests.Traffic;

/// <summary>Traffic around a truck that stands still: kept at a distance, never touched, and never penning it in.</summary>
public sealed class TrafficJamTests : TrafficFixture
{
    private const float Length = 300f;

    /// <summary>
    /// A two-way road of <see cref="Length"/> metres along −z, one lane each way 5 m apart, closed at both ends
    /// (each lane turns round into the other, as at a dead end).
    /// </summary>
    private static LaneNetwork TwoWay() => LaneNetwork.Create(
    [
        new LaneData([new Vector2(2.5f, 0f), new Vector2(2.5f, -Length)], [1], 40f),
        new LaneData([new Vector2(-2.5f, -Length), new Vector2(-2.5f, 0f)], [0], 40f),
    ]);

    public static TheoryData<string, float, float, float> Blockades => new()
    {
        // where the truck stands: x, z, heading
        { "stopped in the lane", 2.5f, -150f, 0f },
        { "across the lane", 2.5f, -150f, 90f },
        { "in the turning space of the dead end", 0f, -Length + 1f, 90f },
    };

    [Theory]
    [MemberData(nameof(Blockades))]
    public void A_queue_behind_the_standing_truck_turns_round_in_bounded_time_without_touching_it(string _, float x, float z, float yaw)
    {
        var network = TwoWay();
        var cars = Enumerable.Range(0, 3).Select(i => AddCar(network, 0, 40f - i * 14f, i + 1, 8f)).ToList();
        AddTruck(x, z, yaw);
        var truck = Sensing.Player!;
        var closest = float.MaxValue;
        // Away: turned round onto the other lane and driving off from the truck.
        bool Away(TrafficCar c) => c.TurnRoundCount > 0 && !c.IsTurningRound && c.Speed > 3f;
        var frame = 0;
        for (; frame < 60 * 60 && !cars.All(Away); frame++)
        {
            Host.StepFrame();
            foreach (var c in cars) closest = MathF.Min(closest, Clearance(c, truck));
        }
        Assert.True(cars.All(Away), string.Join("; ", cars.Select(c => $"lane {c.Lane} at {c.Speed} m/s, turned {c.TurnRoundCount}")));
        Assert.True(frame < 60 * 45, $"the queue took {frame / 60} s to clear");
        Assert.True(closest > 0.3f, $"a car came within {closest} m of the truck");
    }

    [Fact]
    public void Car_turns_round_only_into_a_gap_in_the_oncoming_traffic()
    {
        var network = TwoWay();
        var car = AddCar(network, 0, 100f, 1, 8f);
        AddTruck(2.5f, -140f);
        // A slow stream of oncoming cars keeps the opposite lane busy for a while after the car has stopped.
        var oncoming = Enumerable.Range(0, 8).Select(i => AddCar(network, 1, 150f - i * 12f, 10 + i, 4f)).ToList();
        oncoming.ForEach(c => c.speedFactor = 0.35f);
        var jammedAt = -1.0;
        var nearestOncoming = float.MaxValue;
        Assert.True(Host.RunUntil(() =>
        {
            if (jammedAt < 0 && car.JammedSeconds > 0f) jammedAt = Host.Engine.Time.TimeSinceStart;
            if (car.IsTurningRound && nearestOncoming == float.MaxValue)
            {
                var join = Length - car.Distance;
                foreach (var c in oncoming.Where(c => c.Lane == 1 && c.Distance < join)) nearestOncoming = MathF.Min(nearestOncoming, join - c.Distance);
            }
            return car.Lane == 1 && car.Speed > 3f;
        }, 60 * 90), "the car never turned round once the road was clear");
        Assert.True(Host.Engine.Time.TimeSinceStart - jammedAt > car.jamSeconds + 2f, "the car turned round into the oncoming stream");
        Assert.True(nearestOncoming > car.turnClearance - 3f, $"an oncoming car was {nearestOncoming} m from where the car joined");
    }

    [Fact]
    public void Car_keeps_to_its_lane_when_the_truck_ahead_drives_off_the_road()
    {
        var car = AddCar(TwoWay(), 0, 0f, 1, 8f);
        var truck = AddTruck(2.5f, -20f);
        var worst = 0f;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            // The truck drives on ahead, then swings right off the road into a yard and on across it.
            var t = frame / 60f;
            var p = t < 4f ? new Vector3(2.5f, 0f, -20f - 8f * t) : new Vector3(2.5f + 6f * (t - 4f), 0f, -52f - 2f * (t - 4f));
            truck.Transform.SetPositionAndRotation(p, MathUtil.Yaw(t < 4f ? 0f : -70f));
            Host.StepFrame();
            worst = MathF.Max(worst, MathF.Abs(car.Transform.Position.X - 2.5f));
        }
        Assert.True(worst < 0.01f, $"the car strayed {worst} m from its lane");
        Assert.True(car.Distance > 120f, "the car stopped behind a truck that had left the road");
    }

    [Fact]
    public void Spawner_takes_back_a_car_that_cannot_get_round_the_truck()
    {
        // One-way lanes give no way round: the spawner must take such a car off the road.
        var truck = AddTruck(0f, -150f);
        var spawner = new SceneObject("Traffic").AddComponent(new TrafficSpawner
        {
            maxCars = 3, spawnRadius = 120f, minSpawnDistance = 20f, player = truck.Transform,
        });
        Assert.True(spawner.SetLanes([Straight(400f)]));
        var longest = 0f;
        for (var frame = 0; frame < 60 * 120; frame++)
        {
            Host.StepFrame();
            foreach (var c in spawner.ActiveCars) longest = MathF.Max(longest, c.JammedSeconds);
        }
        Assert.InRange(longest, spawner.jamRecycleSeconds - 2f, spawner.jamRecycleSeconds + 0.1f);
    }

    private static float Clearance(TrafficCar car, SensedBody truck)
    {
        var c = Ground(car.Transform);
        var f3 = car.Transform.Forward;
        var axis = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var best = float.MaxValue;
        for (var i = -10; i <= 10; i++)
        {
            var p = c + axis * ((car.halfLength - car.halfWidth) * i / 10f);
            for (var j = -10; j <= 10; j++)
            {
                var q = truck.Position + truck.Axis * (truck.HalfLength * j / 10f);
                best = MathF.Min(best, Vector2.Distance(p, q) - truck.Radius - car.halfWidth);
            }
        }
        return best;
    }
}
