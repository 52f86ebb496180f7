using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Gameplay;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>
/// Per-frame allocations as the shipped process makes them: from the start scene, with its services, the shipped
/// remote values and the ads running beside the level, not a level loaded on its own.
/// </summary>
public sealed class ShippedAllocationTests
{
    [Fact]
    public void Driving_a_level_started_the_way_the_game_starts_allocates_nothing_of_ours_in_a_usual_frame()
    {
        var options = LaunchOptions.Parse(["--autoplay", "--headless", "--level", "0:1"], out _)!;
        using var g = new GameTestHost(autopilot: true, options: options);
        Curbside.Game.Services.ServiceSetup.Apply(options, dataFolder: null);
        // Headless, the game plays into a silent device (the test's recorder would count its own bytes).
        g.Engine.AddSystem(new AudioSystem());
        g.Engine.LoadFirstScene();
        // Past the first stop (first-time paths) and any advert at its hand-back: plain driving follows.
        Assert.True(g.Host.RunUntil(() => GameManager.instance?.mainVehicle?.GetComponent<TruckManager>() is { PickupsDone: >= 1, InCutscene: false }, 60 * 30 * 4),
            "the autopilot never finished its first pickup");
        Assert.True(g.Host.RunUntil(() => !AdScreen.Current.IsFullScreenUp, 60 * 30));
        g.Host.Step(5f);

        const int frames = 900;
        var allocating = CountAllocatingFrames(g, frames);

        Assert.NotNull(GameManager.instance?.mainVehicle);
        // An event (a stop, a button appearing, an advert) may allocate in its frame; a usual frame must not, or
        // the collector would run every few seconds while driving.
        Assert.True(allocating.Count <= frames / 50, $"{allocating.Count} of {frames} frames allocated: " +
            string.Join(", ", allocating.Take(12).Select(a => $"#{a.Frame} {a.Bytes} B")));
    }

    [Fact]
    public void Sitting_on_the_menu_the_way_the_game_starts_allocates_nothing_of_ours_in_a_usual_frame()
    {
        var options = LaunchOptions.Parse(["--headless"], out _)!;
        using var g = new GameTestHost(options: options);
        Curbside.Game.Services.ServiceSetup.Apply(options, dataFolder: null);
        g.Engine.AddSystem(new AudioSystem());
        g.ClaimDailyRewardNow();
        g.Engine.LoadFirstScene();
        Assert.True(g.Host.RunUntil(() => Curbside.Game.Menus.MenuManager.instance is not null, 60 * 30 * 2), "the menu never opened");
        g.Host.Step(30f);

        var allocating = CountAllocatingFrames(g, 900);

        Assert.True(allocating.Count <= 900 / 50, $"{allocating.Count} of 900 frames allocated: " +
            string.Join(", ", allocating.Take(12).Select(a => $"#{a.Frame} {a.Bytes} B")));
    }

    private static List<(int Frame, long Bytes)> CountAllocatingFrames(GameTestHost g, int frames)
    {
        var engine = GameEngine.Current;
        var physics = engine.FindSystem<PhysicsWorld>();
        engine.MeasurePhases = true;
        var allocating = new List<(int Frame, long Bytes)>();
        for (var f = 0; f < frames; f++)
        {
            var before = engine.PhaseBytes.Sum();
            var physicsBefore = physics?.StepAllocatedBytes ?? 0;
            g.Host.StepFrame();
            var ours = engine.PhaseBytes.Sum() - before - ((physics?.StepAllocatedBytes ?? 0) - physicsBefore);
            if (ours > 0) allocating.Add((f, ours));
        }
        return allocating;
    }
}
