using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Tests;

/// <summary>What a driver who follows the drawn path line reads off it: the point to aim at and how far to turn.</summary>
internal static class LineAim
{
    /// <summary>The first drawn point at least <paramref name="ahead"/> metres from <paramref name="from"/>, else the line's end; and the end.</summary>
    public static (Vector3 Target, Vector3 End) Ahead(LineRenderer line, Vector3 from, float ahead)
    {
        var end = line.GetPosition(line.PositionCount - 1);
        for (var i = 0; i < line.PositionCount; i++)
        {
            var p = line.GetPosition(i);
            if (Vector2.Distance(Flat(p), Flat(from)) >= ahead) return (p, end);
        }
        return (end, end);
    }

    /// <summary>Degrees from the heading <paramref name="forward"/> to <paramref name="point"/>, positive to the right.</summary>
    public static float AngleTo(Vector3 position, Vector3 forward, Vector3 point)
    {
        var to = Flat(point) - Flat(position);
        var f = Vector2.Normalize(Flat(forward));
        return MathF.Atan2(f.X * to.Y - f.Y * to.X, Vector2.Dot(f, to)) * MathUtil.Rad2Deg;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
