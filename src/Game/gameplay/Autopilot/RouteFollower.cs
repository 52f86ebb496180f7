using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay.Autopilot;

/// <summary>What the bot asks of the truck this frame: the same three inputs a player gives.</summary>
public readonly record struct DriveCommand(float Throttle, float Brake, float Steer);

/// <summary>
/// Pure-pursuit steering and speed control along a polyline on the ground (x, z). Steer is −1 (full left) to
/// +1 (full right). It keeps a progress index so a route that doubles back is followed in order.
/// </summary>
public sealed class RouteFollower
{
    private readonly Vector2[] _points;
    private readonly float[] _cumulative;
    private int _segment;

    public RouteFollower(IReadOnlyList<Vector2> points)
    {
        if (points.Count < 2) throw new ArgumentException("A route needs at least two points.", nameof(points));
        _points = points.ToArray();
        _cumulative = new float[_points.Length];
        for (var i = 1; i < _points.Length; i++)
            _cumulative[i] = _cumulative[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
    }

    public float CruiseKmh { get; set; } = 32f;
    public float CornerKmh { get; set; } = 14f;
    public float MaxSteerDegrees { get; set; } = 35f;

    public float Length => _cumulative[^1];

    /// <summary>Distance driven along the route, from the last position given.</summary>
    public float Progress { get; private set; }

    public bool Finished => Length - Progress < 2f;

    /// <summary>Point on the route at a distance along it.</summary>
    public Vector2 PointAt(float distance)
    {
        distance = Math.Clamp(distance, 0f, Length);
        var i = Array.BinarySearch(_cumulative, distance);
        if (i >= 0) return _points[i];
        i = ~i;
        var a = _points[i - 1];
        var b = _points[i];
        var span = _cumulative[i] - _cumulative[i - 1];
        return span <= 1e-6f ? b : Vector2.Lerp(a, b, (distance - _cumulative[i - 1]) / span);
    }

    /// <summary>Heading change (degrees) of the route over the next stretch from a distance.</summary>
    public float TurnAhead(float from, float stretch)
    {
        var a = PointAt(from);
        var b = PointAt(from + stretch * 0.5f);
        var c = PointAt(from + stretch);
        var d1 = b - a;
        var d2 = c - b;
        if (d1.LengthSquared() < 1e-4f || d2.LengthSquared() < 1e-4f) return 0f;
        var cos = Vector2.Dot(Vector2.Normalize(d1), Vector2.Normalize(d2));
        return MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Updates progress from the truck's pose and returns the inputs for this frame.</summary>
    /// <param name="position">Ground position.</param>
    /// <param name="forward">Ground forward direction (unit).</param>
    /// <param name="speedKmh">Signed speed (negative when reversing).</param>
    /// <param name="speedCapKmh">A lower cap this frame (approaching a stop, traffic ahead).</param>
    public DriveCommand Step(Vector2 position, Vector2 forward, float speedKmh, float speedCapKmh = float.MaxValue)
    {
        Progress = Project(position);
        var speed = MathF.Max(speedKmh, 0f) / 3.6f;
        var lookahead = Math.Clamp(5f + speed * 0.7f, 5f, 16f);
        var target = PointAt(Progress + lookahead);
        var to = target - position;
        var right = new Vector2(-forward.Y, forward.X);
        var angle = MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, forward)) * 180f / MathF.PI;
        // Pure pursuit: the wheel angle that puts the arc through the target point, for a ~5 m wheelbase.
        var arc = 2f * 5f * MathF.Sin(angle * MathF.PI / 180f) / MathF.Max(to.Length(), 1f);
        var steerDeg = MathF.Atan(arc) * 180f / MathF.PI;
        var steer = Math.Clamp(steerDeg / MaxSteerDegrees, -1f, 1f);
        if (MathF.Abs(angle) > 100f) steer = MathF.Sign(angle);

        var turn = TurnAhead(Progress, 30f);
        var wanted = CruiseKmh - (CruiseKmh - CornerKmh) * Math.Clamp(turn / 70f, 0f, 1f);
        var remaining = Length - Progress;
        wanted = MathF.Min(wanted, MathF.Max(6f, remaining * 1.2f));
        wanted = MathF.Min(wanted, speedCapKmh);

        var error = wanted - speedKmh;
        float throttle = 0f, brake = 0f;
        if (error > 0f) throttle = Math.Clamp(error * 0.15f + 0.25f, 0f, 1f);
        else if (error < -3f) brake = Math.Clamp(-error * 0.08f, 0f, 1f);
        if (wanted <= 0.5f)
        {
            throttle = 0f;
            brake = 1f;
        }
        return new DriveCommand(throttle, brake, steer);
    }

    private float Project(Vector2 p)
    {
        // Search forward from the current segment (and one back) so the bot never jumps to a later leg nearby.
        var best = float.MaxValue;
        var bestDistance = Progress;
        var bestSegment = _segment;
        var last = Math.Min(_points.Length - 2, _segment + 4);
        for (var i = Math.Max(0, _segment - 1); i <= last; i++)
        {
            var along = MathUtil.AlongSegment(p, _points[i], _points[i + 1], out var d);
            if (d < best)
            {
                best = d;
                bestSegment = i;
                bestDistance = _cumulative[i] + along;
            }
        }
        _segment = bestSegment;
        return MathF.Max(bestDistance, Progress - 1f);
    }
}
