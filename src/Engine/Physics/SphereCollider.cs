namespace Curbside.Engine.Physics;

using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

/// <summary>A ball: a circle in the ground plane and the same radius up and down.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units (scaled by the larger of the object's x and z scale).</summary>
    public float Radius
    {
        get => _radius;
        set { _radius = value; Rebuild(); }
    }

    internal float ScaledRadius(Vector3 scale) => MathF.Max(MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)), 0.01f);

    internal override float HalfHeight(Vector3 scale) => MathF.Abs(_radius * scale.Y);

    internal override float PlaneArea(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        return MathF.PI * r * r;
    }

    internal override Shape CreateShape(AVector2 offset, float angle, Vector3 scale, float density) =>
        new CircleShape(ScaledRadius(scale), density) { Position = offset };
}
