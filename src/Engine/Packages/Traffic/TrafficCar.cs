using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// An AI car driven kinematically along the lane network: its transform is set here every frame. It speeds up to
/// the lane's limit, slows for sharp corners ahead, brakes for whatever stands in its lane (other cars, pedestrians,
/// the player truck), never drives into it, and honks and flashes its lights when the player truck blocks it.
/// Placed by <see cref="TrafficSpawner"/>, or by hand with <see cref="Place"/>.
/// </summary>
public sealed class TrafficCar : Component
{
    private const int MaxSegments = 48;
    private static int s_nextId;

    // Ids order cars that tie; starting each run from the same number keeps runs repeatable.
    static TrafficCar() => StaticState.Register(nameof(TrafficCar), static () => s_nextId = 0);

    /// <summary>Speeding up, m/s².</summary>
    public float acceleration = 2.5f;
    /// <summary>Planned braking for obstacles, m/s²; corners use 60 % of it.</summary>
    public float brakeDeceleration = 4.5f;
    /// <summary>Strongest braking when something cuts in, m/s²; below that the hard stop still keeps the gap.</summary>
    public float maxDeceleration = 10f;
    /// <summary>Bumper gap kept to an obstacle when stopped, metres.</summary>
    public float stopGap = 2.5f;
    /// <summary>Smallest bumper gap ever allowed, metres.</summary>
    public float minimumGap = 0.5f;
    /// <summary>Half the body length and width, metres.</summary>
    public float halfLength = 2.2f;
    public float halfWidth = 0.95f;
    /// <summary>Extra width on each side of the body that counts as "in my lane", metres.</summary>
    public float laneMargin = 0.3f;
    /// <summary>Speed taken through a right-angle turn, km/h.</summary>
    public float cornerSpeedKmh = 18f;
    /// <summary>This driver's share of the speed limit.</summary>
    public float speedFactor = 1f;
    /// <summary>Seconds the player truck must block this car before it honks, and between further honks.</summary>
    public float honkDelay = 1.5f;
    public float honkRepeatSeconds = 5f;
    /// <summary>The player counts as blocking within this bumper gap, metres.</summary>
    public float honkDistance = 8f;
    /// <summary>Light flashes after a honk: on and off times in seconds, and how many.</summary>
    public float flashOnSeconds = 0.35f;
    public float flashOffSeconds = 0.35f;
    public int flashCount = 3;
    /// <summary>Whether the headlights burn when not flashing.</summary>
    public bool headlightsDefault;
    /// <summary>Ground height of the body's origin.</summary>
    public float height;

    /// <summary>Raised (in this car's update) when it honks at the player truck; the game plays its horn clip.</summary>
    public event Action<TrafficCar>? Honked;

    /// <summary>Optional callback called right after <see cref="Honked"/>.</summary>
    public Action<TrafficCar>? OnHonk;

    private readonly int _id = Interlocked.Increment(ref s_nextId);
    private readonly Vector2[] _segA = new Vector2[MaxSegments];
    private readonly Vector2[] _segB = new Vector2[MaxSegments];
    private readonly float[] _segBase = new float[MaxSegments];
    private readonly SensedBody[] _candidates = new SensedBody[48];
    private int _segCount;
    private float _pathEnd;
    private bool _pathDeadEnd;
    private TrafficSensing? _sensing;
    private Random _random = new(0);
    private int _previousLane = -1;
    private bool _stopped;
    private float _bumpLeft;
    private float _blockedSeconds;
    private float _nextHonkAt;
    private float _flashTime;

    /// <summary>The body other cars see; valid from creation.</summary>
    public SensedBody Body { get; private set; } = null!;

    /// <summary>Identifies the car for tie-breaks between cars; unique per run.</summary>
    public int Id => _id;

    public LaneNetwork? Network { get; private set; }
    public int Lane { get; private set; } = -1;
    /// <summary>Distance of the body's centre along <see cref="Lane"/>, metres.</summary>
    public float Distance { get; private set; }
    /// <summary>The lane taken at the end of this one, −1 at a dead end.</summary>
    public int NextLane { get; private set; } = -1;
    /// <summary>Current speed, m/s.</summary>
    public float Speed { get; private set; }
    /// <summary>The nearest body in this car's lane ahead at the last update, or null.</summary>
    public SensedBody? ObstacleAhead { get; private set; }
    /// <summary>Bumper gap to <see cref="ObstacleAhead"/>, metres (infinity when none).</summary>
    public float GapAhead { get; private set; } = float.PositiveInfinity;
    /// <summary>True once the car has stopped at the end of a lane that leads nowhere.</summary>
    public bool AtDeadEnd { get; private set; }
    /// <summary>Seconds stood still for another car or pedestrian (not the player, not on purpose).</summary>
    public float StuckSeconds { get; private set; }
    public bool IsStopped => _stopped;
    public bool IsBumped => _bumpLeft > 0f;
    /// <summary>Seconds the player truck has been blocking this car without a break.</summary>
    public float BlockedByPlayerSeconds => _blockedSeconds;
    public int HonkCount { get; private set; }
    public bool IsFlashing { get; private set; }
    /// <summary>Whether the headlights are lit this frame (flashing or <see cref="headlightsDefault"/>).</summary>
    public bool HeadlightsOn => IsFlashing ? _flashTime % (flashOnSeconds + flashOffSeconds) < flashOnSeconds : headlightsDefault;

    protected internal override void Awake() => EnsureBody();

    protected internal override void OnEnable()
    {
        _sensing ??= SceneObject.Engine.GetSystem<TrafficSensing>();
        _sensing.Register(EnsureBody());
    }

    private SensedBody EnsureBody() =>
        Body ??= new SensedBody(Transform, SensedKind.Car, halfWidth, MathF.Max(0f, halfLength - halfWidth), this);

    protected internal override void OnDisable()
    {
        _sensing?.Unregister(Body);
        ReleaseHeldJunction();
    }

    /// <summary>
    /// Puts the car on <paramref name="lane"/> at <paramref name="distance"/> metres from its start, moving at
    /// <paramref name="speed"/> m/s; <paramref name="random"/> picks the lanes at junctions. Clears stops and honks.
    /// </summary>
    public void Place(LaneNetwork network, int lane, float distance, Random random, float speed = 0f)
    {
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(random);
        if (lane < 0 || lane >= network.LaneCount) throw new ArgumentOutOfRangeException(nameof(lane), $"There is no lane {lane}.");
        ReleaseHeldJunction();
        Network = network;
        _random = random;
        Lane = lane;
        Distance = Math.Clamp(distance, 0f, network.GetLane(lane).Length);
        NextLane = network.ChooseNext(lane, random);
        _previousLane = -1;
        Speed = MathF.Max(0f, speed);
        EnsureBody().Radius = halfWidth;
        Body.HalfLength = MathF.Max(0f, halfLength - halfWidth);
        _stopped = false;
        _bumpLeft = 0f;
        AtDeadEnd = false;
        StuckSeconds = 0f;
        ResetHonk();
        IsFlashing = false;
        ObstacleAhead = null;
        GapAhead = float.PositiveInfinity;
        ApplyPose();
        _sensing?.Invalidate();
    }

    /// <summary>Halts at once and stays until <see cref="Resume"/> (cutscenes).</summary>
    public void Stop()
    {
        _stopped = true;
        Speed = 0f;
    }

    public void Resume() => _stopped = false;

    /// <summary>Halts for <paramref name="seconds"/> of game time (the truck hit it), then drives on.</summary>
    public void Bump(float seconds)
    {
        if (!(seconds > 0f)) return;
        _bumpLeft = MathF.Max(_bumpLeft, seconds);
        Speed = 0f;
    }

    protected internal override void Update()
    {
        var network = Network;
        var dt = Time.DeltaTime;
        if (network is null || dt <= 0f) return;
        _sensing ??= SceneObject.Engine.GetSystem<TrafficSensing>();
        if (_bumpLeft > 0f) _bumpLeft = MathF.Max(0f, _bumpLeft - dt);
        TickFlash(dt);

        var limit = network.SpeedLimit(Lane) * speedFactor;
        var comfort = brakeDeceleration * 0.6f;
        var lookahead = MathF.Max(15f, limit * limit / (2f * comfort) + 5f);
        lookahead = MathF.Max(lookahead, Speed * Speed / (2f * brakeDeceleration) + stopGap + halfLength + 5f);
        BuildPathAhead(network, lookahead);

        var room = float.PositiveInfinity;   // how far the centre may go before it has to stand
        var hardRoom = float.PositiveInfinity;
        ScanObstacles(lookahead);
        if (ObstacleAhead is not null)
        {
            room = GapAhead - stopGap;
            hardRoom = GapAhead - minimumGap;
        }
        GateJunction(network, ref room, ref hardRoom);
        if (_pathDeadEnd)
        {
            room = MathF.Min(room, _pathEnd);
            hardRoom = MathF.Min(hardRoom, _pathEnd);
        }

        var wanted = MathF.Min(limit, CornerSpeed(limit, comfort));
        if (!float.IsPositiveInfinity(room)) wanted = MathF.Min(wanted, MathF.Sqrt(2f * brakeDeceleration * MathF.Max(0f, room)));
        if (_stopped || _bumpLeft > 0f) wanted = 0f;

        Speed = wanted > Speed
            ? MathF.Min(wanted, Speed + acceleration * dt)
            : MathF.Max(wanted, Speed - maxDeceleration * dt);
        var advance = Speed * dt;
        if (advance > hardRoom)
        {
            advance = MathF.Max(0f, hardRoom);
            Speed = advance / dt;
        }
        if (_stopped || _bumpLeft > 0f) { advance = 0f; Speed = 0f; }

        Advance(network, advance);
        ApplyPose();
        TrackBlocking(dt);
    }

    /// <summary>The junction this car is crossing, or −1.</summary>
    public int HeldJunction { get; private set; } = -1;

    private int _heldOnLane = -1;

    /// <summary>
    /// One car crosses a junction at a time: cars waiting for each other inside a junction would never move. A car
    /// stops with its front at the junction's edge until the junction is free, and frees it once clear of it.
    /// </summary>
    private void GateJunction(LaneNetwork network, ref float room, ref float hardRoom)
    {
        if (HeldJunction >= 0 && Lane != _heldOnLane && Distance > halfLength * 2f + 1f)
        {
            network.ReleaseJunction(HeldJunction, this);
            HeldJunction = -1;
        }
        if (NextLane < 0) return;
        var j = network.JunctionAtEnd(Lane);
        var laneLength = network.GetLane(Lane).Length;
        if (j < 0 || Distance > laneLength || HeldJunction == j) return;
        var toStop = laneLength - Distance - halfLength - 0.5f;
        if (toStop < 2f && network.TryHoldJunction(j, this))
        {
            if (HeldJunction >= 0 && HeldJunction != j) network.ReleaseJunction(HeldJunction, this);
            HeldJunction = j;
            _heldOnLane = Lane;
            return;
        }
        if (network.IsJunctionFreeFor(j, this) && toStop >= 2f) return;
        room = MathF.Min(room, MathF.Max(0f, toStop));
        hardRoom = MathF.Min(hardRoom, MathF.Max(0f, toStop + 0.5f));
    }

    private void ReleaseHeldJunction()
    {
        if (HeldJunction >= 0) Network?.ReleaseJunction(HeldJunction, this);
        HeldJunction = -1;
    }

    private void Advance(LaneNetwork network, float advance)
    {
        Distance += advance;
        var length = network.RouteLength(Lane, NextLane);
        // Float steps may stop a hair short of a dead end's last point: that is the end.
        if (NextLane < 0 && length - Distance < 1e-3f) Distance = length;
        while (Distance >= length)
        {
            if (NextLane < 0)
            {
                Distance = length;
                AtDeadEnd = true;
                Speed = 0f;
                return;
            }
            Distance -= length;
            _previousLane = Lane;
            Lane = NextLane;
            NextLane = network.ChooseNext(Lane, _random);
            length = network.RouteLength(Lane, NextLane);
        }
    }

    // Lays out the path ahead of the centre as segments (this lane, then the next one) up to the look-ahead.
    private void BuildPathAhead(LaneNetwork network, float lookahead)
    {
        _segCount = 0;
        _pathDeadEnd = false;
        var along = 0f;
        var line = network.GetLane(Lane);
        var a = network.RoutePoint(Lane, NextLane, Distance);
        // Past the lane's last point the car is crossing over to the next lane: only that crossing lies ahead.
        var first = Distance < line.Length ? line.SegmentAt(Distance) : line.PointCount - 1;
        var lane = Lane;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = first; i < line.PointCount - 1; i++)
            {
                var b = line.GetPoint(i + 1);
                if (!AddSegment(a, b, ref along, lookahead)) { _pathEnd = along; return; }
                a = b;
            }
            var next = pass == 0 ? NextLane : -1;
            if (pass == 0 && next < 0) { _pathDeadEnd = true; _pathEnd = along; return; }
            if (next < 0) break;
            lane = next;
            line = network.GetLane(lane);
            first = 0;
            // A gap between lanes is driven straight across, as the car will.
            if (!AddSegment(a, line.GetPoint(0), ref along, lookahead)) { _pathEnd = along; return; }
            a = line.GetPoint(0);
        }
        _pathEnd = along;
    }

    private bool AddSegment(Vector2 a, Vector2 b, ref float along, float lookahead)
    {
        var len = Vector2.Distance(a, b);
        if (len < 1e-4f) return true;
        if (_segCount == MaxSegments) return false;
        _segA[_segCount] = a;
        _segB[_segCount] = b;
        _segBase[_segCount] = along;
        _segCount++;
        along += len;
        return along < lookahead;
    }

    private void ScanObstacles(float lookahead)
    {
        ObstacleAhead = null;
        GapAhead = float.PositiveInfinity;
        if (_segCount == 0) return;
        var centre = _segA[0];
        var found = _sensing!.Query(centre, lookahead + halfWidth + laneMargin, _candidates);
        // The corridor's bounding box: most bodies around (people on the pavement, cars on other roads) lie outside
        // it and need no closer look.
        var min = _segA[0];
        var max = _segA[0];
        for (var i = 0; i < _segCount; i++)
        {
            min = Vector2.Min(min, Vector2.Min(_segA[i], _segB[i]));
            max = Vector2.Max(max, Vector2.Max(_segA[i], _segB[i]));
        }
        var pad = halfWidth + laneMargin;
        for (var c = 0; c < found; c++)
        {
            var body = _candidates[c];
            _candidates[c] = null!;
            if (ReferenceEquals(body, Body)) continue;
            var r = body.Radius;
            var h = body.HalfLength;
            var reach = pad + r + h;
            var bp = body.Position;
            if (bp.X < min.X - reach || bp.X > max.X + reach || bp.Y < min.Y - reach || bp.Y > max.Y + reach) continue;
            var samples = h <= 1e-3f ? 1 : Math.Min(9, (int)MathF.Ceiling(2f * h / MathF.Max(r, 0.1f)) + 1);
            var best = float.PositiveInfinity;
            for (var k = 0; k < samples; k++)
            {
                var offset = samples == 1 ? 0f : -h + 2f * h * k / (samples - 1);
                var p = body.Position + body.Axis * offset;
                var edge = NearEdgeAlong(p, r);
                if (edge < best) best = edge;
            }
            if (float.IsPositiveInfinity(best)) continue;
            var gap = best - halfLength;
            // Two cars overlapping side by side at a merge would wait for each other forever: the older one goes.
            if (body.Kind == SensedKind.Car && gap < 0f && body.Owner is TrafficCar other && other._id > _id) continue;
            if (gap < GapAhead)
            {
                GapAhead = gap;
                ObstacleAhead = body;
            }
        }
    }

    // Distance along the path ahead at which this car's front (as wide as the lane corridor) would touch a circle
    // of radius r around p; infinity when the circle stays clear of the corridor.
    private float NearEdgeAlong(Vector2 p, float r)
    {
        var best = float.PositiveInfinity;
        var corridor = halfWidth + laneMargin;
        var reachSq = (corridor + r) * (corridor + r);
        for (var i = 0; i < _segCount; i++)
        {
            var a = _segA[i];
            var ab = _segB[i] - a;
            var lenSq = ab.LengthSquared();
            var t = Vector2.Dot(p - a, ab) / lenSq;
            if (i == 0 && t < 0f) continue;                  // behind the centre
            if (i == _segCount - 1 && t > 1f) continue;      // past the look-ahead
            t = Math.Clamp(t, 0f, 1f);
            var latSq = Vector2.DistanceSquared(p, a + ab * t);
            if (latSq >= reachSq) continue;
            var beyond = MathF.Sqrt(latSq) - corridor;       // how far the centre lies outside the corridor
            var depth = beyond <= 0f ? r : MathF.Sqrt(MathF.Max(0f, r * r - beyond * beyond));
            var along = _segBase[i] + t * MathF.Sqrt(lenSq) - depth;
            if (along < best) best = along;
        }
        return best;
    }

    // Slowest speed the corners ahead allow right now, braking comfortably to each corner's own speed.
    private float CornerSpeed(float limit, float comfort)
    {
        const float window = 10f;
        var cornerSpeed = MathF.Min(limit, cornerSpeedKmh / 3.6f);
        var allowed = limit;
        for (var j = 1; j < _segCount; j++)
        {
            var at = _segBase[j];
            var turn = 0f;
            for (var k = j; k < _segCount && _segBase[k] - at < window; k++) turn += TurnDegrees(k);
            if (turn < 10f) continue;
            var v = turn <= 90f
                ? MathUtil.Lerp(limit, cornerSpeed, (turn - 10f) / 80f)
                : MathUtil.Lerp(cornerSpeed, cornerSpeed * 0.6f, (turn - 90f) / 90f);
            allowed = MathF.Min(allowed, MathF.Sqrt(v * v + 2f * comfort * at));
        }
        return allowed;
    }

    private float TurnDegrees(int k)
    {
        var d0 = Vector2.Normalize(_segB[k - 1] - _segA[k - 1]);
        var d1 = Vector2.Normalize(_segB[k] - _segA[k]);
        return MathF.Acos(Math.Clamp(Vector2.Dot(d0, d1), -1f, 1f)) * MathUtil.Rad2Deg;
    }

    private void ApplyPose()
    {
        var network = Network;
        if (network is null) return;
        var centre = network.RoutePoint(Lane, NextLane, Distance);
        var reach = MathF.Max(0.5f, halfLength * 0.6f);
        var front = network.RoutePoint(Lane, NextLane, Distance + reach);
        var rear = Distance - reach >= 0f || _previousLane < 0
            ? network.RoutePoint(Lane, NextLane, Distance - reach)
            : network.RoutePoint(_previousLane, Lane, network.RouteLength(_previousLane, Lane) + Distance - reach);
        var dir = front - rear;
        if (dir.LengthSquared() < 1e-8f) dir = network.GetLane(Lane).DirectionAt(Distance);
        Transform.SetPositionAndRotation(new Vector3(centre.X, height, centre.Y),
            MathUtil.Yaw(MathUtil.YawOf(new Vector3(dir.X, 0f, dir.Y))));
    }

    private void TrackBlocking(float dt)
    {
        var moving = Speed > 0.5f;
        var byPlayer = ObstacleAhead is { Kind: SensedKind.Player } && GapAhead <= honkDistance;
        StuckSeconds = !moving && !_stopped && _bumpLeft <= 0f && ObstacleAhead is { Kind: not SensedKind.Player } ? StuckSeconds + dt : 0f;
        if (!byPlayer || moving || _stopped)
        {
            ResetHonk();
            return;
        }
        _blockedSeconds += dt;
        if (_blockedSeconds + 1e-5f < _nextHonkAt) return;
        _nextHonkAt += MathF.Max(0.1f, honkRepeatSeconds);
        Honk();
    }

    private void ResetHonk()
    {
        _blockedSeconds = 0f;
        _nextHonkAt = honkDelay;
    }

    private void Honk()
    {
        HonkCount++;
        IsFlashing = flashCount > 0;
        _flashTime = 0f;
        try
        {
            Honked?.Invoke(this);
            OnHonk?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Error($"A honk listener of '{Name}' failed: {ex.Message}");
        }
    }

    private void TickFlash(float dt)
    {
        if (!IsFlashing) return;
        _flashTime += dt;
        if (_flashTime >= flashCount * (flashOnSeconds + flashOffSeconds)) IsFlashing = false;
    }
}
