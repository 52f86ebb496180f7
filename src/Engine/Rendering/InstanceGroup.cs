using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// All renderers drawing one mesh with one material. <see cref="RenderWorld.Gather"/> fills <see cref="Transforms"/>
/// with the world matrices of the members drawn this frame; the backend draws them in one instanced call.
/// </summary>
public sealed class InstanceGroup
{
    private readonly List<MeshRenderer> _members = [];
    private Matrix4x4[] _transforms = new Matrix4x4[4];

    internal InstanceGroup(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
    }

    public Mesh Mesh { get; }
    public Material Material { get; }
    public int MemberCount => _members.Count;

    /// <summary>World matrices (System.Numerics layout) of this frame's drawn members; valid after a gather.</summary>
    public ReadOnlySpan<Matrix4x4> Transforms => new(_transforms, 0, Count);

    /// <summary>The matrix array itself (backends that need an array); only the first <see cref="Count"/> are valid.</summary>
    public Matrix4x4[] TransformArray => _transforms;

    public int Count { get; private set; }

    internal void Add(MeshRenderer r)
    {
        r.GroupSlot = _members.Count;
        r.Group = this;
        _members.Add(r);
        if (_transforms.Length < _members.Count) Array.Resize(ref _transforms, _transforms.Length * 2);
    }

    /// <summary>Room for this many members, so that many join later without growing anything.</summary>
    internal void Reserve(int members)
    {
        Reserved = Math.Max(Reserved, members);
        _members.EnsureCapacity(Reserved);
        if (_transforms.Length < Reserved) Array.Resize(ref _transforms, Reserved);
    }

    /// <summary>Members the group has room for on request (0: none asked for).</summary>
    internal int Reserved { get; private set; }

    internal void Remove(MeshRenderer r)
    {
        var slot = r.GroupSlot;
        if (slot < 0 || slot >= _members.Count || !ReferenceEquals(_members[slot], r)) return;
        var last = _members.Count - 1;
        _members[slot] = _members[last];
        _members[slot].GroupSlot = slot;
        _members.RemoveAt(last);
        r.GroupSlot = -1;
        r.Group = null;
    }

    internal void Gather()
    {
        var n = 0;
        for (var i = 0; i < _members.Count; i++)
        {
            var r = _members[i];
            if (r.Batch is not null || !r.Visible) continue;
            _transforms[n++] = r.Transform.LocalToWorld;
        }
        Count = n;
    }

    public override string ToString() => $"{Mesh.Name} × {Material.Name}: {Count}/{MemberCount}";
}
