/*
 * Furnishes a level's streets with props and road markings made of many small parts. Build puts
 * signals at the larger junctions, then walks the road segments for bins and bus stops, drawing
 * their positions from one seeded random stream and dropping the spots that Clear rejects. Its
 * parts gather in one shared KitParts and go to the scene in a single Emit at the end. Crossings
 * and Puddles are static and share no state with Build: each fills a KitParts of its own.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using static Curbside.Game.Content.LevelBuilder;

namespace Curbside.Game.Content;

/// <summary>
/// What a street has besides its buildings: traffic lights at junctions, zebra crossings, bus stops, litter bins
/// on the pavement and, on wet roads, puddles that catch the sky. All static and merged into the batches.
/// </summary>
internal sealed class StreetFurniture(LevelData data, LevelLayout layout, int seed)
{
    private static readonly Color Pole = Color.FromBytes(0x3a, 0x3d, 0x42);
    private static readonly Color Housing = Color.FromBytes(0x22, 0x24, 0x28);
    private static readonly Color Shelter = Color.FromBytes(0x2f, 0x6f, 0xa8);
    private static readonly Color ShelterGlass = Color.FromBytes(0x9f, 0xc4, 0xd8);
    private static readonly Color LitterBin = Color.FromBytes(0x2e, 0x5e, 0x3f);
    private static readonly Color Green = Color.FromBytes(0x3c, 0xe0, 0x6a);
    private static readonly Color Amber = Color.FromBytes(0xff, 0xb0, 0x2a);
    private static readonly Color Puddle = Color.FromBytes(0x6a, 0x7c, 0x94);

    private readonly Random _random = new(seed);
    private readonly KitParts _parts = new();

    // Things the level is played with keep their room: no furniture close to them.
    private bool Clear(Vector2 p)
    {
        // Asked for bins and bus stops, not for signals, crossings or puddles. A point exactly 9
        // from a pickup still passes, while one exactly 16 from the finish is refused.
        foreach (var pk in data.Pickups) if (Vector2.Distance(pk.Position, p) < 9f) return false;
        foreach (var g in data.Gates) if (Vector2.Distance(g.Position, p) < 8f) return false;
        foreach (var h in data.Hazards) if (Vector2.Distance(new Vector2(h.X, h.Z), p) < 10f) return false;
        return Vector2.Distance(data.Finish.Position, p) > 16f && Vector2.Distance(data.Spawn.Position, p) > 6f;
    }

    public void Build(Transform parent)
    {
        var root = new SceneObject("StreetFurniture", parent).Transform;
        // Dusk counts as dark too. This only decides the bus stops' timetable panels; the signals'
        // lamps are lit by day as well.
        var dark = data.Sky != LevelSky.Day;
        foreach (var n in data.Nodes)
        {
            var r = layout.JunctionRadius[n.Id];
            // Two roads make a bend and one a dead end, so signals start at three.
            if (r <= 0f || layout.RoadsAt(n.Id).Count < 3) continue;
            // A signal on every corner, its lamps toward the two roads it watches; the ways alternate red and green.
            var o = r + 0.7f;
            // The corners follow the world's X and Z axes, whatever way the roads run. With a
            // radius of 4, each pole stands 4.7 from the centre on both axes.
            foreach (var (dx, dz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
            {
                var at = At(n.Position + new Vector2(dx * o, dz * o), 0.16f);
                _parts.Box(at + new Vector3(0, 1.6f, 0), new Vector3(0.14f, 3.2f, 0.14f), Pole);
                _parts.Box(at + new Vector3(0, 3.55f, 0), new Vector3(0.42f, 1.1f, 0.42f), Housing);
                foreach (var face in new[] { new Vector3(0, 0, -dz), new Vector3(-dx, 0, 0) })
                {
                    // The two faces of a pole always differ, and neighbouring corners swap them:
                    // at (1, 1) the X face is green and the Z face red, at (1, -1) the reverse.
                    var go = (face.X != 0) == (dx * dz > 0);
                    for (var k = 0; k < 3; k++)
                    {
                        var on = (go && k == 2) || (!go && k == 0);
                        var colour = k == 0 ? GameArt.SignalRed : k == 1 ? Amber : Green;
                        // The housing reaches 0.21 from the pole's axis, so 0.22 sets the lamp
                        // just in front of it. Red is on top and green at the bottom; amber is
                        // never lit. Unlit lamps keep a quarter of their colour, with alpha put
                        // back to 1.
                        _parts.Add(KitParts.Pane, at + new Vector3(0, 3.9f - k * 0.34f, 0) + face * 0.22f, new Vector3(0.24f, 0.24f, 1), on ? colour : (colour * 0.25f) with { A = 1 }, KitParts.Facing(face), on);
                    }
                }
            }
        }
        foreach (var s in layout.Segments)
        {
            if (!s.Sidewalks || s.Length < 16f) continue;
            var yaw = MathF.Atan2(-s.Direction.X, -s.Direction.Y);
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            foreach (var side in new[] { -1f, 1f })
            {
                // Litter bins by the kerb every 20 m or so.
                for (var d = 8f + (float)_random.NextDouble() * 6f; d < s.Length - 6f; d += 18f + (float)_random.NextDouble() * 10f)
                {
                    var p = s.A + s.Direction * d + s.Right * side * (s.Width * 0.5f + 0.65f);
                    // A refused bin is skipped, not moved, and the next step is drawn all the
                    // same. So moving a pickup can remove or restore a bin without shifting the
                    // rest of the street.
                    if (!Clear(p)) continue;
                    var at = At(p, 0.16f);
                    _parts.Cylinder(at + new Vector3(0, 0.45f, 0), 0.25f, 0.9f, LitterBin);
                    _parts.Cylinder(at + new Vector3(0, 0.93f, 0), 0.27f, 0.08f, Housing);
                }
                // A bus stop on some longer streets, at the back of the pavement.
                if (s.Length < 40f || _random.NextDouble() > 0.45) continue;
                // Reached by about 45% of the sides of streets 40 or longer. The stop falls 30% to
                // 70% of the way along, so between 12 and 28 on a street of 40.
                var stop = s.A + s.Direction * (s.Length * (0.3f + (float)_random.NextDouble() * 0.4f)) + s.Right * side * (s.Width * 0.5f + LevelLayout.SidewalkWidth - 0.75f);
                if (Clear(stop)) BusStop(At(stop, 0.16f), q, s.Right * side, dark);
            }
        }
        _parts.Emit(root);
    }

    private void BusStop(Vector3 at, Quaternion along, Vector2 outward, bool dark)
    {
        // Local frame: X along the street, the open side toward the road.
        var toRoad = -new Vector3(outward.X, 0, outward.Y);
        var x = Vector3.Transform(Vector3.UnitX, along);
        Vector3 P(float ax, float y, float az) => at + x * ax + Vector3.UnitY * y + toRoad * az;
        foreach (var ax in new[] { -1.5f, 1.5f })
            _parts.Add(Mesh.UnitBox, P(ax, 1.2f, -0.4f), new Vector3(0.1f, 2.4f, 0.1f), Pole, along);
        // Boxes are placed by their centres: the posts end at 2.4 and the roof's underside is at
        // 2.39, so no gap shows.
        _parts.Add(Mesh.UnitBox, P(0, 2.45f, 0f), new Vector3(3.4f, 0.12f, 1.4f), Shelter, along);
        _parts.Add(Mesh.UnitBox, P(0, 1.35f, -0.55f), new Vector3(3.0f, 1.7f, 0.05f), ShelterGlass, along);
        _parts.Add(Mesh.UnitBox, P(0, 0.5f, -0.3f), new Vector3(2.2f, 0.08f, 0.45f), Shelter, along);
        // The timetable panel lights up after dark; the stop sign stands at the kerb end.
        _parts.Add(Mesh.UnitBox, P(1.3f, 1.4f, -0.5f), new Vector3(0.7f, 1.1f, 0.06f), dark ? GameArt.LitWindow : Color.White, along, dark);
        _parts.Add(Mesh.UnitBox, P(-2.2f, 1.3f, 0.3f), new Vector3(0.08f, 2.6f, 0.08f), Pole, along);
        // The right-hand rotation applies first: it tips the flat cylinder on edge, then the
        // street's yaw turns its round faces up and down the road.
        _parts.Add(Mesh.Shared("cylinder"), P(-2.2f, 2.6f, 0.3f), new Vector3(0.55f, 0.06f, 0.55f), Shelter, along * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
    }

    /// <summary>Zebra crossings just outside every junction, on top of both road surfaces.</summary>
    public static void Crossings(Transform root, LevelData data, LevelLayout layout)
    {
        var parts = new KitParts();
        foreach (var s in layout.Segments)
        {
            if (s.Length < 14f) continue;
            foreach (var (end, dir) in new[] { (s.A, s.Direction), (s.B, -s.Direction) })
            {
                // Any node with a positive radius counts here, even with fewer than three roads,
                // unlike the signals. The 0.5 allows for an end that stops slightly outside the
                // radius.
                var atJunction = data.Nodes.Any(n => layout.JunctionRadius[n.Id] > 0f && Vector2.Distance(n.Position, end) <= layout.JunctionRadius[n.Id] + 0.5f);
                if (!atJunction) continue;
                // At either end dir points into the segment, so the stripes, 3 long, cover 0.7 to
                // 3.7 from that end.
                var centre = end + dir * 2.2f;
                var right = new Vector2(-dir.Y, dir.X);
                var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-dir.X, -dir.Y));
                // x is a stripe's near edge, hence the 0.3 to its centre. A road 6 wide gets five
                // stripes, starting at -2.2, -1.1, 0, 1.1 and 2.2.
                for (var x = -s.Width * 0.5f + 0.8f; x < s.Width * 0.5f - 0.5f; x += 1.1f)
                    parts.Add(Mesh.UnitBox, At(centre + right * (x + 0.3f), 0.047f), new Vector3(0.6f, 0.012f, 3f), GameArt.LaneMark, q);
            }
        }
        if (parts.Count > 0) parts.Emit(new SceneObject("Crossings", root).Transform);
    }

    /// <summary>Puddles on the wet road that catch the sky's light.</summary>
    public static void Puddles(Transform wetRoad, LevelLayout layout, int seed)
    {
        // A stream of its own, so changes to the furniture's draws don't move the puddles.
        var random = new Random(seed + 3);
        var parts = new KitParts();
        // The first puddle lies at least 4 in and the last stops 3 short of the end, so a segment
        // of 7 or less gets none.
        foreach (var s in layout.Segments)
            for (var d = 4f + (float)random.NextDouble() * 6f; d < s.Length - 3f; d += 6f + (float)random.NextDouble() * 9f)
            {
                // Keeps the centre at least 1 inside the road's edge: on a road 8 wide it lies
                // within 3 of the middle.
                var across = ((float)random.NextDouble() - 0.5f) * (s.Width - 2f);
                var p = s.A + s.Direction * d + s.Right * across;
                var size = new Vector3(1.2f + (float)random.NextDouble() * 2.5f, 1, 0.8f + (float)random.NextDouble() * 1.6f);
                parts.Add(GroundShadow.Sheen, At(p, 0.043f), size, Puddle, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.PI));
            }
        if (parts.Count > 0) parts.Emit(new SceneObject("Puddles", wetRoad).Transform);
    }
}
