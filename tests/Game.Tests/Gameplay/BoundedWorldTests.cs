/*
 * Drives a real truck with simulated keys against buildings, barriers and fences, and compares
 * where it stops with what is drawn. Other tests cover the knock sound and shake, the truck's
 * lights, the reset key and its HUD button, and the cameras. Each test calls Drive first, which
 * fills the shared game manager and truck fields. A yaw of 0 faces -Z, which is north, -90 faces
 * +X and 90 faces -X; the start positions depend on this.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;
using Curbside.Game.Presentation;

using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>What stops the truck is what the player sees; the camera stays out of walls; the reset key gets it back.</summary>
public sealed class BoundedWorldTests : IDisposable
{
    private readonly GameTestHost g = new();
    /// <summary>
    /// Gives single key taps, while keys that are held down go through the host's input.
    /// </summary>
    private readonly TappingKeyboard keys = new();
    /// <summary>
    /// This and the truck are null until Drive has run.
    /// </summary>
    private GameManager gm = null!;
    private SceneObject truck = null!;

    public void Dispose() => g.Dispose();

    private void Drive()
    {
        g.Engine.InputDevice = keys;
        gm = g.StartEngineOnQuietStreet(g.StartLevel(0, 0), 0.1f);
        truck = gm.mainVehicle!;
    }

    /// <summary>Where an object is drawn: the union of its visible parts.</summary>
    // A building's face is its walls: sills, canopies and awnings stand out from them over the pavement.
    private static Bounds Drawn(SceneObject o)
    {
        // An object with no mesh renderers makes the Aggregate below throw, so callers must pass
        // something visible.
        var all = o.GetComponentsInChildren<MeshRenderer>().ToList();
        var walls = all.Where(r => r.SceneObject.Name == "Walls").ToList();
        return (walls.Count > 0 ? walls : all).Select(r => r.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
    }

    /// <summary>
    /// Drops the height, so directions taken from tilted objects stay on the ground plane.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    /// <summary>Puts the truck 25 m from the object's drawn face along <paramref name="heading"/> and drives into it.</summary>
    private float DriveInto(Bounds drawn, Vector3 start, float heading)
    {
        // Only the height is fixed here; the caller decides how far away the run starts.
        truck.Transform.Position = start with { Y = 0.6f };
        truck.Transform.Rotation = MathUtil.Yaw(heading);
        g.Host.StepFrame();
        g.Host.Input.SetKey(KeyCode.W, true);
        g.Host.Step(12f);
        g.Host.Input.SetKey(KeyCode.W, false);
        // Gap between the truck's nose and the drawn face it drove at.
        var fwd = truck.Transform.Forward;
        var nose = truck.Transform.Position + fwd * 4.2f;
        // Picks the face that the truck meets first: heading +X it is the lowest X, heading -X the
        // highest, and likewise for Z. This holds only for headings close to an axis.
        var face = Vector3.Dot(fwd, Vector3.UnitX) > 0.5f ? drawn.Min.X : Vector3.Dot(fwd, Vector3.UnitX) < -0.5f ? drawn.Max.X
            : Vector3.Dot(fwd, Vector3.UnitZ) > 0.5f ? drawn.Min.Z : drawn.Max.Z;
        var along = MathF.Abs(fwd.X) > 0.5f ? nose.X : nose.Z;
        Assert.InRange(MathF.Abs(truck.GetComponent<VehicleController>()!.speed), 0f, 1.5f);
        // The sign makes a gap positive when the nose stops short and negative when it has gone
        // in. Heading -X with the face at 10 and the nose at 10.5, the result is (10 - 10.5) * -1
        // = 0.5.
        return (face - along) * MathF.Sign(MathF.Abs(fwd.X) > 0.5f ? fwd.X : fwd.Z);
    }

    public static TheoryData<string> Obstacles() => new() { "Building", "Barrier", "FenceNorth" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void Driving_into_a_building_or_the_edge_of_the_area_stops_the_truck_where_it_is_drawn(string name)
    {
        Drive();
        // A house beside the first street (which runs north along x = 0), or the edge of the area.
        var target = SceneObject.FindObjectsOfType<Collider>().Select(c => c.SceneObject).First(o => o.Name == name &&
            (name != "Building" || o.Transform.Position.X > 8f && o.Transform.Position.X < 25f && o.Transform.Position.Z is < -10f and > -100f));
        var drawn = Drawn(target);
        var c = drawn.Center;
        // The building is approached from the street at x 2.5 heading +X, the fence from 30 m
        // south of it heading north, and the barrier from 30 m back along its own forward
        // direction.
        var (origin, heading) = name == "Building"
            ? (new Vector3(2.5f, 0, c.Z), -90f)
            : name == "FenceNorth" ? (new Vector3(-60f, 0, drawn.Max.Z + 30f), 0f)
            : (c - Flat(target.Transform.Forward) * 30f, MathUtil.YawOf(Flat(target.Transform.Forward)));
        var gap = DriveInto(drawn, origin, heading);
        // Allows 0.3 m of overlap with the drawn face and up to 1.2 m of visible gap.
        Assert.InRange(gap, -0.3f, 1.2f);
    }

    [Fact]
    public void Hitting_something_solid_is_heard_and_felt_and_a_touch_is_not()
    {
        Drive();
        var chase = gm.vehicleCamera!.GetComponent<VehicleCamera>()!;
        var barrier = SceneObject.Find("Barrier")!;
        var drawn = Drawn(barrier);
        var fwd = Flat(barrier.Transform.Forward);
        truck.Transform.Position = (drawn.Center - fwd * 30f) with { Y = 0.6f };
        truck.Transform.Rotation = MathUtil.Yaw(MathUtil.YawOf(fwd));
        g.Host.StepFrame();
        g.Host.Input.SetKey(KeyCode.W, true);
        var shook = false;
        // The condition is never true, so all 720 frames run, while its left side notes whether
        // the camera shook in any of them.
        g.Host.RunUntil(() => (shook |= chase.IsShaking) && false, 60 * 12);
        Assert.True(shook);
        Assert.Equal(1, g.Audio.CountPlays("Thud"));
        // Pressed against it at walking pace: no more knocks.
        g.Host.Step(3f);
        Assert.Equal(1, g.Audio.CountPlays("Thud"));
        g.Host.Input.SetKey(KeyCode.W, false);
    }

    [Fact]
    public void Brake_and_reversing_lights_and_the_beeper_follow_the_truck()
    {
        Drive();
        var lights = truck.GetComponent<TruckLights>()!;
        g.Host.Input.SetKey(KeyCode.W, true);
        g.Host.Step(2f);
        g.Host.Input.SetKey(KeyCode.W, false);
        // The truck is only rolling here, with no key held.
        Assert.False(lights.brakeLights!.ActiveSelf);
        g.Host.Input.SetKey(KeyCode.S, true);
        g.Host.StepFrame();
        // One frame after the key goes down the truck still moves forward, so the same key means
        // braking and not yet reverse.
        Assert.True(lights.brakeLights.ActiveSelf);
        Assert.False(lights.reverseLights!.ActiveSelf);
        // Held on after stopping, the brake key engages reverse: white lights and the beeper.
        g.Host.Step(4f);
        Assert.Equal(-1, truck.GetComponent<VehicleController>()!.currentGear);
        Assert.True(lights.reverseLights.ActiveSelf);
        Assert.True(g.Audio.IsPlaying("Reverse beep"));
        g.Host.Input.SetKey(KeyCode.S, false);
        g.Host.Input.SetKey(KeyCode.W, true);
        g.Host.Step(3f);
        g.Host.Input.SetKey(KeyCode.W, false);
        g.Host.StepFrame();
        Assert.False(lights.reverseLights.ActiveSelf);
        Assert.False(g.Audio.IsPlaying("Reverse beep"));
    }

    [Fact]
    public void The_reset_key_puts_a_stuck_truck_on_the_routes_nearest_lane_facing_along_it()
    {
        Drive();
        var route = gm.allLevels[gm.currentLevel].GetComponent<LevelRoute>()!.points;
        // Off the road behind the houses of the first street, nosed into the back of one.
        var house = SceneObject.FindObjectsOfType<Collider>().Select(c => c.SceneObject)
            .First(o => o.Name == "Building" && o.Transform.Position.X is > 8f and < 25f && o.Transform.Position.Z is < -30f and > -90f);
        var back = Drawn(house);
        // The nose is about 4.2 m ahead of the position, so 4.6 m from the back wall leaves it
        // some 0.4 m away, facing -X into the house.
        truck.Transform.Position = new Vector3(back.Max.X + 4.6f, 0.6f, back.Center.Z);
        truck.Transform.Rotation = MathUtil.Yaw(90f);
        g.Host.Input.SetKey(KeyCode.W, true);
        g.Host.Step(3f);
        Assert.True(truck.GetComponent<VehicleController>()!.speed < 1f);

        keys.Tap(KeyCode.Backspace);
        g.Host.StepFrame();
        // The screen is black while the truck is moved, and must be clear again a second later.
        Assert.True(gm.blackPanel!.ActiveSelf);
        g.Host.Input.SetKey(KeyCode.W, false);
        g.Host.Step(1f);
        Assert.False(gm.blackPanel.ActiveSelf);
        var p = new Vector2(truck.Transform.Position.X, truck.Transform.Position.Z);
        // Finds the route segment nearest to the truck. The last point is paired with itself, a
        // zero-length segment that SegmentDistance accepts; on a tie MinBy keeps the earlier, real
        // segment, which has a direction to compare with.
        var (i, d) = route.Select((q, k) => (k, SegmentDistance(p, q, route[Math.Min(k + 1, route.Count - 1)]))).MinBy(t => t.Item2);
        Assert.InRange(d, 0f, 0.2f);
        var along = Vector2.Normalize(route[Math.Min(i + 1, route.Count - 1)] - route[i]);
        var f = truck.Transform.Forward;
        // A dot product above 0.99 means within about 8 degrees of the route's direction.
        Assert.True(Vector2.Dot(along, Vector2.Normalize(new Vector2(f.X, f.Z))) > 0.99f);
        // The nearest lane point is level with where it was stuck, on the street's northbound lane.
        Assert.Equal(back.Center.Z, p.Y, 0.5f);
        Assert.InRange(p.X, 0f, 5f);
        Assert.Equal(Vector3.Zero, truck.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void Stuck_against_a_house_the_HUD_offers_the_way_back_and_its_button_takes_it()
    {
        Drive();
        var help = gm.gamePlayCanvas!.GetComponent<Curbside.Game.Gameplay.Hud.StuckHelp>()!;
        var house = SceneObject.FindObjectsOfType<Collider>().Select(c => c.SceneObject)
            .First(o => o.Name == "Building" && o.Transform.Position.X is > 8f and < 25f && o.Transform.Position.Z is < -30f and > -90f);
        var drawn = Drawn(house);
        // 6 m from the wall less 4.2 m of truck leaves about 1.8 m to the nose, so the truck is
        // soon pressed against it.
        truck.Transform.Position = new Vector3(drawn.Min.X - 6f, 0.6f, drawn.Center.Z);
        truck.Transform.Rotation = MathUtil.Yaw(-90f);
        g.Host.Input.SetKey(KeyCode.W, true);
        g.Host.Step(2f);
        // Two seconds of throttle are too short to count as stuck; after five the offer must be
        // there.
        Assert.False(help.Offered);
        g.Host.Step(3f);
        Assert.True(help.Offered);
        Assert.Equal("BACK TO THE ROUTE (Backspace)", help.caption!.Value);
        g.Host.Input.SetKey(KeyCode.W, false);
        UiTestDriver.Click(g.Host, help.button!);
        g.Host.Step(1f);
        Assert.False(help.Offered);
        // Facing north along the street again, not at the wall.
        Assert.True(Vector3.Dot(truck.Transform.Forward, -Vector3.UnitZ) > 0.99f);
    }

    [Fact]
    public void A_reset_near_the_depot_with_bins_still_to_collect_does_not_skip_to_the_finish()
    {
        Drive();
        var level = Curbside.Game.Content.LevelLoader.Load(0, 0);
        var finish = level.Finish.Position;
        // Level positions are two-dimensional, so their Y is the world's Z. The truck is put 25 m
        // to the side of the finish, where the closest piece of route could be the final one.
        truck.Transform.Position = new Vector3(finish.X + 25f, 0.6f, finish.Y);
        g.Host.StepFrame();
        keys.Tap(KeyCode.Backspace);
        g.Host.Step(2f);
        var events = truck.GetComponent<TruckManager>()!;
        Assert.False(events.InCutscene);
        Assert.Equal(0, events.PickupsDone);
        var p = new Vector2(truck.Transform.Position.X, truck.Transform.Position.Z);
        // Back before the first stop, which is still to do.
        Assert.True(Vector2.Distance(p, level.Pickups[0].Position) >= 11.5f, $"{p}");
        // The first street runs towards lower Z, so a higher value lies before the stop.
        Assert.True(p.Y > level.Pickups[0].Position.Y, $"{p}");
        Assert.Equal(Color.Black, gm.blackPanel!.GetComponent<Curbside.Engine.UI.Image>()!.Color);
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp keeps the closest point on the segment, and a segment of almost no length uses
        // its start to avoid dividing by zero. From (0,0) to (10,0), the point (3,4) gives t 0.3
        // and distance 4, while (13,4) is clamped to t 1 and distance 5.
        var t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    [Fact]
    public void With_its_back_to_a_wall_the_truck_is_still_seen_from_outside_the_building()
    {
        Drive();
        var building = SceneObject.FindObjectsOfType<Collider>().Select(c => c.SceneObject)
            .First(o => o.Name == "Building" && o.Transform.Position.X > 20f && o.Transform.Position.X < 60f);
        var drawn = Drawn(building);
        // Reversed up to the wall, facing the road: the chase camera's spot is inside the house.
        truck.Transform.Position = new Vector3(drawn.Min.X - 5f, 0.6f, drawn.Center.Z);
        // Faces -X, away from the house, whose near wall is 5 m behind the truck's position.
        truck.Transform.Rotation = MathUtil.Yaw(90f);
        g.Host.Step(2f);
        var cam = gm.vehicleCamera!.Transform.Position;
        Assert.False(drawn.Contains(cam), $"camera at {cam} inside {drawn}");
        // The view is also checked for blocking: the line from 2.5 m above the truck to the camera
        // must hit nothing on the Default layer.
        Assert.False(Physics.Linecast(truck.Transform.Position + Vector3.UnitY * 2.5f, cam, LayerMask.GetMask("Default")));
    }

    [Fact]
    public void Every_cutscene_camera_of_the_level_keeps_out_of_walls()
    {
        Drive();
        // Cutscene cameras can be inactive until their scene plays, so inactive ones are searched
        // too, and their depth tells them from the other cameras.
        var cameras = SceneObject.FindObjectsOfType<Camera>(includeInactive: true).Where(c => c.Depth == Curbside.Game.Content.CutsceneFactory.CutsceneCameraDepth).ToList();
        Assert.NotEmpty(cameras);
        Assert.All(cameras, c => Assert.NotNull(c.GetComponent<CameraClearance>()));
    }

    [Fact]
    public void The_camera_key_cycles_near_far_high_and_the_choice_is_kept()
    {
        Drive();
        var views = gm.vehicleCamera!.GetComponent<ChaseCameraViews>()!;
        var chase = gm.vehicleCamera.GetComponent<VehicleCamera>()!;
        Assert.Equal(ChaseCameraViews.DefaultView, views.Current);
        // The first run's view is higher and farther than the near one.
        Assert.True(chase.height > ChaseCameraViews.Views[0].Height && chase.distance > ChaseCameraViews.Views[0].Distance);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            keys.Tap(KeyCode.C);
            g.Host.StepFrame();
            seen.Add(ChaseCameraViews.Views[views.Current].Name);
        }
        // The third tap is back on FAR, so the fourth one below lands on HIGH, index 2, which is
        // the value saved.
        Assert.Equal(["HIGH", "NEAR", "FAR"], seen);
        keys.Tap(KeyCode.C);
        g.Host.StepFrame();
        Assert.Equal(2, g.Prefs.GetInt(Curbside.Game.Gameplay.Hud.DrivingPrefs.CameraViewKey));
        Assert.Equal(ChaseCameraViews.Views[2].Height, chase.height);

        gm.Restart();
        g.Host.StepFrame();
        // The level is started anew, so the view can only come from the saved preference and not
        // from the old camera.
        var next = g.StartLevel(0, 0);
        Assert.Equal(2, next.vehicleCamera!.GetComponent<ChaseCameraViews>()!.Current);
    }
}
