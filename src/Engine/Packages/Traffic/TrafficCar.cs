using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// An AI car driven kinematically along the lane network: its transform is set here every frame. It speeds up to
/// the lane's limit, slows for sharp corners ahead, brakes for whatever stands in its lane (other cars, pedestrians,
/// the player truck) and never drives into it (honking and flashing at the truck is the game's part). It keeps
/// a wider gap to the truck than to other cars, and a car held up by the standing truck (or queued behind one that
/// is) for <see cref="jamSeconds"/> turns round onto the opposite lane when that is clear, so a queue never pens
/// the truck in. Placed by <see cref="TrafficSpawner"/>, or by hand with <see cref="Place"/>.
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
    /// <summary>Bumper gap kept to the player truck when stopped behind it, metres: room to reverse.</summary>
    public float playerGap = 5f;
    /// <summary>Seconds held up by the standing player truck before turning round; 0 never turns.</summary>
    public float jamSeconds = 6f;
    /// <summary>Free length of the opposite lane, upstream of where the car would join it, to turn round, metres.</summary>
    public float turnClearance = 35f;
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
    /// <summary>Ground height of the body's origin.</summary>
    public float height;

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
    // A turn round: this lane is left at _cutAt and NextLane (the opposite lane) joined at _joinAt.
    private float _cutAt = float.PositiveInfinity;
    private float _joinAt;
    private float _freeSeconds;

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
    /// <summary>
    /// Seconds stood held up by the standing player truck, directly or queued behind a car that is; 0 once moving.
    /// </summary>
    public float JammedSeconds { get; private set; }
    /// <summary>True while turning round onto the opposite lane out of a jam.</summary>
    public bool IsTurningRound => !float.IsPositiveInfinity(_cutAt);
    /// <summary>Times this car has turned round out of a jam.</summary>
    public int TurnRoundCount { get; private set; }
    /// <summary>Seconds stood still for another car or pedestrian (not the player, not on purpose).</summary>
    public float StuckSeconds { get; private set; }
    public bool IsStopped => _stopped;
    public bool IsBumped => _bumpLeft > 0f;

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
    /// <paramref name="speed"/> m/s; <paramref name="random"/> picks the lanes at junctions. Clears stops.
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
        JammedSeconds = 0f;
        _freeSeconds = 0f;
        _cutAt = float.PositiveInfinity;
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

        var limit = network.SpeedLimit(Lane) * speedFactor;
        var comfort = brakeDeceleration * 0.6f;
        var lookahead = MathF.Max(15f, limit * limit / (2f * comfort) + 5f);
        lookahead = MathF.Max(lookahead, Speed * Speed / (2f * brakeDeceleration) + stopGap + halfLength + 5f);
        if (jamSeconds > 0f && JammedSeconds >= jamSeconds && !IsTurningRound && !_stopped && _bumpLeft <= 0f) TryTurnRound(network);
        BuildPathAhead(network, lookahead);

        var room = float.PositiveInfinity;   // how far the centre may go before it has to stand
        var hardRoom = float.PositiveInfinity;
        ScanObstacles(lookahead);
        if (ObstacleAhead is not null)
        {
            room = GapAhead - (ObstacleAhead.Kind == SensedKind.Player ? MathF.Max(stopGap, playerGap) : stopGap);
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
        // Whatever the corridor missed (the truck beside the car's flank, a car turning across it), the body itself
        // never moves into the truck.
        if (advance > 0f && WouldTouchPlayer(network, advance)) { advance = 0f; Speed = 0f; }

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
        if (NextLane < 0 || IsTurningRound) return;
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
        if (IsTurningRound)
        {
            var turn = TurnLength(network);
            if (Distance < turn) return;
            Distance = Distance - turn + _joinAt;
            _previousLane = -1;
            Lane = NextLane;
            NextLane = network.ChooseNext(Lane, _random);
            _cutAt = float.PositiveInfinity;
            // Out of the jam: whatever holds it up on the new lane is waited for afresh.
            JammedSeconds = 0f;
        }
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
        var a = RoutePoint(network, Distance);
        // Past the lane's last point the car is crossing over to the next lane: only that crossing lies ahead.
        var end = MathF.Min(line.Length, _cutAt);
        var first = Distance < end ? line.SegmentAt(Distance) : line.PointCount - 1;
        var join = 0f;
        var lane = Lane;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = first; i < line.PointCount - 1; i++)
            {
                var cut = line.DistanceAt(i + 1) >= end;
                var b = cut ? line.PointAt(end) : line.GetPoint(i + 1);
                if (!AddSegment(a, b, ref along, lookahead)) { _pathEnd = along; return; }
                a = b;
                if (cut) break;
            }
            if (pass == 0 && IsTurningRound) join = _joinAt;
            end = float.PositiveInfinity;
            var next = pass == 0 ? NextLane : -1;
            if (pass == 0 && next < 0) { _pathDeadEnd = true; _pathEnd = along; return; }
            if (next < 0) break;
            lane = next;
            line = network.GetLane(lane);
            first = join > 0f ? line.SegmentAt(join) : 0;
            // A gap between lanes is driven straight across, as the car will.
            var start = join > 0f ? line.PointAt(join) : line.GetPoint(0);
            if (!AddSegment(a, start, ref along, lookahead)) { _pathEnd = along; return; }
            a = start;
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

    // Where the centre is at distance d along this lane's route, a turn round included.
    private Vector2 RoutePoint(LaneNetwork network, float d)
    {
        if (!IsTurningRound || d <= _cutAt) return network.RoutePoint(Lane, NextLane, d);
        var from = network.GetLane(Lane).PointAt(_cutAt);
        var to = network.GetLane(NextLane).PointAt(_joinAt);
        var gap = Vector2.Distance(from, to);
        var over = d - _cutAt;
        return over <= gap ? Vector2.Lerp(from, to, gap > 0f ? over / gap : 1f) : network.GetLane(NextLane).PointAt(_joinAt + over - gap);
    }

    private float TurnLength(LaneNetwork network) =>
        _cutAt + Vector2.Distance(network.GetLane(Lane).PointAt(_cutAt), network.GetLane(NextLane).PointAt(_joinAt));

    /// <summary>
    /// Out of a jam behind the standing truck: crosses over to the opposite lane just ahead, when that lane is free
    /// of traffic coming along it and the crossing is clear.
    /// </summary>
    private void TryTurnRound(LaneNetwork network)
    {
        var cut = Distance + 1f;
        if (cut >= network.GetLane(Lane).Length) return;
        if (!network.TryFindOpposite(Lane, cut, out var opposite, out var across)) return;
        // Joined a little further back along it than level: a turn the car can drive, clear of what holds it up.
        var join = across + 3f;
        var other = network.GetLane(opposite);
        if (join >= other.Length - 1f) return;
        var from = network.GetLane(Lane).PointAt(cut);
        var to = other.PointAt(join);
        var dir = other.DirectionAt(join);
        var found = _sensing!.Query(to, turnClearance + 8f, _candidates);
        var clear = true;
        for (var c = 0; c < found; c++)
        {
            var body = _candidates[c];
            _candidates[c] = null!;
            if (!clear || ReferenceEquals(body, Body)) continue;
            var reach = body.Radius + halfWidth + laneMargin;
            if (CapsuleDistance(from, to, body) < reach) { clear = false; continue; }
            // One at a time: two cars turning round side by side would cross each other's way.
            if (body.Owner is TrafficCar { IsTurningRound: true } && Vector2.Distance(body.Position, to) < 15f) { clear = false; continue; }
            // Where the body lies along the opposite lane (0 at the join, negative upstream) and how far off it.
            var e1 = body.Position - body.Axis * body.HalfLength - to;
            var e2 = body.Position + body.Axis * body.HalfLength - to;
            var s1 = dir.X * e1.Y - dir.Y * e1.X;
            var s2 = dir.X * e2.Y - dir.Y * e2.X;
            var side = s1 * s2 <= 0f ? 0f : MathF.Min(MathF.Abs(s1), MathF.Abs(s2));
            if (side >= reach) continue;
            var a1 = Vector2.Dot(e1, dir);
            var a2 = Vector2.Dot(e2, dir);
            var near = MathF.Max(a1, a2) + body.Radius;
            var far = MathF.Min(a1, a2) - body.Radius;
            // Traffic coming along the opposite lane needs room to stop; anything else (a car itself held up by the
            // truck included) only must not stand where the car joins.
            var upstream = body.Owner is TrafficCar { JammedSeconds: <= 0f } ? turnClearance : halfLength + 1.5f;
            if (near > -upstream && far < halfLength + 6f) clear = false;
        }
        if (!clear) return;
        ReleaseHeldJunction();
        NextLane = opposite;
        _cutAt = cut;
        _joinAt = join;
        TurnRoundCount++;
    }

    private static float SegmentDistance(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var lenSq = ab.LengthSquared();
        var t = lenSq > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    // Whether the body, moved on by advance, would come within the smallest gap of the player truck while it is
    // not already that close (a car the truck has driven into stays put rather than being stuck for ever).
    private bool WouldTouchPlayer(LaneNetwork network, float advance)
    {
        if (_sensing!.Player is not { } truck) return false;
        var reach = MathF.Max(0.5f, halfLength - halfWidth);
        var limit = truck.Radius + halfWidth + minimumGap * 0.5f;
        var ahead = CapsuleDistance(RoutePoint(network, Distance + advance - reach), RoutePoint(network, Distance + advance + reach), truck);
        if (ahead >= limit) return false;
        var now = CapsuleDistance(RoutePoint(network, Distance - reach), RoutePoint(network, Distance + reach), truck);
        return ahead < now;
    }

    private static float CapsuleDistance(Vector2 a, Vector2 b, SensedBody body)
    {
        var p = body.Position - body.Axis * body.HalfLength;
        var q = body.Position + body.Axis * body.HalfLength;
        // Segments that do not cross are closest at an end of one of them.
        var best = MathF.Min(MathF.Min(SegmentDistance(a, b, p), SegmentDistance(a, b, q)),
            MathF.Min(SegmentDistance(p, q, a), SegmentDistance(p, q, b)));
        return Crosses(a, b, p, q) ? 0f : best;
    }

    private static bool Crosses(Vector2 a, Vector2 b, Vector2 p, Vector2 q)
    {
        static float Side(Vector2 o, Vector2 d, Vector2 x) => d.X * (x.Y - o.Y) - d.Y * (x.X - o.X);
        var d1 = Side(a, b - a, p);
        var d2 = Side(a, b - a, q);
        var d3 = Side(p, q - p, a);
        var d4 = Side(p, q - p, b);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }

    private void ApplyPose()
    {
        var network = Network;
        if (network is null) return;
        var centre = RoutePoint(network, Distance);
        var reach = MathF.Max(0.5f, halfLength * 0.6f);
        var front = RoutePoint(network, Distance + reach);
        var rear = Distance - reach >= 0f || _previousLane < 0
            ? RoutePoint(network, Distance - reach)
            : network.RoutePoint(_previousLane, Lane, network.RouteLength(_previousLane, Lane) + Distance - reach);
        var dir = front - rear;
        if (dir.LengthSquared() < 1e-8f) dir = network.GetLane(Lane).DirectionAt(Distance);
        Transform.SetPositionAndRotation(new Vector3(centre.X, height, centre.Y),
            MathUtil.Yaw(MathUtil.YawOf(new Vector3(dir.X, 0f, dir.Y))));
    }

    private void TrackBlocking(float dt)
    {
        var moving = Speed > 0.5f;
        StuckSeconds = !moving && !_stopped && _bumpLeft <= 0f && ObstacleAhead is { Kind: not SensedKind.Player } ? StuckSeconds + dt : 0f;
        // Moving up the queue as the cars ahead turn round still counts as waiting; a car turning round keeps its
        // count so the ones behind it know the queue is still held.
        var heldByTruck = ObstacleAhead is { Kind: SensedKind.Player } || ObstacleAhead?.Owner is TrafficCar { JammedSeconds: > 0f };
        if (!IsTurningRound)
        {
            if (Speed < 3f && !_stopped && _bumpLeft <= 0f && heldByTruck) { JammedSeconds += dt; _freeSeconds = 0f; }
            else if ((_freeSeconds += dt) > 3f) JammedSeconds = 0f;
        }
    }
}
