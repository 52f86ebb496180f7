/*
 * Tests what a cutscene's end sets off and how a knocked prop gets back to its place, each in a
 * scene of a few objects. Cutscene and Prop assign Build, start the host, step one frame and hand
 * back the objects. The level controller has no levels, so its log lines serve as the record:
 * StartUps and Completions count them anew on each read. Prop tests rely on timed steps after
 * Reset.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Physics;
using Curbside.Engine.Timeline;
using Curbside.Game.Gameplay;
using Curbside.Game.Tests.Framework;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>Cutscene ends and prop returns on a small hand-built scene with a bare level controller.</summary>
public sealed class CutsceneAndPropTests : LibraryTestHost
{
    /// <summary>
    /// Must match the controller's message exactly, because StartUps compares whole lines.
    /// </summary>
    private const string StartUpLine = "Level 0 has no level record.";

    private int StartUps => Log.Lines.Count(l => l.Message == StartUpLine);
    private int Completions => Log.Lines.Count(l => l.Message == "Completed");

    /// <summary>
    /// With neither flag set the cutscene is an intro that plays for 3 s and then starts the level;
    /// skip starts it at once and end makes it complete the level.
    /// </summary>
    private (CutSceneManager Manager, PlayableDirector Director, SceneObject Hidden, SceneObject Shown) Cutscene(bool skip = false, bool end = false)
    {
        CutSceneManager manager = null!;
        PlayableDirector director = null!;
        SceneObject hidden = null!, shown = null!;
        Build = _ =>
        {
            // A controller without levels: each start-up writes its error line, each completion "Completed".
            new SceneObject("GameManager").AddComponent<GameManager>();
            hidden = new SceneObject("HiddenWhilePlaying");
            shown = new SceneObject("HiddenAfter");
            var obj = new SceneObject("CutScene");
            director = obj.AddComponent(new PlayableDirector { playOnAwake = true });
            director.playableAsset = new TimelineAsset { Name = "Cut", Duration = 3 };
            manager = new CutSceneManager { playableDirector = director, isSkip = skip, isEndCutScene = end };
            // The first list is off during the cutscene and on again afterwards; the second is
            // switched off when it is over.
            manager.objectsToHideWhileCamCutScene.Add(hidden);
            manager.objectsToHideOnBankFight.Add(shown);
            obj.AddComponent(manager);
        };
        Start();
        Host.StepFrame();
        return (manager, director, hidden, shown);
    }

    [Fact]
    public void A_skipped_intro_starts_the_level_on_its_first_frame_and_its_timeline_end_is_ignored()
    {
        var (_, _, hidden, shown) = Cutscene(skip: true);

        Assert.Equal(1, StartUps);
        Assert.True(hidden.ActiveSelf);
        Assert.False(shown.ActiveSelf);
        // Four seconds go past the 3 s timeline, whose end must not start the level a second time.
        Host.Step(4f);
        Assert.Equal(1, StartUps);
    }

    [Fact]
    public void Only_the_own_director_stopping_once_starts_the_level()
    {
        var (manager, director, hidden, shown) = Cutscene();
        Assert.False(hidden.ActiveSelf);
        Assert.Equal(0, StartUps);

        var stranger = new SceneObject("Other").AddComponent(new PlayableDirector());
        // A stop reported for another director must be ignored, even though it reaches this
        // manager.
        manager.RaiseStopped(stranger);
        Assert.Equal(0, StartUps);

        Host.Step(3.5f);
        Assert.Equal(1, StartUps);
        Assert.True(hidden.ActiveSelf);
        Assert.False(shown.ActiveSelf);
        // Playing and stopping again produces a second stop from the right director, which must no
        // longer count.
        director.Play();
        director.Stop();
        Assert.Equal(1, StartUps);
    }

    [Fact]
    public void The_end_cutscene_stopping_completes_the_level_once()
    {
        // Stored before the scene is built; the completion reports it as CurrentLevel=4.
        PreferenceStore.SetInt("Level", 4);
        var (manager, director, _, _) = Cutscene(end: true);

        director.Stop();
        // The same director's stop is reported once more; a second completion would also pay the
        // 700 twice.
        manager.RaiseStopped(director);

        Assert.Equal(1, Completions);
        Assert.Equal(0, StartUps);
        Assert.True(Log.Contains("CurrentLevel=4", LogLevel.Error));
        Assert.Equal(700, PreferenceStore.GetInt("TotalCash"));
    }

    // ---- props ---------------------------------------------------------------------------------------------

    private static readonly Vector3 Home = new(0, 0, 0);
    private static readonly Vector3 Away = new(12, 0, 3);

    /// <summary>
    /// Only the Player layer blocks the respawner. The blocker stands 1.5 m off, clear of the 0.3 m
    /// prop, so it is the respawner's own check that must notice it.
    /// </summary>
    private (ObjectRespawner Respawner, SceneObject Blocker) Prop(string blockerLayer)
    {
        ObjectRespawner respawner = null!;
        SceneObject blocker = null!;
        Build = _ =>
        {
            var prop = new SceneObject("Cone");
            prop.AddComponent(new SphereCollider { Radius = 0.3f });
            prop.AddComponent(new Rigidbody { Mass = 5f, IsKinematic = true });
            respawner = prop.AddComponent(new ObjectRespawner { vehicleLayer = LayerMask.GetMask("Player") });
            blocker = new SceneObject("ParkedTruck") { Layer = LayerMask.NameToLayer(blockerLayer) };
            blocker.Transform.Position = new Vector3(0, 0, 1.5f);
            blocker.AddComponent(new BoxCollider { Size = Vector3.One });
        };
        Start();
        Host.StepFrame();
        return (respawner, blocker);
    }

    /// <summary>
    /// Changes both position and rotation, so AtHome holds only when both have been restored.
    /// </summary>
    private static void Knock(ObjectRespawner r)
    {
        r.Transform.Position = Away;
        r.Transform.Rotation = MathUtil.Yaw(70f);
    }

    private static bool AtHome(ObjectRespawner r) => Vector3.Distance(r.Transform.Position, Home) < 1e-4f && r.Transform.Rotation == Quaternion.Identity;

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Traffic", false)]
    public void A_prop_waits_while_something_on_its_blocking_layers_stands_on_its_spot(string layer, bool blocks)
    {
        var (respawner, blocker) = Prop(layer);
        respawner.Reset();
        Knock(respawner);

        // The return is due about 5 s after Reset, so an unblocked prop is home by now.
        Host.Step(5.1f);
        Assert.Equal(!blocks, AtHome(respawner));
        if (!blocks) return;
        Host.Step(3f);
        Assert.False(AtHome(respawner));

        blocker.Transform.Position = new Vector3(0, 0, 4f);
        // The return is not dropped while blocked: the prop is back within 0.6 s of the spot
        // clearing.
        Host.Step(0.6f);
        Assert.True(AtHome(respawner));
    }

    [Fact]
    public void Reset_twice_puts_the_prop_back_twice()
    {
        var (respawner, blocker) = Prop("Player");
        // Moved far away so that timing alone decides.
        blocker.Transform.Position = new Vector3(40, 0, 0);
        respawner.Reset();
        Host.Step(1f);
        respawner.Reset();
        Knock(respawner);

        // The resets came at 0 s and 1 s. This step ends at 5.2 s, after the first return, and the
        // next at 6.2 s, after the second.
        Host.Step(4.2f);
        Assert.True(AtHome(respawner));
        Knock(respawner);
        Host.Step(1f);
        Assert.True(AtHome(respawner));
        Knock(respawner);
        // Both returns are used up, so without another Reset the prop stays where it was knocked.
        Host.Step(6f);
        Assert.False(AtHome(respawner));
    }
}
