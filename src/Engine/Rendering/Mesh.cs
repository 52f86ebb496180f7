using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours (RGBA8) and
/// counter-clockwise triangles (front faces wind counter-clockwise seen from outside). Immutable once made, so a
/// backend uploads it once and caches it by reference. Generated shapes are in the <c>Mesh.Box</c> family. A merged
/// mesh may be put together only when its geometry is first read (<see cref="CombineLater"/>), so a run that never
/// draws never pays for it.
/// </summary>
public sealed partial class Mesh
{
    /// <summary>Most vertices one mesh may hold: backends index with 16-bit numbers.</summary>
    public const int MaxVertices = 65535;

    private Vector3[] _vertices = null!;
    private Vector3[] _normals = null!;
    private Vector2[] _uvs = null!;
    private byte[]? _colors;
    private int[] _indices = null!;
    private Bounds _bounds;
    // The pieces of a merge not made yet; null once the geometry exists.
    private Part[]? _pending;

    /// <summary>Makes a mesh from copies of the given arrays. Throws on mismatched lengths or bad indices.</summary>
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[]? uvs = null, Color[]? colors = null)
        : this(name, (Vector3[])vertices.Clone(), (Vector3[])normals.Clone(), (int[])indices.Clone(),
            uvs is null ? new Vector2[vertices.Length] : (Vector2[])uvs.Clone(), colors is null ? null : ToBytes(colors), owned: true)
    {
    }

    private Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Vector2[] uvs, byte[]? colors, bool owned)
    {
        _ = owned;
        if (vertices.Length == 0) throw new ArgumentException($"Mesh '{name}' has no vertices.", nameof(vertices));
        if (vertices.Length > MaxVertices) throw new ArgumentException($"Mesh '{name}' has {vertices.Length} vertices; at most {MaxVertices} fit one mesh.", nameof(vertices));
        if (normals.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {normals.Length} normals for {vertices.Length} vertices.", nameof(normals));
        if (uvs.Length != vertices.Length) throw new ArgumentException($"Mesh '{name}': {uvs.Length} texture coordinates for {vertices.Length} vertices.", nameof(uvs));
        if (colors is not null && colors.Length != vertices.Length * 4) throw new ArgumentException($"Mesh '{name}': colour count does not match the vertices.", nameof(colors));
        if (indices.Length == 0 || indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count {indices.Length} is not a positive multiple of 3.", nameof(indices));
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Mesh '{name}': index {i} is out of range.", nameof(indices));
        Name = name;
        _vertices = vertices;
        _normals = normals;
        _uvs = uvs;
        _colors = colors;
        _indices = indices;
        VertexCount = vertices.Length;
        TriangleCount = indices.Length / 3;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        _bounds = new Bounds(min, max);
    }

    private Mesh(string name, Part[] pending, int vertexCount, int triangleCount)
    {
        Name = name;
        _pending = pending;
        VertexCount = vertexCount;
        TriangleCount = triangleCount;
    }

    public string Name { get; }
    public ReadOnlySpan<Vector3> Vertices => Made()._vertices;
    public ReadOnlySpan<Vector3> Normals => Made()._normals;
    public ReadOnlySpan<Vector2> TexCoords => Made()._uvs;

    /// <summary>Vertex colours as RGBA bytes (four per vertex), or empty when the mesh has none.</summary>
    public ReadOnlySpan<byte> Colors => Made()._colors;
    public bool HasColors => _pending is not null || _colors is not null; // a merge always bakes colours
    public ReadOnlySpan<int> Indices => Made()._indices;
    public int VertexCount { get; }
    public int TriangleCount { get; }
    public Bounds Bounds => Made()._bounds;

    /// <summary>False while a merge made with <see cref="CombineLater"/> has not been put together yet.</summary>
    public bool IsMade => _pending is null;

    private Mesh Made()
    {
        if (_pending is { } parts)
        {
            var made = Combine(parts, Name);
            (_vertices, _normals, _uvs, _colors, _indices, _bounds) = (made._vertices, made._normals, made._uvs, made._colors, made._indices, made._bounds);
            _pending = null;
        }
        return this;
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";

    private static byte[] ToBytes(Color[] colors)
    {
        var bytes = new byte[colors.Length * 4];
        for (var i = 0; i < colors.Length; i++)
        {
            var (r, g, b, a) = colors[i].ToBytes();
            bytes[i * 4] = r; bytes[i * 4 + 1] = g; bytes[i * 4 + 2] = b; bytes[i * 4 + 3] = a;
        }
        return bytes;
    }

    /// <summary>One piece of a merged mesh: its mesh, where it goes and its colour (written into the vertices).</summary>
    /// <summary>A piece to merge; <paramref name="Uv"/> moves its UVs into an atlas cell (null keeps them).</summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, Color Color, AtlasPlace? Uv = null);

    /// <summary>
    /// Merges pieces into one mesh in the pieces' shared space, baking each piece's colour into the vertex colours
    /// (a piece whose mesh has vertex colours gets them multiplied by its colour). Normals are re-normalised after
    /// the transform, so scaled pieces stay lit correctly.
    /// </summary>
    public static Mesh Combine(IReadOnlyList<Part> parts, string name = "combined")
    {
        var (vertexCount, indexCount) = MergedSize(parts);
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new byte[vertexCount * 4];
        var indices = new int[indexCount];
        var vBase = 0;
        var iBase = 0;
        foreach (var p in parts)
        {
            var m = p.Mesh.Made();
            var normalMatrix = NormalMatrix(p.Transform);
            // A mirroring transform turns the winding inside out; swap two corners to keep faces outward.
            var mirrored = p.Transform.GetDeterminant() < 0;
            var (cr, cg, cb, ca) = p.Color.ToBytes();
            for (var i = 0; i < m.VertexCount; i++)
            {
                vertices[vBase + i] = Vector3.Transform(m._vertices[i], p.Transform);
                var n = Vector3.TransformNormal(m._normals[i], normalMatrix);
                normals[vBase + i] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                uvs[vBase + i] = p.Uv is { } place ? place.Apply(m._uvs[i]) : m._uvs[i];
                var o = (vBase + i) * 4;
                if (m._colors is { } src)
                {
                    colors[o] = (byte)(src[i * 4] * cr / 255);
                    colors[o + 1] = (byte)(src[i * 4 + 1] * cg / 255);
                    colors[o + 2] = (byte)(src[i * 4 + 2] * cb / 255);
                    colors[o + 3] = (byte)(src[i * 4 + 3] * ca / 255);
                }
                else { colors[o] = cr; colors[o + 1] = cg; colors[o + 2] = cb; colors[o + 3] = ca; }
            }
            for (var t = 0; t < m._indices.Length; t += 3)
            {
                indices[iBase + t] = m._indices[t] + vBase;
                indices[iBase + t + 1] = m._indices[mirrored ? t + 2 : t + 1] + vBase;
                indices[iBase + t + 2] = m._indices[mirrored ? t + 1 : t + 2] + vBase;
            }
            vBase += m.VertexCount;
            iBase += m._indices.Length;
        }
        return new Mesh(name, vertices, normals, indices, uvs, colors, owned: true);
    }

    /// <summary>
    /// <see cref="Combine"/> done when the mesh's geometry (or its bounds) is first read: its vertex and triangle
    /// counts are known at once, the merge waits. The same checks as <see cref="Combine"/> happen now.
    /// </summary>
    public static Mesh CombineLater(IReadOnlyList<Part> parts, string name = "combined")
    {
        var (vertexCount, indexCount) = MergedSize(parts);
        return new Mesh(name, [.. parts], vertexCount, indexCount / 3);
    }

    private static (int Vertices, int Indices) MergedSize(IReadOnlyList<Part> parts)
    {
        if (parts.Count == 0) throw new ArgumentException("Nothing to combine.", nameof(parts));
        var vertexCount = 0;
        var indexCount = 0;
        foreach (var p in parts) { vertexCount += p.Mesh.VertexCount; indexCount += p.Mesh.TriangleCount * 3; }
        if (vertexCount > MaxVertices) throw new ArgumentException($"Combining gives {vertexCount} vertices; at most {MaxVertices} fit one mesh.", nameof(parts));
        return (vertexCount, indexCount);
    }

    /// <summary>Inverse transpose of the transform's upper 3×3: carries normals through non-uniform scale.</summary>
    internal static Matrix4x4 NormalMatrix(Matrix4x4 m)
    {
        m.M41 = 0; m.M42 = 0; m.M43 = 0;
        return Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    /// <summary>Builds meshes face by face; used by the generated shapes.</summary>
    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _v = [];
        private readonly List<Vector3> _n = [];
        private readonly List<Vector2> _uv = [];
        private readonly List<int> _i = [];

        public int Add(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _v.Add(position); _n.Add(normal); _uv.Add(uv);
            return _v.Count - 1;
        }

        public void Triangle(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }

        /// <summary>A flat triangle with its own face normal (corners counter-clockwise from outside).</summary>
        public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Triangle(Add(a, n, ua), Add(b, n, ub), Add(c, n, uc));
        }

        /// <summary>A flat quad (corners counter-clockwise from outside).</summary>
        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-14f) n = Vector3.Cross(c - a, d - a);
            n = Vector3.Normalize(n);
            var ia = Add(a, n, new Vector2(0, 1));
            var ib = Add(b, n, new Vector2(1, 1));
            var ic = Add(c, n, new Vector2(1, 0));
            var id = Add(d, n, new Vector2(0, 0));
            Triangle(ia, ib, ic);
            Triangle(ia, ic, id);
        }

        public Mesh Build() => new(name, [.. _v], [.. _n], [.. _i], [.. _uv], null, owned: true);
    }
}
