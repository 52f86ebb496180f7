/*
 * Teleports the truck onto triggers or puts obstacles in its way, then steps the host and reads
 * scene objects, preferences, sounds and the log. Most tests begin with Drive, which starts a
 * level, silences traffic and pedestrians and fills the gm and truck fields that the helpers need.
 * Waits are chosen to end just after a timed stage, such as the black-out, the cutscene or the
 * music's return, so a change to those durations in the game moves the checks here too.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>What the truck's contacts do in the real gameplay scene: gates, pickups, the finish, traffic and props.</summary>
public sealed class TruckEventTests : IDisposable
{
    private readonly GameTestHost g = new();
    /// <summary>
    /// This field and truck stay null until Drive, or the test itself, sets them, so MoveTruckTo,
    /// Bump and the properties below must not be used earlier.
    /// </summary>
    private GameManager gm = null!;
    private SceneObject truck = null!;

    /// <summary>
    /// The order matters. The vehicle choice is in the preferences before the level starts, and a
    /// fourth prefab joins the list before SkipToTruck, since no truck exists until then. With
    /// fourTrucks set, truckIndex 3 selects the added entry.
    /// </summary>
    private void Drive(int truckIndex = 0, bool fourTrucks = false, int level = 0)
    {
        g.InstallAds();
        g.Prefs.SetInt("CurrentVehicle", truckIndex);
        gm = g.StartLevel(0, level);
        if (fourTrucks) gm.allMainTrucks.Add(GameplaySceneBuilder.TruckPrefab(0));
        // Traffic and pedestrians stay home: only the contacts a test makes should happen.
        gm.myTrafficComponent!.SceneObject.SetActive(false);
        gm.aiCOntroller!.SceneObject.SetActive(false);
        truck = g.SkipToTruck();
    }

    /// <summary>
    /// Jumps without crossing the ground between, so nothing on the way is touched. The truck keeps
    /// its own height, and the three frames give the physics time to report the new contacts.
    /// </summary>
    private void MoveTruckTo(Vector3 p)
    {
        truck.Transform.Position = new Vector3(p.X, truck.Transform.Position.Y, p.Z);
        g.Host.StepFrames(3);
    }

    private TruckManager Events => truck.GetComponent<TruckManager>()!;
    private Rigidbody Body => truck.GetComponent<Rigidbody>()!;
    private Levels Level => gm.allLevels[gm.currentLevel].GetComponent<Levels>()!;

    public void Dispose() => g.Dispose();

    [Fact]
    public void A_gate_is_collected_once_and_its_effect_goes_after_three_seconds()
    {
        Drive();
        // The effect gets a name of its own so that Find can tell whether it is still in the
        // scene.
        var effect = new Prefab("GateBurst", parent => new SceneObject("GateBurst", parent));
        gm.hitEffect = effect;
        var gate = SceneObject.FindAllWithTag("checkpoint").First();
        var spawn = truck.Transform.Position;

        MoveTruckTo(gate.Transform.Position);
        // Leaving and coming back would trigger the gate a second time if it were still there; the
        // single chime below shows that it is not.
        MoveTruckTo(spawn);
        MoveTruckTo(gate.Transform.Position);

        Assert.False(gate.IsAlive());
        Assert.Equal(1, g.Audio.CountPlays("GateChime"));
        Assert.NotNull(SceneObject.Find("GateBurst"));
        g.Host.Step(3.1f);
        Assert.Null(SceneObject.Find("GateBurst"));
    }

    [Fact]
    public void Later_gates_replay_the_kept_sparkles_instead_of_building_new_ones()
    {
        Drive();
        var first = SceneObject.FindAllWithTag("checkpoint").First();
        // A second gate beside the first, as later levels have.
        var second = new SceneObject("Gate 2") { Tag = "checkpoint" };
        // The gates stand 25 units apart and the collider is 1 unit deep, so reaching the first
        // does not collect the second as well.
        second.Transform.Position = first.Transform.Position + new Vector3(0f, 0f, 25f);
        second.AddComponent(new BoxCollider { Size = new Vector3(6f, 4f, 1f), IsTrigger = true });
        // Counts living root objects by name without asking whether they are active, so a hidden
        // sparkle still counts and a newly built one would raise the number.
        int Sparkles() => GameEngine.Current.Scenes.ActiveScene.Roots.Count(r => r.Name == "GateSparkle" && r.IsAlive());
        var kept = Sparkles();
        Assert.True(kept > 0, "no sparkle was made before the truck drove");

        MoveTruckTo(first.Transform.Position);
        Assert.NotNull(SceneObject.Find("GateSparkle"));
        g.Host.Step(3.1f);
        // Null here, with the same count at the end, means the sparkle was put out of sight and
        // kept for the next gate.
        Assert.Null(SceneObject.Find("GateSparkle"));
        MoveTruckTo(second.Transform.Position);

        Assert.NotNull(SceneObject.Find("GateSparkle"));
        Assert.Equal(kept, Sparkles());
    }

    [Fact]
    public void The_gate_sparkles_are_made_with_the_level_before_the_truck_appears()
    {
        g.InstallAds();
        gm = g.StartLevel(0, 0);
        Assert.Null(gm.mainVehicle);
        // Counted while there is no truck yet, so these can only come from the level's own start.
        // The later count must match, or the truck's arrival has built more.
        var made = GameEngine.Current.Scenes.ActiveScene.Roots.Count(r => r.Name == "GateSparkle" && r.IsAlive());
        truck = g.SkipToTruck();
        g.Host.StepFrames(2);
        Assert.Equal(2, made);
        Assert.Equal(made, GameEngine.Current.Scenes.ActiveScene.Roots.Count(r => r.Name == "GateSparkle" && r.IsAlive()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pickup_hides_the_truck_for_the_cutscene_and_restores_it_with_the_reverse_sound_if_engaged(bool reverse)
    {
        Drive();
        // Reverse has to be engaged before the trigger is touched, because the pickup must silence
        // the beep and later bring it back only in this case.
        if (reverse) gm.toggleTruckGear();
        var trigger = SceneObject.FindAllWithTag("Collect").First();
        var id = trigger.GetComponent<ObjectActivator>()!.collectorID;

        MoveTruckTo(trigger.Transform.Position);
        Assert.False(g.Audio.IsPlaying("Reverse beep"));
        Assert.True(Body.IsKinematic);
        Assert.True(gm.blackPanel!.ActiveSelf);
        // Just over a second takes the run past the black-out: the panel is gone, the cutscene
        // picked by the trigger's collectorID is showing and the truck's body is hidden.
        g.Host.Step(1.1f);
        Assert.False(gm.blackPanel.ActiveSelf);
        Assert.True(Level.PickUpCutSceneTruck1[id].ActiveSelf);
        Assert.False(Events.myBody!.ActiveSelf);

        // Long enough for the cutscene to end and the truck to be handed back, so everything the
        // pickup changed is checked for its return.
        g.Host.Step(9f);
        Assert.False(Level.PickUpCutSceneTruck1[id].ActiveSelf);
        Assert.True(Level.emptyDustbins[id].ActiveSelf);
        Assert.True(Events.myBody.ActiveSelf);
        Assert.False(Body.IsKinematic);
        Assert.Equal(1, Events.PickupsDone);
        Assert.Equal(1f, gm.musicSound!.volume);
        Assert.Equal(reverse, g.Audio.IsPlaying("Reverse beep"));
    }

    /// <summary>
    /// Builds a kinematic box parked at z -1000, far from the truck, so that no contact happens
    /// until a test moves it. The tag and layer decide how the truck treats it; the respawner is
    /// added only for props that can be knocked away.
    /// </summary>
    private SceneObject Obstacle(string tag, int layer, bool respawner = false)
    {
        var o = new SceneObject("Obstacle") { Tag = tag, Layer = layer };
        o.Transform.Position = new Vector3(0, 0, -1000);
        o.AddComponent(new BoxCollider { Size = new Vector3(1.5f, 1.5f, 1.5f), Center = new Vector3(0, 0.75f, 0) });
        o.AddComponent(new Rigidbody { Mass = 20f, IsKinematic = true });
        if (respawner) o.AddComponent(new ObjectRespawner { vehicleLayer = LayerMask.GetMask("Player") });
        return o;
    }

    /// <summary>Puts the obstacle against the truck's nose for a few frames, then takes it away.</summary>
    private void Bump(SceneObject o)
    {
        // The box reaches 0.75 from its centre, so with the truck facing along a world axis its
        // near side lies 4.6 - 0.75 = 3.85 units ahead of the truck's origin.
        o.Transform.Position = truck.Transform.Position + truck.Transform.Forward * 4.6f;
        g.Host.StepFrames(3);
        o.Transform.Position = new Vector3(0, 0, -1000);
        g.Host.StepFrames(2);
    }

    [Fact]
    public void Two_traffic_hits_within_a_second_and_a_half_both_shout_and_each_brings_the_music_back()
    {
        Drive();
        var car = Obstacle("Untagged", LayerMask.NameToLayer("Traffic"));
        // Any of the angry clips may be played, so a shout is recognised by its name being in this
        // set.
        var shouts = gm.angryClips.Select(c => c.Name).ToHashSet();
        g.Host.StepFrame();

        Bump(car);
        Assert.Equal(0.2f, gm.musicSound!.volume);
        g.Host.Step(0.4f);
        Bump(car);
        Assert.Equal(2, g.Audio.Plays.Count(p => shouts.Contains(p.ClipName)));
        // The first hit is now more than 0.4 + 1.0 s old, counting the frames spent in the bumps,
        // so its restore has run while the second hit's is still to come.
        g.Host.Step(1.0f);
        Assert.Equal(1f, gm.musicSound.volume);

        // The second hit's own restore still comes.
        gm.musicSound.volume = 0.5f;
        g.Host.Step(0.6f);
        Assert.Equal(1f, gm.musicSound.volume);
        Assert.True(car.GetComponent<Rigidbody>()!.IsKinematic);
        // A traffic car is only shouted at: its body stays kinematic and no reset is logged,
        // unlike a prop with a respawner.
        Assert.False(g.Log.Contains("Reset"));
    }

    [Theory]
    [InlineData("Human", false)]
    [InlineData("Road", false)]
    [InlineData("Untagged", true)]
    public void Props_are_knocked_away_and_put_back_but_people_and_road_are_left_alone(string tag, bool knocked)
    {
        Drive();
        var prop = Obstacle(tag, LayerMask.NameToLayer("Default"), respawner: true);
        // Home is where the prop stands when it is hit, not the far place where it was created;
        // the last checks measure against this point.
        var home = truck.Transform.Position + truck.Transform.Forward * 4.6f;
        prop.Transform.Position = home;
        g.Host.StepFrames(3);

        // The truck backs 30 units off instead of the prop being taken away, as Bump would do,
        // because the prop's own movement and return are what is measured.
        MoveTruckTo(truck.Transform.Position - truck.Transform.Forward * 30f);

        var body = prop.GetComponent<Rigidbody>()!;
        Assert.Equal(knocked, g.Log.Contains("Reset"));
        Assert.Equal(!knocked, body.IsKinematic);
        Assert.Equal(1f, gm.musicSound!.volume);
        // People and road were never moved, so there is no return to wait for.
        if (!knocked) return;

        g.Host.Step(0.5f);
        Assert.True(Vector3.Distance(home, prop.Transform.Position) > 0.05f, "the knock did not move the prop");
        g.Host.Step(5f);
        Assert.True(Vector3.Distance(home, prop.Transform.Position) < 0.01f, $"prop at {prop.Transform.Position}, home {home}");
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void At_the_finish_the_truck_backs_into_the_bay_tips_its_load_into_the_pit_and_the_level_completes(int truckIndex)
    {
        Drive(truckIndex);
        var shown = false;
        // Subscribed before the truck reaches the finish, so the event cannot be missed.
        gm.CompleteScreenShown += () => shown = true;
        MoveTruckTo(SceneObject.FindAllWithTag("finish").Single().Transform.Position);
        g.Host.Step(1.4f);
        // Each of the three trucks has its own end cutscene, picked by the same index that chose
        // the vehicle.
        var end = new[] { Level.EndCutSceneTruck1, Level.EndCutSceneTruck2, Level.EndCutSceneTruck3 }[truckIndex]!;
        Assert.True(end.ActiveSelf);
        var t = end.Transform;
        var tipper = t.Find("CutsceneTruck")!.Find("Tipper")!;
        var pit = t.Find("TippingBay")!.Find("Pit")!;
        Assert.Contains(tipper.Children, c => c.SceneObject.Name == "Container");
        Assert.True(MathF.Abs(tipper.LocalEulerAngles.X) < 1f, "the body is tipped before the truck stands in the bay");

        // Backed in: the truck faces out of the bay with its back over the pit, the body up, the load falling.
        g.Host.Step(3.5f);
        var truckModel = t.Find("CutsceneTruck")!;
        // Heights are set to zero on both sides, so only the distance over the ground counts. The
        // bags are compared with the pit in the same way further down.
        var rearToPit = Vector3.Distance(truckModel.TransformPoint(new Vector3(0, 0, 4f)) with { Y = 0 }, pit.Position with { Y = 0 });
        Assert.InRange(rearToPit, 0f, 2.6f);
        Assert.InRange(tipper.LocalEulerAngles.X, 30f, 60f);
        Assert.True(tipper.Find("Rubbish")!.SceneObject.ActiveSelf);
        g.Host.Step(1.0f);
        Assert.True(t.Find("Dust")!.SceneObject.ActiveSelf);
        g.Host.Step(0.4f);
        Assert.All(Enumerable.Range(0, 4), b => Assert.True(Vector3.Distance(t.Find($"Bag{b}")!.Position with { Y = 0 }, pit.Position with { Y = 0 }) < 3f, $"bag {b} is not in the pit"));

        // RunUntil takes a number of frames, so 20 seconds are divided by the frame length: at
        // 0.02 s a frame that is 1000 frames.
        Assert.True(g.Host.RunUntil(() => shown, (int)(20 / g.Host.FrameSeconds)), "the tipping never reached the complete screen");
        Assert.Equal(1, g.Prefs.GetInt("CompletedLevel0"));
    }

    [Fact]
    public void A_fourth_truck_is_restored_after_its_pickups_but_its_finish_never_completes()
    {
        Drive(truckIndex: 3, fourTrucks: true);
        var trigger = SceneObject.FindAllWithTag("Collect").First();

        MoveTruckTo(trigger.Transform.Position);
        g.Host.Step(1.1f);
        // The level holds cutscenes for three trucks only, so index 3 must show none of them, yet
        // the pickup below still counts and gives the truck back.
        Assert.All(Level.PickUpCutSceneTruck1.Concat(Level.PickUpCutSceneTruck2).Concat(Level.PickUpCutSceneTruck3), c => Assert.False(c.ActiveSelf));
        g.Host.Step(9f);
        Assert.Equal(1, Events.PickupsDone);
        Assert.True(Events.myBody!.ActiveSelf);
        Assert.False(Body.IsKinematic);
        Assert.True(Level.emptyDustbins[0].ActiveSelf);

        MoveTruckTo(SceneObject.FindAllWithTag("finish").Single().Transform.Position);
        g.Host.Step(1.5f);
        Assert.False(truck.ActiveSelf);
        Assert.False(Level.EndCutSceneTruck1!.ActiveSelf || Level.EndCutSceneTruck2!.ActiveSelf || Level.EndCutSceneTruck3!.ActiveSelf);
        // Waits well beyond the start of the finish, so that a late complete screen or saved
        // progress would be caught.
        g.Host.Step(10f);
        Assert.False(gm.levelCompleteScreen!.ActiveSelf);
        Assert.False(g.Prefs.HasKey("CompletedLevel0"));
    }

    [Fact]
    public void A_pickup_after_the_first_allocates_nothing_of_ours_from_trigger_to_hand_back()
    {
        Drive();
        // Only the truck is measured: the ads' own clocks (connection checks, the in-game commercial) are stopped,
        // and a player who bought the game without ads gets no interstitial at the hand-back.
        foreach (var checker in SceneObject.FindObjectsOfType<InternetChecker>()) checker.Enabled = false;
        AdsWrapper.GetInstance()!.StopRuntimeCommercial();
        g.Prefs.SetInt(AdsWrapper.AdsRemovedKey, 1);
        var stops = SceneObject.FindAllWithTag("Collect").ToList();
        Assert.True(stops.Count >= 2, "the level needs two stops");
        var engine = GameEngine.Current;
        var physics = engine.GetSystem<PhysicsWorld>();
        engine.MeasurePhases = true;
        // The first pickup runs every path once.
        MoveTruckTo(stops[0].Transform.Position);
        // Covers the whole pickup, up to the hiding of the good-job panel, so that work done only
        // the first time is over before measuring starts.
        g.Host.Step(12.5f);
        Assert.Equal(1, Events.PickupsDone);

        // The test's audio recorder would otherwise add its own bytes to the count.
        g.Audio.Recording = false;
        Array.Clear(engine.PhaseBytes);
        // StepAllocatedBytes is a running total, so its value is noted here and only the growth is
        // subtracted. If the fixed steps show 480 bytes and this total also grew by 480, the
        // game's own share is 0.
        var physicsBefore = physics.StepAllocatedBytes;
        MoveTruckTo(stops[1].Transform.Position);
        // Makes sure the second pickup really began; a zero count would prove nothing if the truck
        // had missed the trigger.
        Assert.True(Events.InCutscene);
        g.Host.Step(12.5f);
        Assert.Equal(2, Events.PickupsDone);
        Assert.False(gm.goodJobPanel!.ActiveSelf);
        // The trigger (in the physics steps, beside the physics engine's own), the black-out, the cutscene with
        // its effects, the hand-back and the good-job panel's hiding (in the routine step).
        Assert.Equal(0, engine.PhaseBytes[(int)GameEngine.FramePhase.FixedSteps] - (physics.StepAllocatedBytes - physicsBefore));
        Assert.Equal(0, engine.PhaseBytes[(int)GameEngine.FramePhase.Routines]);
        Assert.Equal(0, engine.PhaseBytes.Sum() - (physics.StepAllocatedBytes - physicsBefore));
    }

    [Fact]
    public void A_second_stop_touched_during_the_first_pickups_black_out_waits_for_its_own_turn()
    {
        Drive();
        var stops = SceneObject.FindAllWithTag("Collect").Take(2).ToList();
        Assert.Equal(2, stops.Count);
        // Two stops side by side: the truck touches both in one physics step.
        stops[1].Transform.Position = stops[0].Transform.Position + new Vector3(0.5f, 0f, 0f);

        MoveTruckTo(stops[0].Transform.Position);

        Assert.True(gm.blackPanel!.ActiveSelf);
        // Exactly one stop has been taken and the other is still active, so it remains to be
        // collected later.
        Assert.Single(stops, s => !s.ActiveInHierarchy);
        g.Host.Step(1.1f);
        // Once the black-out is over a single cutscene plays; two would mean that both triggers
        // had started a pickup.
        Assert.Single(Level.PickUpCutSceneTruck1, c => c.ActiveSelf);
    }

    [Theory]
    [InlineData("Traffic")]
    [InlineData("Props")]
    [InlineData("Player")]
    public void Only_the_players_truck_ends_the_run_in_a_roadworks_pit(string layer)
    {
        Drive(level: 1);
        var pit = SceneObject.FindObjectsOfType<GameOverZone>().First().Transform.Position;
        if (layer == "Player")
            MoveTruckTo(pit);
        else
        {
            // The intruder has a collider and a free-moving body, so it really enters the pit and
            // only its layer sets it apart from the player's truck.
            var intruder = new SceneObject("Intruder") { Layer = LayerMask.NameToLayer(layer) };
            intruder.Transform.Position = new Vector3(pit.X, 0f, pit.Z);
            intruder.AddComponent(new BoxCollider { Size = new Vector3(2f, 1.5f, 4f), Center = new Vector3(0, 0.75f, 0) });
            intruder.AddComponent(new Rigidbody { Mass = 900f });
            g.Host.StepFrames(3);
        }
        // All three cases wait the same two seconds, the time in which the player's case must show
        // the screen, so its absence for the other layers means something.
        g.Host.Step(2f);

        Assert.Equal(layer == "Player", gm.gameOverScreen!.ActiveSelf);
    }
}
