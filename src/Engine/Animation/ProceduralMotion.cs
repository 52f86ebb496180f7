using System.Numerics;
using System.Text.Json.Serialization;
using Curbside.Engine.Core;
using Curbside.Engine.Timeline;

namespace Curbside.Engine.Animation;

/// <summary>
/// One parameterised movement of a transform while a state plays, applied on top of the target's rest pose (its
/// pose when the motion first touched it).
/// </summary>
public sealed class ProceduralMotion
{
    public MotionKind Kind { get; set; }

    /// <summary>Name of a descendant of the animated object to move (searched depth first); empty moves the object itself.</summary>
    public string Target { get; set; } = "";

    public float Amplitude { get; set; } = 1f;

    /// <summary>Cycles per second (revolutions for <see cref="MotionKind.Spin"/>); <see cref="MotionKind.ThrowArc"/> follows the state's cycle instead.</summary>
    public float Frequency { get; set; } = 1f;

    /// <summary>Direction or rotation axis in the target's parent space; zero picks the kind's default.</summary>
    [JsonConverter(typeof(Vector3JsonConverter))]
    public Vector3 Axis { get; set; }

    /// <summary>Offset into the cycle, 0..1, so neighbours do not move in lockstep.</summary>
    public float Phase { get; set; }

    /// <summary>The pose relative to <paramref name="restPosition"/>/<paramref name="restRotation"/> after <paramref name="seconds"/> in the state.</summary>
    public (Vector3 Position, Quaternion Rotation) Evaluate(float seconds, float cycleFraction, Vector3 restPosition, Quaternion restRotation)
    {
        var axis = Axis.LengthSquared() > 1e-8f ? Vector3.Normalize(Axis) : DefaultAxis(Kind);
        var angle = 2f * MathF.PI * (Frequency * seconds + Phase);
        switch (Kind)
        {
            case MotionKind.Bob:
                return (restPosition + axis * Amplitude * MathF.Sin(angle), restRotation);
            case MotionKind.Swing:
                return (restPosition, Rotate(restRotation, axis, Amplitude * MathF.Sin(angle)));
            case MotionKind.Wave:
                return (restPosition, Rotate(restRotation, axis, Amplitude * (0.5f + 0.5f * MathF.Sin(angle))));
            case MotionKind.ThrowArc:
            {
                var p = Math.Clamp(cycleFraction, 0f, 1f);
                var offset = axis * Amplitude * p + Vector3.UnitY * (Amplitude * 0.5f * 4f * p * (1f - p));
                return (restPosition + offset, restRotation);
            }
            case MotionKind.WalkCycle:
            {
                var bounce = Amplitude * MathF.Abs(MathF.Sin(angle));
                var roll = 4f * MathF.Sin(angle);
                return (restPosition + Vector3.UnitY * bounce, Rotate(restRotation, axis, roll));
            }
            case MotionKind.Spin:
                return (restPosition, Rotate(restRotation, axis, 360f * (Frequency * seconds + Phase)));
            default:
                return (restPosition, restRotation);
        }
    }

    private static Quaternion Rotate(Quaternion rest, Vector3 axis, float degrees) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, degrees * MathUtil.Deg2Rad) * rest);

    private static Vector3 DefaultAxis(MotionKind kind) => kind switch
    {
        MotionKind.Swing => Vector3.UnitX,
        MotionKind.Wave => -Vector3.UnitZ,
        MotionKind.ThrowArc => -Vector3.UnitZ,
        MotionKind.WalkCycle => -Vector3.UnitZ,
        _ => Vector3.UnitY,
    };
}
