namespace Curbside.Engine.Physics;

using System.Numerics;
using Curbside.Engine.Core;

/// <summary>
/// What a collision hook receives: the other collider, its object and body, and the first contact. The normal
/// points from the other object toward the receiving one; the relative velocity is the other's velocity minus the
/// receiver's at the contact point. The engine reuses one for every call: read it during the hook and copy what
/// is kept beyond it.
/// </summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's body, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    public Vector3 ContactNormal { get; internal set; }
    public Vector3 ContactPoint { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }
}
