using System.Numerics;

namespace Curbside.Engine.Packages.Splines;

/// <summary>The smooth curve through a list of points that the spline paths and the smell trails share.</summary>
public static class CatmullRom
{
    /// <summary>
    /// Fills <paramref name="curve"/> (cleared first) with <paramref name="smoothness"/> points per segment between
    /// consecutive <paramref name="points"/>, the ends repeated as their own neighbours, then the last point:
    /// (n − 1) × smoothness + 1 points, or only the last point when smoothness is 0 or less. Nothing is allocated
    /// once the list has grown.
    /// </summary>
    public static void Sample(ReadOnlySpan<Vector3> points, int smoothness, List<Vector3> curve)
    {
        curve.Clear();
        var n = points.Length;
        if (n == 0) return;
        if (smoothness > 0)
        {
            for (var k = 0; k < n - 1; k++)
            {
                var p0 = points[k == 0 ? 0 : k - 1];
                var p1 = points[k];
                var p2 = points[k + 1];
                var p3 = k == n - 2 ? p2 : points[k + 2];
                for (var i = 0; i < smoothness; i++) curve.Add(Point(p0, p1, p2, p3, i / (float)smoothness));
            }
        }
        curve.Add(points[n - 1]);
    }

    /// <summary>The point at <paramref name="s"/> (0 at p1, 1 at p2) of the segment p1–p2.</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float s)
    {
        var s2 = s * s;
        var s3 = s2 * s;
        return 0.5f * (2f * p1 + (p2 - p0) * s + (2f * p0 - 5f * p1 + 4f * p2 - p3) * s2 + (-p0 + 3f * p1 - 3f * p2 + p3) * s3);
    }
}
