using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Splines;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// Keeps a walking child on the pavement until a road ahead is safe to cross: it waits at the kerb while the truck
/// is at the crossing or coming at it too fast or too close to stop, or a car is coming. A standing truck is crossed
/// in front of (its <see cref="ChildBrake"/> holds it), and a child already on the road walks on to the far side.
/// </summary>
public sealed class KerbWait : Component
{
    /// <summary>Where along the mover's path each road crossing starts and ends, metres.</summary>
    public List<(float Start, float End)> crossings = [];
    public SplineMover? mover;
    /// <summary>How far before the kerb the child stops to look, metres.</summary>
    public float lookDistance = 0.6f;
    /// <summary>Seconds to spare beyond the crossing's own time before the truck arrives.</summary>
    public float spareSeconds = 3f;

    private readonly SensedBody[] _near = new SensedBody[16];
    private TrafficSensing? _sensing;

    /// <summary>True while waiting at a kerb.</summary>
    public bool IsWaiting { get; private set; }

    protected override void Update()
    {
        var m = mover;
        if (m is null || !m.IsMoving) return;
        var wait = false;
        var d = m.Distance;
        foreach (var (start, end) in crossings)
        {
            if (d > start && d < end) { wait = false; break; }
            var kerb = m.Direction > 0 ? start : end;
            var ahead = (kerb - d) * m.Direction;
            if (ahead < 0f || ahead > lookDistance) continue;
            if (m.path is { } path && !IsClear(path.PointAt((start + end) * 0.5f), (end - start) / MathF.Max(0.3f, m.speed))) wait = true;
        }
        IsWaiting = wait;
        m.hold = wait;
    }

    private bool IsClear(Vector3 crossing, float crossSeconds)
    {
        var c = new Vector2(crossing.X, crossing.Z);
        _sensing ??= GameEngine.Current.GetSystem<TrafficSensing>();
        if (_sensing.Player is { } truck && GameManager.instance?.mainVehicle?.GetComponent<VehicleController>() is { } vehicle)
        {
            var to = c - truck.Position;
            var distance = to.Length() - truck.HalfLength;
            if (distance < 4f) return false;
            var v = vehicle.speed / 3.6f;
            var moving = truck.Axis * v;
            if (MathF.Abs(v) > 0.5f && Vector2.Dot(to, moving) > 0f)
            {
                var stop = v * v / (2f * 4f);
                if (distance < stop + 15f || distance / MathF.Abs(v) < crossSeconds + spareSeconds) return false;
            }
        }
        var n = _sensing.Query(c, 30f, _near);
        var clear = true;
        for (var i = 0; i < n; i++)
        {
            var body = _near[i];
            _near[i] = null!;
            if (!clear || body.Owner is not TrafficCar car) continue;
            var to = c - body.Position;
            var gap = to.Length() - body.HalfLength - body.Radius;
            if (gap < 3f) { clear = false; continue; }
            // Coming this way along its lane, not passing by on another road.
            var along = Vector2.Dot(to, body.Axis);
            var across = MathF.Abs(body.Axis.X * to.Y - body.Axis.Y * to.X);
            if (car.Speed > 0.5f && along > 0f && across < 6f) clear = false;
        }
        return clear;
    }
}
