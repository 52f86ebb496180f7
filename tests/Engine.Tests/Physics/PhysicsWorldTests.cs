/*
 * Checks how scene objects, colliders and rigid bodies behave together in the physics world:
 * motion, contacts, triggers, layers, teleporting, parking and destruction. The usual path is to
 * build boxes or balls with the fixture's helpers, step one frame, set velocities, step for a
 * while, then read transforms, bodies and the events kept by ContactLog components. A box given a
 * mass carries a Rigidbody, while one without has none and acts as fixed scenery. Expected
 * positions follow from speed, time and half sizes, so changing one of these numbers usually means
 * changing the others.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using P = Curbside.Engine.Physics.Physics;

namespace Curbside.Engine.Tests.Physics;

public sealed class PhysicsWorldTests : PhysicsFixture
{
    [Fact]
    public void Body_moves_its_transform_in_the_ground_plane_and_keeps_height_and_tilt()
    {
        var obj = Box("crate", new Vector3(0, 3, 0), Vector3.One, mass: 10);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f);
        var rb = obj.GetComponent<Rigidbody>()!;
        // Without drag the turn rate stays at 1 rad/s, so half a second gives 0.5 rad, about 28.6
        // degrees.
        rb.AngularDrag = 0;
        Host.StepFrame();
        // The upward 5 is there to be discarded: the body moves only in X and Z, so height stays 3
        // and Velocity.Y reads 0. X and Z travel 0.5 s × 1 = 0.5 and 0.5 s × −2 = −1.
        rb.Velocity = new Vector3(1, 5, -2);
        rb.AngularVelocity = new Vector3(0, 1, 0);
        Host.Step(0.5f);

        var p = obj.Transform.Position;
        Assert.Equal(0.5f, p.X, 1);
        Assert.Equal(-1f, p.Z, 1);
        Assert.Equal(3f, p.Y, 3);
        Assert.Equal(0f, rb.Velocity.Y);
        // Positive turn rate about +Y turns forward toward −X, as MathUtil.Yaw does.
        Assert.Equal(0.5f * MathUtil.Rad2Deg, MathUtil.YawOf(obj.Transform.Forward), 0);
        Assert.True(obj.Transform.Forward.X < 0);
        // The tilt about X is kept while the heading changes.
        Assert.Equal(MathF.Sin(0.2f), obj.Transform.Forward.Y, 3);
    }

    [Fact]
    public void Moving_the_transform_teleports_the_body()
    {
        var obj = Box("crate", Vector3.Zero, Vector3.One, mass: 10);
        Host.StepFrame();
        obj.Transform.Position = new Vector3(5, 0, -7);
        obj.Transform.Rotation = MathUtil.Yaw(90);
        // The steps after the move show that the body took over the new pose; had it kept its own,
        // it would have written the old position back to the transform.
        Host.StepFrames(2);
        var rb = obj.GetComponent<Rigidbody>()!;
        Assert.Equal(new Vector3(5, 0, -7), rb.Position);
        Assert.Equal(90f, MathUtil.YawOf(obj.Transform.Forward), 1);
        Assert.Equal(5f, obj.Transform.Position.X, 3);
    }

    [Fact]
    public void Trigger_enter_and_exit_are_heard_once_by_both_sides()
    {
        // The gate spans x 4.5 to 5.5 and the car is 0.5 either side of its centre, so they
        // overlap while the car is between x 4 and 6. At 5 m/s that is from 0.8 to 1.2 s, well
        // inside the 2.5 s run.
        var gate = Box("gate", new Vector3(5, 0, 0), new Vector3(1, 4, 4), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var car = Box("car", Vector3.Zero, new Vector3(1, 1, 1), mass: 100);
        var carLog = car.AddComponent<ContactLog>();
        Host.StepFrame();
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        Host.Step(2.5f);

        Assert.Equal(["TriggerEnter:car", "TriggerExit:car"], gateLog.Events);
        Assert.Equal(["TriggerEnter:gate", "TriggerExit:gate"], carLog.Events);
        // Triggers do not push.
        Assert.Equal(5f, car.GetComponent<Rigidbody>()!.Velocity.X, 2);
    }

    [Fact]
    public void A_moving_trigger_over_a_body_is_heard_once_pushes_nothing_and_its_steps_allocate_nothing()
    {
        // A car's front volume sweeping over the resting truck, as a full street has dozens of.
        var front = Box("front", new Vector3(-1.5f, 0, 0), new Vector3(2, 2, 7), trigger: true);
        front.AddComponent(new Rigidbody { Mass = 1300, IsKinematic = true });
        var frontLog = front.AddComponent<ContactLog>();
        var truck = Box("truck", Vector3.Zero, new Vector3(2.5f, 3, 8), mass: 9000);
        // The volumes overlap from the start (x −2.5 to −0.5 against −1.25 to 1.25), so the enter
        // event and first-time allocations fall in these frames, before counting begins.
        Host.StepFrames(5);
        long bytes = 0;
        // A hundred moves of 0.02 shift the trigger by 2 m, to x −0.5 to 1.5. It still overlaps
        // the truck at the end, which is why no exit event is expected.
        for (var i = 0; i < 100; i++)
        {
            front.Transform.Position += new Vector3(0.02f, 0, 0);
            // The counter is per thread and is read just around the step, so the cost of moving
            // the transform is left out.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.StepFrame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(["TriggerEnter:truck"], frontLog.Events);
        Assert.Equal(0f, truck.Transform.Position.X, 3);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_low_prop_passes_under_an_overhead_trigger()
    {
        // The gate hangs from y 3 to 5. The prop reaches only y 1, while the truck reaches y 4 and
        // so overlaps it in height.
        var gate = Box("gate", new Vector3(5, 4, 0), new Vector3(1, 2, 4), trigger: true);
        var gateLog = gate.AddComponent<ContactLog>();
        var prop = Box("prop", new Vector3(0, 0.5f, 0), Vector3.One, mass: 10);
        var truck = Box("truck", new Vector3(0, 2, 3), new Vector3(1, 4, 1), mass: 100);
        Host.StepFrame();
        prop.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        // The truck starts at z 3, outside the gate's z range of −2 to 2, and drifts inward: when
        // its front reaches the gate after 0.8 s it is at z 1.8. Without the drift it would pass
        // beside the gate.
        truck.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, -1.5f);
        Host.Step(2.5f);
        Assert.Equal(["TriggerEnter:truck", "TriggerExit:truck"], gateLog.Events);
    }

    public static TheoryData<float, float> Headings => new() { { 1, 0 }, { 0, -1 } };

    [Theory]
    [MemberData(nameof(Headings))]
    public void Collision_normal_points_from_the_other_toward_the_receiver(float dx, float dz)
    {
        var dir = new Vector3(dx, 0, dz);
        // The wall is 2 thick along the direction of travel and 10 wide across it: (2, 3, 10) for
        // a car going +X, (10, 3, 2) for −Z. Its near face therefore lies 6 − 1 = 5 from the
        // origin, the distance the contact point is checked against.
        var wall = Box("wall", dir * 6, new Vector3(2, 3, 2) + new Vector3(MathF.Abs(dz), 0, MathF.Abs(dx)) * 8);
        var wallLog = wall.AddComponent<ContactLog>();
        var car = Box("car", Vector3.Zero, Vector3.One, mass: 100);
        var carLog = car.AddComponent<ContactLog>();
        Host.StepFrame();
        car.GetComponent<Rigidbody>()!.Velocity = dir * 8;
        Host.Step(1.5f);

        var hit = Assert.Single(carLog.Collisions);
        Assert.Same(wall, hit.SceneObject);
        // Null because the wall was built without a mass; on the wall's side the same contact
        // names the car's body.
        Assert.Null(hit.Rigidbody);
        AssertNear(-dir, hit.ContactNormal);
        // Relative velocity is the other side's motion as seen by the receiver, so a car closing
        // at 8 sees the wall come at about −8 along its own heading.
        Assert.True(Vector3.Dot(hit.RelativeVelocity, dir) < -5f);
        var back = Assert.Single(wallLog.Collisions);
        Assert.Same(car.GetComponent<Rigidbody>(), back.Rigidbody);
        AssertNear(dir, back.ContactNormal);
        Assert.Equal(5f, Vector3.Dot(back.ContactPoint, dir), 1);
    }

    [Fact]
    public void Ignored_layer_pairs_pass_through_each_other()
    {
        World.IgnoreLayerCollision(8, 9);
        // Asked in reverse order, since a layer pair has no direction. The name is written in full
        // because inside this namespace plain Physics means the namespace itself; P is an alias
        // for the same class.
        Assert.True(Curbside.Engine.Physics.Physics.GetIgnoreLayerCollision(9, 8));
        var wall = Box("wall", new Vector3(4, 0, 0), new Vector3(1, 3, 10), layer: 8);
        var log = wall.AddComponent<ContactLog>();
        var car = Box("car", Vector3.Zero, Vector3.One, mass: 100, layer: 9);
        Host.StepFrame();
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(5, 0, 0);
        Host.Step(2f);
        Assert.Empty(log.Events);
        // Unhindered, 5 m/s for 2 s brings the car to about x 10, far beyond the wall's back face
        // at 4.5.
        Assert.True(car.Transform.Position.X > 8f);

        // Restoring the pair makes the wall solid again for the way back.
        World.IgnoreLayerCollision(8, 9, ignore: false);
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(-5, 0, 0);
        Host.Step(2f);
        Assert.Contains("CollisionEnter:car", log.Events);
        // With no wall the car would be back near x 0; stopped by the face at 4.5 its centre stays
        // near 5.
        Assert.True(car.Transform.Position.X > 4f);
    }

    [Fact]
    public void Child_collider_joins_the_parent_body_and_the_body_object_hears_contacts()
    {
        var truck = new SceneObject("truck");
        var rb = truck.AddComponent(new Rigidbody { Mass = 1000 });
        var log = truck.AddComponent<ContactLog>();
        // The only shape sits on the child, while the body and the log sit on the parent. Contacts
        // of the bumper must therefore be reported to the truck.
        var bumper = new SceneObject("bumper", truck.Transform);
        bumper.Transform.LocalPosition = new Vector3(0, 0, -3);
        bumper.AddComponent(new BoxCollider { Size = new Vector3(2, 1, 1) });
        Box("post", new Vector3(0, 0, -6), Vector3.One);
        Host.StepFrame();
        Assert.Same(rb, bumper.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1000f, rb.Body!.Mass, 1);

        rb.Velocity = new Vector3(0, 0, -3);
        Host.Step(1.5f);
        Assert.Equal(["CollisionEnter:post"], log.Events);
        // The bumper's front is at z −3.5 and the post's near face at −5.5, so the truck can
        // travel 2 m and stops near z −2. Unblocked it would reach −4.5.
        Assert.True(truck.Transform.Position.Z > -2.6f, $"truck at {truck.Transform.Position}");

        // Deactivating the child takes its shape out of the world.
        bumper.SetActive(false);
        Assert.False(bumper.GetComponent<BoxCollider>()!.IsInWorld);
        rb.Velocity = new Vector3(0, 0, -3);
        Host.Step(1f);
        // From about z −2, one second at −3 m/s ends near −5, which is only possible once the
        // bumper no longer meets the post.
        Assert.True(truck.Transform.Position.Z < -4f);
    }

    [Fact]
    public void Destroying_objects_inside_a_collision_hook_is_safe()
    {
        var wall = Box("wall", new Vector3(3, 0, 0), new Vector3(1, 3, 6));
        var car = Box("car", Vector3.Zero, Vector3.One, mass: 100);
        var log = car.AddComponent<ContactLog>();
        // Destroys both sides of the contact while it is being reported, including the object
        // whose hook is running. The world has to finish the step without touching either again.
        log.OnEnter = c => { SceneObject.Destroy(c.SceneObject); SceneObject.Destroy(car); };
        var other = Box("other", new Vector3(-3, 0, 0), Vector3.One, mass: 100);
        var otherLog = other.AddComponent<ContactLog>();
        Host.StepFrame();
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        other.GetComponent<Rigidbody>()!.Velocity = new Vector3(6, 0, 0);
        Host.Step(1.5f);
        Assert.True(wall.IsDestroyed);
        Assert.True(car.IsDestroyed);
        // One enter event and nothing after it: the destroyed car hears no exit and no second
        // contact.
        Assert.Single(log.Events);
        // The wall went away: the other car drives on past where it stood.
        Assert.Empty(otherLog.Events);
        // The other car covers 6 × 1.5 = 9 m from x −3 and ends near x 6.
        Assert.True(other.Transform.Position.X > 5f);
    }

    [Fact]
    public void Kinematic_bodies_ignore_pushes_stop_at_once_and_keep_their_mass()
    {
        var truck = Box("truck", Vector3.Zero, new Vector3(2, 3, 4), mass: 8000);
        var rb = truck.GetComponent<Rigidbody>()!;
        Host.StepFrame();
        rb.Velocity = new Vector3(10, 0, 0);
        Host.StepFrames(5);
        rb.IsKinematic = true;
        // Read before another step is run, so the switch itself must clear the velocity.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        var x = truck.Transform.Position.X;
        rb.AddForce(new Vector3(1e6f, 0, 0));
        // The ball has 3.5 m to go before touching the truck's side, which takes 0.35 s at 10 m/s,
        // so the hit falls within the second that follows.
        var ball = Ball("ball", new Vector3(x + 5, 0, 0), 0.5f, mass: 50);
        Host.StepFrame();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(-10, 0, 0);
        Host.Step(1f);
        Assert.Equal(x, truck.Transform.Position.X, 3);

        // A kinematic body swept with MovePosition pushes what is in the way.
        rb.MovePosition(new Vector3(x - 0.5f, 0, 0));
        Host.StepFrames(3);
        Assert.Equal(x - 0.5f, truck.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        // Going back to dynamic must restore the full mass and must not bring back the old speed
        // of 10.
        rb.IsKinematic = false;
        Assert.Equal(8000f, rb.Body!.Mass, 1);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_prop_crushed_inside_the_truck_is_moved_out()
    {
        var truck = Box("truck", Vector3.Zero, new Vector3(2.5f, 3, 8), mass: 8000);
        Box("wall", new Vector3(-4, 0, 0), new Vector3(1, 3, 20));
        // The prop spans x 0 to 0.6, wholly within the truck's −1.25 to 1.25. The right side is
        // also the nearer one, 0.95 from the prop's centre against 1.55 on the left.
        var prop = Box("bin", new Vector3(0.3f, 0.5f, -1), new Vector3(0.6f, 1, 0.6f), mass: 20);
        Host.StepFrames(3);

        var p = prop.Transform.Position;
        // Out through the free right side, not into the wall on the left.
        Assert.True(p.X > 1.25f + 0.29f, $"prop at {p}");
        // The extra frames show that the prop stays out and that pushing it free has not shifted
        // the truck.
        Host.StepFrames(20);
        Assert.True(prop.Transform.Position.X > 1.5f);
        Assert.Equal(0f, truck.Transform.Position.X, 1);
    }

    [Fact]
    public void Interpolated_body_moves_smoothly_between_physics_steps()
    {
        var obj = Box("car", Vector3.Zero, Vector3.One, mass: 10);
        var rb = obj.GetComponent<Rigidbody>()!;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        Host.StepFrame();
        rb.Velocity = new Vector3(6, 0, 0);
        var xs = new List<float>();
        for (var i = 0; i < 30; i++) { Host.StepFrame(1f / 60f); xs.Add(obj.Transform.Position.X); }
        // Turns positions into distances per frame; at 6 m/s and 60 Hz an even step is 0.1 m. The
        // first two are dropped, as blending needs earlier physics poses to work from.
        var steps = xs.Zip(xs.Skip(1), (a, b) => b - a).Skip(2).ToList();
        // Without interpolation a 60 Hz frame over a 50 Hz step shows steps of 0 or 0.12 m; blended it is even.
        Assert.All(steps, d => Assert.InRange(d, 0.06f, 0.14f));
        // The physics pose is not the drawn one in between.
        Assert.True(rb.Position.X >= obj.Transform.Position.X - 1e-4f);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_body_parked_with_its_inactive_object_is_out_of_the_world_and_comes_back_where_the_object_is()
    {
        var car = Box("car", Vector3.Zero, Vector3.One, mass: 100);
        var rb = car.GetComponent<Rigidbody>()!;
        Host.StepFrame();
        // Counted with the car's body already in the world, as the base for both later
        // comparisons.
        var bodies = World.World.BodyList.Count;
        rb.Velocity = new Vector3(5, 0, 0);

        car.SetActive(false);
        // Moved while inactive, so neither the old place nor the new one may answer a query until
        // the object is active again.
        car.Transform.Position = new Vector3(10, 0, 0);
        Host.StepFrame();
        Assert.False(P.CheckSphere(Vector3.Zero, 0.4f));
        Assert.False(P.CheckSphere(new Vector3(10, 0, 0), 0.4f));
        Assert.Equal(bodies, World.World.BodyList.Count); // kept for reuse, not rebuilt

        car.SetActive(true);
        Host.StepFrame();
        Assert.True(P.CheckSphere(new Vector3(10, 0, 0), 0.4f));
        // The speed of 5 set before parking is dropped, so the car comes back at rest.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(100f, rb.Body!.Mass, 1);
        // It still collides.
        var log = car.AddComponent<ContactLog>();
        var ball = Ball("ball", new Vector3(6, 0, 0), 0.5f, mass: 10);
        Host.StepFrame();
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(8, 0, 0);
        Host.Step(1f);
        Assert.Contains("CollisionEnter:ball", log.Events);

        // Destroyed while parked: the body goes.
        car.SetActive(false);
        SceneObject.Destroy(car);
        Host.StepFrame();
        Assert.Equal(bodies, World.World.BodyList.Count); // the car's body gone, the ball's added
    }

    [Fact]
    public void A_shape_whose_body_was_switched_off_while_parked_comes_back_static()
    {
        var crate = Box("crate", Vector3.Zero, Vector3.One, mass: 20);
        Host.StepFrame();
        crate.SetActive(false);
        // Switched off while the object is inactive, so reactivation has to notice that the body
        // is gone and must not attach the shape to the parked one.
        crate.GetComponent<Rigidbody>()!.Enabled = false;
        crate.SetActive(true);
        Host.StepFrame();
        var box = crate.GetComponent<BoxCollider>()!;
        Assert.True(box.IsInWorld);
        Assert.Null(box.AttachedRigidbody);
        Assert.True(P.CheckSphere(Vector3.Zero, 0.4f));
    }
}
