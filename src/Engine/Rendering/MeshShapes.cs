using System.Numerics;

namespace Curbside.Engine.Rendering;

// Generated low-poly shapes: each face has its own vertices and face normal, so flat lighting shows the facets.
public sealed partial class Mesh
{
    private static readonly Dictionary<string, Mesh> SharedShapes = [];

    /// <summary>A box centred on the origin.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new Builder("box");
        Face(b, new Vector3(h.X, 0, 0), -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y);
        Face(b, new Vector3(-h.X, 0, 0), Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y);
        Face(b, new Vector3(0, h.Y, 0), Vector3.UnitX * h.X, -Vector3.UnitZ * h.Z);
        Face(b, new Vector3(0, -h.Y, 0), Vector3.UnitX * h.X, Vector3.UnitZ * h.Z);
        Face(b, new Vector3(0, 0, h.Z), Vector3.UnitX * h.X, Vector3.UnitY * h.Y);
        Face(b, new Vector3(0, 0, -h.Z), -Vector3.UnitX * h.X, Vector3.UnitY * h.Y);
        return b.Build();
    }

    /// <summary>A cube of edge <paramref name="size"/>.</summary>
    public static Mesh Box(float size = 1f) => Box(new Vector3(size));

    // u × v points out of the face, so the corners run counter-clockwise seen from outside.
    private static void Face(Builder b, Vector3 c, Vector3 u, Vector3 v) => b.FlatQuad(c - u - v, c + u - v, c + u + v, c - u + v);

    /// <summary>A flat rectangle in the XZ plane, facing up (+Y), centred on the origin.</summary>
    public static Mesh Plane(float width, float depth)
    {
        var b = new Builder("plane");
        Face(b, Vector3.Zero, Vector3.UnitX * (width * 0.5f), -Vector3.UnitZ * (depth * 0.5f));
        return b.Build();
    }

    /// <summary>An upright cylinder (axis +Y) centred on the origin, with caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("cylinder");
        var y0 = -height * 0.5f;
        var y1 = height * 0.5f;
        for (var i = 0; i < segments; i++)
        {
            var p0 = Ring(radius, i, segments);
            var p1 = Ring(radius, i + 1, segments);
            OutwardQuad(b, p0 + Vector3.UnitY * y0, p1 + Vector3.UnitY * y0, p1 + Vector3.UnitY * y1, p0 + Vector3.UnitY * y1);
            OutwardTriangle(b, new Vector3(0, y1, 0), p0 + Vector3.UnitY * y1, p1 + Vector3.UnitY * y1);
            OutwardTriangle(b, new Vector3(0, y0, 0), p0 + Vector3.UnitY * y0, p1 + Vector3.UnitY * y0);
        }
        return b.Build();
    }

    /// <summary>An upright cone (apex up, +Y) centred on the origin, with its base cap.</summary>
    public static Mesh Cone(float radius, float height, int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new Builder("cone");
        var y0 = -height * 0.5f;
        var apex = new Vector3(0, height * 0.5f, 0);
        for (var i = 0; i < segments; i++)
        {
            var p0 = Ring(radius, i, segments) + Vector3.UnitY * y0;
            var p1 = Ring(radius, i + 1, segments) + Vector3.UnitY * y0;
            OutwardTriangle(b, p0, p1, apex);
            OutwardTriangle(b, new Vector3(0, y0, 0), p0, p1);
        }
        return b.Build();
    }

    /// <summary>A faceted sphere centred on the origin (<paramref name="rings"/> bands from pole to pole).</summary>
    public static Mesh Sphere(float radius, int rings = 8, int segments = 12)
    {
        rings = Math.Max(2, rings);
        segments = Math.Max(3, segments);
        var b = new Builder("sphere");
        for (var r = 0; r < rings; r++)
        {
            var lat0 = MathF.PI * r / rings;
            var lat1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var a = OnSphere(radius, lat0, s, segments);
                var bb = OnSphere(radius, lat0, s + 1, segments);
                var c = OnSphere(radius, lat1, s + 1, segments);
                var d = OnSphere(radius, lat1, s, segments);
                if (r == 0) OutwardTriangle(b, a, c, d);
                else if (r == rings - 1) OutwardTriangle(b, a, bb, c);
                else OutwardQuad(b, a, bb, c, d);
            }
        }
        return b.Build();
    }

    /// <summary>
    /// A shared instance of a unit shape (Box(1), Cylinder(0.5, 1), Sphere(0.5), Cone(0.5, 1), Plane(1, 1)), so
    /// objects scaled from it share one uploaded mesh and draw instanced.
    /// </summary>
    public static Mesh Shared(string shape)
    {
        var key = shape;
        lock (SharedShapes)
        {
            if (SharedShapes.TryGetValue(key, out var m)) return m;
            m = shape switch
            {
                "box" or "cube" => Box(1f),
                "cylinder" => Cylinder(0.5f, 1f, 12),
                "sphere" => Sphere(0.5f, 8, 12),
                "cone" => Cone(0.5f, 1f, 12),
                "plane" => Plane(1f, 1f),
                _ => throw new ArgumentException($"No shared shape named '{shape}' (box, cylinder, sphere, cone, plane).", nameof(shape)),
            };
            SharedShapes[key] = m;
            return m;
        }
    }

    /// <summary>The shared unit cube.</summary>
    public static Mesh UnitBox => Shared("box");

    private static Vector3 Ring(float radius, int i, int segments)
    {
        var a = MathF.Tau * (i % segments) / segments;
        return new Vector3(MathF.Cos(a) * radius, 0, MathF.Sin(a) * radius);
    }

    private static Vector3 OnSphere(float radius, float lat, int s, int segments)
    {
        var lon = MathF.Tau * (s % segments) / segments;
        var y = MathF.Cos(lat);
        var rr = MathF.Sin(lat);
        return new Vector3(MathF.Cos(lon) * rr, y, MathF.Sin(lon) * rr) * radius;
    }

    // Shapes around the origin are convex: a face whose normal points toward the centre is turned over.
    private static void OutwardTriangle(Builder b, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var centre = (p0 + p1 + p2) / 3f;
        if (Vector3.Dot(n, centre) < 0) (p1, p2) = (p2, p1);
        b.FlatTriangle(p0, p1, p2, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0));
    }

    private static void OutwardQuad(Builder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        var n = Vector3.Cross(p1 - p0, p2 - p0);
        var centre = (p0 + p1 + p2 + p3) / 4f;
        if (Vector3.Dot(n, centre) < 0) b.FlatQuad(p3, p2, p1, p0);
        else b.FlatQuad(p0, p1, p2, p3);
    }
}
