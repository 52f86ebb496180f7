/*
 * Redraws the engine's current level through plain raylib calls so that its frame time can be set
 * beside the engine's own. Draw first has TakeSnapshot copy the camera, light, fog, sky, batches,
 * instance groups and rain into fields, then times DrawScene repeatedly over that frozen state.
 * DrawScene goes through opaque geometry, sky, rain and transparent geometry, with ProgramFor
 * choosing a shader for the geometry and rain draws. GPU meshes, textures and programs are created
 * on first use and cached across rounds until Dispose, so the window must be open from
 * construction to disposal.
 */
using System.Diagnostics;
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

namespace Curbside.Bench.Gameplay;

/// <summary>
/// The picture the level shows, drawn straight with raylib in the open window the cheapest honest way it allows,
/// so that ours against it measures what our engine adds and nothing else:
/// <list type="bullet">
/// <item>the same culling: each static batch by its box, each instance by its sphere, against the camera's frustum
/// at the quality level's draw distance, every frame;</item>
/// <item>the same blending: off for opaque geometry and the sky, on for rain and transparent surfaces;</item>
/// <item>the same lighting model: static light baked into vertex colours once, moving meshes lit per vertex, rain
/// lit once per emitter and written into one mesh a frame; fog per pixel of the level's kind, left out of draws nearer than where linear fog starts;</item>
/// <item>the same draws: one per static batch, one instanced draw per mesh with each instance's colour in its matrix,
/// a plain draw for a mesh seen once, the sky's gradient behind the geometry (depth-tested, after it), the same
/// textures (the static atlas's cell found per pixel as ours finds it, plain colours at Low as ours) and the same
/// far clip.</item>
/// </list>
/// It draws no UI and no route line: ours is compared without its UI on the same stretch of road. Each round
/// takes a snapshot of where everything is (not timed), then draws it for a few frames.
/// </summary>
internal sealed class FairBareScene : IDisposable
{
    private readonly GameEngine _engine;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    /// <summary>
    /// Compiled shaders by variant: the vertex kind and texturing numbers are those of
    /// BareRaylib.FairVertex and FairFragment, and Fog is 0 for draws that need none.
    /// </summary>
    private readonly Dictionary<(int Kind, int Texturing, int Fog), Program> _programs = [];
    private readonly Dictionary<Mesh, Raylib_cs.Mesh> _plain = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// The light and colour stored beside each mesh are the ones baked into it; Baked compares them
    /// to decide whether the upload can be reused.
    /// </summary>
    private readonly Dictionary<Mesh, (Raylib_cs.Mesh Mesh, SceneLighting Light, Color Color)> _baked = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Picture, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// raylib's own default texture, wrapped for materials without a picture. It is not owned here,
    /// so it stays out of _textures and Dispose leaves it alone. Reading its id needs a live
    /// graphics context.
    /// </summary>
    private readonly Texture2D _white = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    private readonly List<Batch> _batches = [];
    private readonly List<Bucket> _buckets = [];
    private readonly List<(Matrix4x4[] Quads, Color Colour, float Farthest)> _rain = [];
    private readonly List<(Raylib_cs.Mesh Mesh, int Capacity)> _rainMeshes = [];
    private Camera3D _camera;
    private Frustum _view;
    private Vector3 _eye;
    private float _near, _far;
    private int _fog;
    /// <summary>
    /// The distance up to which fog has no effect: the start distance for linear fog, infinity with
    /// fog off, and 0 for the exponential kinds. ProgramFor picks the fogless shader when a draw's
    /// farthest point is within it.
    /// </summary>
    private float _fogFree;
    private Vector4 _fogParams;
    private SceneLighting _light;
    private Color _fogColor;
    private (Color Flat, Color Top, Color Horizon, Color Ground, float SkyTop, float HorizonRow, float GroundBottom, bool Sky) _sky;
    private Camera? _cam;

    /// <summary>Draw calls of the last frame (batches, instanced and single meshes, rain), to set beside ours.</summary>
    public int DrawCalls { get; private set; }

    public FairBareScene(GameEngine engine)
    {
        _engine = engine;
    }

    private sealed record Batch(Raylib_cs.Mesh Mesh, Bounds Bounds, Material Material);

    /// <summary>
    /// Instances that can share one draw call: same mesh and same material state apart from colour.
    /// Material is that of the first group found, so its colour must not be used for the others;
    /// each member carries its own.
    /// </summary>
    private sealed class Bucket
    {
        public required Raylib_cs.Mesh Mesh;
        public required Bounds Local;
        public required Material Material;
        public readonly List<(Matrix4x4[] World, Color Colour)> Members = [];
        /// <summary>
        /// Scratch for the visible instances' matrices, refilled from index 0 on each pass.
        /// TakeSnapshot sizes it for the case where no member is culled, so DrawGeometry can write
        /// without checking room.
        /// </summary>
        public Matrix4x4[] Out = [];
    }

    private sealed class Program
    {
        public Shader Shader;
        public Raylib_cs.Material Material;
        /// <summary>
        /// Uniform locations, -1 where the shader variant lacks the uniform. raylib ignores a value
        /// set at -1, which lets Prepare serve the variants alike.
        /// </summary>
        public int Unlit, UvTransform, SnowFree, AtlasGrid = -1;
    }

    /// <summary>Draws <paramref name="frames"/> frames of what the level shows now; times after <paramref name="warmup"/> go into <paramref name="times"/>.</summary>
    public void Draw(int frames, int warmup, List<double> times)
    {
        TakeSnapshot();
        for (var frame = 0; frame < frames; frame++)
        {
            // The measured span runs through EndDrawing, so the buffer swap counts. Shaders,
            // textures and rain buffers are created lazily inside it, and warmup is there to keep
            // those first frames out of the results.
            var start = _clock.Elapsed.TotalMilliseconds;
            Rl.BeginDrawing();
            DrawScene();
            Rl.EndDrawing();
            if (frame >= warmup) times.Add(_clock.Elapsed.TotalMilliseconds - start);
        }
    }

    private void TakeSnapshot()
    {
        var world = _engine.GetSystem<RenderWorld>();
        var settings = _engine.GetSystem<RenderSettings>();
        // Gather has to run before the batches, groups, emitters and lights are read below, since
        // they are taken from the world it fills.
        world.Gather();
        var cam = _cam = Camera.Main!;
        var t = cam.Transform;
        _eye = t.Position;
        var fov = Math.Clamp(cam.FieldOfView, 1f, 179f);
        _camera = new Camera3D(_eye, _eye + t.Forward, t.Up, fov, CameraProjection.Perspective);
        (_near, _far) = (Math.Max(0.01f, cam.NearClip), Math.Max(cam.NearClip + 0.01f, cam.FarClip));
        var (w, h) = (Rl.GetScreenWidth(), Rl.GetScreenHeight());
        _view = Frustum.Of(cam, h > 0 ? (float)w / h : 16f / 9f, QualitySettings.DrawDistanceScale);
        _light = SceneLighting.From(settings, world);
        _fogColor = settings.FogColor;
        _fog = !settings.FogEnabled ? 0 : settings.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        _fogFree = _fog == 1 ? settings.FogStartDistance : _fog == 0 ? float.PositiveInfinity : 0f;
        // The shader computes t = distance * x + y. Linear fog from 20 to 120 gives x = 0.01 and y
        // = -0.2, so t is 0 at 20, 0.5 at 70 and 1 at 120. The 0.001 floor avoids dividing by zero
        // when start and end coincide. The exponential kinds need just the density in x.
        _fogParams = _fog switch
        {
            0 => Vector4.Zero,
            1 => new Vector4(1f / MathF.Max(settings.FogEndDistance - settings.FogStartDistance, 0.001f), -settings.FogStartDistance / MathF.Max(settings.FogEndDistance - settings.FogStartDistance, 0.001f), 0, 0),
            _ => new Vector4(settings.FogDensity, 0, 0, 0),
        };
        Sky(cam, settings, h);
        // Programs kept from earlier rounds still hold the old eye, light and fog. This runs once
        // the new values are in place; programs compiled later get theirs in ProgramFor.
        foreach (var p in _programs.Values) SetScene(p);

        _batches.Clear();
        foreach (var b in world.StaticBatches) _batches.Add(new Batch(Baked(b.Mesh, b.Material), b.Mesh.Bounds, b.Material));
        _buckets.Clear();
        var byKey = new Dictionary<(Mesh, Picture?, Vector2, Vector2, bool, bool, bool, bool), Bucket>();
        foreach (var g in world.Groups)
        {
            if (g.Count == 0) continue;
            var m = g.Material;
            // Colour is left out of the key because it travels with each instance. What is in the
            // key changes a uniform, a texture, the fog choice or the pass, and so has to be
            // uniform across one draw.
            var key = (g.Mesh, m.Texture, m.TextureScale, m.TextureOffset, m.Unlit, m.Transparent, m.NoFog, m.KeepsClearOfSnow);
            if (!byKey.TryGetValue(key, out var bucket))
            {
                byKey[key] = bucket = new Bucket { Mesh = Plain(g.Mesh), Local = g.Mesh.Bounds, Material = m };
                _buckets.Add(bucket);
            }
            bucket.Members.Add((g.Transforms.ToArray(), m.Color));
        }
        foreach (var b in _buckets) b.Out = new Matrix4x4[b.Members.Sum(m => m.World.Length)];
        _rain.Clear();
        // World height covered by one pixel at distance 1: twice the tangent of half the field of
        // view, over the screen height. The division by 360 halves the angle and converts it to
        // radians together. At 60 degrees and 1080 rows this is about 0.00107.
        var pixel = h > 0 ? 2f * MathF.Tan(fov * MathF.PI / 360f) / h : 0f;
        foreach (var em in world.Emitters)
        {
            if (em.Particles.Length == 0) continue;
            var quads = new Matrix4x4[em.Particles.Length];
            var n = ParticleQuads.Write(em, _eye, t.Up, quads, pixel);
            if (n == 0) continue;
            var material = em.Material ?? Material.ForColor(em.Color, unlit: true);
            var colour = material.Color;
            if (!material.Unlit)
            {
                // The third row is the quad's local Z axis in world space, used as its normal. One
                // normal lights the whole emitter, taken from the first quad; a degenerate,
                // near-zero axis falls back to UnitZ so that Normalize does not yield NaN.
                var face = new Vector3(quads[0].M31, quads[0].M32, quads[0].M33);
                var lit = _light.At(face.LengthSquared() > 1e-12f ? Vector3.Normalize(face) : Vector3.UnitZ);
                colour = new Color(colour.R * lit.X, colour.G * lit.Y, colour.B * lit.Z, colour.A);
            }
            var far = 0f;
            // Farthest quad centre plus a margin of 1 for the quad's own extent. ProgramFor uses
            // it to decide whether the emitter needs fog.
            for (var i = 0; i < n; i++) far = MathF.Max(far, Vector3.Distance(quads[i].Translation, _eye) + 1f);
            _rain.Add((quads[..n], colour, far));
        }
    }

    private void DrawScene()
    {
        DrawCalls = 0;
        Rl.ClearBackground(ToRl(_sky.Sky ? _sky.Flat : _fogColor));
        // BeginMode3D builds its projection from the clip planes current at that moment, so they
        // must be set before it.
        Rlgl.SetClipPlanes(_near, _far);
        Rl.BeginMode3D(_camera);
        Rlgl.DisableColorBlend();
        DrawGeometry(transparent: false);
        // Flushes what rlgl has queued before the blend state changes, because queued vertices are
        // drawn with the state in force at the flush, not at the time they were added.
        Rlgl.DrawRenderBatchActive();
        if (_sky.Sky) DrawSky();
        Rlgl.EnableColorBlend();
        Rlgl.DisableBackfaceCulling();
        // Rain as ours draws it: each drop's quad written into one mesh per emitter every frame (the drops move),
        // lit once for the emitter, blended.
        for (var e = 0; e < _rain.Count; e++)
        {
            var (quads, colour, far) = _rain[e];
            // Rain uses the baked-light variant. Its mesh has no vertex colours, for which raylib
            // supplies white, so the emitter's lit colour passed to With is the whole tint.
            var p = ProgramFor(0, 0, far);
            Rl.SetShaderValue(p.Shader, p.UvTransform, new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
            Rl.DrawMesh(RainMesh(e, quads), With(p, colour, null), Matrix4x4.Identity);
            DrawCalls++;
        }
        Rlgl.EnableBackfaceCulling();
        // Transparent surfaces are tested against depth but do not write it, so one of them cannot
        // hide another drawn after it. The mask must be on again before the next frame, or the
        // clear would not reset the depth buffer.
        Rlgl.DisableDepthMask();
        DrawGeometry(transparent: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rl.EndMode3D();
    }

    private void DrawGeometry(bool transparent)
    {
        foreach (var b in _batches)
        {
            if (b.Material.Transparent != transparent || !_view.Intersects(b.Bounds)) continue;
            var p = ProgramFor(0, TexturingOf(b.Material), Farthest(b.Bounds));
            Prepare(p, b.Material);
            // Identity and white, because a batch's vertices are already in world space and its
            // material colour was baked into them.
            Rl.DrawMesh(b.Mesh, With(p, Color.White, b.Material.Texture), Matrix4x4.Identity);
            DrawCalls++;
        }
        foreach (var bucket in _buckets)
        {
            if (bucket.Material.Transparent != transparent) continue;
            var n = 0;
            var farthest = 0f;
            var only = Color.White;
            foreach (var (transforms, colour) in bucket.Members)
                foreach (ref readonly var world in transforms.AsSpan())
                {
                    var (center, radius) = Frustum.SphereOf(bucket.Local, world);
                    if (!_view.Intersects(center, radius)) continue;
                    // Taken over visible instances only. The bucket is drawn with one program, so
                    // a single instance reaching past the fog-free distance puts the whole draw on
                    // the fog variant.
                    farthest = MathF.Max(farthest, Vector3.Distance(center, _eye) + radius);
                    only = colour;
                    // System.Numerics keeps translation in the bottom row while raylib wants it in
                    // the last column, hence the transpose. That leaves a constant bottom row,
                    // which Tinted overwrites with the colour.
                    bucket.Out[n++] = Tinted(Matrix4x4.Transpose(world), colour);
                }
            if (n == 0) continue;
            var textured = TexturingOf(bucket.Material);
            // Zero is within _fogFree for all fog kinds, so this forces the fogless program.
            if (bucket.Material.NoFog) farthest = 0f;
            if (n == 1)
            {
                var single = ProgramFor(1, textured, farthest);
                Prepare(single, bucket.Material);
                // The plain draw multiplies by a real model matrix, so the colour in the bottom
                // row has to give way to 0, 0, 0, 1. The tint comes from only, which with n at 1
                // is the colour of that one visible instance.
                var m = bucket.Out[0];
                (m.M41, m.M42, m.M43, m.M44) = (0, 0, 0, 1);
                Rl.DrawMesh(bucket.Mesh, With(single, only, bucket.Material.Texture), m);
                DrawCalls++;
                continue;
            }
            var p = ProgramFor(2, textured, farthest);
            Prepare(p, bucket.Material);
            Rl.DrawMeshInstanced(bucket.Mesh, With(p, Color.White, bucket.Material.Texture), bucket.Out, n);
            DrawCalls++;
        }
    }

    /// <summary>
    /// Returns the emitter slot's mesh filled with this frame's corners, growing it when needed.
    /// Quads are transformed on the CPU into the mesh's own vertex array and then copied to the
    /// GPU.
    /// </summary>
    private unsafe Raylib_cs.Mesh RainMesh(int index, Matrix4x4[] quads)
    {
        while (_rainMeshes.Count <= index) _rainMeshes.Add((default, 0));
        var (mesh, capacity) = _rainMeshes[index];
        if (capacity < quads.Length)
        {
            if (capacity > 0) Rl.UnloadMesh(mesh);
            // At least doubles, so a slowly rising drop count does not reallocate each time: a
            // capacity of 100 asked for 150 quads becomes 200, which is 800 vertices and 400
            // triangles.
            capacity = Math.Max(quads.Length, capacity * 2);
            mesh = new Raylib_cs.Mesh(capacity * 4, capacity * 2);
            mesh.AllocVertices();
            mesh.AllocTexCoords();
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            // Indices depend only on the quad's position in the mesh, so they are written once for
            // the full capacity: quad 3 uses vertices 12 to 15.
            for (var i = 0; i < capacity; i++)
                for (var k = 0; k < 6; k++) idx[i * 6 + k] = (ushort)(i * 4 + ParticleQuads.Quad.Indices[k]);
            Rl.UploadMesh(ref mesh, true);
            _rainMeshes[index] = (mesh, capacity);
        }
        var corners = ParticleQuads.Quad.Vertices;
        var into = mesh.VerticesAs<Vector3>();
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            for (var c = 0; c < 4; c++) into[i * 4 + c] = Vector3.Transform(corners[c], q);
        }
        // Buffer 0 holds the positions, and just the part in use is sent. The triangle count is
        // then lowered on the returned copy so that stale quads beyond it are not drawn; the
        // stored entry keeps its full size.
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, quads.Length * 4 * sizeof(Vector3), 0);
        mesh.TriangleCount = quads.Length * 2;
        return mesh;
    }

    private static Matrix4x4 Tinted(Matrix4x4 raylib, Color c)
    {
        (raylib.M41, raylib.M42, raylib.M43, raylib.M44) = (c.R, c.G, c.B, c.A);
        return raylib;
    }

    /// <summary>
    /// Distance to the box's farthest corner, found per axis as the larger gap to either face. With
    /// the eye at x = 0 and the box from -2 to 5, the x part is 5.
    /// </summary>
    private float Farthest(in Bounds box) => Vector3.Max(Vector3.Abs(_eye - box.Min), Vector3.Abs(box.Max - _eye)).Length();

    /// <summary>
    /// 0 draws a plain colour, 1 the material's own picture, 2 a cell of the atlas. An atlas
    /// picture drops to 0 when the quality level turns atlas pictures off.
    /// </summary>
    private int TexturingOf(Material m) =>
        m.Texture is null ? 0 : m.Texture.Atlas is null ? 1 : QualitySettings.AtlasPictures ? 2 : 0;

    private Program ProgramFor(int kind, int textured, float farthest)
    {
        var fog = farthest <= _fogFree ? 0 : _fog;
        if (_programs.TryGetValue((kind, textured, fog), out var p)) return p;
        var shader = Rl.LoadShaderFromMemory(BareRaylib.FairVertex(kind, fog != 0), BareRaylib.FairFragment(textured, fog));
        // DrawMeshInstanced binds the per-instance matrices to the location stored in the model
        // matrix slot, so it must point at the attribute; otherwise the instances' transforms
        // would not reach the shader.
        unsafe { if (kind == 2) shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocationAttrib(shader, "instanceTransform"); }
        var material = Rl.LoadMaterialDefault();
        material.Shader = shader;
        p = new Program { Shader = shader, Material = material, Unlit = Rl.GetShaderLocation(shader, "unlit"), UvTransform = Rl.GetShaderLocation(shader, "uvTransform"), SnowFree = Rl.GetShaderLocation(shader, "snowFree") };
        SetScene(p);
        p.AtlasGrid = Rl.GetShaderLocation(shader, "atlasGrid");
        return _programs[(kind, textured, fog)] = p;
    }

    /// <summary>
    /// Sets what stays constant for a whole snapshot. Uniforms a variant does not declare resolve
    /// to -1 and are skipped by raylib.
    /// </summary>
    private void SetScene(Program p)
    {
        var s = p.Shader;
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightDir"), _light.SunDirection, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "lightColor"), _light.SunColor, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "ambientSky"), _light.AmbientSky, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "ambientEquator"), _light.AmbientEquator, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "ambientGround"), _light.AmbientGround, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "viewPos"), _eye, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "fogColor"), new Vector3(_fogColor.R, _fogColor.G, _fogColor.B), ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "fogParams"), _fogParams, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "snow"), _light.Snow, ShaderUniformDataType.Float);
        Rl.SetShaderValue(s, Rl.GetShaderLocation(s, "snowColor"), _light.SnowColor, ShaderUniformDataType.Vec3);
    }

    private static void Prepare(Program p, Material m)
    {
        Rl.SetShaderValue(p.Shader, p.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        Rl.SetShaderValue(p.Shader, p.SnowFree, m.KeepsClearOfSnow ? 1 : 0, ShaderUniformDataType.Int);
        Rl.SetShaderValue(p.Shader, p.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
        if (p.AtlasGrid >= 0 && m.Texture?.Atlas is { } atlas)
            Rl.SetShaderValue(p.Shader, p.AtlasGrid, new Vector3(atlas.Columns, atlas.Rows, atlas.CellPixels), ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Writes colour and texture into the program's one shared map array; the returned struct
    /// points at the same array. It must therefore be drawn before With is called again for that
    /// program.
    /// </summary>
    private unsafe Raylib_cs.Material With(Program p, Color colour, Picture? texture)
    {
        var map = &p.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = ToRl(colour);
        map->Texture = texture is null ? _white : TextureOf(texture);
        return p.Material;
    }

    // The sky's gradient as the level sets it, following the camera's pitch; its flattest band is the clear colour.
    private void Sky(Camera cam, RenderSettings settings, int height)
    {
        if (cam.ClearFlags != CameraClearFlags.Skybox || height <= 0) { _sky = default; return; }
        var sky = settings.Sky ?? SkyMaterial.Day;
        var t = cam.Transform;
        var tanV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var flat = t.Forward with { Y = 0 };
        // Screen row of the horizon, counted from the top. At 60 degrees, 1000 rows and 10 degrees
        // of downward pitch it is 500 - 0.305 * 500, about 347. Looking almost straight up or down
        // the tangent runs away, so fixed rows far off screen leave a single colour: Top or
        // Ground.
        var hy = flat.LengthSquared() > 1e-6f
            ? height * 0.5f + MathF.Tan(MathF.Asin(Math.Clamp(t.Forward.Y, -1f, 1f))) / tanV * height * 0.5f
            : t.Forward.Y > 0 ? height * 4f : -height * 3f;
        hy = Math.Clamp(hy, -height * 8f, height * 8f);
        var (top, bottom) = (hy - height * 0.85f, hy + height * 0.25f);
        // Heights of the solid top and ground bands on screen, with the two-row overscan of
        // DrawSky. The larger becomes the clear colour. With the horizon at 347 of 1000 rows, top
        // is -503 and bottom 597, so above is 0, below is 405 and the clear takes Ground.
        var above = top > 0f ? Math.Min(top, height + 2f) + 2f : 0f;
        var below = bottom < height ? height + 2f - Math.Max(bottom, -2f) : 0f;
        _sky = (above >= below ? sky.Top : sky.Ground, sky.Top, sky.Horizon, sky.Ground, top, hy, bottom, true);
    }

    // The gradient's strips on a plane just inside the far clip, after the opaque geometry: the depth test leaves out
    // every covered pixel. The strip the clear already painted is skipped.
    private void DrawSky()
    {
        var cam = _cam!;
        var (w, h) = (Rl.GetScreenWidth(), (float)Rl.GetScreenHeight());
        var t = cam.Transform;
        var tanV = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        // Slightly nearer than the far plane, so the quads are not clipped away yet still lie
        // behind nearly everything drawn: a far clip of 1000 puts them at 995.
        var distance = MathF.Max(_near + 0.02f, _far * 0.995f);
        var forward = t.Forward * distance;
        var right = t.Right * (distance * tanV * w / h * 1.02f);
        var up = t.Up * (distance * tanV);
        // Five is enough: two overscanned ends and up to three colour stops. The stops are already
        // in ascending order, and the colour is linear between neighbours, so interpolating each
        // strip's end colours reproduces the gradient.
        Span<float> edges = stackalloc float[5];
        var n = 0;
        edges[n++] = -2f;
        foreach (var stop in (ReadOnlySpan<float>)[_sky.SkyTop, _sky.HorizonRow, _sky.GroundBottom])
            if (stop > 0f && stop < h) edges[n++] = stop;
        edges[n++] = h + 2f;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 1 < n; i++)
        {
            var (y0, y1) = (edges[i], edges[i + 1]);
            var (c0, c1) = (ToRl(ColourAt(y0)), ToRl(ColourAt(y1)));
            if (c0.Equals(ToRl(_sky.Flat)) && c1.Equals(c0)) continue;
            Vertex(y0, -1f, c0); Vertex(y1, -1f, c1); Vertex(y1, 1f, c1); Vertex(y0, 1f, c0);
        }
        Rlgl.End();
        // The strips are only queued until this flush, so it has to come before depth writes and
        // culling are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        void Vertex(float row, float x, RlColor c)
        {
            // Turns a row into a height on the plane: row 0 maps to +1, the middle to 0 and row h
            // to -1, in units of up.
            var p = _eye + forward + right * x + up * (1f - 2f * row / h);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    private Color ColourAt(float row) =>
        row <= _sky.SkyTop ? _sky.Top
        : row <= _sky.HorizonRow ? Color.Lerp(_sky.Top, _sky.Horizon, (row - _sky.SkyTop) / MathF.Max(_sky.HorizonRow - _sky.SkyTop, 1e-3f))
        : row <= _sky.GroundBottom ? Color.Lerp(_sky.Horizon, _sky.Ground, (row - _sky.HorizonRow) / MathF.Max(_sky.GroundBottom - _sky.HorizonRow, 1e-3f))
        : _sky.Ground;

    private static RlColor ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    private Raylib_cs.Mesh Plain(Mesh mesh)
    {
        if (!_plain.TryGetValue(mesh, out var rl)) _plain[mesh] = rl = Upload(mesh);
        return rl;
    }

    // Static geometry's light goes into its vertex colours once, as any lit low-poly raylib game would bake it.
    private unsafe Raylib_cs.Mesh Baked(Mesh mesh, Material m)
    {
        // Reused while light and colour match. On a change the old upload is released before the
        // new one replaces it. No normals are uploaded, since the baked variant does not light in
        // the shader.
        if (_baked.TryGetValue(mesh, out var entry) && entry.Light == _light && entry.Color == m.Color) return entry.Mesh;
        // (A mesh keeps one material, so its colour and snow rule never change between rounds.)
        if (_baked.ContainsKey(mesh)) Rl.UnloadMesh(entry.Mesh);
        var rl = new Raylib_cs.Mesh(mesh.VertexCount, mesh.TriangleCount);
        rl.AllocVertices();
        rl.AllocTexCoords();
        rl.AllocColors();
        rl.AllocIndices();
        mesh.Vertices.CopyTo(rl.VerticesAs<Vector3>());
        mesh.TexCoords.CopyTo(rl.TexCoordsAs<Vector2>());
        _light.Bake(mesh, m.Color, m.Unlit, rl.ColorsAs<byte>(), m.KeepsClearOfSnow);
        var idx = rl.IndicesAs<ushort>();
        for (var i = 0; i < mesh.Indices.Length; i++) idx[i] = (ushort)mesh.Indices[i];
        Rl.UploadMesh(ref rl, false);
        _baked[mesh] = (rl, _light, m.Color);
        return rl;
    }

    private static unsafe Raylib_cs.Mesh Upload(Mesh source)
    {
        var mesh = new Raylib_cs.Mesh(source.VertexCount, source.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        source.Vertices.CopyTo(mesh.VerticesAs<Vector3>());
        source.Normals.CopyTo(mesh.NormalsAs<Vector3>());
        source.TexCoords.CopyTo(mesh.TexCoordsAs<Vector2>());
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < source.Indices.Length; i++) idx[i] = (ushort)source.Indices[i];
        if (source.HasColors)
        {
            mesh.AllocColors();
            source.Colors.CopyTo(mesh.ColorsAs<byte>());
        }
        Rl.UploadMesh(ref mesh, false);
        return mesh;
    }

    private unsafe Texture2D TextureOf(Picture pic)
    {
        if (_textures.TryGetValue(pic, out var tex)) return tex;
        // The pixels are pinned just for the upload, which copies them to the GPU. The image
        // borrows managed memory, so it must not be passed to UnloadImage.
        fixed (byte* p = pic.Pixels)
            tex = Rl.LoadTextureFromImage(new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Rl.SetTextureFilter(tex, pic.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        return _textures[pic] = tex;
    }

    public unsafe void Dispose()
    {
        foreach (var m in _plain.Values) Rl.UnloadMesh(m);
        foreach (var (m, _, _) in _baked.Values) Rl.UnloadMesh(m);
        foreach (var (m, capacity) in _rainMeshes)
            if (capacity > 0) Rl.UnloadMesh(m);
        foreach (var t in _textures.Values) Rl.UnloadTexture(t);
        foreach (var p in _programs.Values)
        {
            Rl.UnloadShader(p.Shader);
            // Frees just the map array. UnloadMaterial would also unload the shader and the last
            // texture set in the maps, both of which are released here already.
            Rl.MemFree(p.Material.Maps);
        }
    }
}
