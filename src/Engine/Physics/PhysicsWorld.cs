namespace Curbside.Engine.Physics;

using System.Numerics;
using Curbside.Engine.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector3 = System.Numerics.Vector3;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Curbside.Engine.Core.Transform;
using Vector2 = System.Numerics.Vector2;

/// <summary>
/// The engine's physics: an Aether world in the ground plane (world x, z → plane x, −z, so a yaw about +Y is a
/// positive body angle). Each physics step pushes moved transforms into bodies, steps, writes dynamic bodies back,
/// frees props crushed into heavier bodies and then sends the contact hooks (never from inside the solver).
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem, IEarlyUpdateSystem, IPostFixedStepSystem
{
    private readonly List<Rigidbody> _bodies = [];
    private readonly List<Collider> _statics = [];
    private readonly uint[] _layerCollides = new uint[LayerMask.LayerCount];
    // Sized for a busy step from the start, so the first crowded contact (a pickup beside traffic) grows nothing.
    private List<ContactEvent> _pending = new(64);
    private List<ContactEvent> _dispatching = new(64);
    private readonly List<Component> _receivers = new(32);
    private GameEngine? _engine;
    private int _suppressEvents;

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        World = new World(AVector2.Zero);
        World.ContactManager.BeginContact = OnBeginContact;
        World.ContactManager.EndContact = OnEndContact;
        World.ContactManager.ContactFilter = ShouldCollide;
        World.ContactManager.PreSolve = OnPreSolve;
        _queryCallback = OnQueryFixture;
        _rayCallback = OnRayFixture;
        _downCallback = OnDownFixture;
    }

    /// <summary>The underlying Aether world (benchmarks and diagnostics).</summary>
    internal World World { get; }

    /// <summary>A light body whose centre ends up this deep inside a body at least this many times heavier is pushed out.</summary>
    public float CrushMassRatio { get; set; } = 4f;

    /// <summary>Overlap in metres beyond which a crushed prop is moved out.</summary>
    public float CrushDepth { get; set; } = 0.25f;

    /// <summary>How many contact hook calls went out so far (diagnostics).</summary>
    public long DispatchedEvents { get; private set; }

    /// <summary>Called when the system joins an engine.</summary>
    public void Attach(GameEngine engine) => _engine = engine;

    // ---- plane mapping ------------------------------------------------------------------------------------

    internal static AVector2 To2(Vector3 v) => new(v.X, -v.Z);
    internal static Vector3 To3(AVector2 v, float y = 0f) => new(v.X, y, -v.Y);

    /// <summary>Body angle (radians) of a rotation's heading.</summary>
    internal static float AngleOf(Quaternion q)
    {
        var f = Vector3.Transform(-Vector3.UnitZ, q);
        if (f.X * f.X + f.Z * f.Z < 1e-8f)
        {
            // Looking straight up or down: take the heading from the up vector instead.
            var u = Vector3.Transform(Vector3.UnitY, q);
            f = new Vector3(-u.X * MathF.Sign(f.Y), 0, -u.Z * MathF.Sign(f.Y));
        }
        return MathF.Atan2(-f.X, -f.Z);
    }

    // ---- layers --------------------------------------------------------------------------------------------

    /// <summary>Stops (or restores) contacts between two layers.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= LayerMask.LayerCount || layerB is < 0 or >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers are 0..31.");
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        // Changing a fixture's filter makes Aether look at its existing pairs again.
        for (var i = 0; i < _statics.Count; i++) ApplyFilter(_statics[i], force: true);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var cs = _bodies[i].Colliders;
            for (var k = 0; k < cs.Count; k++) ApplyFilter(cs[k], force: true);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and < LayerMask.LayerCount && layerB is >= 0 and < LayerMask.LayerCount &&
        (_layerCollides[layerA] & (1u << layerB)) == 0;

    internal bool LayersCollide(int a, int b) =>
        (uint)a >= LayerMask.LayerCount || (uint)b >= LayerMask.LayerCount || (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>Keeps the fixture's collision categories in step with its object's layer.</summary>
    private void ApplyFilter(Collider c, bool force = false)
    {
        var f = c.Fixture;
        var layer = c.SceneObject.Layer;
        if (f is null || (!force && layer == c.AppliedLayer)) return;
        c.AppliedLayer = layer;
        if ((uint)layer >= LayerMask.LayerCount) layer = 0;
        f.CollisionCategories = (Category)(1u << layer);
        f.CollidesWith = (Category)_layerCollides[layer];
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb) return true;
        if (!LayersCollide(ca.SceneObject.Layer, cb.SceneObject.Layer)) return false;
        ca.GetHeightRange(out var minA, out var maxA);
        cb.GetHeightRange(out var minB, out var maxB);
        return maxA > minB && maxB > minA;
    }

    // ---- bodies and colliders ------------------------------------------------------------------------------

    internal void AddBody(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        var t = rb.Transform;
        var pos = To2(t.Position);
        var angle = AngleOf(t.Rotation);
        var body = World.CreateBody(pos, angle, rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = rb;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.FixedRotation = rb.FreezesRotation;
        body.IgnoreCCD = !rb.ContinuousCollision;
        rb.Body = body;
        rb.CurrPos = rb.PrevPos = pos;
        rb.CurrAngle = rb.PrevAngle = angle;
        rb.SyncedVersion = t.Version;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        _bodies.Add(rb);
        // Colliders already in the world below this body now belong to it.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.Fixture is null || c.FindBody() != rb) continue;
            RemoveCollider(c);
            AddCollider(c);
        }
        RecomputeMass(rb);
    }

    /// <summary>Switches a body off with its shapes while its object is inactive; no contact events.</summary>
    internal void ParkBody(Rigidbody rb)
    {
        if (rb.Body is null || rb.Parked) return;
        _suppressEvents++;
        try { rb.Body.Enabled = false; }
        finally { _suppressEvents--; }
        rb.Parked = true;
        _bodies.Remove(rb);
    }

    /// <summary>Switches a parked body back on at its object's pose, at rest, with its current settings.</summary>
    internal void UnparkBody(Rigidbody rb)
    {
        var body = rb.Body!;
        rb.Parked = false;
        var t = rb.Transform;
        var pos = To2(t.Position);
        var angle = AngleOf(t.Rotation);
        body.SetTransform(pos, angle);
        body.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        body.LinearVelocity = AVector2.Zero;
        body.AngularVelocity = 0f;
        body.LinearDamping = rb.Drag;
        body.AngularDamping = rb.AngularDrag;
        body.FixedRotation = rb.FreezesRotation;
        rb.CurrPos = rb.PrevPos = pos;
        rb.CurrAngle = rb.PrevAngle = angle;
        rb.SyncedVersion = t.Version;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        _bodies.Add(rb);
        var colliders = rb.Colliders;
        for (var i = 0; i < colliders.Count; i++) ApplyFilter(colliders[i]);
        RecomputeMass(rb);
        body.Enabled = true;
        body.Awake = true;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        rb.Parked = false;
        if (rb.Body is null) return;
        var colliders = rb.Colliders.ToArray();
        _suppressEvents++;
        try
        {
            foreach (var c in colliders) DetachFixture(c);
            World.Remove(rb.Body);
        }
        finally { _suppressEvents--; }
        rb.Body = null;
        rb.Colliders.Clear();
        _bodies.Remove(rb);
        // Colliders that stay in the scene fall back to an outer body or become static.
        foreach (var c in colliders)
            if (c.IsActiveAndEnabled && c.SceneObject.ActiveInHierarchy && !c.SceneObject.DestroyQueued) AddCollider(c);
    }

    internal void AddCollider(Collider c)
    {
        if (c.AttachedRigidbody is { Parked: true } parked && c.Fixture is not null)
        {
            // Its object is back: the shape comes on with the body, unless the body itself stays off.
            if (parked.Enabled && parked.SceneObject.ActiveInHierarchy) return;
            RemoveBody(parked);
        }
        if (c.Fixture is not null) return;
        var rb = c.FindBody();
        var t = c.Transform;
        var scale = t.LossyScale;
        var worldCenter = t.TransformPoint(c.Center);
        var angle = AngleOf(t.Rotation);
        if (rb is not null)
        {
            var body = rb.Body!;
            var local = body.GetLocalPoint(To2(worldCenter));
            var shape = c.CreateShape(local, angle - body.Rotation, scale, 1f);
            var f = body.CreateFixture(shape);
            f.Tag = c;
            c.Fixture = f;
            ApplyFilter(c, force: true);
            c.AttachedRigidbody = rb;
            rb.Colliders.Add(c);
            RecomputeMass(rb);
        }
        else
        {
            var body = World.CreateBody(To2(worldCenter), angle, BodyType.Static);
            body.Tag = c;
            var f = body.CreateFixture(c.CreateShape(AVector2.Zero, 0f, scale, 1f));
            f.Tag = c;
            c.Fixture = f;
            ApplyFilter(c, force: true);
            c.StaticBody = body;
            c.StaticVersion = t.Version;
            c.AttachedRigidbody = null;
            _statics.Add(c);
        }
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Fixture is null) return;
        var rb = c.AttachedRigidbody;
        DetachFixture(c);
        if (rb is not null)
        {
            rb.Colliders.Remove(c);
            RecomputeMass(rb);
        }
    }

    private void DetachFixture(Collider c)
    {
        if (c.Fixture is null) return;
        _suppressEvents++;
        try
        {
            if (c.StaticBody is not null)
            {
                World.Remove(c.StaticBody);
                _statics.Remove(c);
            }
            else
            {
                c.Fixture.Body?.Remove(c.Fixture);
            }
        }
        finally { _suppressEvents--; }
        c.Fixture = null;
        c.StaticBody = null;
        c.AttachedRigidbody = null;
    }

    /// <summary>Spreads the body's mass over its colliders' area, so kinematic switches keep it.</summary>
    internal void RecomputeMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        var area = 0f;
        foreach (var c in rb.Colliders) area += c.PlaneArea(c.Transform.LossyScale);
        if (area > 1e-6f)
        {
            var density = rb.Mass / area;
            foreach (var c in rb.Colliders)
                if (c.Fixture is not null) c.Fixture.Shape.Density = density;
        }
        body.ResetMassData();
        if (rb.CustomCenterOfMass is { } com && body.BodyType == BodyType.Dynamic)
        {
            var lc = To2(com);
            body.LocalCenter = lc;
        }
    }

    internal void ApplyBodyType(Rigidbody rb)
    {
        var body = rb.Body;
        if (body is null) return;
        body.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        // A kinematic body would keep gliding at its old velocity; it should stay where code puts it.
        body.LinearVelocity = AVector2.Zero;
        body.AngularVelocity = 0f;
        rb.HasMovePosition = rb.HasMoveRotation = false;
        RecomputeMass(rb);
        body.Awake = true;
    }

    // ---- stepping ------------------------------------------------------------------------------------------

    /// <summary>Puts interpolated bodies back on their physics pose before the frame's steps (engine hook).</summary>
    public void EarlyUpdate()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.InterpolatedPoseShown) continue;
            rb.InterpolatedPoseShown = false;
            // Code that moved the transform meanwhile wins: the push step teleports the body there.
            if (rb.Transform.Version != rb.SyncedVersion) continue;
            WritePose(rb, rb.CurrPos, rb.CurrAngle);
        }
    }

    /// <summary>
    /// Bytes allocated inside the physics engine's step while the engine measures its phases (benchmarks); our
    /// contact recording runs in there too but only appends to a reused list.
    /// </summary>
    public long StepAllocatedBytes { get; private set; }

    /// <summary>One physics step (engine hook, after the components' fixed-step hooks).</summary>
    public void FixedStep(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0f) return;
        PushTransforms(fixedDeltaTime);
        if (_engine is { MeasurePhases: true })
        {
            // The physics engine's own allocations, so a benchmark can tell them from ours.
            var before = GC.GetAllocatedBytesForCurrentThread();
            World.Step(fixedDeltaTime);
            StepAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        else World.Step(fixedDeltaTime);
        FreeCrushedBodies();
        PullTransforms();
        DispatchEvents();
    }

    /// <summary>Shows interpolated bodies between their last two physics poses (engine hook).</summary>
    public void AfterFixedSteps()
    {
        if (_engine is null) return;
        var alpha = Math.Clamp(_engine.FixedStepAlpha, 0f, 1f);
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.Body is null) continue;
            if (rb.Transform.Version != rb.SyncedVersion) continue;
            var p = rb.PrevPos + (rb.CurrPos - rb.PrevPos) * alpha;
            var a = rb.PrevAngle + (rb.CurrAngle - rb.PrevAngle) * alpha;
            WritePose(rb, p, a);
            rb.InterpolatedPoseShown = true;
        }
    }

    /// <summary>Kinematic bodies moved by less than this per step sweep; farther moves teleport.</summary>
    private const float KinematicSweepDistance = 2f;

    private void PushTransforms(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            var cs = rb.Colliders;
            for (var k = 0; k < cs.Count; k++) ApplyFilter(cs[k]);
            if (t.Version != rb.SyncedVersion)
            {
                // Moved from code: teleport, and do not smear the jump over the next frames.
                var pos = To2(t.Position);
                var angle = AngleOf(t.Rotation);
                var turn = WrapPi(angle - body.Rotation);
                if (rb.IsKinematic && (pos - body.Position).LengthSquared() < KinematicSweepDistance * KinematicSweepDistance && MathF.Abs(turn) < 0.6f)
                {
                    // A kinematic body walked along by code (traffic, pedestrians) sweeps there during the step: it
                    // pushes what is in the way, and the broad phase sees a moving body instead of a teleport.
                    body.LinearVelocity = (pos - body.Position) * (1f / dt);
                    body.AngularVelocity = turn / dt;
                    body.Awake = true;
                    rb.KinematicSweep = true;
                    rb.SyncedVersion = t.Version;
                }
                else
                {
                    // New contacts are found by the step itself; a full pair search per teleport costs the whole world.
                    body.SetTransformIgnoreContacts(ref pos, angle);
                    body.Awake = true;
                    rb.CurrPos = rb.PrevPos = pos;
                    rb.CurrAngle = rb.PrevAngle = angle;
                    rb.SyncedVersion = t.Version;
                }
            }
            if (rb.HasMovePosition || rb.HasMoveRotation)
            {
                var targetPos = rb.HasMovePosition ? rb.MoveTargetPos : body.Position;
                var targetAngle = rb.HasMoveRotation ? body.Rotation + WrapPi(rb.MoveTargetAngle - body.Rotation) : body.Rotation;
                if (rb.IsKinematic)
                {
                    // Sweep there during the step so dynamic bodies in the way are pushed, then stop.
                    body.LinearVelocity = (targetPos - body.Position) * (1f / dt);
                    body.AngularVelocity = (targetAngle - body.Rotation) / dt;
                    body.Awake = true;
                }
                else
                {
                    body.SetTransformIgnoreContacts(ref targetPos, targetAngle);
                    body.Awake = true;
                }
                rb.HasMovePosition = rb.HasMoveRotation = false;
                rb.KinematicSweep = rb.IsKinematic;
            }
        }
        for (var i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            ApplyFilter(c);
            var t = c.Transform;
            if (t.Version == c.StaticVersion) continue;
            c.StaticVersion = t.Version;
            var staticPos = To2(t.TransformPoint(c.Center));
            c.StaticBody!.SetTransformIgnoreContacts(ref staticPos, AngleOf(t.Rotation));
        }
    }

    private void PullTransforms()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.KinematicSweep)
            {
                rb.KinematicSweep = false;
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
            }
            var pos = body.Position;
            var angle = body.Rotation;
            rb.PrevPos = rb.CurrPos;
            rb.PrevAngle = rb.CurrAngle;
            if (pos == rb.CurrPos && angle == rb.CurrAngle) continue;
            rb.CurrPos = pos;
            rb.CurrAngle = angle;
            WritePose(rb, pos, angle);
        }
    }

    private static void WritePose(Rigidbody rb, AVector2 pos, float angle)
    {
        var t = rb.Transform;
        var old = t.Position;
        var oldRot = t.Rotation;
        var delta = WrapPi(angle - AngleOf(oldRot));
        t.Position = new Vector3(pos.X, old.Y, -pos.Y);
        // Turn about the world up axis only, so tilt set by code stays.
        if (delta != 0f) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, delta) * oldRot;
        rb.SyncedVersion = t.Version;
    }

    internal static float WrapPi(float a)
    {
        a %= MathF.Tau;
        if (a > MathF.PI) a -= MathF.Tau;
        else if (a < -MathF.PI) a += MathF.Tau;
        return a;
    }

    /// <summary>Called when the engine shuts down.</summary>
    public void Shutdown()
    {
        _pending.Clear();
        _dispatching.Clear();
    }
}
