/*
 * Checks what AdsWrapper promises its callers: one instance that survives scene loads, callbacks
 * that run when they should, and a commercial timer reset by an event. The constructor starts the
 * host, takes the facade from its accessor and steps one frame, so a test begins with a live
 * object. Callbacks made by Record append their name to _calls, so that one list shows which
 * continuations ran and in what order. Only the removed-ads test installs remote switches and
 * recording networks.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Framework;
using Zenfold;

namespace Curbside.Game.Tests.Ads;

public sealed class AdsFacadeContractTests : LibraryTestHost
{
    private readonly AdsWrapper _ads;
    private readonly List<string> _calls = [];

    public AdsFacadeContractTests()
    {
        Start();
        _ads = AdsWrapper.GetInstance()!;
        Host.StepFrame();
    }

    private Action Record(string name) => () => _calls.Add(name);

    [Fact]
    public void Facade_is_one_persistent_object_reached_through_its_accessor()
    {
        Assert.Equal("AdsWrapper", _ads.SceneObject.Name);
        Engine.Scenes.LoadScene("Level");
        Host.StepFrames(2);
        Assert.Same(_ads, AdsWrapper.GetInstance());

        Engine.NotifyQuit();
        Assert.Null(AdsWrapper.GetInstance());
    }

    [Fact]
    public void With_every_placement_off_continuations_run_at_once_and_rewarded_requests_call_nothing()
    {
        Assert.False(_ads.CanShowInterstitialLoading());

        _ads.ShowInterstitialWithFillerLoading(Record("filler"));
        _ads.ShowCommercialBreakWithCooldown(Record("break"));
        // A null continuation has to be accepted here; it adds nothing to _calls, so the expected
        // list keeps two entries.
        _ads.ShowInterstitialWithFillerLoading(null);
        _ads.ShowRewardedAds(Record("reward"), Record("adNotAvailable"));
        _ads.ShowRewardedAds(Record("reward"), Record("noInternet"), Record("adNotAvailable"));
        _ads.ShowTopBanners();
        _ads.ShowMediumBannerBottomLeft();
        _ads.HideMediumBannerBottomLeft();
        _ads.ShowInterstitial();
        _ads.StartRuntimeCommercial();
        _ads.StopRuntimeCommercial();
        _ads.FirebaseLog("level_start");

        Assert.Equal(["filler", "break"], _calls);
        // The first assertion proves both continuations ran synchronously. Stepping 300 frames and
        // comparing again catches one that fires late or a second time.
        Host.StepFrames(300);
        Assert.Equal(["filler", "break"], _calls);
    }

    [Fact]
    public void Offline_rewarded_request_calls_only_no_internet()
    {
        Curbside.Engine.Platform.Connectivity.Override = Curbside.Engine.Platform.NetworkReachability.NotReachable;

        _ads.ShowRewardedAds(Record("reward"), Record("noInternet"), Record("adNotAvailable"));
        // With a null no-internet callback the request must end quietly: falling through to the
        // reward or adNotAvailable would add a second entry.
        _ads.ShowRewardedAds(Record("reward"), null, Record("adNotAvailable"));

        Assert.Equal(["noInternet"], _calls);
    }

    [Fact]
    public void Paused_game_resumes_before_the_filler_continuation_runs()
    {
        Time.TimeScale = 0f;
        // Starting from -1 separates a continuation that never ran (-1) from one that ran while
        // still paused (0) and one that ran after the resume (1).
        var scaleSeen = -1f;

        _ads.ShowInterstitialWithFillerLoading(() => scaleSeen = Time.TimeScale);

        Assert.Equal(1f, scaleSeen);
    }

    [Fact]
    public void Removed_ads_keep_interstitials_off_even_when_a_network_could_show_one()
    {
        var networks = new RecordingAdNetworks().Ready();
        RemoteSwitches.All(max: true, admob: true);
        _ads.Networks = networks;
        // Proves that the switches and networks allow an interstitial, so the False further down
        // can only come from the removal key set in between.
        Assert.True(_ads.CanShowInterstitialLoading());

        PreferenceStore.SetInt(AdsWrapper.AdsRemovedKey, 1);
        _ads.ShowInterstitial();
        _ads.ShowInterstitialWithFillerLoading(Record("continue"));
        _ads.ShowCommercialBreakWithCooldown(Record("break"));
        _ads.ShowRewardedAds(Record("reward"), null);
        _ads.ShowTopBanners();

        Assert.False(_ads.CanShowInterstitialLoading());
        Assert.Equal(["continue", "break", "reward"], _calls);
        // Rewarded ads and banners still work; no interstitial was asked for.
        Assert.Equal(["Max rewarded 0", "AdMob banner 3", "Max banner 1", "Max banner 0"], networks.Calls);
    }

    [Fact]
    public void Stop_commercial_event_reaches_the_facade_while_it_is_enabled()
    {
        // A nonzero start makes the reset visible: the event takes 2 to 0 while enabled, and
        // leaves 2 untouched once the facade is disabled.
        _ads.currentTime = 2f;
        EventBus<OnStopRuntimeCommercial>.Raise(default);
        Assert.Equal(0f, _ads.currentTime);

        _ads.currentTime = 2f;
        _ads.Enabled = false;
        EventBus<OnStopRuntimeCommercial>.Raise(default);
        Assert.Equal(2f, _ads.currentTime);
    }
}
