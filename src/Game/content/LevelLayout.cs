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
            JunctionRadius[n.Id] = _roadsAt.TryGetValue(n.Id, out var rs) && rs.Count > 1
                ? rs.Max(r => data.Roads[r].Width) * 0.5f
                : 0f;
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
    public sealed record Lane(List<Vector2> Points, List<int> Next, float SpeedLimitKmh, string FromNode, string ToNode);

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
        // Two lanes per road, one each way, driving on the right; roads closed by roadworks carry no traffic.
        for (var i = 0; i < Data.Roads.Count; i++)
        {
            var r = Data.Roads[i];
            var s = Segments[i];
            if (IsClosed(s)) continue;
            var off = s.Right * LaneOffset(r.Width);
            Lanes.Add(new Lane([s.A + off, s.B + off], [], r.SpeedLimitKmh, r.From, r.To));
            Lanes.Add(new Lane([s.B - off, s.A - off], [], r.SpeedLimitKmh, r.To, r.From));
        }
        for (var i = 0; i < Lanes.Count; i++)
        {
            var lane = Lanes[i];
            var options = new List<int>();
            for (var j = 0; j < Lanes.Count; j++)
            {
                if (Lanes[j].FromNode != lane.ToNode) continue;
                var isReverse = Lanes[j].ToNode == lane.FromNode && j / 2 == i / 2;
                if (!isReverse) options.Add(j);
            }
            // A dead end turns round.
            if (options.Count == 0) options.Add(i ^ 1);
            lane.Next.AddRange(options);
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
            var ja = i == 0 ? 0f : JunctionRadius[from] * 0.6f;
            var jb = i + 2 == Data.Route.Count ? 0f : JunctionRadius[to] * 0.6f;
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
