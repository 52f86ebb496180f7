/*
 * Measures how fast changes made on other threads reach subscribers through the central queue, and
 * checks the delivery as it does so. Run calls Measure twice and keeps the second result, then
 * times the same number of changes made and drained on one thread for comparison. In Measure the
 * producers only set values, while the calling thread steps the host until everything has arrived.
 * Delivery faults do not throw; they are collected and printed as a failed check after the
 * figures.
 */
using System.Diagnostics;
using Curbside.Engine.Hosting;
using Zenfold;

namespace Curbside.Bench.Framework;

/// <summary>
/// Four producer threads change observable properties 100,000 times in all while the main thread drains the
/// notification queue frame by frame. Checks that every change arrives exactly once and in order.
/// </summary>
public sealed class NotificationQueueBench : IBenchmark
{
    private const int Threads = 4;
    private const int PerThread = 25_000;

    public string Name => "notifications";

    public void Run(BenchReport report)
    {
        // Warm-up pass so the figures leave out first-call costs.
        Measure(out _, out _);
        var seconds = Measure(out var frames, out var problems);
        const int total = Threads * PerThread;
        report.Figure("notifications delivered per second (4 producers)", total / seconds, "/s");
        report.Figure("frames stepped to deliver them", frames, "frames");

        var baseline = MeasureSingleThread();
        report.Figure("notifications per second, one thread, set then drain", total / baseline, "/s");
        report.Line(problems.Count == 0
            ? $"check: all {total} notifications arrived once, in order, on the main thread"
            : "check FAILED: " + string.Join("; ", problems.Take(5)));
    }

    private static double Measure(out int frames, out List<string> problems)
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("Bench", _ => { });
        host.Engine.LoadFirstScene();
        // The queue is created and stepped once on this thread before any producer exists, so its
        // setup is neither raced for nor timed.
        CentralNotificationSystem.LazyInstance();
        host.StepFrame();

        var mainThread = Environment.CurrentManagedThreadId;
        var props = new ObservableInt[Threads];
        var seen = new List<int>[Threads];
        var offMain = 0;
        var delivered = 0;
        for (var t = 0; t < Threads; t++)
        {
            // Declared inside the loop, so each handler captures its own list and the producers'
            // sequences stay apart.
            var list = seen[t] = new List<int>(PerThread);
            props[t] = new ObservableInt();
            props[t].Subscribe(v =>
            {
                if (Environment.CurrentManagedThreadId != mainThread) offMain++;
                list.Add(v);
                delivered++;
            });
        }

        // Holds the producers back until the clock runs, which keeps thread start-up out of the
        // time.
        using var go = new ManualResetEventSlim();
        var workers = new Thread[Threads];
        for (var t = 0; t < Threads; t++)
        {
            // The thread body must capture this copy: t is shared by all iterations and may have
            // moved on by the time the thread reads it.
            var p = props[t];
            workers[t] = new Thread(() =>
            {
                go.Wait();
                for (var i = 1; i <= PerThread; i++) p.Value = i;
            });
            workers[t].Start();
        }

        var clock = Stopwatch.StartNew();
        go.Set();
        frames = 0;
        while (delivered < Threads * PerThread && frames < 10_000_000)
        {
            host.StepFrame();
            frames++;
            // With all producers finished and the queue empty nothing more can arrive, so a lost
            // notification ends the loop here instead of at the ten million frame limit. Checking
            // only every 1,000 frames keeps the test itself cheap.
            if (frames % 1000 == 0 && workers.All(w => !w.IsAlive) && CentralNotificationSystem.Instance!.QueuedCount == 0) break;
        }
        clock.Stop();
        foreach (var w in workers) w.Join();

        problems = [];
        if (offMain > 0) problems.Add($"{offMain} notifications off the main thread");
        for (var t = 0; t < Threads; t++)
        {
            var list = seen[t];
            if (list.Count != PerThread) problems.Add($"producer {t}: {list.Count} of {PerThread} arrived");
            // Producers send 1, 2, 3 and so on, so position i must hold i + 1. If 2 were lost,
            // position 1 would hold 3; only the first such break is reported, since it shifts all
            // that follow.
            for (var i = 0; i < list.Count; i++)
                if (list[i] != i + 1) { problems.Add($"producer {t}: position {i} holds {list[i]}"); break; }
        }
        return clock.Elapsed.TotalSeconds;
    }

    private static double MeasureSingleThread()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("Bench", _ => { });
        host.Engine.LoadFirstScene();
        var queue = CentralNotificationSystem.LazyInstance();
        host.StepFrame();
        var p = new ObservableInt();
        var delivered = 0;
        p.Subscribe(_ => delivered++);

        var clock = Stopwatch.StartNew();
        // All 100,000 changes are made before the first drain, and the clock covers both halves.
        for (var i = 1; i <= Threads * PerThread; i++) p.Value = i;
        while (queue.QueuedCount > 0) host.StepFrame();
        clock.Stop();
        return clock.Elapsed.TotalSeconds;
    }
}
