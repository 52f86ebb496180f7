/*
 * Checks a level's playgrounds against its roads and builds them as scene objects. Problems yields
 * each fault with its JSON path, while Build lays out every area in local coordinates, its gate
 * side on negative z, and then adds the walking children. Both turn a walk into a path with PathOf
 * and find its road stretches with Crossings, so the stretches that are checked are the ones that
 * get stripes and a waiting child. Build checks nothing itself, so walk points must already be [x,
 * z] pairs.
 */
using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Splines;
using Curbside.Engine.Physics;
using Curbside.Game.Gameplay.Ambient;
using static Curbside.Game.Content.LevelBuilder;

namespace Curbside.Game.Content;

/// <summary>
/// The level's parks and school yards: their ground, hedge or fence, a school building, the children playing ball
/// in them and the children walking from them, with a zebra crossing painted where a walk crosses a road.
/// </summary>
internal static class Playgrounds
{
    /// <summary>Height the children walk at: between the road and the pavement tops.</summary>
    private const float WalkHeight = 0.1f;
    /// <summary>
    /// Metres between samples along a walk. It stays below the 0.3 m margin in Crossings, so a
    /// start found up to one step late is still covered.
    /// </summary>
    private const float SampleStep = 0.25f;

    /// <summary>
    /// Reads p[0] as x and p[1] as z, so a point with fewer than two numbers throws here; Problems
    /// rejects such points before it calls this.
    /// </summary>
    public static SplinePath PathOf(WalkSpec walk) =>
        new([.. walk.Points.Select(p => new Vector3(p[0], WalkHeight, p[1]))], walk.Loop);

    /// <summary>Stretches of the path on a carriageway: where it starts and ends, metres along it.</summary>
    public static List<(float Start, float End)> Crossings(SplinePath path, LevelLayout layout)
    {
        // A start of -1 means that no stretch is open; distances along the path are never
        // negative, so the two cannot be confused.
        var spans = new List<(float, float)>();
        var start = -1f;
        // The loop has no condition of its own: the last sample is clamped to the path's exact
        // end, and the break below follows it.
        for (var d = 0f; ; d += SampleStep)
        {
            var at = MathF.Min(d, path.Length);
            var p = path.PointAt(at);
            var on = layout.IsOnCarriageway(new Vector2(p.X, p.Z));
            if (on && start < 0f) start = at;
            // A stretch closes at the first sample off the road, or at the path's end if it is
            // still on one. With samples on the road from 4 m to 10 m, the one at 10.25 m closes
            // it and the span is 3.7 to 10.55 m.
            if ((!on || at >= path.Length) && start >= 0f)
            {
                spans.Add((MathF.Max(0f, start - 0.3f), MathF.Min(path.Length, at + 0.3f)));
                start = -1f;
            }
            if (at >= path.Length) break;
        }
        return spans;
    }

    /// <summary>Axis-aligned half size of the area on the ground.</summary>
    public static Vector2 HalfExtent(PlaygroundData g)
    {
        // Each side adds its share to both axes. At heading 90 a 20 by 10 m area has its width
        // along z and its depth along x, which gives (5, 10).
        var (right, forward) = Axes(g.Heading);
        return new Vector2(MathF.Abs(right.X) * g.Width * 0.5f + MathF.Abs(forward.X) * g.Depth * 0.5f,
            MathF.Abs(right.Y) * g.Width * 0.5f + MathF.Abs(forward.Y) * g.Depth * 0.5f);
    }

    /// <summary>
    /// Ground directions for a heading in degrees, with world z held in the vector's Y. Heading 0
    /// gives forward (0, -1) and right (1, 0); heading 90 turns left, to forward (-1, 0).
    /// </summary>
    private static (Vector2 Right, Vector2 Forward) Axes(float heading)
    {
        var yaw = heading * MathUtil.Deg2Rad;
        var forward = new Vector2(-MathF.Sin(yaw), -MathF.Cos(yaw));
        return (new Vector2(-forward.Y, forward.X), forward);
    }

    /// <summary>What a level's playgrounds get wrong about its roads, each with its field.</summary>
    public static IEnumerable<(string Field, string Reason)> Problems(LevelData d, LevelLayout layout)
    {
        string Metres(float m) => m.ToString("0", CultureInfo.InvariantCulture);
        for (var i = 0; i < d.Playgrounds.Count; i++)
        {
            var g = d.Playgrounds[i];
            var (right, forward) = Axes(g.Heading);
            var inside = false;
            // Probes a grid of nine by nine points from edge to edge and stops at the first hit.
            // In an area 20 m wide the points are 2.5 m apart.
            for (var u = -1f; u <= 1.001f && !inside; u += 0.25f)
                for (var v = -1f; v <= 1.001f && !inside; v += 0.25f)
                    inside = layout.IsOnRoad(g.Position + right * (u * g.Width * 0.5f) + forward * (v * g.Depth * 0.5f), 0f);
            if (inside) yield return ($"$.playgrounds[{i}]", "reaches onto a road or its pavement; a playground stands beside the road");
            for (var w = 0; w < g.Walks.Count; w++)
            {
                var walk = g.Walks[w];
                // Skips the rest of this walk, because PathOf needs both numbers of each point.
                if (walk.Points.Any(p => p.Length != 2)) { yield return ($"$.playgrounds[{i}].walks[{w}].points", "a point is [x, z]"); continue; }
                var path = PathOf(walk);
                foreach (var (start, end) in Crossings(path, layout))
                {
                    // A span does not say which road it lies on, so the widest one sets the limit.
                    // If that is 8 m wide, a walk may spend 8 * 1.5 + 3 = 15 m on the road, which
                    // leaves room for a slanted crossing and the margins.
                    var widest = layout.Segments.Max(s => s.Width);
                    if (end - start > widest * 1.5f + 3f)
                    {
                        yield return ($"$.playgrounds[{i}].walks[{w}].points", $"runs {Metres(end - start)} m on the road from {Metres(start)} m along; children only cross a road, straight over");
                        // One report is enough for a walk, so its later crossings are not looked
                        // at.
                        break;
                    }
                }
            }
        }
    }

    public static void Build(Transform root, LevelData data, LevelLayout layout)
    {
        if (data.Playgrounds.Count == 0) return;
        var parent = new SceneObject("Playgrounds", root).Transform;
        for (var i = 0; i < data.Playgrounds.Count; i++)
        {
            var g = data.Playgrounds[i];
            var area = new SceneObject($"{(g.Kind == PlaygroundKind.School ? "School" : "Park")} {i + 1}", parent);
            // The area's transform carries position and heading, so Park and School can place
            // their parts as if it stood unturned at the origin.
            area.Transform.LocalPosition = At(g.Position);
            area.Transform.LocalRotation = MathUtil.Yaw(g.Heading);
            var t = area.Transform;
            var playAt = g.Kind == PlaygroundKind.School ? School(t, g) : Park(t, g);
            // The size passed for the game shrinks with a narrow area and stops at 7: a width of
            // 10 m gives 4.5, and from about 15.6 m on it stays at 7.
            if (g.BallGame) AmbientArt.BallGame(t, playAt, 0f, MathF.Min(7f, g.Width * 0.45f), i * 2);
            // Walk points are in level coordinates, like the road layout they are tested against,
            // so the children hang under the common parent and not under the turned area.
            for (var w = 0; w < g.Walks.Count; w++) Walker(parent, g.Walks[w], layout, i * 3 + w);
        }
    }

    private static readonly Color ParkGrass = Color.FromBytes(0x79, 0xb0, 0x55);
    private static readonly Color Hedge = Color.FromBytes(0x2f, 0x6e, 0x35);
    private static readonly Color Yard = Color.FromBytes(0x8c, 0x90, 0x96);
    private static readonly Color Brick = Color.FromBytes(0xb5, 0x53, 0x3c);
    private static readonly Color Railing = Color.FromBytes(0x2e, 0x4a, 0x7a);
    private static readonly Color SchoolSign = Color.FromBytes(0xf2, 0xc2, 0x1b);

    /// <summary>A lawn in a hedge with a gap at the front, two trees and a bench; returns where the ball is played.</summary>
    private static Vector3 Park(Transform t, PlaygroundData g)
    {
        var (w, d) = (g.Width, g.Depth);
        GameArt.Box(t, "Lawn", new Vector3(0, 0.03f, 0), new Vector3(w, 0.06f, d), ParkGrass, true);
        Border(t, w, d, Hedge, 0.9f, 0.7f);
        foreach (var x in new[] { -w * 0.38f, w * 0.38f })
        {
            GameArt.Cylinder(t, "Trunk", new Vector3(x, 1.2f, d * 0.3f), 0.22f, 2.4f, GameArt.Bark, null, true);
            GameArt.Sphere(t, "Crown", new Vector3(x, 3.1f, d * 0.3f), 1.5f, GameArt.Leaves, true);
        }
        GameArt.Box(t, "BenchSeat", new Vector3(0, 0.45f, d * 0.38f), new Vector3(1.8f, 0.08f, 0.5f), GameArt.BenchWood, true);
        GameArt.Box(t, "BenchLegs", new Vector3(0, 0.22f, d * 0.38f), new Vector3(1.6f, 0.44f, 0.4f), GameArt.Steel, true);
        // Height 0.06 is the top of the lawn, whose box is 0.06 thick and centred at 0.03.
        return new Vector3(0, 0.06f, -d * 0.05f);
    }

    /// <summary>A yard behind railings with the school building at its back; returns where the ball is played.</summary>
    private static Vector3 School(Transform t, PlaygroundData g)
    {
        var (w, d) = (g.Width, g.Depth);
        GameArt.Box(t, "Yard", new Vector3(0, 0.03f, 0), new Vector3(w, 0.06f, d), Yard, true);
        // Court lines on the yard.
        GameArt.Box(t, "Line", new Vector3(0, 0.065f, -d * 0.2f), new Vector3(w * 0.6f, 0.01f, 0.12f), Color.White, true);
        // A flat square plate, 2 m each way. Like the line, it spans heights 0.06 to 0.07, so it
        // rests on the yard's surface.
        GameArt.Box(t, "Circle", new Vector3(0, 0.065f, -d * 0.2f), new Vector3(2f, 0.01f, 2f), Color.White, true);
        // A low wall with railings on it, so the yard can be seen from the road.
        Border(t, w, d, Brick, 0.45f, 0.3f);
        Railings(t, w, d);
        // The building takes 40% of the yard's depth, at most 8 m, with its back on the rear edge.
        // For a depth of 15 m it is 6 m deep, centred at z 4.5 with its front at 1.5. The front
        // stays behind the middle of the yard, clear of the ball spot at -0.2 of the depth.
        var depth = MathF.Min(8f, d * 0.4f);
        var z = d * 0.5f - depth * 0.5f;
        var building = GameArt.Box(t, "SchoolHouse", new Vector3(0, 3.5f, z), new Vector3(w * 0.9f, 7f, depth), Brick, true);
        building.AddComponent(new BoxCollider());
        // z - depth * 0.5 is the front face. Band, windows and door are set 2 to 3 cm in front of
        // it, so their surfaces do not coincide with the wall's and flicker.
        GameArt.Box(t, "Band", new Vector3(0, 3.6f, z - depth * 0.5f - 0.02f), new Vector3(w * 0.9f, 0.4f, 0.05f), Color.White, true);
        for (var k = -2; k <= 2; k++)
            GameArt.Box(t, "Window", new Vector3(k * w * 0.16f, 5.2f, z - depth * 0.5f - 0.03f), new Vector3(1.6f, 1.3f, 0.05f), GameArt.Glass, true);
        GameArt.Box(t, "Door", new Vector3(0, 1.2f, z - depth * 0.5f - 0.03f), new Vector3(1.8f, 2.4f, 0.06f), GameArt.Door, true);
        GameArt.Box(t, "Sign", new Vector3(0, 7.6f, z - depth * 0.5f + 0.2f), new Vector3(w * 0.4f, 1.2f, 0.25f), SchoolSign, true, glow: true);
        GameArt.Cylinder(t, "FlagPole", new Vector3(w * 0.42f, 3f, -d * 0.42f), 0.06f, 6f, GameArt.Steel, null, true);
        GameArt.Box(t, "Flag", new Vector3(w * 0.42f + 0.6f, 5.5f, -d * 0.42f), new Vector3(1.2f, 0.8f, 0.04f), GameArt.GateGreen, true);
        return new Vector3(0, 0.06f, -d * 0.2f);
    }

    /// <summary>A border round the area with a gate gap in the middle of its front.</summary>
    private static void Border(Transform t, float w, float d, Color color, float height, float thickness)
    {
        var y = height * 0.5f;
        void Part(string name, Vector3 c, Vector3 size)
        {
            var part = GameArt.Box(t, name, c, size, color, true);
            part.AddComponent(new BoxCollider());
        }
        // Each front piece is what remains beside a 3 m gate, so the area must be wider than that.
        // With a width of 20 m each is 8.5 m long, running from 1.5 m off the middle to the
        // corner.
        var side = (w - 3f) * 0.5f;
        Part("FrontL", new Vector3(-(side * 0.5f + 1.5f), y, -d * 0.5f), new Vector3(side, height, thickness));
        Part("FrontR", new Vector3(side * 0.5f + 1.5f, y, -d * 0.5f), new Vector3(side, height, thickness));
        Part("Back", new Vector3(0, y, d * 0.5f), new Vector3(w, height, thickness));
        Part("Left", new Vector3(-w * 0.5f, y, 0), new Vector3(thickness, height, d));
        Part("Right", new Vector3(w * 0.5f, y, 0), new Vector3(thickness, height, d));
    }

    /// <summary>
    /// Follows the same lines as Border, including the 3 m gate. The bars reach from 0.45, the top
    /// of the school's low wall, to the rail at 1.25.
    /// </summary>
    private static void Railings(Transform t, float w, float d)
    {
        void Rail(Vector3 from, Vector3 to)
        {
            var along = to - from;
            var length = along.Length();
            var yaw = MathUtil.YawOf(along);
            GameArt.Box(t, "Rail", (from + to) * 0.5f + new Vector3(0, 1.25f, 0), new Vector3(0.06f, 0.06f, length), Railing, true, yaw);
            // Bars stand 1.2 m apart from the start of the run; the extra centimetre keeps a bar
            // due exactly at the end from being lost to rounding. A run of 8.5 m gets eight, the
            // last at 8.4 m.
            for (var s = 0f; s <= length + 0.01f; s += 1.2f)
                GameArt.Box(t, "Bar", from + along * (s / length) + new Vector3(0, 0.85f, 0), new Vector3(0.05f, 0.8f, 0.05f), Railing, true);
        }
        var (hw, hd) = (w * 0.5f, d * 0.5f);
        Rail(new Vector3(-hw, 0, -hd), new Vector3(-1.5f, 0, -hd));
        Rail(new Vector3(1.5f, 0, -hd), new Vector3(hw, 0, -hd));
        Rail(new Vector3(-hw, 0, hd), new Vector3(hw, 0, hd));
        Rail(new Vector3(-hw, 0, -hd), new Vector3(-hw, 0, hd));
        Rail(new Vector3(hw, 0, -hd), new Vector3(hw, 0, hd));
    }

    private static void Walker(Transform parent, WalkSpec walk, LevelLayout layout, int variant)
    {
        // The mover, KerbWait and the stripes share this path and its crossings, so the distances
        // mean the same place to all of them.
        var path = PathOf(walk);
        var crossings = Crossings(path, layout);
        var kid = AmbientArt.Child(parent, "Walking child", variant, path.PointAt(0f), 0f, AmbientArt.Walk);
        // An open walk is paced back and forth, a closed one goes round. The variant gives a speed
        // of 1.1, 1.2 or 1.3.
        var mover = kid.AddComponent(new SplineMover { path = path, loopType = walk.Loop ? SplineLoop.Loop : SplineLoop.PingPong, speed = 1.1f + 0.1f * (variant % 3) });
        kid.AddComponent(new CustomKids { splineMover = mover }).moveKids();
        kid.AddComponent(new KerbWait { mover = mover, crossings = crossings });
        foreach (var (start, end) in crossings) Zebra(parent, path, start, end);
    }

    /// <summary>White stripes across the road where a walk crosses it.</summary>
    private static void Zebra(Transform parent, SplinePath path, float start, float end)
    {
        var a = path.PointAt(start);
        var b = path.PointAt(end);
        var across = b - a;
        // Height is dropped so that the length and direction are measured on the ground.
        across.Y = 0f;
        var length = across.Length();
        // Too short for a stripe; returning here also keeps the division below from meeting a zero
        // length.
        if (length < 0.5f) return;
        var dir = across / length;
        // The yaw is that of the direction square to the walk, so each stripe's 3 m side runs with
        // the traffic and its 0.55 m side lies along the walk.
        var yaw = MathUtil.YawOf(new Vector3(-dir.Z, 0f, dir.X));
        // Stripes and gaps are both 0.55 m wide. The first is centred at 0.6, so it begins just
        // past the 0.3 m margin of the span; a length of 6.85 m gets six, the last at 6.1.
        for (var s = 0.6f; s < length - 0.3f; s += 1.1f)
        {
            var c = a + dir * s;
            GameArt.Box(parent, "Zebra", new Vector3(c.X, 0.05f, c.Z), new Vector3(0.55f, 0.012f, 3f), GameArt.LaneMark, true, yaw);
        }
    }
}
