using System.Numerics;

namespace Curbside.Engine.Packages.Splines;

/// <summary>
/// A smooth path through control points (a <see cref="CatmullRom"/> curve, or a closed loop), sampled by distance
/// from its start. Built once; sampling never allocates.
/// </summary>
public sealed class SplinePath
{
    private readonly Vector3[] _points;
    private readonly float[] _distances;

    /// <summary>
    /// The curve through <paramref name="controlPoints"/> with <paramref name="smoothness"/> samples per segment; a
    /// closed path runs on from the last point back to the first.
    /// </summary>
    public SplinePath(IReadOnlyList<Vector3> controlPoints, bool closed = false, int smoothness = 8)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        if (controlPoints.Count < 2) throw new ArgumentException("A spline path needs at least two points.", nameof(controlPoints));
        var control = new List<Vector3>(controlPoints);
        if (closed)
        {
            // A loop's ends take their neighbours from the other end, so it closes without a corner.
            control.Insert(0, controlPoints[^1]);
            control.Add(controlPoints[0]);
            control.Add(controlPoints[1 % controlPoints.Count]);
        }
        var curve = new List<Vector3>();
        CatmullRom.Sample([.. control], Math.Max(1, smoothness), curve);
        if (closed)
        {
            // Drop the samples of the borrowed end segments: the loop starts and ends at the first control point.
            var per = Math.Max(1, smoothness);
            curve = curve.GetRange(per, curve.Count - 2 * per);
            curve[^1] = controlPoints[0];
        }
        _points = [.. curve];
        _distances = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
        Closed = closed;
    }

    public bool Closed { get; }

    /// <summary>Length along the curve, metres.</summary>
    public float Length => _distances[^1];

    public int SampleCount => _points.Length;

    public Vector3 GetSample(int index) => _points[index];

    /// <summary>The point <paramref name="distance"/> metres along the curve (clamped to its ends).</summary>
    public Vector3 PointAt(float distance)
    {
        var i = SegmentAt(distance);
        var a = _points[i];
        var b = _points[i + 1];
        var span = _distances[i + 1] - _distances[i];
        return span <= 1e-6f ? b : Vector3.Lerp(a, b, Math.Clamp((distance - _distances[i]) / span, 0f, 1f));
    }

    /// <summary>Unit direction of the curve at <paramref name="distance"/>.</summary>
    public Vector3 DirectionAt(float distance)
    {
        var i = SegmentAt(distance);
        var d = _points[i + 1] - _points[i];
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : -Vector3.UnitZ;
    }

    private int SegmentAt(float distance)
    {
        // Binary search for the last sample at or before the distance.
        int lo = 0, hi = _distances.Length - 2;
        if (distance <= 0f) return 0;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_distances[mid] <= distance) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }
}
