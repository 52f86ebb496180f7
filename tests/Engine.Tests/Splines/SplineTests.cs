/*
 * Checks the sampling of a smooth curve through given points, and a mover that walks a path there
 * and back with a rest at the end.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Splines;

namespace Curbside.Engine.Tests.Splines;

public sealed class SplineTests
{
    [Theory]
    [InlineData(1, 10, 1)]
    [InlineData(2, 10, 11)]
    [InlineData(4, 10, 31)]
    [InlineData(4, 1, 4)]
    [InlineData(4, 0, 1)]
    [InlineData(4, -3, 1)]
    public void The_curve_has_smoothness_points_per_segment_and_runs_through_every_point(int n, int smoothness, int expected)
    {
        var points = Enumerable.Range(0, n).Select(i => new Vector3(i * 3f, i % 2, -i * i)).ToArray();
        // The expected count is (n − 1) × smoothness + 1, so 4 points at 10 give 31. At zero or
        // below, the last point alone remains, which is why the check of the inner points is
        // skipped then.
        var curve = new List<Vector3>();
        CatmullRom.Sample(points, smoothness, curve);
        Assert.Equal(expected, curve.Count);
        Assert.Equal(points[^1], curve[^1]);
        if (smoothness > 0)
            for (var k = 0; k < n - 1; k++) Assert.Equal(points[k], curve[k * smoothness]);
    }

    [Fact]
    public void A_ping_pong_mover_walks_to_the_end_rests_and_walks_back_and_a_reset_puts_it_at_the_start()
    {
        using var host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        host.Engine.Scenes.AddToBuild("Test", _ => { });
        host.Engine.LoadFirstScene();
        var mover = new SceneObject("Child").AddComponent(new SplineMover
        {
            path = new SplinePath([Vector3.Zero, new Vector3(0, 0, -10f)]), speed = 2f, endPauseSeconds = 1f,
        });
        // A frame passes first to show that the mover waits for StartMove.
        host.StepFrame();
        Assert.False(mover.IsMoving);
        mover.StartMove();
        // Ten metres at 2 m/s take 5 s, so 0.2 s of the rest has passed and the direction is
        // already turned.
        host.Step(5.2f);
        Assert.Equal(-1, mover.Direction);
        Assert.Equal(10f, mover.Distance, 0.2f);
        // It rests a second at the end, then walks back.
        host.Step(0.6f);
        Assert.Equal(10f, mover.Distance, 0.01f);
        host.Step(1f);
        // The rest has 0.2 s left, so 0.8 s of walking covers 1.6 m and leaves it near 8.4.
        Assert.InRange(mover.Distance, 8f, 8.8f);
        Assert.True(Vector3.Dot(mover.Transform.Forward, Vector3.UnitZ) > 0.99f, "it faces the way it walks");
        mover.hold = true;
        var at = mover.Distance;
        host.Step(1f);
        Assert.Equal(at, mover.Distance);
        mover.ResetToStart();
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.False(mover.IsMoving);
    }
}
