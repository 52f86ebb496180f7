using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Ambient;
using Curbside.Game.Gameplay.Autopilot;
using Material = Curbside.Engine.Rendering.Material;

namespace Curbside.Game.Scenes;

/// <summary>The level's trucks and traffic.</summary>
public static partial class GameplaySceneBuilder
{
    // ---- trucks and traffic ---------------------------------------------------------------------------------

    /// <summary>Drivable truck t: body, physics, vehicle controller, keyboard input, engine sound and its event component.</summary>
    public static Prefab TruckPrefab(int type)
    {
        // The sounds are made with the scene, behind the loading screen: made on first use they would land in
        // the frame the intro ends and the truck appears (over a megabyte of samples).
        var engineClip = GameSounds.EngineLoop;
        var thud = GameSounds.Thud;
        return new($"Truck{type + 1}", parent =>
        {
            var truck = new SceneObject($"Truck{type + 1}", parent) { Tag = "Player", Layer = LayerMask.NameToLayer("Player") };
            var model = GameArt.BuildTruck(truck.Transform, type);

            TruckLights.Build(truck, model.Root.Transform);
            HeadlightPool.Add(model.Root.Transform, 4.2f, 5.5f, 16f);
            truck.AddComponent(new Rigidbody { Mass = 9000f, Drag = 0.05f, AngularDrag = 0.5f, Interpolation = RigidbodyInterpolation.Interpolate });
            truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3.3f, 8.4f), Center = new Vector3(0, 1.65f, 0) });
            var engineSource = truck.AddComponent(new AudioSource { clip = engineClip, loop = true, volume = 0.5f, playOnAwake = false });
            var sink = truck.AddComponent(new EngineSound { source = engineSource });
            truck.AddComponent(new VehicleController { engineSound = sink });
            truck.AddComponent<PlayerVehicleInput>();
            var knock = truck.AddComponent(new AudioSource { clip = thud, playOnAwake = false });
            // Once loaded, the truck trails its smell from the back of its body.
            var rear = type % 3 == 0 ? 4.6f : 3.9f;
            var smell = AmbientArt.Smell(model.Root.Transform, "SmellTrail", 0.9f, new Vector3(0, 3.2f, rear - 0.6f), new Vector3(0, 3.5f, rear + 1.4f), new Vector3(0, 3.9f, rear + 3.6f), new Vector3(0, 4.5f, rear + 5.8f)).SceneObject;
            smell.SetActive(false);
            truck.AddComponent(new TruckManager { myBody = model.Root, knockSound = knock, smellTrail = smell });
            truck.AddComponent<ChildBrake>();
            // With a script the script ends the run, so the autopilot only drives.
            if (GameApp.Options.Autoplay) truck.AddComponent(new Autopilot { quitWhenDone = GameApp.Options.Script is null });
            return truck;
        });
    }

    private static readonly Material DippedBeam = Material.ForColor(new Color(1f, 0.93f, 0.55f, 0.6f), unlit: true);

    private static void BuildTraffic(GameManager gm)
    {
        var trafficLayer = LayerMask.NameToLayer("Traffic");
        var traffic = new SceneObject("Traffic").AddComponent(new TrafficSpawner { maxCars = 10, spawnRadius = 110f, minSpawnDistance = 40f, seed = 7, playerHalfLength = 4.3f, playerRadius = 1.4f });
        traffic.carVariants = GameArt.CarColors.Length;
        traffic.CarBuilder = (variant, parent) =>
        {
            var (car, lights) = GameArt.Car(parent!, "Car", variant);
            car.Layer = trafficLayer;
            // Cars and people move at town speed and are wider than a step's travel: no sweep needed against them.
            car.AddComponent(new Rigidbody { Mass = 1300f, IsKinematic = true, ContinuousCollision = false });
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
            var glow = new SceneObject("Dipped", car.Transform);
            foreach (var l in lights) GameArt.Box(glow.Transform, "Flash", l.Transform.LocalPosition + new Vector3(0, 0, -0.02f), new Vector3(0.5f, 0.25f, 0.05f), new Color(1f, 1f, 0.75f), false);
            // The flash lights the road ahead too: seen from the chase camera when the car stands behind the truck.
            var beam = GameArt.Box(glow.Transform, "Beam", new Vector3(0, 0.07f, -5f), new Vector3(2.2f, 0.01f, 5.6f), Color.White);
            beam.GetComponent<MeshRenderer>()!.Material = DippedBeam;
            glow.SetActive(false);
            // The space in front of the bumper, as far as the gap the car keeps to a truck it waits behind.
            var front = new SceneObject("Front", car.Transform) { Layer = trafficLayer };
            front.Transform.LocalPosition = new Vector3(0, 0.75f, -5.6f);
            front.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1.5f, 7f) });
            front.AddComponent(new VehicleLight { dipperLight = glow });
            car.AddComponent(new DestroyObjectByDistance());
            HeadlightPool.Add(car.Transform, 2.2f, 3.6f, 11f);
            return car;
        };
        gm.myTrafficComponent = traffic;

        var walk = new AnimatorController();
        var state = walk.AddState("Walk", 1f);
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "LegL", Amplitude = 24f, Frequency = 1.6f });
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "LegR", Amplitude = 24f, Frequency = 1.6f, Phase = 0.5f });
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmL", Amplitude = 18f, Frequency = 1.6f, Phase = 0.5f });
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmR", Amplitude = 18f, Frequency = 1.6f });
        var people = new SceneObject("Pedestrians").AddComponent(new AIController { maxPedestrians = 12, seed = 11 });
        people.pedestrianVariants = 12;
        people.PedestrianBuilder = (variant, parent) =>
        {
            var p = GameArt.Person(parent!, "Pedestrian", variant);
            p.AddComponent(new Rigidbody { Mass = 70f, IsKinematic = true, ContinuousCollision = false });
            p.AddComponent(new SphereCollider { Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            p.AddComponent(new Animator { runtimeAnimatorController = walk });
            p.AddComponent(new DestroyObjectByDistance { human = true });
            return p;
        };
        gm.aiCOntroller = people;
    }
}
