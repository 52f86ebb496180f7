using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's transform. While enabled on an active object it is listed in the
/// engine's <see cref="RenderWorld"/>, so the renderer never walks the scene tree. Renderers sharing mesh and
/// material are drawn instanced; static ones can be merged into batches at load (<see cref="RenderWorld.BuildStaticBatches(Transform)"/>).
/// </summary>
public sealed class MeshRenderer : RenderWorldMember
{
    private Mesh? _mesh;
    private Material? _material;
    private bool _visible = true;

    internal InstanceGroup? Group;
    internal int GroupSlot = -1;
    internal StaticBatch? Batch;

    /// <summary>The geometry drawn; null draws nothing.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set { if (!ReferenceEquals(_mesh, value)) { _mesh = value; Regroup(); } }
    }

    /// <summary>The look; null draws with <see cref="Rendering.Material.Default"/>.</summary>
    public Material? Material
    {
        get => _material;
        set { if (!ReferenceEquals(_material, value)) { _material = value; Regroup(); } }
    }

    /// <summary>The material actually used.</summary>
    public Material SharedMaterial => _material ?? Material.Default;

    /// <summary>Hint that the object never moves, so it may be merged into a static batch.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Hides the renderer without disabling the component.</summary>
    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            // A batched renderer leaves its batch so the change shows; it then draws by itself.
            if (Batch is { } b) { b.Dirty = true; Batch = null; }
        }
    }

    /// <summary>Whether the renderer draws this frame (enabled, on an active object, visible, with a mesh).</summary>
    public bool IsDrawn => IsActiveAndEnabled && Visible && _mesh is not null;

    /// <summary>True while this renderer's geometry is part of a static batch (and it is not drawn by itself).</summary>
    public bool IsBatched => Batch is not null;

    /// <summary>The mesh bounds in world space.</summary>
    public Bounds WorldBounds => _mesh is null ? new Bounds(Transform.Position, Transform.Position) : _mesh.Bounds.Transformed(Transform.LocalToWorld);

    public Matrix4x4 LocalToWorld => Transform.LocalToWorld;

    private protected override void Join(RenderWorld world) => world.Add(this);

    // A batch it was part of is rebuilt without it.
    private protected override void Leave(RenderWorld world) => world.Remove(this);

    private void Regroup()
    {
        if (World is null) return;
        World.Remove(this);
        World.Add(this);
    }
}
