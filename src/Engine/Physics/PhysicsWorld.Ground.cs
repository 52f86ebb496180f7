namespace Curbside.Engine.Physics;

using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate _downCallback;
    private float _dTop;
    private Collider? _dCollider;

    /// <summary>
    /// A ray straight down: the highest collider top under <paramref name="origin"/>, or the ground plane (y = 0)
    /// when nothing stands higher: <paramref name="distance"/> is the drop to it and <paramref name="collider"/> is
    /// null for the ground plane. No allocation.
    /// </summary>
    public bool RaycastDown(Vector3 origin, out float distance, out Collider? collider, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.AllLayers, bool includeTriggers = false)
    {
        distance = 0f;
        collider = null;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        _dTop = 0f;
        _dCollider = null;
        _qMinY = origin.Y - maxDistance;
        _qMaxY = origin.Y;
        _qMask = layerMask;
        _qTriggers = includeTriggers;
        _qCenter = To2(origin);
        const float probe = 1e-3f;
        var box = new AABB(_qCenter - new AVector2(probe, probe), _qCenter + new AVector2(probe, probe));
        World.QueryAABB(_downCallback, ref box);
        if (_dCollider is null && (origin.Y < 0f || origin.Y > maxDistance)) return false;
        distance = origin.Y - _dTop;
        collider = _dCollider;
        return true;
    }

    private bool OnDownFixture(Fixture f)
    {
        if (f.Tag is not Collider c || !Accepts(c, f, _qMask, _qTriggers)) return true;
        c.GetHeightRange(out var min, out var max);
        if (max > _qMaxY || max < _qMinY || max <= _dTop) return true;
        if (!CircleTouches(f, _qCenter, 0f)) return true;
        _dTop = max;
        _dCollider = c;
        return true;
    }
}
