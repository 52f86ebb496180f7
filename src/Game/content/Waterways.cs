using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Content;

/// <summary>
/// Rivers and harbour basins: the water, a low quay wall round it that stops the truck, and where a road crosses, a
/// bridge whose parapets line the deck. Every wall is solid exactly where it is drawn, and the only gaps in the quay
/// are the roads themselves.
/// </summary>
public static class Waterways
{
    public const float WallHeight = 0.9f;
    public const float WallThickness = 0.5f;

    private static readonly Color Water = Color.FromBytes(0x2f, 0x6d, 0x94);
    private static readonly Color DeepWater = Color.FromBytes(0x24, 0x55, 0x78);
    private static readonly Color Stone = Color.FromBytes(0xa8, 0xa2, 0x96);
    private static readonly Color Parapet = Color.FromBytes(0xd9, 0xd4, 0xc7);

    public static void Build(Transform root, LevelData data, LevelLayout layout)
    {
        if (data.Water.Count == 0) return;
        var parent = new SceneObject("Water", root).Transform;
        foreach (var w in data.Water)
        {
            var min = new Vector2(w.X - w.Width * 0.5f, w.Z - w.Depth * 0.5f);
            var max = new Vector2(w.X + w.Width * 0.5f, w.Z + w.Depth * 0.5f);
            GameArt.Box(parent, "Surface", new Vector3(w.X, 0.005f, w.Z), new Vector3(w.Width, 0.01f, w.Depth), Water, true);
            // A darker channel down the middle gives the water some depth from the driver's seat.
            GameArt.Box(parent, "Channel", new Vector3(w.X, 0.008f, w.Z), new Vector3(w.Width * (w.Width > w.Depth ? 1f : 0.5f), 0.01f, w.Depth * (w.Width > w.Depth ? 0.5f : 1f)), DeepWater, true);
            var crossings = layout.Segments.Select(s => Clip(s, min, max)).Where(c => c is not null).Select(c => c!.Value).ToList();
            Quay(parent, min, new Vector2(max.X, min.Y), crossings, layout);
            Quay(parent, new Vector2(min.X, max.Y), max, crossings, layout);
            Quay(parent, min, new Vector2(min.X, max.Y), crossings, layout);
            Quay(parent, new Vector2(max.X, min.Y), max, crossings, layout);
            foreach (var (s, enter, exit) in crossings) Bridge(parent, s, enter, exit);
        }
    }

    /// <summary>Whether a ground point lies on open water (nothing is placed there).</summary>
    public static bool InWater(LevelData data, Vector2 p, float margin) =>
        data.Water.Any(w => MathF.Abs(p.X - w.X) <= w.Width * 0.5f + margin && MathF.Abs(p.Y - w.Z) <= w.Depth * 0.5f + margin);

    /// <summary>Where a carriageway runs over the water: distances along it from its start to the banks.</summary>
    private static (LevelLayout.Segment S, float Enter, float Exit)? Clip(LevelLayout.Segment s, Vector2 min, Vector2 max)
    {
        var d = s.B - s.A;
        float t0 = 0f, t1 = 1f;
        bool Edge(float p, float q)
        {
            if (MathF.Abs(p) < 1e-6f) return q >= 0f;
            var r = q / p;
            if (p < 0f) t0 = MathF.Max(t0, r);
            else t1 = MathF.Min(t1, r);
            return t0 <= t1;
        }
        if (!(Edge(-d.X, s.A.X - min.X) && Edge(d.X, max.X - s.A.X) && Edge(-d.Y, s.A.Y - min.Y) && Edge(d.Y, max.Y - s.A.Y))) return null;
        if ((t1 - t0) * s.Length < 0.5f) return null;
        return (s, t0 * s.Length, t1 * s.Length);
    }

    private static float HalfWidth(LevelLayout.Segment s) => s.Width * 0.5f + (s.Sidewalks ? LevelLayout.SidewalkWidth : 0f);

    /// <summary>One bank of the water: wall pieces between the roads that cross it.</summary>
    private static void Quay(Transform parent, Vector2 a, Vector2 b, List<(LevelLayout.Segment S, float Enter, float Exit)> crossings, LevelLayout layout)
    {
        var length = Vector2.Distance(a, b);
        var dir = (b - a) / length;
        var gaps = new List<(float From, float To)>();
        foreach (var s in layout.Segments)
        {
            // Where the road's centre line meets this bank, and how wide it is measured along the bank.
            var sd = s.Direction;
            var cross = sd.X * dir.Y - sd.Y * dir.X;
            if (MathF.Abs(cross) < 0.05f) continue;
            var rel = s.A - a;
            var along = (rel.X * sd.Y - rel.Y * sd.X) / -cross;
            var onRoad = (rel.X * dir.Y - rel.Y * dir.X) / -cross;
            if (onRoad < -HalfWidth(s) || onRoad > s.Length + HalfWidth(s)) continue;
            var half = HalfWidth(s) / MathF.Abs(cross);
            gaps.Add((along - half, along + half));
        }
        gaps.Sort();
        var at = 0f;
        foreach (var (from, to) in gaps.Append((length, length)))
        {
            var end = MathF.Min(from, length);
            if (end - at > 0.3f) Wall(parent, "Quay", a + dir * at, a + dir * end, Stone);
            at = MathF.Max(at, to);
        }
    }

    /// <summary>Parapets down both sides of the deck, from bank to bank.</summary>
    private static void Bridge(Transform parent, LevelLayout.Segment s, float enter, float exit)
    {
        var off = HalfWidth(s) + WallThickness * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            var o = s.Right * side * off;
            Wall(parent, "Parapet", s.A + s.Direction * (enter - WallThickness) + o, s.A + s.Direction * (exit + WallThickness) + o, Parapet);
        }
    }

    private static void Wall(Transform parent, string name, Vector2 a, Vector2 b, Color color)
    {
        var wall = new SceneObject(name, parent) { Tag = "Road" };
        var c = (a + b) * 0.5f;
        wall.Transform.LocalPosition = new Vector3(c.X, 0f, c.Y);
        wall.Transform.LocalRotation = MathUtil.Yaw(MathUtil.YawOf(new Vector3(b.X - a.X, 0f, b.Y - a.Y)));
        var size = new Vector3(WallThickness, WallHeight, Vector2.Distance(a, b));
        GameArt.Box(wall.Transform, "Stones", new Vector3(0f, WallHeight * 0.5f, 0f), size, color, true);
        wall.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, WallHeight * 0.5f, 0f) });
    }
}
