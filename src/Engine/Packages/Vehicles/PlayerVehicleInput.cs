namespace Curbside.Engine.Packages.Vehicles;

using Curbside.Engine.Core;

/// <summary>
/// Keyboard and gamepad driving. Keys come from <see cref="VehicleSettings.Bindings"/> (by default W/Up throttle,
/// S/Down brake and reverse once stopped, A/D or Left/Right steer, smoothed, Space handbrake); on a gamepad the left
/// stick steers, the right trigger drives, the left trigger brakes and reverses, the south button is the handbrake.
/// What the two pedals do in each gear is <see cref="Pedals"/>' table (direction style). It writes the vehicle's <see cref="VehicleInputs"/> only while a control is in use (and
/// once more when it is let go, and while the steering settles), so other sources drive otherwise.
/// </summary>
public sealed class PlayerVehicleInput : Component
{
    /// <summary>The vehicle to drive; defaults to the one on this object.</summary>
    public VehicleController? vehicle;

    /// <summary>How fast the steering follows the keys, full range per second.</summary>
    public float steerRate = 3f;

    /// <summary>How fast it comes back to centre after release.</summary>
    public float steerReturnRate = 4f;

    /// <summary>Stick and trigger travel ignored around rest.</summary>
    public float gamepadDeadZone = 0.15f;

    private float _steer;
    private bool _writing;

    /// <summary>Finds the vehicle (engine hook).</summary>
    protected internal override void Awake() => vehicle ??= GetComponent<VehicleController>();

    private float Pad(GamepadAxis axis)
    {
        if (!Input.GamepadConnected) return 0f;
        var v = Input.GetGamepadAxis(axis);
        return MathF.Abs(v) < gamepadDeadZone ? 0f : (v - MathF.Sign(v) * gamepadDeadZone) / (1f - gamepadDeadZone);
    }

    /// <summary>Reads the keys and the gamepad into the vehicle's controls (engine hook, every frame).</summary>
    protected internal override void Update()
    {
        var v = vehicle;
        if (!v.IsAlive()) return;
        var keys = VehicleSettings.Bindings;
        var up = keys.Held(DriveAction.Throttle);
        var down = keys.Held(DriveAction.Brake);
        var left = keys.Held(DriveAction.SteerLeft);
        var right = keys.Held(DriveAction.SteerRight);
        var handbrake = keys.Held(DriveAction.Handbrake);
        var padGas = Pad(GamepadAxis.RightTrigger);
        var padBrake = Pad(GamepadAxis.LeftTrigger);
        var padSteer = Pad(GamepadAxis.LeftX);
        var padHandbrake = Input.GamepadConnected && Input.GetGamepadButton(GamepadButton.South);
        var keyboard = up || down || left || right || handbrake;
        var pad = padGas > 0f || padBrake > 0f || padSteer != 0f || padHandbrake;
        if (keyboard) VehicleSettings.LastDevice = DriveDevice.Keyboard;
        else if (pad) VehicleSettings.LastDevice = DriveDevice.Gamepad;
        if (!keyboard && !pad && !_writing) return;

        var dt = Time.DeltaTime;
        if (left || right || !pad)
        {
            var target = (right ? 1f : 0f) - (left ? 1f : 0f);
            var rate = target == 0f || MathF.Sign(target) != MathF.Sign(_steer) ? steerReturnRate : steerRate;
            _steer = MathUtil.MoveTowards(_steer, target, rate * dt);
        }
        else _steer = Math.Clamp(padSteer, -1f, 1f);

        var inputs = v!.inputs;
        var gas = MathF.Max(up ? 1f : 0f, padGas);
        var stop = MathF.Max(down ? 1f : 0f, padBrake);
        var cmd = Pedals.Map(PedalStyle.Direction, v.currentGear, v.speed, gas, stop, v.changingGear);
        if (cmd.ShiftTo != PedalCommand.NoShift) v.ShiftToGear(cmd.ShiftTo);
        inputs.throttleInput = cmd.Throttle;
        inputs.brakeInput = cmd.Brake;
        inputs.steerInput = _steer;
        inputs.handbrakeInput = handbrake || padHandbrake ? 1f : 0f;
        // After the last control is let go: one more write of released pedals, then keep going until centred.
        _writing = keyboard || pad || _steer != 0f;
    }
}
