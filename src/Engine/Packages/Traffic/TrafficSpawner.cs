using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// Keeps up to <see cref="maxCars"/> AI cars driving on the level's lanes around the player truck. Cars appear on
/// lanes between <see cref="minSpawnDistance"/> and <see cref="spawnRadius"/> from the player (never right beside
/// it), and are taken back into a pool once farther than the radius (plus <see cref="despawnMargin"/>), at a dead
/// end, stuck for long out of the way, or held up by the standing truck for long without a way round (out of the
/// camera's view, or after <see cref="jamForceSeconds"/> in any case: the truck is never penned in); no object is
/// created after the pool has filled. Until a player is given, no car is spawned.
/// </summary>
public sealed class TrafficSpawner : Component
{
    /// <summary>The reference object of the traffic: the player truck (set at the level's hand-over).</summary>
    public Transform? player;
    public int maxCars = 16;
    /// <summary>Cars live within this distance of the player, metres.</summary>
    public float spawnRadius = 120f;
    /// <summary>Cars never appear closer to the player than this, metres.</summary>
    public float minSpawnDistance = 45f;
    /// <summary>Extra distance beyond <see cref="spawnRadius"/> before a car is taken back, so edge cars do not flicker.</summary>
    public float despawnMargin = 10f;
    /// <summary>A new car needs this much free room around its spot, metres.</summary>
    public float spawnClearance = 12f;
    /// <summary>Spots tried per frame while cars are missing (at most one car appears per frame).</summary>
    public int spawnAttemptsPerFrame = 12;
    /// <summary>A car stuck behind other traffic this long, out of the player's way, is taken back, seconds.</summary>
    public float stuckRecycleSeconds = 20f;
    /// <summary>A car held up by the standing truck this long, that found no way round, leaves once out of view, seconds.</summary>
    public float jamRecycleSeconds = 15f;
    /// <summary>... and leaves after this long even in view, seconds.</summary>
    public float jamForceSeconds = 40f;
    /// <summary>Drivers keep between (1 − this) and 1 of the speed limit.</summary>
    public float speedVariation = 0.15f;
    /// <summary>Seed of the spawner's random numbers (spots, variants, junction choices), so runs repeat.</summary>
    public int seed = 12345;
    /// <summary>Size of the player truck as cars see it: half width and half length, metres.</summary>
    public float playerRadius = 1.4f;
    public float playerHalfLength = 4f;
    /// <summary>Ground height the cars drive at.</summary>
    public float groundHeight;
    /// <summary>Car templates; a spawned car uses one at random. Ignored when <see cref="CarBuilder"/> is set.</summary>
    public List<Prefab> carPrefabs = [];
    /// <summary>How many variants <see cref="CarBuilder"/> knows (passed as 0 … n−1).</summary>
    public int carVariants = 1;

    /// <summary>
    /// Makes a car's object (visuals, kinematic body, collider on the "Traffic" layer) for a variant under the given
    /// parent. A <see cref="TrafficCar"/> is added when the object has none. Without a builder or templates a
    /// plain object is made.
    /// </summary>
    public Func<int, Transform?, SceneObject>? CarBuilder { get; set; }

    /// <summary>Raised when a car has been placed on a lane, active (fresh or reused).</summary>
    public event Action<TrafficCar>? CarSpawned;

    private readonly ActorPool<TrafficCar> _pool = new();
    private readonly SensedBody[] _nearby = new SensedBody[4];
    private Random _random = new(12345);
    private TrafficSensing? _sensing;
    private int _made;
    private bool _builderFailed;

    public LaneNetwork? Network { get; private set; }

    /// <summary>Cars on the road now.</summary>
    public IReadOnlyList<TrafficCar> ActiveCars => _pool.Active;

    /// <summary>Car objects held, on the road or parked.</summary>
    public int PooledCount => _pool.Count;

    /// <summary>Car objects ever made by this spawner.</summary>
    public int CreatedCount => _made;

    protected internal override void Awake()
    {
        _random = new Random(seed);
        _sensing = SceneObject.Engine.GetSystem<TrafficSensing>();
    }

    /// <summary>
    /// Takes the level's lanes. Cars already driving are taken back. Bad data is refused with an error log line
    /// and the lanes in use are kept; returns whether the lanes were taken.
    /// </summary>
    public bool SetLanes(IReadOnlyList<LaneData> lanes)
    {
        if (!LaneNetwork.TryCreate(lanes, out var network, out var error))
        {
            Log.Error($"Traffic lanes refused: {error}");
            return false;
        }
        SetNetwork(network!);
        return true;
    }

    /// <summary>Uses an already built lane network (cars already driving are taken back).</summary>
    public void SetNetwork(LaneNetwork network)
    {
        ArgumentNullException.ThrowIfNull(network);
        DespawnAll();
        Network = network;
    }

    /// <summary>Takes every car off the road into the pool.</summary>
    public void DespawnAll()
    {
        for (var i = _pool.Active.Count - 1; i >= 0; i--) _pool.Release(i);
    }

    /// <summary>Takes one car off the road into the pool.</summary>
    public void Despawn(TrafficCar car)
    {
        var i = _pool.IndexOf(car);
        if (i >= 0) _pool.Release(i);
    }

    /// <summary>Halts every car on the road (cutscenes) until <see cref="ResumeAll"/>.</summary>
    public void StopAll()
    {
        var cars = _pool.Active;
        for (var i = 0; i < cars.Count; i++) cars[i].Stop();
    }

    public void ResumeAll()
    {
        var cars = _pool.Active;
        for (var i = 0; i < cars.Count; i++) cars[i].Resume();
    }

    protected internal override void OnDisable() => _sensing?.TrackPlayer(null);

    protected internal override void Update()
    {
        var sensing = _sensing!;
        var target = player.IsAlive() ? player : null;
        sensing.TrackPlayer(target, playerRadius, playerHalfLength);
        _pool.SweepDestroyed();
        if (target is null || Network is null) return;
        // A paused game (time scale 0) keeps its street as it is: nothing comes or goes.
        if (Time.DeltaTime <= 0f) return;
        var p3 = target.Position;
        var centre = new Vector2(p3.X, p3.Z);

        var farSq = (spawnRadius + despawnMargin) * (spawnRadius + despawnMargin);
        var nearSq = minSpawnDistance * minSpawnDistance;
        var cars = _pool.Active;
        for (var i = cars.Count - 1; i >= 0; i--)
        {
            var car = cars[i];
            if (car.Network != Network) { _pool.Release(i); continue; }
            var pos = car.Transform.Position;
            var d = Vector2.DistanceSquared(new Vector2(pos.X, pos.Z), centre);
            if (d > farSq || car.AtDeadEnd || (car.StuckSeconds > stuckRecycleSeconds && d > nearSq) || i >= maxCars
                || car.JammedSeconds > jamForceSeconds || (car.JammedSeconds > jamRecycleSeconds && !InView(pos)))
                _pool.Release(i);
        }

        if (cars.Count < maxCars && Network.TotalLength > 0f) TrySpawn(centre);
        // One car a frame is built ahead of need until the pool is full, so the street reuses parked cars from
        // then on and driving through it allocates nothing.
        if (_pool.Count < maxCars && NewCar() is { } spare) _pool.Park(spare);
    }

    // Whether the main camera may show a car at this position (no camera: nothing is seen).
    private static bool InView(Vector3 position)
    {
        var camera = Camera.Main;
        if (!camera.IsAlive() || !camera.IsActiveAndEnabled) return false;
        return Frustum.Of(camera, camera.Aspect).Intersects(position + new Vector3(0f, 0.8f, 0f), 3f);
    }

    private void TrySpawn(Vector2 centre)
    {
        var network = Network!;
        var minSq = minSpawnDistance * minSpawnDistance;
        var maxSq = spawnRadius * spawnRadius;
        for (var attempt = 0; attempt < spawnAttemptsPerFrame; attempt++)
        {
            var (lane, distance) = network.RandomPlace(_random);
            var spot = network.GetLane(lane).PointAt(distance);
            var dSq = Vector2.DistanceSquared(spot, centre);
            if (dSq < minSq || dSq > maxSq) continue;
            if (!IsClear(spot)) continue;
            var car = TakeCar();
            if (car is null) return;
            var limit = network.SpeedLimit(lane);
            car.speedFactor = 1f - (float)_random.NextDouble() * Math.Clamp(speedVariation, 0f, 0.9f);
            car.height = groundHeight;
            car.Place(network, lane, distance, _random, limit * car.speedFactor * 0.5f);
            car.SceneObject.SetActive(true);
            _pool.MarkActive(car);
            CarSpawned?.Invoke(car);
            return;
        }
    }

    private bool IsClear(Vector2 spot)
    {
        var n = _sensing!.Query(spot, spawnClearance, _nearby);
        var clear = true;
        for (var i = 0; i < n; i++)
        {
            var b = _nearby[i];
            _nearby[i] = null!;
            if (Vector2.Distance(b.Position, spot) - b.HalfLength - b.Radius < spawnClearance) clear = false;
        }
        return clear;
    }

    private TrafficCar? TakeCar() => _pool.TakeFree() ?? NewCar();

    private TrafficCar? NewCar()
    {
        if (_pool.Count >= maxCars || _builderFailed) return null;
        var obj = BuildCar();
        if (obj is null) return null;
        var car = obj.GetComponent<TrafficCar>() ?? obj.AddComponent<TrafficCar>();
        _made++;
        obj.SetActive(false);
        // Its drawing groups get room now: switching a parked car on later must grow nothing.
        SceneObject.Engine.GetSystem<RenderWorld>().Reserve(obj, maxCars);
        return car;
    }

    private SceneObject? BuildCar()
    {
        try
        {
            if (CarBuilder is { } build)
                return build(carVariants > 1 ? _random.Next(carVariants) : 0, Transform);
            if (carPrefabs.Count > 0)
                return carPrefabs[_random.Next(carPrefabs.Count)].Instantiate(Transform);
            return new SceneObject("Traffic Car " + (_made + 1), Transform);
        }
        catch (Exception ex)
        {
            // Once is enough: retrying every frame would only repeat the same failure.
            _builderFailed = true;
            Log.Error($"Building a traffic car failed, no more cars are made: {ex.Message}");
            return null;
        }
    }
}
