using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// Keeps up to <see cref="maxPedestrians"/> pedestrians (tagged "Human") walking the level's sidewalk paths
/// around the player truck, pooled like the traffic: they appear between <see cref="minSpawnDistance"/> and
/// <see cref="spawnRadius"/> from the player and are taken back beyond the radius. Until a player is given, no
/// pedestrian is spawned. The first enabled controller is the shared <see cref="Instance"/>.
/// </summary>
public sealed class AIController : Component
{
    /// <summary>The tag every pedestrian object carries.</summary>
    public const string HumanTag = "Human";

    /// <summary>The reference object of the pedestrians: the player truck (set at the level's hand-over).</summary>
    public Transform? player;
    public int maxPedestrians = 20;
    public float spawnRadius = 80f;
    public float minSpawnDistance = 25f;
    public float despawnMargin = 5f;
    public int spawnAttemptsPerFrame = 8;
    /// <summary>Walking speeds are picked between these, m/s.</summary>
    public float minWalkSpeed = 1.1f;
    public float maxWalkSpeed = 1.5f;
    public int seed = 54321;
    public float groundHeight;
    /// <summary>Pedestrian templates; one is used at random. Ignored when <see cref="PedestrianBuilder"/> is set.</summary>
    public List<Prefab> pedestrianPrefabs = [];
    /// <summary>How many variants <see cref="PedestrianBuilder"/> knows (passed as 0 … n−1).</summary>
    public int pedestrianVariants = 1;

    /// <summary>
    /// Makes a pedestrian's object (visuals, trigger or body) for a variant under the given parent. A
    /// <see cref="Pedestrian"/> is added when it has none, and the object is tagged "Human".
    /// </summary>
    public Func<int, Transform?, SceneObject>? PedestrianBuilder { get; set; }

    private readonly ActorPool<Pedestrian> _pool = new();
    private readonly List<Polyline> _paths = [];
    private readonly List<bool> _loops = [];
    private readonly List<float> _cumulative = [];
    private Random _random = new(54321);
    private int _made;
    private int _pendingRemovals;
    private bool _builderFailed;

    private static AIController? s_instance;

    static AIController() => StaticState.Register(nameof(AIController), static () => s_instance = null);

    /// <summary>The shared controller of the running engine's scenes, or null.</summary>
    public static AIController? Instance
    {
        get
        {
            var i = s_instance;
            return i.IsAlive() && GameEngine.HasCurrent && ReferenceEquals(i.SceneObject.Engine, GameEngine.Current) ? i : null;
        }
        private set => s_instance = value;
    }

    /// <summary>Pedestrians walking now (the ones the game reported removed not counted).</summary>
    public int LivePedestrianCount => Math.Max(0, _pool.Active.Count - _pendingRemovals);

    public IReadOnlyList<Pedestrian> ActivePedestrians => _pool.Active;

    /// <summary>Pedestrian objects held, walking or parked.</summary>
    public int PooledCount => _pool.Count;

    public int CreatedCount => _made;

    public int PathCount => _paths.Count;

    protected internal override void Awake()
    {
        _random = new Random(seed);
        if (!Instance.IsAlive()) Instance = this;
    }

    protected internal override void OnEnable()
    {
        if (!Instance.IsAlive()) Instance = this;
    }

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) Instance = null;
    }

    /// <summary>
    /// Takes the level's sidewalk paths; pedestrians already walking are taken back. Bad data is refused with an
    /// error log line and the paths in use are kept; returns whether the paths were taken.
    /// </summary>
    public bool SetPaths(IReadOnlyList<PathData> paths)
    {
        if (paths is null) { Log.Error("Pedestrian paths refused: the path list is missing."); return false; }
        var lines = new List<Polyline>(paths.Count);
        for (var i = 0; i < paths.Count; i++)
        {
            var data = paths[i];
            if (data is null) { Log.Error($"Pedestrian paths refused: path {i} is missing."); return false; }
            if (!Polyline.TryCreate(data.Points, data.Loop, out var line, out var why))
            {
                Log.Error($"Pedestrian paths refused: path {i}: Points {why}.");
                return false;
            }
            lines.Add(line!);
        }
        DespawnAll();
        _paths.Clear();
        _loops.Clear();
        _cumulative.Clear();
        var sum = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            _paths.Add(lines[i]);
            _loops.Add(paths[i].Loop);
            sum += lines[i].Length;
            _cumulative.Add(sum);
        }
        return true;
    }

    /// <summary>
    /// For a pedestrian the game removes itself (destroyed far from the player): lowers the live count at once;
    /// the controller then forgets the destroyed object without counting it twice.
    /// </summary>
    public void NotePedestrianRemoved()
    {
        if (_pendingRemovals < _pool.Active.Count) _pendingRemovals++;
    }

    public void DespawnAll()
    {
        for (var i = _pool.Active.Count - 1; i >= 0; i--) _pool.Release(i);
        _pendingRemovals = 0;
    }

    protected internal override void Update()
    {
        var gone = _pool.SweepDestroyed();
        _pendingRemovals = Math.Max(0, _pendingRemovals - gone);
        var target = player.IsAlive() ? player : null;
        if (target is null) return;
        SceneObject.Engine.GetSystem<TrafficSensing>().TrackPlayer(target);
        if (_paths.Count == 0) return;
        // A paused game (time scale 0) keeps its street as it is: nothing comes or goes.
        if (Time.DeltaTime <= 0f) return;
        var p3 = target.Position;
        var centre = new Vector2(p3.X, p3.Z);
        var farSq = (spawnRadius + despawnMargin) * (spawnRadius + despawnMargin);
        var walkers = _pool.Active;
        for (var i = walkers.Count - 1; i >= 0; i--)
        {
            var pos = walkers[i].Transform.Position;
            if (Vector2.DistanceSquared(new Vector2(pos.X, pos.Z), centre) > farSq || i >= maxPedestrians) _pool.Release(i);
        }
        if (walkers.Count < maxPedestrians && _cumulative[^1] > 0f) TrySpawn(centre);
        // One walker a frame is built ahead of need until the pool is full: later spawns allocate nothing.
        if (_pool.Count < maxPedestrians && NewPedestrian() is { } spare) _pool.Park(spare);
    }

    private void TrySpawn(Vector2 centre)
    {
        var minSq = minSpawnDistance * minSpawnDistance;
        var maxSq = spawnRadius * spawnRadius;
        for (var attempt = 0; attempt < spawnAttemptsPerFrame; attempt++)
        {
            var (path, distance) = RandomPlace();
            var spot = _paths[path].PointAt(distance);
            var dSq = Vector2.DistanceSquared(spot, centre);
            if (dSq < minSq || dSq > maxSq) continue;
            var walker = TakePedestrian();
            if (walker is null) return;
            walker.walkSpeed = minWalkSpeed + (float)_random.NextDouble() * MathF.Max(0f, maxWalkSpeed - minWalkSpeed);
            walker.height = groundHeight;
            walker.Place(_paths[path], _loops[path], distance, _random.Next(2) == 0 ? -1 : 1);
            walker.SceneObject.SetActive(true);
            _pool.MarkActive(walker);
            return;
        }
    }

    private (int Path, float Distance) RandomPlace()
    {
        var at = (float)_random.NextDouble() * _cumulative[^1];
        var i = 0;
        while (i < _cumulative.Count - 1 && _cumulative[i] <= at) i++;
        var start = i == 0 ? 0f : _cumulative[i - 1];
        return (i, Math.Clamp(at - start, 0f, _paths[i].Length));
    }

    private Pedestrian? TakePedestrian() => _pool.TakeFree() ?? NewPedestrian();

    private Pedestrian? NewPedestrian()
    {
        if (_pool.Count >= maxPedestrians || _builderFailed) return null;
        SceneObject obj;
        try
        {
            obj = PedestrianBuilder is { } build
                ? build(pedestrianVariants > 1 ? _random.Next(pedestrianVariants) : 0, Transform)
                : pedestrianPrefabs.Count > 0
                    ? pedestrianPrefabs[_random.Next(pedestrianPrefabs.Count)].Instantiate(Transform)
                    : new SceneObject("Pedestrian " + (_made + 1), Transform);
        }
        catch (Exception ex)
        {
            _builderFailed = true;
            Log.Error($"Building a pedestrian failed, no more pedestrians are made: {ex.Message}");
            return null;
        }
        obj.Tag = HumanTag;
        var walker = obj.GetComponent<Pedestrian>() ?? obj.AddComponent<Pedestrian>();
        _made++;
        obj.SetActive(false);
        // Its drawing groups get room now: switching a parked walker on later must grow nothing.
        SceneObject.Engine.GetSystem<Rendering.RenderWorld>().Reserve(obj, maxPedestrians);
        return walker;
    }
}
