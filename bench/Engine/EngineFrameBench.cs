using System.Collections;
using System.Diagnostics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Bench.Engine;

/// <summary>Engine frame overhead against a bare loop, steady-state allocations, and many waiting routines.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    private const int Objects = 2_000;
    private const int Frames = 600;

    public string Name => "engine";

    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime * 90f;
    }

    private sealed class Waiter : Component
    {
        public IEnumerator Loop()
        {
            var wait = new WaitForSeconds(0.5f);
            while (true) yield return wait;
        }
    }

    public void Run(BenchReport report)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("Bench", _ =>
        {
            for (var i = 0; i < Objects; i++) new SceneObject("spinner" + i).AddComponent<Spinner>();
        });
        host.Engine.LoadFirstScene();
        // Long enough for tiered compilation to settle on both sides (it devirtualises the bare loop).
        host.StepFrames(4000);

        // The bare loop calls the very same update methods from an array, with no engine around them; through the
        // base type, as any loop over mixed components must.
        Component[] bare = SceneObject.FindObjectsOfType<Spinner>().ToArray();
        for (var f = 0; f < 4000; f++) BareFrame(bare);

        // Rounds alternate between the two loops; the median of the per-round ratios shrugs off a noisy neighbour.
        double engineMs = 0, bareMs = 0;
        var ratios = new List<double>();
        for (var round = 0; round < 9; round++)
        {
            var sw = Stopwatch.StartNew();
            host.StepFrames(Frames);
            var e = sw.Elapsed.TotalMilliseconds;
            sw.Restart();
            for (var f = 0; f < Frames; f++) BareFrame(bare);
            var b = sw.Elapsed.TotalMilliseconds;
            engineMs += e;
            bareMs += b;
            ratios.Add(e / b);
        }
        var framesRun = Frames * 9.0;
        report.Figure("engine frame, 2,000 updating objects", engineMs / framesRun * 1000, "us/frame");
        report.Figure("bare loop over the same 2,000 updates", bareMs / framesRun * 1000, "us/frame");
        report.Ratio("engine frame / bare loop (median of 9 rounds)", BareRaylib.Median(ratios), 1.5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(Frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        report.Figure("allocated per frame after warm-up (2,000 objects)", perFrame, "bytes");

        report.Figure("allocated per frame in the splash scene (bar and label moving)", SplashBytesPerFrame(), "bytes");

        using var routines = new HeadlessHost();
        routines.Engine.Scenes.AddToBuild("Routines", _ => { });
        routines.Engine.LoadFirstScene();
        var waiter = new SceneObject("waiters").AddComponent<Waiter>();
        for (var i = 0; i < 10_000; i++) waiter.StartRoutine(waiter.Loop());
        routines.StepFrames(300);
        var swr = Stopwatch.StartNew();
        routines.StepFrames(Frames);
        report.Figure("10,000 routines waiting scaled seconds", swr.Elapsed.TotalMilliseconds / Frames, "ms/frame (goal < 1)");
    }

    /// <summary>The game's own splash: frames 60 to 420 of its eight seconds, before the menu starts loading.</summary>
    private static double SplashBytesPerFrame()
    {
        Curbside.Engine.Persistence.PreferenceStore.Current = new Curbside.Engine.Persistence.Preferences();
        using var host = new HeadlessHost();
        Curbside.Game.GameApp.Configure(host.Engine);
        host.Engine.LoadFirstScene();
        host.StepFrames(60);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(360);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 360.0;
    }

    private static void BareFrame(Component[] items)
    {
        for (var i = 0; i < items.Length; i++) items[i].Update();
    }
}
