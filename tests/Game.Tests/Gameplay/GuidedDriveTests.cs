/*
 * Plays levels through the game host with simulated input and checks that the on-screen guidance
 * is enough to finish them. The completion test runs frame by frame: each frame Drive reads the
 * drawn line, the truck's state and a forward ray, then writes the four driving keys, until the
 * level reports completion or time runs out. The other tests stage one situation each, by stopping
 * before driving starts, moving the truck directly or replacing the guide's goals, and compare the
 * minimap, line and HUD text with the level data. Every test owns its host and disposes of it at
 * the end.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Presentation;

using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// A first-time player who only follows what the screen shows: the path line's next points (never the level's
/// route), the START ENGINE button, and cars straight ahead. Keys go in through the input snapshot as a player's do.
/// </summary>
public sealed class GuidedDriveTests
{
    [Theory]
    [MemberData(nameof(AutopilotLevelTests.AuthoredLevels), MemberType = typeof(AutopilotLevelTests))]
    public void Following_the_path_line_completes_the_level(int mode, int level)
    {
        using var g = new GameTestHost();
        var (gm, completed) = g.StartDriving(mode, level);
        // The search includes inactive objects because the line can be hidden; Single also fails
        // the test if the scene holds more than one drawer.
        var line = SceneObject.FindObjectsOfType<LineRendererPathDrawer>(includeInactive: true).Single();
        var renderer = line.lineRenderer!;
        var stuck = 0f;
        // The limit is 420 simulated seconds converted into frames, so it allows the same driving
        // time whatever the frame length. The stuck timer lives outside the lambda because it has
        // to survive from one frame to the next.
        var done = g.Host.RunUntil(() =>
        {
            // A hidden line is passed as null, which makes Drive release all four keys, so the
            // truck gets no throttle while nothing is shown to follow.
            Drive(g, gm, line.SceneObject.ActiveInHierarchy ? renderer : null, ref stuck);
            return completed();
        }, (int)(420 / g.Host.FrameSeconds));
        var guide = SceneObject.FindObjectsOfType<RouteGuide>().Single();
        // The message is built even when the assertion passes, so it must tolerate a missing
        // vehicle and an empty line; hence the null-conditional reads and the PositionCount check
        // before point 0 is read.
        Assert.True(done, $"level {mode}:{level} not completed; truck at {gm.mainVehicle?.Transform.Position} heading {gm.mainVehicle?.Transform.Forward} speed {gm.mainVehicle?.GetComponent<VehicleController>()?.speed} gear {gm.mainVehicle?.GetComponent<VehicleController>()?.currentGear}; next {guide.NextGoal?.Kind} {guide.NextGoal?.Position}; line {line.SceneObject.ActiveSelf} {renderer.PositionCount} first {(renderer.PositionCount > 0 ? renderer.GetPosition(0) : default)}");
    }

    [Fact]
    public void The_minimap_is_drawn_when_the_level_starts_while_the_HUD_is_still_hidden()
    {
        using var g = new GameTestHost();
        var gm = g.StartLevel(0, 1);
        Assert.False(gm.gamePlayCanvas!.ActiveInHierarchy);
        var map = gm.gamePlayCanvas.GetComponentInChildren<Curbside.Game.Gameplay.Hud.MiniMap>(includeInactive: true)!;
        var drawn = map.area!.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        Assert.Contains("Truck", drawn);
        Assert.Contains("Road", drawn);
        // The number of goal icons must equal the number of goals, so a goal left out or drawn
        // twice fails here.
        Assert.Equal(SceneObject.FindFirstObjectOfType<RouteGuide>()!.Goals.Count, drawn.Count(n => n is "Pickup" or "Gate" or "Finish"));
    }

    [Fact]
    public void The_line_leads_from_the_truck_to_the_next_goal_and_the_HUD_says_what_and_how_far()
    {
        using var g = new GameTestHost();
        var gm = g.StartLevel(0, 0);
        gm.myTrafficComponent!.SceneObject.SetActive(false);
        gm.aiCOntroller!.SceneObject.SetActive(false);
        g.RunToEngineButton();
        var line = SceneObject.FindObjectsOfType<LineRendererPathDrawer>(includeInactive: true).Single();
        // Not before driving starts.
        Assert.False(line.SceneObject.ActiveSelf);
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        // Steps just past the camera shake, since the line is expected to be showing only after
        // it.
        g.Host.Step(gm.camShakeDuration + 0.2f);
        Assert.True(line.SceneObject.ActiveSelf);
        var r = line.lineRenderer!;
        var truck = gm.mainVehicle!.Transform;
        var level = Curbside.Game.Content.LevelLoader.Load(0, 0);
        var first = level.Pickups[0].Position;
        // Level positions are flat, with world Z held in Y. The line must end exactly on the first
        // pickup, with no tolerance.
        Assert.Equal(first, new Vector2(r.GetPosition(r.PositionCount - 1).X, r.GetPosition(r.PositionCount - 1).Z));
        // The last argument is decimal places: the distance must round to 0.0, so the line starts
        // within about 5 cm of the truck.
        Assert.Equal(0f, Vector2.Distance(Flat(truck.Position), Flat(r.GetPosition(0))), 1);
        var hud = gm.gamePlayCanvas!.GetComponentInChildren<Curbside.Game.Gameplay.Hud.ObjectiveHud>()!;
        Assert.Equal("Bins 0 / 2   Gates 0 / 1   then the depot", hud.progressText!.Value);
        Assert.Equal("Next: bin stop  55 m", hud.nextText!.Value);

        // Halfway there, the line has shrunk behind the truck and the distance counts down.
        truck.Position = new Vector3(2.5f, 0.6f, -15f);
        g.Host.StepFrames(7);
        Assert.Equal(0f, Vector2.Distance(Flat(truck.Position), Flat(r.GetPosition(0))), 1);
        Assert.Equal("Next: bin stop  30 m", hud.nextText.Value);
        // The route to this stop runs towards smaller Z, so a point with a larger Z than the
        // truck's would lie behind it; 1 cm is allowed for rounding.
        Assert.All(Enumerable.Range(0, r.PositionCount).Select(i => r.GetPosition(i).Z), z => Assert.True(z <= truck.Position.Z + 0.01f));

        // At the stop the line switches itself off; once the bins are in, it leads on to the gate.
        truck.Position = new Vector3(first.X, 0.6f, first.Y);
        g.Host.StepFrames(4);
        Assert.False(line.SceneObject.ActiveSelf);
        g.Host.Step(11f);
        Assert.Equal("Bins 1 / 2   Gates 0 / 1   then the depot", hud.progressText.Value);
        Assert.True(line.SceneObject.ActiveSelf);
        Assert.Equal(level.Gates[0].Position, Flat(r.GetPosition(r.PositionCount - 1)));
        Assert.StartsWith("Next: gate", hud.nextText.Value);
    }

    /// <summary>
    /// The rows cover gates only, both kinds unfinished, gates finished with a bin left, and
    /// everything finished. In the second row, 4 gates with 1 passed leave 3, and 1 of 2 bins is
    /// served.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, 0, "Gates left: 5")]
    [InlineData(4, 1, 2, 1, "Gates left: 3   Bins 1 / 2")]
    [InlineData(4, 4, 2, 1, "All gates passed   Bins 1 / 2")]
    [InlineData(4, 4, 2, 2, "All gates passed: drive to the depot")]
    public void Checkpoint_mode_shows_the_gates_left_and_any_bins(int gates, int gatesDone, int bins, int binsDone, string text)
    {
        using var g = new GameTestHost();
        g.StartLevel(1, 0);
        var guide = SceneObject.FindObjectsOfType<RouteGuide>().Single();
        g.Host.StepFrame();
        // The cast gives access to the guide's own list, so clearing and refilling it replaces the
        // level's goals for the guide that Progress reads. It throws if Goals stops being a List.
        var goals = (List<RouteGuide.Goal>)guide.Goals;
        goals.Clear();
        // A collected gate is destroyed; a served stop's pad is switched off.
        for (var i = 0; i < gates; i++) goals.Add(new RouteGuide.Goal { Kind = GoalKind.Gate, Marker = Marker(i < gatesDone, destroy: true) });
        for (var i = 0; i < bins; i++) goals.Add(new RouteGuide.Goal { Kind = GoalKind.Pickup, Marker = Marker(i < binsDone, destroy: false) });
        g.Host.StepFrame();
        Assert.Equal(text, Curbside.Game.Gameplay.Hud.ObjectiveHud.Progress(guide, checkpointMode: true));
    }

    /// <summary>
    /// Builds a goal marker in one of three states: left active when not done, destroyed when done
    /// with destroy set, otherwise deactivated. With 4 gates and 1 done, only index 0 is destroyed.
    /// </summary>
    private static SceneObject Marker(bool done, bool destroy)
    {
        var o = new SceneObject("Marker");
        if (done && destroy) SceneObject.Destroy(o);
        else if (done) o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Works out one frame of driving and writes all four keys every time, so no key stays down
    /// from an earlier frame. The caller must pass the same stuck variable on each call, as it
    /// holds the progress of the back-off manoeuvre.
    /// </summary>
    private static void Drive(GameTestHost g, GameManager gm, LineRenderer? line, ref float stuck)
    {
        var input = g.Host.Input;
        var truck = gm.mainVehicle!;
        var vehicle = truck.GetComponent<VehicleController>()!;
        var pos = truck.Transform.Position;
        var fwd = truck.Transform.Forward;
        bool throttle = false, brake = false, left = false, right = false;
        if (line is not null && line.PositionCount > 0)
        {
            // The first drawn point at least 9 m away, else the end of the line.
            var (target, end) = LineAim.Ahead(line, pos, 9f);
            var angle = LineAim.AngleTo(pos, fwd, target);
            // Positive angles steer right and negative ones left; within 4 degrees of straight
            // ahead neither key is pressed, which stops the truck weaving.
            right = angle > 4f;
            left = angle < -4f;
            var toEnd = Vector2.Distance(Flat(end), Flat(pos));
            // Sharp turns and the last 25 m of the line are taken at 12, the rest at 28. With 28
            // wanted, throttle is on below 26, brake above 31, and the truck coasts in between.
            var wanted = MathF.Abs(angle) > 25f ? 12f : toEnd < 25f ? 12f : 28f;
            // Something solid just ahead: wait behind it.
            if (Physics.Raycast(pos + Vector3.UnitY * 1.2f + fwd * 4.4f, fwd, out _, 9f, LayerMask.GetMask("Traffic"), includeTriggers: false)) wanted = 0f;
            throttle = vehicle.speed < wanted - 2f;
            brake = vehicle.speed > wanted + 3f || (wanted == 0f && vehicle.speed > 0.5f);
            // Pushing against something and going nowhere: back off a little, as a player would.
            stuck = throttle && MathF.Abs(vehicle.speed) < 0.5f ? stuck + g.Host.FrameSeconds : stuck > 2f ? stuck : 0f;
            if (stuck > 2f)
            {
                // Back up for three seconds, then give the other road user three seconds to go.
                stuck += g.Host.FrameSeconds;
                var backing = stuck < 5f;
                throttle = false;
                brake = backing;
                (left, right) = backing ? (right, left) : (false, false);
                if (stuck > 8f) stuck = 0f;
            }
        }
        input.SetKey(KeyCode.W, throttle);
        input.SetKey(KeyCode.S, brake);
        input.SetKey(KeyCode.A, left);
        input.SetKey(KeyCode.D, right);
    }

    private static Vector2 Flat(Vector3 v) => LineAim.Flat(v);
}
