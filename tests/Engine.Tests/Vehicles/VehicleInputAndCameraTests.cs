/*
 * Checks the way from keys and gamepad to the truck's inputs, the input mode setting and the chase
 * camera. PlayerVehicleInput sits on the truck and writes into the controller's inputs, so the
 * input tests set device state on the host, step frames and read those inputs or the resulting
 * motion. The camera tests move or drive the truck and compare the camera object with it. Bindings
 * and input mode live in the static VehicleSettings, which the tests share and must put back.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;

namespace Curbside.Engine.Tests.Vehicles;

public sealed class VehicleInputAndCameraTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly SceneObject _truck;
    private readonly VehicleController _vc;

    public VehicleInputAndCameraTests()
    {
        _host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        _truck = new SceneObject("truck");
        _truck.AddComponent(new Rigidbody { Mass = 8000, Interpolation = RigidbodyInterpolation.Interpolate });
        _truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3, 9) });
        _vc = _truck.AddComponent<VehicleController>();
        _truck.AddComponent<PlayerVehicleInput>();
        _host.StepFrame();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The settings are static and outlive the host. Without this, a remapped key would carry
        // over into the next test.
        VehicleSettings.ResetAll();
    }

    [Fact]
    public void A_remapped_key_drives_and_the_key_it_replaced_does_nothing()
    {
        VehicleSettings.Bindings.SetMainKey(DriveAction.Throttle, KeyCode.I);
        _host.Input.SetKey(KeyCode.W, true);
        _host.StepFrame();
        Assert.Equal(0f, _vc.inputs.throttleInput);
        _host.Input.SetKey(KeyCode.W, false);
        _host.Input.SetKey(KeyCode.I, true);
        _host.StepFrame();
        Assert.Equal(1f, _vc.inputs.throttleInput);
        Assert.Equal(DriveDevice.Keyboard, VehicleSettings.LastDevice);
    }

    [Fact]
    public void A_gamepad_steers_with_the_stick_drives_with_the_triggers_and_lets_go_when_released()
    {
        var input = _host.Input;
        input.GamepadConnected = true;
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        input.SetGamepadAxis(GamepadAxis.LeftX, -0.575f);
        _host.StepFrame();
        Assert.Equal(1f, _vc.inputs.throttleInput);
        // The stick acts within one frame, without the ramp that keys have. 0.575 read as 0.5 fits
        // a dead zone of 0.15 with the rest stretched to full range: (0.575 - 0.15) / 0.85 = 0.5.
        Assert.Equal(-0.5f, _vc.inputs.steerInput, 3);
        Assert.Equal(DriveDevice.Gamepad, VehicleSettings.LastDevice);
        // Within the dead zone the stick is at rest.
        input.SetGamepadAxis(GamepadAxis.LeftX, 0.1f);
        input.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        input.SetGamepadButton(GamepadButton.South, true);
        _host.StepFrame();
        Assert.Equal(0f, _vc.inputs.throttleInput);
        Assert.Equal(1f, _vc.inputs.handbrakeInput);
        input.SetGamepadButton(GamepadButton.South, false);
        // Gives the steering time to return to the centre, where it must rest at exactly 0.
        _host.StepFrames(30);
        Assert.Equal(0f, _vc.inputs.steerInput);
        Assert.Equal(0f, _vc.inputs.handbrakeInput);
        // Stopped, the left trigger brakes and then selects reverse.
        input.SetGamepadAxis(GamepadAxis.LeftTrigger, 1f);
        _host.Step(0.6f);
        Assert.Equal(-1, _vc.currentGear);
    }

    [Fact]
    public void Keys_drive_and_releasing_them_hands_the_controls_back()
    {
        _host.Input.SetKey(KeyCode.W, true);
        _host.Input.SetKey(KeyCode.D, true);
        _host.Step(0.1f);
        Assert.Equal(1f, _vc.inputs.throttleInput);
        // The throttle key acts in full at once, while steering builds up over time and is still
        // on its way after 0.1 s.
        Assert.InRange(_vc.inputs.steerInput, 0.1f, 0.5f);
        _host.Step(2f);
        Assert.Equal(1f, _vc.inputs.steerInput);

        _host.Input.SetKey(KeyCode.W, false);
        _host.Input.SetKey(KeyCode.D, false);
        // With the keys up, both values must go all the way back to 0, not just near it.
        _host.Step(1f);
        Assert.Equal(0f, _vc.inputs.throttleInput);
        Assert.Equal(0f, _vc.inputs.steerInput);

        // With no key held another source's values stay, such as a scripted full brake.
        _vc.inputs.brakeInput = 500000f;
        _host.Step(1f);
        Assert.Equal(500000f, _vc.inputs.brakeInput);
    }

    [Fact]
    public void Holding_brake_at_a_standstill_selects_reverse_and_backs_up()
    {
        _host.Input.SetKey(KeyCode.S, true);
        // Long enough for the whole chain: braking at a standstill, the change to reverse and then
        // picking up speed backwards.
        _host.Step(3f);
        Assert.Equal(-1, _vc.currentGear);
        Assert.True(_vc.speed < -3f);
        _host.Input.SetKey(KeyCode.S, false);
        // The second default key for the throttle. Pressed while rolling backwards, it has to
        // bring the truck back into a forward gear.
        _host.Input.SetKey(KeyCode.UpArrow, true);
        _host.Step(6f);
        Assert.Equal(1, _vc.direction);
        Assert.True(_vc.speed > 3f);
    }

    [Fact]
    public void Input_mode_setting_announces_changes_and_refuses_unknown_values()
    {
        var heard = new List<VehicleInputMode>();
        // A named function, so that the same handler can be taken off the static event again.
        void OnChanged(VehicleInputMode m) => heard.Add(m);
        VehicleSettings.InputModeChanged += OnChanged;
        try
        {
            // Matches the mode in force at the start, so it announces nothing, as the single entry
            // expected below shows.
            VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
            VehicleSettings.InputMode = VehicleInputMode.Tilt;
            // Setting the same value again must stay silent.
            VehicleSettings.InputMode = VehicleInputMode.Tilt;
            // Not an accepted mode: the setting stays at Tilt and no event is raised.
            VehicleSettings.InputMode = (VehicleInputMode)3;
            Assert.Equal(VehicleInputMode.Tilt, VehicleSettings.InputMode);
            Assert.Equal([VehicleInputMode.Tilt], heard);
        }
        finally
        {
            // Unsubscribed before the mode is put back, so the restore does not reach this
            // handler.
            VehicleSettings.InputModeChanged -= OnChanged;
            VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
        }
    }

    [Fact]
    public void Chase_camera_settles_behind_the_truck_and_snaps_back_after_being_hidden()
    {
        var camObj = new SceneObject("camera");
        var cam = camObj.AddComponent(new VehicleCamera { target = _truck.Transform, distance = 9, height = 4, pitchAngle = 14 });
        // A single frame has to be enough: a new camera takes its place at once instead of gliding
        // in from where it was created.
        _host.StepFrame();
        AssertBehind(camObj);

        // Turn the truck a quarter round at once (a knock): the view never trails by more than its bound and
        // swings the rest of the way.
        _truck.Transform.Rotation = MathUtil.Yaw(90);
        _host.StepFrame();
        var swung = MathUtil.YawOf(camObj.Transform.Forward);
        // After one frame the view may trail the 90 degree turn by maxLagDegrees at most. The
        // upper limit of 89 shows that it has not simply snapped round.
        Assert.InRange(swung, 90f - cam.maxLagDegrees, 89f);
        _host.Step(5f);
        AssertBehind(camObj);

        camObj.SetActive(false);
        _truck.Transform.Position = new Vector3(50, 0, 50);
        _truck.Transform.Rotation = MathUtil.Yaw(180);
        _host.StepFrames(2);
        camObj.SetActive(true);
        // The truck moved and turned while the camera was hidden. One frame after it returns it
        // must be in place, with no swing from the old pose.
        _host.StepFrame();
        AssertBehind(camObj);
        // Looking down makes Forward.Y negative, so the negated arcsine gives the downward pitch
        // as a positive angle.
        Assert.Equal(14f, -MathF.Asin(camObj.Transform.Forward.Y) * MathUtil.Rad2Deg, 1);
        Assert.NotNull(cam);
    }

    [Fact]
    public void In_a_turn_the_chase_camera_looks_into_it_and_a_shake_dies_away()
    {
        var camObj = new SceneObject("camera");
        // With rotationDamping at 0 the view does not trail the truck, so the measured angle is
        // the look into the turn alone.
        var cam = camObj.AddComponent(new VehicleCamera { target = _truck.Transform, distance = 9, height = 4, pitchAngle = 14, rotationDamping = 0f });
        _vc.inputs.throttleInput = 0.5f;
        _host.Step(3f);
        _vc.inputs.steerInput = 1f;
        _host.Step(0.3f);
        // Steering right turns the view right of the truck's heading (yaw decreases to the right).
        var lead = MathUtil.DeltaAngle(MathUtil.YawOf(_truck.Transform.Forward), MathUtil.YawOf(camObj.Transform.Forward));
        // The lead is the yaw rate in degrees per second times lookIntoTurns, limited to
        // maxLookIntoDegrees on either side.
        var expected = Math.Clamp(_truck.GetComponent<Rigidbody>()!.AngularVelocity.Y * MathUtil.Rad2Deg * cam.lookIntoTurns, -cam.maxLookIntoDegrees, cam.maxLookIntoDegrees);
        Assert.Equal(expected, lead, 1);
        // Keeps the comparison above from passing with both angles near 0.
        Assert.True(lead < -5f);

        cam.Shake(0.3f, 0.5f);
        _host.StepFrame();
        Assert.True(cam.IsShaking);
        _host.Step(0.4f);
        Assert.False(cam.IsShaking);
    }

    /// <summary>
    /// Expects the camera 9 behind and 4 above the truck, the distance and height the chase test
    /// sets, so these numbers have to change together.
    /// </summary>
    private void AssertBehind(SceneObject camObj)
    {
        var t = _truck.Transform;
        // Height is dropped from the heading, so a tilted truck would not move the expected point
        // up or down.
        var flatFwd = Vector3.Normalize(new Vector3(t.Forward.X, 0, t.Forward.Z));
        var expected = t.Position - flatFwd * 9 + Vector3.UnitY * 4;
        Assert.True(Vector3.Distance(expected, camObj.Transform.Position) < 0.05f, $"camera at {camObj.Transform.Position}, expected {expected}");
        // Compared in whole degrees, which leaves room for the last bit of the swing.
        Assert.Equal(MathUtil.YawOf(t.Forward), MathUtil.YawOf(camObj.Transform.Forward), 0);
    }
}
