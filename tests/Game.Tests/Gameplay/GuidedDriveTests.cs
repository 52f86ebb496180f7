using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Presentation;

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
        var gm = g.StartLevel(mode, level);
        var shown = false;
        gm.CompleteScreenShown += () => shown = true;
        g.RunToEngineButton();
        var start = gm.engineButton!.GetComponent<Button>()!;
        UiTestDriver.Click(g.Host, start);
        var line = SceneObject.FindObjectsOfType<LineRendererPathDrawer>(includeInactive: true).Single();
        var renderer = line.lineRenderer!;
        var stuck = 0f;
        var done = g.Host.RunUntil(() =>
        {
            Drive(g, gm, line.SceneObject.ActiveInHierarchy ? renderer : null, ref stuck);
            return shown;
        }, (int)(420 / g.Host.FrameSeconds));
        var guide = SceneObject.FindObjectsOfType<RouteGuide>().Single();
        Assert.True(done, $"level {mode}:{level} not completed; truck at {gm.mainVehicle?.Transform.Position} heading {gm.mainVehicle?.Transform.Forward} speed {gm.mainVehicle?.GetComponent<VehicleController>()?.speed} gear {gm.mainVehicle?.GetComponent<VehicleController>()?.currentGear}; next {guide.NextGoal?.Kind} {guide.NextGoal?.Position}; line {line.SceneObject.ActiveSelf} {renderer.PositionCount} first {(renderer.PositionCount > 0 ? renderer.GetPosition(0) : default)}");
    }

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
            var target = line.GetPosition(line.PositionCount - 1);
            var end = target;
            for (var i = 0; i < line.PositionCount; i++)
            {
                var p = line.GetPosition(i);
                if (Vector2.Distance(Flat(p), Flat(pos)) >= 9f) { target = p; break; }
            }
            var to = Flat(target) - Flat(pos);
            var f = Vector2.Normalize(Flat(fwd));
            var side = f.X * to.Y - f.Y * to.X;
            var angle = MathF.Atan2(side, Vector2.Dot(f, to)) * MathUtil.Rad2Deg;
            right = angle > 4f;
            left = angle < -4f;
            var toEnd = Vector2.Distance(Flat(end), Flat(pos));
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

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
