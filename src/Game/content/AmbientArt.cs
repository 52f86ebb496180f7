using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Ambient;

namespace Curbside.Game.Content;

/// <summary>
/// The street's ambient actors as objects: children (the pedestrian figure at a child's size, so they draw in the
/// same instanced groups), their animation states, the ball and the smell trails.
/// </summary>
public static class AmbientArt
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Throw = "Throw";
    public const float ChildScale = 0.7f;

    /// <summary>The children's states: standing, walking, and a throw whose release fires the ball and its sound.</summary>
    public static readonly AnimatorController Children = MakeChildren();

    private static AnimatorController MakeChildren()
    {
        var c = new AnimatorController { Name = "Children", DefaultState = Idle };
        c.AddState(Idle, 2f)
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmL", Amplitude = 6f, Frequency = 0.5f })
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmR", Amplitude = 6f, Frequency = 0.5f, Phase = 0.5f });
        c.AddState(Walk, 1f)
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "LegL", Amplitude = 28f, Frequency = 2f })
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "LegR", Amplitude = 28f, Frequency = 2f, Phase = 0.5f })
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmL", Amplitude = 22f, Frequency = 2f, Phase = 0.5f })
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmR", Amplitude = 22f, Frequency = 2f });
        // Wind up with both arms, let go near the top of the swing, come back to rest.
        c.AddState(Throw, 1.4f, loop: false)
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Wave, Target = "ArmL", Amplitude = -150f, Frequency = 1f / 1.4f, Phase = 0.75f, Axis = Vector3.UnitX })
            .AddMotion(new ProceduralMotion { Kind = MotionKind.Wave, Target = "ArmR", Amplitude = -150f, Frequency = 1f / 1.4f, Phase = 0.75f, Axis = Vector3.UnitX })
            .AddEvent(0.55f, nameof(BallThrower.ReleaseBall))
            .AddEvent(0.55f, nameof(AnimationSounds.PlaySounds));
        c.AddTransition(Idle, Throw, BallThrower.ThrowTrigger);
        c.AddExitTransition(Throw, Idle);
        return c;
    }

    /// <summary>A child: the figure at <see cref="ChildScale"/>, a body traffic and the truck see, starting in <paramref name="state"/>.</summary>
    public static SceneObject Child(Transform parent, string name, int variant, Vector3 position, float yaw, string state)
    {
        var kid = GameArt.Person(parent, name, variant + 3);
        kid.Tag = "Human";
        kid.Transform.LocalPosition = position;
        kid.Transform.LocalRotation = MathUtil.Yaw(yaw);
        kid.Transform.LocalScale = new Vector3(ChildScale);
        kid.AddComponent(new Rigidbody { Mass = 35f, IsKinematic = true });
        kid.AddComponent(new SphereCollider { Radius = 0.4f, Center = new Vector3(0, 0.9f, 0) });
        kid.AddComponent(new Animator { runtimeAnimatorController = Children });
        kid.AddComponent(new PassengerAnimationManager { currentState = state });
        kid.AddComponent<ChildBody>();
        return kid;
    }

    /// <summary>Two children throwing a ball to each other across <paramref name="distance"/> metres.</summary>
    public static (BallThrower A, BallThrower B, BallFlight Ball) BallGame(Transform parent, Vector3 centre, float yaw, float distance, int variant)
    {
        var game = new SceneObject("BallGame", parent);
        game.Transform.LocalPosition = centre;
        game.Transform.LocalRotation = MathUtil.Yaw(yaw);
        var a = Child(game.Transform, "Child A", variant, new Vector3(-distance * 0.5f, 0, 0), -90f, Idle);
        var b = Child(game.Transform, "Child B", variant + 1, new Vector3(distance * 0.5f, 0, 0), 90f, Idle);

        var ballObj = new SceneObject("Ball", game.Transform) { Tag = CatchBall.BallTag };
        GameArt.Sphere(ballObj.Transform, "Leather", Vector3.Zero, 0.18f, GameArt.SafetyOrange);
        ballObj.AddComponent(new Rigidbody { Mass = 0.4f });
        ballObj.AddComponent(new SphereCollider { Radius = 0.2f, IsTrigger = true });
        var ball = ballObj.AddComponent(new BallFlight());

        var zoneA = CatchZone(a);
        var zoneB = CatchZone(b);
        zoneA.GetComponent<CatchBall>()!.throwerCollider = zoneB.SceneObject;
        zoneB.GetComponent<CatchBall>()!.throwerCollider = zoneA.SceneObject;
        // A starts with the ball: its own catch zone waits until the ball has gone over.
        zoneA.SceneObject.SetActive(false);
        var throwerA = a.AddComponent(new BallThrower { isThrowBall = true, ball = ball, partner = b.Transform });
        var throwerB = b.AddComponent(new BallThrower { ball = ball, partner = a.Transform });
        foreach (var kid in new[] { a, b }) Sounds(kid);
        ball.Catch(a.Transform);
        return (throwerA, throwerB, ball);
    }

    private static Collider CatchZone(SceneObject kid)
    {
        var zone = new SceneObject("CatchZone", kid.Transform);
        // Around the hands (in the child's scaled space).
        zone.Transform.LocalPosition = new Vector3(0, 1.2f, -0.4f);
        // A body of its own: switching the zone off and on at every catch then parks and brings back its shape
        // instead of building it again.
        zone.AddComponent(new Rigidbody { Mass = 1f, IsKinematic = true });
        var trigger = zone.AddComponent(new SphereCollider { Radius = 0.6f, IsTrigger = true });
        zone.AddComponent(new CatchBall { animator = kid.GetComponent<Animator>() });
        return trigger;
    }

    private static void Sounds(SceneObject kid)
    {
        var source = kid.AddComponent(new AudioSource { clip = GameSounds.BallBounce, playOnAwake = false, volume = 0.6f });
        if (GameManager.instance is { } gm) source.outputAudioMixerGroup = gm.effectsGroup;
        kid.AddComponent(new AnimationSounds { source = source });
    }

    private static readonly Lazy<Picture> SmellTexture = new(() => Picture.Later("smell", 64, 16, static (x, y) =>
    {
        // Puffs along the trail, soft toward its edges.
        var across = 1f - MathF.Abs((y + 0.5f) / 8f - 1f);
        var puff = 0.6f + 0.4f * MathF.Sin(x / 64f * MathF.Tau);
        return new Color(1f, 1f, 1f, Math.Clamp(across * across * puff * 1.4f, 0f, 1f));
    }));

    private static readonly Material SmellMaterial = new("Smell", new Color(0.62f, 0.78f, 0.22f, 0.75f)) { Texture = SmellTexture.Value, Unlit = true, Transparent = true };

    /// <summary>A smell trail through the given local points of <paramref name="parent"/>.</summary>
    public static SmellWave Smell(Transform parent, string name, float width, params Vector3[] points)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new LineRenderer { Width = width, Material = SmellMaterial, UseWorldSpace = true });
        var wave = obj.AddComponent(new SmellWave { waveAmplitude = 0.22f, waveFrequency = 2.2f, scrollSpeed = 0.6f, smoothness = 6 });
        foreach (var p in points)
        {
            var point = new SceneObject("Point", obj.Transform);
            point.Transform.LocalPosition = p;
            wave.pathPoints.Add(point.Transform);
        }
        return wave;
    }
}
