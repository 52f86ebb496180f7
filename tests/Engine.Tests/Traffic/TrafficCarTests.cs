/*
 * Runs traffic cars over small hand-built lane networks and checks how they steer, brake, queue
 * and cross junctions. Each test builds a network, places cars through the fixture's AddCar, steps
 * the headless host frame by frame and reads the cars' state between frames. Worst cases such as
 * the smallest gap or the hardest braking are gathered inside the loop, because a check after it
 * would see only the final state. Distances are in metres and speeds in m/s, while lane limits are
 * given in km/h, hence the divisions by 3.6.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Engine.Tests.Traffic;

public sealed class TrafficCarTests : TrafficFixture
{
    // Lane 0 runs 100 m toward −Z and splits: lane 1 turns right (+X), lane 2 turns left (−X).
    private static LaneNetwork Junction() => LaneNetwork.Create(
    [
        new LaneData([new(0, 0), new(0, -100)], [1, 2], 50f),
        new LaneData([new(0, -100), new(100, -100)], [], 50f),
        new LaneData([new(0, -100), new(-100, -100)], [], 50f),
    ]);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Car_drives_its_lane_aligned_and_takes_the_seeded_next_lane(int seed)
    {
        var network = Junction();
        // Draws from a second Random with the same seed that AddCar hands to the car, so the two
        // agree only while the car's choice of next lane is the first draw it makes.
        var expected = network.ChooseNext(0, new Random(seed));
        var car = AddCar(network, 0, 0f, seed);
        Assert.Equal(expected, car.NextLane);

        // Even at the full 13.9 m/s, 3 s covers under 42 m of the 100 m lane, so the car must
        // still be on lane 0.
        Host.Step(3f);
        Assert.Equal(0, car.Lane);
        var p = car.Transform.Position;
        Assert.Equal(0f, p.X, 3);
        Assert.True(p.Z < -5f, $"moved along the lane, z = {p.Z}");
        Assert.True(Vector3.Dot(car.Transform.Forward, -Vector3.UnitZ) > 0.999f);

        Assert.True(Host.RunUntil(() => car.Lane != 0, 60 * 30));
        Assert.Equal(expected, car.Lane);
        Host.Step(4f);
        // Lane 1 runs toward +X and lane 2 toward −X; multiplying by this sign lets one set of
        // checks serve both turns.
        var side = expected == 1 ? 1f : -1f;
        Assert.True(car.Transform.Position.X * side > 5f);
        Assert.Equal(-100f, car.Transform.Position.Z, 2);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitX * side) > 0.99f);
    }

    [Fact]
    public void Car_reaches_the_limit_on_a_straight_and_slows_before_a_sharp_corner()
    {
        var network = Junction();
        var car = AddCar(network, 0, 0f, 1);
        var limit = 50f / 3.6f;
        var topSpeed = 0f;
        var speedAtCorner = 0f;
        Host.RunUntil(() =>
        {
            topSpeed = MathF.Max(topSpeed, car.Speed);
            // Overwritten each frame, so it ends as the last speed seen in the final 2 m of the
            // 100 m lane. If no frame lands there it stays 0 and fails the range check below.
            if (car.Distance > 98f) speedAtCorner = car.Speed;
            return car.Lane != 0;
        }, 60 * 30);
        Assert.Equal(limit, topSpeed, 1);
        // The upper bound is 18 km/h, or 5 m/s, plus 0.5 of slack; the lower one fails a car that
        // all but stops at the corner.
        Assert.InRange(speedAtCorner, 3f, 18f / 3.6f + 0.5f);
    }

    [Fact]
    public void Car_crosses_a_junction_gap_smoothly_to_the_next_lane()
    {
        // Lane 0 ends at (0, −50); lane 1 starts 10 m further on, diagonally across the junction.
        var network = LaneNetwork.Create(
        [
            new LaneData([new(0, 0), new(0, -50)], [1], 30f),
            new LaneData([new(6, -58), new(100, -58)], [], 30f),
        ]);
        // Starts 10 m before the lane's end at its limit of 8.33 m/s, which is about 0.14 m per
        // frame. The 0.3 m bound below therefore leaves room for ordinary driving but catches a
        // jump over the 10 m gap.
        var car = AddCar(network, 0, 40f, speed: 30f / 3.6f);
        var last = Ground(car.Transform);
        var biggestStep = 0f;
        Host.RunUntil(() =>
        {
            var now = Ground(car.Transform);
            biggestStep = MathF.Max(biggestStep, Vector2.Distance(last, now));
            last = now;
            return car.Lane == 1 && car.Distance > 10f;
        }, 60 * 20);
        Assert.True(biggestStep < 0.3f, $"jumped {biggestStep} m in one frame");
        Assert.Equal(-58f, car.Transform.Position.Z, 2);
    }

    [Fact]
    public void Car_stops_at_a_dead_end_without_leaving_the_lane()
    {
        var car = AddCar(LaneNetwork.Create([Straight(30f)]), 0, 0f);
        Host.Step(15f);
        Assert.True(car.AtDeadEnd);
        Assert.Equal(0f, car.Speed);
        Assert.Equal(-30f, car.Transform.Position.Z, 3);
    }

    public static TheoryData<float, float> TruckPoses => new()
    {
        { 0f, 0f },     // lengthwise in the lane
        { 90f, 0f },    // across the lane
        { 90f, 2.5f },  // across, its centre off to the side but its body in the lane
    };

    [Theory]
    [MemberData(nameof(TruckPoses))]
    public void Car_brakes_to_a_halt_behind_the_standing_truck_and_never_overlaps_it(float truckYaw, float truckX)
    {
        var car = AddCar(LaneNetwork.Create([Straight(400f)]), 0, 0f, speed: 50f / 3.6f);
        // Must come before Sensing.Player is read, since AddTruck is what registers the truck as
        // the player.
        var truck = AddTruck(truckX, -150f, truckYaw);
        var truckBody = Sensing.Player!;
        var minClearance = float.MaxValue;
        var hardestBrake = 0f;
        // Holds the previous frame's speed. The loss per frame times 60 gives the braking in m/s²:
        // losing 0.05 m/s in one frame is 3 m/s².
        var lastSpeed = car.Speed;
        // At 13.9 m/s the truck 150 m ahead is about 11 s away, so 25 s leaves time to brake and
        // come to rest.
        for (var frame = 0; frame < 60 * 25; frame++)
        {
            Host.StepFrame();
            minClearance = MathF.Min(minClearance, Clearance(car, truckBody));
            // The last crawl to a standstill may end within a frame; the braking itself must stay smooth.
            if (lastSpeed > 1f) hardestBrake = MathF.Max(hardestBrake, (lastSpeed - car.Speed) * 60f);
            lastSpeed = car.Speed;
        }
        Assert.Equal(0f, car.Speed);
        Assert.Same(truckBody, car.ObstacleAhead);
        Assert.True(minClearance > 0.4f, $"came within {minClearance} m of the truck");
        Assert.InRange(car.GapAhead, car.playerGap - 0.6f, car.playerGap + 0.6f);
        Assert.True(hardestBrake <= car.brakeDeceleration + 0.5f, $"braked at {hardestBrake} m/s²");

        // The truck drives off: the car follows its lane again.
        SceneObject.Destroy(truck);
        Host.Step(3f);
        Assert.True(car.Speed > 3f);
    }

    [Fact]
    public void Truck_cutting_in_right_ahead_stops_the_car_short_of_it()
    {
        var car = AddCar(LaneNetwork.Create([Straight(400f)]), 0, 0f, speed: 50f / 3.6f);
        Host.Step(1f);
        // Cars head toward −Z, so subtracting puts the truck 12 m ahead of the car's centre.
        // Stopping from 13.9 m/s within even the whole 12 m takes about 13.9² / 24 ≈ 8 m/s², so
        // this test bounds the clearance and not the braking.
        var z = car.Transform.Position.Z - 12f;
        AddTruck(0f, z, 90f);
        var truckBody = Sensing.Player!;
        var minClearance = float.MaxValue;
        for (var frame = 0; frame < 60 * 5; frame++)
        {
            Host.StepFrame();
            minClearance = MathF.Min(minClearance, Clearance(car, truckBody));
        }
        Assert.Equal(0f, car.Speed);
        Assert.True(minClearance > 0.4f, $"came within {minClearance} m of the truck");
    }

    [Fact]
    public void Follower_keeps_its_gap_to_a_slower_car_and_stops_behind_it()
    {
        var network = LaneNetwork.Create([Straight(2000f, kmh: 60f)]);
        // The follower starts 40 m behind and closes at 10 m/s, so it has to slow within a few
        // seconds.
        var leader = AddCar(network, 0, 40f, speed: 5f);
        leader.speedFactor = 0.4f;
        var follower = AddCar(network, 0, 0f, speed: 15f);
        var minGap = float.MaxValue;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            Host.StepFrame();
            minGap = MathF.Min(minGap, BumperGap(follower, leader));
        }
        // Covers only the stretch with both cars moving; the halt below is judged against the
        // smaller minimumGap.
        Assert.True(minGap > follower.stopGap, $"gap fell to {minGap} m");
        Assert.Equal(leader.Speed, follower.Speed, 0.3f);
        Assert.Same(leader.Body, follower.ObstacleAhead);

        leader.Stop();
        Host.Step(10f);
        Assert.Equal(0f, follower.Speed);
        Assert.InRange(BumperGap(follower, leader), follower.minimumGap, follower.stopGap + 0.6f);

        leader.Resume();
        Host.Step(5f);
        Assert.True(follower.Speed > 3f);
    }

    [Fact]
    public void Cars_on_the_neighbouring_lane_do_not_block()
    {
        var network = LaneNetwork.Create([Straight(500f, 0f), Straight(500f, 3.5f)]);
        var parked = AddCar(network, 1, 60f);
        parked.Stop();
        var car = AddCar(network, 0, 0f);
        Host.Step(8f);
        Assert.Null(car.ObstacleAhead);
        // Together with the null obstacle this shows the car drew level with the one parked at 60
        // m, 3.5 m to the side, and went on.
        Assert.True(car.Distance > 60f);
    }

    [Fact]
    public void Stop_Resume_and_Bump_halt_the_car_for_their_time()
    {
        var car = AddCar(LaneNetwork.Create([Straight(2000f)]), 0, 0f, speed: 10f);
        car.Bump(2f);
        var at = car.Distance;
        // Ends 0.1 s before the 2 s bump runs out, so the distance must be exactly unchanged; the
        // next second leaves about 0.9 s of driving.
        Host.Step(1.9f);
        Assert.Equal(at, car.Distance);
        Assert.True(car.IsBumped);
        Host.Step(1f);
        Assert.True(car.Distance > at);

        car.Stop();
        at = car.Distance;
        Host.Step(5f);
        Assert.Equal(at, car.Distance);
        car.Resume();
        Host.Step(1f);
        Assert.True(car.Distance > at);
    }

    // Distance between the car's and the truck's outlines (capsules seen from above), sampled finely.
    private static float Clearance(TrafficCar car, SensedBody truck)
    {
        var c = Ground(car.Transform);
        var f3 = car.Transform.Forward;
        var axis = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var best = float.MaxValue;
        for (var i = -10; i <= 10; i++)
        {
            // The car's spine is shortened by halfWidth at each end, so that the round caps finish
            // at halfLength.
            var p = c + axis * ((car.halfLength - car.halfWidth) * i / 10f);
            for (var j = -10; j <= 10; j++)
            {
                // The truck's HalfLength is used unshortened, so its outline reaches HalfLength
                // plus Radius from the centre.
                var q = truck.Position + truck.Axis * (truck.HalfLength * j / 10f);
                // Takes both radii off the distance between spine points; below zero means
                // overlap. Spines 3 m apart with radii of 1.4 and 0.9 leave 0.7 m.
                best = MathF.Min(best, Vector2.Distance(p, q) - truck.Radius - car.halfWidth);
            }
        }
        return best;
    }

    /// <summary>
    /// Centre distance less both half lengths, which is the bumper gap only while the two cars
    /// stand in line on a straight lane.
    /// </summary>
    private static float BumperGap(TrafficCar follower, TrafficCar leader) =>
        Vector2.Distance(Ground(follower.Transform), Ground(leader.Transform)) - follower.halfLength - leader.halfLength;
}

public sealed class JunctionTests : TrafficFixture
{
    // A four-way crossing at the origin: each arm brings a lane in (ending 8 m short of the centre) and takes one
    // out on the opposite side, so cars from every arm cross the same square.
    private static LaneNetwork Crossing()
    {
        Vector2[] arms = [new(0, 60), new(60, 0), new(0, -60), new(-60, 0)];
        var lanes = new List<LaneData>();
        for (var i = 0; i < 4; i++)
        {
            var dir = Vector2.Normalize(-arms[i]);
            // Turns the heading a quarter to the right. For the arm at (0, 60), dir is (0, −1) and
            // right is (2.5, 0), so its lane in runs from (2.5, 60) to (2.5, 8).
            var right = new Vector2(-dir.Y, dir.X) * 2.5f;
            // In: from the arm to the square; out: from the square past the opposite arm.
            lanes.Add(new LaneData([arms[i] + right, dir * -8f + right], [i * 2 + 1], 40f));
            // Arm i gets lane 2i in and lane 2i + 1 out; the lane in names its successor by that
            // numbering, so the two must be added in this order.
            lanes.Add(new LaneData([dir * 8f + right, -arms[i] + right], [], 40f));
        }
        return LaneNetwork.Create(lanes);
    }

    [Fact]
    public void Cars_arriving_together_from_every_arm_all_get_across()
    {
        var network = Crossing();
        // The four lane pairs must count as one shared junction, or the test would not make the
        // cars compete for it.
        Assert.Equal(1, network.JunctionCount);
        // Each car starts at 40 m of a 52 m lane, so they reach the square together. ToList
        // matters: a lazy query would add new cars whenever it was enumerated.
        var cars = Enumerable.Range(0, 4).Select(i => AddCar(network, i * 2, 40f, i + 1)).ToList();
        // Odd lanes are the ones leading out. They have no successor, so a car that is across
        // stays counted while the others catch up.
        Assert.True(Host.RunUntil(() => cars.All(c => c.Lane % 2 == 1 && c.Distance > 10f), 60 * 60),
            "cars crossing one junction together must not wait for each other for ever");
    }
}
