namespace Curbside.Engine.Physics;

using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector3 = System.Numerics.Vector3;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

/// <summary>A box: its x and z sizes form the rectangle in the ground plane, its y size the height range.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Edge lengths in local space (scaled by the object's scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set { _size = value; Rebuild(); }
    }

    internal override float HalfHeight(Vector3 scale) => MathF.Abs(_size.Y * scale.Y) * 0.5f;

    internal override float PlaneArea(Vector3 scale) => MathF.Abs(_size.X * scale.X * _size.Z * scale.Z);

    internal override Shape CreateShape(AVector2 offset, float angle, Vector3 scale, float density)
    {
        // Degenerate boxes would break the polygon solver: keep a hair of thickness.
        var hx = MathF.Max(MathF.Abs(_size.X * scale.X) * 0.5f, 0.01f);
        var hy = MathF.Max(MathF.Abs(_size.Z * scale.Z) * 0.5f, 0.01f);
        return new PolygonShape(PolygonTools.CreateRectangle(hx, hy, offset, angle), density);
    }
}
