using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.Timeline;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content;

/// <summary>
/// Generates the level's cutscenes from its data and the truck models, so no pickup is keyframed by hand: the
/// pickup scene (the crew empties the bins into the truck), the end scene (the truck rolls into the depot) and the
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

    private static Vector3 Look(Vector3 from, Vector3 at) => MathUtil.ToEulerDegrees(MathUtil.LookRotation(at - from, Vector3.UnitY));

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

    public static SceneObject End(Transform parent, string name, Vector3 position, Quaternion rotation, int truckType)
    {
        var root = new SceneObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = rotation;
        var t = root.Transform;
        var duration = LevelBuilder.EndCutsceneSeconds;
        var asset = new TimelineAsset { Name = name, Duration = duration };
        var model = GameArt.BuildTruck(t, truckType, "CutsceneTruck");
        root.AddComponent(new TruckCutsceneEffect { tires = model.Tires });
        asset.AddTransformTrack("Truck", Interpolation.Smooth).Key(0, new Vector3(0, 0, 3f)).Key(duration * 0.8, new Vector3(0, 0, -14f)).Key(duration, new Vector3(0, 0, -14f));

        var confetti = new SceneObject("Confetti", t);
        confetti.Transform.LocalPosition = new Vector3(0, 6f, -8f);
        confetti.AddComponent(new ParticleEmitter { Color = GameArt.Glow, Size = 0.2f, Lifetime = 2f, Speed = 5f, Spread = 1f, GravityScale = 0.6f, BurstOnEnable = 120, Direction = Vector3.UnitY, Seed = 7 });
        confetti.SetActive(false);
        asset.AddActivationTrack("Confetti").Active(duration * 0.55, duration * 0.45);

        var cam = NewCamera(t, "EndCamera");
        var camTrack = asset.AddTransformTrack("EndCamera", Interpolation.Smooth);
        CameraKey(camTrack, 0, new Vector3(9f, 4.5f, 4f), new Vector3(0, 1.5f, -1f));
        CameraKey(camTrack, duration * 0.6, new Vector3(10f, 5.5f, -6f), new Vector3(0, 1.5f, -10f));
        CameraKey(camTrack, duration, new Vector3(9f, 8f, -1f), new Vector3(0, 1f, -14f));

        var director = root.AddComponent(new PlayableDirector { playOnAwake = true, wrapMode = DirectorWrapMode.None });
        director.playableAsset = asset;
        director.SetBinding("Truck", model.Root);
        director.SetBinding("Confetti", confetti);
        director.SetBinding("EndCamera", cam);
        root.AddComponent(new CutSceneManager { playableDirector = director, isEndCutScene = true });
        root.SetActive(false);
        return root;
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
        manager.objectsToHideOnBankFight.Add(cam);
        root.AddComponent(manager);
        if (skip) cam.SetActive(false);
        return root;
    }
}
