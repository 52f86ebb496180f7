using System.Numerics;
using System.Runtime.InteropServices;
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
using RlMesh = Raylib_cs.Mesh;

namespace Curbside.Engine.Raylib;

/// <summary>
/// Draws one engine frame into the open window: the gradient sky, every enabled camera by depth (lit meshes,
/// static batches, instanced groups, lines, particles), then the UI draw list. Meshes and pictures upload on first
/// use and are cached by reference. Create it after the window opens; call <see cref="DrawFrame"/> between
/// BeginDrawing and EndDrawing on the window's thread.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    private readonly Dictionary<Mesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Picture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> _cameras = [];
    private readonly Stack<Rectangle> _clips = new();
    private readonly Dictionary<(string, float, float), string[]> _wrapCache = [];
    private readonly HashSet<string> _reported = [];
    private readonly ShaderSet _plain, _instanced, _plainTextured, _instancedTextured, _prelit, _prelitTextured;
    // Static batches uploaded with their light baked into the vertex colours, and the light they were baked for.
    private readonly Dictionary<Mesh, (RlMesh Mesh, BakeKey Key)> _baked = new(ReferenceEqualityComparer.Instance);
    private byte[] _bakeScratch = [];
    private readonly RenderBatch* _batch;
    private const int BatchBuffers = 4;
    private readonly Texture2D _white;
    private Matrix4x4[] _scratch = new Matrix4x4[256];
    private readonly ITextMeasurer _previousMeasurer;
    private bool _disposed;

    /// <summary>Compiles the shaders and loads the fonts; the window must be open.</summary>
    public RaylibRenderer(string? fontPath = null)
    {
        _plain = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.Fragment), instanced: false);
        _instanced = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexInstanced, LitShaderSource.Fragment), instanced: true);
        _plainTextured = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.Vertex, LitShaderSource.FragmentTextured), instanced: false);
        _instancedTextured = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexInstanced, LitShaderSource.FragmentTextured), instanced: true);
        // Several vertex buffers for raylib's immediate-mode batch (sky, lines, UI). With one, every flush after
        // the first rewrites a buffer the frame's earlier draws still use, and a software driver must then draw
        // everything queued so far before going on.
        _batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *_batch = Rlgl.LoadRenderBatch(BatchBuffers, 8192);
        Rlgl.SetRenderBatchActive(_batch);
        _prelit = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexPrelit, LitShaderSource.Fragment), instanced: false);
        _prelitTextured = new ShaderSet(Rl.LoadShaderFromMemory(LitShaderSource.VertexPrelit, LitShaderSource.FragmentTextured), instanced: false);
        _white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Fonts = new RaylibFonts(fontPath);
        _previousMeasurer = TextMetrics.Current;
        TextMetrics.Current = Fonts;
        if (!_plain.Valid || !_instanced.Valid || !_plainTextured.Valid || !_instancedTextured.Valid || !_prelit.Valid || !_prelitTextured.Valid) Log.Error("The lit shader did not compile; meshes draw with raylib's default shader.");
    }

    public RaylibFonts Fonts { get; }

    /// <summary>Draw calls issued in the last frame (meshes, batches, instanced groups).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Batches and instances left out last frame because no camera could see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Meshes currently uploaded.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Draws the engine's current state. Runs after the frame's engine step.</summary>
    public void DrawFrame(GameEngine engine)
    {
        DrawCalls = 0;
        Culled = 0;
        var world = engine.GetSystem<RenderWorld>();
        var settings = engine.GetSystem<RenderSettings>();
        while (world.TryTakeRetiredMesh(out var old)) Forget(old);
        world.Gather();
        world.GetCamerasByDepth(_cameras);
        var width = Rl.GetScreenWidth();
        var height = Rl.GetScreenHeight();
        if (_cameras.Count == 0) Rl.ClearBackground(ToRl(settings.FogColor));
        for (var i = 0; i < _cameras.Count; i++)
        {
            try { DrawCamera(_cameras[i], i == 0, world, settings, width, height); }
            catch (Exception ex) { Report("camera " + _cameras[i].Name, ex); }
        }
        try { DrawUi(engine.GetSystem<UiFrame>().DrawList); }
        catch (Exception ex) { Report("UI", ex); }
    }

    // One line per distinct fault: a broken frame should not flood the log 60 times a second.
    private void Report(string what, Exception ex)
    {
        if (_reported.Add(what + ex.Message)) Log.Error($"Drawing the {what} failed: {ex.Message}");
    }

    // ---- 3D -------------------------------------------------------------------------------------------------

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
        var (x, y, w, h) = ((int)MathF.Round(px.X), (int)MathF.Round(px.Y), (int)MathF.Round(px.Z), (int)MathF.Round(px.W));
        if (w <= 0 || h <= 0) return;
        Rl.BeginScissorMode(x, y, w, h);
        _viewport = (x, y, w, h);
        try { DrawCameraView(cam, first, world, settings, w, h); }
        finally
        {
            _viewport = null;
            Rlgl.Viewport(0, 0, Rl.GetRenderWidth(), Rl.GetRenderHeight());
            Rl.EndScissorMode();
        }
    }

    // The window part of the camera being drawn (top left x, y, width, height in window pixels), or null for all.
    private (int X, int Y, int W, int H)? _viewport;

    private void UsePartialViewport(Camera cam, int height)
    {
        if (_viewport is not { } v) return;
        var scale = Rl.GetRenderHeight() / (float)Math.Max(1, Rl.GetScreenHeight());
        Rlgl.Viewport((int)(v.X * scale), (int)((Rl.GetScreenHeight() - v.Y - v.H) * scale), (int)(v.W * scale), (int)(v.H * scale));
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
        var view = Frustum.Of(cam, height > 0 ? (float)width / height : 16f / 9f);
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
            DrawParticles(world);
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
            var mesh = UploadBaked(b.Mesh, b.Material, lighting);
            Rl.DrawMesh(mesh, Prepare(b.Material.Texture is null ? _prelit : _prelitTextured, b.Material, Color.White), Matrix4x4.Identity);
            DrawCalls++;
        }
        var groups = world.Groups;
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            if (g.Count == 0 || g.Material.Transparent != transparent) continue;
            var n = FillVisibleTransposed(g.Transforms, g.Mesh.Bounds, view);
            if (n == 0) continue;
            var mesh = Upload(g.Mesh);
            if (n == 1) Rl.DrawMesh(mesh, Prepare(Lit(instanced: false, g.Material), g.Material, g.Material.Color), _scratch[0]);
            else Rl.DrawMeshInstanced(mesh, Prepare(Lit(instanced: true, g.Material), g.Material, g.Material.Color), _scratch, n);
            DrawCalls++;
        }
    }

    private int FillVisibleTransposed(ReadOnlySpan<Matrix4x4> source, Bounds local, in Frustum view)
    {
        if (_scratch.Length < source.Length) _scratch = new Matrix4x4[Math.Max(source.Length, _scratch.Length * 2)];
        var n = 0;
        for (var i = 0; i < source.Length; i++)
        {
            if (view.Intersects(local, source[i])) _scratch[n++] = Matrix4x4.Transpose(source[i]);
            else Culled++;
        }
        return n;
    }

    private void DrawParticles(RenderWorld world)
    {
        var emitters = world.Emitters;
        for (var e = 0; e < emitters.Count; e++)
        {
            var em = emitters[e];
            var ps = em.Particles;
            if (ps.Length == 0) continue;
            if (_scratch.Length < ps.Length) _scratch = new Matrix4x4[Math.Max(ps.Length, _scratch.Length * 2)];
            var n = 0;
            for (var i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                var size = em.SizeOf(p);
                if (size <= 1e-4f) continue;
                Matrix4x4 m;
                var speed = p.Velocity.Length();
                if (em.Stretch > 0f && speed > 1e-3f)
                {
                    var rot = MathUtil.LookRotation(p.Velocity / speed, MathF.Abs(p.Velocity.Y) > 0.99f * speed ? Vector3.UnitX : Vector3.UnitY);
                    m = Matrix4x4.CreateScale(size, size, size + speed * em.Stretch) * Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(p.Position);
                }
                else m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position);
                _scratch[n++] = Matrix4x4.Transpose(m);
            }
            if (n == 0) continue;
            var material = em.Material ?? Material.ForColor(em.Color, unlit: true);
            Rl.DrawMeshInstanced(Upload(Mesh.UnitBox), Prepare(Lit(instanced: true, material), material, material.Color), _scratch, n);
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
            var texture = line.Material?.Texture is { } pic ? Texture(pic) : _white;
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
        albedo->Texture = m.Texture is { } pic ? Texture(pic) : _white;
        if (s.Valid)
        {
            Rl.SetShaderValue(s.Shader, s.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
            Rl.SetShaderValue(s.Shader, s.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
        }
        return rl;
    }

    /// <summary>The uploaded copy of a mesh (uploaded on first use).</summary>
    private RlMesh Upload(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var rl)) return rl;
        rl = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        rl.AllocVertices();
        rl.AllocNormals();
        rl.AllocTexCoords();
        rl.AllocIndices();
        mesh.Vertices.CopyTo(rl.VerticesAs<Vector3>());
        mesh.Normals.CopyTo(rl.NormalsAs<Vector3>());
        mesh.TexCoords.CopyTo(rl.TexCoordsAs<Vector2>());
        CopyIndices(mesh, rl);
        if (mesh.HasColors)
        {
            rl.AllocColors();
            mesh.Colors.CopyTo(rl.ColorsAs<byte>());
        }
        Rl.UploadMesh(ref rl, false);
        _meshes[mesh] = rl;
        return rl;
    }

    private void Forget(Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var rl)) Rl.UnloadMesh(rl);
        if (_baked.Remove(mesh, out var baked)) Rl.UnloadMesh(baked.Mesh);
    }

    private readonly record struct BakeKey(SceneLighting Light, Color Color, bool Unlit);

    /// <summary>
    /// The uploaded copy of static geometry with its light in the vertex colours; re-baked when the light or the
    /// material changes (a level sets its lighting once, so that is rare).
    /// </summary>
    private RlMesh UploadBaked(Mesh mesh, Material m, in SceneLighting light)
    {
        var key = new BakeKey(light, m.Color, m.Unlit);
        if (_baked.TryGetValue(mesh, out var entry) && entry.Key == key) return entry.Mesh;
        var bytes = mesh.VertexCount * 4;
        if (_bakeScratch.Length < bytes) _bakeScratch = new byte[bytes];
        light.Bake(mesh, m.Color, m.Unlit, _bakeScratch);
        if (_baked.ContainsKey(mesh))
        {
            var rl = entry.Mesh;
            fixed (byte* p = _bakeScratch) Rl.UpdateMeshBuffer(rl, 3, p, bytes, 0);
            _baked[mesh] = (rl, key);
            return rl;
        }
        var upload = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        upload.AllocVertices();
        upload.AllocTexCoords();
        upload.AllocColors();
        upload.AllocIndices();
        mesh.Vertices.CopyTo(upload.VerticesAs<Vector3>());
        mesh.TexCoords.CopyTo(upload.TexCoordsAs<Vector2>());
        _bakeScratch.AsSpan(0, bytes).CopyTo(upload.ColorsAs<byte>());
        CopyIndices(mesh, upload);
        Rl.UploadMesh(ref upload, false);
        _baked[mesh] = (upload, key);
        return upload;
    }

    private static void CopyIndices(Mesh mesh, RlMesh into)
    {
        var idx = into.IndicesAs<ushort>();
        var src = mesh.Indices;
        for (var i = 0; i < src.Length; i++) idx[i] = (ushort)src[i];
    }

    /// <summary>The uploaded copy of a picture, re-uploaded when its version changes.</summary>
    private Texture2D Texture(Picture pic)
    {
        if (_textures.TryGetValue(pic, out var entry))
        {
            if (entry.Version == pic.Version) return entry.Texture;
            Rl.UpdateTexture(entry.Texture, pic.Pixels);
            SetFilter(entry.Texture, pic);
            _textures[pic] = (entry.Texture, pic.Version);
            return entry.Texture;
        }
        Texture2D tex;
        fixed (byte* p = pic.Pixels)
        {
            var image = new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Rl.LoadTextureFromImage(image);
        }
        SetFilter(tex, pic);
        _textures[pic] = (tex, pic.Version);
        return tex;
    }

    private static void SetFilter(Texture2D tex, Picture pic) =>
        Rl.SetTextureFilter(tex, pic.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);

    // ---- UI ---------------------------------------------------------------------------------------------------

    private void DrawUi(UiDrawList list)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _clips.Clear();
        try
        {
            foreach (ref readonly var c in list.Commands)
            {
                switch (c.Kind)
                {
                    case UiCommandKind.Rect: DrawRect(c); break;
                    case UiCommandKind.Picture: DrawPicture(c); break;
                    case UiCommandKind.Text: DrawText(c); break;
                    case UiCommandKind.PushClip: PushClip(c); break;
                    case UiCommandKind.PopClip: PopClip(); break;
                }
            }
        }
        finally
        {
            if (_clips.Count > 0) { _clips.Clear(); Rl.EndScissorMode(); }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>Nine-slice: corners keep their size (times the slice scale), edges stretch one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, in UiCommand c, Raylib_cs.Color tint)
    {
        // Border in picture pixels: left, top, right, bottom.
        var b = c.Slice;
        var k = c.SliceScale > 0f ? c.SliceScale : 1f;
        float l = b.X * k, t = b.Y * k, r = b.Z * k, bo = b.W * k;
        // Corners never overlap: shrink them together when the rectangle is smaller than both borders.
        var sx = l + r > c.Size.X ? c.Size.X / (l + r) : 1f;
        var sy = t + bo > c.Size.Y ? c.Size.Y / (t + bo) : 1f;
        var s = MathF.Min(sx, sy);
        l *= s; r *= s; t *= s; bo *= s;
        Span<float> dx = [c.Position.X, c.Position.X + l, c.Position.X + c.Size.X - r, c.Position.X + c.Size.X];
        Span<float> dy = [c.Position.Y, c.Position.Y + t, c.Position.Y + c.Size.Y - bo, c.Position.Y + c.Size.Y];
        Span<float> sxs = [0, b.X, tex.Width - b.Z, tex.Width];
        Span<float> sys = [0, b.Y, tex.Height - b.W, tex.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                var h = dy[row + 1] - dy[row];
                if (w <= 0f || h <= 0f) continue;
                var src = new Rectangle(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]);
                Rl.DrawTexturePro(tex, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
    }

    private static void DrawRect(in UiCommand c)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0 || c.Size.Y <= 0) return;
        var rect = new Rectangle(c.Position.X + c.Size.X * 0.5f, c.Position.Y + c.Size.Y * 0.5f, c.Size.X, c.Size.Y);
        Rl.DrawRectanglePro(rect, c.Size * 0.5f, c.RotationDegrees, ToRl(c.Color));
    }

    private void DrawPicture(in UiCommand c)
    {
        if (c.Picture is null || c.Color.A <= 0f || c.Size.X <= 0 || c.Size.Y <= 0) return;
        var fill = Math.Clamp(c.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var tex = Texture(c.Picture);
        var tint = ToRl(c.Color);
        var centre = c.Position + c.Size * 0.5f;
        if (c.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(tex, c.Position, c.Size, fill, c.RotationDegrees, tint);
            return;
        }
        if (fill >= 1f && c.Slice != Vector4.Zero)
        {
            DrawSliced(tex, c, tint);
            return;
        }
        Rectangle src, dst;
        Vector2 origin;
        if (fill >= 1f)
        {
            src = new Rectangle(0, 0, tex.Width, tex.Height);
            dst = new Rectangle(centre.X, centre.Y, c.Size.X, c.Size.Y);
            origin = c.Size * 0.5f;
        }
        else if (c.FillMethod == FillMethod.Horizontal)
        {
            // Fills from the left edge.
            src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            dst = new Rectangle(centre.X, centre.Y, c.Size.X * fill, c.Size.Y);
            origin = c.Size * 0.5f;
        }
        else
        {
            // Fills from the bottom edge.
            src = new Rectangle(0, tex.Height * (1f - fill), tex.Width, tex.Height * fill);
            dst = new Rectangle(centre.X, centre.Y, c.Size.X, c.Size.Y * fill);
            origin = new Vector2(c.Size.X * 0.5f, c.Size.Y * 0.5f - c.Size.Y * (1f - fill));
        }
        Rl.DrawTexturePro(tex, src, dst, origin, c.RotationDegrees, tint);
    }

    // Radial fill: a fan from 12 o'clock, clockwise, clipped to the rectangle.
    private static void DrawRadial(Texture2D tex, Vector2 pos, Vector2 size, float fill, float rotation, RlColor tint)
    {
        var centre = pos + size * 0.5f;
        var steps = Math.Max(2, (int)MathF.Ceiling(64 * fill));
        var total = MathF.Tau * fill;
        var rot = rotation * MathUtil.Deg2Rad;
        var (sin, cos) = MathF.SinCos(rot);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(0f, size);
        for (var i = 1; i <= steps; i++)
        {
            var next = EdgePoint(total * i / steps, size);
            Vertex(Vector2.Zero);
            Vertex(prev);
            Vertex(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 local)
        {
            Rlgl.TexCoord2f(0.5f + local.X / size.X, 0.5f + local.Y / size.Y);
            var p = centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Point on the rectangle's edge (relative to its centre) in the direction <paramref name="angle"/> clockwise from up.</summary>
    private static Vector2 EdgePoint(float angle, Vector2 size)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var half = size * 0.5f;
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(tx, ty);
    }

    private void DrawText(in UiCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f || c.FontSize <= 0f) return;
        var size = c.FontSize;
        var font = Fonts.Pick(size);
        var spacing = Fonts.Spacing(size);
        var lines = Lines(c.Text, size, c.Wrap ? c.Size.X : float.PositiveInfinity);
        var lineHeight = RaylibFonts.LineHeight(size);
        var blockHeight = lines.Length * lineHeight;
        var vertical = (int)c.Align / 3;
        var horizontal = (int)c.Align % 3;
        var y = vertical switch
        {
            0 => c.Position.Y,
            1 => c.Position.Y + (c.Size.Y - blockHeight) * 0.5f,
            _ => c.Position.Y + c.Size.Y - blockHeight,
        };
        // Glyphs sit a little low in their line box; centre them on it.
        y += (lineHeight - size) * 0.5f;
        var color = ToRl(c.Color);
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                var w = horizontal == 0 ? 0f : Fonts.LineWidth(line, size);
                var x = horizontal switch
                {
                    0 => c.Position.X,
                    1 => c.Position.X + (c.Size.X - w) * 0.5f,
                    _ => c.Position.X + c.Size.X - w,
                };
                Rl.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
            }
            y += lineHeight;
        }
    }

    /// <summary>Splits text at line breaks and, when a width is given, at word boundaries to fit it (cached).</summary>
    private string[] Lines(string text, float size, float width)
    {
        var key = (text, size, float.IsFinite(width) ? MathF.Round(width) : -1f);
        if (_wrapCache.TryGetValue(key, out var cached)) return cached;
        var result = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (!float.IsFinite(width) || Fonts.LineWidth(paragraph, size) <= width)
            {
                result.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && Fonts.LineWidth(candidate, size) > width)
                {
                    result.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            result.Add(current);
        }
        if (_wrapCache.Count > 1024) _wrapCache.Clear();
        var lines = result.ToArray();
        _wrapCache[key] = lines;
        return lines;
    }

    private void PushClip(in UiCommand c)
    {
        var rect = new Rectangle(c.Position.X, c.Position.Y, Math.Max(0, c.Size.X), Math.Max(0, c.Size.Y));
        if (_clips.Count > 0) rect = Intersect(rect, _clips.Peek());
        _clips.Push(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Rl.EndScissorMode();
        else Scissor(_clips.Peek());
    }

    private static void Scissor(Rectangle r) =>
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private static Vector3 ToVec3(Color c) => new(c.R, c.G, c.B);

    /// <summary>Frees every upload and the shaders; restores the headless text measurer.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*_batch);
        NativeMemory.Free(_batch);
        foreach (var m in _meshes.Values) Rl.UnloadMesh(m);
        _meshes.Clear();
        foreach (var (m, _) in _baked.Values) Rl.UnloadMesh(m);
        _baked.Clear();
        foreach (var (tex, _) in _textures.Values) Rl.UnloadTexture(tex);
        _textures.Clear();
        _plain.Dispose();
        _instanced.Dispose();
        _plainTextured.Dispose();
        _instancedTextured.Dispose();
        _prelit.Dispose();
        _prelitTextured.Dispose();
        if (ReferenceEquals(TextMetrics.Current, Fonts)) TextMetrics.Current = _previousMeasurer;
        Fonts.Dispose();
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
