namespace Curbside.Engine.Physics;

using System.Numerics;
using Curbside.Engine.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

/// <summary>
/// A body moved by the physics world in the ground plane. Each physics step the world writes its x, z and heading
/// back to the transform (height and tilt stay as the transform has them); moving the transform from code teleports
/// the body. Mass is spread over the colliders as a density, so it survives kinematic switches.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3? _centerOfMass;
    private PhysicsWorld? _world;

    internal Body? Body;
    // The body is kept, switched off, while the object is inactive: a pooled car that parks and comes back reuses
    // its body and shapes instead of building new ones each time.
    internal bool Parked;
    internal readonly List<Collider> Colliders = [];
    internal AVector2 CurrPos, PrevPos;
    internal float CurrAngle, PrevAngle;
    internal int SyncedVersion = -1;
    internal bool HasMovePosition, HasMoveRotation;
    internal AVector2 MoveTargetPos;
    internal float MoveTargetAngle;
    internal bool InterpolatedPoseShown;
    internal bool KinematicSweep;

    /// <summary>Mass in kilograms (at least 0.0001).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-4f) : 1f;
            _world?.RecomputeMass(this);
        }
    }

    /// <summary>Linear damping per second: velocity shrinks by drag × step each step.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
            if (Body is not null) Body.LinearDamping = _drag;
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(value, 0f) : 0f;
            if (Body is not null) Body.AngularDamping = _angularDrag;
        }
    }

    /// <summary>
    /// A kinematic body is not pushed by forces or contacts; it stays where code puts it (transform or
    /// <see cref="MovePosition"/>). Turning kinematic stops the body; turning dynamic again starts it at rest.
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _world?.ApplyBodyType(this);
        }
    }

    /// <summary>
    /// Whether moving bodies sweep against this one between steps so they cannot pass through it (on by default).
    /// Off suits bodies that are wider than a step's travel and never need it: the sweep copies both shapes each
    /// step for every close pair.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body is not null) Body.IgnoreCCD = !value;
        }
    }

    private bool _continuous = true;

    /// <summary>Whether the drawn transform blends the last two physics poses (see <see cref="RigidbodyInterpolation"/>).</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.FixedRotation = FreezesRotation;
        }
    }

    internal bool FreezesRotation => (_constraints & RigidbodyConstraints.FreezeRotationY) != 0;

    /// <summary>Centre of mass in local space; by default the centre of the colliders' area.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (_centerOfMass is { } c) return c;
            if (Body is null) return Vector3.Zero;
            var lc = Body.LocalCenter;
            return new Vector3(lc.X, 0f, -lc.Y);
        }
        set
        {
            _centerOfMass = value;
            _world?.RecomputeMass(this);
        }
    }

    /// <summary>Returns the centre of mass to the one the colliders give.</summary>
    public void ResetCenterOfMass()
    {
        _centerOfMass = null;
        _world?.RecomputeMass(this);
    }

    internal Vector3? CustomCenterOfMass => _centerOfMass;

    /// <summary>Centre of mass in world space (at the transform's height).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Body is null) return Transform.Position;
            var wc = Body.WorldCenter;
            return new Vector3(wc.X, Transform.Position.Y, -wc.Y);
        }
    }

    /// <summary>Velocity in m/s; the vertical part is always 0. Setting it on a kinematic body is ignored.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? Vector3.Zero : PhysicsWorld.To3(Body.LinearVelocity);
        set
        {
            if (Body is null || _isKinematic || !IsFinite(value)) return;
            Body.LinearVelocity = PhysicsWorld.To2(value);
            Body.Awake = true;
        }
    }

    /// <summary>Turn rate in radians per second about +Y (positive turns left, as <see cref="MathUtil.Yaw"/>).</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? Vector3.Zero : new Vector3(0f, Body.AngularVelocity, 0f);
        set
        {
            if (Body is null || _isKinematic || !float.IsFinite(value.Y)) return;
            Body.AngularVelocity = FreezesRotation ? 0f : value.Y;
            Body.Awake = true;
        }
    }

    /// <summary>The physics pose: position (at the transform's height) and heading, without interpolation.</summary>
    public Vector3 Position => Body is null ? Transform.Position : new Vector3(CurrPos.X, Transform.Position.Y, -CurrPos.Y);

    public Quaternion Rotation => Body is null ? Transform.Rotation : MathUtil.Yaw(CurrAngle * MathUtil.Rad2Deg);

    public bool IsSleeping => Body is not null && !Body.Awake;

    /// <summary>Adds a force through the centre of mass; only x and z count.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !IsFinite(force)) return;
        var f = PhysicsWorld.To2(force);
        switch (mode)
        {
            case ForceMode.Force: Body.ApplyForce(f); break;
            case ForceMode.Acceleration: Body.ApplyForce(f * Body.Mass); break;
            case ForceMode.Impulse: Body.ApplyLinearImpulse(f); break;
            case ForceMode.VelocityChange: Body.ApplyLinearImpulse(f * Body.Mass); break;
        }
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Transform.TransformDirection(force), mode);

    /// <summary>Adds a force at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || !IsFinite(force) || !IsFinite(position)) return;
        var f = PhysicsWorld.To2(force);
        var p = PhysicsWorld.To2(position);
        switch (mode)
        {
            case ForceMode.Force: Body.ApplyForce(f, p); break;
            case ForceMode.Acceleration: Body.ApplyForce(f * Body.Mass, p); break;
            case ForceMode.Impulse: Body.ApplyLinearImpulse(f, p); break;
            case ForceMode.VelocityChange: Body.ApplyLinearImpulse(f * Body.Mass, p); break;
        }
    }

    /// <summary>Adds a turning moment; only the y component (about +Y) counts in the ground plane.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || _isKinematic || FreezesRotation || !float.IsFinite(torque.Y)) return;
        var t = torque.Y;
        switch (mode)
        {
            case ForceMode.Force: Body.ApplyTorque(t); break;
            case ForceMode.Acceleration: Body.ApplyTorque(t * Body.Inertia); break;
            case ForceMode.Impulse: Body.ApplyAngularImpulse(t); break;
            case ForceMode.VelocityChange: Body.ApplyAngularImpulse(t * Body.Inertia); break;
        }
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Body is null ? Vector3.Zero : PhysicsWorld.To3(Body.GetLinearVelocityFromWorldPoint(PhysicsWorld.To2(worldPoint)));

    /// <summary>
    /// Moves the body to a position at the next physics step. A kinematic body sweeps there (pushing what it meets);
    /// a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) return;
        MoveTargetPos = PhysicsWorld.To2(position);
        HasMovePosition = true;
    }

    /// <summary>Turns the body to a heading (its yaw) at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetAngle = PhysicsWorld.AngleOf(rotation);
        HasMoveRotation = true;
    }

    public void WakeUp()
    {
        if (Body is not null) Body.Awake = true;
    }

    public void Sleep()
    {
        if (Body is null) return;
        Body.LinearVelocity = AVector2.Zero;
        Body.AngularVelocity = 0f;
        Body.Awake = false;
    }

    /// <summary>Creates the body, or switches a parked one back on where the object now is (engine hook).</summary>
    protected internal override void OnEnable()
    {
        _world = SceneObject.Engine.GetSystem<PhysicsWorld>();
        if (Parked) _world.UnparkBody(this);
        else _world.AddBody(this);
    }

    /// <summary>
    /// Removes the body; its colliders fall back to the next body up or become static (engine hook). When the
    /// object goes inactive the body is only switched off (parked) and comes back on activation.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (!SceneObject.ActiveInHierarchy) _world?.ParkBody(this);
        else _world?.RemoveBody(this);
    }

    /// <summary>Frees a parked body (engine hook).</summary>
    protected internal override void OnDestroy()
    {
        if (Parked) _world?.RemoveBody(this);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
