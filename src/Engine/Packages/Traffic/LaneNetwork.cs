using System.Numerics;

namespace Curbside.Engine.Packages.Traffic;

/// <summary>
/// The lanes of a level, validated and ready for driving: each lane's polyline, speed limit and connections.
/// Built once when the level hands its lanes over; read by cars every frame without allocating.
/// </summary>
public sealed class LaneNetwork
{
    private readonly Polyline[] _lanes;
    private readonly int[][] _next;
    private readonly float[][]? _weights;
    private readonly float[] _speedLimits;
    private readonly float[] _cumulativeLength;
    private readonly int[] _junctionAtEnd;
    private readonly TrafficCar?[] _junctionHolder;

    /// <summary>Lane ends closer than this to each other share one junction.</summary>
    public const float JunctionClusterDistance = 24f;

    private LaneNetwork(Polyline[] lanes, int[][] next, float[][]? weights, float[] speedLimits)
    {
        _lanes = lanes;
        _next = next;
        _weights = weights;
        _speedLimits = speedLimits;
        _cumulativeLength = new float[lanes.Length];
        var sum = 0f;
        for (var i = 0; i < lanes.Length; i++) { sum += lanes[i].Length; _cumulativeLength[i] = sum; }
        // Lane ends that lead on to other lanes form one junction when they lie close together or lead into the
        // same lane (a wide crossing): one car crosses it at a time.
        var parent = new int[lanes.Length];
        for (var i = 0; i < parent.Length; i++) parent[i] = i;
        int Root(int x) { while (parent[x] != x) x = parent[x] = parent[parent[x]]; return x; }
        for (var i = 0; i < lanes.Length; i++)
        {
            if (next[i].Length == 0) continue;
            var end = lanes[i].GetPoint(lanes[i].PointCount - 1);
            for (var j = i + 1; j < lanes.Length; j++)
            {
                if (next[j].Length == 0) continue;
                var other = lanes[j].GetPoint(lanes[j].PointCount - 1);
                if (Vector2.Distance(end, other) < JunctionClusterDistance || next[i].Intersect(next[j]).Any()) parent[Root(i)] = Root(j);
            }
        }
        _junctionAtEnd = new int[lanes.Length];
        var ids = new Dictionary<int, int>();
        for (var i = 0; i < lanes.Length; i++)
        {
            _junctionAtEnd[i] = -1;
            if (next[i].Length == 0) continue;
            var root = Root(i);
            if (!ids.TryGetValue(root, out var id)) ids[root] = id = ids.Count;
            _junctionAtEnd[i] = id;
        }
        var centres = ids;
        _junctionHolder = new TrafficCar?[centres.Count];
    }

    /// <summary>The junction a lane's end leads into, or −1 for a dead end.</summary>
    public int JunctionAtEnd(int lane) => _junctionAtEnd[lane];

    public int JunctionCount => _junctionHolder.Length;

    /// <summary>Takes the junction for a car, or tells it is busy. A holder that left the road frees it.</summary>
    public bool TryHoldJunction(int junction, TrafficCar car)
    {
        var holder = _junctionHolder[junction];
        if (holder is not null && !ReferenceEquals(holder, car) && holder.IsActiveAndEnabled && holder.HeldJunction == junction) return false;
        _junctionHolder[junction] = car;
        return true;
    }

    public bool IsJunctionFreeFor(int junction, TrafficCar car)
    {
        var holder = _junctionHolder[junction];
        return holder is null || ReferenceEquals(holder, car) || !holder.IsActiveAndEnabled || holder.HeldJunction != junction;
    }

    public void ReleaseJunction(int junction, TrafficCar car)
    {
        if (junction >= 0 && junction < _junctionHolder.Length && ReferenceEquals(_junctionHolder[junction], car)) _junctionHolder[junction] = null;
    }

    public int LaneCount => _lanes.Length;

    /// <summary>Sum of all lane lengths in metres.</summary>
    public float TotalLength => _cumulativeLength.Length == 0 ? 0f : _cumulativeLength[^1];

    public Polyline GetLane(int lane) => _lanes[lane];

    /// <summary>Speed limit of a lane in metres per second.</summary>
    public float SpeedLimit(int lane) => _speedLimits[lane];

    public int NextCount(int lane) => _next[lane].Length;

    public int GetNext(int lane, int index) => _next[lane][index];

    /// <summary>Builds a network or throws <see cref="ArgumentException"/> naming the faulty lane and field.</summary>
    public static LaneNetwork Create(IReadOnlyList<LaneData> lanes) =>
        TryCreate(lanes, out var network, out var error) ? network! : throw new ArgumentException(error, nameof(lanes));

    /// <summary>Builds a network; on bad data returns false with a message naming the lane and field.</summary>
    public static bool TryCreate(IReadOnlyList<LaneData>? lanes, out LaneNetwork? network, out string error)
    {
        network = null;
        if (lanes is null) { error = "The lane list is missing."; return false; }
        var lines = new Polyline[lanes.Count];
        var next = new int[lanes.Count][];
        var speeds = new float[lanes.Count];
        float[][]? weights = null;
        for (var i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            if (lane is null) { error = $"Lane {i} is missing."; return false; }
            if (!Polyline.TryCreate(lane.Points, false, out var line, out var why)) { error = $"Lane {i}: Points {why}."; return false; }
            lines[i] = line!;
            if (!float.IsFinite(lane.SpeedLimitKmh) || lane.SpeedLimitKmh <= 0f)
            {
                error = $"Lane {i}: SpeedLimitKmh must be a positive number, not {lane.SpeedLimitKmh}.";
                return false;
            }
            speeds[i] = lane.SpeedLimitKmh / 3.6f;
            var nexts = lane.Next ?? [];
            next[i] = new int[nexts.Count];
            for (var k = 0; k < nexts.Count; k++)
            {
                if (nexts[k] < 0 || nexts[k] >= lanes.Count)
                {
                    error = $"Lane {i}: Next entry {k} names lane {nexts[k]}, but there are {lanes.Count} lanes.";
                    return false;
                }
                next[i][k] = nexts[k];
            }
            if (lane.NextWeights is { } w)
            {
                if (w.Count != nexts.Count)
                {
                    error = $"Lane {i}: NextWeights has {w.Count} entries for {nexts.Count} next lanes.";
                    return false;
                }
                var sum = 0f;
                for (var k = 0; k < w.Count; k++)
                {
                    if (!float.IsFinite(w[k]) || w[k] < 0f) { error = $"Lane {i}: NextWeights entry {k} must be zero or more, not {w[k]}."; return false; }
                    sum += w[k];
                }
                if (w.Count > 0 && sum <= 0f) { error = $"Lane {i}: NextWeights are all zero."; return false; }
                weights ??= new float[lanes.Count][];
                weights[i] = [.. w];
            }
        }
        network = new LaneNetwork(lines, next, weights, speeds);
        error = "";
        return true;
    }

    /// <summary>
    /// Where a car is <paramref name="distance"/> metres along <paramref name="lane"/> when it will go on to
    /// <paramref name="next"/> (−1: none): past the lane's end it drives straight to the next lane's start.
    /// </summary>
    public Vector2 RoutePoint(int lane, int next, float distance)
    {
        var line = _lanes[lane];
        if (distance <= line.Length || next < 0) return line.PointAt(distance);
        var end = line.GetPoint(line.PointCount - 1);
        var start = _lanes[next].GetPoint(0);
        var gap = Vector2.Distance(end, start);
        var over = distance - line.Length;
        if (over <= gap) return gap > 0f ? Vector2.Lerp(end, start, over / gap) : end;
        return _lanes[next].PointAt(over - gap);
    }

    /// <summary>Length driven on <paramref name="lane"/> before being on <paramref name="next"/>: the lane plus the gap to it.</summary>
    public float RouteLength(int lane, int next)
    {
        var line = _lanes[lane];
        if (next < 0) return line.Length;
        return line.Length + Vector2.Distance(line.GetPoint(line.PointCount - 1), _lanes[next].GetPoint(0));
    }

    /// <summary>Picks the lane after <paramref name="lane"/> by its weights (or uniformly); −1 at a dead end.</summary>
    public int ChooseNext(int lane, Random random)
    {
        var nexts = _next[lane];
        if (nexts.Length == 0) return -1;
        if (nexts.Length == 1) return nexts[0];
        var w = _weights?[lane];
        if (w is null) return nexts[random.Next(nexts.Length)];
        var total = 0f;
        for (var k = 0; k < w.Length; k++) total += w[k];
        var pick = (float)random.NextDouble() * total;
        for (var k = 0; k < w.Length; k++)
        {
            if (pick < w[k]) return nexts[k];
            pick -= w[k];
        }
        for (var k = w.Length - 1; k >= 0; k--) if (w[k] > 0f) return nexts[k];
        return nexts[^1];
    }

    /// <summary>Farthest sideways distance between a lane and the lane running the other way beside it, metres.</summary>
    public const float OppositeLaneReach = 9f;

    /// <summary>
    /// The lane running the other way on the left of <paramref name="lane"/> at <paramref name="distance"/> (the
    /// other half of a two-way road), and the distance along it level with that point; false on a one-way road.
    /// </summary>
    public bool TryFindOpposite(int lane, float distance, out int opposite, out float oppositeDistance)
    {
        opposite = -1;
        oppositeDistance = 0f;
        var line = _lanes[lane];
        var p = line.PointAt(distance);
        var dir = line.DirectionAt(distance);
        var left = new Vector2(dir.Y, -dir.X);
        var best = OppositeLaneReach;
        for (var o = 0; o < _lanes.Length; o++)
        {
            if (o == lane) continue;
            var other = _lanes[o];
            for (var i = 0; i < other.PointCount - 1; i++)
            {
                var a = other.GetPoint(i);
                var ab = other.GetPoint(i + 1) - a;
                var len = ab.Length();
                if (len < 1e-4f) continue;
                var d = ab / len;
                if (Vector2.Dot(d, dir) > -0.9f) continue;
                var t = Vector2.Dot(p - a, d);
                if (t < 0f || t > len) continue;
                var rel = a + d * t - p;
                var side = Vector2.Dot(rel, left);
                // Well to the left and level with the point, not merely somewhere near it.
                if (side < 1.5f || MathF.Abs(Vector2.Dot(rel, dir)) > 0.5f || side >= best) continue;
                best = side;
                opposite = o;
                oppositeDistance = other.DistanceAt(i) + t;
            }
        }
        return opposite >= 0;
    }

    /// <summary>A place chosen uniformly along all lanes: the lane and the distance along it.</summary>
    public (int Lane, float Distance) RandomPlace(Random random)
    {
        var at = (float)random.NextDouble() * TotalLength;
        int lo = 0, hi = _cumulativeLength.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_cumulativeLength[mid] > at) hi = mid; else lo = mid + 1;
        }
        var start = lo == 0 ? 0f : _cumulativeLength[lo - 1];
        return (lo, Math.Clamp(at - start, 0f, _lanes[lo].Length));
    }
}
