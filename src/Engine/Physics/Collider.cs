namespace Curbside.Engine.Physics;

using Curbside.Engine.Core;

/// <summary>Base of the shapes bodies collide with (box and circle colliders derive from it).</summary>
public abstract class Collider : Component
{
    /// <summary>Trigger volumes report enter/exit and do not push bodies.</summary>
    public bool IsTrigger { get; set; }
}

/// <summary>What a collision hook receives: the other collider, its object and body, and the first contact's normal.</summary>
public sealed class Collision
{
    public Collider Collider { get; init; } = null!;
    public SceneObject SceneObject => Collider.SceneObject;
    public System.Numerics.Vector3 ContactNormal { get; init; }
    public System.Numerics.Vector3 ContactPoint { get; init; }
    public System.Numerics.Vector3 RelativeVelocity { get; init; }
}
