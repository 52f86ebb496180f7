namespace Curbside.Engine.Packages.Vehicles;

using Curbside.Engine.Core;

/// <summary>
/// Keyboard driving: W/Up throttle, S/Down brake (and reverse once stopped), A/D or Left/Right steer (smoothed),
/// Space handbrake. In reverse the pedals swap. It writes the vehicle's <see cref="VehicleInputs"/> only while a
/// driving key is held (and while the steering settles after release), so other sources drive otherwise.
/// </summary>
public sealed class PlayerVehicleInput : Component
{
    /// <summary>The vehicle to drive; defaults to the one on this object.</summary>
    public VehicleController? vehicle;

    /// <summary>How fast the steering follows the keys, full range per second.</summary>
    public float steerRate = 3f;

    /// <summary>How fast it comes back to centre after release.</summary>
    public float steerReturnRate = 4f;

    /// <summary>Below this speed (km/h) the brake key selects reverse and the throttle key selects drive.</summary>
    public float directionChangeSpeed = 1.5f;

    private float _steer;
    private bool _writing;

    /// <summary>Finds the vehicle (engine hook).</summary>
    protected internal override void Awake() => vehicle ??= GetComponent<VehicleController>();

    /// <summary>Reads the keys into the vehicle's controls (engine hook, every frame).</summary>
    protected internal override void Update()
    {
        var v = vehicle;
        if (!v.IsAlive()) return;
        var up = Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow);
        var down = Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow);
        var left = Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow);
        var right = Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow);
        var handbrake = Input.GetKey(KeyCode.Space);
        var any = up || down || left || right || handbrake;
        if (!any && !_writing) return;

        var dt = Time.DeltaTime;
        var target = (right ? 1f : 0f) - (left ? 1f : 0f);
        var rate = target == 0f || MathF.Sign(target) != MathF.Sign(_steer) ? steerReturnRate : steerRate;
        _steer = MathUtil.MoveTowards(_steer, target, rate * dt);

        var inputs = v!.inputs;
        float throttle = 0f, brake = 0f;
        var reverse = v.currentGear < 0;
        var ahead = reverse ? down : up;
        var back = reverse ? up : down;
        var rolling = reverse ? -v.speed : v.speed;
        if (ahead) throttle = 1f;
        if (back)
        {
            if (rolling > directionChangeSpeed || v.changingGear) brake = 1f;
            else
            {
                // Stopped: the brake key asks for the other direction.
                brake = 1f;
                v.ShiftToGear(reverse ? 1 : -1);
            }
        }
        inputs.throttleInput = throttle;
        inputs.brakeInput = brake;
        inputs.steerInput = _steer;
        inputs.handbrakeInput = handbrake ? 1f : 0f;
        // After the last key is let go: one more write of released pedals, then keep going until centred.
        _writing = any || _steer != 0f;
    }
}
