using Curbside.Bench.Gameplay;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Raylib;
using Curbside.Game;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;
using Curbside.Game.Scenes;

namespace Curbside.Bench.Menus;

/// <summary>
/// The menu scene in the garage with its orbit camera turning: allocations per frame headless and in the window,
/// and in the window the median frame against a bare raylib loop drawing the same meshes from the same camera.
/// </summary>
public sealed class MenuBench : IBenchmark
{
    public string Name => "menu";

    /// <summary>The game as it starts (start scene, services, splash), its daily reward claimed just now as on most visits.</summary>
    private static GameplayBench.ShippedStart Start(EngineHost host, bool headless) => new(host, level: null, headless, beforeStart: () =>
    {
        PreferenceStore.SetString("LastRewarded", ((ulong)DateTime.Now.Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture));
        MenuManager.isAvatarShowing = false;
    });

    private static bool InGarage()
    {
        var menu = MenuManager.instance;
        if (menu is null) return false;
        if (menu.garageScreen is { ActiveSelf: false })
        {
            menu.OpenGarage();
            return false;
        }
        if (menu.orbitCam?.GetComponent<SmoothOrbitCam>() is not { } cam || cam.isResetting) return false;
        if (!cam.enableAutomaticOrbiting)
        {
            cam.xMinLimit = cam.xMaxLimit = 0f;
            cam.orbitingSpeed = 0.3f;
            cam.enableAutomaticOrbiting = true;
        }
        return true;
    }

    public void Run(BenchReport report)
    {
        Headless(report);
        Window(report);
    }

    private static void Headless(BenchReport report)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        using var start = Start(host, headless: true);
        host.RunUntil(InGarage, 60 * 60);
        host.StepFrames(300);
        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        report.Figure("menu garage, orbit camera turning, headless: allocated per frame", perFrame, "bytes (goal 0)");
    }

    private static void Window(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Line("window part skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        const int rounds = 30, perRound = 20, warmup = 3, settle = 120;
        var ours = new List<double>();
        var noUi = new List<double>();
        var bareTimes = new List<double>();
        long allocated = 0;
        var allocatedFrames = 0;
        var drawCalls = 0;
        using (var host = new RaylibHost())
        {
            var engine = host.Engine;
            using var start = Start(host, headless: false);
            Curbside.Bench.Gameplay.FairBareScene? bare = null;
            var round = 0;
            var inRound = 0;
            var seen = 0;
            var done = false;
            long last = 0;
            host.FrameWorkMeasured = ms =>
            {
                var now = GC.GetAllocatedBytesForCurrentThread();
                // Flat out: the game's own pacing would measure the wait, not the work.
                engine.Time.TargetFrameRate = 0;
                if (done || !InGarage() || ++seen < settle) { last = now; return; }
                // The last rounds leave the interface out, to show what it costs on top of the scene.
                var withUi = round < rounds;
                engine.GetSystem<Curbside.Engine.Rendering.UiFrame>().Drawn = withUi;
                // The bytes of the frame that just ended (its step and its drawing); bare rounds are left out.
                if (inRound >= warmup)
                {
                    allocated += now - last;
                    allocatedFrames++;
                    (withUi ? ours : noUi).Add(ms);
                }
                drawCalls = host.Renderer?.DrawCalls ?? drawCalls;
                if (++inRound < perRound) { last = GC.GetAllocatedBytesForCurrentThread(); return; }
                inRound = 0;
                bare ??= new Curbside.Bench.Gameplay.FairBareScene(engine);
                if (withUi) bare.Draw(perRound, warmup, bareTimes);
                last = GC.GetAllocatedBytesForCurrentThread();
                if (++round < rounds + rounds / 3) return;
                bare.Dispose();
                done = true;
                engine.RequestQuit();
            };
            host.MaxSeconds = 120;
            host.Run();
        }
        report.Figure("menu garage in the window, median frame (ours)", BareRaylib.Median(ours), $"ms ({drawCalls} draw calls; goal <= 16.7)");
        if (noUi.Count > 0) report.Figure("the same without drawing the interface", BareRaylib.Median(noUi), "ms");
        report.Figure("bare raylib drawing the same meshes, median frame", BareRaylib.Median(bareTimes), "ms");
        report.Ratio("ours / bare", BareRaylib.Median(ours) / BareRaylib.Median(bareTimes), 1.3);
        // The bare loop draws no interface; this shows the scene alone on equal terms.
        if (noUi.Count > 0) report.Line($"ours without the interface / bare: {BareRaylib.Median(noUi) / BareRaylib.Median(bareTimes):0.00}x");
        report.Figure("menu garage in the window: allocated per frame", allocatedFrames == 0 ? double.NaN : allocated / (double)allocatedFrames, "bytes (goal 0)");
    }
}
