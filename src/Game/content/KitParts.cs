using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// Collects the small pieces of one thing (a building's windows, sills, signs, rooftop clutter) and hands them to
/// the scene as at most two static meshes, one lit and one glowing, so thousands of pieces cost a few objects at
/// load and nothing at draw time: the static batches merge them with everything else of their look. Their UVs
/// are in the city atlas already, so a pane can show a window or a shop's word.
/// </summary>
internal sealed class KitParts
{
    private readonly List<Mesh.Part> _lit = [];
    private readonly List<Mesh.Part> _glow = [];

    /// <summary>A flat rectangle of 1 × 1 facing −Z, four vertices: windows, signs and stripes on a wall.</summary>
    public static readonly Mesh Pane = MakePane();

    /// <summary>A roof prism 1 × 1 × 1: ridge along X at the top, eaves at the bottom front and back.</summary>
    public static readonly Mesh Prism = MakePrism();

    public int Count => _lit.Count + _glow.Count;

    /// <summary>A piece; <paramref name="cell"/> is its picture in the city atlas (none: plain colour).</summary>
    public void Add(Mesh mesh, Vector3 center, Vector3 size, Color color, Quaternion rotation, bool glow = false, TextureAtlas.Cell? cell = null) =>
        (glow ? _glow : _lit).Add(new Mesh.Part(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color,
            new AtlasPlace(cell ?? TextureAtlas.White, Vector2.One, Vector2.Zero)));

    public void Box(Vector3 center, Vector3 size, Color color, bool glow = false) => Add(Mesh.UnitBox, center, size, color, Quaternion.Identity, glow);

    public void Cylinder(Vector3 center, float radius, float height, Color color) =>
        Add(Mesh.Shared("cylinder"), center, new Vector3(radius * 2f, height, radius * 2f), color, Quaternion.Identity);

    /// <summary>
    /// Moves everything into the scene under <paramref name="parent"/> as static renderers, whose meshes are merged
    /// when first drawn: a run that draws nothing never merges them, and nothing but drawing reads them.
    /// </summary>
    public void Emit(Transform parent)
    {
        foreach (var (parts, unlit) in new[] { (_lit, false), (_glow, true) })
        {
            // A mesh holds at most 65,535 vertices; a very large building splits.
            var start = 0;
            while (start < parts.Count)
            {
                var end = start;
                var vertices = 0;
                while (end < parts.Count && vertices + parts[end].Mesh.VertexCount <= Mesh.MaxVertices) vertices += parts[end++].Mesh.VertexCount;
                var o = new SceneObject(unlit ? "Lights" : "Details", parent);
                o.AddComponent(new MeshRenderer { Mesh = Mesh.CombineLater(parts.GetRange(start, end - start), o.Name), Material = CityAtlas.Material(unlit), IsStatic = true });
                start = end;
            }
            parts.Clear();
        }
    }

    /// <summary>The rotation that turns a part's −Z face toward <paramref name="normal"/> (horizontal).</summary>
    public static Quaternion Facing(Vector3 normal) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-normal.X, -normal.Z));

    private static Mesh MakePane()
    {
        var n = -Vector3.UnitZ;
        return new Mesh("pane",
            [new(0.5f, -0.5f, 0), new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)],
            [n, n, n, n], [0, 1, 2, 0, 2, 3],
            [new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
    }

    private static Mesh MakePrism()
    {
        var v = new List<Vector3>();
        var nr = new List<Vector3>();
        var idx = new List<int>();
        void Face(params Vector3[] corners)
        {
            var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            var b = v.Count;
            foreach (var c in corners) { v.Add(c); nr.Add(normal); }
            for (var i = 1; i + 1 < corners.Length; i++) { idx.Add(b); idx.Add(b + i); idx.Add(b + i + 1); }
        }
        Vector3 P(float x, float y, float z) => new(x, y, z);
        // Slopes (front −Z and back +Z), gables at ±X; counter-clockwise seen from outside.
        Face(P(-0.5f, -0.5f, -0.5f), P(-0.5f, 0.5f, 0), P(0.5f, 0.5f, 0), P(0.5f, -0.5f, -0.5f));
        Face(P(0.5f, -0.5f, 0.5f), P(0.5f, 0.5f, 0), P(-0.5f, 0.5f, 0), P(-0.5f, -0.5f, 0.5f));
        Face(P(0.5f, -0.5f, -0.5f), P(0.5f, 0.5f, 0), P(0.5f, -0.5f, 0.5f));
        Face(P(-0.5f, -0.5f, 0.5f), P(-0.5f, 0.5f, 0), P(-0.5f, -0.5f, -0.5f));
        return new Mesh("prism", [.. v], [.. nr], [.. idx]);
    }
}
