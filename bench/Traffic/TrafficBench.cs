using System.Diagnostics;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.Physics;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using ShippedStart = Curbside.Bench.Gameplay.GameplayBench.ShippedStart;
using Play = Curbside.Bench.Gameplay.GameplayBench;

namespace Curbside.Bench.Traffic;

/// <summary>
/// Frame cost of traffic: 60 AI cars and 40 pedestrians around a moving truck against an empty frame, and the
/// shipped level with the most traffic, started as the game starts it, at its own traffic and at the level
/// format's limit (60 cars, 60 pedestrians) on its own streets, per agent and in bytes per frame.
/// </summary>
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
        report.Ratio("traffic cost / 1 ms budget", (trafficUs - emptyUs) / 1000.0, 1.0);
        AtTheLimit(report);
    }

    private const int Limit = 60;

    /// <summary>The shipped level asking for the most cars and pedestrians (more cars first on a tie).</summary>
    internal static (int Mode, int Index, int Cars, int Pedestrians) HeaviestShippedLevel()
    {
        var best = (Mode: 0, Index: 0, Cars: -1, Pedestrians: -1);
        for (var mode = 0; mode < 2; mode++)
            for (var index = 0; index < LevelLoader.LevelsPerMode; index++)
            {
                var t = LevelLoader.Load(mode, index).Traffic;
                var (sum, bestSum) = (t.Cars + t.Pedestrians, best.Cars + best.Pedestrians);
                if (sum > bestSum || (sum == bestSum && t.Cars > best.Cars)) best = (mode, index, t.Cars, t.Pedestrians);
            }
        return best;
    }

    /// <summary>
    /// The heaviest level played by the autopilot from the start scene, in rounds that take turns: no traffic (the
    /// baseline), the level's own traffic, and 60 + 60 on the same streets. A round's agents are the cars and
    /// pedestrians on the street, averaged over its driving frames; its per-agent cost is its frame time over the
    /// baseline's, divided by them.
    /// </summary>
    private static void AtTheLimit(BenchReport report)
    {
        var (mode, index, cars, pedestrians) = HeaviestShippedLevel();
        var name = $"{mode}:{index}";
        var load = BenchReport.Load();
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        using var start = new ShippedStart(host, index, headless: true, mode: mode);
        if (!host.RunUntil(Play.Driving, 60 * 120))
        {
            report.Line($"level {name}: the autopilot never drove; traffic-at-the-limit part skipped");
            return;
        }
        Play.KeepRunningWhenDone();
        // A rated player: each completion goes straight to the complete screen, and the level is played again.
        Curbside.Engine.Persistence.PreferenceStore.SetInt("HasRateUsGiven", 1);
        var engine = host.Engine;
        (int Cars, int People)[] configs = [(0, 0), (cars, pedestrians), (Limit, Limit)];
        var ticks = new long[3];
        var frames = new int[3];
        var agents = new double[3];
        var bytes = new long[3];
        var allocating = new[] { new List<long>(), new List<long>(), new List<long>() };
        const int rounds = 12, warmup = 240, measured = 400;
        for (var round = 0; round < rounds * 3; round++)
        {
            var k = round % 3;
            // The street fills a car a frame; the first rounds also build the pools.
            for (var i = 0; i < warmup; i++) Step(host, index, configs[k]);
            for (var i = 0; i < measured; i++)
            {
                if (!Play.Driving()) { Step(host, index, configs[k]); continue; }
                SetTraffic(configs[k]);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var t0 = Stopwatch.GetTimestamp();
                host.StepFrame();
                var t1 = Stopwatch.GetTimestamp();
                var after = GC.GetAllocatedBytesForCurrentThread();
                if (!Play.Driving()) continue;
                // The first rounds of each kind warm the code and the pools: only later ones count.
                if (round < 6) continue;
                ticks[k] += t1 - t0;
                bytes[k] += after - before;
                if (after != before) allocating[k].Add(after - before);
                frames[k]++;
                var g = GameManager.instance!;
                agents[k] += g.myTrafficComponent!.ActiveCars.Count + g.aiCOntroller!.ActivePedestrians.Count;
            }
        }
        double Us(int k) => frames[k] == 0 ? double.NaN : ticks[k] * 1e6 / Stopwatch.Frequency / frames[k];
        double Agents(int k) => frames[k] == 0 ? 0 : agents[k] / frames[k];
        double PerAgent(int k) => (Us(k) - Us(0)) / Math.Max(1e-9, Agents(k));
        report.Line($"heaviest shipped level by traffic: {name} ({cars} cars, {pedestrians} pedestrians); load {load} -> {BenchReport.Load()}");
        report.Figure($"level {name} without traffic, driving frame", Us(0), $"us ({frames[0]} frames)");
        for (var k = 1; k < 3; k++)
        {
            var label = k == 1 ? $"level {name}, its own traffic" : $"level {name}, {Limit} cars + {Limit} pedestrians";
            report.Figure($"{label}, driving frame", Us(k), $"us ({frames[k]} frames, {Agents(k):0.0} agents on the street)");
            report.Figure($"  per agent over the empty frame", PerAgent(k), "us/agent/frame");
            report.Figure($"  allocated per frame, all of it", bytes[k] / (double)Math.Max(1, frames[k]), "bytes (goal 0)");
            report.Line($"  frames that allocated: {allocating[k].Count} ({string.Join(", ", allocating[k].Take(10).Select(b => $"{b} B"))})");
        }
        report.Ratio("per-agent cost, at the limit / the level's own", PerAgent(2) / PerAgent(1), 2.0);
        WhereTheBytesGo(report, host, index);
    }

    // Untimed frames at the limit with the engine's own counters on: which phase and which updates allocate.
    private static void WhereTheBytesGo(BenchReport report, HeadlessHost host, int level)
    {
        var engine = host.Engine;
        var byType = engine.Lifecycle.UpdateBytesByType;
        byType.EnsureCapacity(256);
        var phases = new long[engine.PhaseBytes.Length];
        var before = new long[phases.Length];
        var typesBefore = new Dictionary<Type, long>(256);
        engine.Lifecycle.UpdateTicksByType.Clear();
        var types = new Dictionary<Type, long>(256);
        engine.MeasurePhases = true;
        var driving = 0;
        long physicsBytes = 0;
        var physics = engine.GetSystem<PhysicsWorld>();
        var stepped = 0;
        for (var i = 0; i < 20_000 && driving < 1200; i++, stepped++)
        {
            if (!Play.Driving()) { Step(host, level, (Limit, Limit)); continue; }
            engine.PhaseBytes.CopyTo(before);
            var physicsBefore = physics.StepAllocatedBytes;
            typesBefore.Clear();
            foreach (var kv in byType) typesBefore[kv.Key] = kv.Value;
            Step(host, level, (Limit, Limit));
            if (!Play.Driving()) continue;
            driving++;
            for (var p = 0; p < phases.Length; p++) phases[p] += engine.PhaseBytes[p] - before[p];
            physicsBytes += physics.StepAllocatedBytes - physicsBefore;
            foreach (var kv in byType)
                if (kv.Value != typesBefore.GetValueOrDefault(kv.Key)) types[kv.Key] = types.GetValueOrDefault(kv.Key) + kv.Value - typesBefore.GetValueOrDefault(kv.Key);
        }
        engine.MeasurePhases = false;
        report.Line($"at the limit, bytes by phase over {driving} driving frames: " + string.Join(", ", Enum.GetValues<GameEngine.FramePhase>()
            .Where(p => p != GameEngine.FramePhase.Count && phases[(int)p] != 0).Select(p => $"{p} {phases[(int)p]}")) + $"; inside the physics engine's step {physicsBytes}");
        var ticks = engine.Lifecycle.UpdateTicksByType;
        report.Line($"  us per frame in updates (all {stepped} frames, counters on): " + string.Join(", ", ticks.Where(kv => kv.Key.Namespace?.Contains("Traffic") == true || kv.Key.Name == "Animator")
            .OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key.Name} {kv.Value * 1e6 / Stopwatch.Frequency / Math.Max(1, stepped):0.00}")));
        report.Line("  by update: " + string.Join(", ", types.OrderByDescending(kv => kv.Value).Take(8).Select(kv => $"{kv.Key.Name} {kv.Value}")));
    }

    // One frame at the round's traffic; a level the autopilot has finished is played again, so every round drives
    // (the replay's own traffic counts are overridden again).
    private static void Step(HeadlessHost host, int level, (int Cars, int People) traffic)
    {
        if (Play.Completed()) MenuManager.BeginLevel(level);
        SetTraffic(traffic);
        host.StepFrame();
    }

    private static void SetTraffic((int Cars, int People) traffic)
    {
        if (GameManager.instance is not { myTrafficComponent: { } cars, aiCOntroller: { } people }) return;
        cars.maxCars = traffic.Cars;
        people.maxPedestrians = traffic.People;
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
