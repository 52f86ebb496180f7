/*
 * Configures the whole game with the --ads-demo option on a headless host, loads the first scene
 * and checks that AdMob banner slots 0 and 2 are up after 3 s, and then that an interstitial
 * appears.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Game.Ads.Mediation;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Game.Tests.Ads.Mediation;

public sealed class AdsDemoTests
{
    [Fact]
    public void The_demo_option_puts_banners_and_then_a_full_screen_ad_in_the_running_game()
    {
        PreferenceStore.Current = new Preferences();
        using var host = new HeadlessHost(frameSeconds: 0.05f);
        host.Engine.AddSystem(new AudioSystem(new NullAudioDevice()));
        var options = LaunchOptions.Parse(["--ads-demo"], out var error);
        Assert.Null(error);
        GameApp.Configure(host.Engine, options);
        host.Engine.LoadFirstScene();

        host.Step(3f);
        var admob = AdsController.Instance!._admobManager!;
        Assert.True(admob._bannerViews[0]!.IsVisible);
        Assert.True(admob._bannerViews[2]!.IsVisible);
        // The wait has a limit of 200, so an ad that does not come fails the test instead of
        // hanging it.
        Assert.True(host.RunUntil(() => host.Engine.GetSystem<AdScreen>().FullScreen is { Kind: FullScreenKind.Interstitial }, 200));
    }
}
