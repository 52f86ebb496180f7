using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>A flat-out run skips what only a picture would show, and plays exactly as a drawn run does.</summary>
public sealed class UndrawnRunTests
{
    private static (Vector3 Truck, Vector3[] Traffic, int Raindrops, Vector3[] People, int SwungLimbs) Play(bool drawn)
    {
        using var g = new GameTestHost(autopilot: true);
        g.StartLevel(0, 1); // rain, downtown, traffic
        const int frames = 50 * 25;
        if (drawn)
        {
            g.Host.FrameSeconds = g.Engine.Time.FixedDeltaTime;
            g.Host.StepFrames(frames);
        }
        else g.Host.RunFlatOut(frames, null);
        var truck = g.Game.mainVehicle!.Transform.Position;
        var traffic = SceneObject.FindObjectsOfType<Curbside.Engine.Packages.Traffic.TrafficCar>().Select(c => c.Transform.Position).ToArray();
        var rain = g.Engine.GetSystem<RenderWorld>().Emitters.Sum(e => e.AliveCount);
        var people = SceneObject.FindObjectsOfType<Curbside.Engine.Packages.Traffic.Pedestrian>();
        var swung = people.SelectMany(p => p.Transform.Children).Count(c => c.SceneObject.Name.StartsWith("Leg", StringComparison.Ordinal) && c.LocalRotation != Quaternion.Identity);
        return (truck, traffic, rain, people.Select(p => p.Transform.Position).ToArray(), swung);
    }

    [Fact]
    public void Rain_and_limbs_stand_still_in_a_flat_out_run_and_the_level_plays_the_same()
    {
        var drawn = Play(drawn: true);
        var undrawn = Play(drawn: false);
        Assert.True(drawn.Raindrops > 100, $"only {drawn.Raindrops} drops in a drawn rainy level");
        Assert.Equal(0, undrawn.Raindrops);
        Assert.True(drawn.Truck.Length() > 1f);
        Assert.Equal(drawn.Truck, undrawn.Truck);
        Assert.NotEmpty(drawn.Traffic);
        Assert.Equal(drawn.Traffic, undrawn.Traffic);
        // Walkers swing their legs only where someone sees them, and walk the same either way.
        Assert.NotEmpty(drawn.People);
        Assert.True(drawn.SwungLimbs > 0, "no pedestrian swings a leg in a drawn run");
        Assert.Equal(0, undrawn.SwungLimbs);
        Assert.Equal(drawn.People, undrawn.People);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_a_drawn_run_merges_the_level_s_static_meshes(bool drawn)
    {
        using var g = new GameTestHost();
        // Opens the host the way the headless game runs from its first frame.
        if (!drawn) g.Host.RunFlatOut(1, null);
        g.StartLevel(0, 1);
        g.Host.StepFrames(3);
        var batches = g.Engine.GetSystem<RenderWorld>().StaticBatches.Count;
        // The buildings' details are merged per building only when something draws them.
        var details = SceneObject.FindObjectsOfType<MeshRenderer>().Where(r => r.SceneObject.Name is "Details" or "Lights").ToList();
        Assert.NotEmpty(details);
        if (drawn) Assert.True(batches > 0, "a drawn level merged nothing");
        else
        {
            Assert.Equal(0, batches);
            Assert.All(details, r => Assert.False(r.Mesh!.IsMade, $"{r.SceneObject.Name} of {r.Transform.Parent?.SceneObject.Name} was merged in a run that draws nothing"));
        }
    }
}
