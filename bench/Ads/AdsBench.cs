using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Bench.Gameplay;
using Curbside.Engine.Rendering;
using Curbside.Game.Ads.Mediation;
using Curbside.Sdk.Simulation;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Bench.Ads;

/// <summary>
/// The simulated ads on the frame: bytes allocated per frame while a banner is up and while a full-screen ad
/// counts down (against the same scene without them), and in the window the gameplay level with banners up
/// against the bare raylib loop.
/// </summary>
public sealed class AdsBench : IBenchmark
{
    public string Name => "ads";

    private const int Frames = 1200;

    public void Run(BenchReport report)
    {
        var bare = Allocated(_ => { }, _ => { });
        report.Figure("scene with the ads object, nothing shown, allocated per frame", bare, "bytes");
        var banner = Allocated(ads => { ads.ShowBannerAd_Admob(0); ads.ShowBannerAd_Admob(2); }, _ => { });
        report.Figure("two banners up, allocated per frame", banner, "bytes (goal: as nothing shown)");
        var overlay = Allocated(_ => { }, ads => ads.ShowInterstitialAd_Admob(0));
        report.Figure("a full-screen ad counting down, allocated per frame", overlay, "bytes (goal: as nothing shown)");
        var maxBanners = Allocated(ads => { ads.ShowBannerAd_Max(1); ads.ShowBannerAd_Max(2); }, _ => { });
        report.Figure("a MAX banner and medium rectangle up, allocated per frame", maxBanners, "bytes (goal: as nothing shown)");
        var maxOverlay = Allocated(_ => { }, ads => ads.ShowInterstitialAd_Max(0));
        report.Figure("a MAX interstitial counting down, allocated per frame", maxOverlay, "bytes (goal: as nothing shown)");

        // The start scene has built the networks already, as the game does.
        GameplayBench.Window(report, whileDriving: () =>
        {
            var ads = AdsController.Instance!;
            // Loads answer at once: the banners are up from the next frame.
            ads.ShowBannerAd_Admob(3);
            ads.ShowBannerAd_Admob(2);
        }, goal: 1.35);
    }

    private static double Allocated(Action<AdsController> afterStart, Action<AdsController> whenLoaded)
    {
        PreferenceStore.Current = new Preferences();
        using var host = new HeadlessHost(frameSeconds: 1f / 60f);
        host.Engine.AddSystem(new AudioSystem(new NullAudioDevice()));
        Log.SetSinks();
        // The longest a profile may ask: the adverts stay up through the count.
        SdkProfile.Current = SdkProfile.Parse("""{ "admob": { "watchSeconds": 60 }, "max": { "refreshSeconds": 600, "interstitial": { "watchSeconds": 60 } } }""");
        host.Engine.Scenes.AddToBuild("Ads", _ =>
        {
            new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            AdsSetup.Build(configure: (admob, _) => admob._AppOpenAdUnit = []);
        });
        host.Engine.LoadFirstScene();
        host.Step(6f);
        var ads = AdsController.Instance!;
        afterStart(ads);
        host.Step(1f);
        whenLoaded(ads);
        host.Step(1f);
        var m = ads._admobManager!;
        if (m._bannerShowing[0] && m._bannerViews[0] is not { IsVisible: true }) throw new InvalidOperationException("the banner did not come up");
        var showingFull = AdScreen.Current.FullScreen is not null;
        if (m._interstitialAd[0] is null && !showingFull) throw new InvalidOperationException("the interstitial did not load");
        var max = ads._maxMediation!;
        if (max._bannerShowing.Any(s => s) && !Curbside.Sdk.AppLovin.MaxSdk.AdViews.Any(v => v.Drawn is { Visible: true }))
            throw new InvalidOperationException("the MAX banner did not come up");
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(Frames);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        if (showingFull && AdScreen.Current.FullScreen is not { Remaining: > 0 }) throw new InvalidOperationException("the countdown did not run");
        return perFrame;
    }
}
