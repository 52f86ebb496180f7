using Curbside.Engine.Core;
using Curbside.Game.Ads.Mediation;
using Curbside.Game.Services;
using Curbside.Game.Tests.Framework;
using Curbside.Sdk.Simulation;
using Curbside.Sdk.Simulation.Ads;
using Curbside.TestFixtures;


namespace Curbside.Game.Tests.Support;

/// <summary>
/// The mediation core with the AdMob manager and the second network's seam, as a start-up scene places them,
/// on a stepped clock (50 ms frames) with the simulated network set by a profile.
/// </summary>
public class AdsRig : LibraryTestHost
{
    public AdsController Ads = null!;
    public AdmobManager Admob = null!;
    public MaxMediation Max = null!;
    public readonly List<string> Events = [];
    public readonly RecordingAnalyticsSink Analytics = new();

    public const string Quick = """{ "admob": { "initSeconds": 0.1, "loadSeconds": 0.2, "watchSeconds": 1 } }""";

    public AdsRig() => Host.FrameSeconds = 0.05f;

    /// <summary>Builds the ads object in scene 0 and runs its first frame.</summary>
    public void Boot(string profile = Quick, Action<AdmobManager>? admob = null, Action<AdsController>? controller = null, int frames = 1)
    {
        Build = scene =>
        {
            if (scene.BuildIndex != 0) return;
            SdkProfile.Current = SdkProfile.Parse(profile);
            AnalyticsLog.Sink = Analytics;
            var obj = new SceneObject("Ads");
            obj.SetActive(false);
            Admob = obj.AddComponent(new AdmobManager
            {
                _InterstitialAdUnit = [new()],
                _RewardedAdUnit = [new()],
                _RewardedInterstitalAdUnit = [new()],
                _BannerAdUnit = AdsSetup.AdmobBanners(),
                UseCoolDown = true,
                CoolDownTime = 2f,
                DeviceMemoryMegabytes = () => 8192,
                DeviceLanguage = () => Curbside.Engine.Platform.SystemLanguage.English,
            });
            Max = obj.AddComponent(new MaxMediation());
            Ads = obj.AddComponent(new AdsController
            {
                _admobManager = Admob,
                _maxMediation = Max,
                DebugMode = true,
                adPriority = [AdNetwork.Max, AdNetwork.AdMob],
            });
            Admob.adsController = Ads;
            Max.adsController = Ads;
            admob?.Invoke(Admob);
            controller?.Invoke(Ads);
            obj.SetActive(true);
            AdsController.FullScreenAd_Shown += () => Events.Add("shown");
            AdsController.FullScreenAd_Closed += () => Events.Add("closed");
            AdsController.OnInterstitialClosedAction += () => Events.Add("interstitial closed");
        };
        Start(0);
        Host.StepFrames(frames);
    }

    /// <summary>Boots and waits until start-up and the first loads are through.</summary>
    public void BootLoaded(string profile = Quick, Action<AdmobManager>? admob = null, Action<AdsController>? controller = null)
    {
        Boot(profile, admob, controller);
        Host.Step(4f);
    }

    public void Run(float seconds) => Host.Step(seconds);

    public AdScreen Screen => Engine.GetSystem<AdScreen>();

    public FullScreenAdView? Overlay => Screen.FullScreen;

    /// <summary>Presses the ad's close control the way a player would.</summary>
    public void PressClose()
    {
        var view = Overlay ?? throw new InvalidOperationException("No full-screen ad is up.");
        UiTestDriver.Click(Host, view.CloseButton);
        Host.StepFrames(2);
    }

    public bool Logged(string text) => Log.Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public int LoggedCount(string text) => Log.Lines.Count(l => l.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Analytics is up, so paid impressions reach it.</summary>
    public void AnalyticsReady() => new SceneObject("Analytics").AddComponent(new FirebaseAnalyticsHandler()).isInitialized = true;
}
