using System.Numerics;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// A validated ground polyline with its cumulative lengths, sampled by distance from its start. Built once from
/// level data; sampling never allocates.
/// </summary>
public sealed class Polyline
{
    private readonly Vector2[] _points;
    private readonly float[] _distances;

    private Polyline(Vector2[] points, float[] distances)
    {
        _points = points;
        _distances = distances;
    }

    /// <summary>Total length in metres.</summary>
    public float Length => _distances[^1];

    public int PointCount => _points.Length;

    public Vector2 GetPoint(int index) => _points[index];

    /// <summary>Distance from the start to point <paramref name="index"/>.</summary>
    public float DistanceAt(int index) => _distances[index];

    /// <summary>
    /// Builds a polyline, dropping repeated points; with <paramref name="closed"/> the first point is appended at the
    /// end. Fails with a message (naming no owner; the caller adds which lane or path) on fewer than two distinct
    /// points or a point that is not a finite number.
    /// </summary>
    public static bool TryCreate(IReadOnlyList<Vector2>? points, bool closed, out Polyline? line, out string error)
    {
        line = null;
        if (points is null) { error = "has no points"; return false; }
        var kept = new List<Vector2>(points.Count + 1);
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) { error = $"point {i} is not a finite number ({p.X}, {p.Y})"; return false; }
            if (kept.Count > 0 && Vector2.DistanceSquared(kept[^1], p) < 1e-6f) continue;
            kept.Add(p);
        }
        if (closed && kept.Count > 1 && Vector2.DistanceSquared(kept[^1], kept[0]) >= 1e-6f) kept.Add(kept[0]);
        if (kept.Count < 2 || (closed && kept.Count < 3)) { error = "needs at least two distinct points"; return false; }
        var distances = new float[kept.Count];
        for (var i = 1; i < kept.Count; i++) distances[i] = distances[i - 1] + Vector2.Distance(kept[i - 1], kept[i]);
        line = new Polyline(kept.ToArray(), distances);
        error = "";
        return true;
    }

    /// <summary>Index of the segment holding <paramref name="distance"/> (clamped to the line).</summary>
    public int SegmentAt(float distance)
    {
        if (distance <= 0f) return 0;
        var last = _points.Length - 2;
        if (distance >= Length) return last;
        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_distances[mid] <= distance) lo = mid; else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>Point at <paramref name="distance"/> from the start, clamped to the ends.</summary>
    public Vector2 PointAt(float distance)
    {
        var i = SegmentAt(distance);
        var len = _distances[i + 1] - _distances[i];
        var t = len > 0f ? Math.Clamp((distance - _distances[i]) / len, 0f, 1f) : 0f;
        return Vector2.Lerp(_points[i], _points[i + 1], t);
    }

    /// <summary>Unit direction of travel at <paramref name="distance"/>.</summary>
    public Vector2 DirectionAt(float distance)
    {
        var i = SegmentAt(distance);
        return Vector2.Normalize(_points[i + 1] - _points[i]);
    }
}
