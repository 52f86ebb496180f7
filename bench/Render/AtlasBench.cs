/*
 * Times frames while the level is being driven and files each under its round's kind: even rounds
 * draw with the atlas's pictures, odd ones in plain colours. The work happens in the callback that
 * receives each frame's milliseconds; it counts the frame, flips the renderer's switch when a
 * round ends and asks the engine to quit after the last. The lists and draw call counts it fills
 * are reported once the host is disposed. Short alternating rounds spread drift in the machine's
 * load over both sides.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Raylib;
using Curbside.Engine.Rendering;
using Curbside.Bench.Gameplay;
using Curbside.Game;
using Curbside.Game.Presentation;

namespace Curbside.Bench.Render;

/// <summary>
/// What the city atlas's pictures cost: the heaviest level in the window at High, started as the game starts, drawn
/// in alternating rounds with the atlas's pictures and with the same batches in plain colours.
/// </summary>
public sealed class AtlasBench : IBenchmark
{
    public string Name => "atlas";

    public void Run(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Line("skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        // 80 rounds of 20 frames; with the first 3 of each dropped, a full run leaves 40 * 17 =
        // 680 samples a side.
        const int pairs = 40, perRound = 20, warmup = 3;
        var pictured = new List<double>();
        var plain = new List<double>();
        var (picturedCalls, plainCalls) = (0, 0);
        var load = BenchReport.Load();
        using (var host = new RaylibHost())
        {
            var engine = host.Engine;
            using var start = new GameplayBench.ShippedStart(host, 1, headless: false, beforeStart: () =>
            {
                PreferenceStore.SetInt(Tweaks.QualityKey, 2);
                PreferenceStore.SetInt(Tweaks.QualityChosenKey, 1);
                QualitySettings.SetQualityLevel(2);
            });
            var round = 0;
            var inRound = 0;
            var started = false;
            var done = false;
            host.FrameWorkMeasured = ms =>
            {
                engine.Time.TargetFrameRate = 0;
                // Frames outside driving leave both counters alone, so an interrupted round
                // resumes where it stopped; done keeps callbacks after the quit request out of the
                // lists.
                if (done || !GameplayBench.Driving() || host.Renderer is not { } renderer) return;
                if (!started)
                {
                    started = true;
                    GameplayBench.KeepRunningWhenDone();
                }
                var plainRound = round % 2 == 1;
                if (inRound >= warmup) (plainRound ? plain : pictured).Add(ms);
                // Overwritten each frame: the report shows the last counted frame of each side,
                // not an average.
                if (plainRound) plainCalls = renderer.DrawCalls;
                else picturedCalls = renderer.DrawCalls;
                if (++inRound < perRound) return;
                inRound = 0;
                if (++round >= 2 * pairs)
                {
                    done = true;
                    engine.RequestQuit();
                    return;
                }
                // The next round's first frames (not measured) absorb the switch and the programs it compiles.
                plainRound = round % 2 == 1;
                renderer.AtlasPictures = !plainRound;
            };
            // Quitting is requested only from a driving frame, so this limit covers a level that
            // never gets that far.
            host.MaxSeconds = 240;
            host.Run();
        }
        report.Line($"level 0:1 at High, 1280x720, {pairs} rounds a side; load {load} -> {BenchReport.Load()}");
        var (pm, p99, cm, c99) = (BareRaylib.Median(pictured), BareRaylib.Percentile(pictured, 0.99), BareRaylib.Median(plain), BareRaylib.Percentile(plain, 0.99));
        report.Figure("atlas pictures, median frame", pm, $"ms ({picturedCalls} draw calls)");
        report.Figure("  99th percentile", p99, "ms");
        // The divisor of at least 1 turns an empty list into 0 % instead of NaN; 663 of 680 frames
        // gives 97.5 %.
        report.Figure("  frames under 16.7 ms of work", pictured.Count(x => x <= 16.7) * 100.0 / Math.Max(1, pictured.Count), "%");
        report.Figure("same batches in plain colours, median frame", cm, $"ms ({plainCalls} draw calls)");
        report.Figure("  99th percentile", c99, "ms");
        report.Figure("  frames under 16.7 ms of work", plain.Count(x => x <= 16.7) * 100.0 / Math.Max(1, plain.Count), "%");
        report.Line($"pictures / plain: {pm / cm:0.00}x median, {p99 / c99:0.00}x 99th percentile");
    }
}
