/*
 * Measures the same stepped scene twice, once with only a moving truck and once with car and
 * pedestrian spawners around it, and reports the difference as the cost of traffic. Measure builds
 * the host and scene, lets the population settle, then times the frames. City and Sidewalks
 * generate the road and path networks on one shared 100 m grid, without random input, so the
 * layout is the same in each run.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Traffic;

namespace Curbside.Bench.Traffic;

/// <summary>Frame cost of 60 AI cars and 40 pedestrians around a moving truck, against an empty frame.</summary>
public sealed class TrafficBench : IBenchmark
{
    private const int Frames = 600;

    public string Name => "traffic";

    public void Run(BenchReport report)
    {
        var emptyUs = Measure(withTraffic: false, out _);
        var trafficUs = Measure(withTraffic: true, out var bytesPerFrame);
        report.Figure("empty frame", emptyUs, "us/frame");
        report.Figure("frame with 60 cars and 40 pedestrians", trafficUs, "us/frame");
        report.Figure("traffic share of the frame", trafficUs - emptyUs, "us/frame");
        report.Figure("allocated per frame in steady state", bytesPerFrame, "bytes");
        // The budget is 1,000 us, so a traffic share of 800 us gives 0.8 against the limit of 1.0.
        report.Ratio("traffic cost / 1 ms budget", (trafficUs - emptyUs) / 1000.0, 1.0);
    }

    /// <summary>
    /// Returns average microseconds per frame over 5 × 600 = 3,000 frames, and the bytes this
    /// thread allocated per frame.
    /// </summary>
    private static double Measure(bool withTraffic, out double bytesPerFrame)
    {
        using var host = new HeadlessHost();
        SceneObject? truck = null;
        host.Engine.Scenes.AddToBuild("Bench", _ =>
        {
            truck = new SceneObject("Truck");
            // The truck exists in both variants, so driving it costs the same in each and cancels
            // out in the subtraction.
            if (!withTraffic) return;
            var spawner = new SceneObject("Traffic").AddComponent(new TrafficSpawner
            {
                maxCars = 60, spawnRadius = 250f, minSpawnDistance = 30f, player = truck.Transform,
            });
            spawner.SetLanes(City());
            var ai = new SceneObject("AI").AddComponent(new AIController
            {
                maxPedestrians = 40, spawnRadius = 120f, minSpawnDistance = 10f, player = truck.Transform,
            });
            ai.SetPaths(Sidewalks());
        });
        host.Engine.LoadFirstScene();
        var frame = 0;
        // Swings the truck along x between -150 and 150, at most 0.3 per frame. One full swing
        // takes about 3,140 frames, so the 3,000 measured ones cover nearly all of it.
        void Drive() => truck!.Transform.Position = new Vector3(MathF.Sin(frame++ * 0.002f) * 150f, 0f, 0f);
        // Unmeasured frames for compilation and spawning; the frame counter runs on, so measuring
        // begins at x ≈ 101 without a jump.
        for (var i = 0; i < 1200; i++) { Drive(); host.StepFrame(); }

        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var round = 0; round < 5; round++)
            for (var i = 0; i < Frames; i++) { Drive(); host.StepFrame(); }
        var us = sw.Elapsed.TotalMilliseconds * 1000.0 / (Frames * 5);
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)(Frames * 5);
        return us;
    }

    // A grid of two-way streets every 100 m, each block side a lane that turns left, right or goes on.
    private static List<LaneData> City()
    {
        const int n = 7;
        const float spacing = 100f, offset = 1.75f;
        var lanes = new List<LaneData>();
        // Maps a directed street piece to its lane number. It is filled in a first pass because a
        // lane's successors may come later in the list.
        var index = new Dictionary<(int, int, int, int), int>();
        var ends = new List<(int X0, int Z0, int X1, int Z1)>();
        for (var x = 0; x < n; x++)
            for (var z = 0; z < n; z++)
                foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int x1 = x + dx, z1 = z + dz;
                    if (x1 < 0 || z1 < 0 || x1 >= n || z1 >= n) continue;
                    // The number is the position in ends; the second pass adds lanes in that same
                    // order, so it is also the index into the result.
                    index[(x, z, x1, z1)] = ends.Count;
                    ends.Add((x, z, x1, z1));
                }
        foreach (var (x0, z0, x1, z1) in ends)
        {
            var dir = new Vector2(x1 - x0, z1 - z0);
            // Shifts a lane sideways from the centre line. The opposite direction flips the sign,
            // so the two lanes of a street lie 3.5 apart.
            var right = new Vector2(-dir.Y, dir.X) * offset;
            Vector2 P(int x, int z) => new Vector2((x - n / 2) * spacing, (z - n / 2) * spacing) + right;
            var next = new List<int>();
            // Successors leave the crossing where this lane ends, except straight back; directions
            // off the grid are not in the index and drop out.
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                if ((dx, dz) != (x0 - x1, z0 - z1) && index.TryGetValue((x1, z1, x1 + dx, z1 + dz), out var k)) next.Add(k);
            if (next.Count == 0 && index.TryGetValue((x1, z1, x0, z0), out var back)) next.Add(back);
            // Both ends stop 8 short of the crossing centres: the lane from (0, 0) to (1, 0) runs
            // from (-292, -298.25) to (-208, -298.25).
            lanes.Add(new LaneData([P(x0, z0) + dir * 8f, P(x1, z1) - dir * 8f], next, 50f));
        }
        return lanes;
    }

    private static List<PathData> Sidewalks()
    {
        var paths = new List<PathData>();
        for (var i = -3; i <= 3; i++)
        {
            // Streets lie at multiples of 100 from -300 to 300, so each path runs beside one, 6
            // from its centre line; i = -3 gives -294.
            paths.Add(new PathData([new Vector2(-300f, i * 100f + 6f), new Vector2(300f, i * 100f + 6f)]));
            paths.Add(new PathData([new Vector2(i * 100f + 6f, -300f), new Vector2(i * 100f + 6f, 300f)]));
        }
        return paths;
    }
}
