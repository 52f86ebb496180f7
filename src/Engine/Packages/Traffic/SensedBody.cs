using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// Something cars must not drive through, seen from above as a capsule: a centre line of
/// 2 × <see cref="HalfLength"/> along the body's forward, widened by <see cref="Radius"/>. Its pose is read from
/// <see cref="Transform"/> once per frame when the sensing grid is rebuilt.
/// </summary>
public sealed class SensedBody
{
    public SensedBody(Transform transform, SensedKind kind, float radius, float halfLength, object? owner = null)
    {
        Transform = transform;
        Kind = kind;
        Radius = radius;
        HalfLength = halfLength;
        Owner = owner;
    }

    public Transform Transform { get; internal set; }
    public SensedKind Kind { get; }
    public float Radius { get; set; }
    public float HalfLength { get; set; }

    /// <summary>The component this body stands for (a car, a pedestrian), or null for the player.</summary>
    public object? Owner { get; }

    /// <summary>Ground position (x, z) at the last grid rebuild.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Unit forward on the ground (x, z) at the last grid rebuild.</summary>
    public Vector2 Axis { get; internal set; } = new(0f, -1f);

    internal bool Registered;
    internal int Next = -1;
    internal int Stamp;
}
