using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Game.Presentation;

namespace Curbside.Game.Gameplay;

/// <summary>What the player is sent to next.</summary>
public enum GoalKind { Pickup, Gate, Finish }

/// <summary>
/// Guides the player along the level's route: works out the next goal (the first bin stop, gate or the depot not yet
/// reached, in route order), lays the path line from the truck to it along the route, and tells the HUD how far it
/// is and how much of the level is done. The line shows only while driving.
/// </summary>
public sealed class RouteGuide : Component
{
    /// <summary>Spacing of the line's points along the route, metres.</summary>
    public float pointSpacing = 5f;
    /// <summary>Further than this from the laid line, the line is laid again from where the truck is.</summary>
    public float offRouteDistance = 28f;
    public LineRendererPathDrawer? drawer;

    public sealed class Goal
    {
        public GoalKind Kind;
        public int Index;
        public Vector2 Position;
        public float Along;
        public SceneObject? Marker;
    }

    private readonly List<Goal> _goals = [];
    private List<RouteTurn> _turns = [];
    private readonly List<Transform> _pool = [];
    private Vector2[] _route = [];
    private float[] _cumulative = [];
    private LevelRoute? _levelRoute;
    private Goal? _legGoal;
    private float _progress;
    private int _level = -1;

    public IReadOnlyList<Goal> Goals => _goals;
    public Goal? NextGoal { get; private set; }
    /// <summary>Metres along the route from the truck to the next goal.</summary>
    public float DistanceToGoal { get; private set; }
    /// <summary>The next turn of the route ahead of the truck, if any.</summary>
    public RouteTurn? NextTurn { get; private set; }
    /// <summary>Metres along the route from the truck to <see cref="NextTurn"/>.</summary>
    public float DistanceToTurn { get; private set; }
    /// <summary>Every turn of the level's route, in order.</summary>
    public IReadOnlyList<RouteTurn> Turns => _turns;
    public int PickupsTotal => CountOf(GoalKind.Pickup, doneOnly: false);
    public int GatesTotal => CountOf(GoalKind.Gate, doneOnly: false);
    public int PickupsDone => CountOf(GoalKind.Pickup, doneOnly: true);
    public int GatesDone => CountOf(GoalKind.Gate, doneOnly: true);

    // The HUD asks every frame: a plain loop, nothing allocated.
    private int CountOf(GoalKind kind, bool doneOnly)
    {
        var n = 0;
        foreach (var g in _goals)
            if (g.Kind == kind && (!doneOnly || IsDone(g))) n++;
        return n;
    }

    private Goal? FirstNotDone()
    {
        foreach (var g in _goals)
            if (!IsDone(g)) return g;
        return null;
    }

    private static SceneObject? Truck => GameManager.instance?.mainVehicle;

    protected override void Update()
    {
        var gm = GameManager.instance;
        var truck = Truck;
        if (gm is null || !truck.IsAlive())
        {
            Show(false);
            return;
        }
        if (_level != gm.currentLevel) Prepare(gm);
        var p = Flat(truck!.Transform.Position);
        _progress = Project(p, _progress, window: true);
        NextGoal = FirstNotDone();
        FindNextTurn();
        DistanceToGoal = NextGoal is null ? 0f : MathF.Max(NextGoal.Along - _progress, Vector2.Distance(p, NextGoal.Position));
        if (NextGoal is not null && NextGoal.Along - _progress < -20f) DistanceToGoal = Vector2.Distance(p, NextGoal.Position);

        var driving = gm.gamePlayCanvas is { ActiveInHierarchy: true } && truck.GetComponent<TruckManager>() is { InCutscene: false } &&
                      truck.GetComponent<VehicleController>() is { engineRunning: true };
        if (!driving || NextGoal is null || drawer is null)
        {
            Show(false);
            return;
        }
        var lineOn = drawer.SceneObject.ActiveSelf;
        var offRoute = lineOn && NearestLinePoint(p) > offRouteDistance;
        if (!ReferenceEquals(NextGoal, _legGoal) || offRoute || (!lineOn && Vector2.Distance(p, NextGoal.Position) > drawer.distance + 3f))
        {
            if (offRoute) _progress = Project(p, _progress, window: false);
            Lay(NextGoal, truck.Transform);
        }
    }

    // A turn stays the next one until the truck is past its middle.
    private void FindNextTurn()
    {
        NextTurn = null;
        DistanceToTurn = 0f;
        foreach (var t in _turns)
        {
            if (t.Along < _progress - 2f) continue;
            NextTurn = t;
            DistanceToTurn = MathF.Max(t.Along - _progress, 0f);
            return;
        }
    }

    private void Show(bool on)
    {
        if (drawer is not null && drawer.SceneObject.ActiveSelf != on) drawer.SceneObject.SetActive(on);
        if (!on) _legGoal = null;
    }

    /// <summary>Reads the level's goals now if not done yet, so the map can be drawn before the truck drives.</summary>
    public void PrepareFor(GameManager gm)
    {
        if (_level != gm.currentLevel) Prepare(gm);
    }

    private void Prepare(GameManager gm)
    {
        _level = gm.currentLevel;
        _goals.Clear();
        _progress = 0f;
        // A level index this scene has no root for has no route either.
        var root = gm.CurrentLevelRoot;
        _levelRoute = root?.GetComponent<LevelRoute>();
        _route = WithoutDoublingBack(_levelRoute?.points ?? []);
        _cumulative = new float[_route.Length];
        for (var i = 1; i < _route.Length; i++) _cumulative[i] = _cumulative[i - 1] + Vector2.Distance(_route[i - 1], _route[i]);
        _turns = RouteTurns.Find(_route);
        if (_levelRoute is null || root is null) return;
        for (var i = 0; i < _levelRoute.pickups.Count; i++)
            _goals.Add(new Goal { Kind = GoalKind.Pickup, Index = i, Position = _levelRoute.pickups[i], Marker = root.Transform.Find($"Pickup {i + 1}")?.SceneObject });
        for (var i = 0; i < _levelRoute.gates.Count; i++)
            _goals.Add(new Goal { Kind = GoalKind.Gate, Index = i, Position = _levelRoute.gates[i], Marker = root.Transform.Find($"Gate {i + 1}")?.SceneObject });
        // Route order: each goal where the route passes it first, searching on from the one before.
        var from = 0f;
        // Searching on without a limit: the next goal may lie several long streets further on.
        foreach (var g in _goals.OrderBy(g => Project(g.Position, 0f, window: false)))
        {
            g.Along = Project(g.Position, from, window: true, ahead: float.MaxValue);
            from = g.Along;
        }
        _goals.Sort((a, b) => a.Along.CompareTo(b.Along));
        _goals.Add(new Goal { Kind = GoalKind.Finish, Position = _levelRoute.finish, Along = _cumulative.Length > 0 ? _cumulative[^1] : 0f });
        GrowForLegs();
    }

    // The line's points for the longest leg between goals are made now, before driving, so laying a leg while the
    // truck drives finds them made; a leg laid from farther back (off the route) still grows them.
    private void GrowForLegs()
    {
        var longest = 0f;
        var from = 0f;
        foreach (var g in _goals)
        {
            longest = MathF.Max(longest, g.Along - from);
            from = MathF.Max(from, g.Along);
        }
        var count = (int)MathF.Ceiling(longest / MathF.Max(pointSpacing, 0.1f)) + 2;
        while (_pool.Count < count) _pool.Add(new SceneObject("PathPoint", Transform).Transform);
        _legPoints.EnsureCapacity(count);
        _legLine.EnsureCapacity(count);
        if (drawer?.lineRenderer is { } line && line.PositionCount < count)
        {
            var shown = line.PositionCount;
            line.PositionCount = count;
            line.PositionCount = shown;
        }
    }

    /// <summary>A pickup is done once its pad is switched off, a gate once collected (destroyed).</summary>
    public static bool IsDone(Goal g) => g.Kind switch
    {
        GoalKind.Pickup => g.Marker is not null && (!g.Marker.IsAlive() || !g.Marker.ActiveSelf),
        GoalKind.Gate => g.Marker is not null && !g.Marker.IsAlive(),
        _ => false,
    };

    private readonly List<Vector2> _legPoints = [];
    private readonly List<Transform> _legLine = [];

    /// <summary>Lays the line from the truck along the route to the goal.</summary>
    private void Lay(Goal goal, Transform truck)
    {
        _legGoal = goal;
        // Both lists are kept and refilled: a new leg costs no allocation once they have grown.
        var pts = _legPoints;
        pts.Clear();
        pts.Add(Flat(truck.Position));
        var end = MathF.Max(goal.Along, _progress);
        for (var d = _progress + pointSpacing; d < end - 1f; d += pointSpacing) pts.Add(PointAt(d));
        pts.Add(goal.Position);
        while (_pool.Count < pts.Count) _pool.Add(new SceneObject("PathPoint", Transform).Transform);
        var list = _legLine;
        list.Clear();
        for (var i = 0; i < pts.Count; i++)
        {
            _pool[i].Position = new Vector3(pts[i].X, 0f, pts[i].Y);
            list.Add(_pool[i]);
        }
        drawer!.player = truck;
        drawer.SceneObject.SetActive(true);
        drawer.SetUpLine(list);
    }

    private float NearestLinePoint(Vector2 p)
    {
        var best = float.MaxValue;
        foreach (var t in drawer!.points_objs)
            if (t.IsAlive()) best = MathF.Min(best, Vector2.Distance(Flat(t.Position), p));
        return best;
    }

    /// <summary>Point on the route at a distance along it.</summary>
    public Vector2 PointAt(float along)
    {
        if (_route.Length == 0) return Vector2.Zero;
        if (_route.Length == 1 || along <= 0f) return _route[0];
        for (var i = 1; i < _route.Length; i++)
        {
            if (_cumulative[i] < along) continue;
            var span = _cumulative[i] - _cumulative[i - 1];
            return span <= 1e-5f ? _route[i] : Vector2.Lerp(_route[i - 1], _route[i], (along - _cumulative[i - 1]) / span);
        }
        return _route[^1];
    }

    /// <summary>Distance along the route of the point nearest <paramref name="p"/>; windowed searches stay near <paramref name="from"/>.</summary>
    public float Project(Vector2 p, float from, bool window, float ahead = 120f)
    {
        var best = float.MaxValue;
        var result = from;
        for (var i = 0; i + 1 < _route.Length; i++)
        {
            if (window && (_cumulative[i + 1] < from - 30f || _cumulative[i] > from + ahead)) continue;
            var along = MathUtil.AlongSegment(p, _route[i], _route[i + 1], out var d);
            if (d < best)
            {
                best = d;
                result = _cumulative[i] + along;
            }
        }
        return result;
    }

    /// <summary>
    /// The route's nearest lane point to <paramref name="p"/> short of the next goal, and the heading along the route
    /// there (unit, ground). Stopping short keeps a reset from dropping the truck into a stop, a gate or the finish.
    /// </summary>
    public (Vector2 Point, Vector2 Direction) NearestOnRoute(Vector2 p, float shortOfGoal = 12f)
    {
        if (_route.Length < 2) return (p, -Vector2.UnitY);
        var limit = MathF.Max((NextGoal?.Along ?? _cumulative[^1]) - shortOfGoal, 0f);
        var best = float.MaxValue;
        var along = 0f;
        for (var i = 0; i + 1 < _route.Length && _cumulative[i] <= limit; i++)
        {
            var a = _route[i];
            var ab = _route[i + 1] - a;
            var len = MathF.Sqrt(ab.LengthSquared());
            if (len < 1e-4f) continue;
            var tMax = Math.Clamp((limit - _cumulative[i]) / len, 0f, 1f);
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0f, tMax);
            var d = Vector2.DistanceSquared(p, a + ab * t);
            if (d < best)
            {
                best = d;
                along = _cumulative[i] + len * t;
            }
        }
        var at = PointAt(along);
        var ahead = PointAt(Math.Min(along + 3f, _cumulative[^1]));
        if (Vector2.DistanceSquared(at, ahead) < 1e-4f) ahead = at + (at - PointAt(along - 3f));
        var dir = ahead - at;
        return (at, dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : -Vector2.UnitY);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>
    /// The route without points where it turns straight back (the lane's first point can lie behind the spawn):
    /// a guide line must never lead the player backwards to come forwards again.
    /// </summary>
    public static Vector2[] WithoutDoublingBack(IReadOnlyList<Vector2> points)
    {
        var kept = new List<Vector2>(points.Count);
        foreach (var p in points)
        {
            if (kept.Count > 0 && Vector2.DistanceSquared(kept[^1], p) < 1e-4f) continue;
            kept.Add(p);
            while (kept.Count >= 3)
            {
                var a = kept[^3];
                var b = kept[^2];
                var c = kept[^1];
                var ab = b - a;
                var bc = c - b;
                if (Vector2.Dot(Vector2.Normalize(ab), Vector2.Normalize(bc)) > -0.95f) break;
                kept.RemoveAt(kept.Count - 2);
            }
        }
        return kept.ToArray();
    }
}
