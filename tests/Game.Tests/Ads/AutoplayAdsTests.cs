/*
 * Plays one level unattended with the service profile applied, and expects the run to quit by
 * itself with exit code 0 and the level saved as completed.
 */
using Curbside.Game.Ads;
using Curbside.Game.Services;
using Curbside.Game.Tests.Gameplay;

namespace Curbside.Game.Tests.Ads;

public sealed class AutoplayAdsTests
{
    [Fact]
    public void An_unattended_run_with_the_shipped_ads_closes_each_one_and_completes_its_level()
    {
        var options = LaunchOptions.Parse(["--autoplay", "--headless", "--level", "0:0"], out _)!;
        using var g = new GameTestHost(frameSeconds: 0.1f, options: options);
        ServiceSetup.Apply(options, null);

        g.Engine.LoadFirstScene();
        g.Host.RunUntil(() => g.Engine.QuitRequested, 6000);

        Assert.True(g.Engine.QuitRequested, "the run ended");
        Assert.Equal(0, g.Engine.ExitCode);
        Assert.Equal(1, g.Prefs.GetInt("CompletedLevel0"));
        // Proves an ad really came up: a run without ads could meet the other assertions too.
        Assert.True(g.Engine.FindSystem<AutoplayAdCloser>()!.Closed >= 1);
    }
}
