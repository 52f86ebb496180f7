using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.Timeline;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content;

/// <summary>
/// Generates the level's cutscenes from its data and the truck models, so no pickup is keyframed by hand: the
/// pickup scene (the crew empties the bins into the truck), the end scene (the truck backs into the depot's tipping
/// bay and tips its load into the pit) and the
/// intro flight. Each is an inactive object with its own camera and a timeline that plays when it is shown.
/// </summary>
public static class CutsceneFactory
{
    public const float CutsceneCameraDepth = 5f;

    private static SceneObject NewCamera(Transform parent, string name)
    {
        var cam = new SceneObject(name, parent);
        cam.AddComponent(new Camera { FieldOfView = 55f, Depth = CutsceneCameraDepth, FarClip = 900f });
        cam.AddComponent<Presentation.CameraClearance>();
        return cam;
    }

    /// <summary>
    /// The two points must differ, since a zero vector gives no direction to look along.
    /// </summary>
    private static Vector3 Look(Vector3 from, Vector3 at) => MathUtil.ToEulerDegrees(MathUtil.LookRotation(at - from, Vector3.UnitY));

    /// <summary>
    /// The aim is worked out at the key only; between keys the track blends the angles and does not
    /// follow the look point.
    /// </summary>
    private static void CameraKey(TransformTrack track, double t, Vector3 pos, Vector3 look) => track.Key(t, pos, Look(pos, look));

    /// <summary>Where each truck type takes a bin in, and how it lifts and tips it (local frame, truck facing −Z).</summary>
    private static (Vector3 Load, Vector3 Lift, Vector3 Tip) LoadingGear(int type, float side) => (type % 3) switch
    {
        0 => (new Vector3(0, 0.16f, 4.95f), new Vector3(0, 2.5f, 4.3f), new Vector3(-135f, 0, 0)),
        1 => (new Vector3(side * 1.95f, 0.16f, -0.9f), new Vector3(side * 1.1f, 3.7f, -0.9f), new Vector3(0, 0, side * 135f)),
        _ => (new Vector3(0, 0.16f, -5.3f), new Vector3(0, 4.3f, -2.4f), new Vector3(150f, 0, 0)),
    };

    /// <summary>How each truck type's loading gear moves for a bin: out to it, up with it (and how it turns there).</summary>
    private static (Vector3 Reach, Vector3 Lift, Vector3 Tip) ArmMotion(int type, float side) => (type % 3) switch
    {
        // The rear loader's hopper swings open on its hinge while the bin tips in.
        0 => (Vector3.Zero, Vector3.Zero, new Vector3(-28f, 0, 0)),
        // The side loader's grabber reaches out to the kerb, then lifts the bin over the body.
        1 => (new Vector3(side * 0.2f, -0.1f, 0), new Vector3(side * -0.35f, 2.3f, 0), new Vector3(0, 0, side * 35f)),
        // The front loader's forks rise over the cab.
        _ => (Vector3.Zero, new Vector3(0, 3.1f, 2.0f), new Vector3(40f, 0, 0)),
    };

    public static SceneObject Pickup(Transform parent, string name, Vector3 position, Quaternion rotation, int truckType, int bins, float side, float kerb)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var t = root.Transform;
        var asset = new TimelineAsset { Name = name, Duration = LevelBuilder.PickupCutsceneSeconds };

        var model = GameArt.BuildTruck(t, truckType, "CutsceneTruck", side);
        root.AddComponent(new TruckCutsceneEffect { tires = model.Tires, tireRotationSpeed = 0f });
        asset.AddTransformTrack("Truck", Interpolation.Smooth).Key(0, new Vector3(0, 0, 7f)).Key(1.6, Vector3.Zero).Key(asset.Duration, Vector3.Zero);

        var (load, lift, tip) = LoadingGear(truckType, side);
        var armRest = model.Arm.LocalPosition;
        var (armReach, armLift, armTip) = ArmMotion(truckType, side);
        var arm = asset.AddTransformTrack("Arm", Interpolation.Smooth);
        arm.Key(0, armRest);
        var worker = GameArt.Person(t, "Crew", truckType + 3);
        // The same easing as the bins, so the crew keeps its distance from the bin it wheels.
        var walk = asset.AddTransformTrack("Crew", Interpolation.Smooth);
        var door = new Vector3(side * 1.8f, 0, -2.6f);
        walk.Key(0, door, new Vector3(0, side > 0 ? -90 : 90, 0)).Key(1.7, door, new Vector3(0, side > 0 ? -90 : 90, 0));

        var dump = new SceneObject("Rubbish", t);
        dump.Transform.LocalPosition = lift + new Vector3(0, 0.4f, 0);
        dump.AddComponent(new ParticleEmitter { Color = GameArt.Rubbish, Size = 0.18f, Lifetime = 0.9f, Speed = 1.6f, Spread = 0.8f, GravityScale = 1f, EmissionRate = 40f, EmitBoxSize = new Vector3(0.4f, 0.1f, 0.4f), Seed = bins });
        dump.SetActive(false);
        var rubbish = asset.AddActivationTrack("Rubbish");

        var slot = 6f / bins;
        for (var b = 0; b < bins; b++)
        {
            var rest = LevelBuilder.BinSpot(b, bins, side, kerb);
            var bin = GameArt.Bin(t, $"Bin {b + 1}", rest, full: true);
            var track = asset.AddTransformTrack($"Bin{b}", Interpolation.Smooth);
            var s = 1.8f + b * slot;
            track.Key(0, rest).Key(s, rest)
                 .Key(s + slot * 0.25f, load)
                 .Key(s + slot * 0.5f, lift, tip)
                 .Key(s + slot * 0.65f, lift, tip)
                 .Key(s + slot * 0.8f, load)
                 .Key(s + slot * 0.97f, rest)
                 .Key(asset.Duration, rest);
            arm.Key(s + slot * 0.25f, armRest + armReach).Key(s + slot * 0.5f, armRest + armLift, armTip).Key(s + slot * 0.65f, armRest + armLift, armTip).Key(s + slot * 0.8f, armRest + armReach).Key(s + slot * 0.97f, armRest);
            rubbish.Active(s + slot * 0.45f, slot * 0.22f);
            // The crew walks behind the bin, on the side away from the truck, clear of the bin's own path.
            var away = new Vector3(rest.X - load.X, 0, rest.Z - load.Z);
            var beside = (away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : new Vector3(side, 0, 0)) * 0.85f;
            var yawOut = side > 0 ? -90f : 90f;
            walk.Key(s, rest + beside with { Y = 0 }, new Vector3(0, yawOut + 180f, 0))
                .Key(s + slot * 0.25f, (load + beside) with { Y = 0 }, new Vector3(0, yawOut + 180f, 0))
                .Key(s + slot * 0.8f, (load + beside) with { Y = 0 }, new Vector3(0, yawOut, 0))
                .Key(s + slot * 0.97f, rest + beside with { Y = 0 }, new Vector3(0, yawOut, 0));
            bin.Name = $"Bin{b}";
        }
        walk.Key(8.4, door, new Vector3(0, side > 0 ? 90 : -90, 0)).Key(asset.Duration, door);

        var cam = NewCamera(t, "PickupCamera");
        var camTrack = asset.AddTransformTrack("PickupCamera", Interpolation.Smooth);
        var focus = new Vector3(side * 1.8f, 1.2f, 0.5f);
        // Buildings start about 10 m to the kerb side, so the camera stays between them and the truck.
        CameraKey(camTrack, 0, new Vector3(side * 6.5f, 6f, 12f), focus);
        CameraKey(camTrack, 3.5, new Vector3(side * 6.8f, 4.2f, 5.5f), focus);
        CameraKey(camTrack, 6.5, new Vector3(side * 6.2f, 4.6f, -5.5f), focus);
        CameraKey(camTrack, asset.Duration, new Vector3(-side * 4f, 9f, -9f), focus);

        var director = root.AddComponent(new PlayableDirector { playOnAwake = true, wrapMode = DirectorWrapMode.Hold });
        director.playableAsset = asset;
        director.SetBinding("Truck", model.Root);
        director.SetBinding("Arm", model.Arm.SceneObject);
        director.SetBinding("Crew", worker);
        director.SetBinding("Rubbish", dump);
        director.SetBinding("PickupCamera", cam);
        for (var b = 0; b < bins; b++) director.SetBinding($"Bin{b}", t.Find($"Bin{b}")!.SceneObject);
        root.SetActive(false);
        return root;
    }

    /// <summary>Body parts that ride on the tipper; the cab, chassis, wheels and lights stay put.</summary>
    private static readonly HashSet<string> TipperParts = new(StringComparer.Ordinal)
        { "Container", "Stripe", "RibL", "RibR", "Hopper", "HopperMouth", "RearDoor", "LiftBar", "SideArm", "ArmRail" };

    // The tipping bay stands beside the road on the left of the finish (the truck's local frame: forward −Z,
    // left −X); the truck pulls past it, backs in and tips its load into the pit at the back of the bay.
    // Its back wall stays short of where the town's buildings stand (10.5 m from the middle of a 10 m road).
    private const float BayX = -9.2f;
    private const float BayZ = -9f;
    private const float BayDepth = 6f;
    private const float BayWidth = 5.6f;
    private const float FrameHeight = 7.8f;
    private const float SignZ = 0.8f;

    public static SceneObject End(Transform parent, string name, Vector3 position, Quaternion rotation, int truckType)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var t = root.Transform;
        var duration = LevelBuilder.EndCutsceneSeconds;
        var asset = new TimelineAsset { Name = name, Duration = duration };
        BuildBay(t);

        var model = GameArt.BuildTruck(t, truckType, "CutsceneTruck");
        root.AddComponent(new TruckCutsceneEffect { tires = model.Tires });
        // Pull past the bay, then reverse in, turning until the back of the truck faces the pit.
        var parked = new Vector3(BayX + 4.6f, 0, BayZ);
        asset.AddTransformTrack("Truck", Interpolation.Smooth)
            .Key(0, new Vector3(0, 0, 2f), Vector3.Zero)
            .Key(1.3, new Vector3(0.4f, 0, -13f), new Vector3(0, -8f, 0))
            .Key(1.5, new Vector3(0.4f, 0, -13.4f), new Vector3(0, -8f, 0))
            .Key(2.4, new Vector3(-1.6f, 0, -11f), new Vector3(0, -50f, 0))
            .Key(2.9, parked, new Vector3(0, -90f, 0))
            .Key(duration, parked, new Vector3(0, -90f, 0));

        // The tipper pivots on the back of the chassis; the body's front rises and the load slides out behind.
        var rear = truckType % 3 == 0 ? 4.5f : 3.75f;
        var tipper = new SceneObject("Tipper", model.Root.Transform);
        tipper.Transform.LocalPosition = new Vector3(0, 0.95f, rear);
        foreach (var part in model.Root.Transform.Children.ToList())
            if (TipperParts.Contains(part.SceneObject.Name)) part.SetParent(tipper.Transform, worldPositionStays: true);
        var tip = asset.AddTransformTrack("Tipper", Interpolation.Smooth);
        tip.Key(0, tipper.Transform.LocalPosition, Vector3.Zero).Key(3.0, tipper.Transform.LocalPosition, Vector3.Zero)
           .Key(3.9, tipper.Transform.LocalPosition, new Vector3(48f, 0, 0)).Key(4.9, tipper.Transform.LocalPosition, new Vector3(48f, 0, 0))
           .Key(duration, tipper.Transform.LocalPosition, new Vector3(30f, 0, 0));

        // The load: a stream of rubbish out of the back, bags that fall into the pit, the heap rising, dust.
        var spill = new SceneObject("Rubbish", tipper.Transform);
        spill.Transform.LocalPosition = new Vector3(0, 0.3f, 0.3f);
        spill.AddComponent(new ParticleEmitter { Color = GameArt.Rubbish, Size = 0.22f, Lifetime = 1.1f, Speed = 2.2f, Spread = 0.5f, GravityScale = 1f, EmissionRate = 140f, EmitBoxSize = new Vector3(2f, 0.3f, 0.3f), Direction = Vector3.UnitZ, Seed = truckType + 11 });
        spill.SetActive(false);
        asset.AddActivationTrack("Rubbish").Active(3.4, 1.7);
        var pit = new Vector3(BayX - BayDepth * 0.5f + 1.3f, 0, BayZ);
        for (var b = 0; b < 4; b++)
        {
            var bag = GameArt.Box(t, $"Bag{b}", Vector3.Zero, new Vector3(0.8f, 0.65f, 0.7f), b % 2 == 0 ? Color.FromBytes(0x2a, 0x2c, 0x30) : Color.FromBytes(0x3f, 0x8f, 0x4a));
            bag.SetActive(false);
            var lip = parked + new Vector3(-rear - 0.4f, 1.6f, (b - 1.5f) * 0.55f);
            var start = 3.5 + b * 0.25;
            asset.AddTransformTrack($"Bag{b}", Interpolation.Smooth)
                .Key(0, lip).Key(start, lip, new Vector3(0, 0, 0))
                .Key(start + 0.55, pit + new Vector3(b * 0.3f - 0.4f, 0.3f, (b - 1.5f) * 0.8f), new Vector3(40f * b, 0, 70f))
                .Key(duration, pit + new Vector3(b * 0.3f - 0.4f, 0.3f, (b - 1.5f) * 0.8f), new Vector3(40f * b, 0, 70f));
            asset.AddActivationTrack($"Bag{b}Shown").Active(start, duration - start);
        }
        var heap = GameArt.Box(t, "Heap", pit + new Vector3(0, -0.5f, 0), new Vector3(2.2f, 0.8f, BayWidth - 1.2f), GameArt.Rubbish);
        asset.AddTransformTrack("Heap", Interpolation.Smooth).Key(0, pit + new Vector3(0, -0.5f, 0)).Key(3.6, pit + new Vector3(0, -0.5f, 0)).Key(5.0, pit + new Vector3(0, 0.05f, 0));
        var dust = new SceneObject("Dust", t);
        dust.Transform.LocalPosition = pit + new Vector3(0, 0.6f, 0);
        dust.AddComponent(new ParticleEmitter { Color = new Color(0.72f, 0.66f, 0.56f, 0.55f), Size = 0.9f, Lifetime = 1.8f, Speed = 1.2f, Spread = 1f, GravityScale = -0.05f, EmissionRate = 60f, EmitBoxSize = new Vector3(2f, 0.4f, BayWidth - 1.5f), Direction = Vector3.UnitY, Seed = 5 });
        dust.SetActive(false);
        asset.AddActivationTrack("Dust").Active(3.8, duration - 3.8);

        var cam = NewCamera(t, "EndCamera");
        var camTrack = asset.AddTransformTrack("EndCamera", Interpolation.Smooth);
        CameraKey(camTrack, 0, new Vector3(7f, 5f, 6f), new Vector3(0, 1.5f, -4f));
        CameraKey(camTrack, 2.2, new Vector3(6.5f, 7f, -2f), new Vector3(-3f, 1f, -10f));
        // Then from beyond the bay's side, over its wall, where the tipped body does not hide the pit.
        CameraKey(camTrack, 3.4, new Vector3(BayX + 3.5f, 8.5f, BayZ - 9.5f), new Vector3(BayX - 1.5f, 0.6f, BayZ));
        CameraKey(camTrack, duration, new Vector3(BayX + 1.5f, 9f, BayZ - 8f), new Vector3(BayX - 2f, 0.2f, BayZ));

        var director = root.AddComponent(new PlayableDirector { playOnAwake = true, wrapMode = DirectorWrapMode.None });
        director.playableAsset = asset;
        director.SetBinding("Truck", model.Root);
        director.SetBinding("Tipper", tipper);
        director.SetBinding("Rubbish", spill);
        for (var b = 0; b < 4; b++)
        {
            var bag = t.Find($"Bag{b}")!.SceneObject;
            director.SetBinding($"Bag{b}", bag);
            director.SetBinding($"Bag{b}Shown", bag);
        }
        director.SetBinding("Heap", heap);
        director.SetBinding("Dust", dust);
        director.SetBinding("EndCamera", cam);
        root.AddComponent(new CutSceneManager { playableDirector = director, isEndCutScene = true });
        root.SetActive(false);
        return root;
    }

    /// <summary>The tipping bay: a floor, two side walls, a back wall, a roof over the back, posts and the pit under the back.</summary>
    private static void BuildBay(Transform parent)
    {
        var bay = new SceneObject("TippingBay", parent).Transform;
        bay.LocalPosition = new Vector3(BayX, 0, BayZ);
        var concrete = Color.FromBytes(0xb4, 0xb0, 0xa6);
        var wall = Color.FromBytes(0x5f, 0x7f, 0x63);
        GameArt.Box(bay, "Floor", new Vector3(0.6f, 0.03f, 0), new Vector3(BayDepth + 1.2f, 0.06f, BayWidth + 0.6f), concrete);
        // Low walls and no roof, so the pit stays in view from above the road.
        // The far side (where the camera ends up) is a kerb-high wall.
        GameArt.Box(bay, "WallL", new Vector3(0, 0.5f, -BayWidth * 0.5f), new Vector3(BayDepth, 1f, 0.3f), wall);
        GameArt.Box(bay, "WallR", new Vector3(0, 1.2f, BayWidth * 0.5f), new Vector3(BayDepth, 2.4f, 0.3f), wall);
        GameArt.Box(bay, "BackWall", new Vector3(-BayDepth * 0.5f, 2.2f, 0), new Vector3(0.3f, 4.4f, BayWidth), wall);
        // A gantry over the bay's mouth from one post on the far side: a post on the camera's side would stand in front
        // of the tipping body. High enough for the body's front, which rises past the mouth to about 6.5 m.
        const float beamStart = SignZ - 1.8f, beamEnd = BayWidth * 0.5f + 0.15f;
        GameArt.Box(bay, "Beam", new Vector3(BayDepth * 0.5f, FrameHeight, (beamStart + beamEnd) * 0.5f), new Vector3(0.35f, 0.35f, beamEnd - beamStart), GameArt.Steel);
        GameArt.Box(bay, "Post", new Vector3(BayDepth * 0.5f, FrameHeight * 0.5f, BayWidth * 0.5f), new Vector3(0.3f, FrameHeight, 0.3f), GameArt.Steel);
        // The pit: a dark mouth with a kerb and a hazard stripe where the truck stops.
        GameArt.Box(bay, "Pit", new Vector3(-BayDepth * 0.5f + 1.3f, 0.07f, 0), new Vector3(2.3f, 0.02f, BayWidth - 0.8f), Color.FromBytes(0x1a, 0x1b, 0x1d));
        GameArt.Box(bay, "PitKerb", new Vector3(-BayDepth * 0.5f + 2.6f, 0.15f, 0), new Vector3(0.25f, 0.3f, BayWidth - 0.8f), Color.FromBytes(0xf2, 0xc2, 0x1f));
        GameArt.Box(bay, "Sign", new Vector3(BayDepth * 0.5f + 0.2f, FrameHeight - 0.8f, SignZ), new Vector3(0.1f, 0.9f, 3.2f), GameArt.GateGreen);
        // Its word faces the road, where the truck comes from.
        var face = new SceneObject("SignFace", bay).Transform;
        face.LocalPosition = new Vector3(BayDepth * 0.5f + 0.3f, FrameHeight - 0.8f, SignZ);
        face.LocalRotation = MathUtil.Yaw(-90f);
        BlockLetters.Spell(face, "DEPOT", Vector3.Zero, 0.6f, 0.08f, Color.FromBytes(0xfb, 0xc0, 0x2d), isStatic: false);
    }

    public static SceneObject Intro(Transform parent, List<(float T, Vector3 Pos, Vector3 Look)> keys, float duration, bool skip)
    {
        var root = new SceneObject("IntroCutScene", parent);
        var asset = new TimelineAsset { Name = "Intro", Duration = duration };
        var cam = NewCamera(root.Transform, "IntroCamera");
        var track = asset.AddTransformTrack("IntroCamera", Interpolation.Smooth);
        foreach (var (time, pos, look) in keys) CameraKey(track, time, pos, look);
        var director = root.AddComponent(new PlayableDirector { playOnAwake = true, wrapMode = DirectorWrapMode.None });
        director.playableAsset = asset;
        director.SetBinding("IntroCamera", cam);
        var manager = new CutSceneManager { playableDirector = director, isSkip = skip };
        // The manager is filled in, list included, before it is attached, so it is complete by the
        // time the root receives it.
        manager.objectsToHideOnBankFight.Add(cam);
        root.AddComponent(manager);
        // Skipping only switches the camera off; the root, director and manager still exist, so
        // the caller gets the same structure either way.
        if (skip) cam.SetActive(false);
        return root;
    }
}
