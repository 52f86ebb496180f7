/*
 * Plays the level for two minutes of game time with the truck left where it starts, once per mode,
 * and watches the active cars each frame. The loop keeps three running results: the smallest gap
 * to the truck, the longest jam of a car and whether one turned round. They are judged only after
 * the last frame.
 */
using System.Numerics;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.UI;
using Curbside.Game.Scenes;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The shipped level's traffic around a truck that stands in the road: never touched, never penned in.</summary>
public sealed class TrafficAroundTruckTests : IDisposable
{
    private readonly GameTestHost g = new();

    public void Dispose() => g.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Traffic_keeps_off_the_standing_truck_and_no_car_waits_behind_it_for_ever(int mode)
    {
        g.Prefs.SetInt(Curbside.Game.Ads.AdsWrapper.AdsRemovedKey, 1);
        g.Prefs.SetInt("Mode", mode);
        g.Engine.Scenes.LoadScene(SceneNames.ForMode(mode));
        g.Host.StepFrames(2);
        var gm = g.Game;
        g.RunToEngineButton();
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        var spawner = gm.myTrafficComponent!;
        var sensing = g.Engine.GetSystem<TrafficSensing>();
        var closest = float.MaxValue;
        var longestWait = 0f;
        var turnedRound = false;
        for (var frame = 0; frame < (int)(120f / g.Host.FrameSeconds); frame++)
        {
            g.Host.StepFrame();
            // Frames in which the sensing has no player body yet count for nothing.
            if (sensing.Player is not { } truck) continue;
            foreach (var car in spawner.ActiveCars)
            {
                closest = MathF.Min(closest, Clearance(car, truck));
                longestWait = MathF.Max(longestWait, car.JammedSeconds);
                turnedRound |= car.IsTurningRound;
            }
        }
        Assert.True(closest > 0.2f, $"a car came within {closest} m of the truck");
        Assert.True(longestWait <= spawner.jamForceSeconds + 0.1f, $"a car waited {longestWait} s behind the truck");
        // This also guards the two checks above, which would pass on their starting values if no
        // car had been looked at.
        Assert.True(turnedRound, "no car held up by the truck turned round");
    }

    /// <summary>
    /// Treats both bodies as rounded bars on the ground plane and compares 13 points along each
    /// centre line, less both radii; a negative result means overlap. The car's line is shortened
    /// by halfWidth because its round ends add that back: with halfLength 2 and halfWidth 1 the
    /// points run from -1 to 1.
    /// </summary>
    private static float Clearance(TrafficCar car, SensedBody truck)
    {
        var c = new Vector2(car.Transform.Position.X, car.Transform.Position.Z);
        var f3 = car.Transform.Forward;
        var axis = Vector2.Normalize(new Vector2(f3.X, f3.Z));
        var best = float.MaxValue;
        for (var i = -6; i <= 6; i++)
        {
            var p = c + axis * ((car.halfLength - car.halfWidth) * i / 6f);
            for (var j = -6; j <= 6; j++)
            {
                var q = truck.Position + truck.Axis * (truck.HalfLength * j / 6f);
                best = MathF.Min(best, Vector2.Distance(p, q) - truck.Radius - car.halfWidth);
            }
        }
        return best;
    }
}
