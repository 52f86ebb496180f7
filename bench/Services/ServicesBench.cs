/*
 * Runs two measurements in one process, against headless hosts it builds itself. The first starts
 * the services in an empty scene, waits for the analytics handler to initialize, then logs events
 * both directly and from a component driven by stepped frames, with a file writer as the sink. The
 * second loads the start scene again and again, with and without the services, and times the way
 * to the splash. Allocation figures count the calling thread only, so work on other threads is not
 * in them.
 */
using System.Diagnostics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Sdk.Simulation;

namespace Curbside.Bench.Services;

/// <summary>
/// What analytics costs the game thread (per event, allocations, a burst of 10,000 in one frame, written to a
/// real file) and what the start-up chain adds before the splash's first frame.
/// </summary>
public sealed class ServicesBench : IBenchmark
{
    public string Name => "services";

    /// <summary>
    /// Logs its events inside Update, so their cost falls within the frame that StepFrame runs.
    /// </summary>
    private sealed class Burst : Component
    {
        public int Count;

        protected internal override void Update()
        {
            var handler = FirebaseAnalyticsHandler.Instance!;
            for (var i = 0; i < Count; i++) handler.LogFirebaseEvent("burst_event", "level", "7");
            // The count is spent once, so a frame before which it is not set again logs nothing;
            // the idle frames measured in Analytics rely on this.
            Count = 0;
        }
    }

    public void Run(BenchReport report)
    {
        var dir = Path.Combine(Path.GetTempPath(), "curbside-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Analytics(report, dir);
            StartUp(report);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    private static void Analytics(BenchReport report, string dir)
    {
        using var host = new HeadlessHost();
        Connectivity.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The run logs 538,000 events (50,000 + 2 × 200,000 + 12,000 + 6,000 + 70,000), which
        // stays under this bound even if none leaves the buffer before the close.
        var writer = new AnalyticsFileWriter(Path.Combine(dir, AnalyticsFileWriter.FileName), maxBuffered: 1_000_000);
        AnalyticsLog.Sink = writer;
        host.Engine.Scenes.AddToBuild("Bench", _ => { });
        host.Engine.LoadFirstScene();
        StartSceneBuilder.BuildServices();
        // The pattern is also false while Instance is null, so the wait covers both creation and
        // initialization.
        host.RunUntil(() => FirebaseAnalyticsHandler.Instance is { isInitialized: true }, 600);
        var handler = FirebaseAnalyticsHandler.Instance!;
        var burst = new SceneObject("burst").AddComponent<Burst>();

        // Warms up the logging path so that its first-call compilation stays out of the timed
        // loop.
        for (var i = 0; i < 50_000; i++) handler.LogFirebaseEvent("warm_up", "level", "7");
        const int events = 200_000;
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < events; i++) handler.LogFirebaseEvent("level_event", "level", "7");
        // Milliseconds × 1000 / events gives microseconds per event: 400 ms for 200,000 events is
        // 2 us.
        report.Figure("log one event with one text parameter (game thread)", sw.Elapsed.TotalMilliseconds * 1000 / events, "us (goal <= 3)");

        // The event itself: its record, its parameter array, the caller's parameter and the params array.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < events; i++) handler.LogFirebaseEvent("level_event", "level", "7");
        var perEvent = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)events;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < events; i++)
            GC.KeepAlive(new AnalyticsEvent(DateTime.UtcNow, "firebase", "level_event", [AnalyticsValue.Of("level", "7")]));
        // The left operand is evaluated first, so what the helper allocates does not count towards
        // this loop; only its per-call average is added.
        var eventItself = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)events + SizeOfCallerParameter();
        report.Figure("allocated per event, 200,000 in a row (buffer growth included)", perEvent, "bytes");
        // At play rates (here 100 events a frame) the buffers the writer hands back are big enough.
        for (var f = 0; f < 120; f++) { burst.Count = 100; host.StepFrame(); }
        var frameBefore = GC.GetAllocatedBytesForCurrentThread();
        // Count is 0 by now, so these 60 frames show what stepping allocates without any events.
        host.StepFrames(60);
        var frameOnly = GC.GetAllocatedBytesForCurrentThread() - frameBefore;
        var steadyBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 60; f++) { burst.Count = 100; host.StepFrame(); }
        // Takes the idle frames' bytes off an equal number of busy ones, leaving 60 × 100 = 6,000
        // events to divide by.
        var steady = (GC.GetAllocatedBytesForCurrentThread() - steadyBefore - frameOnly) / 6000.0;
        report.Figure("allocated per event at 100 events a frame", steady, "bytes");
        report.Figure("size of the event itself (record, values, caller's parameter)", eventItself, "bytes");

        var frames = new List<double>();
        for (var round = 0; round < 7; round++)
        {
            // Set before the timer restarts; the next StepFrame logs the whole burst in a single
            // Update.
            burst.Count = 10_000;
            sw.Restart();
            host.StepFrame();
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        report.Figure("frame that logs 10,000 events (median of 7)", BareRaylib.Median(frames), "ms (goal <= 16.7)");
        report.Figure("slowest such frame", frames.Max(), "ms");

        sw.Restart();
        writer.Close();
        report.Figure("close: write what is buffered", sw.Elapsed.TotalMilliseconds, "ms");
        // Read after Close, which writes out what was still buffered, so those events are
        // included.
        report.Figure("events written to the file", writer.WrittenCount, "events");
    }

    /// <summary>
    /// Average bytes of a one-element array plus the parameter in it, as a caller of the SDK would
    /// allocate them; KeepAlive stops the allocation from being optimized away.
    /// </summary>
    private static double SizeOfCallerParameter()
    {
        const int n = 100_000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < n; i++) GC.KeepAlive(new[] { new Curbside.Sdk.Firebase.Analytics.Parameter("level", "7") });
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)n;
    }

    // Wall time from loading the start scene to the splash's first frame, with the shipped chain and without it.
    // The first pair runs cold (the chain's code compiles then, as in a player's first run); the rest warm.
    private static void StartUp(BenchReport report)
    {
        var coldWithout = ToSplash(withServices: false);
        var coldWith = ToSplash(withServices: true);
        var with = new List<double>();
        var without = new List<double>();
        for (var round = 0; round < 9; round++)
        {
            // Alternating the two variants spreads any drift of the machine over both lists
            // instead of loading it onto one.
            without.Add(ToSplash(withServices: false));
            with.Add(ToSplash(withServices: true));
        }
        report.Figure("start scene to the splash's first frame, cold, without the services", coldWithout, "ms");
        report.Figure("the same, cold, with them (their code compiles here)", coldWith, "ms");
        report.Figure("warm, without the services (median of 9)", BareRaylib.Median(without), "ms");
        report.Figure("warm, with them (median of 9)", BareRaylib.Median(with), "ms");
        // The difference of the two medians: 12.4 ms with and 11.9 ms without would report 0.5 ms.
        report.Figure("added by the services when warm", BareRaylib.Median(with) - BareRaylib.Median(without), "ms (goal <= 1)");
    }

    /// <summary>
    /// One launch on a new host, in milliseconds. Without the services the start scene holds a
    /// single component, which leaves the rest of the path the same for both variants.
    /// </summary>
    private static double ToSplash(bool withServices)
    {
        // Replaces the preferences the previous call used, so launches do not build on each
        // other's stored values.
        PreferenceStore.Current = new Preferences();
        using var host = new HeadlessHost();
        Connectivity.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Loaded before the stopwatch starts, so reading the profile is not part of the result.
        SdkProfile.Current = SdkProfile.Load(ServiceSetup.ContentPath(ServiceSetup.ProfileFileName));
        host.Engine.Scenes.AddToBuild(SceneNames.Start, withServices ? StartSceneBuilder.Build : _ => new SceneObject("ATTAcess").AddComponent<ATTAcess>());
        host.Engine.Scenes.AddToBuild(SceneNames.Splash, SplashSceneBuilder.Build);
        var sw = Stopwatch.StartNew();
        host.Engine.LoadFirstScene();
        var reached = host.RunUntil(() => host.Engine.Scenes.ActiveScene.Name == SceneNames.Splash, 600);
        // The wait ends once the splash is the active scene; this step adds its first frame to the
        // time.
        host.StepFrame();
        var ms = sw.Elapsed.TotalMilliseconds;
        // A run that gave up waiting has no meaningful time, so it fails rather than entering the
        // medians.
        if (!reached) throw new InvalidOperationException("The splash never came.");
        return ms;
    }
}
