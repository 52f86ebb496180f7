/*
 * Stores a local pose and derives the world matrix and rotation from it on demand. Setters change
 * only local values and call MarkDirty, which spreads down to the children; world getters call
 * Refresh, which recomputes from the parent and so pulls stale ancestors up to date first. World
 * setters convert their value into the parent's space and go through the local setters. Parent and
 * child links are kept on both sides and must change together.
 */
using System.Numerics;

namespace Curbside.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. Conventions: Y is up, forward is −Z,
/// right is +X (right-handed, as the renderer). World values are cached and recomputed when a parent moves.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = [];
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// Starts true so that the first read computes the cache. If a transform is dirty, its
    /// descendants are dirty as well; MarkDirty depends on this.
    /// </summary>
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>Bumped whenever this transform's world pose may have changed (renderers use it to skip work).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalized because the world rotation is a product of these values, and a length other
        // than one would carry into the matrix as scale.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch about X, yaw about Y, roll about Z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 Position
    {
        // System.Numerics matrices act on row vectors, so the translation sits in the fourth row.
        get { Refresh(); return new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43); }
        set
        {
            if (_parent is null) LocalPosition = value;
            else
            {
                // Undoes the parent's full transform. For a parent at (10,0,0) with scale 2, world
                // (14,0,0) becomes local (2,0,0).
                Matrix4x4.Invert(_parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // World rotation is parent times local, so the parent's inverse goes on the left. Under a
        // parent yawed 90 degrees, a world yaw of 120 is stored as a local yaw of 30.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>World scale, ignoring skew (product of local scales up the chain).</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Points take scale, rotation and translation, while directions are only rotated and keep
    /// their length. For an unrotated root at (5,0,0) with scale 2, point (1,0,0) gives (7,0,0) but
    /// direction (1,0,0) is unchanged.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about a local axis by an angle in degrees.</summary>
    public void Rotate(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), MathUtil.Deg2Rad * degrees);

    /// <summary>Turns so that forward points at the target.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        // Closer than about 0.00001 units there is no usable direction, so the rotation is left as
        // it is.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathUtil.LookRotation(dir, up ?? Vector3.UnitY);
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        // Runs before anything is changed. A loop in the chain, including being one's own parent,
        // would keep Root and other walks up the parents from ending.
        for (var p = parent; p is not null; p = p._parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented to its own child.");
        // The world pose must be read while the old parent is still linked, because Refresh
        // computes it through _parent.
        var pos = Position;
        var rot = Rotation;
        var wasActive = SceneObject.ActiveInHierarchy;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        // Called once both links are set, as the active state is worked out from the new parent.
        SceneObject.OnParentChanged(wasActive);
        if (worldPositionStays)
        {
            // Both setters convert through the new parent. The local scale is not adjusted, so the
            // world size changes if the parents' scales differ.
            Position = pos;
            Rotation = rot;
        }
        // Needed when the local pose is kept: no setter has run then, and the cache still reflects
        // the old parent.
        MarkDirty();
    }

    /// <summary>Depth-first search of descendants by name.</summary>
    public Transform? Find(string name)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match can win
        // over a later direct child. This transform's own name is not tested, and inactive objects
        // count.
        foreach (var c in _children)
        {
            if (c.SceneObject.Name == name) return c;
            var hit = c.Find(name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>
    /// A root has no sibling list here and gives -1.
    /// </summary>
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        // Removal comes first, so the clamp uses the shortened count: of three children,
        // int.MaxValue becomes index 2, the last place.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Only cuts the links; unlike SetParent, it neither refreshes the active state nor rewrites
    /// the local pose.
    /// </summary>
    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    private void MarkDirty()
    {
        // The descendants are already dirty, so the walk stops here, which keeps repeated moves
        // between reads cheap.
        if (_dirty) { Version++; return; }
        _dirty = true;
        Version++;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation. Another order would let scale or rotation act on the position.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            // Tracked apart from the matrix, whose axes also carry scale. Normalizing stops
            // rounding errors from building up along a deep chain.
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
