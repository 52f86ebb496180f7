/*
 * Holds the palette and builds scene objects from three primitives. Box, Cylinder and Sphere each
 * create one object, scale a shared mesh to size and take a material from Mat, which caches one
 * per colour and lighting mode. Bin, Person, Car and the truck builder group such parts under an
 * empty root and work in its space, with y = 0 on the ground. The builders choose colours by
 * wrapping a number over a palette, so the same number gives the same look. The material cache is
 * the one piece of state that changes here.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// The game's low-poly look: a shared palette of materials and small builders for the objects that recur
/// (trucks, bins, props, gates, people, cars). Parts are plain boxes, cylinders and spheres with flat colours.
/// </summary>
public static partial class GameArt
{
    /// <summary>
    /// Keyed by colour and the unlit flag. Entries are not removed here, and each part with the
    /// same key holds the same Material, so altering one recolours them all. Read and write it only
    /// under the lock in Mat.
    /// </summary>
    private static readonly Dictionary<(Color, bool), Material> Materials = [];

    public static readonly Color Asphalt = Color.FromBytes(0x3b, 0x3e, 0x44);
    public static readonly Color WetAsphalt = Color.FromBytes(0x2a, 0x30, 0x3a);
    public static readonly Color Kerb = Color.FromBytes(0xb9, 0xb6, 0xae);
    public static readonly Color Pavement = Color.FromBytes(0x9c, 0x99, 0x92);
    public static readonly Color Grass = Color.FromBytes(0x6a, 0x9a, 0x4e);
    public static readonly Color LaneMark = Color.FromBytes(0xf2, 0xf0, 0xe6);
    public static readonly Color GateGreen = Color.FromBytes(0x3f, 0xc4, 0x6a);
    public static readonly Color Glow = Color.FromBytes(0xff, 0xd2, 0x3f);
    public static readonly Color BinGreen = Color.FromBytes(0x2e, 0x7d, 0x4f);
    public static readonly Color BinLid = Color.FromBytes(0x1f, 0x5a, 0x38);
    public static readonly Color Rubbish = Color.FromBytes(0x6d, 0x5a, 0x40);
    public static readonly Color Tyre = Color.FromBytes(0x1c, 0x1c, 0x1e);
    public static readonly Color Glass = Color.FromBytes(0x7f, 0xb4, 0xd6);
    public static readonly Color Steel = Color.FromBytes(0x8e, 0x95, 0x9c);
    public static readonly Color TailLight = Color.FromBytes(0xd8, 0x24, 0x1c);

    // The street's dressing: ground, walls, roofs, windows, trees, props and roadworks.
    public static readonly Color DowntownGround = Color.FromBytes(0x8a, 0x8c, 0x84);
    public static readonly Color IndustrialGround = Color.FromBytes(0x7d, 0x80, 0x72);
    /// <summary>
    /// WallsOf hands out these arrays themselves, not copies, so a caller that writes to an element
    /// changes the palette for everyone.
    /// </summary>
    public static readonly Color[] SuburbWalls =
    [
        Color.FromBytes(0xe8, 0xd8, 0xb8), Color.FromBytes(0xc9, 0x8b, 0x6b), Color.FromBytes(0xa7, 0xc4, 0xc2),
        Color.FromBytes(0xf2, 0xe6, 0xd0), Color.FromBytes(0xd9, 0xa5, 0x8a), Color.FromBytes(0xb5, 0xc9, 0x9a),
    ];
    public static readonly Color[] DowntownWalls =
    [
        Color.FromBytes(0x9a, 0xa5, 0xb1), Color.FromBytes(0xc7, 0xb8, 0x9e), Color.FromBytes(0x7b, 0x8a, 0x99),
        Color.FromBytes(0xd8, 0xcf, 0xc0), Color.FromBytes(0xa3, 0x6b, 0x5b), Color.FromBytes(0x6e, 0x7f, 0x80),
    ];
    public static readonly Color[] IndustrialWalls =
    [
        Color.FromBytes(0x8c, 0x8f, 0x94), Color.FromBytes(0xa8, 0x7f, 0x5f), Color.FromBytes(0x6f, 0x7c, 0x85),
        Color.FromBytes(0xb0, 0xa9, 0x99), Color.FromBytes(0x5d, 0x6d, 0x7e),
    ];
    public static readonly Color[] Roofs = [Color.FromBytes(0x8e, 0x3b, 0x2f), Color.FromBytes(0x4a, 0x4e, 0x57), Color.FromBytes(0x6b, 0x4a, 0x3a)];
    public static readonly Color Door = Color.FromBytes(0x5b, 0x3a, 0x29);
    public static readonly Color DarkWindow = Color.FromBytes(0x3d, 0x4a, 0x5a);
    public static readonly Color LitWindow = Color.FromBytes(0xf3, 0xd3, 0x7a);
    public static readonly Color WarehouseRoof = Color.FromBytes(0x5e, 0x66, 0x6e);
    public static readonly Color DepotShutter = Color.FromBytes(0xe9, 0xb4, 0x2c);
    public static readonly Color Bark = Color.FromBytes(0x6b, 0x4a, 0x2f);
    public static readonly Color Snow = Color.FromBytes(0xe9, 0xee, 0xf2);
    public static readonly Color SnowyLeaves = Color.FromBytes(0xb8, 0xcc, 0xc0);
    public static readonly Color Leaves = Color.FromBytes(0x3e, 0x8e, 0x41);
    public static readonly Color SafetyOrange = Color.FromBytes(0xff, 0x6a, 0x13);
    public static readonly Color BarrelBlue = Color.FromBytes(0x1f, 0x6f, 0xb5);
    public static readonly Color CrateWood = Color.FromBytes(0xb0, 0x84, 0x50);
    public static readonly Color BenchWood = Color.FromBytes(0x8b, 0x5a, 0x2b);
    public static readonly Color LampPost = Color.FromBytes(0x44, 0x48, 0x4f);
    public static readonly Color SignalRed = Color.FromBytes(0xd6, 0x2d, 0x20);
    public static readonly Color DugEarth = Color.FromBytes(0x4a, 0x36, 0x24);
    public static readonly Color Spoil = Color.FromBytes(0x7a, 0x5c, 0x3c);

    /// <summary>The ground under a district's streets.</summary>
    public static Color GroundOf(District district) => district switch
    {
        District.Downtown => DowntownGround,
        District.Industrial => IndustrialGround,
        District.Suburb => Grass,
        _ => throw new ArgumentOutOfRangeException(nameof(district)),
    };

    /// <summary>The wall colours a district's buildings are picked from.</summary>
    public static Color[] WallsOf(District district) => district switch
    {
        District.Downtown => DowntownWalls,
        District.Industrial => IndustrialWalls,
        District.Suburb => SuburbWalls,
        _ => throw new ArgumentOutOfRangeException(nameof(district)),
    };

    /// <summary>Body colours of the three trucks and their loading gear.</summary>
    public static readonly Color[] TruckBody = [Color.FromBytes(0xf2, 0xa9, 0x1f), Color.FromBytes(0x2f, 0x8f, 0xd8), Color.FromBytes(0xe0, 0x4e, 0x3c)];
    /// <summary>
    /// Paired with TruckBody by index. The truck's layout is chosen by type % 3, so a fourth entry
    /// would break the pairing: type 3 would take colour 3 but still be built as a rear loader.
    /// </summary>
    public static readonly Color[] TruckCab = [Color.FromBytes(0xf7, 0xf4, 0xec), Color.FromBytes(0xf7, 0xf4, 0xec), Color.FromBytes(0x33, 0x37, 0x3d)];

    public static readonly Color[] CarColors =
    [
        Color.FromBytes(0xc0, 0x39, 0x2b), Color.FromBytes(0x29, 0x80, 0xb9), Color.FromBytes(0xf3, 0xf1, 0xea),
        Color.FromBytes(0x2c, 0x3e, 0x50), Color.FromBytes(0x27, 0xae, 0x60), Color.FromBytes(0xf1, 0xc4, 0x0f),
        Color.FromBytes(0x8e, 0x44, 0xad), Color.FromBytes(0x95, 0xa5, 0xa6),
    ];

    /// <summary>
    /// A person's legs use the entry two places after the torso's, wrapped, so with six entries the
    /// two never come from the same one.
    /// </summary>
    public static readonly Color[] ClothColors =
    [
        Color.FromBytes(0xd3, 0x54, 0x00), Color.FromBytes(0x16, 0xa0, 0x85), Color.FromBytes(0x34, 0x49, 0x5e),
        Color.FromBytes(0xc0, 0x39, 0x2b), Color.FromBytes(0x8e, 0x44, 0xad), Color.FromBytes(0xf3, 0x9c, 0x12),
    ];

    /// <summary>
    /// Picked by seed / 3, so skin changes every third seed while clothes change with each. With
    /// six cloths and four skins a person's look repeats after 12 seeds.
    /// </summary>
    public static readonly Color[] SkinColors =
    [
        Color.FromBytes(0xf1, 0xc2, 0x9c), Color.FromBytes(0xc6, 0x8e, 0x64), Color.FromBytes(0x8d, 0x5a, 0x3b), Color.FromBytes(0xe8, 0xb4, 0x8a),
    ];

    /// <summary>
    /// Gets the material for a colour, creating it on first use. Treat the result as shared and
    /// read-only; a part that needs its own changing material must not take it from here.
    /// </summary>
    public static Material Mat(Color color, bool unlit = false)
    {
        // Dictionary is not safe for concurrent writes, and lookup and insert must be one step, or
        // two threads could each create a material for the same key.
        lock (Materials)
        {
            // The name leaves out alpha but the key includes it, so two colours that differ only
            // in alpha get separate materials with the same name.
            if (!Materials.TryGetValue((color, unlit), out var m))
                Materials[(color, unlit)] = m = new Material($"#{color.ToBytes().R:X2}{color.ToBytes().G:X2}{color.ToBytes().B:X2}{(unlit ? " unlit" : "")}", color) { Unlit = unlit };
            return m;
        }
    }

    /// <summary>A box part: centre and size in the parent's space.</summary>
    /// <remarks>A <paramref name="glow"/> part ignores the light, so lamps stay bright at night.</remarks>
    public static SceneObject Box(Transform parent, string name, Vector3 center, Vector3 size, Color color, bool isStatic = false, float yaw = 0f, bool glow = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = center;
        // The mesh is a unit box, so the scale is the size. Anything parented to a box would be
        // stretched by it, which is why composite models parent their parts to an empty object
        // instead.
        o.Transform.LocalScale = size;
        // The angle is in degrees; at 0 the new object's own rotation is left alone.
        if (yaw != 0f) o.Transform.LocalRotation = MathUtil.Yaw(yaw);
        o.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = Mat(color, glow), IsStatic = isStatic });
        return o;
    }

    /// <summary>A cylinder part standing on its axis (Y) unless rotated.</summary>
    public static SceneObject Cylinder(Transform parent, string name, Vector3 center, float radius, float height, Color color, Quaternion? rotation = null, bool isStatic = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = center;
        // Diameter across and height along Y: a tyre of radius 0.55 and height 0.45 gets the scale
        // (1.1, 0.45, 1.1). Scale applies before rotation, so height still runs along the
        // cylinder's axis when it is laid on its side.
        o.Transform.LocalScale = new Vector3(radius * 2f, height, radius * 2f);
        if (rotation is { } r) o.Transform.LocalRotation = r;
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Shared("cylinder"), Material = Mat(color), IsStatic = isStatic });
        return o;
    }

    public static SceneObject Sphere(Transform parent, string name, Vector3 center, float radius, Color color, bool isStatic = false)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = center;
        // One diameter on all three axes keeps it round; a radius of 0.16 gives a scale of 0.32.
        o.Transform.LocalScale = new Vector3(radius * 2f);
        o.AddComponent(new MeshRenderer { Mesh = Mesh.Shared("sphere"), Material = Mat(color), IsStatic = isStatic });
        return o;
    }

    /// <summary>
    /// Tires holds the wheel pivots to spin, not the tyre meshes. Arm is a direct child of Root, so
    /// its local position is in truck space, and the pickup cutscene reads that as the rest pose to
    /// which it adds its offsets. Lights holds the headlights.
    /// </summary>
    public sealed record TruckModel(SceneObject Root, List<Transform> Tires, Transform Arm, List<SceneObject> Lights);

    /// <summary>A wheelie bin; full ones show rubbish under a lifted lid.</summary>
    public static SceneObject Bin(Transform parent, string name, Vector3 position, bool full, float yaw = 0f)
    {
        // The root stays unscaled and sits at ground level under the tub's middle, so a timeline
        // can move and tip the whole bin through it.
        var bin = new SceneObject(name, parent);
        bin.Transform.LocalPosition = position;
        bin.Transform.LocalRotation = MathUtil.Yaw(yaw);
        Box(bin.Transform, "Tub", new Vector3(0, 0.55f, 0), new Vector3(0.62f, 1.1f, 0.72f), BinGreen);
        // The tub's top is at 1.10. A closed lid spans 1.09 to 1.15 and covers it; on a full bin
        // it starts at 1.14 and sits 0.05 further back, leaving a gap where the rubbish, 1.06 to
        // 1.18, can be seen.
        Box(bin.Transform, "Lid", new Vector3(0, full ? 1.17f : 1.12f, full ? 0.05f : 0f), new Vector3(0.66f, 0.06f, 0.76f), BinLid);
        if (full) Box(bin.Transform, "Rubbish", new Vector3(0, 1.12f, 0), new Vector3(0.5f, 0.12f, 0.55f), Rubbish);
        GroundShadow.Add(bin.Transform, 0.95f, 1.05f, lift: 0.02f);
        // A single roller laid across the bin stands for both wheels. It is centred 0.08 up, equal
        // to its radius, so it touches the ground, and 0.38 back, just past the tub's rear face at
        // 0.36.
        Cylinder(bin.Transform, "Wheel", new Vector3(0, 0.08f, 0.38f), 0.08f, 0.55f, Tyre, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        return bin;
    }

    /// <summary>A person: legs, body, head. About 1.75 m tall, facing −Z.</summary>
    public static SceneObject Person(Transform parent, string name, int seed)
    {
        var p = new SceneObject(name, parent);
        // The seed must not be negative, since % would keep the sign and the index would throw.
        // Seed 3, for example, takes cloth 3, skin 3 / 3 = 1 and legs from cloth 5.
        var cloth = ClothColors[seed % ClothColors.Length];
        var skin = SkinColors[(seed / 3) % SkinColors.Length];
        // Darkened to set the legs off from the torso; alpha is restored because the
        // multiplication may have scaled it.
        var legs = (ClothColors[(seed + 2) % ClothColors.Length] * 0.6f) with { A = 1 };
        Box(p.Transform, "LegL", new Vector3(-0.12f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.18f), legs);
        Box(p.Transform, "LegR", new Vector3(0.12f, 0.42f, 0), new Vector3(0.16f, 0.84f, 0.18f), legs);
        // The parts stack with a slight overlap to avoid gaps: legs end at 0.84, the torso spans
        // 0.82 to 1.42, and the head goes from there to 1.74.
        Box(p.Transform, "Torso", new Vector3(0, 1.12f, 0), new Vector3(0.46f, 0.6f, 0.26f), cloth);
        Box(p.Transform, "ArmL", new Vector3(-0.3f, 1.1f, 0), new Vector3(0.12f, 0.56f, 0.14f), cloth);
        Box(p.Transform, "ArmR", new Vector3(0.3f, 1.1f, 0), new Vector3(0.12f, 0.56f, 0.14f), cloth);
        Sphere(p.Transform, "Head", new Vector3(0, 1.58f, 0), 0.16f, skin);
        GroundShadow.Add(p.Transform, 0.8f, 0.7f, lift: 0.03f);
        return p;
    }

    /// <summary>A small car, about 1.8 × 1.5 × 4.2 m, facing −Z; returns its light parts for flashing.</summary>
    public static (SceneObject Root, List<SceneObject> Lights) Car(Transform parent, string name, int variant)
    {
        var car = new SceneObject(name, parent);
        var t = car.Transform;
        // Wraps over eight paints, so variants 1 and 9 look alike; a negative variant throws.
        var paint = CarColors[variant % CarColors.Length];
        GroundShadow.Add(t, 2.4f, 5f);
        Box(t, "Lower", new Vector3(0, 0.6f, 0), new Vector3(1.8f, 0.6f, 4.2f), paint);
        Box(t, "Cabin", new Vector3(0, 1.15f, 0.2f), new Vector3(1.6f, 0.55f, 2.2f), (paint * 0.92f) with { A = 1 });
        // A single block makes both side windows. It is 0.02 wider than the cabin, so it shows
        // 0.01 on each side, but shorter and lower, so its ends stay hidden inside.
        Box(t, "Glass", new Vector3(0, 1.16f, 0.2f), new Vector3(1.62f, 0.4f, 1.9f), Glass);
        // The height equals the radius, so the wheels rest on the ground, and their outer faces at
        // 0.975 stand out past the body's 0.9. They are plain parts with no pivot node, unlike the
        // truck's.
        foreach (var (x, z) in new[] { (-0.85f, -1.35f), (0.85f, -1.35f), (-0.85f, 1.35f), (0.85f, 1.35f) })
            Cylinder(t, "Wheel", new Vector3(x, 0.35f, z), 0.35f, 0.25f, Tyre, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
        // Only this front pair is returned. The tail lights below are built the same way but stay
        // out of the list, so flashing it leaves them untouched.
        var lights = new List<SceneObject>
        {
            Box(t, "LightL", new Vector3(-0.6f, 0.72f, -2.11f), new Vector3(0.35f, 0.15f, 0.04f), Color.FromBytes(0xff, 0xf5, 0xc8), glow: true),
            Box(t, "LightR", new Vector3(0.6f, 0.72f, -2.11f), new Vector3(0.35f, 0.15f, 0.04f), Color.FromBytes(0xff, 0xf5, 0xc8), glow: true),
        };
        Box(t, "TailL", new Vector3(-0.65f, 0.75f, 2.11f), new Vector3(0.3f, 0.14f, 0.04f), TailLight, glow: true);
        Box(t, "TailR", new Vector3(0.65f, 0.75f, 2.11f), new Vector3(0.3f, 0.14f, 0.04f), TailLight, glow: true);
        return (car, lights);
    }
}
