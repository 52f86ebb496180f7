/*
 * Checks single pedestrians on a path and the controller that keeps a number of them around the
 * player. The walker tests place a pedestrian at a known distance, step the host and compare
 * distance, direction and facing with worked values. The controller tests give it paths and a
 * player, wait until the crowd is full, and then move the player or destroy pedestrians to see the
 * count follow.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Engine.Tests.Traffic;

public sealed class PedestrianTests : TrafficFixture
{
    /// <summary>
    /// Fails at once with the polyline's own error text, so a mistyped path is not taken for a
    /// walking fault.
    /// </summary>
    private static Polyline Path(bool loop, params Vector2[] points)
    {
        Assert.True(Polyline.TryCreate(points, loop, out var line, out var error), error);
        return line!;
    }

    /// <summary>
    /// Every walker goes at 2 m/s, which the distances in the tests are worked out from. The loop
    /// flag must match the one the path was made with.
    /// </summary>
    private Pedestrian AddWalker(Polyline path, bool loop, float distance, int direction = 1)
    {
        var walker = new SceneObject("walker").AddComponent(new Pedestrian { walkSpeed = 2f });
        walker.Place(path, loop, distance, direction);
        return walker;
    }

    [Theory]
    [InlineData(false, 9f, -1, 3f)]   // 2 m to the end, bounces, walks back 8 m → 3
    [InlineData(true, 38f, 1, 8f)]    // round the 40 m loop and on
    public void Walks_its_path_back_and_forth_or_round_the_loop(bool loop, float start, int expectedDirection, float expectedDistance)
    {
        var path = loop
            ? Path(true, new(0, 0), new(10, 0), new(10, 10), new(0, 10))
            : Path(false, new(0, 0), new(0, -11));
        var walker = AddWalker(path, loop, start);
        Host.Step(5f);
        Assert.Equal(expectedDirection, walker.Direction);
        Assert.Equal(expectedDistance, walker.Distance, 0.1f);
        var p = path.PointAt(walker.Distance);
        // Paths are flat: a path point's Y becomes the world's Z, at height 0.
        Assert.Equal(new Vector3(p.X, 0f, p.Y), walker.Transform.Position);
        // The path's direction always points along increasing distance, so it is flipped for a
        // walker going back.
        var heading = path.DirectionAt(walker.Distance) * walker.Direction;
        Assert.True(Vector3.Dot(walker.Transform.Forward, new Vector3(heading.X, 0f, heading.Y)) > 0.99f);
    }

    [Fact]
    public void Pauses_for_the_truck_in_its_path_turns_away_and_walks_back()
    {
        var walker = AddWalker(Path(false, new(0, 0), new(0, -100)), false, 10f);
        AddTruck(0f, -20f, 90f); // across the path, its side 1.4 m from the path's line
        Assert.True(Host.RunUntil(() => walker.IsPaused, 60 * 10));
        var stoppedAt = walker.Distance;
        // The truck's side is at 20 − 1.4 = 18.6 m along the path. The walker may stop no farther
        // from it than its pause distance, with 0.1 m of slack.
        Assert.True(20f - 1.4f - stoppedAt <= walker.pauseDistance + 0.1f);
        // The path runs towards −Z, so facing +Z means it has turned round while standing still.
        Assert.True(Vector3.Dot(walker.Transform.Forward, Vector3.UnitZ) > 0.99f, "faces away from the truck");

        // Half the turning time is not enough to set off again, so the distance must be unchanged
        // to the last digit.
        Host.Step(walker.turnAwaySeconds * 0.5f);
        Assert.Equal(stoppedAt, walker.Distance);
        // Now one and a half turning times and a second have gone by. At least a second of
        // walking, about 2 m, lies behind it, well over the 1 m asked for.
        Host.Step(walker.turnAwaySeconds + 1f);
        Assert.Equal(-1, walker.Direction);
        Assert.False(walker.IsPaused);
        Assert.True(walker.Distance < stoppedAt - 1f);
    }

    [Theory]
    [InlineData(1)]  // walking into the truck's side: turns away, then leaves
    [InlineData(-1)] // the truck touches its back: walks on at once
    public void A_truck_touching_it_never_holds_it_in_place(int direction)
    {
        var walker = AddWalker(Path(false, new(0, 0), new(0, -100)), false, 10f, direction);
        AddTruck(0f, -11.5f, 90f); // across the path, its side 0.1 m from the walker
        Host.Step(walker.turnAwaySeconds + 2f);
        Assert.False(walker.IsPaused);
        // Both cases end walking back: the first has turned round, the second went that way from
        // the start.
        Assert.Equal(-1, walker.Direction);
        Assert.True(walker.Distance < 8f, $"still at {walker.Distance} m, beside the truck");
    }

    [Fact]
    public void Truck_behind_or_beside_does_not_stop_it()
    {
        var walker = AddWalker(Path(false, new(0, 0), new(0, -100)), false, 10f);
        AddTruck(0f, -4f); // 6 m behind the walker's back: it walks away from it
        Host.Step(3f);
        Assert.False(walker.IsPaused);
        // Three seconds at 2 m/s take it from 10 to about 16 m, so even a short stop would show.
        Assert.True(walker.Distance > 15f);
    }

    [Fact]
    public void Controller_keeps_tagged_pedestrians_around_the_truck_and_counts_them()
    {
        var truck = new SceneObject("Truck");
        var controller = new SceneObject("AI").AddComponent(new AIController { maxPedestrians = 6, spawnRadius = 60f, minSpawnDistance = 20f });
        Assert.Same(controller, AIController.Instance);
        Assert.True(controller.SetPaths(
        [
            new PathData([new(-200, 5), new(200, 5)]),
            new PathData([new(-30, -30), new(30, -30), new(30, 30), new(-30, 30)], Loop: true),
        ]));
        Host.Step(1f);
        Assert.Equal(0, controller.LivePedestrianCount); // no player yet

        controller.player = truck.Transform;
        Assert.True(Host.RunUntil(() => controller.LivePedestrianCount == 6, 60 * 5));
        Assert.All(controller.ActivePedestrians, p =>
        {
            Assert.Equal("Human", p.SceneObject.Tag);
            // The 5 m beyond the spawn radius leave room for walking outwards after appearing.
            Assert.InRange(Vector2.Distance(Ground(p.Transform), Vector2.Zero), 0f, 65f);
        });
        var start = controller.ActivePedestrians.Select(p => p.Transform.Position).ToArray();
        Host.Step(2f);
        // Pairs each pedestrian with its earlier position by place in the list, so it counts on
        // nobody being replaced during the two seconds.
        Assert.All(controller.ActivePedestrians.Zip(start), pair => Assert.NotEqual(pair.Second, pair.First.Transform.Position));

        // Far away, they are all taken back, and others appear around the truck's new place from the same pool.
        truck.Transform.Position = new Vector3(180f, 0f, 0f);
        Host.Step(3f);
        Assert.Equal(6, controller.LivePedestrianCount);
        // Still six ever created, although all six were taken back and six appeared elsewhere.
        // Near x = 180 only the straight path is in reach, as the loop ends at x = 30.
        Assert.Equal(6, controller.CreatedCount);
        Assert.All(controller.ActivePedestrians, p => Assert.True(Vector2.Distance(Ground(p.Transform), new Vector2(180f, 0f)) <= 65f));
    }

    [Fact]
    public void Pedestrian_the_game_removes_lowers_the_count_once()
    {
        var truck = new SceneObject("Truck");
        var controller = new SceneObject("AI").AddComponent(new AIController { maxPedestrians = 3, player = truck.Transform, minSpawnDistance = 0f });
        controller.SetPaths([new PathData([new(-50, 5), new(50, 5)])]);
        Assert.True(Host.RunUntil(() => controller.LivePedestrianCount == 3, 60 * 5));
        controller.spawnAttemptsPerFrame = 0; // no refill, so the count shows only the removal

        // As a pedestrian that removes itself far from the player does: destroy, and lower the count.
        SceneObject.Destroy(controller.ActivePedestrians[0].SceneObject);
        // Lowers the count at once. The frames that follow show that the controller does not
        // subtract the same pedestrian again when it finds it destroyed.
        controller.NotePedestrianRemoved();
        Assert.Equal(2, controller.LivePedestrianCount);
        Host.StepFrames(5);
        Assert.Equal(2, controller.LivePedestrianCount);
        Assert.Equal(2, controller.ActivePedestrians.Count);

        // Destroyed without a word from the game: the controller notices by itself.
        SceneObject.Destroy(controller.ActivePedestrians[0].SceneObject);
        Host.StepFrames(2);
        Assert.Equal(1, controller.LivePedestrianCount);
    }

    [Fact]
    public void Bad_paths_are_refused_and_the_old_ones_kept()
    {
        var controller = new SceneObject("AI").AddComponent<AIController>();
        Assert.True(controller.SetPaths([new PathData([new(0, 0), new(5, 0)])]));
        // A point at infinity makes the whole call return false, and the path set before must
        // still be there.
        Assert.False(controller.SetPaths([new PathData([new(0, 0), new(float.PositiveInfinity, 0)])]));
        Assert.Equal(1, controller.PathCount);
    }
}
