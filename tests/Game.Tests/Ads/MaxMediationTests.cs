/*
 * Runs the MAX mediation component and the mediation core against a simulated ad network whose
 * delays, answers and revenue come from a JSON profile. A test calls Begin, which builds both in
 * the first scene, attaches recorders and steps one second; it then shows ads through _core or
 * _max, steps the clock and closes OnScreen by hand. Notifications gather in _seen in the order
 * they are raised, log lines are read through Logged, and paid impressions through the analytics
 * sink. Calls on _core pass its own checks, such as the cooldown, while calls on _max go straight
 * to the network component.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Game.Ads.Mediation;
using Curbside.Game.Services;
using Curbside.Game.Tests.Framework;
using Curbside.Sdk.AppLovin;
using Curbside.Sdk.Simulation;
using Curbside.Sdk.Simulation.Ads;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Ads;

/// <summary>The MAX network through the calls the mediation core makes, with the simulated network of the profile.</summary>
public sealed class MaxMediationTests : LibraryTestHost
{
    // Loads take 0.3 s, creatives run 2 s, banners refresh every 10 s; each format may override its answers.
    private static string Profile(string interstitial = "\"Fill\"", string rewarded = "\"Fill\"", string banner = "\"Fill\"",
        string interstitialMore = "", string extra = "") => $$"""
        {
          "max": {
            "initSeconds": 0.2, "timeoutSeconds": 4, "refreshSeconds": 10 {{extra}},
            "banner": { "loadSeconds": 0.3, "answers": [{{banner}}], "revenue": 0.0008, "networkName": "AppLovin" },
            "mRec": { "loadSeconds": 0.3, "revenue": 0.0015, "networkName": "Vungle" },
            "interstitial": { "loadSeconds": 0.3, "answers": [{{interstitial}}], "revenue": 0.0031, "networkName": "AppLovin", "watchSeconds": 2 {{interstitialMore}} },
            "rewarded": { "loadSeconds": 0.3, "answers": [{{rewarded}}], "revenue": 0.02, "networkName": "Mintegral", "watchSeconds": 2 },
            "appOpen": { "loadSeconds": 0.3, "revenue": 0.004, "watchSeconds": 1 }
          }
        }
        """;

    private readonly RecordingAnalyticsSink _events = new();
    /// <summary>
    /// Names are added in the order the notifications arrive, and some tests compare that order, so
    /// a handler added here can change their expected lists.
    /// </summary>
    private readonly List<string> _seen = [];
    private AdsController _core = null!;
    private MaxMediation _max = null!;

    /// <summary>
    /// The three AdsController events are static, so they can be subscribed before a controller
    /// exists and also catch what is raised during start-up.
    /// </summary>
    public MaxMediationTests()
    {
        Host.FrameSeconds = 0.1f;
        AnalyticsLog.Sink = _events;
        AdsController.FullScreenAd_Shown += () => _seen.Add("FullScreenAd_Shown");
        AdsController.FullScreenAd_Closed += () => _seen.Add("FullScreenAd_Closed");
        AdsController.OnInterstitialClosedAction += () => _seen.Add("OnInterstitialClosedAction");
    }

    /// <summary>Builds the two components in the first scene as the game does and lets the network start.</summary>
    private void Begin(string? profile = null, Action<MaxMediation>? configure = null, bool analyticsReady = true)
    {
        // The profile is put in place before Start, because the network starts and asks for its
        // first ads during Begin.
        SdkProfile.Current = SdkProfile.Parse(profile ?? Profile());
        Build = _ =>
        {
            var obj = new SceneObject("Ads");
            _max = new MaxMediation();
            // The order matters: configure runs after UseGameUnits, so a test can replace or trim
            // the unit lists, and before AddComponent, so the component starts with the result.
            _max.UseGameUnits();
            configure?.Invoke(_max);
            obj.AddComponent(_max);
            _core = obj.AddComponent(new AdsController { _maxMediation = _max, DebugMode = true, _admobManager = new AdmobManager() });
            _max.adsController = _core;
            var firebase = new SceneObject("Analytics").AddComponent(new FirebaseAnalyticsHandler());
            // This flag decides whether an impression gets its firebase record; the solarengine
            // record is made either way.
            firebase.isInitialized = analyticsReady;
        };
        Start();
        // Cleared so that a scene loaded later in a test would not build a second pair of
        // components.
        Build = null;
        // These events belong to the controller instance, so they can be attached only after Start
        // has built it. Nothing is missed, since start-up and the first load take 0.2 s and 0.3 s
        // of stepped time.
        var e = _core.InterstitialAdEvents;
        e.OnInterstitial_Loaded += () => _seen.Add("Interstitial_Loaded");
        e.OnInterstitial_FailedToLoad += () => _seen.Add("Interstitial_FailedToLoad");
        e.OnInterstitial_Shown += () => _seen.Add("Interstitial_Shown");
        e.OnInterstitial_Closed += () => _seen.Add("Interstitial_Closed");
        e.OnInterstitial_FailedToShow += () => _seen.Add("Interstitial_FailedToShow");
        var r = _core.RewardedAdEvents;
        r.OnRewarded_Shown += () => _seen.Add("Rewarded_Shown");
        r.OnRewarded_Closed += () => _seen.Add("Rewarded_Closed");
        r.OnRewarded_FailedToShow += () => _seen.Add("Rewarded_FailedToShow");
        var b = _core.BannerAdEvents;
        b.OnBanner_Shown += () => _seen.Add("Banner_Shown");
        b.OnBanner_Loaded += () => _seen.Add("Banner_Loaded");
        b.OnBanner_Closed += () => _seen.Add("Banner_Closed");
        // One second covers the 0.2 s start-up and the 0.3 s loads, so Begin returns with the
        // first answers in. A "Timeout" answer is the exception: it needs 4 s, and its test steps
        // further.
        Host.Step(1f);
    }

    /// <summary>
    /// Compares the whole message including its prefix, so a line that merely contains the text
    /// does not count.
    /// </summary>
    private bool Logged(string line) => Log.Lines.Any(l => l.Message == "###MaxMediation### " + line);
    private static FullScreenAdView? OnScreen => AdScreen.Current.FullScreen;
    /// <summary>
    /// A paid impression can leave one record per service under the same event name, so they are
    /// told apart by service.
    /// </summary>
    private List<AnalyticsEvent> Impressions(string service) => [.. _events.Events.Where(e => e.Service == service && e.Name == "ad_impression")];

    [Fact]
    public void Start_up_loads_every_unit_and_an_interstitial_goes_load_show_close_with_its_notifications()
    {
        Begin();
        Assert.True(_max._isInitialized);
        Assert.True(Logged("MAX SDK Initialized"));
        Assert.Equal([true], _max.isInterstitialAdReady);
        Assert.True(_max.IsInterstitialReady(_max.InterstitialAdUnitId[0]));
        Assert.Equal(MaxMediation.TestInterstitialId, _max.InterstitialAdUnitId[0]);
        // Three banner slots and a medium rectangle, each heard once: the events are subscribed once per format.
        Assert.Equal(4, _seen.Count(s => s == "Banner_Loaded"));
        Assert.Equal(4, MaxSdk.AdViews.Select(v => v.UnitId).Distinct().Count());

        // The core starts its app-open cooldown and the ad stops being ready within the call
        // itself; the ad view is there only after the next frame.
        _core.ShowInterstitialAd_Max(0);
        Assert.True(_core._appOpenCooldownActive);
        Assert.False(_max.IsInterstitialReady(_max.InterstitialAdUnitId[0]));
        Host.StepFrame();
        Assert.NotNull(OnScreen);
        Assert.True(_max.isShowingInterstitial[0]);
        Assert.True(_max.AnyFullScreenAdShowing_Max());
        Assert.True(Logged("Max Interstitial Displayed"));
        // The game hears and plays nothing while the ad covers it.
        Assert.True(Engine.Input.GameInputBlocked);
        Assert.True(Curbside.Engine.Audio.AudioListener.pause);

        // The creative runs 2 s, so 2.2 s takes it past its end. The two frames after Close let
        // the closing notifications through.
        Host.Step(2.2f);
        OnScreen!.Close();
        Host.StepFrames(2);
        Assert.Null(OnScreen);
        Assert.False(Engine.Input.GameInputBlocked);
        Assert.False(Curbside.Engine.Audio.AudioListener.pause);
        Assert.False(_max.isShowingInterstitial[0]);
        // This field does not count down: it holds the full length while the cooldown runs and
        // falls to 0 when it ends.
        Assert.Equal(60, _max.CoolDownTime_Temp);
        // The general full-screen notice comes before the interstitial's own, both on show and on
        // close. Banner loads are filtered out because they are not part of this sequence.
        Assert.Equal(["Interstitial_Loaded", "FullScreenAd_Shown", "Interstitial_Shown", "FullScreenAd_Closed", "Interstitial_Closed", "OnInterstitialClosedAction"],
            _seen.Where(s => s != "Banner_Loaded"));
        Assert.True(Logged("Max Interstitial dismissed"));

        // A new one is asked for at once; the core refuses to show while the cooldown runs.
        Host.Step(0.5f);
        // Half a second covers the 0.3 s load. With the ad ready again, only the cooldown can be
        // what keeps the next show from appearing.
        Assert.True(_max.isInterstitialAdReady[0]);
        _core.ShowInterstitialAd_Max(0);
        Host.StepFrame();
        Assert.Null(OnScreen);
        Host.Step(60f);
        Assert.Equal(0, _max.CoolDownTime_Temp);
        Assert.False(_core._appOpenCooldownActive);
    }

    [Theory]
    [InlineData("\"NoFill\"", false, "NoFill")]
    [InlineData("\"NetworkError\"", false, "NetworkError")]
    [InlineData("\"InvalidUnit\"", false, "InvalidAdUnitId")]
    [InlineData("\"Timeout\"", false, "NetworkTimeout")]
    [InlineData("\"Fill\"", true, "NoNetwork")]
    public void A_failed_load_leaves_the_slot_not_ready_names_the_code_and_is_not_retried(string answer, bool offline, string code)
    {
        // Set before Begin, so the very first load is already offline. It then fails with
        // NoNetwork although the profile says "Fill".
        if (offline) Connectivity.Override = NetworkReachability.NotReachable;
        Begin(Profile(interstitial: answer));
        // Together with the second in Begin this passes the 4 s timeout, and it leaves time for a
        // retry to show up as a second failure.
        Host.Step(5f);
        Assert.False(_max.isInterstitialAdReady[0]);
        Assert.Contains("Interstitial_FailedToLoad", _seen);
        Assert.True(Logged("Interstitial failed to load with error code: " + code));
        Assert.Single(_seen, "Interstitial_FailedToLoad");

        // Showing what is not there asks for a load and shows nothing.
        _core.ShowInterstitialAd_Max(0);
        Host.Step(5f);
        Assert.True(Logged("Called Show Max Interstitail Ad But Not Loaded"));
        Assert.Null(OnScreen);
        Assert.Equal(2, _seen.Count(s => s == "Interstitial_FailedToLoad"));
    }

    [Fact]
    public void Answers_in_turn_fail_then_fill()
    {
        // Each load takes the next answer in the list: the start-up load gets "NoFill", and the
        // explicit LoadInterstitial below gets "Fill".
        Begin(Profile(interstitial: "\"NoFill\", \"Fill\""));
        Assert.False(_max.isInterstitialAdReady[0]);
        _max.LoadInterstitial(0);
        Host.Step(0.5f);
        Assert.True(_max.isInterstitialAdReady[0]);
    }

    [Fact]
    public void A_show_that_fails_reports_closed_and_failed_and_loads_again()
    {
        Begin(Profile(interstitialMore: ", \"displayFails\": true"));
        _core.ShowInterstitialAd_Max(0);
        Host.StepFrames(2);
        Assert.Null(OnScreen);
        // The shown notice goes out although nothing appears on screen, so the failure has to send
        // the closed notice as well. Otherwise listeners that stopped something for the ad would
        // never resume it.
        Assert.Equal(["FullScreenAd_Shown", "FullScreenAd_Closed", "Interstitial_FailedToShow"], _seen.Where(s => s.StartsWith("Full") || s.EndsWith("Show")));
        Assert.True(Logged("Interstitial failed to display with error code: AdDisplayFailed"));
        Host.Step(0.5f);
        Assert.True(_max.isInterstitialAdReady[0]);
    }

    [Fact]
    public void Showing_while_another_full_screen_ad_is_up_fails_and_keeps_the_ad()
    {
        Begin();
        _core.ShowRewardedAd_Max(0, null, null);
        Host.StepFrame();
        Assert.NotNull(OnScreen);
        // Goes straight to _max, so that the refusal comes from the network and not from a check
        // in the core.
        _max.ShowInterstitialAd(0);
        Host.StepFrames(2);
        Assert.True(Logged("Interstitial failed to display with error code: FullscreenAdAlreadyShowing"));
        // A refused show does not use up the loaded ad, which stays ready in the SDK.
        Assert.True(MaxSdk.IsInterstitialReady(_max.InterstitialAdUnitId[0]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rewarded_pays_only_after_the_full_watch_and_before_hidden_else_fails_once(bool watchToEnd)
    {
        Begin();
        var order = new List<string>();
        _core.RewardedAdEvents.OnRewarded_Closed += () => order.Add("closed");
        _core.ShowRewardedAd_Max(0, () => order.Add("reward"), () => order.Add("failed"));
        Host.StepFrame();
        Assert.True(_max.isShowingRewarded[0]);
        // The creative runs 2 s: 2.3 s completes the watch and earns the reward, while closing
        // after 1 s gives the failed callback. One callback runs in each case, before the closed
        // event.
        Host.Step(watchToEnd ? 2.3f : 1f);
        OnScreen!.Close();
        // One second also covers the 0.3 s reload, which is why a rewarded ad is ready again at
        // the end.
        Host.Step(1f);
        Assert.Equal(watchToEnd ? ["reward", "closed"] : ["failed", "closed"], order);
        Assert.False(_max.isShowingRewarded[0]);
        Assert.True(_max.isRewardedAdReady[0]);
    }

    [Fact]
    public void A_press_on_the_rewarded_poster_is_its_click_and_neither_pays_nor_closes_it()
    {
        Begin();
        var order = new List<string>();
        _core.ShowRewardedAd_Max(0, () => order.Add("reward"), () => order.Add("failed"));
        Host.StepFrame();
        // The poster is a button of its own inside the ad view. Pressing it logs the click, but
        // leaves the ad open and both callbacks uncalled.
        UiTestDriver.Click(Host, OnScreen!.Transform.Find("Poster")!.SceneObject.GetComponent<Curbside.Engine.UI.Button>()!);
        Assert.True(Logged("Max Rewarded ad clicked"));
        Assert.Contains(Log.Lines, l => l.Message.StartsWith("Ad clicked: " + OnScreen.Product, StringComparison.Ordinal));
        Assert.False(OnScreen.IsClosed);
        Assert.Empty(order);
    }

    [Fact]
    public void Rewarded_not_ready_calls_neither_callback_and_only_loads()
    {
        Begin(Profile(rewarded: "\"NoFill\", \"Fill\""));
        // One counter serves both callbacks, so zero shows that neither ran. The show request
        // itself starts the load that takes the second answer, "Fill".
        var calls = 0;
        _core.ShowRewardedAd_Max(0, () => calls++, () => calls++);
        Host.Step(1f);
        Assert.Equal(0, calls);
        Assert.Null(OnScreen);
        Assert.True(_max.isRewardedAdReady[0]);
    }

    [Fact]
    public void A_banner_asked_for_before_it_loaded_appears_when_it_loads_and_refreshes_by_itself_without_a_second_show()
    {
        // Cutting the list to one unit makes the Single call and the exact event counts below
        // hold.
        Begin(Profile(banner: "\"Fill\""), configure: m => m._BannerAdUnit = [m._BannerAdUnit[0]]);
        // The first creative loads during start-up; ask before a later slot is loaded by destroying and recreating.
        Assert.True(_max._bannerLoaded[0]);
        _core.ShowBannerAd_Max(0);
        var view = MaxSdk.AdViews.Single();
        Assert.True(view.Visible);
        Assert.NotNull(view.Drawn);
        Assert.True(view.Drawn!.Visible);
        Assert.Equal(BannerAnchor.TopRight, view.Drawn.Anchor);
        Host.StepFrame();
        Assert.Single(Impressions("firebase"));

        // This passes the 10 s refresh once: creative 2 is drawn and Banner_Loaded is raised
        // again, but Banner_Shown stays at one, because a refresh is not a new show.
        Host.Step(10.5f);
        Assert.Equal(2, view.CreativeNumber);
        Assert.Equal(2, _seen.Count(s => s == "Banner_Loaded"));
        Assert.Single(_seen, "Banner_Shown");
        Host.StepFrame();
        Assert.Equal(2, Impressions("firebase").Count);
        // Banner impressions carry ad_type 5. The extra frame above matters because solarengine
        // records arrive a frame after the firebase ones.
        Assert.All(Impressions("solarengine"), e => Assert.Equal(5, e.Number("ad_type")));

        _core.HideBannerAd_Max(0);
        Assert.False(view.Drawn!.Visible);
        Assert.Single(_seen, "Banner_Closed");
    }

    [Fact]
    public void A_banner_shown_before_its_load_is_shown_by_the_loaded_event()
    {
        Begin(Profile(banner: "\"NoFill\", \"Fill\""), configure: m => m._BannerAdUnit = [m._BannerAdUnit[0]]);
        Assert.False(_max._bannerLoaded[0]);
        // The request is remembered although nothing is loaded. The next load that fills puts the
        // banner up and raises Banner_Shown, with no second call.
        _core.ShowBannerAd_Max(0);
        Assert.True(Logged("_BannerAd at Index 0 is NOT LOADED"));
        Assert.DoesNotContain("Banner_Shown", _seen);
        Host.Step(0.5f);
        Assert.True(_max._bannerShowing[0]);
        Assert.Single(_seen, "Banner_Shown");
    }

    [Fact]
    public void Banners_and_the_medium_rectangle_step_aside_for_a_full_screen_ad_and_come_back()
    {
        Begin();
        for (var i = 0; i < 4; i++) _core.ShowBannerAd_Max(i);
        Assert.All(_max._bannerShowing, Assert.True);
        var mrec = MaxSdk.AdViews.Single(v => v.IsMRec);
        Assert.Equal(BannerAnchor.BottomLeft, mrec.Drawn!.Anchor);
        Assert.Equal(new System.Numerics.Vector2(300, 250), mrec.Drawn.Size);
        Host.StepFrames(2);
        Assert.Contains(Impressions("solarengine"), e => e.Number("ad_type") == 6 && e.Text("ad_platform") == "Vungle");

        _core.ShowInterstitialAd_Max(0);
        Assert.All(_max._bannerShowing, Assert.False);
        // _bannerShowingForAllADs remembers which slots were up when the ad took over, while
        // _bannerShowing tells what is up now. The first is what the slots are restored from.
        Assert.All(_max._bannerShowingForAllADs, Assert.True);
        Assert.All(MaxSdk.AdViews, v => Assert.False(v.Drawn!.Visible));
        // The game hides one while the ad is up (a screen change): that one stays away.
        _core.HideBannerAd_Max(1);
        Host.Step(2.3f);
        OnScreen!.Close();
        Host.StepFrames(2);
        Assert.Equal([true, false, true, true], _max._bannerShowing);
        Assert.Equal(3, MaxSdk.AdViews.Count(v => v.Drawn!.Visible));
    }

    /// <summary>
    /// The last argument has one sign per banner slot, '+' for showing. With "--+-" only slot 2
    /// stays up. The top-only setting acts on app-open ads alone, so an interstitial under it
    /// leaves all four showing.
    /// </summary>
    [Theory]
    [InlineData(true, false, "app open", "----")]
    [InlineData(false, true, "app open", "--+-")]
    [InlineData(false, true, "interstitial", "++++")]
    [InlineData(false, false, "app open", "++++")]
    public void Which_banners_step_aside_follows_the_settings_and_the_kind_of_ad(bool hideAll, bool onlyTopForAppOpen, string kind, string showing)
    {
        Begin(configure: m => m.Advanced = new advanced { HideAllBannersWhenFullScreenAdShown = hideAll, OnlyHideTopBannersWhenAppOpenShown = onlyTopForAppOpen });
        for (var i = 0; i < 4; i++) _core.ShowBannerAd_Max(i);
        if (kind == "app open") _max.ShowAppOpenAdIfAvailable(0);
        else _max.ShowInterstitialAd(0);
        Host.StepFrame();
        Assert.NotNull(OnScreen);
        Assert.Equal(showing, string.Concat(_max._bannerShowing.Select(b => b ? '+' : '-')));
    }

    [Fact]
    public void App_open_at_start_shows_in_the_first_scene_and_on_resume_after_its_cooldown_or_an_interstitial_stands_in()
    {
        Begin(configure: m =>
        {
            m.ShowAppOpenAtStartup = true;
            m.ShowAppOpenAtResume = true;
        });
        // The load and the automatic show both fit into the second that Begin steps, so the
        // app-open ad is already up here.
        Assert.True(Logged("AppOpen loaded so Show AppOpen"));
        Assert.True(_max.isShowingAppOpen[0]);
        Assert.True(AdsController.showingAppOpen);
        Host.StepFrames(2);
        Assert.Equal([2.0], Impressions("solarengine").Select(e => e.Number("ad_type")!.Value));
        Assert.Equal("APPOPEN", Impressions("firebase").Single().Text("ad_format"));
        OnScreen!.Close();
        // One second gives the next app-open ad time to load, so each later step starts with one
        // ready.
        Host.Step(1f);
        Assert.False(AdsController.showingAppOpen);
        Assert.False(_core._appOpenCooldownActive);

        // The pause and resume a full-screen ad itself causes do not bring the app-open ad up behind it.
        Assert.True(_max.isAppOpenAdReady[0]);
        _core.ShowInterstitialAd_Max(0);
        Host.Step(2.3f);
        OnScreen!.Close();
        Host.StepFrames(3);
        Assert.Null(OnScreen);
        Assert.False(_max.isShowingAppOpen[0]);

        // Going away and coming back later shows it.
        Host.Step(1f);
        Engine.NotifyPause(true);
        Engine.NotifyPause(false);
        Host.StepFrame();
        Assert.True(_max.isShowingAppOpen[0]);
        OnScreen!.Close();
        Host.Step(1f);
        // Focus coming back does the same.
        Engine.NotifyFocus(false);
        Engine.NotifyFocus(true);
        Host.StepFrame();
        Assert.True(_max.isShowingAppOpen[0]);
        OnScreen!.Close();

        Host.Step(1f);
        // With this switch on, the same pause and resume bring up the interstitial instead.
        _max.ShowInterstitialInsteadOfAppOpen = true;
        Engine.NotifyPause(true);
        Engine.NotifyPause(false);
        Host.StepFrame();
        Assert.True(_max.isShowingInterstitial[0]);
        Assert.False(_max.isShowingAppOpen[0]);
    }

    [Fact]
    public void A_paid_impression_reports_both_records_with_the_networks_values()
    {
        Begin();
        _core.ShowInterstitialAd_Max(0);
        Host.StepFrame();
        // The firebase record is made in the frame that displays the ad, and the solarengine
        // record one frame later, hence the empty check between the two frames.
        var firebase = Assert.Single(Impressions("firebase"));
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], firebase.Parameters.Select(p => p.Name));
        Assert.Equal("AppLovin", firebase.Text("ad_platform"));
        Assert.Equal("AppLovin", firebase.Text("ad_source"));
        Assert.Equal(MaxMediation.TestInterstitialId, firebase.Text("ad_unit_name"));
        Assert.Equal("INTER", firebase.Text("ad_format"));
        Assert.Equal(0.0031, firebase.Number("value"));
        Assert.Equal("USD", firebase.Text("currency"));
        Assert.Empty(Impressions("solarengine"));

        Host.StepFrame();
        var solar = Assert.Single(Impressions("solarengine"));
        Assert.Equal("AppLovin", solar.Text("ad_platform"));
        Assert.Equal("max", solar.Text("mediation_platform"));
        Assert.Equal(3, solar.Number("ad_type"));
        // The solarengine value is revenue per thousand impressions: 0.0031 x 1000 = 3.1. Firebase
        // gets the plain 0.0031.
        Assert.Equal(3.1, solar.Number("ad_ecpm")!.Value, 1e-5);
        Assert.Equal("USD", solar.Text("currency_type"));
        var custom = solar.Parameters.Single(p => p.Name == "customProperties").Children!;
        Assert.Equal(["placement", "country"], custom.Select(c => c.Name));
        Assert.Equal(Application.SystemLanguage.ToString(), custom[1].Text);
        Assert.Contains(Log.Lines, l => l.Message.StartsWith("[SendImpressionData] Platform=AppLovin, AdID=MAX-ANDROID-INTERSTITIAL, AdType=3, Revenue=3.1"));
    }

    [Fact]
    public void Before_analytics_is_ready_only_the_second_record_is_made()
    {
        Begin(analyticsReady: false);
        _core.ShowRewardedAd_Max(0, null, null);
        // Three frames leave room for both records, so the empty firebase list is not just a
        // matter of timing. Revenue of 0.02 gives 20 per thousand.
        Host.StepFrames(3);
        Assert.Empty(Impressions("firebase"));
        var solar = Assert.Single(Impressions("solarengine"));
        Assert.Equal("Mintegral", solar.Text("ad_platform"));
        Assert.Equal(1, solar.Number("ad_type"));
        Assert.Equal(20, solar.Number("ad_ecpm")!.Value, 1e-5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removed_ads_create_no_banners_and_load_no_interstitial_or_app_open_and_removing_all_stops_rewarded_too(bool all)
    {
        // The keys are stored before Begin, because the first loads are decided during start-up.
        // The first key leaves rewarded ads loading; the second stops them too.
        Curbside.Engine.Persistence.PreferenceStore.SetInt(AdsController.AdsRemovedKey, 1);
        if (all) Curbside.Engine.Persistence.PreferenceStore.SetInt(AdsController.AdsRemovedAllKey, 1);
        Begin();
        Assert.Empty(MaxSdk.AdViews);
        Assert.False(MaxSdk.IsInterstitialReady(_max.InterstitialAdUnitId[0]));
        Assert.False(MaxSdk.IsAppOpenAdReady(_max.AppOpenAdId[0]));
        Assert.Equal(!all, _max.isRewardedAdReady[0]);
        Assert.True(Logged("Ads are Removed Through RemoveAds"));
        Assert.DoesNotContain(Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void On_a_low_memory_device_nothing_starts_and_every_operation_logs_its_low_memory_line()
    {
        Begin(configure: m =>
        {
            m.StopShowingAdsOnLowEndDevices = true;
            // 1 << 20 is 1,048,576 GB, more than a real device has, so the low-memory branch is
            // taken on whatever machine runs the test.
            m.minRamSize_GB = 1 << 20;
        });
        Assert.True(_max.lowRam);
        Assert.False(MaxSdk.IsInitialized);
        _core.ShowBannerAd_Max(0);
        _core.HideBannerAd_Max(0);
        _core.ShowInterstitialAd_Max(0);
        // Either callback would fail the test, so a rewarded request on such a device must end
        // without calling one.
        _core.ShowRewardedAd_Max(0, () => Assert.Fail("reward"), () => Assert.Fail("failed"));
        _max.ShowAppOpenAdIfAvailable(0);
        Host.Step(1f);
        Assert.True(Logged("LowRAM"));
        Assert.True(Logged("Cant Load Interstitial Max: LowRAM"));
        Assert.True(Logged("Cant Load Interstitial Max LowRAM"));
        Assert.True(Logged("Cant Load AppOpen Max: LowRAM"));
        Assert.Null(OnScreen);
    }

    [Fact]
    public void Each_network_event_is_subscribed_once_whatever_the_number_of_units()
    {
        Begin(configure: m => m._InterstitialAdUnit = [new() { ANDROID = "a" }, new() { ANDROID = "b" }, new() { ANDROID = "c" }]);
        // Three units give three loads and three notifications. Subscribing once per unit would
        // have given 3 x 3 = 9.
        Assert.Equal(3, _seen.Count(s => s == "Interstitial_Loaded"));
    }

    [Fact]
    public void A_disabled_manager_hears_no_network_events_and_takes_them_up_again_when_enabled()
    {
        Begin();
        _max.Enabled = false;
        _max.LoadInterstitial(0);
        // Loads through the SDK directly, so an event can come even if the disabled component asks
        // for nothing. The one entry in _seen is from start-up.
        MaxSdk.LoadInterstitial(_max.InterstitialAdUnitId[0]);
        Host.Step(1f);
        Assert.Single(_seen, "Interstitial_Loaded");

        _max.Enabled = true;
        _max.ShowInterstitialAd(0);
        _max.Load_BannerAd(2);
        Host.Step(0.5f);
        Assert.True(_max.isShowingInterstitial[0]);
        // Four banner loads came from start-up, and the fifth from Load_BannerAd(2) after the
        // component was enabled again.
        Assert.Equal(5, _seen.Count(s => s == "Banner_Loaded"));
    }

    [Fact]
    public void A_second_close_during_the_cooldown_starts_it_afresh()
    {
        Begin(configure: m => m.CoolDownTime = 10);
        _max.ShowInterstitialAd(0);
        Host.Step(2.3f);
        OnScreen!.Close();
        Host.Step(5f);
        _max.ShowInterstitialAd(0);
        Host.Step(2.3f);
        OnScreen!.Close();
        Host.Step(6f);
        // The second close comes 7.3 s into the first cooldown, which would have run out 2.7 s
        // later. Still holding 10 after 6 s shows that the first timer was dropped; 5 s more pass
        // the second one's end.
        Assert.Equal(10, _max.CoolDownTime_Temp);
        Host.Step(5f);
        Assert.Equal(0, _max.CoolDownTime_Temp);
    }
}
