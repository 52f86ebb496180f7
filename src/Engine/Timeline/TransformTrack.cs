using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Timeline;

/// <summary>
/// Moves its bound object's local position and rotation through keyframes. A camera track is one of these bound
/// to the camera's object. Before the first key the first pose holds, after the last key the last.
/// </summary>
public sealed class TransformTrack : TrackAsset
{
    public List<TransformKey> Keys { get; set; } = [];

    public Interpolation Interpolation { get; set; } = Interpolation.Linear;

    public bool AnimatePosition { get; set; } = true;
    public bool AnimateRotation { get; set; } = true;

    // A loop, not a query: playback asks for the end every frame.
    public override double End
    {
        get
        {
            var end = 0.0;
            for (var i = 0; i < Keys.Count; i++) if (Keys[i] is { } item) end = Math.Max(end, item.Time);
            return end;
        }
    }

    /// <summary>Adds a key and returns the track, for building timelines in code.</summary>
    public TransformTrack Key(double time, Vector3 position, Vector3 eulerAngles = default)
    {
        Keys.Add(new TransformKey(time, position, eulerAngles));
        return this;
    }

    /// <summary>The pose at <paramref name="time"/>; false when the track has no keys.</summary>
    public bool Sample(double time, out Vector3 position, out Quaternion rotation)
    {
        var keys = Keys;
        position = default;
        rotation = Quaternion.Identity;
        if (keys.Count == 0) return false;
        // Keys are normally authored in order; find the surrounding pair without assuming it.
        TransformKey? before = null, after = null;
        foreach (var k in keys)
        {
            if (k.Time <= time && (before is null || k.Time >= before.Time)) before = k;
            if (k.Time > time && (after is null || k.Time < after.Time)) after = k;
        }
        if (before is null || after is null)
        {
            var only = before ?? after!;
            position = only.Position;
            rotation = MathUtil.FromEulerDegrees(only.EulerAngles);
            return true;
        }
        var span = after.Time - before.Time;
        var s = (float)Math.Clamp((time - before.Time) / span, 0.0, 1.0);
        if (Interpolation == Interpolation.Smooth) s = s * s * (3f - 2f * s);
        position = Vector3.Lerp(before.Position, after.Position, s);
        rotation = Quaternion.Slerp(MathUtil.FromEulerDegrees(before.EulerAngles), MathUtil.FromEulerDegrees(after.EulerAngles), s);
        return true;
    }

    internal override void Validate(string where, List<string> errors)
    {
        for (var i = 0; i < Keys.Count; i++)
        {
            var k = Keys[i];
            if (k is null) { errors.Add($"{where}.keys[{i}] is missing."); continue; }
            if (!Finite(k.Time) || k.Time < 0) errors.Add($"{where}.keys[{i}].time must be a number of seconds at or after 0 (was {k.Time}).");
            if (!float.IsFinite(k.Position.X + k.Position.Y + k.Position.Z)) errors.Add($"{where}.keys[{i}].position must be finite.");
            if (!float.IsFinite(k.EulerAngles.X + k.EulerAngles.Y + k.EulerAngles.Z)) errors.Add($"{where}.keys[{i}].eulerAngles must be finite.");
        }
    }
}
