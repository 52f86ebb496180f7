using System.Numerics;

namespace Curbside.Game.Gameplay;

/// <summary>Which way the route goes at a junction.</summary>
public enum TurnDirection { Left, Right, Ahead }

/// <summary>
/// A turn of the route: where it is (metres along the route and on the ground), which way and how sharply, and the
/// heading the route comes in on.
/// </summary>
public readonly record struct RouteTurn(float Along, Vector2 Position, TurnDirection Direction, float Degrees, Vector2 InDirection);

/// <summary>
/// Finds the turns of a driving line. A junction corner is cut into a few short bends; bends closer together than
/// <see cref="MergeMetres"/> count as one turn, and only turns of at least <see cref="MinDegrees"/> count at all.
/// </summary>
public static class RouteTurns
{
    public const float MergeMetres = 24f;
    public const float MinDegrees = 30f;

    public static List<RouteTurn> Find(IReadOnlyList<Vector2> route)
    {
        var turns = new List<RouteTurn>();
        if (route.Count < 3) return turns;
        var cumulative = new float[route.Count];
        for (var i = 1; i < route.Count; i++) cumulative[i] = cumulative[i - 1] + Vector2.Distance(route[i - 1], route[i]);
        var i0 = 1;
        while (i0 < route.Count - 1)
        {
            if (MathF.Abs(Bend(route[i0 - 1], route[i0], route[i0 + 1])) <= 1f)
            {
                i0++;
                continue;
            }
            // Gather the bends of one corner: each within the merge distance of the one before.
            var sum = 0f;
            var first = i0;
            var last = i0;
            for (var i = i0; i < route.Count - 1; i++)
            {
                if (cumulative[i] - cumulative[last] > MergeMetres) break;
                var bend = Bend(route[i - 1], route[i], route[i + 1]);
                if (MathF.Abs(bend) <= 1f) continue;
                sum += bend;
                last = i;
            }
            if (MathF.Abs(sum) >= MinDegrees)
            {
                var along = (cumulative[first] + cumulative[last]) * 0.5f;
                var inDir = Direction(route[first - 1], route[first]);
                turns.Add(new RouteTurn(along, PointAt(route, cumulative, along), sum > 0f ? TurnDirection.Right : TurnDirection.Left, MathF.Abs(sum), inDir));
            }
            i0 = last + 1;
        }
        return turns;
    }

    /// <summary>Signed heading change at b on the ground (x, z), degrees: positive to the right.</summary>
    public static float Bend(Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Direction(a, b);
        var d2 = Direction(b, c);
        if (d1 == Vector2.Zero || d2 == Vector2.Zero) return 0f;
        // Right of a heading d is (−d.y, d.x) in this plane (the truck's forward is −z).
        var right = Vector2.Dot(d2, new Vector2(-d1.Y, d1.X));
        var ahead = Vector2.Dot(d2, d1);
        return MathF.Atan2(right, ahead) * 180f / MathF.PI;
    }

    private static Vector2 Direction(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private static Vector2 PointAt(IReadOnlyList<Vector2> route, float[] cumulative, float along)
    {
        for (var i = 1; i < route.Count; i++)
        {
            if (cumulative[i] < along) continue;
            var span = cumulative[i] - cumulative[i - 1];
            return span <= 1e-5f ? route[i] : Vector2.Lerp(route[i - 1], route[i], (along - cumulative[i - 1]) / span);
        }
        return route[^1];
    }
}
