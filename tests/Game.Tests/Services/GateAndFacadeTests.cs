/*
 * Drives the services through a headless host whose clock moves only when a test steps it. A test
 * puts a profile in place or builds scene objects, advances frames, then reads what came out: log
 * lines, scene loads, object layers or recorded analytics events. Host, Start, Lines, Log and
 * Analytics come from ServicesFixture. Timing matters throughout, because the tracking answer, the
 * ad service and analytics each become ready only after simulated seconds have passed. The remote
 * status test stands apart and runs its own bare host.
 */
using Curbside.Engine.Hosting;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Sdk.Gadsme;
using Curbside.Sdk.Simulation;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Services;

public sealed class GateAndFacadeTests : ServicesFixture
{
    [Theory]
    [InlineData("Authorized", 0.0, "AUTHORIZED Splash Loading", 0.0)]
    [InlineData("Denied", 2.0, "DENIED Splash Loading", 2.0)]
    [InlineData("Restricted", 1.0, "RESTRICTED Splash Loading", 1.0)]
    [InlineData("NotDetermined", 0.0, "NOT DETERMINED Splash Loading", 10.0)]
    public void The_tracking_gate_loads_splash_once_the_player_answers_and_logs_the_status_only_when_it_changes(
        string answer, double answerSeconds, string line, double loadsAfter)
    {
        new SceneObject("ATTAcess").AddComponent<ATTAcess>();
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // JSON.
        SdkProfile.Current = SdkProfile.Parse($$"""{ "tracking": { "answer": "{{answer}}", "answerSeconds": {{answerSeconds}} } }""");
        var loads = new List<double>();
        Host.Engine.Scenes.AddToBuild(SceneNames.Splash, _ => loads.Add(Host.Engine.Time.UnscaledTimeSinceStart));
        // Fifteen seconds outlast the longest wait in the table, the 10 of NotDetermined, so a
        // second load would also be caught by the Single below.
        Host.Step(15f);
        var at = Assert.Single(loads);
        // The load falls on a frame, not on the exact second: Denied at 2.0 may load anywhere up
        // to 2.2.
        Assert.InRange(at, loadsAfter, loadsAfter + 0.2);
        Assert.Single(Lines, l => l == line);
        var statusLines = Lines.Count(l => l.StartsWith("Current authorization status: ", StringComparison.Ordinal));
        // A late answer gives two status lines, one before and one after the change. Authorized at
        // 0 seconds gives one, and so does NotDetermined, whose status stays the same while the
        // gate waits out its 10 seconds.
        Assert.Equal(answerSeconds > 0 ? 2 : 1, statusLines);
    }

    [Fact]
    public void A_tap_on_interface_off_the_default_layer_hides_the_placements_from_pointer_casts_until_a_tap_lands_elsewhere()
    {
        var canvas = Ui.Canvas("HUD");
        var panel = Ui.Panel(canvas).At(AnchorPreset.TopLeft, new Vector2(100, -100), new Vector2(200, 200));
        panel.SceneObject.Layer = 5;
        var plain = Ui.Panel(canvas).At(AnchorPreset.TopRight, new Vector2(-100, -100), new Vector2(200, 200));
        var board = new SceneObject("Billboard") { Layer = 7 };
        // The null placement keeps its slot and is recorded as layer 0, so the layer lists stay
        // aligned with gadsmeAds by index.
        var gadsme = new SceneObject("Gadsme").AddComponent(new GadsmeInit { gadsmeAds = [board, null] });
        Host.StepFrame();
        Assert.Equal([7, 0], gadsme.originalLayers);

        UiTestDriver.Click(Host, panel);
        Assert.Equal(GadsmeInit.IGNORE_LAYER, board.Layer);
        Assert.True(gadsme.isIgnored);
        // A repeated tap must not record the ignore layer as the one to return to; the 7 expected
        // after the tap on the plain panel proves it.
        UiTestDriver.Click(Host, panel);
        Assert.Equal(GadsmeInit.IGNORE_LAYER, board.Layer);
        UiTestDriver.Click(Host, plain);
        Assert.Equal(7, board.Layer);
        Assert.Equal([7, 0], gadsme.currentLayers);
        UiTestDriver.ClickAt(Host, new Vector2(640, 600));
        Assert.Equal(7, board.Layer);
    }

    [Fact]
    public void The_in_world_ad_service_starts_with_the_players_facts_and_fills_placements_as_the_profile_says()
    {
        // Stadium has its own entry, while Depot has none and falls back to defaultFill. With
        // initSeconds at 1, the service is still down at 0.5 seconds and up at 1.5.
        Start("""{ "gadsme": { "initSeconds": 1, "defaultFill": false, "placements": { "Stadium": true } } }""");
        Host.Step(0.5f);
        Assert.False(GadsmeSDK.IsInitialized);
        Host.Step(1f);
        Assert.True(GadsmeSDK.IsInitialized);
        Assert.Equal((21, Gender.Male), (GadsmeSDK.UserAge, GadsmeSDK.UserGender));
        Assert.True(GadsmeSDK.IsFilled("Stadium"));
        Assert.False(GadsmeSDK.IsFilled("Depot"));
    }

    [Fact]
    public void Facade_events_reach_analytics_under_valid_names_only_while_online()
    {
        Start();
        Host.Step(1f);
        var ads = AdsWrapper.GetInstance()!;
        ads.FirebaseLog("Garage_VehicleNo:2_Selected");
        ads.FirebaseLog("Mode1_Selected", "level", "3");
        // Names and values are parallel arrays paired by index, and the 2 is their length.
        ads.FirebaseLogGroup("Profile", 2, ["avatar", "flag:id"], ["4", "de"]);
        Connectivity.Override = NetworkReachability.NotReachable;
        // This event must be missing from the list below even though reachability is restored
        // before the list is read.
        ads.FirebaseLog("Offline_Event");
        Connectivity.Override = NetworkReachability.ReachableViaLocalAreaNetwork;

        Assert.Equal(["app_open", "Garage_VehicleNo_2_Selected", "Mode1_Selected", "Profile"], Analytics.Names());
        // Index 0 is app_open, which analytics records by itself, so the facade's events start at
        // index 1.
        Assert.Equal("3", Analytics.Events[2].Text("level"));
        Assert.Equal(["avatar", "flag_id"], Analytics.Events[3].Parameters.Select(p => p.Name));
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Each character outside the allowed set becomes one underscore, so the é of Café plus the
    /// underscore already there give two.
    /// </summary>
    [Theory]
    [InlineData("Garage_VehicleNo:2_Selected", "Garage_VehicleNo_2_Selected")]
    [InlineData("Café_Opened", "Caf__Opened")]
    [InlineData("Level 3 Done", "Level_3_Done")]
    public void Names_the_game_builds_reach_analytics_in_letters_digits_and_underscores(string built, string logged)
    {
        Start();
        Host.Step(1f);
        AdsWrapper.GetInstance()!.FirebaseLog(built);
        Assert.Equal(["app_open", logged], Analytics.Names());
    }

    [Fact]
    public void Facade_events_before_analytics_has_started_are_dropped()
    {
        // The check takes 2 seconds, so the event logged at once comes too early, and stepping 3
        // seconds shows it is not delivered later.
        Start("""{ "firebaseApp": { "checkSeconds": 2 } }""");
        AdsWrapper.GetInstance()!.FirebaseLog("Too_Early");
        Host.Step(3f);
        Assert.Equal(["app_open"], Analytics.Names());
    }
}

public sealed class RemoteStatusLineTests
{
    [Fact]
    public void Remote_value_status_lines_follow_the_ad_cores_debug_mode_by_default()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.AddToBuild("Test", _ => { });
        host.Engine.LoadFirstScene();
        Assert.False(FirebaseRemoteConfigHandler.MediationDebugMode());
        var core = new SceneObject("Ads").AddComponent(new Curbside.Game.Ads.Mediation.AdsController { DebugMode = true });
        Assert.True(FirebaseRemoteConfigHandler.MediationDebugMode());
        // The same core is switched off again to show that the mode is read on each call, not
        // remembered from the first.
        core.DebugMode = false;
        Assert.False(FirebaseRemoteConfigHandler.MediationDebugMode());
    }
}
