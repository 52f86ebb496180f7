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
using Curbside.Game.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using Raylib_cs;
using Mesh = Curbside.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Curbside.Bench.Gameplay;

/// <summary>
/// A gameplay level with traffic and pedestrians, driven by the autopilot: simulated seconds per wall second
/// headless, allocations per frame in steady driving (against raw Aether's own per step), and in the window the
/// median frame against a bare raylib loop drawing the same meshes.
/// </summary>
public sealed class GameplayBench : IBenchmark
{
    public string Name => "gameplay";

    private static GameEngine NewEngine()
    {
        // Class-wide state an earlier engine left behind is forgotten by the host; the player store is ours to renew.
        PreferenceStore.Current = new Preferences();
        var engine = new GameEngine();
        engine.AddSystem(new AudioSystem(new NullAudioDevice()));
        GameApp.Configure(engine);
        PreferenceStore.SetInt("Mode", 0);
        PreferenceStore.SetInt("Level", 0);
        return engine;
    }

    private static void OpenLevel(GameEngine engine)
    {
        engine.MakeCurrent();
        GameData.GetOrCreate().sceneName = SceneNames.GamePlay;
        engine.LoadFirstScene(engine.Scenes.GetDefinition(SceneNames.GamePlay)!.BuildIndex);
        if (GameManager.instance is { } gm) Curbside.Game.Gameplay.Autopilot.Autopilot.DriveEveryTruck(gm);
    }

    private static bool Driving() =>
        GameManager.instance?.mainVehicle?.GetComponent<Curbside.Engine.Packages.Vehicles.VehicleController>() is { engineRunning: true, speed: > 5f };

    public void Run(BenchReport report)
    {
        Headless(report);
        Window(report);
    }

    private static void Headless(BenchReport report)
    {
        using var host = new HeadlessHost(NewEngine(), 1f / 60f);
        // A first play-through warms the JIT on every path (driving, pickups, finish); the second is measured.
        var load = Stopwatch.StartNew();
        OpenLevel(host.Engine);
        var firstLoad = load.Elapsed.TotalMilliseconds;
        host.RunUntil(Completed, 60 * 600);
        // The same level again; a rated player so the second completion goes straight to the complete screen.
        PreferenceStore.SetInt("Level", 0);
        PreferenceStore.SetInt("HasRateUsGiven", 1);
        load.Restart();
        OpenLevel(host.Engine);
        report.Figure("gameplay scene build, first in the run", firstLoad, "ms");
        report.Figure("gameplay scene build, again", load.Elapsed.TotalMilliseconds, "ms");
        host.StepFrame();

        // Flat out as the headless run does it: one physics step per frame, no UI commands.
        host.RunFlatOut(1, null);
        host.Engine.MeasurePhases = true;
        var sw = Stopwatch.StartNew();
        var frames = 0;
        while (!Driving() && frames < 50 * 120) { host.RunFlatOut(1, null); frames++; }
        long allocated = 0;
        var drivingFrames = 0;
        while (!Completed() && frames < 50 * 600)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFlatOut(1, null);
            if (Driving()) { allocated += GC.GetAllocatedBytesForCurrentThread() - before; drivingFrames++; }
            frames++;
        }
        var wall = sw.Elapsed.TotalSeconds;
        var simulated = frames * host.FrameSeconds;
        host.Engine.MeasurePhases = false;
        var phases = host.Engine.PhaseTicks;
        var phaseLine = string.Join(", ", Enum.GetValues<GameEngine.FramePhase>().Where(p => p != GameEngine.FramePhase.Count)
            .Select(p => $"{p} {phases[(int)p] * 1e6 / Stopwatch.Frequency / frames:0.0}"));
        report.Figure("gameplay headless over a whole level, simulated s per wall s", simulated / wall, "x (goal >= 200)");
        report.Line($"({simulated:0} s of play: intro, driving, {GameManager.instance?.allLevels.Count} level roots, traffic and pedestrians)");
        if (!Completed())
        {
            var truck = GameManager.instance?.mainVehicle;
            report.Line($"NOT COMPLETED: truck at {truck?.Transform.Position} active={truck?.ActiveInHierarchy} pickups={truck?.GetComponent<TruckManager>()?.PickupsDone} speed={truck?.GetComponent<Curbside.Engine.Packages.Vehicles.VehicleController>()?.speed}");
        }
        report.Line("us per frame by phase: " + phaseLine);
        var byType = host.Engine.Lifecycle.UpdateTicksByType.OrderByDescending(kv => kv.Value).Take(8)
            .Select(kv => $"{kv.Key.Name} {kv.Value * 1e6 / Stopwatch.Frequency / frames:0.0}");
        report.Line("us per frame in updates: " + string.Join(", ", byType));
        report.Figure("gameplay allocated per frame while driving", drivingFrames == 0 ? double.NaN : allocated / (double)drivingFrames, "bytes");
        var stepsPerFrame = host.FrameSeconds / host.Engine.Time.FixedDeltaTime;
        report.Figure("raw Aether allocated per frame (same step rate)", RawAetherBytesPerStep() * stepsPerFrame, "bytes");
    }

    private static bool Completed() => GameManager.instance?.levelCompleteScreen is { ActiveSelf: true };

    /// <summary>A bare Aether world of the same size (a truck, 60 cars, 200 boxes), for its own allocations.</summary>
    private static double RawAetherBytesPerStep()
    {
        var world = new World(AVector2.Zero);
        var truck = world.CreateRectangle(2.5f, 8.4f, 400f, new AVector2(0, 0), 0f, BodyType.Dynamic);
        for (var i = 0; i < 60; i++) world.CreateRectangle(1.8f, 4.2f, 150f, new AVector2(i % 10 * 6f - 30f, i / 10 * 9f + 12f), 0f, BodyType.Kinematic).LinearVelocity = new AVector2(0, -3f);
        for (var i = 0; i < 200; i++) world.CreateRectangle(8f, 8f, 1f, new AVector2(i % 20 * 14f - 140f, i / 20 * 14f - 160f), 0f, BodyType.Static);
        truck.LinearVelocity = new AVector2(0, 8f);
        for (var i = 0; i < 500; i++) world.Step(1f / 50f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) world.Step(1f / 50f);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / 1000.0;
    }

    private static void Window(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Line("window part skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }
        // Both sides run in the same window in alternating rounds, so a busy machine slows them alike.
        const int rounds = 30, perRound = 20, warmup = 3;
        var ours = new List<double>();
        var noUi = new List<double>();
        var bareTimes = new List<double>();
        var engine = NewEngine();
        var drawCalls = 0;
        var culled = 0;
        using (var host = new RaylibHost(engine))
        {
            OpenLevel(engine);
            engine.Time.TargetFrameRate = 0;
            BareScene? bare = null;
            var round = 0;
            var inRound = 0;
            var done = false;
            host.FrameWorkMeasured = ms =>
            {
                if (done || !Driving()) return;
                bare ??= new BareScene(engine);
                // The last rounds leave the HUD out, to show what the UI costs on top of the scene.
                var withUi = round < rounds;
                engine.GetSystem<UiFrame>().Drawn = withUi;
                // The first frames of a round catch up on the time the other side took.
                if (inRound >= warmup) (withUi ? ours : noUi).Add(ms);
                drawCalls = host.Renderer?.DrawCalls ?? drawCalls;
                culled = host.Renderer?.Culled ?? culled;
                if (++inRound < perRound) return;
                inRound = 0;
                if (withUi) bare.Draw(perRound, warmup, bareTimes);
                if (++round < rounds + rounds / 3) return;
                // Freed while the window is still open.
                bare.Dispose();
                done = true;
                engine.RequestQuit();
            };
            host.MaxSeconds = 180;
            host.Run();
        }
        report.Figure("gameplay in the window, median frame (ours)", BareRaylib.Median(ours), $"ms ({drawCalls} draw calls, {culled} batches and instances out of view; goal <= 16.7)");
        if (noUi.Count > 0) report.Figure("the same without drawing the UI", BareRaylib.Median(noUi), "ms");
        report.Figure("bare raylib drawing the same meshes, median frame", BareRaylib.Median(bareTimes), "ms");
        report.Ratio("ours / bare", BareRaylib.Median(ours) / BareRaylib.Median(bareTimes), 1.3);
        // The bare loop draws no HUD; this shows the scene alone on equal terms.
        if (noUi.Count > 0) report.Line($"ours without the UI / bare: {BareRaylib.Median(noUi) / BareRaylib.Median(bareTimes):0.00}x");
    }

    /// <summary>
    /// The same batches and instance groups as the level, from the same camera, drawn straight with raylib in the
    /// open window.
    /// </summary>
    private sealed class BareScene : IDisposable
    {
        private readonly GameEngine _engine;
        private Camera3D _camera;
        private readonly Shader _plain, _instanced;
        private readonly Dictionary<Mesh, Raylib_cs.Mesh> _uploads = new(ReferenceEqualityComparer.Instance);
        private readonly List<(Raylib_cs.Mesh Mesh, Curbside.Engine.Core.Color Color)> _batches = [];
        private readonly List<(Raylib_cs.Mesh Mesh, Curbside.Engine.Core.Color Color, Matrix4x4[] Transforms)> _groups = [];
        private Raylib_cs.Material _mat;
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public BareScene(GameEngine engine)
        {
            _engine = engine;
            _plain = Rl.LoadShaderFromMemory(BareRaylib.PlainVertex, BareRaylib.Fragment);
            _instanced = Rl.LoadShaderFromMemory(BareRaylib.InstancedVertex, BareRaylib.Fragment);
            unsafe { _instanced.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(_instanced, "instanceTransform"); }
            _mat = Rl.LoadMaterialDefault();
        }

        // Each round draws what the level shows at that moment, from where its camera is, as our frames just did.
        private void TakeSnapshot()
        {
            var world = _engine.GetSystem<RenderWorld>();
            world.Gather();
            var cam = Camera.Main!;
            var eye = cam.Transform.Position;
            _camera = new Camera3D(eye, eye + cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, CameraProjection.Perspective);
            _batches.Clear();
            foreach (var b in world.StaticBatches) _batches.Add((UploadOnce(b.Mesh), b.Material.Color));
            _groups.Clear();
            foreach (var g in world.Groups)
                if (g.Count > 0) _groups.Add((UploadOnce(g.Mesh), g.Material.Color, g.Transforms.ToArray().Select(Matrix4x4.Transpose).ToArray()));
        }

        private Raylib_cs.Mesh UploadOnce(Mesh mesh)
        {
            if (!_uploads.TryGetValue(mesh, out var rl)) _uploads[mesh] = rl = Upload(mesh);
            return rl;
        }

        public void Draw(int frames, int warmup, List<double> times)
        {
            TakeSnapshot();
            for (var frame = 0; frame < frames; frame++)
            {
                var start = _clock.Elapsed.TotalMilliseconds;
                Rl.BeginDrawing();
                Rl.ClearBackground(new RlColor(180, 210, 240, 255));
                Rl.BeginMode3D(_camera);
                _mat.Shader = _plain;
                foreach (var (mesh, color) in _batches)
                {
                    SetColor(ref _mat, color);
                    Rl.DrawMesh(mesh, _mat, Matrix4x4.Identity);
                }
                foreach (var (mesh, color, transforms) in _groups)
                {
                    SetColor(ref _mat, color);
                    if (transforms.Length == 1)
                    {
                        _mat.Shader = _plain;
                        Rl.DrawMesh(mesh, _mat, transforms[0]);
                    }
                    else
                    {
                        _mat.Shader = _instanced;
                        Rl.DrawMeshInstanced(mesh, _mat, transforms, transforms.Length);
                    }
                }
                Rl.EndMode3D();
                Rl.EndDrawing();
                if (frame >= warmup) times.Add(_clock.Elapsed.TotalMilliseconds - start);
            }
        }

        public void Dispose()
        {
            foreach (var mesh in _uploads.Values) Rl.UnloadMesh(mesh);
            Rl.UnloadShader(_plain);
            Rl.UnloadShader(_instanced);
        }
    }

    private static void SetColor(ref Raylib_cs.Material mat, Curbside.Engine.Core.Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        unsafe { mat.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(r, g, b, a); }
    }

    private static unsafe Raylib_cs.Mesh Upload(Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var idx = mesh.IndicesAs<ushort>();
        source.Vertices.CopyTo(v);
        source.Normals.CopyTo(n);
        for (var i = 0; i < source.Indices.Length; i++) idx[i] = (ushort)source.Indices[i];
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }
}
