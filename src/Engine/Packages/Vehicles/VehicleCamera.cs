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

    private float _yaw;
    private Vector3 _offset;
    private bool _snap = true;
    private Transform? _lastTarget;
    private VehicleController? _vehicle;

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

        var targetYaw = MathUtil.YawOf(t!.Forward);
        if (lookBehindWhenReversing && _vehicle.IsAlive() && _vehicle.speed < -reverseLookSpeed) targetYaw += 180f;
        var dt = Time.DeltaTime;
        if (_snap) _yaw = targetYaw;
        else _yaw += MathUtil.DeltaAngle(_yaw, targetYaw) * Blend(rotationDamping, dt);
        _yaw = MathUtil.Wrap360(_yaw);

        var heading = MathUtil.Yaw(_yaw);
        var desiredOffset = Vector3.Transform(new Vector3(0f, height, distance), heading);
        _offset = _snap ? desiredOffset : Vector3.Lerp(_offset, desiredOffset, Blend(positionDamping, dt));
        _snap = false;

        Transform.Position = t.Position + _offset;
        Transform.Rotation = heading * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -pitchAngle * MathUtil.Deg2Rad);
    }

    // Frame-rate independent share of the gap to close this frame.
    private static float Blend(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-damping * Math.Max(dt, 0f));
}
