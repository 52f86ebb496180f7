using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Color = Curbside.Engine.Core.Color;
using Material = Curbside.Engine.Rendering.Material;
using Mesh = Curbside.Engine.Rendering.Mesh;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Curbside.Engine.Raylib;

/// <summary>
/// The window's copies of engine meshes and pictures, uploaded on first use and keyed by reference: plain meshes,
/// static batches with their light baked into vertex colours, and textures re-uploaded when a picture changes.
/// </summary>
internal sealed unsafe class RaylibGpuCache : IDisposable
{
    private readonly Dictionary<Mesh, RlMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Picture, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    // Static batches uploaded with their light baked into the vertex colours, and the light they were baked for.
    private readonly Dictionary<Mesh, (RlMesh Mesh, BakeKey Key)> _baked = new(ReferenceEqualityComparer.Instance);
    private byte[] _bakeScratch = [];

    /// <summary>raylib's 1×1 white texture: what untextured draws sample.</summary>
    public Texture2D White { get; } = new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public int UploadedMeshes => _meshes.Count;

    /// <summary>The uploaded copy of a mesh (uploaded on first use).</summary>
    public RlMesh Upload(Mesh mesh)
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

    public void Forget(Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var rl)) Rl.UnloadMesh(rl);
        if (_baked.Remove(mesh, out var baked)) Rl.UnloadMesh(baked.Mesh);
    }

    private readonly record struct BakeKey(SceneLighting Light, Color Color, bool Unlit, bool SnowFree);

    /// <summary>
    /// The uploaded copy of static geometry with its light in the vertex colours; re-baked when the light or the
    /// material changes (a level sets its lighting once, so that is rare).
    /// </summary>
    public RlMesh UploadBaked(Mesh mesh, Material m, in SceneLighting light)
    {
        var key = new BakeKey(light, m.Color, m.Unlit, m.KeepsClearOfSnow);
        if (_baked.TryGetValue(mesh, out var entry) && entry.Key == key) return entry.Mesh;
        var bytes = mesh.VertexCount * 4;
        if (_bakeScratch.Length < bytes) _bakeScratch = new byte[bytes];
        light.Bake(mesh, m.Color, m.Unlit, _bakeScratch, m.KeepsClearOfSnow);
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
    public Texture2D Texture(Picture pic)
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

    public void Dispose()
    {
        foreach (var m in _meshes.Values) Rl.UnloadMesh(m);
        _meshes.Clear();
        foreach (var (m, _) in _baked.Values) Rl.UnloadMesh(m);
        _baked.Clear();
        foreach (var (tex, _) in _textures.Values) Rl.UnloadTexture(tex);
        _textures.Clear();
    }
}
