namespace Curbside.Engine.Packages.Vehicles;

using System.Numerics;
using Curbside.Engine.Core;

/// <summary>
/// Third-person chase camera on the camera's object: stays <see cref="distance"/> behind and <see cref="height"/>
/// above the target, swinging round smoothly as the target turns, pitched down by <see cref="pitchAngle"/>. Runs in
/// the camera step after every update, so it sees interpolated body poses and does not jitter. Snaps into place
/// when enabled or when given a new target.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>What to follow (usually the truck).</summary>
    public Transform? target;

    public float distance = 9f;
    public float height = 4f;
    /// <summary>Degrees the view looks down.</summary>
    public float pitchAngle = 14f;
    /// <summary>How quickly the camera's offset settles (per second; 0 = rigid).</summary>
    public float positionDamping = 8f;
    /// <summary>How quickly the camera swings behind a new heading (per second; 0 = rigid).</summary>
    public float rotationDamping = 3f;
    /// <summary>Look from the front while the target's vehicle backs up faster than <see cref="reverseLookSpeed"/>.</summary>
    public bool lookBehindWhenReversing;
    public float reverseLookSpeed = 5f;
    /// <summary>
    /// How far ahead into a bend the view turns: the heading the truck will have this many seconds on at its present
    /// rate of turn (0 = straight behind). Taken from how the truck really turns, not from the wheels, so a truck
    /// pushing against a kerb on full lock is still seen from behind.
    /// </summary>
    public float lookIntoTurns = 0.45f;
    /// <summary>The most the view turns ahead into a bend, degrees.</summary>
    public float maxLookIntoDegrees = 16f;
    /// <summary>
    /// The most the view may trail the target's heading, degrees (besides looking into a bend): a hard turn or a knock
    /// that spins the truck never leaves the camera looking at its side.
    /// </summary>
    public float maxLagDegrees = 12f;
    /// <summary>How fast the camera goes back out once a wall no longer hides the target, metres per second.</summary>
    public float clearRecoverySpeed = 10f;
    /// <summary>Layers that block the view (buildings); the camera moves in front of them. 0 checks nothing.</summary>
    public int obstacleMask;
    /// <summary>Height above the target's origin from which the view is kept clear.</summary>
    public float pivotHeight = 2.5f;

    private float _shakeLeft;
    private float _shakeMagnitude;
    private readonly Random _shakeRandom = new(17);

    private float _yaw;
    private float _clearDistance = float.MaxValue;
    private Vector3 _offset;
    private bool _snap = true;
    private Transform? _lastTarget;
    private VehicleController? _vehicle;

    /// <summary>Shakes the view for a while (a knock, the engine starting); a stronger shake replaces a weaker one.</summary>
    public void Shake(float seconds, float magnitude)
    {
        if (!(seconds > 0f) || !(magnitude > 0f)) return;
        if (_shakeLeft > 0f && _shakeMagnitude > magnitude) return;
        _shakeLeft = seconds;
        _shakeMagnitude = magnitude;
    }

    /// <summary>True while a shake is under way.</summary>
    public bool IsShaking => _shakeLeft > 0f;

    /// <summary>Puts the camera straight into place on the next camera step.</summary>
    public void Snap() => _snap = true;

    /// <summary>Engine hook: coming back (after a cutscene) starts in place, not swooping from the old spot.</summary>
    protected internal override void OnEnable() => _snap = true;

    /// <summary>Follows the target (engine hook, the camera step).</summary>
    protected internal override void LateUpdate()
    {
        var t = target;
        if (!t.IsAlive()) return;
        if (!ReferenceEquals(t, _lastTarget))
        {
            _lastTarget = t;
            _vehicle = t.SceneObject.GetComponentInParent<VehicleController>();
            _snap = true;
        }

        var headingYaw = MathUtil.YawOf(t!.Forward);
        var targetYaw = headingYaw;
        if (lookBehindWhenReversing && _vehicle.IsAlive() && _vehicle.speed < -reverseLookSpeed) targetYaw += 180f;
        else if (_vehicle.IsAlive() && _vehicle.Rigidbody is { } body && _vehicle.speed > 2f)
            targetYaw += Math.Clamp(body.AngularVelocity.Y * MathUtil.Rad2Deg * lookIntoTurns, -maxLookIntoDegrees, maxLookIntoDegrees);
        var dt = Time.DeltaTime;
        if (_snap) _yaw = targetYaw;
        else _yaw += MathUtil.DeltaAngle(_yaw, targetYaw) * Blend(rotationDamping, dt);
        // However fast the truck turns or spins, the view stays within reach of where it points.
        var lead = MathUtil.DeltaAngle(targetYaw, _yaw);
        if (maxLagDegrees >= 0f && MathF.Abs(lead) > maxLagDegrees) _yaw = targetYaw + MathF.Sign(lead) * maxLagDegrees;
        _yaw = MathUtil.Wrap360(_yaw);

        var heading = MathUtil.Yaw(_yaw);
        var desiredOffset = Vector3.Transform(new Vector3(0f, height, distance), heading);
        _offset = _snap ? desiredOffset : Vector3.Lerp(_offset, desiredOffset, Blend(positionDamping, dt));
        var wasSnap = _snap;
        _snap = false;

        var position = t.Position + _offset;
        if (obstacleMask != 0)
        {
            // Never behind a wall: come forward to just in front of whatever hides the target at once, and go back
            // out smoothly, so passing a corner does not knock the view in and out.
            var pivot = t.Position + Vector3.UnitY * pivotHeight;
            var full = Vector3.Distance(pivot, position);
            var clear = full;
            if (Physics.Physics.Linecast(pivot, position, out var hit, obstacleMask, includeTriggers: false) &&
                !ReferenceEquals(hit.Transform?.SceneObject, t.SceneObject))
                clear = MathF.Max(hit.Distance - 0.6f, 0.5f);
            _clearDistance = wasSnap || clear < _clearDistance ? clear : MathF.Min(_clearDistance + clearRecoverySpeed * dt, clear);
            if (_clearDistance < full && full > 1e-4f) position = pivot + (position - pivot) * (_clearDistance / full);
        }
        if (_shakeLeft > 0f)
        {
            _shakeLeft -= dt;
            var fade = Math.Clamp(_shakeLeft * 4f, 0f, 1f);
            position += new Vector3(_shakeRandom.NextSingle() * 2f - 1f, _shakeRandom.NextSingle() * 2f - 1f, _shakeRandom.NextSingle() * 2f - 1f) * _shakeMagnitude * fade;
        }
        Transform.Position = position;
        Transform.Rotation = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchAngle * MathUtil.Deg2Rad);
    }

    // Frame-rate independent share of the gap to close this frame.
    private static float Blend(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-damping * Math.Max(dt, 0f));
}
