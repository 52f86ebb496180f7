using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Static renderers of one look (texture, lit or not, see-through or not) merged into one mesh in world space with
/// their colours in the vertices, drawn in a single call. Built by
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

    // The colours (and atlas cells) baked into the vertices, by source material: a material whose colour or
    // picture changes later rebuilds the batch, as an unbatched renderer would show the change at once.
    private (Material Material, Color Color, Picture? Texture)[] _colours = [];

    internal void RememberColours()
    {
        var seen = new List<(Material, Color, Picture?)>();
        foreach (var r in Sources)
        {
            var m = r.SharedMaterial;
            if (!seen.Exists(x => ReferenceEquals(x.Item1, m))) seen.Add((m, m.Color, m.Texture));
        }
        _colours = [.. seen];
    }

    internal bool ColoursChanged()
    {
        foreach (var (m, c, t) in _colours)
            if (m.Color != c || !ReferenceEquals(m.Texture, t)) return true;
        return false;
    }

    public override string ToString() => $"batch {Material.Name}: {Sources.Count} renderers, {Mesh.VertexCount} vertices";
}
