/*
 * Drives a truck in a headless host and checks how it accelerates, brakes, steers, shifts and
 * reverses. The constructor builds the truck from a Rigidbody, a box collider and a
 * VehicleController. The tests write to the controller's inputs, let simulated time pass and read
 * speed, gear, position or velocity. Inputs keep their value until they are set again, so a
 * throttle set early in a test still acts in its later steps.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Vehicles;

public sealed class VehicleControllerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _truck;
    private readonly VehicleController _vc;
    private readonly Rigidbody _rb;

    public VehicleControllerTests()
    {
        _host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        // Fixes the physics step at 0.02 s, so the measured times and distances do not hang on the
        // engine's default.
        _host.Engine.Time.FixedDeltaTime = 1f / 50f;
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        _truck = new SceneObject("truck");
        _truck.Transform.Position = new Vector3(0, 1, 0);
        _rb = _truck.AddComponent(new Rigidbody { Mass = 8000, Interpolation = RigidbodyInterpolation.Interpolate });
        _truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 9) });
        _vc = _truck.AddComponent<VehicleController>();
        _host.StepFrame();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Simulated time, not the wall clock, so the limits below do not depend on the speed of the
    /// machine.
    /// </summary>
    private float Seconds => (float)_host.Engine.Time.TimeSinceStart;

    /// <summary>
    /// Steps until the speed is reached or the time is up, and returns the seconds used. It does
    /// not fail on a timeout: the result is then just above maxSeconds, and the caller has to check
    /// it. The throttle must be set beforehand.
    /// </summary>
    private float TimeToReach(float kmh, float maxSeconds)
    {
        var start = Seconds;
        _host.RunUntil(() => _vc.speed >= kmh || Seconds - start > maxSeconds);
        return Seconds - start;
    }

    /// <summary>
    /// Brings the truck up to speed and lets go of the throttle. The truck is still rolling on
    /// return, and the brakes are not touched.
    /// </summary>
    private void Cruise(float kmh)
    {
        _vc.inputs.throttleInput = 1f;
        TimeToReach(kmh, 120f);
        _vc.inputs.throttleInput = 0f;
    }

    [Fact]
    public void Full_throttle_pulls_steadily_to_50_and_tops_out_near_80()
    {
        _vc.inputs.throttleInput = 1f;
        var t50 = TimeToReach(50f, 30f);
        Assert.InRange(t50, 8f, 10.5f);
        // A further minute at full throttle, so the speed read next is the settled top speed.
        _host.Step(60f);
        Assert.InRange(_vc.speed, 76f, 83f);
        Assert.Equal(_vc.NGears, _vc.currentGear);
        // Straight ahead means straight ahead.
        Assert.InRange(MathF.Abs(_truck.Transform.Position.X), 0f, 0.01f);
        Assert.Equal(1f, _truck.Transform.Position.Y);
    }

    /// <summary>
    /// Both inputs must stop in the same range, so a value far above 1 brakes no harder than a full
    /// pedal.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(500000f)]
    public void Full_brake_from_80_stops_in_the_distance_a_loaded_truck_needs(float brake)
    {
        Cruise(79.5f);
        var from = _truck.Transform.Position;
        _vc.inputs.brakeInput = brake;
        _host.RunUntil(() => _vc.speed <= 0.01f, 1000);
        // One more second, so that creeping on after the stop would add to the distance.
        _host.Step(1f);
        var d = Vector3.Distance(from, _truck.Transform.Position);
        Assert.InRange(d, 35f, 45f);
        Assert.Equal(0f, _vc.speed, 1);
        Assert.True(float.IsFinite(_rb.Velocity.X));
    }

    [Fact]
    public void Full_lock_at_low_speed_turns_a_circle_of_six_to_eight_metres_radius_tight_enough_for_a_town_corner()
    {
        _vc.inputs.steerInput = 1f;
        var points = new List<Vector3>();
        var start = Seconds;
        while (Seconds - start < 40f)
        {
            // Hold about 10 km/h.
            _vc.inputs.throttleInput = _vc.speed < 10f ? 0.6f : 0f;
            _host.StepFrame();
            // The first 8 s are left out, because the truck is still gaining speed and turning in.
            if (Seconds - start > 8f) points.Add(_truck.Transform.Position);
        }
        // The two points farthest apart on a circle are its diameter, provided at least half of it
        // was driven. At 10 km/h, 32 s make about 89 m, twice round a circle of 7 m radius.
        var diameter = points.Max(a => points.Max(b => Vector3.Distance(a, b)));
        Assert.InRange(diameter / 2f, 6f, 8f);
        // Full lock to the right turns right (clockwise seen from above: yaw decreasing).
        Assert.True(_rb.AngularVelocity.Y < 0f);
    }

    [Fact]
    public void A_hard_turn_at_speed_does_not_spin_out()
    {
        Cruise(60f);
        _vc.inputs.steerInput = -1f;
        _vc.inputs.throttleInput = 1f;
        for (var i = 0; i < 300; i++)
        {
            _host.StepFrame();
            var v = _rb.Velocity;
            // The part of the velocity along the truck's right axis is its sideways speed.
            var slip = MathF.Abs(Vector3.Dot(v, _truck.Transform.Right));
            Assert.True(slip < 1.5f, $"sliding sideways at {slip} m/s");
        }
        // Rules out a truck that avoids sliding by coming to a halt.
        Assert.True(_vc.speed > 20f);
    }

    [Fact]
    public void Engine_off_gives_no_drive_and_no_sound()
    {
        _vc.KillEngine();
        _vc.inputs.throttleInput = 1f;
        _host.Step(5f);
        Assert.Equal(0f, _vc.speed, 2);
        Assert.Equal(0f, _vc.EngineSoundVolume);
        // The throttle is still held from before, so starting the engine is enough to get moving.
        _vc.StartEngine();
        _host.Step(3f);
        Assert.True(_vc.speed > 5f);
        Assert.True(_vc.EngineSoundVolume > 0.5f);
        _vc.maxEngineSoundVolume = 0f;
        _vc.idleEngineSoundVolume = 0f;
        _host.StepFrame();
        Assert.Equal(0f, _vc.EngineSoundVolume);
    }

    [Fact]
    public void Reverse_backs_up_slowly_and_drive_goes_forward_again()
    {
        _vc.ShiftToGear(-1);
        Assert.True(_vc.changingGear);
        _vc.inputs.throttleInput = 1f;
        _host.Step(0.2f);
        // The gear change takes time, and there is no drive while it lasts.
        Assert.Equal(0f, _vc.speed, 1);
        _host.Step(20f);
        Assert.Equal(-1, _vc.currentGear);
        Assert.Equal(-1, _vc.direction);
        // Speed is signed: reverse reads below zero.
        Assert.InRange(_vc.speed, -15.5f, -13.5f);
        // The unrotated truck faces -Z, so backing up raises Z.
        Assert.True(_truck.Transform.Position.Z > 20f);

        // Set while the truck still rolls backwards with the throttle held; it has to stop and
        // pull away again within the 8 s.
        _vc.direction = 1;
        _host.Step(8f);
        Assert.True(_vc.speed > 20f);
    }

    [Fact]
    public void Kinematic_truck_is_left_alone_and_neutral_does_not_drive()
    {
        _vc.NGear = true;
        _vc.inputs.throttleInput = 1f;
        _host.Step(2f);
        Assert.Equal(0f, _vc.speed, 2);
        // The engine revs freely in neutral, which shows that the throttle arrived and just the
        // drive is cut.
        Assert.True(_vc.engineRPM > _vc.idleRPM);

        _vc.NGear = false;
        // In gear and at full throttle, so that being kinematic is what keeps the truck in place.
        _rb.IsKinematic = true;
        var p = _truck.Transform.Position;
        _host.Step(2f);
        Assert.Equal(p, _truck.Transform.Position);
    }
}
