/*
 * Plays the game's start-up in simulated time and watches which full-screen ad comes up over which
 * scene. A test first changes the process-wide settings, with Serve for remote values and Profile
 * for the simulated ad services, and only then loads the first scene, so that start-up already
 * sees them. From there it polls with Run until a scene or an ad appears or the time is used up.
 * The ad is read from the engine's AdScreen, whichever network supplied it.
 */
using System.Text.Json.Nodes;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Game.Ads;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Game.Tests.Gameplay;
using Curbside.Sdk.Firebase.RemoteConfig;
using Curbside.Sdk.Simulation;
using Curbside.Sdk.Simulation.Ads;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Ads;

/// <summary>
/// The whole game from build index 0 with the shipped service profile and remote values, changed only where a
/// test says: the start-up app-open ad, the offline splash, and profile values no ad may take.
/// </summary>
public sealed class StartupAdsTests : IDisposable
{
    /// <summary>
    /// At 0.05 seconds a frame, 20 seconds of game time is about 400 steps.
    /// </summary>
    private readonly GameTestHost _g = new(frameSeconds: 0.05f);

    /// <summary>
    /// Applies the settings for an empty command line before each test; Serve then layers its
    /// changes on the values this leaves current.
    /// </summary>
    public StartupAdsTests() => ServiceSetup.Apply(LaunchOptions.Parse([], out _)!, null);

    public void Dispose() => _g.Dispose();

    private string Active => _g.Engine.Scenes.ActiveScene.Name;

    /// <summary>
    /// Null while no ad is up. It is looked up anew on each read, so a test that needs an ad after
    /// its close must hold on to the object.
    /// </summary>
    private FullScreenAdView? Ad => _g.Engine.GetSystem<AdScreen>().FullScreen;

    private double Now => _g.Engine.Time.UnscaledTimeSinceStart;

    /// <summary>The shipped remote values with <paramref name="changes"/> on top.</summary>
    private static void Serve(params (string Key, string Value)[] changes)
    {
        // Works on a copy and installs a new server, so the values object that was current is not
        // altered. A key not yet present is added.
        var values = RemoteConfigServer.Current.Values.ToDictionary(p => p.Key, p => p.Value);
        foreach (var (key, value) in changes) values[key] = value;
        RemoteConfigServer.Current = RemoteConfigServer.FromValues(values);
    }

    /// <summary>The shipped profile with one member set (a path such as "max.interstitial.watchSeconds").</summary>
    private static void Profile(string path, double value)
    {
        // Comments have to be skipped explicitly, because the JSON parser rejects them by default.
        var root = JsonNode.Parse(File.ReadAllText(ServiceSetup.ContentPath(ServiceSetup.ProfileFileName)),
            documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!.AsObject();
        var parts = path.Split('.');
        var node = root;
        // Walks all but the last part of the path and creates missing objects on the way. For
        // "max.interstitial.watchSeconds" it goes through max and interstitial, and the next line
        // sets watchSeconds.
        foreach (var part in parts[..^1]) node = (node[part] ??= new JsonObject()).AsObject();
        node[parts[^1]] = value;
        SdkProfile.Current = SdkProfile.Parse(root.ToJsonString(), "test profile");
    }

    /// <summary>
    /// Returns whether the condition came true within the limit. The limit is turned into whole
    /// frames, any fraction cut off.
    /// </summary>
    private bool Run(Func<bool> done, double seconds) => _g.Host.RunUntil(done, (int)(seconds / _g.Host.FrameSeconds));

    [Theory]
    [InlineData(true, "Fill", true)]
    // A new player's first run does not open on an advert.
    [InlineData(false, "Fill", false)]
    // An ad that never loads holds the start scene a few seconds at most.
    [InlineData(true, "NoFill", false)]
    public void The_start_up_app_open_ad_shows_over_the_start_scene_and_the_wait_for_it_is_bounded(bool returning, string appOpenLoads, bool shown)
    {
        if (returning) _g.Prefs.SetInt(AdsWrapper.FirstLevelStartedKey, 1);
        // This replaces the whole profile with one that names a single member, unlike Profile,
        // which keeps the shipped ones. The doubled braces mark the inserted value, so single
        // braces stay plain JSON.
        if (appOpenLoads != "Fill")
            SdkProfile.Current = SdkProfile.Parse($$"""{ "admob": { "appOpen": { "outcomes": ["{{appOpenLoads}}"] } } }""");
        _g.Engine.LoadFirstScene(0);

        // The wait ends at the ad or on leaving the start scene, whichever comes first. The second
        // test tells the two apart, so a run without an ad need not use up all 20 seconds.
        var seen = Run(() => Ad is { Kind: FullScreenKind.AppOpen } || Active != SceneNames.Start, 20) && Ad is { Kind: FullScreenKind.AppOpen };
        Assert.Equal(shown, seen);
        if (seen)
        {
            Assert.Equal(SceneNames.Start, Active);
            Assert.True(Run(() => Ad!.CanClose, 2));
            UiTestDriver.Click(_g.Host, Ad!.CloseButton);
            Assert.Null(Ad);
        }
        Assert.True(Run(() => Active == SceneNames.Splash, 1));
        // Without an ad the start scene may last only its own waiting limit plus half a second;
        // with one, the time spent on the ad is allowed for.
        Assert.InRange(Now, 0, seen ? 20 : ATTAcess.AppOpenWaitSeconds + 0.5);
    }

    [Fact]
    public void Offline_with_the_connection_check_on_the_player_reaches_the_menu_under_the_checkers_popup()
    {
        Serve(("CheckInternet", "true"));
        _g.Engine.LoadFirstScene(0);
        Assert.True(Run(() => Active == SceneNames.Splash, 10));
        // The connection drops only once the splash is up, so the start scene has already run
        // online.
        Connectivity.Override = NetworkReachability.NotReachable;

        Assert.True(Run(() => Active == SceneNames.Menu, 12), $"the splash stopped at {SceneObject.FindFirstObjectOfType<Curbside.Game.Menus.Splash>()?.LoadingText?.Value}");
        var checker = SceneObject.FindFirstObjectOfType<InternetChecker>()!;
        Assert.True(checker.isPopupActive && checker.noInternetPopup!.ActiveInHierarchy);
        // Game time stands still under the popup, yet the menu has to have been reached.
        Assert.Equal(0f, Time.TimeScale);

        // The connection back: the popup goes and the game runs on.
        Connectivity.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        _g.Host.StepFrames(2);
        Assert.False(checker.noInternetPopup.ActiveInHierarchy);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData("max.interstitial.watchSeconds", 1e9, true)]
    [InlineData("admob.watchSeconds", 1e9, false)]
    [InlineData("admob.interstitial.watchSeconds", 1e9, false)]
    [InlineData("max.interstitial.watchSeconds", -3, true)]
    public void A_profile_countdown_out_of_range_is_reported_and_the_interstitial_can_still_be_closed(string member, double value, bool max)
    {
        Profile(member, value);
        // The app-open ad and the hold until the first level are turned off so that neither delays
        // the interstitial, and exactly one network is left to supply it.
        Serve(("ShowAppOpenAtStart_ADMOB", "false"), ("HoldFullScreenAdsUntilFirstLevel", "false"),
            ("ShowInterstitial_MAX", max ? "true" : "false"), ("ShowInterstitial_ADMOB", max ? "false" : "true"));
        _g.Engine.LoadFirstScene(0);
        Assert.True(Run(() => Active == SceneNames.Menu, 20));
        // The message names the member without its network: "max.interstitial.watchSeconds" is
        // looked for as 'interstitial.watchSeconds', and "admob.watchSeconds" as 'watchSeconds'.
        Assert.Contains(_g.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains($"'{member[(member.IndexOf('.') + 1)..]}' is", StringComparison.Ordinal));

        var ads = AdsWrapper.GetInstance()!;
        Assert.True(Run(() =>
        {
            // The request is repeated each frame until an ad is up, since an early one may find
            // nothing loaded yet.
            if (Ad is null) ads.ShowInterstitial();
            return Ad is { Kind: FullScreenKind.Interstitial };
        }, 30), "an interstitial came up");
        var ad = Ad!;
        // Neither extreme may reach the countdown: 1e9 must not leave more than 60 seconds, nor -3
        // a negative rest.
        Assert.InRange(ad.Remaining, 0, 60);
        // One second more than the longest countdown accepted above.
        Assert.True(Run(() => ad.CanClose, 61), "the interstitial could be closed within a minute");
        UiTestDriver.Click(_g.Host, ad.CloseButton);
        Assert.True(ad.IsClosed);
    }

    [Theory]
    [InlineData("asked", false)]
    [InlineData("asked", true)]
    [InlineData("on return", false)]
    [InlineData("on return", true)]
    [InlineData("counting down", false)]
    [InlineData("counting down", true)]
    public void Ads_removed_during_a_run_stop_max_interstitials_at_once(string how, bool removed)
    {
        // With no spacing, no hold and no app-open ad at the start, only the removal can keep an
        // interstitial away. The last two switches make a return to the game bring a MAX
        // interstitial in place of an app-open ad.
        Serve(("ShowAppOpenAtStart_ADMOB", "false"), ("ShowAppOpenAtResume_ADMOB", "false"), ("HoldFullScreenAdsUntilFirstLevel", "false"),
            ("FullScreenAdSpacing", "0"), ("ShowInterstitial_MAX", "true"), ("ShowInterstitial_ADMOB", "false"),
            ("ShowAppOpenAtResume_MAX", "true"), ("ShowInterstitialInsteadofAppOpen_MAX", "true"));
        _g.Engine.LoadFirstScene(0);
        Assert.True(Run(() => Active == SceneNames.Menu && Ad is null, 20));
        var core = Curbside.Game.Ads.Mediation.AdsController.Instance!;
        // The countdown is under way when the player removes ads.
        if (how == "counting down") core.ShowInterstitialAd_Loading_Max(0);
        // Comes after the countdown has begun but before the request or the return, so each route
        // meets the removal at a different stage.
        if (removed) core.RemoveAds_ExceptRewarded();

        if (how == "asked") AdsWrapper.GetInstance()!.ShowInterstitial();
        else if (how == "on return")
        {
            // Pausing and resuming stands for the player leaving the game and coming back.
            _g.Engine.NotifyPause(true);
            _g.Engine.NotifyPause(false);
        }

        var came = Run(() => Ad is { Kind: FullScreenKind.Interstitial }, 8);
        // The cases without a removal show that the route does bring an ad within 8 seconds, which
        // gives meaning to its absence in the others.
        Assert.Equal(!removed, came);
        if (came) Assert.Equal("AppLovin MAX", Ad!.Network);
    }

    [Theory]
    [InlineData("asked", false)]
    [InlineData("asked", true)]
    [InlineData("counting down", false)]
    [InlineData("counting down", true)]
    public void Ads_removed_during_a_run_stop_admob_interstitials_at_once(string how, bool removed)
    {
        // Only AdMob may supply interstitials here, and the ad on resume is off, so the two routes
        // tested are the request and the countdown.
        Serve(("ShowAppOpenAtStart_ADMOB", "false"), ("ShowAppOpenAtResume_ADMOB", "false"), ("HoldFullScreenAdsUntilFirstLevel", "false"),
            ("FullScreenAdSpacing", "0"), ("ShowInterstitial_MAX", "false"), ("ShowInterstitial_ADMOB", "true"));
        _g.Engine.LoadFirstScene(0);
        Assert.True(Run(() => Active == SceneNames.Menu && Ad is null, 20));
        var core = Curbside.Game.Ads.Mediation.AdsController.Instance!;
        // Three seconds for the interstitial to load before the removal: the load-time check alone cannot stop it.
        _ = Run(() => false, 3);
        if (how == "counting down") core.ShowInterstitialAd_Loading_Admob(0);
        if (removed) core.RemoveAds_ExceptRewarded();

        if (how == "asked") AdsWrapper.GetInstance()!.ShowInterstitial();

        var came = Run(() => Ad is { Kind: FullScreenKind.Interstitial }, 8);
        Assert.Equal(!removed, came);
        // Confirms that the ad did not come from the other network, which would leave the AdMob
        // route untested.
        if (came) Assert.NotEqual("AppLovin MAX", Ad!.Network);
    }
}
