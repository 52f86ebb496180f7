using System.Diagnostics;
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Raylib;
using Curbside.Engine.Rendering;
using Curbside.Game;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;
using Curbside.Game.Scenes;
using Raylib_cs;
using Mesh = Curbside.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Curbside.Bench.Gameplay;

/// <summary>
/// A gameplay level with traffic and pedestrians, driven by the autopilot: simulated seconds per wall second
/// headless, allocations per frame in steady driving (against raw Aether's own per step), and in the window the
/// median frame against a bare raylib loop drawing the same meshes.
/// </summary>
public sealed class GameplayBench : IBenchmark
{
    public string Name => "gameplay";

    // The first level, and the heaviest one (rain, downtown, the most traffic).
    private static readonly int[] Levels = [0, 1];

    /// <summary>
    /// The game as the app wires it (<c>GameApp.Install</c>: its preferences file in a throwaway folder, the
    /// services' files, the shipped remote values), started at build index 0, the start scene with its always-running
    /// services, and from there straight into level 0:<paramref name="level"/> as <c>--level 0:N --autoplay</c> does
    /// (or, without a level, through the splash to the menu).
    /// </summary>
    internal sealed class ShippedStart : IDisposable
    {
        private readonly DirectoryInfo _folder;
        private readonly bool _ownsFolder;
        private readonly PreferenceFile _prefs;

        /// <param name="folder">The player's folder to start in (kept), or null for a fresh one (deleted after).</param>
        public ShippedStart(EngineHost host, int? level, bool headless, Action? beforeStart = null, int mode = 0, DirectoryInfo? folder = null)
        {
            _ownsFolder = folder is null;
            _folder = folder ?? Directory.CreateTempSubdirectory("curbside-bench-");
            string[] args = ["--data-dir", _folder.FullName, .. (level is { } l ? (string[])["--level", $"{mode}:{l}", "--autoplay"] : []), .. (headless ? (string[])["--headless"] : [])];
            var options = LaunchOptions.Parse(args, out _)!;
            _prefs = PreferenceFile.Open(_folder.FullName);
            GameApp.Install(host.Engine, options, _prefs, new NullAudioDevice());
            Log.SetSinks();
            beforeStart?.Invoke();
            host.Engine.LoadFirstScene();
        }

        public void Dispose()
        {
            _prefs.Dispose();
            if (!_ownsFolder) return;
            try { _folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }

    internal static bool InLevel() => GameManager.instance?.mainVehicle is not null;

    // The bench, not the autopilot, says when a play-through ends, so the same process can play the level again.
    internal static void KeepRunningWhenDone()
    {
        foreach (var pilot in SceneObject.FindObjectsOfType<Curbside.Game.Gameplay.Autopilot.Autopilot>()) pilot.quitWhenDone = false;
    }

    internal static bool Driving() =>
        GameManager.instance?.mainVehicle?.GetComponent<Curbside.Engine.Packages.Vehicles.VehicleController>() is { engineRunning: true, speed: > 5f };

    public void Run(BenchReport report)
    {
        ShippedProcess(report);
        foreach (var level in Levels) Headless(report, level);
        Window(report);
    }

    /// <summary>
    /// The shipped game itself, started cold as a player's machine would start it: the headless autoplay of each
    /// level, whole process, simulated seconds (from its own "level complete after N s" line) over wall seconds.
    /// With CURBSIDE_BENCH_BASELINE naming another build's TruckGame.dll, each round plays that build and then
    /// this one, so a change is compared within one run under the same load.
    /// </summary>
    private static void ShippedProcess(BenchReport report)
    {
        var game = ShippedGame();
        if (game is null)
        {
            report.Line("shipped-process part skipped: build the game first (dotnet build -c Release src/TruckGame)");
            return;
        }
        var baseline = Environment.GetEnvironmentVariable("CURBSIDE_BENCH_BASELINE") is { Length: > 0 } other && File.Exists(other) ? other : null;
        if (baseline is not null) report.Line($"alternating with the baseline build {baseline}");
        var heaviest = (Level: "", Ratio: double.MaxValue);
        foreach (var level in Enumerable.Range(0, 2 * LevelsPerMode).Select(i => $"{i / LevelsPerMode}:{i % LevelsPerMode}"))
        {
            var ratios = new List<double>();
            var baseRatios = new List<double>();
            for (var run = 0; run < 3; run++)
            {
                if (baseline is not null && PlayOnce(baseline, level) is { } b) baseRatios.Add(b);
                if (PlayOnce(game, level) is not { } r) { report.Line($"level {level}: the shipped autoplay did not complete"); break; }
                ratios.Add(r);
            }
            if (ratios.Count == 0) continue;
            var median = Median(ratios);
            report.Figure($"shipped --headless --autoplay {level}, whole process, sim s per wall s", median,
                $"x median of {ratios.Count} (range {ratios.Min():0}-{ratios.Max():0}; goal >= 400)" +
                (baseRatios.Count > 0 ? $"; baseline {Median(baseRatios):0}x" : ""));
            if (median < heaviest.Ratio) heaviest = (level, median);
        }
        if (heaviest.Level != "") report.Figure($"heaviest level, whole process: {heaviest.Level}", heaviest.Ratio, "x (goal >= 400)");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>One cold headless autoplay of <paramref name="level"/>: simulated over wall seconds, or null if it did not complete.</summary>
    private static double? PlayOnce(string game, string level)
    {
        var data = Directory.CreateTempSubdirectory("curbside-bench-");
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in (string[])[game, "--data-dir", data.FullName, "--headless", "--level", level, "--autoplay"]) start.ArgumentList.Add(a);
            var wall = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var seconds = wall.Elapsed.TotalSeconds;
            _ = err.Result;
            var m = System.Text.RegularExpressions.Regex.Match(output, @"level complete after ([0-9.]+) s");
            if (p.ExitCode != 0 || !m.Success) return null;
            return double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) / seconds;
        }
        finally { data.Delete(recursive: true); }
    }

    private const int LevelsPerMode = 10;

    private static string? ShippedGame()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Curbside.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "TruckGame", "bin", "Release", "net10.0", "TruckGame.dll");
            return File.Exists(dll) ? dll : null;
        }
        return null;
    }

    /// <summary>
    /// In this process, with the app's runtime settings: a cold play-through of the level (its code compiled for
    /// the first time, unless an earlier level already did), then a warm one, both flat out as the headless run
    /// plays. Allocations while driving are split into the physics engine's own (inside its step) and ours.
    /// </summary>
    private static void Headless(BenchReport report, int level)
    {
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        var load = Stopwatch.StartNew();
        using var start = new ShippedStart(host, level, headless: true);
        for (var pass = 0; pass < 2; pass++)
        {
            var label = $"level 0:{level} {(pass == 0 ? "cold" : "warm")}";
            var before = GameManager.instance;
            if (pass > 0)
            {
                // A rated player, so the second completion goes straight to the complete screen.
                PreferenceStore.SetInt("HasRateUsGiven", 1);
                load.Restart();
                MenuManager.BeginLevel(level);
            }
            var frames = 0;
            // Through the loading screen, which holds for its own seconds of game time.
            while (!(InLevel() && !ReferenceEquals(GameManager.instance, before)) && frames++ < 60 * 60) host.StepFrame();
            report.Figure($"{label}: {(pass == 0 ? "start scene" : "replay")} to the level's first frame", load.Elapsed.TotalMilliseconds, $"ms ({frames} frames of {host.FrameSeconds * 1000:0.#} ms)");
            KeepRunningWhenDone();
            PlayThrough(report, host, label);
        }
    }

    private static void PlayThrough(BenchReport report, HeadlessHost host, string label)
    {
        host.RunFlatOut(1, null);
        var engine = host.Engine;
        var physics = engine.GetSystem<Curbside.Engine.Physics.PhysicsWorld>();
        Array.Clear(engine.PhaseTicks);
        engine.Lifecycle.UpdateTicksByType.Clear();
        engine.Lifecycle.UpdateBytesByType.Clear();
        // The measuring's own tables get room for every component type first: a type's first update while
        // driving (the HUD coming on) must not count the table's growth as the game's.
        engine.Lifecycle.UpdateTicksByType.EnsureCapacity(256);
        engine.Lifecycle.UpdateBytesByType.EnsureCapacity(256);
        var phaseBytes = new long[engine.PhaseBytes.Length];
        var phasesBefore = new long[engine.PhaseBytes.Length];
        engine.MeasurePhases = true;
        var sw = Stopwatch.StartNew();
        var frames = 0;
        long allocated = 0, physicsAllocated = 0;
        var drivingFrames = 0;
        var byType = engine.Lifecycle.UpdateBytesByType;
        var typesBefore = new Dictionary<Type, long>();
        var drivingByType = new Dictionary<Type, long>();
        while (!Completed() && frames < 50 * 600)
        {
            var driving = Driving();
            engine.PhaseBytes.CopyTo(phasesBefore);
            typesBefore.Clear();
            foreach (var kv in byType) typesBefore[kv.Key] = kv.Value;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var physicsBefore = physics.StepAllocatedBytes;
            host.RunFlatOut(1, null);
            if (driving && Driving())
            {
                for (var i = 0; i < phaseBytes.Length; i++) phaseBytes[i] += engine.PhaseBytes[i] - phasesBefore[i];
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                physicsAllocated += physics.StepAllocatedBytes - physicsBefore;
                foreach (var kv in byType)
                    if (kv.Value != typesBefore.GetValueOrDefault(kv.Key))
                        drivingByType[kv.Key] = drivingByType.GetValueOrDefault(kv.Key) + kv.Value - typesBefore.GetValueOrDefault(kv.Key);
                drivingFrames++;
            }
            frames++;
        }
        var wall = sw.Elapsed.TotalSeconds;
        engine.MeasurePhases = false;
        var simulated = frames * host.FrameSeconds;
        report.Figure($"{label}: whole level flat out, simulated s per wall s", simulated / wall, $"x ({simulated:0} s of play)");
        if (!Completed())
        {
            var truck = GameManager.instance?.mainVehicle;
            report.Line($"NOT COMPLETED: truck at {truck?.Transform.Position} pickups={truck?.GetComponent<TruckManager>()?.PickupsDone}");
        }
        var phases = engine.PhaseTicks;
        report.Line("us per frame by phase: " + string.Join(", ", Enum.GetValues<GameEngine.FramePhase>().Where(p => p != GameEngine.FramePhase.Count)
            .Select(p => $"{p} {phases[(int)p] * 1e6 / Stopwatch.Frequency / frames:0.0}")));
        report.Line("us per frame in updates: " + string.Join(", ", engine.Lifecycle.UpdateTicksByType.OrderByDescending(kv => kv.Value).Take(8)
            .Select(kv => $"{kv.Key.Name} {kv.Value * 1e6 / Stopwatch.Frequency / frames:0.0}")));
        if (drivingFrames == 0) return;
        var physicsPerFrame = physicsAllocated / (double)drivingFrames;
        report.Line("bytes per driving frame by phase: " + string.Join(", ", Enum.GetValues<GameEngine.FramePhase>().Where(p => p != GameEngine.FramePhase.Count && phaseBytes[(int)p] != 0)
            .Select(p => $"{p} {phaseBytes[(int)p] / (double)drivingFrames:0.0}")));
        report.Line("bytes in updates over the level: " + string.Join(", ", engine.Lifecycle.UpdateBytesByType.OrderByDescending(kv => kv.Value).Take(8)
            .Select(kv => $"{kv.Key.Name} {kv.Value}")));
        report.Line("bytes in updates while driving: " + string.Join(", ", drivingByType.OrderByDescending(kv => kv.Value).Take(8)
            .Select(kv => $"{kv.Key.Name} {kv.Value}")));
        report.Figure($"{label}: allocated per frame while driving, our code", (allocated - physicsAllocated) / (double)drivingFrames, "bytes (goal 0)");
        report.Figure($"{label}: the physics engine's own, inside its step", physicsPerFrame, "bytes (same world and run)");
    }

    internal static bool Completed() => GameManager.instance?.levelCompleteScreen is { ActiveSelf: true };

    /// <summary>
    /// The window part, started as the game starts (start scene, services, the direct start into the heaviest level);
    /// <paramref name="whileDriving"/> runs once when the truck first drives (extra load on the frame). A
    /// <paramref name="quality"/> stands for the player's own choice in the settings; without one the game picks.
    /// Rounds take turns: ours with the UI (the frame a player gets), ours without it, then the fair bare loop
    /// drawing the same picture (<see cref="FairBareScene"/>), so the ratio compares the same work at nearly the
    /// same moment of the same run. A <paramref name="folder"/> is the player's folder to start in (a start after an
    /// earlier one); returns the measuring state stored when the window closed.
    /// </summary>
    internal static int Window(BenchReport report, Action? whileDriving = null, double goal = 1.10, double goal99 = 1.15, int? quality = null,
        DirectoryInfo? folder = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Line("window part skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return 1;
        }
        // About a thousand frames a side: the 99th percentile of half that moved by a tenth of a millisecond run to run.
        const int pairs = 55, perRound = 20, warmup = 3;
        var ours = new List<double>();
        var noUi = new List<double>();
        var bareTimes = new List<double>();
        var drawCalls = 0;
        var bareCalls = 0;
        var culled = 0;
        var sceneSize = (0, 0);
        int? samples = null;
        var multisampled = false;
        var measuredAtEnd = 1;
        var picked = "";
        var load = BenchReport.Load();
        var slowest = new SlowFrames();
        using (var host = new RaylibHost())
        {
            var engine = host.Engine;
            using var start = new ShippedStart(host, Levels[^1], headless: false, beforeStart: quality is not { } q ? null : () =>
            {
                PreferenceStore.SetInt(Tweaks.QualityKey, q);
                PreferenceStore.SetInt(Tweaks.QualityChosenKey, 1);
                // The window opens with the level's multisampling, as the game's does at start.
                QualitySettings.SetQualityLevel(q);
            }, folder: folder);
            // Left to itself, the game measures the machine first (a first start, or High's samples at the start after).
            var measuredAtStart = PreferenceStore.GetInt(Tweaks.QualityMeasuredKey, 1);
            var measuring = quality is null && measuredAtStart is 0 or Tweaks.MeasuredWithoutSamples;
            FairBareScene? bare = null;
            var round = 0;
            var inRound = 0;
            var done = false;
            host.FrameWorkMeasured = ms =>
            {
                // Flat out: the game's own pacing would measure the wait, not the work.
                engine.Time.TargetFrameRate = 0;
                if (done || !Driving()) return;
                // The figures are for the quality it settles on.
                if (measuring && PreferenceStore.GetInt(Tweaks.QualityMeasuredKey, 1) == measuredAtStart) return;
                if (bare is null)
                {
                    KeepRunningWhenDone();
                    whileDriving?.Invoke();
                    picked = QualitySettings.names[QualitySettings.GetQualityLevel()];
                }
                bare ??= new FairBareScene(engine);
                var withUi = round % 2 == 0;
                engine.GetSystem<UiFrame>().Drawn = withUi;
                // The first frames of a round catch up on the time the other side took.
                if (inRound >= warmup) (withUi ? ours : noUi).Add(ms);
                if (inRound >= warmup && withUi) slowest.Add(ms, engine, host.Renderer);
                else slowest.Skip(engine, host.Renderer);
                sceneSize = host.Renderer?.SceneSize ?? sceneSize;
                samples = host.Samples;
                multisampled = host.Multisampled;
                drawCalls = host.Renderer?.DrawCalls ?? drawCalls;
                culled = host.Renderer?.Culled ?? culled;
                if (++inRound < perRound) return;
                inRound = 0;
                if (!withUi)
                {
                    bare.Draw(perRound, warmup, bareTimes);
                    bareCalls = bare.DrawCalls;
                }
                if (++round < 2 * pairs) return;
                // Freed while the window is still open.
                bare.Dispose();
                done = true;
                engine.RequestQuit();
            };
            host.MaxSeconds = 240;
            host.Run();
            measuredAtEnd = PreferenceStore.GetInt(Tweaks.QualityMeasuredKey, 1);
        }
        report.Line($"quality {picked}{(quality is null ? " (the game's own pick)" : " (stored as the player's choice)")}: scene drawn at {sceneSize.Item1}x{sceneSize.Item2}, " +
                    $"window samples {samples?.ToString() ?? "unknown"} (asked for {(multisampled ? "4" : "none")}); load {load} -> {BenchReport.Load()}");
        var (m, p99) = (BareRaylib.Median(ours), BareRaylib.Percentile(ours, 0.99));
        var over = ours.Count == 0 ? double.NaN : ours.Count(x => x > 16.7) * 100.0 / ours.Count;
        report.Figure($"gameplay 0:{Levels[^1]} in the window, median frame (ours, with the UI)", m, $"ms ({drawCalls} draw calls, {culled} batches and instances out of view)");
        report.Figure("  99th percentile (ours, with the UI)", p99, "ms");
        report.Figure("  frames under 16.7 ms of work (ours, with the UI)", 100 - over, "% (goal >= 99)");
        report.Figure("ours without the UI, median frame", BareRaylib.Median(noUi), "ms");
        report.Figure("  99th percentile (ours without the UI)", BareRaylib.Percentile(noUi, 0.99), "ms");
        report.Figure("fair bare raylib drawing the same picture, median frame", BareRaylib.Median(bareTimes), $"ms ({bareCalls} draw calls)");
        report.Figure("  99th percentile (bare)", BareRaylib.Percentile(bareTimes, 0.99), "ms");
        report.Ratio("ours / fair bare, median (both without UI)", BareRaylib.Median(noUi) / BareRaylib.Median(bareTimes), goal);
        report.Ratio("ours / fair bare, 99th percentile (both without UI)", BareRaylib.Percentile(noUi, 0.99) / BareRaylib.Percentile(bareTimes, 0.99), goal99);
        report.Line($"ours with the UI / fair bare: {m / BareRaylib.Median(bareTimes):0.00}x median, {p99 / BareRaylib.Percentile(bareTimes, 0.99):0.00}x 99th percentile");
        slowest.Report(report);
        return measuredAtEnd;
    }

    /// <summary>
    /// What ours' frames (with the UI) spent their time on, to set the slowest hundredth beside the middle ones:
    /// the engine's step and how much of it was fixed-step catch-up, the draw (the rest of the frame's work),
    /// collections, draw calls and meshes uploaded.
    /// </summary>
    private sealed class SlowFrames
    {
        private readonly List<(double Ms, double StepMs, int Steps, int Collections, int DrawCalls, int Uploads)> _frames = [];
        private int _gc = GC.CollectionCount(0);
        private int _uploads;

        public void Add(double ms, GameEngine engine, RaylibRenderer? renderer)
        {
            var ticks = engine.PhaseTicks;
            var step = 0L;
            for (var i = 0; i < ticks.Length; i++) step += ticks[i];
            var gc = GC.CollectionCount(0);
            var uploads = renderer?.UploadedMeshes ?? 0;
            _frames.Add((ms, step * 1000.0 / Stopwatch.Frequency, engine.FixedStepsLastFrame, gc - _gc, renderer?.DrawCalls ?? 0, Math.Max(0, uploads - _uploads)));
            Skip(engine, renderer);
        }

        /// <summary>Starts the next frame's counts afresh without recording this one.</summary>
        public void Skip(GameEngine engine, RaylibRenderer? renderer)
        {
            engine.MeasurePhases = true;
            Array.Clear(engine.PhaseTicks);
            _gc = GC.CollectionCount(0);
            _uploads = renderer?.UploadedMeshes ?? 0;
        }

        public void Report(BenchReport report)
        {
            if (_frames.Count < 100) return;
            var sorted = _frames.OrderBy(f => f.Ms).ToList();
            var n = Math.Max(1, sorted.Count / 100);
            Line("slowest 1 %", sorted.GetRange(sorted.Count - n, n));
            Line("middle 10 %", sorted.GetRange(sorted.Count * 45 / 100, sorted.Count / 10));
            foreach (var f in sorted.TakeLast(3))
                report.Line($"  slow frame {f.Ms:0.0} ms: step {f.StepMs:0.0} ms ({f.Steps} fixed steps), draw {f.Ms - f.StepMs:0.0} ms, {f.DrawCalls} draw calls, {f.Collections} collections, {f.Uploads} meshes uploaded");

            void Line(string label, List<(double Ms, double StepMs, int Steps, int Collections, int DrawCalls, int Uploads)> band) =>
                report.Line($"{label} of our frames: {band.Average(f => f.Ms):0.0} ms = step {band.Average(f => f.StepMs):0.00} ms (fixed steps {band.Average(f => f.Steps):0.0}) + draw {band.Average(f => f.Ms - f.StepMs):0.0} ms; {band.Average(f => f.DrawCalls):0} draw calls; collections in {band.Count(f => f.Collections > 0)} of {band.Count}; uploads in {band.Count(f => f.Uploads > 0)}");
        }
    }
}

/// <summary>Only the window part of the gameplay benchmark: ours against the bare loop, without the headless runs first.</summary>
public sealed class GameplayWindowBench : IBenchmark
{
    public string Name => "gameplay-window";

    // At High, as the player who chose it gets it: the window opens with its multisampling on both sides.
    public void Run(BenchReport report) => GameplayBench.Window(report, quality: 2);
}

/// <summary>
/// A first start on this machine: an empty data folder, so no stored quality; the game measures its own frames,
/// picks a quality, and the heaviest level's driving frames are counted at that pick (goal: 99 % under 16.7 ms).
/// A High picked in the first, plain window is measured again with its samples at the next start, in the same
/// folder, and counted there too: that is where a player settles.
/// </summary>
public sealed class FirstStartBench : IBenchmark
{
    public string Name => "first-start";

    public void Run(BenchReport report)
    {
        var folder = Directory.CreateTempSubdirectory("curbside-first-start-");
        try
        {
            report.Line("first start (empty data folder):");
            if (GameplayBench.Window(report, folder: folder) != Tweaks.MeasuredWithoutSamples) return;
            report.Line("next start (High fitted without multisampling; measured again with it):");
            GameplayBench.Window(report, folder: folder);
        }
        finally
        {
            try { folder.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}

/// <summary>Hitches when a level starts in the window: the heaviest level, through the app's own loading path.</summary>
public sealed class GameplayHitchBench : IBenchmark
{
    public string Name => "hitches";

    /// <summary>
    /// The game as it starts a level in the window (the app's own wiring, through the loading screen): every frame
    /// from the one after the loading screen for the first seconds of play, the slow ones listed.
    /// </summary>
    public void Run(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var data = Directory.CreateTempSubdirectory("curbside-hitch-");
        var frames = new List<double>();
        var firstFrames = new List<string>();
        var worst = 0.0;
        var worstLine = "";
        try
        {
            var options = LaunchOptions.Parse(["--data-dir", data.FullName, "--level", "0:1", "--autoplay"], out _)!;
            using var host = new RaylibHost();
            using var prefs = PreferenceFile.Open(data.FullName);
            GameApp.Install(host.Engine, options, prefs, new NullAudioDevice());
            host.Engine.LoadFirstScene();
            // A frame belongs to the level when the level was already showing as it began.
            var inLevel = false;
            host.Engine.MeasurePhases = true;
            host.FrameWorkMeasured = ms =>
            {
                if (inLevel && (frames.Count < 3 || ms > 33.0 || ms > worst))
                {
                    var p = host.Engine.PhaseTicks;
                    var stepMs = p.Sum() * 1000.0 / Stopwatch.Frequency;
                    var line = $"#{frames.Count + 1}: {ms:0.0} ms, step {stepMs:0.0} ms (" + string.Join(", ", Enum.GetValues<GameEngine.FramePhase>().Where(x => x != GameEngine.FramePhase.Count && p[(int)x] * 1000.0 / Stopwatch.Frequency > 0.5).Select(x => $"{x} {p[(int)x] * 1000.0 / Stopwatch.Frequency:0.0}")) + ")";
                    if (frames.Count < 3 || ms > 33.0) firstFrames.Add(line);
                    if (ms > worst) (worst, worstLine) = (ms, line);
                }
                Array.Clear(host.Engine.PhaseTicks);
                if (inLevel) frames.Add(ms);
                inLevel = host.Engine.Scenes.ActiveScene.Name == SceneNames.GamePlay;
                if (frames.Count >= 60 * 15) host.Engine.RequestQuit();
            };
            host.MaxSeconds = 60;
            host.Run();
        }
        finally { data.Delete(recursive: true); }
        var slow = frames.Select((ms, i) => (ms, i)).Where(f => f.ms > 33.0).ToList();
        foreach (var line in firstFrames) report.Line(line);
        if (worst <= 33.0 && frames.Count > 3) report.Line("worst " + worstLine);
        report.Figure($"level 0:1 in the window, frames over 33 ms in its first {frames.Count} after the loading screen", slow.Count,
            slow.Count == 0 ? $"(worst {frames.DefaultIfEmpty(0).Max():0.0} ms, at #{frames.IndexOf(frames.DefaultIfEmpty(0).Max()) + 1})" : "at " + string.Join(", ", slow.Take(8).Select(f => $"#{f.i + 1} {f.ms:0} ms")));
    }

}

/// <summary>The heaviest level in the window at each quality level: what render scale and multisampling cost.</summary>
public sealed class QualityBench : IBenchmark
{
    public string Name => "quality";

    public void Run(BenchReport report)
    {
        for (var level = 0; level < QualitySettings.names.Length; level++) GameplayBench.Window(report, quality: level);
    }
}
