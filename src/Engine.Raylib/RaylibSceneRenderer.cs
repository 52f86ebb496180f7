using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Camera = Curbside.Engine.Rendering.Camera;
using Color = Curbside.Engine.Core.Color;
using Material = Curbside.Engine.Rendering.Material;
using Mesh = Curbside.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using static Curbside.Engine.Raylib.RaylibConversions;

namespace Curbside.Engine.Raylib;

/// <summary>
/// Draws the 3-D world: every enabled camera by depth, each with its sky, lit meshes, static batches, instanced
/// groups, particles and lines, culled to what the camera can see at the current quality level.
/// </summary>
internal sealed unsafe class RaylibSceneRenderer : IDisposable
{
    private readonly RaylibGpuCache _cache;
    private readonly Action<string, Exception> _report;
    private readonly List<Camera> _cameras = [];
    // Compiled on first use, one per vertex stage, texturing and fog kind.
    private readonly ShaderSet?[] _sets = new ShaderSet?[3 * 3 * 4];
    private bool _reportedShader;
    private Matrix4x4[] _scratch = new Matrix4x4[256];

    /// <summary>Takes the uploads from <paramref name="cache"/>; the window must be open. Shaders compile as they are first drawn with.</summary>
    public RaylibSceneRenderer(RaylibGpuCache cache, Action<string, Exception> report)
    {
        _cache = cache;
        _report = report;
    }

    /// <summary>
    /// Whether pieces in an atlas show their pictures; off, they draw in their plain colours from the same batches
    /// (no texture read per pixel).
    /// </summary>
    public bool AtlasPictures { get; set; } = true;

    /// <summary>Draw calls issued in the last frame (meshes, batches, instanced groups).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Batches and instances left out last frame because no camera could see them.</summary>
    public int Culled { get; private set; }

    /// <summary>
    /// Draws the world as every camera sees it into the current target, <paramref name="width"/> by
    /// <paramref name="height"/> pixels; with no camera it shows the fog colour. <paramref name="intoTexture"/> says
    /// the target is a render texture smaller than the window, so a camera's window rectangle is scaled to it.
    /// </summary>
    public void Draw(GameEngine engine, int width, int height, bool intoTexture)
    {
        DrawCalls = 0;
        Culled = 0;
        var world = engine.GetSystem<RenderWorld>();
        var settings = engine.GetSystem<RenderSettings>();
        while (world.TryTakeRetiredMesh(out var old)) _cache.Forget(old);
        world.Gather();
        world.GetCamerasByDepth(_cameras);
        _target = (width, height, intoTexture, width / (float)Math.Max(1, Rl.GetScreenWidth()), height / (float)Math.Max(1, Rl.GetScreenHeight()));
        if (_cameras.Count == 0) Rl.ClearBackground(ToRl(settings.FogColor));
        for (var i = 0; i < _cameras.Count; i++)
        {
            try { DrawCamera(_cameras[i], i == 0, world, settings, width, height); }
            catch (Exception ex) { _report("camera " + _cameras[i].Name, ex); }
        }
    }

    private void DrawCamera(Camera cam, bool first, RenderWorld world, RenderSettings settings, int width, int height)
    {
        if (cam.CoversWindow)
        {
            DrawCameraView(cam, first, world, settings, width, height);
            return;
        }
        // A camera given part of the window clears and draws only there: scissor for the clear, viewport and a
        // projection of the part's own shape for the drawing.
        var px = cam.PixelRect;
        var (x, y, w, h) = ((int)MathF.Round(px.X * _target.ScaleX), (int)MathF.Round(px.Y * _target.ScaleY),
            (int)MathF.Round(px.Z * _target.ScaleX), (int)MathF.Round(px.W * _target.ScaleY));
        if (w <= 0 || h <= 0) return;
        Rl.BeginScissorMode(x, y, w, h);
        _viewport = (x, y, w, h);
        try { DrawCameraView(cam, first, world, settings, w, h); }
        finally
        {
            _viewport = null;
            if (_target.Texture) Rlgl.Viewport(0, 0, _target.Width, _target.Height);
            else Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            Rl.EndScissorMode();
        }
    }

    // The window part of the camera being drawn (top left x, y, width, height in target pixels), or null for all.
    private (int X, int Y, int W, int H)? _viewport;

    // What the frame draws into: its size in pixels, whether it is a render texture, and target pixels per window pixel.
    private (int Width, int Height, bool Texture, float ScaleX, float ScaleY) _target;

    private void UsePartialViewport(Camera cam, int height)
    {
        if (_viewport is not { } v) return;
        if (_target.Texture) Rlgl.Viewport(v.X, _target.Height - v.Y - v.H, v.W, v.H);
        else
        {
            var scale = Rl.GetRenderHeight() / (float)Math.Max(1, Rl.GetScreenHeight());
            Rlgl.Viewport((int)(v.X * scale), (int)((Rl.GetScreenHeight() - v.Y - v.H) * scale), (int)(v.W * scale), (int)(v.H * scale));
        }
        var near = Math.Max(0.01f, cam.NearClip);
        var top = near * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var right = top * v.W / Math.Max(1, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-right, right, -top, top, near, Math.Max(cam.NearClip + 0.01f, cam.FarClip));
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void DrawCameraView(Camera cam, bool first, RenderWorld world, RenderSettings settings, int width, int height)
    {
        var sky = cam.ClearFlags == CameraClearFlags.Skybox && width > 0 && height > 0 ? SkyGradient.For(cam, settings.Sky ?? SkyMaterial.Day, height) : default;
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // Clears depth as well: a moving camera must never test against last frame's depth. The sky's
                // tallest flat band is the clear colour, so it needs no drawing; the rest of the sky goes in after
                // the opaque geometry.
                Rl.ClearBackground(ToRl(sky.FlatBand?.Colour ?? settings.FogColor));
                break;
            case CameraClearFlags.SolidColor:
                Rl.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            default:
                if (first) Rl.ClearBackground(ToRl(cam.BackgroundColor));
                break;
        }

        var t = cam.Transform;
        var pos = t.Position;
        var rlCam = new Camera3D(pos, pos + t.Forward, t.Up, Math.Clamp(cam.FieldOfView, 1f, 179f), CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 0.01f, cam.FarClip));
        var lighting = SceneLighting.From(settings, world);
        _uniforms = (lighting, settings.FogColor, FogCoefficients(settings), pos);
        _fog = FogKindOf(settings);
        _fogFree = _fog == FogKind.Linear ? settings.FogStartDistance : _fog == FogKind.None ? float.PositiveInfinity : 0f;
        _eye = pos;
        foreach (var set in _sets)
            if (set is not null) SetSceneUniforms(set, _uniforms);
        var view = Frustum.Of(cam, height > 0 ? (float)width / height : 16f / 9f, QualitySettings.DrawDistanceScale);
        Rl.BeginMode3D(rlCam);
        UsePartialViewport(cam, height);
        try
        {
            // Opaque geometry needs no blending; it is most of the pixels.
            Rlgl.DisableColorBlend();
            DrawGeometry(world, view, lighting, transparent: false);
            Rlgl.DrawRenderBatchActive();
            if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSkyBehind(cam, sky, width, height);
            Rlgl.EnableColorBlend();
            DrawParticles(world, cam, height, lighting);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            DrawGeometry(world, view, lighting, transparent: true);
            DrawLines(world, pos);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        finally
        {
            Rl.EndMode3D();
        }
    }

    /// <summary>
    /// The sky's vertical gradient (top, horizon, ground bands following the camera's pitch) on screen: the rows of
    /// its stops and the strips between them and the screen's edges.
    /// </summary>
    private readonly struct SkyGradient
    {
        private readonly SkyMaterial _sky;
        private readonly float _skyTop, _horizon, _groundBottom, _height;

        private SkyGradient(SkyMaterial sky, float skyTop, float horizon, float groundBottom, float height)
        {
            (_sky, _skyTop, _horizon, _groundBottom, _height) = (sky, skyTop, horizon, groundBottom, height);
        }

        public static SkyGradient For(Camera cam, SkyMaterial sky, int height)
        {
            var t = cam.Transform;
            var tanV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
            // The horizon's row on screen follows the camera's pitch.
            float hy;
            var flat = t.Forward with { Y = 0 };
            if (flat.LengthSquared() > 1e-6f)
            {
                var pitch = MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f));
                hy = height * 0.5f + MathF.Tan(pitch) / tanV * height * 0.5f;
            }
            else hy = t.Forward.Y > 0 ? height * 4f : -height * 3f;
            hy = Math.Clamp(hy, -height * 8f, height * 8f);
            return new SkyGradient(sky, hy - height * 0.85f, hy, hy + height * 0.25f, height);
        }

        /// <summary>The strips' edges from above the screen's top to below its bottom; returns how many.</summary>
        public int Edges(Span<float> edges)
        {
            var n = 0;
            edges[n++] = -2f;
            foreach (var stop in (ReadOnlySpan<float>)[_skyTop, _horizon, _groundBottom])
                if (stop > 0f && stop < _height) edges[n++] = stop;
            edges[n++] = _height + 2f;
            return n;
        }

        /// <summary>The tallest strip of one colour on screen (above the sky's top stop or below the ground's), if any.</summary>
        public (float Top, float Bottom, Color Colour)? FlatBand
        {
            get
            {
                var above = _skyTop > 0f ? Math.Min(_skyTop, _height + 2f) + 2f : 0f;
                var below = _groundBottom < _height ? _height + 2f - Math.Max(_groundBottom, -2f) : 0f;
                if (above <= 0f && below <= 0f) return null;
                return above >= below ? (-2f, Math.Min(_skyTop, _height + 2f), _sky.Top) : (Math.Max(_groundBottom, -2f), _height + 2f, _sky.Ground);
            }
        }

        public Color ColourAt(float row) =>
            row <= _skyTop ? _sky.Top
            : row <= _horizon ? Color.Lerp(_sky.Top, _sky.Horizon, (row - _skyTop) / MathF.Max(_horizon - _skyTop, 1e-3f))
            : row <= _groundBottom ? Color.Lerp(_sky.Horizon, _sky.Ground, (row - _horizon) / MathF.Max(_groundBottom - _horizon, 1e-3f))
            : _sky.Ground;
    }

    /// <summary>
    /// The sky's strips, but for the flat band the clear already painted, on a plane just inside the far clip after
    /// the opaque geometry: the depth test then leaves out every pixel already covered, so a software rasteriser
    /// fills only the sky that shows. Opaque, so no blending.
    /// </summary>
    private static void DrawSkyBehind(Camera cam, in SkyGradient sky, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        Span<float> edges = stackalloc float[5];
        var n = sky.Edges(edges);
        var skip = sky.FlatBand;
        var t = cam.Transform;
        var tanV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var tanH = tanV * width / height;
        var eye = t.Position;
        var distance = MathF.Max(cam.NearClip + 0.02f, cam.FarClip * 0.995f);
        var forward = t.Forward * distance;
        var right = t.Right * (distance * tanH * 1.02f);
        var up = t.Up * (distance * tanV);
        Vector3 At(float xn, float row) => eye + forward + right * xn + up * (1f - 2f * row / height);

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 1 < n; i++)
        {
            var (y0, y1) = (edges[i], edges[i + 1]);
            if (skip is { } flat && flat.Top <= y0 && y1 <= flat.Bottom) continue;
            var (c0, c1) = (ToRl(sky.ColourAt(y0)), ToRl(sky.ColourAt(y1)));
            Vertex(At(-1f, y0), c0);
            Vertex(At(-1f, y1), c1);
            Vertex(At(1f, y1), c1);
            Vertex(At(1f, y0), c0);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 p, RlColor c)
        {
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    // What the camera being drawn gives every lit program, kept for programs compiled during its draw.
    private (SceneLighting Light, Color FogColor, Vector4 Fog, Vector3 ViewPos) _uniforms;

    // The camera's fog, how far from its eye no fog shows yet, and the eye.
    private FogKind _fog;
    private float _fogFree;
    private Vector3 _eye;

    private static FogKind FogKindOf(RenderSettings settings) =>
        !settings.FogEnabled ? FogKind.None
        : settings.FogMode switch { FogMode.Linear => FogKind.Linear, FogMode.Exponential => FogKind.Exponential, _ => FogKind.ExponentialSquared };

    /// <summary>The fog a draw needs whose every point lies within <paramref name="farthest"/> of the eye.</summary>
    private FogKind FogWithin(float farthest) => farthest <= _fogFree ? FogKind.None : _fog;

    private static float Farthest(Vector3 eye, in Bounds box)
    {
        var d = Vector3.Max(Vector3.Abs(eye - box.Min), Vector3.Abs(box.Max - eye));
        return d.Length();
    }

    private static void SetSceneUniforms(ShaderSet s, in (SceneLighting Light, Color FogColor, Vector4 Fog, Vector3 ViewPos) u)
    {
        if (!s.Valid) return;
        var (light, fogColor, fog, viewPos) = u;
        Rl.SetShaderValue(s.Shader, s.LightDir, light.SunDirection, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.LightColor, light.SunColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.AmbientSky, light.AmbientSky, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.AmbientEquator, light.AmbientEquator, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.AmbientGround, light.AmbientGround, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogColor, ToVec3(fogColor), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogParams, fog, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(s.Shader, s.Snow, light.Snow, ShaderUniformDataType.Float);
        Rl.SetShaderValue(s.Shader, s.SnowColor, light.SnowColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Fog as the shader takes it: t = distance × scale + offset, then linear clamps t and the exponential kinds
    /// take 1 − e^(−t) or 1 − e^(−t²). No fog is linear with t = 0.
    /// </summary>
    internal static Vector4 FogCoefficients(RenderSettings settings)
    {
        if (!settings.FogEnabled) return Vector4.Zero;
        return settings.FogMode switch
        {
            FogMode.Linear => LinearFog(settings.FogStartDistance, settings.FogEndDistance),
            FogMode.Exponential => new Vector4(settings.FogDensity, 0f, 1f, 0f),
            _ => new Vector4(settings.FogDensity, 0f, 2f, 0f),
        };

        static Vector4 LinearFog(float start, float end)
        {
            var span = MathF.Max(end - start, 0.001f);
            return new Vector4(1f / span, -start / span, 0f, 0f);
        }
    }

    private void DrawGeometry(RenderWorld world, in Frustum view, in SceneLighting lighting, bool transparent)
    {
        var batches = world.StaticBatches;
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Material.Transparent != transparent) continue;
            var bounds = b.Mesh.Bounds;
            if (!view.Intersects(bounds)) { Culled++; continue; }
            var mesh = _cache.UploadBaked(b.Mesh, b.Material, lighting);
            Rl.DrawMesh(mesh, Prepare(Set(LitVertex.Prelit, b.Material, FogWithin(Farthest(_eye, bounds))), b.Material, Color.White), Matrix4x4.Identity);
            DrawCalls++;
        }
        // Groups of one mesh that differ only in colour draw together: each instance carries its colour.
        _used.Clear();
        var groups = world.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Count == 0 || g.Material.Transparent != transparent) continue;
            var m = g.Material;
            var key = new DrawKey(g.Mesh, m.Texture, m.TextureScale, m.TextureOffset, m.Unlit, m.NoFog, m.KeepsClearOfSnow);
            if (!_buckets.TryGetValue(key, out var bucket)) _buckets[key] = bucket = new Bucket();
            if (bucket.Count == 0 && !bucket.Listed)
            {
                bucket.First = g;
                bucket.Listed = true;
                _used.Add(bucket);
            }
            Culled += bucket.AddVisible(g.Transforms, g.Mesh.Bounds, m.Color, view, _eye);
        }
        for (var i = 0; i < _used.Count; i++)
        {
            var bucket = _used[i];
            var n = bucket.Count;
            bucket.Count = 0;
            bucket.Listed = false;
            if (n == 0) continue;
            var g = bucket.First!;
            var mesh = _cache.Upload(g.Mesh);
            var fog = g.Material.NoFog ? FogKind.None : FogWithin(bucket.Farthest);
            if (n == 1) Rl.DrawMesh(mesh, Prepare(Set(LitVertex.Single, g.Material, fog), g.Material, bucket.OnlyColour), bucket.OnlyTransform);
            else Rl.DrawMeshInstanced(mesh, Prepare(Set(LitVertex.Instanced, g.Material, fog), g.Material, Color.White), bucket.Transforms, n);
            DrawCalls++;
        }
    }

    private readonly record struct DrawKey(Mesh Mesh, Picture? Texture, Vector2 TextureScale, Vector2 TextureOffset, bool Unlit, bool NoFog, bool SnowFree);

    private readonly Dictionary<DrawKey, Bucket> _buckets = [];
    private readonly List<Bucket> _used = [];

    /// <summary>One draw's instances: raylib's matrices, each with its colour in the bottom row.</summary>
    private sealed class Bucket
    {
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
        public bool Listed;
        public InstanceGroup? First;
        public Matrix4x4 OnlyTransform;
        public Color OnlyColour;

        /// <summary>How far from the eye the farthest point of a listed instance can be.</summary>
        public float Farthest;

        /// <summary>Adds the instances the view can see; returns how many it could not.</summary>
        public int AddVisible(ReadOnlySpan<Matrix4x4> source, Bounds local, Color colour, in Frustum view, Vector3 eye)
        {
            if (Transforms.Length < Count + source.Length) Array.Resize(ref Transforms, Math.Max(Count + source.Length, Transforms.Length * 2));
            var culled = 0;
            for (var i = 0; i < source.Length; i++)
            {
                ref readonly var world = ref source[i];
                // One sphere serves the view test and the farthest point fog must reach.
                var (center, radius) = Frustum.SphereOf(local, world);
                if (!view.Intersects(center, radius)) { culled++; continue; }
                var far = Vector3.Distance(center, eye) + radius;
                var t = Matrix4x4.Transpose(world);
                if (Count == 0) { OnlyTransform = t; OnlyColour = colour; Farthest = far; }
                else Farthest = MathF.Max(Farthest, far);
                Tint(ref t, colour);
                Transforms[Count++] = t;
            }
            return culled;
        }
    }

    // The instanced shader reads each instance's colour from the matrix's bottom row, unused by an affine
    // transform, and puts 0 0 0 1 back before using it.
    private static void Tint(ref Matrix4x4 raylibMatrix, Color c)
    {
        raylibMatrix.M41 = c.R;
        raylibMatrix.M42 = c.G;
        raylibMatrix.M43 = c.B;
        raylibMatrix.M44 = c.A;
    }

    private void DrawParticles(RenderWorld world, Camera cam, int height, in SceneLighting lighting)
    {
        // Two-sided: a quad turned toward the eye shows the eye its back by the mesh winding, and one whose
        // emitter sits above the eye may turn either way.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try { DrawEmitters(world, cam, height, lighting); }
        finally { Rlgl.EnableBackfaceCulling(); }
    }

    private void DrawEmitters(RenderWorld world, Camera cam, int height, in SceneLighting lighting)
    {
        var emitters = world.Emitters;
        var eye = cam.Transform.Position;
        var up = cam.Transform.Up;
        var pixel = height > 0 ? 2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f) / height : 0f;
        var used = 0;
        for (var e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            var count = em.Particles.Length;
            if (count == 0) continue;
            if (_scratch.Length < count) _scratch = new Matrix4x4[Math.Max(count, _scratch.Length * 2)];
            var n = ParticleQuads.Write(em, eye, up, _scratch, pixel);
            if (n == 0) continue;
            var material = em.Material ?? Material.ForColor(em.Color, unlit: true);
            var farthest = 0f;
            for (var i = 0; i < n; i++)
            {
                ref readonly var q = ref _scratch[i];
                // A unit quad's corners lie within half its two edge lengths of its centre.
                var reach = 0.5f * (new Vector3(q.M11, q.M12, q.M13).Length() + new Vector3(q.M21, q.M22, q.M23).Length());
                farthest = MathF.Max(farthest, Vector3.Distance(q.Translation, eye) + reach);
            }
            // An emitter's quads all face one way, so a lit emitter takes one light for all of them.
            var colour = material.Color;
            if (!material.Unlit)
            {
                var face = new Vector3(_scratch[0].M31, _scratch[0].M32, _scratch[0].M33);
                var light = lighting.At(face.LengthSquared() > 1e-12f ? Vector3.Normalize(face) : Vector3.UnitZ);
                colour = new Color(colour.R * light.X, colour.G * light.Y, colour.B * light.Z, colour.A);
            }
            var shaded = Prepare(Set(LitVertex.Prelit, material, FogWithin(farthest)), material, colour);
            for (var start = 0; start < n; start += ParticleMesh.MaxQuads)
            {
                if (used == _particleMeshes.Count) _particleMeshes.Add(new ParticleMesh());
                var mesh = _particleMeshes[used++].Fill(_scratch.AsSpan(start, Math.Min(ParticleMesh.MaxQuads, n - start)));
                Rl.DrawMesh(mesh, shaded, Matrix4x4.Identity);
                DrawCalls++;
            }
        }
    }

    // One per emitter drawn this frame, kept: rewriting a buffer an earlier draw of the same frame still reads
    // would make a software driver finish that draw first.
    private readonly List<ParticleMesh> _particleMeshes = [];

    private void DrawLines(RenderWorld world, Vector3 eye)
    {
        var lines = world.Lines;
        if (lines.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var count = line.PositionCount;
            if (count < 2) continue;
            var tint = line.Material is { } mat ? mat.Color * line.Color : line.Color;
            var (r, g, b, a) = tint.ToBytes();
            var texture = line.Material?.Texture is { } pic ? _cache.Texture(pic) : _cache.White;
            var offset = line.Material?.TextureOffset ?? Vector2.Zero;
            var half = Math.Max(0.001f, line.Width) * 0.5f;
            var segments = line.Loop ? count : count - 1;
            var u = offset.X;
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(r, g, b, a);
            for (var i = 0; i < segments; i++)
            {
                var p0 = line.GetWorldPosition(i);
                var p1 = line.GetWorldPosition((i + 1) % count);
                var along = p1 - p0;
                var len = along.Length();
                if (len < 1e-5f) continue;
                // Ribbon across the segment, turned to face the eye.
                var side = Vector3.Cross(along / len, Vector3.Normalize(eye - (p0 + p1) * 0.5f));
                if (side.LengthSquared() < 1e-8f) side = Vector3.UnitX;
                side = Vector3.Normalize(side) * half;
                var u1 = u + len / (half * 2f);
                Quad(p0 - side, p0 + side, p1 + side, p1 - side, u, u1, offset.Y);
                u = u1;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float u0, float u1, float v)
    {
        Rlgl.TexCoord2f(u0, v); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u0, v + 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v + 1); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u1, v); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }

    private ShaderSet Set(LitVertex vertex, Material m, FogKind fog)
    {
        var texturing = m.Texture is null ? Texturing.None : m.Texture.Atlas is null ? Texturing.Picture : AtlasPictures && QualitySettings.AtlasPictures ? Texturing.Atlas : Texturing.None;
        var index = ((int)vertex * 3 + (int)texturing) * 4 + (int)fog;
        if (_sets[index] is { } set) return set;
        set = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.Vertex(vertex, fog != FogKind.None), LitShaderSource.Fragment(texturing, fog)), vertex == LitVertex.Instanced);
        if (!set.Valid && !_reportedShader)
        {
            _reportedShader = true;
            Log.Error("The lit shader did not compile; meshes draw with raylib's default shader.");
        }
        SetSceneUniforms(set, _uniforms);
        return _sets[index] = set;
    }

    private RlMaterial Prepare(ShaderSet s, Material m, Color color)
    {
        var rl = s.Material;
        var albedo = &rl.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ToRl(color);
        albedo->Texture = m.Texture is { } pic ? _cache.Texture(pic) : _cache.White;
        if (s.Valid)
        {
            Rl.SetShaderValue(s.Shader, s.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Rl.SetShaderValue(s.Shader, s.SnowFree, m.KeepsClearOfSnow ? 1 : 0, ShaderUniformDataType.Int);
            Rl.SetShaderValue(s.Shader, s.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
            if (s.AtlasGrid >= 0 && m.Texture?.Atlas is { } atlas)
                Rl.SetShaderValue(s.Shader, s.AtlasGrid, new Vector3(atlas.Columns, atlas.Rows, atlas.CellPixels), ShaderUniformDataType.Vec3);
        }
        return rl;
    }

    public void Dispose()
    {
        foreach (var set in _sets) set?.Dispose();
        Array.Clear(_sets);
        foreach (var mesh in _particleMeshes) mesh.Dispose();
        _particleMeshes.Clear();
    }

    /// <summary>A compiled lit shader, its uniform locations and the raylib material that carries it.</summary>
    private sealed class ShaderSet : IDisposable
    {
        public ShaderSet(Shader shader, bool instanced)
        {
            Shader = shader;
            Valid = Rl.IsShaderValid(shader);
            Material = Rl.LoadMaterialDefault();
            if (!Valid) return;
            if (instanced) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform");
            Material.Shader = shader;
            LightDir = Rl.GetShaderLocation(shader, "lightDir");
            LightColor = Rl.GetShaderLocation(shader, "lightColor");
            AmbientSky = Rl.GetShaderLocation(shader, "ambientSky");
            AmbientEquator = Rl.GetShaderLocation(shader, "ambientEquator");
            AmbientGround = Rl.GetShaderLocation(shader, "ambientGround");
            ViewPos = Rl.GetShaderLocation(shader, "viewPos");
            FogColor = Rl.GetShaderLocation(shader, "fogColor");
            FogParams = Rl.GetShaderLocation(shader, "fogParams");
            Unlit = Rl.GetShaderLocation(shader, "unlit");
            UvTransform = Rl.GetShaderLocation(shader, "uvTransform");
            Snow = Rl.GetShaderLocation(shader, "snow");
            SnowColor = Rl.GetShaderLocation(shader, "snowColor");
            SnowFree = Rl.GetShaderLocation(shader, "snowFree");
            AtlasGrid = Rl.GetShaderLocation(shader, "atlasGrid");
        }

        public Shader Shader { get; }
        public bool Valid { get; }
        public RlMaterial Material;
        public int AtlasGrid = -1;
        public int LightDir, LightColor, AmbientSky, AmbientEquator, AmbientGround, ViewPos, FogColor, FogParams, Unlit, UvTransform, Snow, SnowColor, SnowFree;

        public void Dispose()
        {
            if (Valid) Rl.UnloadShader(Shader);
            Rl.MemFree(Material.Maps);
        }
    }
}
