using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Timeline;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content;

/// <summary>
/// Turns a level file into an inactive level root carrying its <see cref="Levels"/> record: ground, roads in a dry
/// and a wet variant, buildings, props, the spawn point, gates, pickups, the finish, traffic data and the intro,
/// pickup and end cutscenes of the three trucks. The controller activates one root per run.
/// </summary>
public sealed class LevelBuilder
{
    public const float PickupCutsceneSeconds = 9f;
    public const float EndCutsceneSeconds = 5.5f;
    public const float IntroSeconds = 7f;
    public const int TruckTypes = 3;

    private readonly LevelData _data;
    private readonly LevelLayout _layout;
    private readonly Random _random;
    // Its own sequence, so lighting windows at night does not move the buildings the level's seed places.
    private readonly Random _windows;
    private readonly AudioClip? _objectiveClip;
    private Transform _root = null!;

    private LevelBuilder(LevelData data, AudioClip? objectiveClip)
    {
        _data = data;
        _layout = new LevelLayout(data);
        _random = new Random(data.Seed);
        _windows = new Random(data.Seed + 1);
        _objectiveClip = objectiveClip;
    }

    /// <summary>
    /// The level root with its record. With <paramref name="contentNow"/> false the streets, props and cutscenes are
    /// built when the root is first activated, so a gameplay scene only pays for the level actually played.
    /// </summary>
    public static SceneObject Build(LevelData data, string name, Transform? parent, AudioClip? objectiveClip = null, bool contentNow = true) =>
        new LevelBuilder(data, objectiveClip).Build(name, parent, contentNow);

    private static Vector3 At(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    private SceneObject Build(string name, Transform? parent, bool contentNow)
    {
        var rootObj = new SceneObject(name, parent);
        _root = rootObj.Transform;
        var levels = new Levels
        {
            objectiveText = _data.Objective,
            clipObjective = _objectiveClip,
            isRain = _data.Rain,
            isNighMode = _data.Sky == "night",
            skyboxMaterial = _data.Sky switch { "night" => SkyMaterial.Night, "dusk" => SkyMaterial.Dusk, _ => _data.Rain ? SkyMaterial.Overcast : SkyMaterial.Day },
        };

        // First on the root, so its creation hook builds the level before the others start.
        var content = rootObj.AddComponent(new LevelContent { build = () => BuildContent(levels) });
        if (contentNow) content.BuildNow();

        rootObj.AddComponent(new LevelTraffic
        {
            lanes = _layout.Lanes,
            sidewalks = _layout.SidewalkPaths,
            cars = _data.Traffic.Cars,
            pedestrians = _data.Traffic.Pedestrians,
        });
        rootObj.AddComponent(new LevelRoute { points = _layout.Route, pickups = _data.Pickups.Select(p => p.Position).ToList(), finish = _data.Finish.Position, gates = _data.Gates.Select(g => g.Position).ToList(), roads = _layout.Segments.Select(s => (s.A, s.B, s.Width)).ToList() });
        rootObj.AddComponent(levels);
        rootObj.AddComponent<StaticGeometry>();
        rootObj.SetActive(false);
        return rootObj;
    }

    private void BuildContent(Levels levels)
    {
        BuildGround();
        var (dry, wet) = BuildRoads();
        levels.simpleRoad = dry;
        levels.rainRoad = wet;
        BuildBuildings();
        BuildProps();
        LevelBarriers.Build(_root, _data, _layout);

        var spawn = new SceneObject("SpawnPoint", _root);
        spawn.Transform.LocalPosition = At(_data.Spawn.Position, 0.6f);
        spawn.Transform.LocalRotation = MathUtil.Yaw(_data.Spawn.Heading);
        levels.spawnPoint = spawn.Transform;

        for (var i = 0; i < _data.Gates.Count; i++) BuildGate(i, _data.Gates[i]);
        for (var i = 0; i < _data.Hazards.Count; i++) BuildHazard(i, _data.Hazards[i]);
        for (var i = 0; i < _data.Pickups.Count; i++) BuildPickup(i, _data.Pickups[i], levels);
        BuildFinish(levels);
        levels.skipCutScene = BuildIntro();
    }

    // ---- ground, roads, buildings --------------------------------------------------------------------------

    private (float MinX, float MinZ, float MaxX, float MaxZ) Bounds(float margin)
    {
        var xs = _data.Nodes.Select(n => n.X).ToList();
        var zs = _data.Nodes.Select(n => n.Z).ToList();
        return (xs.Min() - margin, zs.Min() - margin, xs.Max() + margin, zs.Max() + margin);
    }

    private void BuildGround()
    {
        var (minX, minZ, maxX, maxZ) = Bounds(160f);
        var ground = new SceneObject("Ground", _root);
        ground.Transform.LocalPosition = new Vector3((minX + maxX) / 2f, -0.02f, (minZ + maxZ) / 2f);
        var color = _data.District == "industrial" ? Color.FromBytes(0x7d, 0x80, 0x72) : _data.District == "downtown" ? Color.FromBytes(0x8a, 0x8c, 0x84) : GameArt.Grass;
        ground.AddComponent(new MeshRenderer { Mesh = Mesh.Plane(maxX - minX, maxZ - minZ), Material = GameArt.Mat(color), IsStatic = true });
    }

    private (SceneObject Dry, SceneObject Wet) BuildRoads()
    {
        var dry = new SceneObject("SimpleRoad", _root);
        var wet = new SceneObject("RainRoad", _root);
        var walks = new SceneObject("Sidewalks", _root);
        foreach (var (variant, asphalt, marks) in new[] { (dry, GameArt.Asphalt, GameArt.LaneMark), (wet, GameArt.WetAsphalt, GameArt.LaneMark * 0.8f) })
        {
            var t = variant.Transform;
            foreach (var s in _layout.Segments)
            {
                var yaw = MathUtil.YawOf(At(s.Direction));
                GameArt.Box(t, "Carriageway", At(s.Center, 0.02f), new Vector3(s.Width, 0.04f, s.Length + 0.02f), asphalt, true, yaw);
                // Dashed centre line.
                for (var d = 3f; d < s.Length - 3f; d += 6f)
                    GameArt.Box(t, "Dash", At(s.A + s.Direction * d, 0.045f), new Vector3(0.18f, 0.01f, 2.4f), marks with { A = 1 }, true, yaw);
            }
            foreach (var n in _data.Nodes)
            {
                var r = _layout.JunctionRadius[n.Id];
                if (r <= 0f) continue;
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
            foreach (var (dx, dz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
                GameArt.Box(wt, "Corner", At(n.Position + new Vector2(dx * o, dz * o), 0.08f), new Vector3(LevelLayout.SidewalkWidth, 0.16f, LevelLayout.SidewalkWidth), GameArt.Pavement, true);
            // Where no road leaves the junction (a T), the pavement runs straight across.
            foreach (var dir in new[] { Vector2.UnitX, -Vector2.UnitX, Vector2.UnitY, -Vector2.UnitY })
            {
                var used = _layout.RoadsAt(n.Id).Any(i =>
                {
                    var road = _data.Roads[i];
                    var other = _layout.NodePosition(road.From == n.Id ? road.To : road.From);
                    return Vector2.Dot(Vector2.Normalize(other - n.Position), dir) > 0.94f;
                });
                if (used) continue;
                var yaw = MathUtil.YawOf(At(dir));
                GameArt.Box(wt, "Sidewalk", At(n.Position + dir * o, 0.08f), new Vector3(r * 2f, 0.16f, LevelLayout.SidewalkWidth), GameArt.Pavement, true, yaw);
                GameArt.Box(wt, "Kerb", At(n.Position + dir * (r + 0.1f), 0.1f), new Vector3(r * 2f, 0.2f, 0.22f), GameArt.Kerb, true, yaw);
            }
        }
        wet.SetActive(false);
        return (dry, wet);
    }

    private static readonly Dictionary<string, Color[]> Palettes = new()
    {
        ["suburb"] = [Color.FromBytes(0xe8, 0xd8, 0xb8), Color.FromBytes(0xc9, 0x8b, 0x6b), Color.FromBytes(0xa7, 0xc4, 0xc2), Color.FromBytes(0xf2, 0xe6, 0xd0), Color.FromBytes(0xd9, 0xa5, 0x8a), Color.FromBytes(0xb5, 0xc9, 0x9a)],
        ["downtown"] = [Color.FromBytes(0x9a, 0xa5, 0xb1), Color.FromBytes(0xc7, 0xb8, 0x9e), Color.FromBytes(0x7b, 0x8a, 0x99), Color.FromBytes(0xd8, 0xcf, 0xc0), Color.FromBytes(0xa3, 0x6b, 0x5b), Color.FromBytes(0x6e, 0x7f, 0x80)],
        ["industrial"] = [Color.FromBytes(0x8c, 0x8f, 0x94), Color.FromBytes(0xa8, 0x7f, 0x5f), Color.FromBytes(0x6f, 0x7c, 0x85), Color.FromBytes(0xb0, 0xa9, 0x99), Color.FromBytes(0x5d, 0x6d, 0x7e)],
    };

    private static readonly Color[] Roofs = [Color.FromBytes(0x8e, 0x3b, 0x2f), Color.FromBytes(0x4a, 0x4e, 0x57), Color.FromBytes(0x6b, 0x4a, 0x3a)];

    private readonly List<(Vector2 Center, Vector2 Half)> _placed = [];

    private void BuildBuildings()
    {
        var parent = new SceneObject("Buildings", _root).Transform;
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
                    var (w, d, h, style) = RandomBuilding();
                    var setback = s.Width * 0.5f + LevelLayout.SidewalkWidth + 2.5f + d * 0.5f;
                    var center = s.A + s.Direction * (along + w * 0.5f) + s.Right * side * setback;
                    var yaw = MathUtil.YawOf(At(s.Direction));
                    var half = RotatedHalf(s.Direction, w, d);
                    if (Fits(center, half)) AddBuilding(parent, center, w, d, h, yaw, PickColor(), style);
                    else if (_random.NextDouble() < 0.5) AddTree(parent, center);
                    along += w + 2f + (float)_random.NextDouble() * 4f;
                }
            }
        }
    }

    private static Vector2 RotatedHalf(Vector2 dir, float w, float d)
    {
        var ax = MathF.Abs(dir.X);
        var az = MathF.Abs(dir.Y);
        // Axis-aligned half extents of a footprint whose width runs along the road.
        return new Vector2(ax * w * 0.5f + az * d * 0.5f, az * w * 0.5f + ax * d * 0.5f);
    }

    private bool Fits(Vector2 c, Vector2 half)
    {
        foreach (var corner in new[] { c, c + half, c - half, c + new Vector2(half.X, -half.Y), c + new Vector2(-half.X, half.Y) })
            if (_layout.IsOnRoad(corner, 1.5f)) return false;
        foreach (var (pc, ph) in _placed)
            if (MathF.Abs(pc.X - c.X) < ph.X + half.X + 1f && MathF.Abs(pc.Y - c.Y) < ph.Y + half.Y + 1f) return false;
        var fin = _data.Finish.Position;
        return Vector2.Distance(fin, c) > 14f;
    }

    private (float W, float D, float H, string Style) RandomBuilding()
    {
        float R(float a, float b) => a + (float)_random.NextDouble() * (b - a);
        return _data.District switch
        {
            "downtown" => (R(10, 18), R(10, 16), R(12, 34), _random.NextDouble() < 0.4 ? "shop" : "tower"),
            "industrial" => (R(14, 24), R(12, 20), R(6, 11), "warehouse"),
            _ => (R(8, 12), R(8, 11), R(4.5f, 7.5f), "house"),
        };
    }

    private Color PickColor()
    {
        var palette = Palettes.GetValueOrDefault(_data.District, Palettes["suburb"]);
        return palette[_random.Next(palette.Length)];
    }

    private void AddBuilding(Transform parent, Vector2 c, float w, float d, float h, float yaw, Color color, string style)
    {
        var b = new SceneObject("Building", parent);
        b.Transform.LocalPosition = At(c);
        b.Transform.LocalRotation = MathUtil.Yaw(yaw);
        var t = b.Transform;
        GameArt.Box(t, "Walls", new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), color, true);
        var dark = Color.FromBytes(0x3d, 0x4a, 0x5a);
        // At night some windows are lit: they glow whatever the scene light.
        var night = _data.Sky == "night";
        bool Lit() => night && _windows.NextDouble() < 0.55;
        switch (style)
        {
            case "house":
                GameArt.Box(t, "Roof", new Vector3(0, h + 0.6f, 0), new Vector3(w + 0.6f, 1.2f, d * 0.7f), Roofs[_random.Next(Roofs.Length)], true);
                GameArt.Box(t, "Door", new Vector3(0, 1.1f, -d * 0.5f - 0.02f), new Vector3(1.1f, 2.2f, 0.06f), Color.FromBytes(0x5b, 0x3a, 0x29), true);
                foreach (var (name, x) in new[] { ("WindowL", -w * 0.28f), ("WindowR", w * 0.28f) })
                {
                    var lit = Lit();
                    GameArt.Box(t, name, new Vector3(x, h * 0.55f, -d * 0.5f - 0.02f), new Vector3(1.4f, 1.2f, 0.06f), lit ? LitWindow : GameArt.Glass, true, glow: lit);
                }
                break;
            case "tower":
                for (var y = 3f; y < h - 1.5f; y += 3.2f)
                {
                    var lit = Lit();
                    GameArt.Box(t, "Windows", new Vector3(0, y + 0.5f, 0), new Vector3(w + 0.04f, 1.2f, d + 0.04f), lit ? LitWindow : dark, true, glow: lit);
                }
                GameArt.Box(t, "RoofTop", new Vector3(0, h + 0.4f, 0), new Vector3(w * 0.4f, 0.8f, d * 0.4f), GameArt.Steel, true);
                break;
            case "shop":
                GameArt.Box(t, "ShopFront", new Vector3(0, 1.5f, -d * 0.5f - 0.03f), new Vector3(w * 0.8f, 2.2f, 0.08f), GameArt.Glass, true);
                GameArt.Box(t, "Awning", new Vector3(0, 3.1f, -d * 0.5f - 0.7f), new Vector3(w * 0.85f, 0.15f, 1.4f), Roofs[_random.Next(Roofs.Length)], true);
                break;
            case "warehouse":
                GameArt.Box(t, "Shutter", new Vector3(0, 2.2f, -d * 0.5f - 0.03f), new Vector3(w * 0.4f, 4.2f, 0.08f), GameArt.Steel, true);
                GameArt.Box(t, "RoofRidge", new Vector3(0, h + 0.3f, 0), new Vector3(w, 0.6f, d * 0.5f), Color.FromBytes(0x5e, 0x66, 0x6e), true);
                break;
            case "depot":
                GameArt.Box(t, "Shutter", new Vector3(0, 2.6f, -d * 0.5f - 0.03f), new Vector3(w * 0.5f, 5.0f, 0.08f), Color.FromBytes(0xe9, 0xb4, 0x2c), true);
                GameArt.Box(t, "Sign", new Vector3(0, h + 0.9f, -d * 0.5f), new Vector3(w * 0.6f, 1.6f, 0.3f), GameArt.GateGreen, true);
                break;
        }
        b.AddComponent(new BoxCollider { Size = new Vector3(w, h, d), Center = new Vector3(0, h * 0.5f, 0) });
        _placed.Add((c, RotatedHalf(new Vector2(-MathF.Sin(yaw * MathUtil.Deg2Rad), -MathF.Cos(yaw * MathUtil.Deg2Rad)), w, d)));
    }

    private static readonly Color LitWindow = Color.FromBytes(0xf3, 0xd3, 0x7a);

    private void AddTree(Transform parent, Vector2 c)
    {
        var tree = new SceneObject("Tree", parent);
        tree.Transform.LocalPosition = At(c);
        var h = 3f + (float)_random.NextDouble() * 2f;
        GameArt.Cylinder(tree.Transform, "Trunk", new Vector3(0, h * 0.35f, 0), 0.25f, h * 0.7f, Color.FromBytes(0x6b, 0x4a, 0x2f), null, true);
        GameArt.Sphere(tree.Transform, "Crown", new Vector3(0, h, 0), 1.6f + (float)_random.NextDouble() * 0.6f, Color.FromBytes(0x3e, 0x8e, 0x41), true);
        tree.AddComponent(new SphereCollider { Radius = 0.5f });
    }

    private void BuildProps()
    {
        var parent = new SceneObject("Props", _root).Transform;
        var blockers = LayerMask.GetMask("Player", "Traffic");
        foreach (var p in _data.Props)
        {
            var o = new SceneObject(p.Kind, parent);
            o.Transform.LocalPosition = At(new Vector2(p.X, p.Z));
            o.Transform.LocalRotation = MathUtil.Yaw(p.Heading);
            var t = o.Transform;
            float mass = 0;
            switch (p.Kind)
            {
                case "cone":
                    GameArt.Box(t, "Base", new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f), Color.FromBytes(0xff, 0x6a, 0x13));
                    o.AddComponent(new SphereCollider { Radius = 0.3f });
                    GameArt.Cylinder(t, "Cone", new Vector3(0, 0.4f, 0), 0.17f, 0.7f, Color.FromBytes(0xff, 0x6a, 0x13));
                    GameArt.Cylinder(t, "Band", new Vector3(0, 0.45f, 0), 0.16f, 0.12f, Color.White);
                    mass = 5f;
                    break;
                case "barrel":
                    GameArt.Cylinder(t, "Drum", new Vector3(0, 0.45f, 0), 0.3f, 0.9f, Color.FromBytes(0x1f, 0x6f, 0xb5));
                    o.AddComponent(new SphereCollider { Radius = 0.32f });
                    mass = 30f;
                    break;
                case "crate":
                    GameArt.Box(t, "Crate", new Vector3(0, 0.4f, 0), new Vector3(0.8f, 0.8f, 0.8f), Color.FromBytes(0xb0, 0x84, 0x50));
                    o.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f), Center = new Vector3(0, 0.4f, 0) });
                    mass = 20f;
                    break;
                case "bench":
                    GameArt.Box(t, "Seat", new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), Color.FromBytes(0x8b, 0x5a, 0x2b));
                    GameArt.Box(t, "Back", new Vector3(0, 0.8f, 0.22f), new Vector3(1.8f, 0.5f, 0.06f), Color.FromBytes(0x8b, 0x5a, 0x2b));
                    GameArt.Box(t, "Legs", new Vector3(0, 0.22f, 0), new Vector3(1.6f, 0.44f, 0.4f), GameArt.Steel);
                    o.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1f, 0.5f), Center = new Vector3(0, 0.5f, 0) });
                    break;
                case "tree":
                    AddTree(parent, new Vector2(p.X, p.Z));
                    SceneObject.Destroy(o);
                    continue;
                case "lamp":
                    GameArt.Cylinder(t, "Pole", new Vector3(0, 2.5f, 0), 0.08f, 5f, Color.FromBytes(0x44, 0x48, 0x4f));
                    GameArt.Box(t, "Head", new Vector3(0, 5f, -0.5f), new Vector3(0.4f, 0.15f, 1.1f), Color.FromBytes(0x44, 0x48, 0x4f));
                    GameArt.Box(t, "Bulb", new Vector3(0, 4.92f, -0.8f), new Vector3(0.3f, 0.05f, 0.4f), GameArt.Glow, glow: true);
                    o.AddComponent(new SphereCollider { Radius = 0.15f });
                    break;
                case "hydrant":
                    GameArt.Cylinder(t, "Hydrant", new Vector3(0, 0.4f, 0), 0.15f, 0.8f, Color.FromBytes(0xd6, 0x2d, 0x20));
                    o.AddComponent(new SphereCollider { Radius = 0.2f });
                    break;
                case "mailbox":
                    GameArt.Box(t, "Box", new Vector3(0, 0.7f, 0), new Vector3(0.5f, 1.4f, 0.5f), Color.FromBytes(0xd6, 0x2d, 0x20));
                    o.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.4f, 0.5f), Center = new Vector3(0, 0.7f, 0) });
                    break;
            }
            if (p.Loose && mass > 0)
            {
                o.Layer = LayerMask.NameToLayer("Props");
                o.AddComponent(new Rigidbody { Mass = mass, Drag = 1.5f, AngularDrag = 2f });
                o.AddComponent(new ObjectRespawner { vehicleLayer = blockers });
            }
        }
    }

    // ---- gates, pickups, finish ------------------------------------------------------------------------------

    private float RoadWidthAt(Vector2 p)
    {
        var best = 10f;
        var bestD = float.MaxValue;
        foreach (var s in _layout.Segments)
        {
            var ab = s.B - s.A;
            var t = Math.Clamp(Vector2.Dot(p - s.A, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var d = Vector2.Distance(p, s.A + ab * t);
            if (d < bestD) { bestD = d; best = s.Width; }
        }
        return best;
    }

    private void BuildGate(int index, Pose pose)
    {
        var width = RoadWidthAt(pose.Position) + 1.5f;
        var gate = new SceneObject($"Gate {index + 1}", _root) { Tag = "checkpoint" };
        gate.Transform.LocalPosition = At(pose.Position);
        gate.Transform.LocalRotation = MathUtil.Yaw(pose.Heading);
        var t = gate.Transform;
        GameArt.Box(t, "PostL", new Vector3(-width * 0.5f, 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), GameArt.GateGreen);
        GameArt.Box(t, "PostR", new Vector3(width * 0.5f, 2.6f, 0), new Vector3(0.5f, 5.2f, 0.5f), GameArt.GateGreen);
        GameArt.Box(t, "Banner", new Vector3(0, 5.0f, 0), new Vector3(width + 0.5f, 0.9f, 0.35f), Color.White);
        GameArt.Box(t, "Chequer", new Vector3(0, 5.0f, -0.19f), new Vector3(width * 0.6f, 0.5f, 0.02f), GameArt.GateGreen);
        GameArt.Box(t, "Glow", new Vector3(0, 0.05f, 0), new Vector3(width - 0.6f, 0.02f, 1.2f), GameArt.GateGreen * 1.2f, false);
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(width, 4f, 2.5f), Center = new Vector3(0, 2f, 0) });
    }

    /// <summary>A dug-up stretch of road behind barriers; the truck that drives into the pit ends the run.</summary>
    private void BuildHazard(int index, HazardData h)
    {
        var zone = new SceneObject($"Roadworks {index + 1}", _root);
        zone.Transform.LocalPosition = At(new Vector2(h.X, h.Z));
        zone.Transform.LocalRotation = MathUtil.Yaw(h.Heading);
        var t = zone.Transform;
        GameArt.Box(t, "Pit", new Vector3(0, 0.05f, 0), new Vector3(h.Width, 0.04f, h.Depth), Color.FromBytes(0x4a, 0x36, 0x24), true);
        GameArt.Box(t, "Spoil", new Vector3(h.Width * 0.35f, 0.5f, h.Depth * 0.3f), new Vector3(h.Width * 0.25f, 1f, h.Depth * 0.3f), Color.FromBytes(0x7a, 0x5c, 0x3c), true);
        var stripe = Color.FromBytes(0xff, 0x6a, 0x13);
        for (var k = 0; k < 3; k++)
            GameArt.Box(t, "Barrier", new Vector3(-h.Width * 0.33f + k * h.Width * 0.33f, 0.6f, -h.Depth * 0.5f - 0.6f), new Vector3(h.Width * 0.28f, 0.35f, 0.12f), k % 2 == 0 ? stripe : Color.White);
        var trigger = new SceneObject("Pit edge", t);
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(h.Width * 0.8f, 3f, h.Depth * 0.8f), Center = new Vector3(0, 1.5f, 0) });
        trigger.AddComponent<GameOverZone>();
    }

    private float KerbOffset(Vector2 p) => LevelLayout.LaneOffset(RoadWidthAt(p)) + 1.1f;

    private void BuildPickup(int index, PickupData data, Levels levels)
    {
        var side = data.Side == "left" ? -1f : 1f;
        var rotation = MathUtil.Yaw(data.Heading);
        var kerb = KerbOffset(data.Position);

        // The point: a glowing pad and its trigger, under one parent the truck switches off on arrival.
        var point = new SceneObject($"Pickup {index + 1}", _root);
        point.Transform.LocalPosition = At(data.Position);
        point.Transform.LocalRotation = rotation;
        GameArt.Box(point.Transform, "Pad", new Vector3(0, 0.05f, 0), new Vector3(3.2f, 0.02f, 9f), GameArt.Glow);
        GameArt.Box(point.Transform, "Arrow", new Vector3(side * 2.2f, 2.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), GameArt.Glow);
        var trigger = new SceneObject("Collect", point.Transform) { Tag = "Collect" };
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.5f, 4f, 3f), Center = new Vector3(0, 2f, 0) });

        var full = new SceneObject($"Bins {index + 1}", _root);
        full.Transform.LocalPosition = At(data.Position);
        full.Transform.LocalRotation = rotation;
        var empty = new SceneObject($"Empty bins {index + 1}", _root);
        empty.Transform.LocalPosition = At(data.Position);
        empty.Transform.LocalRotation = rotation;
        for (var b = 0; b < data.Bins; b++)
        {
            var local = BinSpot(b, data.Bins, side, kerb);
            GameArt.Bin(full.Transform, $"Bin {b + 1}", local, full: true);
            GameArt.Bin(empty.Transform, $"Bin {b + 1}", local, full: false);
        }
        empty.SetActive(false);
        levels.emptyDustbins.Add(empty);

        var activator = new ObjectActivator { collectorID = index };
        activator.objectDisabled.Add(full);
        trigger.AddComponent(activator);

        for (var truck = 0; truck < TruckTypes; truck++)
        {
            var cut = CutsceneFactory.Pickup(_root, $"PickUp{index + 1} Truck{truck + 1}", At(data.Position), rotation, truck, data.Bins, side, kerb);
            ListFor(levels, truck).Add(cut);
        }
    }

    /// <summary>Where bin b of n stands, in the pickup's local frame (truck facing −Z).</summary>
    public static Vector3 BinSpot(int b, int n, float side, float kerb) =>
        new(side * kerb, 0.16f, (b - (n - 1) * 0.5f) * 0.95f + 0.5f);

    private static List<SceneObject> ListFor(Levels levels, int truck) => truck switch
    {
        0 => levels.PickUpCutSceneTruck1,
        1 => levels.PickUpCutSceneTruck2,
        _ => levels.PickUpCutSceneTruck3,
    };

    private void BuildFinish(Levels levels)
    {
        var f = _data.Finish;
        var rotation = MathUtil.Yaw(f.Heading);
        var zone = new SceneObject("Finish", _root);
        zone.Transform.LocalPosition = At(f.Position);
        zone.Transform.LocalRotation = rotation;
        var t = zone.Transform;
        GameArt.Box(t, "Chequered", new Vector3(0, 0.05f, 0), new Vector3(6f, 0.02f, 1.2f), Color.White);
        for (var i = 0; i < 6; i++)
            GameArt.Box(t, "Square", new Vector3(-2.5f + i, 0.06f, (i % 2) * 0.6f - 0.3f), new Vector3(1f, 0.02f, 0.6f), Color.Black);
        GameArt.Box(t, "Flag", new Vector3(-3.8f, 2.5f, 0), new Vector3(0.15f, 5f, 0.15f), GameArt.Steel);
        GameArt.Box(t, "Cloth", new Vector3(-3.2f, 4.5f, 0), new Vector3(1.2f, 0.8f, 0.05f), GameArt.GateGreen);
        var trigger = new SceneObject("FinishTrigger", t) { Tag = "finish" };
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 4f, 3f), Center = new Vector3(0, 2f, 0) });
        var activator = new ObjectActivator();
        trigger.AddComponent(activator);

        var ends = new SceneObject?[TruckTypes];
        for (var truck = 0; truck < TruckTypes; truck++)
            ends[truck] = CutsceneFactory.End(_root, $"EndCutScene Truck{truck + 1}", At(f.Position), rotation, truck);
        levels.EndCutSceneTruck1 = ends[0];
        levels.EndCutSceneTruck2 = ends[1];
        levels.EndCutSceneTruck3 = ends[2];
    }

    private SceneObject BuildIntro()
    {
        var keys = new List<(float T, Vector3 Pos, Vector3 Look)>();
        var duration = IntroSeconds;
        if (_data.Intro is { } intro)
        {
            duration = intro.Duration;
            foreach (var k in intro.Keys) keys.Add((k.T, new Vector3(k.Pos[0], k.Pos[1], k.Pos[2]), new Vector3(k.Look[0], k.Look[1], k.Look[2])));
        }
        else
        {
            // Fly from above the depot back along the route to just behind the truck.
            var route = _layout.Route;
            var finish = At(_data.Finish.Position);
            var spawn = At(_data.Spawn.Position);
            var mid = At(route[route.Count / 2]);
            var fwd = Vector3.Transform(-Vector3.UnitZ, MathUtil.Yaw(_data.Spawn.Heading));
            keys.Add((0f, finish + new Vector3(18, 26, 18), finish));
            keys.Add((duration * 0.45f, mid + new Vector3(0, 34, 22), mid));
            keys.Add((duration * 0.8f, spawn - fwd * 22f + new Vector3(0, 14, 0), spawn));
            keys.Add((duration, spawn - fwd * 11f + new Vector3(0, 4.6f, 0), spawn + fwd * 6f));
        }
        return CutsceneFactory.Intro(_root, keys, duration, _data.SkipIntro);
    }
}
