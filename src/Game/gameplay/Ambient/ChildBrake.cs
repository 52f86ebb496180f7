using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// On the player's truck: brakes hard, whatever the driver asks, while a child stands in the way the truck is going
/// within its stopping distance (and a margin). The driver keeps the steering, and reversing away is never held.
/// </summary>
public sealed class ChildBrake : Component
{
    /// <summary>Half the truck's length and width as the check sees them, metres.</summary>
    public float halfLength = 4.4f;
    public float halfWidth = 1.3f;
    /// <summary>Room kept in front of the bumper at a standstill, metres.</summary>
    public float standingRange = 12f;
    /// <summary>Braking the check counts on, m/s² (below what the brakes give).</summary>
    public float deceleration = 4.5f;
    /// <summary>Extra width on each side of the truck's path, metres: a child on the pavement beside it is passed.</summary>
    public float sideMargin = 0.7f;
    /// <summary>Distance between the axles, metres: the path ahead bends with the steering.</summary>
    public float wheelBase = 6f;

    private readonly SensedBody[] _near = new SensedBody[16];
    private VehicleController? _vehicle;
    private TrafficSensing? _sensing;

    /// <summary>True while it holds the truck for a child.</summary>
    public bool IsHolding { get; private set; }

    /// <summary>Times it has started holding the truck.</summary>
    public int Holds { get; private set; }

    protected override void Start() => _vehicle = GetComponent<VehicleController>();

    protected override void OnDisable()
    {
        if (_vehicle is not null) _vehicle.inputs.assistBrake = 0f;
        IsHolding = false;
    }

    protected override void Update()
    {
        var vehicle = _vehicle;
        if (vehicle is null) return;
        _sensing ??= GameEngine.Current.GetSystem<TrafficSensing>();
        var v = vehicle.speed / 3.6f;
        var way = MathF.Abs(v) > 0.3f ? MathF.Sign(v) : vehicle.TargetGear < 0 ? -1f : 1f;
        var f3 = Transform.Forward;
        var heading = Vector2.Normalize(new Vector2(f3.X, f3.Z)) * way;
        var p3 = Transform.Position;
        var front = new Vector2(p3.X, p3.Z) + heading * halfLength;
        var range = MathF.Max(standingRange, v * v / (2f * deceleration) + MathF.Abs(v) * 0.4f + 6f);
        // Once held, the truck stays put until the child is well clear, rather than creeping up to it.
        if (IsHolding) range += 3f;
        var n = _sensing.Query(front + heading * (range * 0.5f), range * 0.5f + halfWidth + sideMargin + 2f, _near);
        var curvature = MathF.Tan(vehicle.steerAngle * MathUtil.Deg2Rad) / MathF.Max(1f, wheelBase);
        var hold = false;
        for (var i = 0; i < n; i++)
        {
            var body = _near[i];
            _near[i] = null!;
            if (hold || body.Owner is not ChildBody) continue;
            var rel = body.Position - front;
            var along = Vector2.Dot(rel, heading);
            if (along < -1.5f || along > range) continue;
            // Sideways from the arc the truck is steering along (to its right is positive).
            var right = heading.X * rel.Y - heading.Y * rel.X;
            var across = MathF.Abs(right - curvature * way * MathF.Max(0f, along) * MathF.Max(0f, along) * 0.5f);
            if (across < halfWidth + sideMargin + body.Radius) hold = true;
        }
        if (hold && !IsHolding) Holds++;
        IsHolding = hold;
        vehicle.inputs.assistBrake = hold ? 1f : 0f;
    }
}
