using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// What the renderer draws: mesh renderers grouped by (mesh, material), static batches, cameras, lights, lines and
/// particle emitters. Components join while enabled and leave when disabled or destroyed. The backend calls
/// <see cref="Gather"/> once per drawn frame (after the engine step); gathering allocates nothing.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly Dictionary<(Mesh, Material), InstanceGroup> _groupIndex = [];
    private readonly List<InstanceGroup> _groups = [];
    private readonly List<StaticBatch> _batches = [];
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<LineRenderer> _lines = new(8);
    private readonly List<ParticleEmitter> _emitters = [];
    private readonly List<WorldText> _texts = [];
    private readonly Queue<Mesh> _retired = new();

    /// <summary>
    /// False when nothing draws the world (flat-out headless runs): work only a picture would show, such as
    /// particle motion, is skipped. Nothing that plays depends on it, so a run plays the same either way.
    /// </summary>
    public bool Drawn { get; set; } = true;

    /// <summary>Instanced groups (opaque and transparent); each holds this frame's transforms after a gather.</summary>
    public IReadOnlyList<InstanceGroup> Groups => _groups;
    public IReadOnlyList<StaticBatch> StaticBatches => _batches;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;
    public IReadOnlyList<WorldText> WorldTexts => _texts;

    /// <summary>The enabled renderers counted over all groups (drawn or batched).</summary>
    public int RendererCount { get; private set; }

    /// <summary>The first enabled directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (var i = 0; i < _lights.Count; i++)
                if (_lights[i].Type == LightType.Directional) return _lights[i];
            return null;
        }
    }

    /// <summary>The camera tagged "MainCamera" that is enabled, else the enabled camera of highest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.CompareTag(Camera.MainCameraTag)) return c;
                if (best is null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras by rising depth (ties keep enable order).</summary>
    public void GetCamerasByDepth(List<Camera> into)
    {
        into.Clear();
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            var at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>
    /// The cameras whose picture can show, lowest depth first: one that fills the whole window and clears colour
    /// hides all drawn before it, and those are left out.
    /// </summary>
    public void GetVisibleCameras(List<Camera> into)
    {
        GetCamerasByDepth(into);
        var last = into.FindLastIndex(c => c.ClearFlags != CameraClearFlags.DepthOnly && c.CoversWindow);
        if (last > 0) into.RemoveRange(0, last);
    }

    /// <summary>Meshes the world no longer uses (replaced batches); the backend frees their uploads.</summary>
    public bool TryTakeRetiredMesh(out Mesh mesh) => _retired.TryDequeue(out mesh!);

    internal void Add(MeshRenderer r)
    {
        if (r.Group is not null || r.Mesh is null) return;
        var key = (r.Mesh, r.SharedMaterial);
        if (!_groupIndex.TryGetValue(key, out var g))
        {
            g = new InstanceGroup(r.Mesh, r.SharedMaterial);
            _groupIndex[key] = g;
            _groups.Add(g);
        }
        else if (g.MemberCount == 0)
        {
            _groups.Add(g);
            if (g.Reserved == 0) _emptyGroups--;
        }
        g.Add(r);
        RendererCount++;
    }

    /// <summary>
    /// Makes room in the groups of the renderers under <paramref name="root"/> (switched on or not) for
    /// <paramref name="copies"/> objects like it at once: a pool of objects built parked (traffic cars) then comes
    /// on later without growing anything. Groups with room asked for are kept while empty.
    /// </summary>
    public void Reserve(SceneObject root, int copies)
    {
        if (copies <= 0) return;
        _reserveCounts.Clear();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Mesh is not null) _reserveCounts[(r.Mesh, r.SharedMaterial)] = _reserveCounts.GetValueOrDefault((r.Mesh, r.SharedMaterial)) + 1;
        foreach (var (key, count) in _reserveCounts)
        {
            if (!_groupIndex.TryGetValue(key, out var g))
            {
                // Known and empty until a member joins.
                g = new InstanceGroup(key.Item1, key.Item2);
                _groupIndex[key] = g;
            }
            else if (g.MemberCount == 0 && g.Reserved == 0) _emptyGroups--;
            // On top of what others already draw with it (the same wheel under every vehicle).
            g.Reserve(g.MemberCount + count * copies);
        }
    }

    private readonly Dictionary<(Mesh, Material), int> _reserveCounts = [];

    internal void Remove(MeshRenderer r)
    {
        if (r.Batch is { } b)
        {
            b.Dirty = true;
            r.Batch = null;
        }
        if (r.Group is not { } g) return;
        g.Remove(r);
        RendererCount--;
        if (g.MemberCount > 0) return;
        // An emptied group leaves the drawn list but stays known: lights switching and pooled cars parking empty
        // and refill the same groups all the time. Only when empty ones pile up (a level's leftovers) are they
        // forgotten together.
        _groups.Remove(g);
        // Groups with room asked for stay known and are not counted.
        if (g.Reserved == 0 && ++_emptyGroups > 64 + _groupIndex.Count / 2) ForgetEmptyGroups();
    }

    private int _emptyGroups;
    private readonly List<(Mesh, Material)> _emptyKeys = [];

    private void ForgetEmptyGroups()
    {
        foreach (var (key, g) in _groupIndex)
            if (g.MemberCount == 0 && g.Reserved == 0) _emptyKeys.Add(key);
        foreach (var key in _emptyKeys) _groupIndex.Remove(key);
        _emptyKeys.Clear();
        _emptyGroups = 0;
    }

    internal void Add(Camera c) { if (!_cameras.Contains(c)) _cameras.Add(c); }
    internal void Remove(Camera c) => _cameras.Remove(c);
    internal void Add(Light l) { if (!_lights.Contains(l)) _lights.Add(l); }
    internal void Remove(Light l) => _lights.Remove(l);
    internal void Add(LineRenderer l) { if (!_lines.Contains(l)) _lines.Add(l); }
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(ParticleEmitter e) { if (!_emitters.Contains(e)) _emitters.Add(e); }
    internal void Remove(ParticleEmitter e) => _emitters.Remove(e);
    internal void Add(WorldText t) { if (!_texts.Contains(t)) _texts.Add(t); }
    internal void Remove(WorldText t) => _texts.Remove(t);

    /// <summary>Brings this frame's lists up to date: instance transforms and batches that lost a renderer.</summary>
    public void Gather()
    {
        for (var i = _batches.Count - 1; i >= 0; i--)
        {
            var b = _batches[i];
            if (b.Dirty || b.ColoursChanged()) Rebuild(b, i);
        }
        for (var i = 0; i < _groups.Count; i++) _groups[i].Gather();
    }

    /// <summary>
    /// The atlas static batches draw with: opaque static renderers with no picture or a picture in it merge into
    /// one look whatever their finish. Null keeps a batch per picture.
    /// </summary>
    public TextureAtlas? Atlas { get; set; }

    /// <summary>Side in metres of the square ground cells that static batches are split by.</summary>
    public float BatchCellSize { get; set; } = 100f;

    /// <summary>
    /// Merges the enabled static renderers under <paramref name="root"/> (itself included) that are not batched yet,
    /// one batch per material and ground cell of <see cref="BatchCellSize"/> (split when a batch would pass <see cref="Mesh.MaxVertices"/>). Their own renderers
    /// are skipped from then on. Call after a level's static objects are placed. Returns the batches made.
    /// </summary>
    public int BuildStaticBatches(Transform root)
    {
        var found = new List<MeshRenderer>();
        Collect(root, found);
        return BatchAll(found);
    }

    /// <summary>Batches the static renderers of every root of <paramref name="scene"/> together.</summary>
    public int BuildStaticBatches(Scene scene)
    {
        var found = new List<MeshRenderer>();
        foreach (var root in scene.Roots) Collect(root.Transform, found);
        return BatchAll(found);
    }

    /// <summary>What a material looks like apart from its colour: batches merge every colour of one look.</summary>
    private readonly record struct Look(Picture? Texture, Vector2 TextureScale, Vector2 TextureOffset, bool Unlit, bool Transparent, bool SnowFree)
    {
        public static Look Of(Material m, TextureAtlas? atlas) =>
            InAtlas(m, atlas) ? new(atlas!.Picture, Vector2.One, Vector2.Zero, m.Unlit, false, m.KeepsClearOfSnow)
            : new(m.Texture, m.TextureScale, m.TextureOffset, m.Unlit, m.Transparent, m.KeepsClearOfSnow);
    }

    private static bool InAtlas(Material m, TextureAtlas? atlas) =>
        atlas is not null && !m.Transparent && (ReferenceEquals(m.Texture, atlas.Picture) || atlas.TryGetCell(m.Texture, out _));

    private readonly Dictionary<Look, Material> _lookMaterials = [];

    // The white material of a look that a merged batch draws with; the pieces' colours are in its vertices.
    private Material LookMaterial(Look look)
    {
        if (_lookMaterials.TryGetValue(look, out var m)) return m;
        m = new Material($"static{(look.Texture is null ? "" : " textured")}{(look.Unlit ? " unlit" : "")}{(look.Transparent ? " see-through" : "")}", Color.White)
        {
            Texture = look.Texture, TextureScale = look.TextureScale, TextureOffset = look.TextureOffset, Unlit = look.Unlit, Transparent = look.Transparent, KeepsClearOfSnow = look.SnowFree,
        };
        _lookMaterials[look] = m;
        return m;
    }

    private int BatchAll(List<MeshRenderer> found)
    {
        var made = 0;
        // One batch per look and ground cell, so the renderer can leave out the cells a camera does not see; the
        // colours of a look go into the vertices, so a street of many-coloured houses is one draw per cell.
        var cell = MathF.Max(1f, BatchCellSize);
        foreach (var byLook in found.GroupBy(r =>
                 {
                     var p = r.Transform.Position;
                     return (Look.Of(r.SharedMaterial, Atlas), MathF.Floor(p.X / cell), MathF.Floor(p.Z / cell));
                 }))
        {
            var material = LookMaterial(byLook.Key.Item1);
            var chunk = new List<MeshRenderer>();
            var vertices = 0;
            foreach (var r in byLook)
            {
                if (vertices + r.Mesh!.VertexCount > Mesh.MaxVertices && chunk.Count > 0)
                {
                    MakeBatch(material, chunk);
                    made++;
                    chunk = [];
                    vertices = 0;
                }
                chunk.Add(r);
                vertices += r.Mesh.VertexCount;
            }
            if (chunk.Count > 1) { MakeBatch(material, chunk); made++; }
        }
        return made;
    }

    /// <summary>Dissolves every batch: their renderers draw by themselves again.</summary>
    public void ClearStaticBatches()
    {
        foreach (var b in _batches)
        {
            foreach (var r in b.Sources) if (ReferenceEquals(r.Batch, b)) r.Batch = null;
            _retired.Enqueue(b.Mesh);
        }
        _batches.Clear();
    }

    private static void Collect(Transform t, List<MeshRenderer> into)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        foreach (var c in t.SceneObject.Components)
            if (c is MeshRenderer { IsStatic: true, IsDrawn: true, Batch: null } r && r.Mesh!.VertexCount < Mesh.MaxVertices) into.Add(r);
        foreach (var child in t.Children) Collect(child, into);
    }

    private void MakeBatch(Material material, List<MeshRenderer> renderers)
    {
        var batch = new StaticBatch(material, Merge(material, renderers), renderers);
        batch.RememberColours();
        foreach (var r in renderers) r.Batch = batch;
        _batches.Add(batch);
    }

    private Mesh Merge(Material material, List<MeshRenderer> renderers)
    {
        var parts = new Mesh.Part[renderers.Count];
        var atlas = Atlas is { } a && ReferenceEquals(material.Texture, a.Picture) ? a : null;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.SharedMaterial;
            // Meshes already in atlas UVs keep them; the rest go to their picture's cell (white when it has none,
            // or when it was swapped for one the atlas does not hold).
            AtlasPlace? place = atlas is null || ReferenceEquals(m.Texture, atlas.Picture) ? null
                : atlas.TryGetCell(m.Texture, out var cell) ? new AtlasPlace(cell, m.TextureScale, m.TextureOffset)
                : new AtlasPlace(TextureAtlas.White, Vector2.One, Vector2.Zero);
            parts[i] = new Mesh.Part(r.Mesh!, r.Transform.LocalToWorld, m.Color, place);
        }
        return Mesh.Combine(parts, "static " + material.Name);
    }

    private void Rebuild(StaticBatch b, int index)
    {
        b.Dirty = false;
        b.Sources.RemoveAll(r => !ReferenceEquals(r.Batch, b) || !r.IsDrawn);
        _retired.Enqueue(b.Mesh);
        if (b.Sources.Count == 0)
        {
            _batches.RemoveAt(index);
            return;
        }
        b.Mesh = Merge(b.Material, b.Sources);
        b.RememberColours();
        b.Version++;
    }

    void IEngineSystem.Shutdown()
    {
        _batches.Clear();
        _groups.Clear();
        _groupIndex.Clear();
        _emptyGroups = 0;
    }
}
