namespace Curbside.Engine.Physics;

using System.Numerics;
using Curbside.Engine.Core;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

/// <summary>
/// Base of the shapes bodies collide with. Physics runs in the ground plane: a collider is a 2-D shape there plus a
/// height range, and shapes whose height ranges do not overlap never touch. A collider belongs to the nearest
/// <see cref="Rigidbody"/> on its object or a parent; without one it is static. Enabling or activating adds its
/// shape to the world, disabling or deactivating removes it.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    internal Fixture? Fixture;
    internal Body? StaticBody;
    internal int StaticVersion;
    internal int AppliedLayer = -1;
    internal PhysicsWorld? World;

    /// <summary>Trigger volumes report enter/exit and do not push bodies. May change at any time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            // Contacts read it before each solve; a resting body must look again.
            if (Fixture?.Body is { BodyType: not nkast.Aether.Physics2D.Dynamics.BodyType.Static } body) body.Awake = true;
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set { _center = value; Rebuild(); }
    }

    /// <summary>The body this collider moves with, or null while it is static or not in the world.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    /// <summary>True while the shape is in the physics world.</summary>
    public bool IsInWorld => Fixture is not null;

    /// <summary>Adds the shape to the world (engine hook).</summary>
    protected internal override void OnEnable()
    {
        World = SceneObject.Engine.GetSystem<PhysicsWorld>();
        World.AddCollider(this);
    }

    /// <summary>
    /// Removes the shape from the world (engine hook); a shape whose body is parked with the object stays on it,
    /// switched off with the body.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (AttachedRigidbody is { Body: not null } rb && !rb.SceneObject.ActiveInHierarchy) return;
        World?.RemoveCollider(this);
    }

    /// <summary>Frees a shape left on a parked body (engine hook).</summary>
    protected internal override void OnDestroy()
    {
        if (Fixture is not null) World?.RemoveCollider(this);
    }

    /// <summary>World height range the shape occupies (from the object's height and the shape's vertical size).</summary>
    public void GetHeightRange(out float min, out float max)
    {
        var y = Transform.TransformPoint(_center).Y;
        var half = HalfHeight(Transform.LossyScale);
        min = y - half;
        max = y + half;
    }

    /// <summary>Rebuilds the shape after a size change.</summary>
    protected void Rebuild()
    {
        if (World is null || Fixture is null) return;
        World.RemoveCollider(this);
        World.AddCollider(this);
    }

    internal abstract float HalfHeight(Vector3 scale);

    /// <summary>Area in the ground plane (for mass from density).</summary>
    internal abstract float PlaneArea(Vector3 scale);

    internal abstract Shape CreateShape(AVector2 offset, float angle, Vector3 scale, float density);

    /// <summary>Nearest body on this object or a parent that is in the world.</summary>
    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb.IsDestroyed && rb.Body is not null) return rb;
        }
        return null;
    }
}
