using System.Numerics;

namespace Curbside.Engine.Rendering;

/// <summary>
/// The volume a perspective camera sees, as six inward-facing planes. Used to skip drawing what is off screen:
/// a software rasteriser transforms every vertex it is given, seen or not.
/// </summary>
public readonly struct Frustum
{
    // Normal (xyz) and offset (w): a point p is inside a plane when dot(n, p) + w >= 0.
    private readonly Vector4 _near, _far, _left, _right, _top, _bottom;

    public Frustum(Vector3 eye, Vector3 forward, Vector3 up, float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Normalize(Vector3.Cross(f, up));
        var u = Vector3.Cross(r, f);
        var tanV = MathF.Tan(Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 360f);
        var tanH = tanV * MathF.Max(aspect, 1e-3f);
        _near = Plane(f, eye + f * near);
        _far = Plane(-f, eye + f * far);
        _right = Plane(f * tanH - r, eye);
        _left = Plane(f * tanH + r, eye);
        _top = Plane(f * tanV - u, eye);
        _bottom = Plane(f * tanV + u, eye);
    }

    /// <summary>
    /// The frustum of <paramref name="camera"/> drawing into a picture of the given aspect (width / height), its far
    /// plane pulled in to <paramref name="farScale"/> of the far clip (a lower quality draws less of the distance).
    /// </summary>
    public static Frustum Of(Camera camera, float aspect, float farScale = 1f)
    {
        var t = camera.Transform;
        var near = MathF.Max(0.01f, camera.NearClip);
        var far = camera.FarClip * Math.Clamp(farScale, 0.05f, 1f);
        return new Frustum(t.Position, t.Forward, t.Up, camera.FieldOfView, aspect, near, MathF.Max(near + 0.01f, far));
    }

    private static Vector4 Plane(Vector3 normal, Vector3 through)
    {
        var n = Vector3.Normalize(normal);
        return new Vector4(n, -Vector3.Dot(n, through));
    }

    /// <summary>True unless the box lies wholly outside one of the planes (a box near a corner may pass).</summary>
    public bool Intersects(in Bounds box) =>
        Reaches(_near, box) && Reaches(_far, box) && Reaches(_left, box) &&
        Reaches(_right, box) && Reaches(_top, box) && Reaches(_bottom, box);

    public bool Intersects(Vector3 center, float radius) =>
        Reaches(_near, center, radius) && Reaches(_far, center, radius) && Reaches(_left, center, radius) &&
        Reaches(_right, center, radius) && Reaches(_top, center, radius) && Reaches(_bottom, center, radius);

    /// <summary>
    /// Whether a mesh with local bounds <paramref name="local"/> drawn with <paramref name="world"/> can be seen,
    /// tested on the sphere around its moved bounds.
    /// </summary>
    public bool Intersects(in Bounds local, in Matrix4x4 world)
    {
        var (center, radius) = SphereOf(local, world);
        return Intersects(center, radius);
    }

    /// <summary>The sphere around local bounds <paramref name="local"/> moved by <paramref name="world"/>, as the view test takes it.</summary>
    public static (Vector3 Center, float Radius) SphereOf(in Bounds local, in Matrix4x4 world)
    {
        var center = Vector3.Transform(local.Center, world);
        var sx = new Vector3(world.M11, world.M12, world.M13).LengthSquared();
        var sy = new Vector3(world.M21, world.M22, world.M23).LengthSquared();
        var sz = new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        return (center, local.Extents.Length() * MathF.Sqrt(MathF.Max(sx, MathF.Max(sy, sz))));
    }

    private static bool Reaches(Vector4 plane, in Bounds box)
    {
        // The corner furthest along the normal.
        var p = new Vector3(
            plane.X >= 0 ? box.Max.X : box.Min.X,
            plane.Y >= 0 ? box.Max.Y : box.Min.Y,
            plane.Z >= 0 ? box.Max.Z : box.Min.Z);
        return plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z + plane.W >= 0f;
    }

    private static bool Reaches(Vector4 plane, Vector3 c, float radius) =>
        plane.X * c.X + plane.Y * c.Y + plane.Z * c.Z + plane.W >= -radius;
}
