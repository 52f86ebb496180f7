namespace Curbside.Engine.Packages.Vehicles;

using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

/// <summary>
/// Drives a truck's <see cref="Rigidbody"/> in the ground plane: a bicycle model with front steering, rear-wheel
/// drive from an engine torque curve through an automatic gearbox, rolling and air resistance, tyre grip that
/// removes most sideways sliding, brakes and a handbrake. Reads <see cref="inputs"/> every physics step. Forces are
/// tuned for <see cref="referenceMass"/> and scale with the body's mass, so the feel does not depend on the mass the
/// scene gives the truck while collisions still do.
/// </summary>
public sealed class VehicleController : Component
{
    private const float Gravity = 9.81f;

    // ---- tuning (editor-set) -------------------------------------------------------------------------------

    /// <summary>Steering lock up to <see cref="fullLockSpeed"/>, degrees: enough for a tight town corner.</summary>
    public float maxSteerAngle = 42f;
    /// <summary>Up to this speed (km/h) the full lock is there; above it the lock narrows toward top speed.</summary>
    public float fullLockSpeed = 18f;
    /// <summary>Steering lock at top speed, degrees (steering gets slower and narrower with speed).</summary>
    public float highSpeedSteerAngle = 8f;
    /// <summary>How fast the front wheels turn, degrees per second.</summary>
    public float steerSpeed = 70f;
    /// <summary>Distance between the axles, metres.</summary>
    public float wheelBase = 6f;
    public float wheelRadius = 0.5f;
    public float finalDriveRatio = 5f;
    public float[] gearRatios = [5.0f, 3.2f, 2.1f, 1.5f, 1.2f];
    /// <summary>Taller than first gear: a truck backs up gently.</summary>
    public float reverseGearRatio = 2.6f;
    public float drivetrainEfficiency = 0.85f;
    /// <summary>Peak engine torque, newton-metres.</summary>
    public float maxEngineTorque = 750f;
    public float idleRPM = 700f;
    public float peakTorqueRPM = 1400f;
    public float maxRPM = 2600f;
    public float shiftUpRPM = 2400f;
    public float shiftDownRPM = 1100f;
    /// <summary>Seconds a gear change takes; the drive is cut meanwhile.</summary>
    public float gearShiftTime = 0.35f;
    /// <summary>Shift up and down by itself (gears set by code are taken as the starting point).</summary>
    public bool automaticGearbox = true;
    /// <summary>A forward gear the automatic box keeps to instead of choosing (0: it chooses).</summary>
    public int heldGear;
    /// <summary>Forward speed governor, km/h.</summary>
    public float maxSpeed = 80f;
    /// <summary>Reverse speed governor, km/h.</summary>
    public float maxReverseSpeed = 15f;
    /// <summary>Full service-brake force at the reference mass, newtons: with the body's own drag about 6.2 m/s², what a loaded truck manages.</summary>
    public float brakeForce = 42000f;
    public float handbrakeForce = 40000f;
    public float rollingResistance = 0.012f;
    /// <summary>Drag coefficient × frontal area, square metres.</summary>
    public float dragArea = 6f;
    /// <summary>Share of the sideways velocity the tyres remove each step (0..1).</summary>
    public float lateralGrip = 0.85f;
    /// <summary>Sideways grip while the handbrake is pulled.</summary>
    public float handbrakeLateralGrip = 0.35f;
    /// <summary>Share of the gap to the steering's turn rate closed each step (0..1): how firmly the tyres hold the line.</summary>
    public float yawGrip = 0.35f;
    public float referenceMass = 8000f;

    /// <summary>Engine sound level at full load (1 = normal, 0 = silent). The truck code sets it to 0 and back.</summary>
    public float maxEngineSoundVolume = 1f;
    /// <summary>Engine sound level at idle (1 = normal, 0 = silent).</summary>
    public float idleEngineSoundVolume = 1f;
    public float minEngineSoundPitch = 0.8f;
    public float maxEngineSoundPitch = 1.9f;
    /// <summary>Optional engine sound player; fed every frame.</summary>
    public IEngineSoundSink? engineSound;

    // ---- state ---------------------------------------------------------------------------------------------

    /// <summary>The controls this vehicle obeys (written by the input sources, read each physics step).</summary>
    public VehicleInputs inputs = new();

    /// <summary>Whether the engine runs; only a running engine drives.</summary>
    public bool engineRunning = true;

    /// <summary>−1 reverse, 0 neutral, 1..<see cref="NGears"/> forward. Code may set it directly.</summary>
    public int currentGear = 1;

    /// <summary>Neutral selected: the engine runs free and does not drive.</summary>
    public bool NGear;

    /// <summary>True while a gear change is under way.</summary>
    public bool changingGear { get; private set; }

    /// <summary>The gear being engaged while a change is under way, else the current gear.</summary>
    public int TargetGear => _shiftPending ? _shiftTarget : currentGear;

    /// <summary>Engine speed, revolutions per minute.</summary>
    public float engineRPM { get; private set; }

    /// <summary>Speed along the truck's heading in km/h; negative when rolling backwards.</summary>
    public float speed { get; private set; }

    /// <summary>Front wheel angle in degrees (positive right).</summary>
    public float steerAngle { get; private set; }

    /// <summary>Current engine sound volume (0..1 scaled by the two volume settings); 0 with the engine off.</summary>
    public float EngineSoundVolume { get; private set; }

    /// <summary>Current engine sound pitch; follows the revs.</summary>
    public float EngineSoundPitch { get; private set; } = 1f;

    public int NGears => gearRatios.Length;

    /// <summary>1 driving forward, −1 in reverse. Setting it asks the gearbox for first or reverse.</summary>
    public int direction
    {
        get => currentGear < 0 ? -1 : 1;
        set => ShiftToGear(value < 0 ? -1 : 1);
    }

    /// <summary>The body this controller drives.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    private bool _shiftPending;
    private int _shiftTarget, _shiftFrame;
    private double _shiftStart;

    /// <summary>Finds the truck's body (engine hook).</summary>
    protected internal override void Awake()
    {
        Rigidbody = GetComponent<Rigidbody>();
        if (Rigidbody is null) Log.Warning($"VehicleController on '{Name}' has no Rigidbody and will not drive.");
        engineRPM = engineRunning ? idleRPM : 0f;
    }

    /// <summary>Starts the engine; it idles in the selected gear.</summary>
    public void StartEngine()
    {
        engineRunning = true;
        if (currentGear == 0 && !NGear) currentGear = 1;
        if (engineRPM < idleRPM) engineRPM = idleRPM;
    }

    /// <summary>Switches the engine off: no drive, no engine sound. Brakes and steering still work.</summary>
    public void KillEngine() => engineRunning = false;

    /// <summary>Starts a gear change to <paramref name="gear"/> (−1 reverse) that takes <see cref="gearShiftTime"/>.</summary>
    public void ShiftToGear(int gear)
    {
        gear = Math.Clamp(gear, -1, NGears);
        if (!IsActiveAndEnabled)
        {
            currentGear = gear;
            changingGear = false;
            return;
        }
        if (gearShiftTime <= 0f)
        {
            currentGear = gear;
            changingGear = false;
            _shiftPending = false;
            return;
        }
        // Timed here rather than by a routine: the truck shifts often, and a routine start costs allocations.
        // It engages as the routine's wait would: after the update phase of a later frame, once the time is up.
        changingGear = true;
        _shiftPending = true;
        _shiftTarget = gear;
        _shiftStart = Time.TimeSinceStartPrecise;
        _shiftFrame = Time.FrameCount;
    }

    protected internal override void LateUpdate()
    {
        if (!_shiftPending || Time.FrameCount == _shiftFrame) return;
        if (Time.TimeSinceStartPrecise - _shiftStart < gearShiftTime - 1e-5) return;
        _shiftPending = false;
        currentGear = _shiftTarget;
        changingGear = false;
    }

    /// <summary>The timed gear change as a routine (other components may run it themselves).</summary>
    public IEnumerator ChangeGear(int gear)
    {
        gear = Math.Clamp(gear, -1, NGears);
        changingGear = true;
        if (gearShiftTime > 0f) yield return new WaitForSeconds(gearShiftTime);
        currentGear = gear;
        changingGear = false;
    }

    /// <summary>Drops a half-finished gear change when disabled (engine hook).</summary>
    protected internal override void OnDisable()
    {
        changingGear = false;
        _shiftPending = false;
    }

    /// <summary>Applies the driving forces for one physics step (engine hook).</summary>
    protected internal override void FixedUpdate()
    {
        var rb = Rigidbody;
        var dt = Time.FixedDeltaTime;
        if (rb is null || !rb.IsActiveAndEnabled || dt <= 0f) return;

        var throttle = Clamp01(inputs.throttleInput);
        var brake = Clamp01(inputs.brakeInput);
        var steer = float.IsFinite(inputs.steerInput) ? Math.Clamp(inputs.steerInput, -1f, 1f) : 0f;
        var handbrake = Clamp01(inputs.handbrakeInput);
        var assist = Clamp01(inputs.assistBrake);
        if (assist > 0f)
        {
            throttle *= 1f - assist;
            brake = MathF.Max(brake, assist);
        }

        var fwd = Flat(Transform.Forward, Vector3.UnitZ * -1f);
        var right = new Vector3(-fwd.Z, 0f, fwd.X);
        var v = rb.Velocity;
        var vLong = Vector3.Dot(v, fwd);
        var vLat = Vector3.Dot(v, right);
        speed = vLong * 3.6f;

        UpdateSteering(steer, dt);
        var wheelRpm = MathF.Abs(vLong) / (MathF.Tau * wheelRadius) * 60f;
        if (automaticGearbox) AutoShift(wheelRpm, throttle);
        var drive = UpdateEngine(wheelRpm, throttle, dt);

        if (rb.IsKinematic) return;
        var mass = rb.Mass;
        var massScale = referenceMass > 0f ? mass / referenceMass : 1f;

        // Along the heading: drive, rolling and air resistance, brakes (which stop the truck but never reverse it).
        var longForce = drive * massScale;
        if (MathF.Abs(vLong) > 0.05f) longForce -= MathF.Sign(vLong) * rollingResistance * mass * Gravity;
        longForce -= 0.5f * 1.2f * dragArea * vLong * MathF.Abs(vLong) * massScale;
        var brakeTotal = (brake * brakeForce + handbrake * handbrakeForce) * massScale;
        if (brakeTotal > 0f)
        {
            // The brakes supply what would stop the truck this step, up to their strength: they slow it down,
            // hold it at a standstill against the drive, and never push it backwards.
            var toStop = -mass * vLong / dt - longForce;
            longForce += Math.Clamp(toStop, -brakeTotal, brakeTotal);
        }
        rb.AddForce(fwd * longForce);

        // Sideways: the tyres take out most of the slide each step.
        var grip = handbrake > 0.1f ? MathUtil.Lerp(lateralGrip, handbrakeLateralGrip, handbrake) : lateralGrip;
        rb.AddForce(right * (-vLat * Math.Clamp(grip, 0f, 1f) * mass), ForceMode.Impulse);

        // Turning: the rear axle follows the front wheels (bicycle model); yaw rate pulled toward that.
        var tan = MathF.Tan(steerAngle * MathUtil.Deg2Rad);
        var targetYawRate = -vLong * tan / MathF.Max(wheelBase, 0.5f);
        var yaw = rb.AngularVelocity.Y;
        rb.AngularVelocity = new Vector3(0f, yaw + (targetYawRate - yaw) * Math.Clamp(yawGrip, 0f, 1f), 0f);
    }

    /// <summary>Feeds the engine sound (engine hook, every frame).</summary>
    protected internal override void Update()
    {
        var span = MathF.Max(maxRPM - idleRPM, 1f);
        var revs = Math.Clamp((engineRPM - idleRPM) / span, 0f, 1f);
        var load = MathF.Max(Clamp01(inputs.throttleInput), revs * 0.5f);
        if (engineRunning)
        {
            EngineSoundVolume = MathUtil.Lerp(0.35f * Math.Max(idleEngineSoundVolume, 0f), Math.Max(maxEngineSoundVolume, 0f), load);
            EngineSoundPitch = MathUtil.Lerp(minEngineSoundPitch, maxEngineSoundPitch, revs);
        }
        else
        {
            EngineSoundVolume = 0f;
            EngineSoundPitch = minEngineSoundPitch;
        }
        engineSound?.Apply(engineRunning, EngineSoundVolume, EngineSoundPitch);
    }

    private void UpdateSteering(float steer, float dt)
    {
        var speedFactor = Math.Clamp(MathF.Abs(speed) / MathF.Max(maxSpeed, 1f), 0f, 1f);
        var lockFactor = Math.Clamp((MathF.Abs(speed) - fullLockSpeed) / MathF.Max(maxSpeed - fullLockSpeed, 1f), 0f, 1f);
        var lockAngle = MathUtil.Lerp(maxSteerAngle, highSpeedSteerAngle, lockFactor);
        var rate = steerSpeed * MathUtil.Lerp(1f, 0.5f, speedFactor);
        steerAngle = MathUtil.MoveTowards(steerAngle, steer * lockAngle, rate * dt);
    }

    private void AutoShift(float wheelRpm, float throttle)
    {
        if (changingGear || NGear || !engineRunning || currentGear <= 0) return;
        if (heldGear > 0)
        {
            if (currentGear != heldGear) ShiftToGear(Math.Min(heldGear, NGears));
            return;
        }
        var rpmInGear = wheelRpm * gearRatios[Math.Min(currentGear, NGears) - 1] * finalDriveRatio;
        if (currentGear < NGears && rpmInGear > shiftUpRPM && throttle > 0.1f) ShiftToGear(currentGear + 1);
        else if (currentGear > 1 && rpmInGear < shiftDownRPM) ShiftToGear(currentGear - 1);
    }

    /// <summary>Moves the revs and returns the drive force at the reference mass (signed along the heading).</summary>
    private float UpdateEngine(float wheelRpm, float throttle, float dt)
    {
        var inGear = engineRunning && !NGear && !changingGear && currentGear != 0;
        var ratio = GearRatio(currentGear) * finalDriveRatio;
        float targetRpm;
        if (!engineRunning) targetRpm = 0f;
        else if (inGear) targetRpm = Math.Clamp(wheelRpm * ratio, idleRPM, maxRPM);
        else targetRpm = idleRPM + throttle * (maxRPM - idleRPM) * 0.7f;
        engineRPM = MathUtil.MoveTowards(engineRPM, targetRpm, 6000f * dt);

        if (!inGear || throttle <= 0f) return 0f;
        var rpm = wheelRpm * ratio;
        if (rpm >= maxRPM) return 0f; // rev limiter
        var torque = TorqueAt(Math.Max(rpm, idleRPM)) * throttle;
        var force = torque * ratio * drivetrainEfficiency / MathF.Max(wheelRadius, 0.05f);
        // Governor: ease off over the last 3 km/h below the limit.
        var limit = currentGear < 0 ? maxReverseSpeed : maxSpeed;
        force *= Math.Clamp((limit - MathF.Abs(speed)) / 3f, 0f, 1f);
        return currentGear < 0 ? -force : force;
    }

    private float GearRatio(int gear) => gear switch
    {
        < 0 => reverseGearRatio,
        0 => 0f,
        _ => gearRatios[Math.Min(gear, NGears) - 1],
    };

    /// <summary>Torque curve: rises from idle to the peak, then falls off a little toward the limiter.</summary>
    private float TorqueAt(float rpm)
    {
        if (rpm <= peakTorqueRPM) return maxEngineTorque * MathUtil.Lerp(0.7f, 1f, MathUtil.InverseLerp(idleRPM, peakTorqueRPM, rpm));
        return maxEngineTorque * MathUtil.Lerp(1f, 0.8f, MathUtil.InverseLerp(peakTorqueRPM, maxRPM, rpm));
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : (float.IsPositiveInfinity(v) ? 1f : 0f);

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        var len = v.Length();
        return len > 1e-5f ? v / len : fallback;
    }
}
