using System.Numerics;
using Curbside.Engine.Core;

namespace Zenfold;

// Angles and vectors (degrees unless a name says otherwise).
public static partial class ZenfoldExtensions
{
    /// <summary>Angle of the XY direction in degrees, in [0, 360).</summary>
    public static float GetAngleFromVectorFloat(Vector3 dir)
    {
        var n = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : dir;
        var angle = MathF.Atan2(n.Y, n.X) * MathUtil.Rad2Deg;
        if (angle < 0) angle += 360f;
        return angle >= 360f ? 0f : angle;
    }

    public static float GetAngleFromVectorFloat(Vector2 dir) => GetAngleFromVectorFloat(new Vector3(dir, 0f));

    public static int GetAngleFromVector(Vector3 dir) => (int)MathF.Round(GetAngleFromVectorFloat(dir), MidpointRounding.ToEven);

    /// <summary>The signed angle of the XY direction in (−180, 180], rounded.</summary>
    public static int GetAngleFromVector180(Vector3 dir)
    {
        var n = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : dir;
        var rounded = (int)MathF.Round(MathF.Atan2(n.Y, n.X) * MathUtil.Rad2Deg, MidpointRounding.ToEven);
        // Atan2 gives −180 for a negative zero y, and −179.5 and below round to −180: both are the half turn, 180.
        return rounded <= -180 ? rounded + 360 : rounded;
    }

    public static Vector3 GetVectorFromAngle(float degrees)
    {
        var rad = degrees * MathUtil.Deg2Rad;
        return new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f);
    }

    /// <summary>An angle in (−180, 180] for inputs in (−360, 360); larger inputs are reduced modulo 360 first.</summary>
    public static float WrapAngle(float angle)
    {
        angle %= 360f;
        return angle > 180f ? angle - 360f : angle;
    }

    public static float UnwrapAngle(float angle) => angle >= 0f ? angle : 360f - (-angle % 360f);

    /// <summary>Moves toward <paramref name="target"/> by at most speed × dt, landing exactly on it when closer.</summary>
    public static Vector3 IncrementVectorTowardTargetVector(Vector3 current, float speed, float deltaTime, Vector3 target)
    {
        var step = speed * deltaTime;
        var to = target - current;
        var distance = to.Length();
        return distance <= step || distance == 0f ? target : current + to / distance * step;
    }

    public static Vector2 GetClosestVector2From(Vector2 origin, IEnumerable<Vector2> others) =>
        Closest(origin, others, Vector2.DistanceSquared);

    public static Vector3 GetClosestVector3From(Vector3 origin, IEnumerable<Vector3> others) =>
        Closest(origin, others, Vector3.DistanceSquared);

    private static TVector Closest<TVector>(TVector origin, IEnumerable<TVector> others, Func<TVector, TVector, float> distanceSquared)
    {
        ArgumentNullException.ThrowIfNull(others);
        var found = false;
        var best = default(TVector)!;
        var bestDistance = float.MaxValue;
        foreach (var v in others)
        {
            var d = distanceSquared(origin, v);
            if (!found || d < bestDistance)
            {
                best = v;
                bestDistance = d;
                found = true;
            }
        }
        if (!found) throw new ArgumentException("The list of other vectors is empty", nameof(others));
        return best;
    }

    /// <summary>True when the two objects face roughly the same way (forward dot product strictly between 0.5 and 1).</summary>
    public static bool GetDirectionWithRespectTo(Transform from, Transform to) =>
        GetDirectionWithRespectTo(from, to, new Vector2(0.5f, 1f));

    /// <summary>True when the forward dot product lies strictly between angles.X and angles.Y.</summary>
    public static bool GetDirectionWithRespectTo(Transform from, Transform to, Vector2 angles)
    {
        var dot = Vector3.Dot(from.Forward, to.Forward);
        return dot > angles.X && dot < angles.Y;
    }

    /// <summary>As the two-range form, also true when the dot product lies strictly inside the backward range.</summary>
    public static bool GetDirectionWithRespectTo(Transform from, Transform to, Vector2 angles, Vector2 backAngles)
    {
        var dot = Vector3.Dot(from.Forward, to.Forward);
        return (dot > angles.X && dot < angles.Y) || (dot > backAngles.X && dot < backAngles.Y);
    }
}
