using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;
using Curbside.Game.Presentation;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// A player who knows only what the HUD shows: the path line's drawn points, the turn cue's words and distance,
/// and a car straight ahead. Traffic runs. They never press Backspace and never reverse: each junction has to be
/// makeable at the speed the cue advises.
/// </summary>
public sealed class HudOnlyPlayerTests
{
    [Theory]
    [MemberData(nameof(AutopilotLevelTests.AuthoredLevels), MemberType = typeof(AutopilotLevelTests))]
    public void Following_the_line_and_the_turn_cue_finishes_the_level_without_a_reset_or_reversing(int mode, int level)
    {
        using var g = new GameTestHost();
        var (gm, completed) = g.StartDriving(mode, level);
        var line = SceneObject.FindObjectsOfType<LineRendererPathDrawer>(includeInactive: true).Single();
        var cue = gm.gamePlayCanvas!.GetComponent<TurnCue>()!;
        var vehicle = gm.mainVehicle!.GetComponent<VehicleController>()!;
        var truck = gm.mainVehicle!.GetComponent<TruckManager>()!;
        var reversed = false;
        var cues = 0;
        var done = g.Host.RunUntil(() =>
        {
            reversed |= vehicle.currentGear < 0;
            if (cue.panel!.ActiveInHierarchy) cues++;
            Drive(g, gm, line.SceneObject.ActiveInHierarchy ? line.lineRenderer : null, cue);
            return completed();
        }, (int)(480 / g.Host.FrameSeconds));
        Assert.True(done, $"level {mode}:{level} not finished; truck at {gm.mainVehicle?.Transform.Position} speed {vehicle.speed:0}");
        Assert.False(reversed, "the player had to reverse");
        Assert.Equal(0, truck.Resets);
        Assert.True(cues > 0 || SceneObject.FindFirstObjectOfType<RouteGuide>()!.Turns.Count == 0, "no turn cue was shown");
    }

    private static void Drive(GameTestHost g, GameManager gm, LineRenderer? line, TurnCue cue)
    {
        var input = g.Host.Input;
        var truck = gm.mainVehicle!;
        var vehicle = truck.GetComponent<VehicleController>()!;
        var pos = truck.Transform.Position;
        var fwd = truck.Transform.Forward;
        bool throttle = false, brake = false, left = false, right = false;
        if (line is not null && line.PositionCount > 0)
        {
            // Aims at a point further along the line the faster the truck goes, as a driver looks further ahead:
            // a near point at speed makes every correction too late and the truck weaves off the lane.
            var v = MathF.Max(vehicle.speed, 0f) / 3.6f;
            var lookAhead = MathF.Max(8f, v * 1.3f);
            var (target, end) = LineAim.Ahead(line, pos, lookAhead);
            var to = Flat(target) - Flat(pos);
            var angle = LineAim.AngleTo(pos, fwd, target);
            // Keys on and off toward the wheel angle that carries the truck through the aim point (the front wheels
            // and the screen's wheel show it), rather than full lock until the nose points there.
            var wheel = MathF.Atan(2f * vehicle.wheelBase * MathF.Sin(angle * MathUtil.Deg2Rad) / MathF.Max(to.Length(), 1f)) * MathUtil.Rad2Deg;
            right = vehicle.steerAngle < wheel - 2f;
            left = vehicle.steerAngle > wheel + 2f;
            // Cruise; slow down as the cue counts down to a turn, and for the line's end (a stop or the depot).
            var wanted = 30f;
            if (cue.panel!.ActiveInHierarchy)
            {
                var words = cue.distanceText!.Value;
                var metres = words == "now" ? 0f : float.Parse(words.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
                wanted = MathF.Min(wanted, words.Contains("slow down") ? 14f : 14f + metres * 0.25f);
            }
            if (MathF.Abs(angle) > 30f) wanted = MathF.Min(wanted, 12f);
            if (Vector2.Distance(Flat(end), Flat(pos)) < 25f) wanted = MathF.Min(wanted, 12f);
            // From inside the cab: a car already touching the bumper is seen too (a ray starting in it would miss it).
            if (Physics.Raycast(pos + Vector3.UnitY * 1.2f + fwd * 2f, fwd, out _, 12.4f, LayerMask.GetMask("Traffic"), includeTriggers: false)) wanted = 0f;
            throttle = vehicle.speed < wanted - 2f;
            // Braking only while rolling: at a standstill the brake key would engage reverse.
            brake = vehicle.speed > 2f && (vehicle.speed > wanted + 3f || wanted == 0f);
        }
        input.SetKey(KeyCode.W, throttle);
        input.SetKey(KeyCode.S, brake);
        input.SetKey(KeyCode.A, left);
        input.SetKey(KeyCode.D, right);
    }

    private static Vector2 Flat(Vector3 v) => LineAim.Flat(v);
}
