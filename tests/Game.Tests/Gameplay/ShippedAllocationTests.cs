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
        using var g = PastTheFirstStop("0:1");
        // Past any advert at the stop's hand-back: plain driving follows.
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
    public void A_street_at_the_level_format_limit_allocates_nothing_of_ours_in_a_usual_frame()
    {
        using var g = PastTheFirstStop("1:6");
        var gm = GameManager.instance!;
        gm.myTrafficComponent!.maxCars = 60;
        gm.aiCOntroller!.maxPedestrians = 60;
        // The pools fill a car and a walker a frame; then the street is as full as its lanes allow, and the physics
        // engine has met the most pairs at once.
        g.Host.Step(10f);
        Assert.True(gm.myTrafficComponent.ActiveCars.Count >= 30 && gm.aiCOntroller.ActivePedestrians.Count >= 40,
            $"the street did not fill: {gm.myTrafficComponent.ActiveCars.Count} cars, {gm.aiCOntroller.ActivePedestrians.Count} pedestrians");

        var allocating = CountAllocatingFrames(g, 600);

        Assert.True(allocating.Count <= 600 / 50, $"{allocating.Count} of 600 frames allocated: " +
            string.Join(", ", allocating.Take(12).Select(a => $"#{a.Frame} {a.Bytes} B")));
    }

    [Theory]
    [InlineData("banner")]
    [InlineData("full-screen")]
    public void With_an_advert_up_a_usual_frame_of_the_level_allocates_nothing_of_ours(string advert)
    {
        // A full-screen advert that stays up for the whole count (the longest a profile may ask): nobody closes it before it ends.
        using var g = PastTheFirstStop("0:1", () => Curbside.Sdk.Simulation.SdkProfile.Current = Curbside.Sdk.Simulation.SdkProfile.Parse(
            """{ "admob": { "watchSeconds": 60 } }"""));
        Assert.True(g.Host.RunUntil(() => !AdScreen.Current.IsFullScreenUp, 60 * 30));
        var ads = Curbside.Game.Ads.Mediation.AdsController.Instance!;
        if (advert == "banner")
        {
            ads.ShowBannerAd_Admob(0);
            ads.ShowBannerAd_Admob(2);
        }
        else ads.ShowInterstitialAd_Admob(0);
        g.Host.Step(3f);
        Assert.True(advert == "banner" ? ads._admobManager!._bannerViews[0] is { IsVisible: true } : AdScreen.Current.IsFullScreenUp, $"the {advert} advert did not come up");

        var allocating = CountAllocatingFrames(g, 600);

        Assert.True(advert == "banner" || AdScreen.Current.IsFullScreenUp, "the advert closed while counting");
        Assert.True(allocating.Count <= 600 / 50, $"{allocating.Count} of 600 frames allocated: " +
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

    /// <summary>
    /// Starts <paramref name="level"/> from the start scene with the shipped services and steps until the autopilot
    /// is past its first stop (the first-time paths are behind it).
    /// </summary>
    private static GameTestHost PastTheFirstStop(string level, Action? beforeStart = null)
    {
        var options = LaunchOptions.Parse(["--autoplay", "--headless", "--level", level], out _)!;
        var g = new GameTestHost(autopilot: true, options: options);
        try
        {
            Curbside.Game.Services.ServiceSetup.Apply(options, dataFolder: null);
            beforeStart?.Invoke();
            // Headless, the game plays into a silent device (the test's recorder would count its own bytes).
            g.Engine.AddSystem(new AudioSystem());
            g.Engine.LoadFirstScene();
            Assert.True(g.Host.RunUntil(() => GameManager.instance?.mainVehicle?.GetComponent<TruckManager>() is { PickupsDone: >= 1, InCutscene: false }, 60 * 30 * 4),
                "the autopilot never finished its first pickup");
            return g;
        }
        catch
        {
            g.Dispose();
            throw;
        }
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
