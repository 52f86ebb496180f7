using System.Numerics;
using Curbside.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Curbside.Engine.Raylib;

/// <summary>
/// One emitter's quads as a single mesh whose corners are rewritten each frame. A software rasteriser runs its
/// whole vertex pipeline once per instance of an instanced draw; a thousand raindrops as one plain mesh cost one run.
/// </summary>
internal sealed unsafe class ParticleMesh : IDisposable
{
    /// <summary>Quads one mesh holds at most: its indices are 16-bit.</summary>
    public const int MaxQuads = ushort.MaxValue / 4;

    private RlMesh _mesh;
    private int _capacity;

    /// <summary>
    /// Writes the corners of <paramref name="quads"/> (world matrices placing <see cref="ParticleQuads.Quad"/>,
    /// at most <see cref="MaxQuads"/>) and returns the mesh, set to draw just those.
    /// </summary>
    public RlMesh Fill(ReadOnlySpan<Matrix4x4> quads)
    {
        if (quads.Length > MaxQuads) throw new ArgumentOutOfRangeException(nameof(quads), "Too many quads for one particle mesh.");
        if (quads.Length > _capacity) Grow(quads.Length);
        var corners = ParticleQuads.Quad.Vertices;
        var into = _mesh.VerticesAs<Vector3>();
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            var side = new Vector3(q.M11, q.M12, q.M13);
            var axis = new Vector3(q.M21, q.M22, q.M23);
            var face = new Vector3(q.M31, q.M32, q.M33);
            for (var c = 0; c < corners.Length; c++)
            {
                var v = corners[c];
                into[i * 4 + c] = q.Translation + side * v.X + axis * v.Y + face * v.Z;
            }
        }
        Rl.UpdateMeshBuffer(_mesh, 0, _mesh.Vertices, quads.Length * 4 * sizeof(Vector3), 0);
        var drawn = _mesh;
        drawn.TriangleCount = quads.Length * 2;
        return drawn;
    }

    private void Grow(int quads)
    {
        var capacity = Math.Min(MaxQuads, Math.Max(quads, _capacity * 2));
        if (_capacity > 0) Rl.UnloadMesh(_mesh);
        var quad = ParticleQuads.Quad;
        var mesh = new RlMesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < capacity; i++)
        {
            for (var c = 0; c < 4; c++) uv[i * 4 + c] = quad.TexCoords[c];
            for (var k = 0; k < 6; k++) idx[i * 6 + k] = (ushort)(i * 4 + quad.Indices[k]);
        }
        Rl.UploadMesh(ref mesh, true);
        _mesh = mesh;
        _capacity = capacity;
    }

    public void Dispose()
    {
        if (_capacity > 0) Rl.UnloadMesh(_mesh);
        _capacity = 0;
    }
}
