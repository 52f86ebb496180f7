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
    private readonly ShaderSet _plain, _instanced, _plainTextured, _instancedTextured, _prelit, _prelitTextured;
    private Matrix4x4[] _scratch = new Matrix4x4[256];

    /// <summary>Compiles the lit shaders; the window must be open.</summary>
    public RaylibSceneRenderer(RaylibGpuCache cache, Action<string, Exception> report)
    {
        _cache = cache;
        _report = report;
        _plain = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment), instanced: false);
        _instanced = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexInstanced, LitShaderSource.Fragment), instanced: true);
        _plainTextured = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.FragmentTextured), instanced: false);
        _instancedTextured = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexInstanced, LitShaderSource.FragmentTextured), instanced: true);
        _prelit = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexPrelit, LitShaderSource.Fragment), instanced: false);
        _prelitTextured = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexPrelit, LitShaderSource.FragmentTextured), instanced: false);
        if (!_plain.Valid || !_instanced.Valid || !_plainTextured.Valid || !_instancedTextured.Valid || !_prelit.Valid || !_prelitTextured.Valid) Log.Error("The lit shader did not compile; meshes draw with raylib's default shader.");
    }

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
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.Skybox:
                // Clears depth as well: a moving camera must never test against last frame's depth. The sky itself
                // goes in after the opaque geometry.
                Rl.ClearBackground(ToRl(settings.FogColor));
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
        var fog = FogCoefficients(settings);
        foreach (var set in (ReadOnlySpan<ShaderSet>)[_plain, _instanced, _plainTextured, _instancedTextured, _prelit, _prelitTextured])
            SetSceneUniforms(set, lighting, settings.FogColor, fog, pos);
        var view = Frustum.Of(cam, height > 0 ? (float)width / height : 16f / 9f, QualitySettings.DrawDistanceScale);
        Rl.BeginMode3D(rlCam);
        UsePartialViewport(cam, height);
        try
        {
            // Opaque geometry needs no blending; it is most of the pixels.
            Rlgl.DisableColorBlend();
            DrawGeometry(world, view, lighting, transparent: false);
            Rlgl.DrawRenderBatchActive();
            if (cam.ClearFlags == CameraClearFlags.Skybox) DrawSkyBehind(cam, settings, width, height);
            Rlgl.EnableColorBlend();
            DrawParticles(world, cam, height);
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
    /// The sky's vertical gradient (top, horizon, ground bands following the camera's pitch), drawn on a plane just
    /// inside the far clip after the opaque geometry: the depth test then leaves out every pixel already covered,
    /// so a software rasteriser fills only the sky that shows. Opaque, so no blending.
    /// </summary>
    private static void DrawSkyBehind(Camera cam, RenderSettings settings, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var sky = settings.Sky ?? SkyMaterial.Day;
        var t = cam.Transform;
        var tanV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var tanH = tanV * width / height;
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
        var skyTop = hy - height * 0.85f;
        var groundBottom = hy + height * 0.25f;

        // Strips between the screen's edges and the gradient stops that fall on screen.
        Span<float> edges = stackalloc float[5];
        var n = 0;
        edges[n++] = -2f;
        foreach (var stop in (ReadOnlySpan<float>)[skyTop, hy, groundBottom])
            if (stop > 0f && stop < height) edges[n++] = stop;
        edges[n++] = height + 2f;

        var eye = t.Position;
        var distance = MathF.Max(cam.NearClip + 0.02f, cam.FarClip * 0.995f);
        var forward = t.Forward * distance;
        var right = t.Right * (distance * tanH * 1.02f);
        var up = t.Up * (distance * tanV);
        Vector3 At(float xn, float row) => eye + forward + right * xn + up * (1f - 2f * row / height);
        Color ColourAt(float row) =>
            row <= skyTop ? sky.Top
            : row <= hy ? Color.Lerp(sky.Top, sky.Horizon, (row - skyTop) / MathF.Max(hy - skyTop, 1e-3f))
            : row <= groundBottom ? Color.Lerp(sky.Horizon, sky.Ground, (row - hy) / MathF.Max(groundBottom - hy, 1e-3f))
            : sky.Ground;

        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 1 < n; i++)
        {
            var (y0, y1) = (edges[i], edges[i + 1]);
            var (c0, c1) = (ToRl(ColourAt(y0)), ToRl(ColourAt(y1)));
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

    private static void SetSceneUniforms(ShaderSet s, in SceneLighting light, Color fogColor, Vector4 fog, Vector3 viewPos)
    {
        if (!s.Valid) return;
        Rl.SetShaderValue(s.Shader, s.LightDir, light.SunDirection, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.LightColor, light.SunColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.AmbientSky, light.AmbientSky, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.AmbientEquator, light.AmbientEquator, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.AmbientGround, light.AmbientGround, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogColor, ToVec3(fogColor), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s.Shader, s.FogParams, fog, ShaderUniformDataType.Vec4);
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
            Rl.DrawMesh(mesh, Prepare(b.Material.Texture is null ? _prelit : _prelitTextured, b.Material, Color.White), Matrix4x4.Identity);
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
            var key = new DrawKey(g.Mesh, m.Texture, m.TextureScale, m.TextureOffset, m.Unlit);
            if (!_buckets.TryGetValue(key, out var bucket)) _buckets[key] = bucket = new Bucket();
            if (bucket.Count == 0 && !bucket.Listed)
            {
                bucket.First = g;
                bucket.Listed = true;
                _used.Add(bucket);
            }
            Culled += bucket.AddVisible(g.Transforms, g.Mesh.Bounds, m.Color, view);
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
            if (n == 1) Rl.DrawMesh(mesh, Prepare(Lit(instanced: false, g.Material), g.Material, bucket.OnlyColour), bucket.OnlyTransform);
            else Rl.DrawMeshInstanced(mesh, Prepare(Lit(instanced: true, g.Material), g.Material, Color.White), bucket.Transforms, n);
            DrawCalls++;
        }
    }

    private readonly record struct DrawKey(Mesh Mesh, Picture? Texture, Vector2 TextureScale, Vector2 TextureOffset, bool Unlit);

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

        /// <summary>Adds the instances the view can see; returns how many it could not.</summary>
        public int AddVisible(ReadOnlySpan<Matrix4x4> source, Bounds local, Color colour, in Frustum view)
        {
            if (Transforms.Length < Count + source.Length) Array.Resize(ref Transforms, Math.Max(Count + source.Length, Transforms.Length * 2));
            var culled = 0;
            for (var i = 0; i < source.Length; i++)
            {
                if (!view.Intersects(local, source[i])) { culled++; continue; }
                var t = Matrix4x4.Transpose(source[i]);
                if (Count == 0) { OnlyTransform = t; OnlyColour = colour; }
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

    private void DrawParticles(RenderWorld world, Camera cam, int height)
    {
        var emitters = world.Emitters;
        var eye = cam.Transform.Position;
        var up = cam.Transform.Up;
        var pixel = height > 0 ? 2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f) / height : 0f;
        for (var e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            var count = em.Particles.Length;
            if (count == 0) continue;
            if (_scratch.Length < count) _scratch = new Matrix4x4[Math.Max(count, _scratch.Length * 2)];
            var n = ParticleQuads.Write(em, eye, up, _scratch, pixel);
            if (n == 0) continue;
            var material = em.Material ?? Material.ForColor(em.Color, unlit: true);
            for (var i = 0; i < n; i++)
            {
                _scratch[i] = Matrix4x4.Transpose(_scratch[i]);
                Tint(ref _scratch[i], material.Color);
            }
            Rl.DrawMeshInstanced(_cache.Upload(ParticleQuads.Quad), Prepare(Lit(instanced: true, material), material, Color.White), _scratch, n);
            DrawCalls++;
        }
    }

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

    private ShaderSet Lit(bool instanced, Material m) =>
        m.Texture is null ? (instanced ? _instanced : _plain) : (instanced ? _instancedTextured : _plainTextured);

    private RlMaterial Prepare(ShaderSet s, Material m, Color color)
    {
        var rl = s.Material;
        var albedo = &rl.Maps[(int)MaterialMapIndex.Albedo];
        albedo->Color = ToRl(color);
        albedo->Texture = m.Texture is { } pic ? _cache.Texture(pic) : _cache.White;
        if (s.Valid)
        {
            Rl.SetShaderValue(s.Shader, s.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Rl.SetShaderValue(s.Shader, s.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
        }
        return rl;
    }

    public void Dispose()
    {
        _plain.Dispose();
        _instanced.Dispose();
        _plainTextured.Dispose();
        _instancedTextured.Dispose();
        _prelit.Dispose();
        _prelitTextured.Dispose();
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
        }

        public Shader Shader { get; }
        public bool Valid { get; }
        public RlMaterial Material;
        public int LightDir, LightColor, AmbientSky, AmbientEquator, AmbientGround, ViewPos, FogColor, FogParams, Unlit, UvTransform;

        public void Dispose()
        {
            if (Valid) Rl.UnloadShader(Shader);
            Rl.MemFree(Material.Maps);
        }
    }
}
