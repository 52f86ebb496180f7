namespace Curbside.Engine.Rendering;

/// <summary>
/// Static renderers of one material merged into one mesh in world space, drawn in a single call. Built by
/// <see cref="RenderWorld.BuildStaticBatches(Curbside.Engine.Core.Transform)"/>; when one of its renderers is
/// disabled or destroyed the batch is rebuilt from the rest at the next gather.
/// </summary>
public sealed class StaticBatch
{
    internal readonly List<MeshRenderer> Sources;

    internal StaticBatch(Material material, Mesh mesh, List<MeshRenderer> sources)
    {
        Material = material;
        Mesh = mesh;
        Sources = sources;
    }

    public Material Material { get; }

    /// <summary>The merged geometry in world space (draw with the identity transform).</summary>
    public Mesh Mesh { get; internal set; }

    public int SourceCount => Sources.Count;

    /// <summary>Bumped when the merged mesh is rebuilt, so backends re-upload.</summary>
    public int Version { get; internal set; }

    internal bool Dirty;

    public override string ToString() => $"batch {Material.Name}: {Sources.Count} renderers, {Mesh.VertexCount} vertices";
}
