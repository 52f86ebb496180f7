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

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A contact copied out by value, because Aether reuses its Contact objects. Normal, Point and
    /// RelativeVelocity are filled only for a solid begin and stay zero for ends and triggers.
    /// </summary>
    private struct ContactEvent
    {
        public Collider A, B;
        /// <summary>
        /// The shapes as they were at the contact; comparing them with Collider.Fixture at dispatch
        /// shows whether a collider was removed or rebuilt since.
        /// </summary>
        public Fixture FixtureA, FixtureB;
        public bool Begin, Trigger;
        public AVector2 Normal, Point, RelativeVelocity;
    }

    /// <summary>Whether the fixture belongs to a trigger volume.</summary>
    internal static bool IsTrigger(Fixture f) => f.Tag is Collider { IsTrigger: true };

    // Triggers are solid shapes to the physics engine whose contacts are switched off before every solve: they
    // still begin and end touching (our enter and exit) but push nothing. The engine's own sensors would build two
    // throw-away shape copies per pair and step for their overlap test, which at a full street is the bulk of a
    // frame's garbage (every car's front volume against the truck).
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    // Aether calls these inside its step: only record, never run game code here.
    private bool OnBeginContact(Contact contact)
    {
        Record(contact, begin: true);
        // True leaves the contact enabled; false would make Aether skip its collision response.
        return true;
    }

    private void OnEndContact(Contact contact) => Record(contact, begin: false);

    private void Record(Contact contact, bool begin)
    {
        if (_suppressEvents > 0) return;
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.Tag is not Collider ca || fb.Tag is not Collider cb) return;
        var ev = new ContactEvent
        {
            A = ca, B = cb, FixtureA = fa, FixtureB = fb, Begin = begin, Trigger = ca.IsTrigger || cb.IsTrigger,
        };
        if (begin && !ev.Trigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            ev.Normal = normal;
            ev.Point = contact.Manifold.PointCount > 0 ? points[0] : (fa.Body.WorldCenter + fb.Body.WorldCenter) * 0.5f;
            ev.RelativeVelocity = fb.Body.GetLinearVelocityFromWorldPoint(ev.Point) - fa.Body.GetLinearVelocityFromWorldPoint(ev.Point);
        }
        _pending.Add(ev);
    }

    /// <summary>
    /// Swapping the lists first means that contacts recorded while a hook runs land in the other
    /// list and wait for the next dispatch, so the list being walked never grows.
    /// </summary>
    private void DispatchEvents()
    {
        if (_pending.Count == 0) return;
        // Handlers may add, remove or destroy anything; events for shapes that left the world are dropped.
        (_pending, _dispatching) = (_dispatching, _pending);
        for (var i = 0; i < _dispatching.Count; i++)
        {
            var ev = _dispatching[i];
            if (!ReferenceEquals(ev.A.Fixture, ev.FixtureA) || !ReferenceEquals(ev.B.Fixture, ev.FixtureB)) continue;
            if (ev.Trigger)
            {
                SendTrigger(ev.A, ev.B, ev.Begin);
                // Side A's hooks may have just removed or rebuilt either shape, so the check is
                // repeated before side B hears of it.
                if (!ReferenceEquals(ev.A.Fixture, ev.FixtureA) || !ReferenceEquals(ev.B.Fixture, ev.FixtureB)) continue;
                SendTrigger(ev.B, ev.A, ev.Begin);
            }
            else
            {
                // Height is worked out now, from the colliders' present positions, not those at
                // the time of contact. Exit events carry 0.
                var y = ev.Begin ? ContactHeight(ev.A, ev.B) : 0f;
                // The manifold normal points from A to B; each side hears it pointing toward itself.
                // One reused object per side: a contact costs no allocation.
                SendCollision(ev.A, Fill(_forA, ev.B, -ev.Normal, ev.Point, y, ev.RelativeVelocity), ev.Begin);
                if (!ReferenceEquals(ev.A.Fixture, ev.FixtureA) || !ReferenceEquals(ev.B.Fixture, ev.FixtureB)) continue;
                SendCollision(ev.B, Fill(_forB, ev.A, ev.Normal, ev.Point, y, -ev.RelativeVelocity), ev.Begin);
            }
        }
        _dispatching.Clear();
    }

    private readonly Collision _forA = new(), _forB = new();

    private static Collision Fill(Collision c, Collider other, AVector2 normal, AVector2 point, float y, AVector2 relative)
    {
        c.Collider = other;
        c.Rigidbody = other.AttachedRigidbody;
        c.ContactNormal = To3(normal);
        c.ContactPoint = To3(point, y);
        c.RelativeVelocity = To3(relative);
        return c;
    }

    /// <summary>
    /// Middle of the shared height range: 0..2 against 1..5 overlaps in 1..2 and gives 1.5.
    /// </summary>
    private static float ContactHeight(Collider a, Collider b)
    {
        a.GetHeightRange(out var minA, out var maxA);
        b.GetHeightRange(out var minB, out var maxB);
        return (MathF.Max(minA, minB) + MathF.Min(maxA, maxB)) * 0.5f;
    }

    private void SendTrigger(Collider self, Collider other, bool enter)
    {
        CollectReceivers(self);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            // Tested right before each call, since an earlier receiver may have disabled or
            // destroyed this one.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex) when (_engine is null || !_engine.RethrowExceptions) { LogHookError(c, ex); }
            // Counts hook calls, not contacts; a hook whose exception was logged counts too.
            DispatchedEvents++;
        }
        _receivers.Clear();
    }

    private void SendCollision(Collider self, Collision collision, bool enter)
    {
        CollectReceivers(self);
        for (var i = 0; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnCollisionEnter(collision);
                else c.OnCollisionExit(collision);
            }
            catch (Exception ex) when (_engine is null || !_engine.RethrowExceptions) { LogHookError(c, ex); }
            DispatchedEvents++;
        }
        _receivers.Clear();
    }

    private static void LogHookError(Component c, Exception ex) =>
        Log.Error($"{c.GetType().Name} on '{c.SceneObject.Name}' threw: {ex}");

    /// <summary>The collider's object hears its contacts, and so does its body's object when that is a parent.</summary>
    private void CollectReceivers(Collider self)
    {
        _receivers.Clear();
        var comps = self.SceneObject.Components;
        // Copied so that a hook adding or removing components does not disturb the loop over
        // receivers.
        for (var i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        var rb = self.AttachedRigidbody;
        // When the body sits on the collider's own object, its components are already listed and
        // must not hear the contact twice.
        if (rb is not null && !ReferenceEquals(rb.SceneObject, self.SceneObject))
        {
            comps = rb.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++) _receivers.Add(comps[i]);
        }
    }

    // ---- crushed props -------------------------------------------------------------------------------------

    /// <summary>
    /// A light prop squeezed between a heavy body and a wall can be driven into the heavy body, where the solver
    /// keeps it. Find such props and place them just outside the heavy body's nearest free face.
    /// </summary>
    private void FreeCrushedBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var light = rb.Body!;
            if (light.BodyType != BodyType.Dynamic) continue;
            for (var edge = light.ContactList; edge is not null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching || IsTrigger(contact.FixtureA) || IsTrigger(contact.FixtureB)) continue;
                var heavy = edge.Other;
                if (heavy.BodyType == BodyType.Static || heavy.Mass < light.Mass * CrushMassRatio) continue;
                var heavyFixture = ReferenceEquals(contact.FixtureA.Body, heavy) ? contact.FixtureA : contact.FixtureB;
                var lightFixture = ReferenceEquals(heavyFixture, contact.FixtureA) ? contact.FixtureB : contact.FixtureA;
                if (heavyFixture.Shape is not PolygonShape poly) continue;
                if (TryPushOut(light, lightFixture, heavy, poly)) break;
            }
        }
    }

    private bool TryPushOut(Body light, Fixture lightFixture, Body heavy, PolygonShape poly)
    {
        var p = light.WorldCenter;
        // Polygon vertices and normals are in the heavy body's space, so the light centre is
        // brought there.
        var local = heavy.GetLocalPoint(p);
        var verts = poly.Vertices;
        var normals = poly.Normals;
        // Only props whose centre is inside, or that sit more than CrushDepth deep, count as crushed.
        var inside = true;
        var penetration = float.MaxValue;
        for (var k = 0; k < verts.Count; k++)
        {
            // Signed distance of the light centre from the face's plane, positive outside. The
            // polygon is convex, so one positive value proves the centre is outside.
            var d = Dot(normals[k], local - verts[k]);
            if (d > 0f) inside = false;
            // Overlap along this face is the light shape's reach inward minus d. A circle of
            // radius 0.3 centred 0.5 behind the face has d = -0.5 and overlap 0.8. The smallest
            // over the faces is the penetration.
            penetration = MathF.Min(penetration, SupportExtent(lightFixture, light, -heavy.GetWorldVector(normals[k])) - d);
        }
        if (!inside && penetration < CrushDepth) return false;
        // Out through the shallowest face that does not put the prop into something else.
        var bestDepth = float.MaxValue;
        var best = -1;
        for (var k = 0; k < verts.Count; k++)
        {
            var nWorld = heavy.GetWorldVector(normals[k]);
            var depth = SupportExtent(lightFixture, light, -nWorld) - Dot(normals[k], local - verts[k]);
            // The extra 0.05 leaves a gap: the circle above moves 0.85, so its centre ends 0.35
            // outside and its edge 0.05 clear.
            if (depth < bestDepth && IsFree(p + nWorld * (depth + 0.05f), light, heavy))
            {
                bestDepth = depth;
                best = k;
            }
        }
        // Every way out is blocked, so the prop stays where it is.
        if (best < 0) return false;
        var n = heavy.GetWorldVector(normals[best]);
        // The shift was measured at the mass centre but applies equally to the body's origin, as
        // rotation is kept.
        var target = light.Position + n * (bestDepth + 0.05f);
        light.SetTransform(target, light.Rotation);
        // Takes on the heavy body's motion at the old centre, so the two do not close on each
        // other again at once.
        light.LinearVelocity = heavy.GetLinearVelocityFromWorldPoint(p);
        light.AngularVelocity = 0f;
        return true;
    }

    private static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>How far the shape reaches from the body's centre along a direction.</summary>
    private static float SupportExtent(Fixture f, Body body, AVector2 dir)
    {
        var c = body.WorldCenter;
        switch (f.Shape)
        {
            case CircleShape circle:
                // Adding the radius is right only for a unit-length direction, which the polygon
                // normals are.
                return Dot(body.GetWorldPoint(circle.Position) - c, dir) + circle.Radius;
            case PolygonShape polygon:
                var max = float.MinValue;
                var vs = polygon.Vertices;
                for (var i = 0; i < vs.Count; i++) max = MathF.Max(max, Dot(body.GetWorldPoint(vs[i]) - c, dir));
                return max;
            default:
                // Other shapes get a fixed reach, whatever their size.
                return 0.5f;
        }
    }

    private bool IsFree(AVector2 point, Body light, Body heavy)
    {
        for (var i = 0; i < _statics.Count; i++)
        {
            var f = _statics[i].Fixture;
            if (f is null || IsTrigger(f)) continue;
            if (f.TestPoint(ref point)) return false;
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i].Body!;
            if (ReferenceEquals(b, light) || ReferenceEquals(b, heavy)) continue;
            foreach (var f in b.FixtureList)
                if (!IsTrigger(f) && f.TestPoint(ref point)) return false;
        }
        return true;
    }
}
