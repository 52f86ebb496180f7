/*
 * Compares two ways of drawing ground shadows within one run by switching between them every 20
 * driving frames. The frame callback keeps the state: the parity of round says which kind was just
 * drawn, and inRound says whether the frame is past the warmup and when the round is over. At each
 * boundary it sets the renderer's shadow map and the blobs' visibility together, for the frames
 * that follow. Medians, 99th percentiles and their ratios are printed after the window has closed.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Raylib;
using Curbside.Engine.Rendering;
using Curbside.Bench.Gameplay;
using Curbside.Game;
using Curbside.Game.Content;
using Curbside.Game.Presentation;

namespace Curbside.Bench.Render;

/// <summary>
/// The heaviest level in the window at High, started as the game starts, drawn in alternating rounds with the
/// ground blobs and with a shadow map from the sun instead (the blobs hidden), so both are measured at nearly the
/// same moment of the same run on whatever renderer the machine has.
/// </summary>
public sealed class ShadowBench : IBenchmark
{
    public string Name => "shadows";

    public void Run(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Line("skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        const int pairs = 40, perRound = 20, warmup = 3;
        var blobs = new List<double>();
        var mapped = new List<double>();
        var (blobCalls, mapCalls) = (0, 0);
        // Read before the window opens and printed beside a second reading at the end, so a change
        // in the machine's load during the run shows.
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
            host.FrameWorkMeasured = ms =>
            {
                // Repeated on each callback, before any return, so that a frame rate the game sets
                // while loading doesn't put pacing waits back.
                engine.Time.TargetFrameRate = 0;
                if (!GameplayBench.Driving() || host.Renderer is not { } renderer) return;
                if (!started)
                {
                    started = true;
                    GameplayBench.KeepRunningWhenDone();
                }
                var withMap = round % 2 == 1;
                // The time belongs to the frame already drawn, so it is filed under the current
                // round before the counters move on.
                if (inRound >= warmup) (withMap ? mapped : blobs).Add(ms);
                if (withMap) mapCalls = renderer.DrawCalls;
                else blobCalls = renderer.DrawCalls;
                if (++inRound < perRound) return;
                inRound = 0;
                // Reached after 80 * 20 = 1600 driving frames; the last round has no successor, so
                // nothing is switched.
                if (++round >= 2 * pairs)
                {
                    engine.RequestQuit();
                    return;
                }
                // The next round's first frames (not measured) absorb the switch and the batches it rebuilds.
                withMap = round % 2 == 1;
                // The map and the blobs must change together, or a round would draw both shadows
                // or neither. After round 0, round is 1: map on, blobs off.
                renderer.ShadowMap = withMap;
                // Searched anew at each switch, so renderers created since the last one are
                // included. Blobs are recognised by sharing the one Shade material object; a
                // renderer with another material instance is left as it is.
                foreach (var r in SceneObject.FindObjectsOfType<MeshRenderer>())
                    if (ReferenceEquals(r.SharedMaterial, GroundShadow.Shade)) r.Enabled = !withMap;
            };
            host.MaxSeconds = 240;
            host.Run();
        }
        report.Line($"level 0:1 at High, 1280x720, {pairs} rounds a side; load {load} -> {BenchReport.Load()}");
        var (bm, b99, mm, m99) = (BareRaylib.Median(blobs), BareRaylib.Percentile(blobs, 0.99), BareRaylib.Median(mapped), BareRaylib.Percentile(mapped, 0.99));
        report.Figure("ground blobs, median frame", bm, $"ms ({blobCalls} draw calls)");
        report.Figure("  99th percentile", b99, "ms");
        report.Figure("  frames under 16.7 ms of work", blobs.Count(x => x <= 16.7) * 100.0 / Math.Max(1, blobs.Count), "%");
        report.Figure("shadow map (1024 px, 90 m), median frame", mm, $"ms ({mapCalls} draw calls)");
        report.Figure("  99th percentile", m99, "ms");
        report.Figure("  frames under 16.7 ms of work", mapped.Count(x => x <= 16.7) * 100.0 / Math.Max(1, mapped.Count), "%");
        // Above 1 the shadow map is the dearer side: medians of 6 ms and 5 ms print 1.20x.
        report.Line($"shadow map / blobs: {mm / bm:0.00}x median, {m99 / b99:0.00}x 99th percentile");
    }
}
