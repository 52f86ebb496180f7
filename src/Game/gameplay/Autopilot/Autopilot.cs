using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Autopilot;

/// <summary>
/// A driving bot for the truck: presses the engine button when it appears, then follows the level's route with the
/// same throttle, brake and steering a player gives, slowing for pickups, corners and whatever is ahead.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>Quit the application with 0 on the complete screen, or 1 when the time runs out.</summary>
    public bool quitWhenDone;
    /// <summary>Game seconds it drives a level before giving up; the same figure as an unattended run's limit.</summary>
    public float timeLimitSeconds = (float)AutoplayWatchdog.DefaultLimitSeconds;

    private VehicleController? _vehicle;
    private TruckManager? _truck;
    private Ambient.ChildBrake? _childBrake;
    private RouteFollower? _route;
    private LevelRoute? _levelRoute;
    private float _stuckSeconds;
    private float _unstickSeconds;
    private float _elapsed;
    private bool _subscribed;
    private double _startedAt;
    private static readonly int Blockers = LayerMask.GetMask("Traffic", "Default", "Props");

    public bool Completed { get; private set; }

    /// <summary>
    /// Every truck <paramref name="gm"/> spawns from now on drives itself and leaves the application running
    /// (tests and benchmarks drive whole levels this way).
    /// </summary>
    internal static void DriveEveryTruck(GameManager gm)
    {
        for (var i = 0; i < gm.allMainTrucks.Count; i++)
        {
            var truck = gm.allMainTrucks[i];
            gm.allMainTrucks[i] = new Prefab(truck.Name, parent =>
            {
                var spawned = truck.Instantiate(parent);
                if (spawned.GetComponent<Autopilot>() is null) spawned.AddComponent(new Autopilot());
                return spawned;
            });
        }
    }

    protected override void Start()
    {
        _startedAt = Time.UnscaledTimeSinceStartPrecise;
        _vehicle = GetComponent<VehicleController>();
        _truck = GetComponent<TruckManager>();
        _childBrake = GetComponent<Ambient.ChildBrake>();
        var gm = GameManager.instance;
        _levelRoute = gm?.CurrentLevelRoot?.GetComponent<LevelRoute>();
        if (_levelRoute is not null && _levelRoute.points.Count >= 2) _route = new RouteFollower(_levelRoute.points) { MaxSteerDegrees = _vehicle?.maxSteerAngle ?? 35f };
        if (gm is not null && !_subscribed)
        {
            gm.CompleteScreenShown += OnComplete;
            _subscribed = true;
        }
    }

    private void OnComplete()
    {
        Completed = true;
        // Simulated seconds, so a flat-out run's speed can be read from outside: this over the wall time.
        var seconds = Time.UnscaledTimeSinceStartPrecise - _startedAt;
        Log.Info(FormattableString.Invariant($"Autopilot: level complete after {seconds:0.0} s"));
        if (quitWhenDone) Application.Quit(0);
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        if (_elapsed > timeLimitSeconds && !Completed)
        {
            Log.Error($"Autopilot: the level was not finished within {timeLimitSeconds:0} s.");
            if (quitWhenDone) Application.Quit(1);
            Enabled = false;
            return;
        }
        var gm = GameManager.instance;
        if (gm is null || _vehicle is null || _route is null) return;
        if (gm.engineButton is { ActiveInHierarchy: true } button && !_vehicle.engineRunning)
        {
            button.GetComponent<Button>()?.OnClick.Invoke();
            return;
        }
        if (_truck?.InCutscene == true || !_vehicle.engineRunning || Time.TimeScale == 0f) return;
        if (_vehicle.currentGear < 0 && _unstickSeconds <= 0f && !_vehicle.changingGear) _vehicle.ShiftToGear(1);

        var pos = new Vector2(Transform.Position.X, Transform.Position.Z);
        var f3 = Transform.Forward;
        var forward = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var speed = _vehicle.speed;

        if (_unstickSeconds > 0f)
        {
            _unstickSeconds -= Time.DeltaTime;
            if (_vehicle.currentGear >= 0 && !_vehicle.changingGear) _vehicle.ShiftToGear(-1);
            _vehicle.inputs.throttleInput = 0.6f;
            _vehicle.inputs.brakeInput = 0f;
            _vehicle.inputs.steerInput = -_lastSteer;
            if (_unstickSeconds <= 0f) _vehicle.ShiftToGear(1);
            return;
        }

        var cap = float.MaxValue;
        foreach (var stop in _levelRoute!.pickups)
        {
            var d = Vector2.Distance(stop, pos);
            if (d < 30f && Vector2.Dot(stop - pos, forward) > -2f) cap = MathF.Min(cap, 8f + d * 0.5f);
        }
        cap = MathF.Min(cap, ObstacleCap());

        var cmd = _route.Step(pos, forward, speed, cap);
        _lastSteer = cmd.Steer;
        _vehicle.inputs.throttleInput = cmd.Throttle;
        _vehicle.inputs.brakeInput = cmd.Brake;
        _vehicle.inputs.steerInput = cmd.Steer;

        // Wedged against something with the throttle open, or nosed up to a wall it will not drive into: back off and
        // try again, as a player would (not while held for a child crossing ahead).
        if ((cmd.Throttle > 0.2f || cap < 0.5f) && MathF.Abs(speed) < 1f && _childBrake?.IsHolding != true) _stuckSeconds += Time.DeltaTime;
        else _stuckSeconds = 0f;
        if (_stuckSeconds > 4f)
        {
            _stuckSeconds = 0f;
            _unstickSeconds = 2.5f;
        }
    }

    private float _lastSteer;

    /// <summary>Speed limit from what stands in front of the truck on its lane.</summary>
    private float ObstacleCap()
    {
        var origin = Transform.Position + Vector3.UnitY * 1.2f + Transform.Forward * 4.4f;
        if (!Physics.Raycast(origin, Transform.Forward, out var hit, 22f, Blockers, includeTriggers: false)) return float.MaxValue;
        if (hit.Transform.IsAlive() && hit.Transform.SceneObject.CompareTag("Player")) return float.MaxValue;
        var gap = hit.Distance;
        return gap < 5f ? 0f : (gap - 5f) * 2.2f;
    }

    protected override void OnDestroy()
    {
        if (_subscribed && GameManager.instance is { } gm) gm.CompleteScreenShown -= OnComplete;
    }
}
