/*
 * Checks three stages of camera placement: the menu's fly-in to the garage, the timing of the
 * flight component by itself, and the framing a level file can give the chase camera. The garage
 * test clicks through the real menu and compares both cameras at the hand-over event, while the
 * flight test builds bare objects in a headless host so that distances and times are exact. The
 * level tests rewrite the shipped level01.json through LevelWithCamera, then either parse the text
 * and expect a refusal, or start the level from a temporary content folder. That folder is set
 * through the static LevelLoader.ContentFolder, which has to be put back afterwards.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Rendering;
using Curbside.Game.Content;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;
using Curbside.Game.Scenes;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Presentation;

/// <summary>The fly-in to the garage, and a level's own chase-camera framing.</summary>
public sealed class CameraTransitionTests
{
    [Fact]
    public void The_garage_fly_in_hands_over_to_the_orbit_camera_exactly_where_the_flight_ended()
    {
        using var g = new GameTestHost();
        g.ClaimDailyRewardNow();
        MenuManager.isAvatarShowing = false;
        g.Engine.LoadFirstScene(g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        g.Host.StepFrame();
        var menu = MenuManager.instance!;
        var fly = menu.flyCam!;
        var orbit = menu.orbitCam!.GetComponent<SmoothOrbitCam>()!;
        // Stays null until the hand-over event fires, so it serves both as the recorded position
        // and as the stop condition for the run below.
        Vector3? end = null;
        Vector3 orbitAtHandOver = default;
        // Both positions are taken inside the event because the orbit camera moves on in later
        // frames; reading it after the run would compare the wrong moment. Subscribing before the
        // click means the event cannot be missed.
        fly.HandedOver += () =>
        {
            end = fly.Transform.Position;
            orbitAtHandOver = orbit.Transform.Position;
        };
        var start = menu.menuCam!.Transform.Position;
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(menu.mainScreen!, "PLAY"));
        g.Host.StepFrames(5);
        Assert.True(fly.SceneObject.ActiveSelf && !menu.orbitCam.ActiveSelf);
        Assert.NotEqual(start, fly.Transform.Position);

        Assert.True(g.Host.RunUntil(() => end is not null, 120));
        Assert.False(fly.SceneObject.ActiveSelf);
        Assert.True(menu.orbitCam.ActiveSelf);
        // The orbit's own angles and distance put it on that spot, so its first frame does not jump; from there it
        // glides on to the garage's framing of the truck.
        Assert.True(Vector3.Distance(end!.Value, orbitAtHandOver) < 0.05f, $"{end} vs {orbitAtHandOver}");
        // Rebuilds the orbit position from its own state: an offset of distance along Z, turned by
        // pitch and yaw, then added to the target. A match shows that the angles and distance were
        // set too, and not just the transform, which the next orbit update could overwrite.
        var placed = Vector3.Transform(new Vector3(0, 0, orbit.distance), SmoothOrbitCam.RotationOf(orbit.Pitch, orbit.Yaw)) + orbit.target!.Position;
        Assert.True(Vector3.Distance(end.Value, placed) < 1e-3f, $"{end} vs {placed}");
        Assert.InRange(Vector3.Distance(end.Value, orbit.target.Position), GarageSceneParts.ViewDistance - 0.5f, GarageSceneParts.ViewDistance);
    }

    [Theory]
    // Inside the arrival distance: no flight, the hand-over half a second later.
    [InlineData(2f, 1f, 0f)]
    // A rate that covers the way in one frame lands on the target at once.
    [InlineData(20f, 100f, 20f)]
    public void A_flight_moves_by_its_rate_and_hands_over_half_a_second_after_arriving(float startDistance, float speed, float firstStep)
    {
        // Frames of 0.05 s make the cases exact. With speed 100 the rate for one frame is 5, more
        // than the whole way, so 20 units are covered at once; a start 2 units away already lies
        // inside VehicleDistance 3 and does not move.
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        var target = new SceneObject("Target").Transform;
        var orbitObj = new SceneObject("Orbit");
        orbitObj.SetActive(false);
        var camObj = new SceneObject("Fly");
        camObj.Transform.Position = new Vector3(0, 0, startDistance);
        var fly = camObj.AddComponent(new CameraLerp { target = target, speed = speed, VehicleDistance = 3f, orbitCam = orbitObj });
        fly.lerpingStart(true);
        host.StepFrame();
        Assert.Equal(startDistance - firstStep, camObj.Transform.Position.Z, 3);
        var landed = camObj.Transform.Position;
        // The first frame has already arrived, so 0.45 s more stays short of the half second, and
        // the next 0.1 s brings the total to 0.55 s and passes it.
        host.Step(0.45f);
        Assert.True(camObj.ActiveSelf);
        host.Step(0.1f);
        Assert.False(camObj.ActiveSelf);
        Assert.True(orbitObj.ActiveSelf);
        Assert.Equal(landed, orbitObj.Transform.Position);
    }

    private static string LevelWithCamera(string camera)
    {
        // The shipped levels may hold comments, which the JSON parser rejects by default, hence
        // the skip option.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(LevelLoader.ContentFolder, "mode0", "level01.json")), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        // Replaces the whole camera object, so a field the argument leaves out is really absent
        // from the level.
        json["camera"] = JsonNode.Parse(camera);
        return json.ToJsonString();
    }

    /// <summary>
    /// The first four rows are numbers out of range, zoom is an unknown field, and the last row
    /// gives text where a number is needed. Each one has to name its own JSON path.
    /// </summary>
    [Theory]
    [InlineData("""{ "distance": 2 }""", "$.camera.distance")]
    [InlineData("""{ "height": 50 }""", "$.camera.height")]
    [InlineData("""{ "pitch": 95 }""", "$.camera.pitch")]
    [InlineData("""{ "damping": 0 }""", "$.camera.damping")]
    [InlineData("""{ "zoom": 1 }""", "$.camera.zoom")]
    [InlineData("""{ "pitch": "low" }""", "$.camera.pitch")]
    public void A_level_camera_out_of_range_or_unknown_is_refused_naming_the_file_and_field(string camera, string field)
    {
        var ex = Assert.Throws<LevelFileException>(() => LevelLoader.Parse(LevelWithCamera(camera), "levels/bad.json"));
        Assert.Equal(("levels/bad.json", field), (ex.Path, ex.Field));
    }

    [Fact]
    public void A_level_camera_frames_the_chase_camera_and_the_players_view_applies_on_top()
    {
        var folder = Path.Combine(Path.GetTempPath(), "curbside-camera-" + Guid.NewGuid().ToString("N"));
        var shipped = LevelLoader.ContentFolder;
        try
        {
            foreach (var mode in new[] { "mode0", "mode1" })
            {
                Directory.CreateDirectory(Path.Combine(folder, mode));
                foreach (var f in Directory.GetFiles(Path.Combine(shipped, mode), "*.json")) File.Copy(f, Path.Combine(folder, mode, Path.GetFileName(f)));
            }
            File.WriteAllText(Path.Combine(folder, "mode0", "level01.json"), LevelWithCamera("""{ "distance": 20, "pitch": 25, "damping": 1.5 }"""));
            LevelLoader.ContentFolder = folder;
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the folder it loaded from.
            using var g = new GameTestHost();
            var gm = g.StartLevel(0, 0);
            g.RunToEngineButton();
            var chase = gm.vehicleCamera!.GetComponent<VehicleCamera>()!;
            var views = gm.vehicleCamera.GetComponent<ChaseCameraViews>()!;
            var near = ChaseCameraViews.Views[0];
            void Expect(int view)
            {
                var v = ChaseCameraViews.Views[view];
                Assert.Equal(view, views.Current);
                // The file's distance replaces that of view 0, and the other views keep their
                // offset from it: view 0 sits at 20, and a view 3 units farther than view 0 would
                // sit at 23. Pitch follows the same sum from 25.
                Assert.Equal(20f + v.Distance - near.Distance, chase.distance, 3);
                // The file leaves the height out: the game's own near height stands in for it.
                Assert.Equal(v.Height, chase.height, 3);
                Assert.Equal(25f + v.Pitch - near.Pitch, chase.pitchAngle, 3);
            }
            Expect(ChaseCameraViews.DefaultView);
            Assert.Equal(1.5f, chase.rotationDamping);
            gm.CycleCameraView();
            // The modulo wraps to view 0 when the default is the last view.
            Expect((ChaseCameraViews.DefaultView + 1) % ChaseCameraViews.Views.Length);
        }
        finally
        {
            LevelLoader.ContentFolder = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}
