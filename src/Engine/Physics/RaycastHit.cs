using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Physics;

/// <summary>What a ray or line query hit: world point and surface normal, distance from the origin, the collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }
    /// <summary>Surface normal at the hit point, horizontal (the world is flat in the ground plane).</summary>
    public Vector3 Normal { get; internal set; }
    public float Distance { get; internal set; }
    public Collider Collider { get; internal set; }
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public readonly Transform? Transform => Collider?.Transform;
}
