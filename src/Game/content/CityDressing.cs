/*
 * Hangs a level's scenery under one root, each public method adding its own branch from the level
 * data and its layout. BuildBuildings records every footprint it takes in _placed and tests each
 * seeded lot against that list, so fixed things claim their ground before random ones.
 * BuildBuildings and the trees in BuildProps draw from the same _random, which makes the order and
 * number of draws part of the result: calling the two the other way round, or adding a draw,
 * changes the town a seed gives. BuildGround and BuildRoads take nothing from that sequence.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;
using static Curbside.Game.Content.LevelBuilder;

namespace Curbside.Game.Content;

/// <summary>
/// The town around a level's route: ground, roads in a dry and a wet variant, sidewalks, buildings and trees
/// placed from the level's seed, the props of the file and the walls round the map. Nothing here takes part in
/// the level's goals.
/// </summary>
internal sealed class CityDressing
{
    private readonly LevelData _data;
    private readonly LevelLayout _layout;
    private readonly Transform _root;
    private readonly Random _random;
    // Its own sequence, so lighting windows at night does not move the buildings the level's seed places.
    private readonly Random _windows;

    public CityDressing(LevelData data, LevelLayout layout, Transform root)
    {
        _data = data;
        _layout = layout;
        _root = root;
        _random = new Random(data.Seed);
        _windows = new Random(data.Seed + 1);
    }

    /// <summary>
    /// The box round all road nodes, widened by the margin on each side: nodes from X -50 to 100
    /// with a margin of 160 give -210 to 260. A level without nodes throws here, as Min and Max
    /// have nothing to compare.
    /// </summary>
    private (float MinX, float MinZ, float MaxX, float MaxZ) Bounds(float margin)
    {
        var xs = _data.Nodes.Select(n => n.X).ToList();
        var zs = _data.Nodes.Select(n => n.Z).ToList();
        return (xs.Min() - margin, zs.Min() - margin, xs.Max() + margin, zs.Max() + margin);
    }

    public void BuildGround()
    {
        var (minX, minZ, maxX, maxZ) = Bounds(160f);
        var ground = new SceneObject("Ground", _root);
        // Slightly below zero, so the ground never shares a plane with the undersides of roads and
        // pavements, which rest at height 0.
        ground.Transform.LocalPosition = new Vector3((minX + maxX) / 2f, -0.02f, (minZ + maxZ) / 2f);
        ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(maxX - minX, maxZ - minZ), Material = GameArt.Mat(_data.Snow ? GameArt.Snow : GameArt.GroundOf(_data.District)), IsStatic = true });
        // Called for day levels too, with false, because the setting is static and not tied to
        // this level's objects.
        HeadlightPool.SetDark(_data.Sky != LevelSky.Day);
        SkyDressing.Build(_root, _data.Sky, _data.Rain || _data.Snow, _data.Seed);
    }

    /// <summary>
    /// Lays the same road geometry twice, once per variant, so the caller can swap dry for wet by
    /// toggling two objects. Pavements, kerbs, islands and crossings sit outside both variants and
    /// stay in place whichever one is shown.
    /// </summary>
    public (SceneObject Dry, SceneObject Wet) BuildRoads()
    {
        var dry = new SceneObject("SimpleRoad", _root);
        var wet = new SceneObject("RainRoad", _root);
        var walks = new SceneObject("Sidewalks", _root);
        // The wet marks are dimmed by 0.8; alpha is set back to 1 where the paint is used, so
        // dimming cannot make it translucent.
        foreach (var (variant, asphalt, marks) in new[] { (dry, GameArt.Asphalt, GameArt.LaneMark), (wet, GameArt.WetAsphalt, GameArt.LaneMark * 0.8f) })
        {
            var t = variant.Transform;
            foreach (var s in _layout.Segments)
            {
                var yaw = MathUtil.YawOf(At(s.Direction));
                // The slab spans heights 0 to 0.04, and the extra 0.02 of length lets it overlap
                // its neighbours by 0.01 at each end, leaving no seam.
                GameArt.Box(t, "Carriageway", At(s.Center, 0.02f), new Vector3(s.Width, 0.04f, s.Length + 0.02f), asphalt, true, yaw);
                // A one-way road gets arrows instead of dashes. Dashes start 3 from one end and
                // stop short of 3 from the other: a length of 20 puts them at 3, 9 and 15, and a
                // length of 6 or less gets none.
                if (_data.Roads[s.Road].OneWay) OneWayArrows(t, s, yaw, marks with { A = 1 });
                else
                    // Dashed centre line.
                    for (var d = 3f; d < s.Length - 3f; d += 6f)
                        GameArt.Box(t, "Dash", At(s.A + s.Direction * d, 0.045f), new Vector3(0.18f, 0.01f, 2.4f), marks with { A = 1 }, true, yaw);
            }
            foreach (var n in _data.Nodes)
            {
                var r = _layout.JunctionRadius[n.Id];
                if (r <= 0f) continue;
                // Lies 0.001 higher than the carriageways it overlaps, so the two surfaces do not
                // flicker, yet its top at 0.041 stays below the top of the paint at 0.05.
                GameArt.Box(t, "Junction", At(n.Position, 0.021f), new Vector3(r * 2f, 0.04f, r * 2f), asphalt, true);
            }
        }
        var wt = walks.Transform;
        foreach (var s in _layout.Segments)
        {
            if (!s.Sidewalks) continue;
            var yaw = MathUtil.YawOf(At(s.Direction));
            foreach (var side in new[] { -1f, 1f })
            {
                var c = s.Center + s.Right * side * (s.Width * 0.5f + LevelLayout.SidewalkWidth * 0.5f);
                GameArt.Box(wt, "Sidewalk", At(c, 0.08f), new Vector3(LevelLayout.SidewalkWidth, 0.16f, s.Length), GameArt.Pavement, true, yaw);
                // The kerb is 0.22 wide and centred 0.1 beyond the road edge, so it laps 0.01 over
                // the asphalt and hides the joint. Its top at 0.2 stands 0.04 above the pavement.
                var k = s.Center + s.Right * side * (s.Width * 0.5f + 0.1f);
                GameArt.Box(wt, "Kerb", At(k, 0.1f), new Vector3(0.22f, 0.2f, s.Length), GameArt.Kerb, true, yaw);
            }
        }
        foreach (var n in _data.Nodes)
        {
            var r = _layout.JunctionRadius[n.Id];
            if (r <= 0f) continue;
            // Corner slabs fill the pavement round a junction.
            var o = r + LevelLayout.SidewalkWidth * 0.5f;
            // Each slab's centre is half a pavement width beyond the junction square on both axes,
            // so its inner corner touches the square's corner.
            foreach (var (dx, dz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
                GameArt.Box(wt, "Corner", At(n.Position + new Vector2(dx * o, dz * o), 0.08f), new Vector3(LevelLayout.SidewalkWidth, 0.16f, LevelLayout.SidewalkWidth), GameArt.Pavement, true);
            // Where no road leaves the junction (a T), the pavement runs straight across.
            foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                // A side counts as used when a road leaves within about 20 degrees of it, 0.94
                // being roughly the cosine of that angle. The road's far node gives the direction,
                // whichever end this junction is.
                var used = _layout.RoadsAt(n.Id).Any(i =>
                {
                    var road = _data.Roads[i];
                    var other = _layout.NodePosition(road.From == n.Id ? road.To : road.From);
                    return Vector2.Dot(Vector2.Normalize(other - n.Position), dir) > 0.94f;
                });
                if (used) continue;
                // Turning the box's local Z outward along dir makes its X size, twice the radius,
                // span the open side.
                var yaw = MathUtil.YawOf(At(dir));
                GameArt.Box(wt, "Sidewalk", At(n.Position + dir * o, 0.08f), new Vector3(r * 2f, 0.16f, LevelLayout.SidewalkWidth), GameArt.Pavement, true, yaw);
                GameArt.Box(wt, "Kerb", At(n.Position + dir * (r + 0.1f), 0.1f), new Vector3(r * 2f, 0.2f, 0.22f), GameArt.Kerb, true, yaw);
            }
        }
        foreach (var n in _data.Nodes)
            if (n.Roundabout > 0f) Island(walks.Transform, n);
        StreetFurniture.Crossings(_root, _data, _layout);
        StreetFurniture.Puddles(wet.Transform, _layout, _data.Seed);
        // Wet starts hidden, so exactly one road surface shows until the caller switches them.
        wet.SetActive(false);
        return (dry, wet);
    }

    /// <summary>
    /// A roundabout's island: kerbed grass with a clock tower in the middle, seen from every arm. Its solid part is as
    /// low as the kerb, so drivers looking ahead see past it as a person does, yet no truck can cross it.
    /// </summary>
    private static void Island(Transform parent, RoadNode n)
    {
        var island = new SceneObject("Roundabout", parent);
        island.Transform.LocalPosition = At(n.Position);
        var t = island.Transform;
        GameArt.Cylinder(t, "Kerb", new Vector3(0f, 0.12f, 0f), n.Roundabout + 0.25f, 0.24f, GameArt.Kerb, null, true);
        GameArt.Cylinder(t, "Lawn", new Vector3(0f, 0.15f, 0f), n.Roundabout, 0.3f, GameArt.Grass, null, true);
        GameArt.Box(t, "Plinth", new Vector3(0f, 0.6f, 0f), new Vector3(2.4f, 0.9f, 2.4f), GameArt.Pavement, true);
        GameArt.Box(t, "Tower", new Vector3(0f, 3.5f, 0f), new Vector3(1.2f, 5f, 1.2f), GameArt.Kerb, true);
        foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
        {
            // One clock face is placed on the local -Z side and turned about the tower's axis. At
            // 0.62 from the centre and 0.04 thick, its back is flush with the tower wall at 0.6.
            var face = MathUtil.Yaw(yaw);
            GameArt.Box(t, "Clock", Vector3.Transform(new Vector3(0f, 5.2f, -0.62f), face), new Vector3(0.8f, 0.8f, 0.04f), Color.White, true, yaw);
        }
        var solid = new SceneObject("IslandKerb", t) { Tag = "Road" };
        // Squashes the sphere to a height of 0.3: a radius of 6 gives a scale of 0.05, and 6 *
        // 0.05 = 0.3. The radius must be above zero, which BuildRoads checks before calling.
        solid.Transform.LocalScale = new Vector3(1f, 0.3f / n.Roundabout, 1f);
        solid.AddComponent(new SphereCollider { Radius = n.Roundabout });
    }

    /// <summary>Arrows painted down both halves of a one-way road, so its direction reads from the driver's seat.</summary>
    private static void OneWayArrows(Transform t, LevelLayout.Segment s, float yaw, Color paint)
    {
        const float spacing = 24f;
        // Whole spacings that fit, but at least one arrow, with the row centred on the road. A
        // length of 60 gives 2 arrows, starting at (60 - 24) / 2 = 18, so at 18 and 42; a length
        // of 10 gives one at 5.
        var count = Math.Max(1, (int)(s.Length / spacing));
        var first = (s.Length - (count - 1) * spacing) * 0.5f;
        for (var k = 0; k < count; k++)
            foreach (var side in new[] { -1f, 1f })
            {
                var at = s.A + s.Direction * (first + k * spacing) + s.Right * side * LevelLayout.LaneOffset(s.Width);
                GameArt.Box(t, "Arrow", At(at, 0.045f), new Vector3(0.3f, 0.01f, 3f), paint, true, yaw);
                // The shaft is 3 long, so its tip is 1.5 ahead of its centre. The two barbs run
                // back from there, 0.001 higher than the shaft so the overlapping paint does not
                // flicker.
                var tip = at + s.Direction * 1.5f;
                foreach (var turn in new[] { -35f, 35f })
                {
                    var back = Rotate(-s.Direction, turn);
                    GameArt.Box(t, "Arrow", At(tip + back * 0.75f, 0.046f), new Vector3(0.3f, 0.01f, 1.6f), paint, true, MathUtil.YawOf(At(back)));
                }
            }
    }

    /// <summary>
    /// Turns X toward Y for positive degrees: (1, 0) by 90 becomes (0, 1). Length is kept, so a
    /// unit direction stays one.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// Ground already taken, as centres and axis-aligned half extents in the X/Z plane.
    /// </summary>
    private readonly List<(Vector2 Center, Vector2 Half)> _placed = [];

    public void BuildBuildings()
    {
        var parent = new SceneObject("Buildings", _root).Transform;
        // Parks and school yards keep their ground free of the street's buildings and trees.
        foreach (var g in _data.Playgrounds) _placed.Add((g.Position, Playgrounds.HalfExtent(g) + new Vector2(1f)));
        // Buildings listed in the level are placed as given, without asking Fits, but are recorded
        // so seeded ones keep clear of them. One without a colour draws from _random, so adding or
        // removing a colour here shifts every seeded building after it.
        foreach (var b in _data.Buildings)
        {
            var color = b.Color.Length > 0 ? ColorParser.Parse(b.Color) : PickColor();
            AddBuilding(parent, new Vector2(b.X, b.Z), b.Width, b.Depth, b.Height, b.Heading, color, b.Style);
        }
        foreach (var s in _layout.Segments)
        {
            if (s.Length < 10f) continue;
            foreach (var side in new[] { -1f, 1f })
            {
                var along = 4f;
                while (along < s.Length - 4f)
                {
                    // Size and style are drawn before the lot is tested, so a rejected lot uses up
                    // its draws as well.
                    var (w, d, h, style) = RandomBuilding();
                    // Distance from the road's centre line to the building's centre: half the
                    // road, the pavement, a gap of 2.5 and half the depth.
                    var setback = s.Width * 0.5f + LevelLayout.SidewalkWidth + 2.5f + d * 0.5f;
                    var center = s.A + s.Direction * (along + w * 0.5f) + s.Right * side * setback;
                    var yaw = MathUtil.YawOf(At(s.Direction));
                    var half = RotatedHalf(s.Direction, w, d);
                    // A rejected lot becomes a tree about half the time, and never in water. That
                    // chance is drawn only on rejection, so altering the rules in Fits also alters
                    // every later draw.
                    if (Fits(center, half)) AddBuilding(parent, center, w, d, h, yaw, PickColor(), style);
                    else if (_random.NextDouble() < 0.5 && !Waterways.InWater(_data, center, 1f)) AddTree(parent, center);
                    // Moves on by the width and a gap of 2 to 6, whether or not anything was
                    // built, so the walk always reaches the end.
                    along += w + 2f + (float)_random.NextDouble() * 4f;
                }
            }
        }
    }

    /// <summary>
    /// Absolute values make a direction and its reverse give the same extents. At 45 degrees a 10
    /// by 12 footprint needs about 7.8 each way, more than half of either side.
    /// </summary>
    private static Vector2 RotatedHalf(Vector2 dir, float w, float d)
    {
        var ax = MathF.Abs(dir.X);
        var az = MathF.Abs(dir.Y);
        // Axis-aligned half extents of a footprint whose width runs along the road.
        return new Vector2(ax * w * 0.5f + az * d * 0.5f, az * w * 0.5f + ax * d * 0.5f);
    }

    /// <summary>
    /// Tests the centre and the four corners of the box against roads and water, with 1.5 to spare.
    /// </summary>
    private bool Fits(Vector2 c, Vector2 half)
    {
        foreach (var corner in new[] { c, c + half, c - half, c + new Vector2(half.X, -half.Y), c + new Vector2(-half.X, half.Y) })
            if (_layout.IsOnRoad(corner, 1.5f) || Waterways.InWater(_data, corner, 1.5f)) return false;
        // Two boxes clash only when they are too close on both axes. Half extents of 5 and 6 need
        // centres at least 12 apart on X or on Z, which leaves a gap of 1.
        foreach (var (pc, ph) in _placed)
            if (MathF.Abs(pc.X - c.X) < ph.X + half.X + 1f && MathF.Abs(pc.Y - c.Y) < ph.Y + half.Y + 1f) return false;
        // Keeps the finish open; the 14 is measured to the building's centre, not to its wall.
        var fin = _data.Finish.Position;
        return Vector2.Distance(fin, c) > 14f;
    }

    /// <summary>
    /// Tuple items are evaluated left to right, so width, depth, height and then style are drawn in
    /// that order. Downtown takes four draws and the other districts three. A new district needs
    /// its own row, or this throws.
    /// </summary>
    private (float W, float D, float H, BuildingStyle Style) RandomBuilding()
    {
        float R(float a, float b) => a + (float)_random.NextDouble() * (b - a);
        return _data.District switch
        {
            District.Downtown => (R(10, 18), R(10, 16), R(12, 34), _random.NextDouble() < 0.4 ? BuildingStyle.Shop : BuildingStyle.Tower),
            District.Industrial => (R(14, 24), R(12, 20), R(6, 11), BuildingStyle.Warehouse),
            District.Suburb => (R(8, 12), R(8, 11), R(4.5f, 7.5f), BuildingStyle.House),
            _ => throw new ArgumentOutOfRangeException(nameof(_data.District)),
        };
    }

    /// <summary>
    /// Costs one draw per call. The district's palette must not be empty, or the index fails.
    /// </summary>
    private Color PickColor()
    {
        var palette = GameArt.WallsOf(_data.District);
        return palette[_random.Next(palette.Length)];
    }

    private void AddBuilding(Transform parent, Vector2 c, float w, float d, float h, float yaw, Color color, BuildingStyle style)
    {
        var b = new SceneObject("Building", parent);
        b.Transform.LocalPosition = At(c);
        b.Transform.LocalRotation = MathUtil.Yaw(yaw);
        var t = b.Transform;
        // The town's sequence gives a house its roof colour and a shop its awning, as it always has; the kit's own
        // details come from a sequence of the building's spot, so the seed still places the town where it did.
        var pick = style is BuildingStyle.House or BuildingStyle.Shop ? _random.Next(GameArt.Roofs.Length) : 0;
        var details = new Random(HashCode.Combine(_data.Seed, MathF.Round(c.X * 10f), MathF.Round(c.Y * 10f)));
        var afterDark = _data.Sky != LevelSky.Day;
        // The kit is handed its own sequences and never _random, so however many details it draws,
        // the next lot is unaffected.
        new BuildingKit(details, _windows, afterDark, _data.Sky == LevelSky.Night ? 0.55f : 0.4f, _data.Snow).Build(t, w, d, h, color, style, StreetSide(c, yaw), pick);
        // The building's origin is at ground level, so the box is raised by half its height.
        b.AddComponent(new BoxCollider { Size = new Vector3(w, h, d), Center = new Vector3(0, h * 0.5f, 0) });
        // The direction is rebuilt from the yaw because listed buildings have only a heading, not
        // a road.
        _placed.Add((c, RotatedHalf(new Vector2(-MathF.Sin(yaw * MathUtil.Deg2Rad), -MathF.Cos(yaw * MathUtil.Deg2Rad)), w, d)));
    }

    /// <summary>The building's local axis that looks toward the nearest road, where its door and shop front go.</summary>
    private Vector3 StreetSide(Vector2 c, float yaw)
    {
        var best = Vector2.Zero;
        var bestD = float.MaxValue;
        foreach (var s in _layout.Segments)
        {
            var ab = s.B - s.A;
            // Nearest point on the segment, as a fraction held between its ends. For A (0, 0), B
            // (10, 0) and c (4, 7), k is 40 / 100 = 0.4 and the point is (4, 0). The small floor
            // prevents division by zero when both ends coincide.
            var k = Math.Clamp(Vector2.Dot(c - s.A, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var p = s.A + ab * k;
            var dist = Vector2.Distance(c, p);
            if (dist < bestD) { bestD = dist; best = p - c; }
        }
        // With no segments, or a centre right on a road's line, there is no direction to
        // normalize, so a fixed side is used.
        if (best.LengthSquared() < 1e-6f) return -Vector3.UnitZ;
        var local = Vector3.Transform(At(Vector2.Normalize(best)), Quaternion.Inverse(MathUtil.Yaw(yaw)));
        // Snaps to the stronger axis, with ties going to Z: a local direction of (0.3, 0, -0.9)
        // becomes (0, 0, -1).
        return MathF.Abs(local.X) > MathF.Abs(local.Z) ? new Vector3(MathF.Sign(local.X), 0, 0) : new Vector3(0, 0, MathF.Sign(local.Z));
    }

    /// <summary>
    /// Takes two draws from the shared sequence, height first and then crown size.
    /// </summary>
    private void AddTree(Transform parent, Vector2 c)
    {
        var tree = new SceneObject("Tree", parent);
        tree.Transform.LocalPosition = At(c);
        var h = 3f + (float)_random.NextDouble() * 2f;
        GameArt.Cylinder(tree.Transform, "Trunk", new Vector3(0, h * 0.35f, 0), 0.25f, h * 0.7f, GameArt.Bark, null, true);
        GameArt.Sphere(tree.Transform, "Crown", new Vector3(0, h, 0), 1.6f + (float)_random.NextDouble() * 0.6f, _data.Snow ? GameArt.SnowyLeaves : GameArt.Leaves, true);
        tree.AddComponent(new SphereCollider { Radius = 0.5f });
    }

    public void BuildProps()
    {
        var parent = new SceneObject("Props", _root).Transform;
        var blockers = LayerMask.GetMask("Player", "Traffic");
        foreach (var p in _data.Props)
        {
            var o = new SceneObject(p.Kind, parent);
            o.Transform.LocalPosition = At(new Vector2(p.X, p.Z));
            o.Transform.LocalRotation = MathUtil.Yaw(p.Heading);
            var t = o.Transform;
            // Zero means the prop stays fixed. Only cones, barrels and crates set a mass, so
            // marking a bench or lamp as loose has no effect.
            float mass = 0;
            switch (p.Kind)
            {
                case "cone":
                    GameArt.Box(t, "Base", new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), GameArt.SafetyOrange);
                    o.AddComponent(new SphereCollider { Radius = 0.3f });
                    GameArt.Cylinder(t, "Cone", new Vector3(0, 0.4f, 0), 0.17f, 0.7f, GameArt.SafetyOrange);
                    GameArt.Cylinder(t, "Band", new Vector3(0, 0.45f, 0), 0.16f, 0.12f, Color.White);
                    mass = 5f;
                    break;
                case "barrel":
                    GameArt.Cylinder(t, "Drum", new Vector3(0, 0.45f, 0), 0.3f, 0.9f, GameArt.BarrelBlue);
                    o.AddComponent(new SphereCollider { Radius = 0.32f });
                    mass = 30f;
                    break;
                case "crate":
                    GameArt.Box(t, "Crate", new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), GameArt.CrateWood);
                    o.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f), Center = new Vector3(0, 0.4f, 0) });
                    mass = 20f;
                    break;
                case "bench":
                    GameArt.Box(t, "Seat", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), GameArt.BenchWood);
                    GameArt.Box(t, "Back", new Vector3(0, 0.8f, 0.22f), new Vector3(1.8f, 0.5f, 0.06f), GameArt.BenchWood);
                    GameArt.Box(t, "Legs", new Vector3(0, 0.22f, 0), new Vector3(1.6f, 0.44f, 0.4f), GameArt.Steel);
                    o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 0.5f), Center = new Vector3(0, 0.5f, 0) });
                    break;
                case "tree":
                    // AddTree makes its own object, so the one prepared above is discarded, and
                    // continue skips the shadow and the physics body below.
                    AddTree(parent, new Vector2(p.X, p.Z));
                    SceneObject.Destroy(o);
                    continue;
                case "lamp":
                    GameArt.Cylinder(t, "Pole", new Vector3(0, 2.5f, 0), 0.08f, 5f, GameArt.LampPost);
                    // The arm reaches out along local -Z, so the prop's heading decides which way
                    // the lamp hangs.
                    GameArt.Box(t, "Head", new Vector3(0, 5f, -0.5f), new Vector3(0.4f, 0.15f, 1.1f), GameArt.LampPost);
                    GameArt.Box(t, "Bulb", new Vector3(0, 4.92f, -0.8f), new Vector3(0.3f, 0.05f, 0.4f), GameArt.Glow, glow: true);
                    o.AddComponent(new SphereCollider { Radius = 0.15f });
                    break;
                case "hydrant":
                    GameArt.Cylinder(t, "Hydrant", new Vector3(0, 0.4f, 0), 0.15f, 0.8f, GameArt.SignalRed);
                    o.AddComponent(new SphereCollider { Radius = 0.2f });
                    break;
                case "mailbox":
                    GameArt.Box(t, "Box", new Vector3(0, 0.7f, 0), new Vector3(0.5f, 1.4f, 0.5f), GameArt.SignalRed);
                    o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.4f, 0.5f), Center = new Vector3(0, 0.7f, 0) });
                    break;
            }
            if (p.Kind != "lamp") GroundShadow.Add(t, p.Kind == "bench" ? 2.3f : 1.1f, p.Kind == "bench" ? 1f : 1.1f);
            // Both conditions are needed: the level must mark the prop as loose and its kind must
            // have a mass. Otherwise it keeps its collider but gets no Rigidbody or respawner.
            if (p.Loose && mass > 0)
            {
                o.Layer = LayerMask.NameToLayer("Props");
                o.AddComponent(new Rigidbody { Mass = mass, Drag = 1.5f, AngularDrag = 2f });
                o.AddComponent(new ObjectRespawner { vehicleLayer = blockers });
            }
        }
        // Given a seed of its own instead of _random, so street furniture does not depend on how
        // many draws the buildings and trees made.
        new StreetFurniture(_data, _layout, _data.Seed + 2).Build(parent);
    }
}
