/*
 * Plays a level's second-truck pickup cutscene in a test host and follows the side arm through it.
 * The arm's position is taken in the truck's own space, so the truck's driving does not count as
 * arm movement. The rest position from the first frame is the base for the later height and end
 * checks.
 */
using Curbside.Engine.Core;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Tests.Content;

/// <summary>The trucks' loading gear in the levels' own pickup cutscenes.</summary>
public sealed class TruckGearTests : IDisposable
{
    private readonly GameTestHost g = new();

    public void Dispose() => g.Dispose();

    [Fact]
    public void The_side_loader_has_an_arm_on_the_bins_side_that_lifts_them_and_folds_back()
    {
        g.InstallAds();
        var gm = g.StartLevel(0, 0);
        var level = gm.allLevels[gm.currentLevel].GetComponent<Levels>()!;
        var cutscene = level.PickUpCutSceneTruck2[0];
        var truck = cutscene.Transform.Find("CutsceneTruck")!;
        var arm = truck.Find("SideArm");
        Assert.NotNull(arm);
        var bin = cutscene.Transform.Find("Bin0")!;
        // The sign is 1 or -1, so an arm at x -1.4 with bins at side -1 gives 1.4 and passes the
        // check below.
        var binSide = MathF.Sign(truck.InverseTransformPoint(bin.Position).X);

        cutscene.SetActive(true);
        g.Host.StepFrame();
        var rest = truck.InverseTransformPoint(arm!.Position);
        // Outside the 2.5 m body, on the side where the bins stand.
        Assert.True(rest.X * binSide > 1.3f, $"the arm rests at x {rest.X:0.00}; the bins stand at side {binSide}");
        var highest = rest.Y;
        for (var i = 0; i < 30 * 8; i++)
        {
            g.Host.StepFrame();
            // Keeps the peak, because the arm should be down again by the end.
            highest = MathF.Max(highest, truck.InverseTransformPoint(arm.Position).Y);
        }
        Assert.True(highest - rest.Y > 1.5f, $"the arm rose only {highest - rest.Y:0.00} m during the pickup");
        g.Host.Step(1.5f);
        var end = truck.InverseTransformPoint(arm.Position);
        Assert.True((end - rest).Length() < 0.05f, $"the arm ended {(end - rest).Length():0.00} m from where it rests");
    }
}
