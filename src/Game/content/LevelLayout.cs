using System.Numerics;

namespace Curbside.Game.Content;

/// <summary>
/// The geometry a level's road graph implies: junction sizes, carriageway rectangles, right-hand traffic lanes,
/// sidewalk paths and the autopilot's driving line. Pure maths on the ground plane (x, z).
/// </summary>
public sealed class LevelLayout
{
    public const float SidewalkWidth = 3f;

    private readonly Dictionary<string, RoadNode> _nodes;
    private readonly Dictionary<string, List<int>> _roadsAt = new(StringComparer.Ordinal);

    public LevelLayout(LevelData data)
    {
        Data = data;
        _nodes = data.Nodes.ToDictionary(n => n.Id, StringComparer.Ordinal);
        for (var i = 0; i < data.Roads.Count; i++)
        {
            Add(data.Roads[i].From, i);
            Add(data.Roads[i].To, i);
        }
        foreach (var n in data.Nodes)
        {
            var width = _roadsAt.TryGetValue(n.Id, out var rs) && rs.Count > 1 ? rs.Max(r => data.Roads[r].Width) : 0f;
            // A roundabout's ring is as wide as its widest road, round the island.
            JunctionRadius[n.Id] = n.Roundabout > 0f ? n.Roundabout + width : width * 0.5f;
        }
        BuildSegments();
        BuildLanes();
        BuildSidewalks();
        Route = BuildRoute();
    }

    public LevelData Data { get; }
    public Dictionary<string, float> JunctionRadius { get; } = new(StringComparer.Ordinal);
    public List<Segment> Segments { get; } = [];
    public List<Lane> Lanes { get; } = [];
    public List<List<Vector2>> SidewalkPaths { get; } = [];
    public List<Vector2> Route { get; }

    public Vector2 NodePosition(string id) => _nodes[id].Position;
    public IReadOnlyList<int> RoadsAt(string id) => _roadsAt.TryGetValue(id, out var l) ? l : [];

    private void Add(string node, int road)
    {
        if (!_roadsAt.TryGetValue(node, out var list)) _roadsAt[node] = list = [];
        list.Add(road);
    }

    /// <summary>A road's carriageway between its junctions.</summary>
    public sealed record Segment(int Road, Vector2 A, Vector2 B, float Width, bool Sidewalks)
    {
        public Vector2 Direction => Vector2.Normalize(B - A);
        /// <summary>Right of the direction of travel A→B (x right, z toward the viewer; forward −z).</summary>
        public Vector2 Right => new(-Direction.Y, Direction.X);
        public float Length => Vector2.Distance(A, B);
        public Vector2 Center => (A + B) * 0.5f;
    }

    /// <summary>A traffic lane: points in driving order, lanes that may follow it, speed limit.</summary>
    public sealed record Lane(List<Vector2> Points, List<int> Next, float SpeedLimitKmh, string FromNode, string ToNode, int Road = -1);

    private void BuildSegments()
    {
        foreach (var (r, i) in Data.Roads.Select((r, i) => (r, i)))
        {
            var a = _nodes[r.From].Position;
            var b = _nodes[r.To].Position;
            var dir = Vector2.Normalize(b - a);
            // Roads run through their junction squares; only dead ends stop at the node.
            Segments.Add(new Segment(i, a + dir * JunctionRadius[r.From], b - dir * JunctionRadius[r.To], r.Width, r.Sidewalks));
        }
    }

    /// <summary>Offset of a lane's centre from the road's centre line: the middle of the right half.</summary>
    public static float LaneOffset(float roadWidth) => roadWidth * 0.25f;

    private void BuildLanes()
    {
        if (Data.Lanes is { } authored)
        {
            foreach (var l in authored)
                Lanes.Add(new Lane(l.Points.Select(p => new Vector2(p[0], p[1])).ToList(), [.. l.Next], l.SpeedLimitKmh, "", ""));
            return;
        }
        // Two lanes per road, one each way, driving on the right (a one-way road keeps only the first, so its left
        // half is room to pass); roads closed by roadworks carry no traffic.
        for (var i = 0; i < Data.Roads.Count; i++)
        {
            var r = Data.Roads[i];
            var s = Segments[i];
            if (IsClosed(s)) continue;
            var off = s.Right * LaneOffset(r.Width);
            Lanes.Add(new Lane([s.A + off, s.B + off], [], r.SpeedLimitKmh, r.From, r.To, i));
            if (!r.OneWay) Lanes.Add(new Lane([s.B - off, s.A - off], [], r.SpeedLimitKmh, r.To, r.From, i));
        }
        var roads = Lanes.Count;
        foreach (var n in Data.Nodes)
            if (n.Roundabout > 0f) BuildRing(n, roads);
        for (var i = 0; i < roads; i++)
        {
            var lane = Lanes[i];
            if (_nodes[lane.ToNode].Roundabout > 0f) continue;
            var options = new List<int>();
            var back = -1;
            for (var j = 0; j < Lanes.Count; j++)
            {
                if (Lanes[j].FromNode != lane.ToNode) continue;
                if (Lanes[j].Road == lane.Road) back = j;
                else options.Add(j);
            }
            // A dead end turns round.
            if (options.Count == 0 && back >= 0) options.Add(back);
            lane.Next.AddRange(options);
        }
    }

    /// <summary>Radius of the circulating lane of a roundabout: the middle of its ring.</summary>
    public float RingLaneRadius(RoadNode n) => (n.Roundabout + JunctionRadius[n.Id]) * 0.5f;

    /// <summary>
    /// The arms of a roundabout in the order traffic meets them going round: anticlockwise on the map (north up),
    /// so the island stays on the driver's left. Angles in radians, measured on the map with north up.
    /// </summary>
    public List<(int Road, float Angle)> Arms(RoadNode n) =>
        RoadsAt(n.Id).Select(r => (r, MapAngle(NodePosition(Data.Roads[r].From == n.Id ? Data.Roads[r].To : Data.Roads[r].From) - n.Position)))
            .OrderBy(a => a.Item2).ToList();

    private static float MapAngle(Vector2 d) => MathF.Atan2(-d.Y, d.X);

    /// <summary>Ground point of a roundabout at a map angle and radius.</summary>
    public static Vector2 OnRing(Vector2 centre, float angle, float radius) =>
        centre + new Vector2(MathF.Cos(angle), -MathF.Sin(angle)) * radius;

    /// <summary>Points round a ring from one map angle anticlockwise to another, every 15 degrees or so.</summary>
    public static IEnumerable<Vector2> Arc(Vector2 centre, float radius, float from, float to)
    {
        while (to <= from) to += MathF.Tau;
        var steps = Math.Max(1, (int)MathF.Ceiling((to - from) / (MathF.PI / 12f)));
        for (var k = 0; k <= steps; k++) yield return OnRing(centre, from + (to - from) * k / steps, radius);
    }

    /// <summary>Angle on the ring between an arm's centre line and the lane on its right.</summary>
    private float LaneAngle(RoadNode n, float roadWidth) => MathF.Asin(Math.Clamp(LaneOffset(roadWidth) / RingLaneRadius(n), -1f, 1f));

    /// <summary>
    /// One ring lane per arm, from where traffic joins at that arm to where it may leave at the next; lanes arriving
    /// at the roundabout join the ring, and each ring lane leads on round or out at the next arm.
    /// </summary>
    private void BuildRing(RoadNode n, int roadLanes)
    {
        var arms = Arms(n);
        var radius = RingLaneRadius(n);
        var first = Lanes.Count;
        for (var k = 0; k < arms.Count; k++)
        {
            var (road, angle) = arms[k];
            var (nextRoad, nextAngle) = arms[(k + 1) % arms.Count];
            var from = angle + LaneAngle(n, Data.Roads[road].Width);
            var to = nextAngle - LaneAngle(n, Data.Roads[nextRoad].Width);
            if (arms.Count == 1 || to <= from) to += MathF.Tau;
            Lanes.Add(new Lane([.. Arc(n.Position, radius, from, to)], [], Data.Roads[road].SpeedLimitKmh * 0.75f, n.Id, n.Id));
        }
        for (var k = 0; k < arms.Count; k++)
        {
            var ring = Lanes[first + k];
            ring.Next.Add(first + (k + 1) % arms.Count);
            var nextRoad = arms[(k + 1) % arms.Count].Road;
            for (var j = 0; j < roadLanes; j++)
                if (Lanes[j].Road == nextRoad && Lanes[j].FromNode == n.Id) ring.Next.Add(j);
            for (var j = 0; j < roadLanes; j++)
                if (Lanes[j].Road == arms[k].Road && Lanes[j].ToNode == n.Id) Lanes[j].Next.Add(first + k);
        }
    }

    /// <summary>Whether roadworks stand on this carriageway.</summary>
    public bool IsClosed(Segment s)
    {
        foreach (var h in Data.Hazards)
        {
            var p = new Vector2(h.X, h.Z);
            var along = Vector2.Dot(p - s.A, s.Direction);
            var across = MathF.Abs(Vector2.Dot(p - s.A, s.Right));
            if (along >= 0f && along <= s.Length && across <= s.Width * 0.5f) return true;
        }
        return false;
    }

    private void BuildSidewalks()
    {
        if (Data.Sidewalks is { } authored)
        {
            foreach (var p in authored) SidewalkPaths.Add(p.Points.Select(q => new Vector2(q[0], q[1])).ToList());
            return;
        }
        foreach (var s in Segments)
        {
            if (!s.Sidewalks || s.Length < 4f) continue;
            var off = s.Right * (s.Width * 0.5f + SidewalkWidth * 0.5f);
            SidewalkPaths.Add([s.A + off, s.B + off]);
            SidewalkPaths.Add([s.B - off, s.A - off]);
        }
    }

    /// <summary>The right-hand driving line through the route's nodes, with junction corners cut.</summary>
    private List<Vector2> BuildRoute()
    {
        var points = new List<Vector2>();
        var spawn = Data.Spawn.Position;
        points.Add(spawn);
        for (var i = 0; i + 1 < Data.Route.Count; i++)
        {
            var from = Data.Route[i];
            var to = Data.Route[i + 1];
            var road = Data.Roads.FindIndex(r => (r.From == from && r.To == to) || (r.From == to && r.To == from));
            var width = Data.Roads[road].Width;
            var a = _nodes[from].Position;
            var b = _nodes[to].Position;
            var dir = Vector2.Normalize(b - a);
            var right = new Vector2(-dir.Y, dir.X);
            var off = right * LaneOffset(width);
            // Round a roundabout's island from the arm the route came in by to the one it leaves by.
            if (i > 0 && _nodes[from] is { Roundabout: > 0f } ring)
            {
                var arms = Arms(ring);
                var into = arms.Single(x => x.Road == Data.Roads.FindIndex(r => (r.From == Data.Route[i - 1] && r.To == from) || (r.From == from && r.To == Data.Route[i - 1])));
                var outOf = arms.Single(x => x.Road == road);
                points.AddRange(Arc(ring.Position, RingLaneRadius(ring), into.Angle + LaneAngle(ring, Data.Roads[into.Road].Width), outOf.Angle - LaneAngle(ring, width)));
            }
            var ja = i == 0 ? 0f : JunctionRadius[from] * (_nodes[from].Roundabout > 0f ? 1f : 0.6f);
            var jb = i + 2 == Data.Route.Count ? 0f : JunctionRadius[to] * (_nodes[to].Roundabout > 0f ? 1f : 0.6f);
            points.Add(a + dir * ja + off);
            points.Add(b - dir * jb + off);
        }
        points.Add(Data.Finish.Position);
        return points;
    }

    /// <summary>Whether a ground point lies on a carriageway or in a junction, where traffic drives (not on a pavement).</summary>
    public bool IsOnCarriageway(Vector2 p)
    {
        foreach (var s in Segments)
        {
            var rel = p - s.A;
            var along = Vector2.Dot(rel, s.Direction);
            if (along < 0f || along > s.Length) continue;
            if (MathF.Abs(Vector2.Dot(rel, s.Right)) <= s.Width * 0.5f) return true;
        }
        foreach (var n in Data.Nodes)
        {
            var r = JunctionRadius[n.Id];
            if (r > 0f && MathF.Abs(p.X - n.X) <= r && MathF.Abs(p.Y - n.Z) <= r) return true;
        }
        return false;
    }

    /// <summary>Whether a ground point lies on a carriageway or a junction (buildings must not).</summary>
    public bool IsOnRoad(Vector2 p, float margin)
    {
        foreach (var s in Segments)
        {
            var d = s.Direction;
            var rel = p - s.A;
            var along = Vector2.Dot(rel, d);
            var across = MathF.Abs(Vector2.Dot(rel, new Vector2(-d.Y, d.X)));
            var half = s.Width * 0.5f + (s.Sidewalks ? SidewalkWidth : 0f) + margin;
            if (along >= -half && along <= s.Length + half && across <= half) return true;
        }
        foreach (var n in Data.Nodes)
        {
            var r = JunctionRadius[n.Id] + SidewalkWidth + margin;
            if (MathF.Abs(p.X - n.X) <= r && MathF.Abs(p.Y - n.Z) <= r) return true;
        }
        return false;
    }
}
