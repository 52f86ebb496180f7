/*
 * Measures the time to a first drawn frame, then compares the engine's renderer with plain raylib
 * on the same field of boxes. The second window is driven from the FrameWorkMeasured callback: it
 * collects the engine's frame times and, at the end of each round, lets BareBoxes draw a round of
 * its own inside the same window. When enough samples exist the callback frees the bare resources
 * and asks the engine to quit, after which Run prints the medians. BuildScene and BareBoxes share
 * the palette and position helpers, but each holds its own copy of the camera values.
 */
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Raylib;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Color = Curbside.Engine.Core.Color;
using Material = Curbside.Engine.Rendering.Material;
using Mesh = Curbside.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Curbside.Bench.Render;

/// <summary>
/// Window start to first frame, and a 2,000-box street (mostly static, some moving) drawn through our renderer
/// against a bare raylib loop drawing the same boxes with DrawMeshInstanced. Needs a display (xvfb-run).
/// </summary>
public sealed class WindowBench : IBenchmark
{
    private const int StaticBoxes = 1800;
    private const int MovingBoxes = 200;
    private const int WarmFrames = 60;
    /// <summary>
    /// A lower limit, checked only at the end of a round: each round adds 24 - 3 = 21 samples, so
    /// 11 rounds give 231 and the run stops after 12 with 252.
    /// </summary>
    private const int MeasuredFrames = 240;
    private const int RoundFrames = 24;
    /// <summary>
    /// Frames dropped at the start of each round, because switching between the two drawing paths
    /// may disturb the first ones.
    /// </summary>
    private const int RoundWarmup = 3;

    private static readonly Color[] Palette = [new(0.85f, 0.3f, 0.25f), new(0.95f, 0.8f, 0.3f), new(0.3f, 0.55f, 0.9f), new(0.8f, 0.8f, 0.75f)];

    public string Name => "render";

    public void Run(BenchReport report)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            report.Line("skipped: no display (run under xvfb-run -a -s \"-screen 0 1280x720x24\")");
            return;
        }

        using (var host = new RaylibHost { MaxFrames = 1 })
        {
            host.Engine.Scenes.AddToBuild("Empty", _ => new SceneObject("cam").AddComponent<Camera>());
            host.Engine.LoadFirstScene();
            host.Run();
            // The time is nullable; NaN is printed if no first frame was recorded.
            report.Figure("window start to first drawn frame", host.FirstFrameMilliseconds ?? double.NaN, "ms");
        }

        // Both sides draw in the same window in alternating rounds, so a busy machine slows them alike.
        var ours = new List<double>();
        var bare = new List<double>();
        using (var host = new RaylibHost())
        {
            host.Engine.Time.TargetFrameRate = 0;
            host.Engine.Scenes.AddToBuild("Boxes", BuildScene);
            host.Engine.LoadFirstScene();
            // Batches are built from the active scene once the window is open, so the scene has to
            // be loaded before Run.
            host.WindowOpened = h => h.Engine.GetSystem<RenderWorld>().BuildStaticBatches(h.Engine.Scenes.ActiveScene);
            BareBoxes? loop = null;
            var frame = 0;
            var drawCalls = 0;
            host.FrameWorkMeasured = ms =>
            {
                // Overwritten each frame, so the report shows the count of the last one.
                drawCalls = host.Renderer?.DrawCalls ?? 0;
                if (++frame <= WarmFrames) return;
                // Position in the round, from 0: frame 61 gives 0, frame 84 gives 23 and ends the
                // round, frame 85 gives 0 again.
                var inRound = (frame - WarmFrames - 1) % RoundFrames;
                if (inRound >= RoundWarmup) ours.Add(ms);
                if (inRound < RoundFrames - 1) return;
                // Created here on first use because its mesh and shader need an open window.
                loop ??= new BareBoxes();
                // Blocks the callback for a whole bare round. It runs before the sample check, so
                // both lists end with equally many rounds.
                loop.Draw(RoundFrames, RoundWarmup, bare);
                if (ours.Count < MeasuredFrames) return;
                // Has to come before the quit request, while the window's graphics context still
                // exists.
                loop.Dispose();
                host.Engine.RequestQuit();
            };
            host.Run();
            report.Line($"our renderer: {drawCalls} draw calls a frame (static batches + instanced groups)");
        }

        var oursMedian = BareRaylib.Median(ours);
        var bareMedian = BareRaylib.Median(bare);
        report.Figure($"{StaticBoxes + MovingBoxes} boxes, our renderer, median frame", oursMedian, "ms");
        report.Figure($"{StaticBoxes + MovingBoxes} boxes, bare DrawMeshInstanced loop, median frame", bareMedian, "ms");
        report.Ratio("our renderer / bare loop", oursMedian / bareMedian, 1.5);
    }

    /// <summary>
    /// Sixty boxes to a row, rows 3 apart, in three heights: box 125 is column 5 of row 2, so x =
    /// -25 * 3 = -75, y = 0.5 + 2 * 0.5 = 1.5 and z = -6.
    /// </summary>
    private static Vector3 StaticPosition(int i) => new((i % 60 - 30) * 3f, 0.5f + i % 3 * 0.5f, -(i / 60) * 3f);
    /// <summary>
    /// Twenty movers to a row, swinging one unit either way in x, with the index as phase so they
    /// don't move in step. The -1.5 puts them midway between two static rows.
    /// </summary>
    private static Vector3 MovingPosition(int i, float t) => new((i % 20 - 10) * 3f + MathF.Sin(t + i) * 1f, 1.5f, -(i / 20) * 6f - 1.5f);

    private static void BuildScene(Scene _)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Position, target and field of view are repeated in BareBoxes._camera and have to stay
        // equal, or the two sides draw different views.
        cam.Transform.Position = new Vector3(0, 25, 25);
        cam.Transform.LookAt(new Vector3(0, 0, -35));
        cam.AddComponent(new Camera { FieldOfView = 60, FarClip = 400 });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-50, -35, 0);
        sun.AddComponent<Light>();
        for (var i = 0; i < StaticBoxes; i++)
        {
            var o = new SceneObject("box");
            o.Transform.Position = StaticPosition(i);
            o.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(Palette[i % 4]), IsStatic = true });
        }
        for (var i = 0; i < MovingBoxes; i++)
        {
            var o = new SceneObject("mover");
            // Not marked static, and given no position here: Mover sets it on each update.
            o.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Material.ForColor(Palette[i % 4]) });
            o.AddComponent(new Mover { Index = i });
        }
    }

    private sealed class Mover : Component
    {
        public int Index;
        protected internal override void Update() => Transform.Position = MovingPosition(Index, Time.TimeSinceStart);
    }

    /// <summary>The same boxes straight through raylib in the open window: one instanced call per colour.</summary>
    private sealed class BareBoxes : IDisposable
    {
        private readonly Shader _shader;
        private readonly Raylib_cs.Mesh _mesh = Rl.GenMeshCube(1, 1, 1);
        private Raylib_cs.Material _material = Rl.LoadMaterialDefault();
        /// <summary>
        /// One list of matrices per palette colour; _counts holds how many entries of each are
        /// filled in the current frame.
        /// </summary>
        private readonly Matrix4x4[][] _perColour = new Matrix4x4[4][];
        private readonly int[] _counts = new int[4];
        private readonly Camera3D _camera = new(new Vector3(0, 25, 25), new Vector3(0, 0, -35), Vector3.UnitY, 60, CameraProjection.Perspective);
        private readonly Stopwatch _clock = Stopwatch.StartNew();

        public BareBoxes()
        {
            _shader = Rl.LoadShaderFromMemory(BareRaylib.InstancedVertex, BareRaylib.Fragment);
            // DrawMeshInstanced reads the per-instance matrix from the attribute stored in the
            // model matrix slot, so the slot is pointed at instanceTransform.
            unsafe { _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(_shader, "instanceTransform"); }
            _material.Shader = _shader;
            // Boxes are dealt out by i % 4, so each colour gets 450 static and 50 moving ones, 500
            // in all; the array holds 501. Box counts that don't divide by 4 need this size
            // checked again.
            for (var c = 0; c < 4; c++) _perColour[c] = new Matrix4x4[(StaticBoxes + MovingBoxes) / 4 + 1];
        }

        /// <summary>
        /// Draws the given number of frames in a row and adds the milliseconds of those after the
        /// warm-up to times. The measured span runs from building the matrices through EndDrawing.
        /// </summary>
        public void Draw(int frames, int warmup, List<double> times)
        {
            for (var frame = 0; frame < frames; frame++)
            {
                var start = _clock.Elapsed.TotalMilliseconds;
                var t = (float)_clock.Elapsed.TotalSeconds;
                // Matrices rebuilt every frame, the movers' included, as the engine does.
                Array.Clear(_counts);
                // System.Numerics keeps the translation in the fourth row, raylib in the fourth
                // column, hence the transpose.
                for (var i = 0; i < StaticBoxes; i++) _perColour[i % 4][_counts[i % 4]++] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(StaticPosition(i)));
                for (var i = 0; i < MovingBoxes; i++) _perColour[i % 4][_counts[i % 4]++] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(MovingPosition(i, t)));
                Rl.BeginDrawing();
                Rl.ClearBackground(new RlColor(200, 220, 240, 255));
                Rl.BeginMode3D(_camera);
                for (var c = 0; c < 4; c++)
                {
                    var (r, g, b, a) = Palette[c].ToBytes();
                    // The one material is shared by the four calls, so its colour has to be set
                    // before each of them.
                    unsafe { _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(r, g, b, a); }
                    Rl.DrawMeshInstanced(_mesh, _material, _perColour[c], _counts[c]);
                }
                Rl.EndMode3D();
                Rl.EndDrawing();
                if (frame >= warmup) times.Add(_clock.Elapsed.TotalMilliseconds - start);
            }
        }

        public void Dispose()
        {
            Rl.UnloadMesh(_mesh);
            Rl.UnloadShader(_shader);
        }
    }
}
