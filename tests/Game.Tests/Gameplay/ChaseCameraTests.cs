using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;
using Curbside.Game.Presentation;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>Every view of the shipped chase camera stays behind the truck through a turn and after a knock.</summary>
public sealed class ChaseCameraTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_view_trails_a_turn_or_a_knock_by_a_bounded_angle_and_is_straight_behind_soon_after(int view)
    {
        using var g = new GameTestHost();
        var gm = g.StartEngineOnQuietStreet(g.StartLevel(0, 0));
        var cam = gm.vehicleCamera!;
        cam.GetComponent<ChaseCameraViews>()!.Apply(view, store: false);
        var chase = cam.GetComponent<VehicleCamera>()!;
        var truck = gm.mainVehicle!.Transform;
        var vehicle = gm.mainVehicle.GetComponent<VehicleController>()!;
        float Off() => MathF.Abs(MathUtil.DeltaAngle(MathUtil.YawOf(truck.Forward), MathUtil.YawOf(cam.Transform.Forward)));
        var bound = chase.maxLagDegrees + vehicle.maxSteerAngle * chase.lookIntoTurns + 1f;
        var worst = 0f;
        void Run(float seconds)
        {
            for (var t = 0f; t < seconds; t += g.Host.FrameSeconds)
            {
                g.Host.StepFrame();
                worst = MathF.Max(worst, Off());
            }
        }

        // A hard right turn at town speed, then straight on.
        var input = g.Host.Input;
        input.SetKey(KeyCode.W, true);
        Run(3f);
        input.SetKey(KeyCode.D, true);
        Run(2.5f);
        input.SetKey(KeyCode.D, false);
        input.SetKey(KeyCode.W, false);
        Run(1.5f);
        Assert.True(worst <= bound, $"the view trailed the turn by {worst:0}°");
        Assert.True(Off() <= 4f, $"{Off():0}° off the truck's heading 1.5 s after the turn");

        // A knock that spins the truck 70° at once.
        truck.Rotation = MathUtil.Yaw(MathUtil.YawOf(truck.Forward) + 70f);
        worst = 0f;
        Run(1.5f);
        Assert.True(worst <= chase.maxLagDegrees + 1f, $"the view trailed the knock by {worst:0}°");
        Assert.True(Off() <= 4f, $"{Off():0}° off the truck's heading 1.5 s after the knock");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_road_a_junction_ahead_is_seen_below_the_HUD_top_row_and_above_the_truck(int view)
    {
        using var g = new GameTestHost();
        var gm = g.StartLevel(0, 0);
        g.RunToEngineButton();
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        g.Host.Step(gm.camShakeDuration + 0.2f);
        var cam = gm.vehicleCamera!;
        cam.GetComponent<ChaseCameraViews>()!.Apply(view, store: false);
        g.Host.Step(1f);
        var camera = cam.GetComponent<Curbside.Engine.Rendering.Camera>()!;
        var truck = gm.mainVehicle!.Transform;
        var ground = new System.Numerics.Vector3(truck.Position.X, 0f, truck.Position.Z);
        var height = camera.PixelRect.W;
        // 35 m is where the turn cue asks a truck at town speed to slow down; the HUD's top row covers the top
        // 30 % of the window at the sides.
        var ahead = camera.WorldToScreenPoint(ground + truck.Forward * 35f);
        var nose = camera.WorldToScreenPoint(ground + truck.Forward * 4.4f);
        Assert.InRange(ahead.Y / height, 0.3f, 0.6f);
        Assert.InRange(nose.Y / height, ahead.Y / height + 0.1f, 0.95f);
    }
}
