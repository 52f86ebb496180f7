/*
 * Checks that a kinematic body moved through its transform sweeps a crate ahead of it, while one
 * 50 m jump leaves it with no velocity. A small component does the walking, so the movement comes
 * from frame updates and not from a physics call.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Physics;

public sealed class KinematicSweepTests : PhysicsFixture
{
    private sealed class Walker : Component
    {
        public float Speed = 6f;
        protected internal override void Update() => Transform.Position += new Vector3(Speed * Time.DeltaTime, 0, 0);
    }

    [Fact]
    public void A_kinematic_body_walked_by_code_pushes_what_is_in_its_way_and_a_long_jump_still_teleports()
    {
        var pusher = Box("pusher", new Vector3(0, 1, 0), new Vector3(2, 2, 2), mass: 1000f);
        pusher.GetComponent<Rigidbody>()!.IsKinematic = true;
        pusher.AddComponent<Walker>();
        var crate = Box("crate", new Vector3(4, 1, 0), new Vector3(1, 1, 1), mass: 20f);

        // The faces start 2.5 m apart and meet after about 0.4 s. Touching centres are 1.5 m
        // apart, so the 1.2 m limit allows slight overlap.
        Host.Step(2f);
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 1.2f, "the crate is shoved ahead, not passed through");
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.X > 1f);

        pusher.GetComponent<Walker>()!.Enabled = false;
        pusher.Transform.Position = new Vector3(-50, 1, 0);
        Host.StepFrame();
        Host.StepFrame();
        Assert.Equal(-50f, pusher.GetComponent<Rigidbody>()!.Position.X, 2);
        Assert.Equal(Vector3.Zero, pusher.GetComponent<Rigidbody>()!.Velocity);
    }
}
