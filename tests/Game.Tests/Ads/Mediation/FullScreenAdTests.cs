/*
 * Drives the game's AdMob full-screen ads from request to close inside a simulated host. A test
 * boots the rig, asks Ads or Admob for an ad, steps frames so that Overlay can come up, then
 * presses on it and checks what reached the game. Outcomes are read from the ordered Events list,
 * the logged lines and the slot arrays on Admob, where index 0 is the slot under test. Simulated
 * time moves only when a test steps or runs it, so each wait is chosen to fall before or after a
 * load or a countdown.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;

namespace Curbside.Game.Tests.Ads.Mediation;

public sealed class FullScreenAdTests : AdsRig
{
    public enum Format { Interstitial, Rewarded, RewardedInterstitial }

    /// <summary>
    /// The interstitial call takes no callbacks, so reward and failed are dropped without notice
    /// for that format.
    /// </summary>
    private void ShowThroughCore(Format format, Action? reward = null, Action? failed = null)
    {
        switch (format)
        {
            case Format.Interstitial: Ads.ShowInterstitialAd_Admob(0); break;
            case Format.Rewarded: Ads.ShowRewardedAd_Admob(0, reward, failed); break;
            default: Ads.ShowRewardedInterstitialAd_Admob(0, reward, failed); break;
        }
    }

    private bool Loaded(Format format) => format switch
    {
        Format.Interstitial => Admob._interstitialAd[0] is not null,
        Format.Rewarded => Admob._rewardedAd[0] is not null,
        _ => Admob._rewardedInterstitialAd[0] is not null,
    };

    [Theory]
    [InlineData(Format.Interstitial)]
    [InlineData(Format.Rewarded)]
    [InlineData(Format.RewardedInterstitial)]
    public void Each_format_loads_shows_over_the_game_and_closes_then_loads_again(Format format)
    {
        BootLoaded();
        Assert.True(Admob._isInitialized);
        Assert.True(Loaded(format));
        // The object is kept so that the later check can tell a fresh load from the used ad left
        // in its slot. The cast on the first arm makes object the type of the whole switch, so one
        // variable can hold any format.
        var first = format switch
        {
            Format.Interstitial => (object?)Admob._interstitialAd[0],
            Format.Rewarded => Admob._rewardedAd[0],
            _ => Admob._rewardedInterstitialAd[0],
        };

        ShowThroughCore(format);
        Host.StepFrames(2);
        Assert.NotNull(Overlay);
        Assert.Equal(["shown"], Events);
        Assert.True(Ads._appOpenCooldownActive);

        Run(1.2f);
        PressClose();
        Assert.Null(Overlay);
        Assert.Contains("closed", Events);
        // Checked in both directions: an interstitial must add its own closed event, and the two
        // rewarded formats must not.
        Assert.Equal(format == Format.Interstitial, Events.Contains("interstitial closed"));

        Run(0.5f);
        Assert.True(Loaded(format));
        var second = format switch
        {
            Format.Interstitial => (object?)Admob._interstitialAd[0],
            Format.Rewarded => Admob._rewardedAd[0],
            _ => Admob._rewardedInterstitialAd[0],
        };
        // A non-null slot alone would also pass if the shown ad had never been replaced.
        Assert.NotSame(first, second);
    }

    [Theory]
    [InlineData(Format.Rewarded, true)]
    [InlineData(Format.Rewarded, false)]
    [InlineData(Format.RewardedInterstitial, true)]
    [InlineData(Format.RewardedInterstitial, false)]
    public void A_rewarded_ad_pays_only_when_watched_to_its_end_and_before_it_is_hidden(Format format, bool watched)
    {
        BootLoaded();
        ShowThroughCore(format, reward: () => Events.Add("reward"), failed: () => Events.Add("failed"));
        Host.StepFrames(2);
        // The ad's end lies between these two waits: 1.2 seconds earns the reward and 0.3 does
        // not.
        if (watched) Run(1.2f);
        else Run(0.3f);

        // Unlike an interstitial, a rewarded ad may be left early; the price is the reward.
        Assert.True(Overlay!.CanClose);
        PressClose();
        Run(0.2f);

        // The whole list is compared, so order counts: the reward comes before the close. Leaving
        // early does not raise "failed" either.
        Assert.Equal(watched ? ["shown", "reward", "closed"] : ["shown", "closed"], Events);
    }

    [Theory]
    [InlineData(Format.Interstitial, "Interstitial[0] ad was clicked.")]
    [InlineData(Format.Rewarded, "_rewardedAd[0] ad was clicked.")]
    public void A_press_on_the_poster_reaches_the_game_as_the_ads_click(Format format, string line)
    {
        BootLoaded();
        ShowThroughCore(format);
        Host.StepFrames(2);
        Overlay!.ClickPoster();
        Assert.True(Logged(line));
        // A click leaves the ad up; only closing it removes the overlay.
        Assert.NotNull(Overlay);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_ends()
    {
        BootLoaded();
        Ads.ShowInterstitialAd_Admob(0);
        Host.StepFrames(2);
        Assert.False(Overlay!.CanClose);
        Assert.False(Overlay.CloseButton.SceneObject.ActiveInHierarchy);
        // Calling Close directly must be ignored too, since hiding the button would not stop a
        // call from code.
        Overlay.Close();
        Assert.NotNull(Overlay);
        Host.Input.SetKey(KeyCode.Escape, true);
        Host.StepFrame();
        // The key is released so that the later SetKey counts as a new press and not as one still
        // held.
        Host.Input.SetKey(KeyCode.Escape, false);
        Assert.NotNull(Overlay);
        Run(1.1f);
        Assert.True(Overlay.CloseButton.SceneObject.ActiveInHierarchy);

        // Escape is the phone's back button once the ad may be left; the game does not hear that press.
        var probe = new SceneObject("Probe").AddComponent(new EscapeProbe());
        Host.Input.SetKey(KeyCode.Escape, true);
        Host.StepFrames(3);
        Assert.Null(Overlay);
        Assert.Equal(0, probe.Presses);
    }

    [Theory]
    [InlineData("NoFill", "No fill.")]
    [InlineData("NetworkError", "Network error")]
    [InlineData("InvalidRequest", "Invalid request")]
    [InlineData("Timeout", "timed out")]
    public void A_load_error_is_reported_through_the_failed_pair_clears_the_slot_and_is_not_retried(string outcome, string message)
    {
        // The failed-to-load action is attached through the controller hook because the load
        // already happens during boot. A plain Replace fills in the outcome, which leaves the JSON
        // braces free of interpolation.
        BootLoaded("""{ "admob": { "loadSeconds": 0.1, "interstitial": { "outcomes": ["OUTCOME"] }, "timeoutSeconds": 1 } }"""
            .Replace("OUTCOME", outcome), admob: null, controller: c => c.InterstitialAdEvents.OnInterstitial_FailedToLoad = () => Events.Add("failed to load"));
        Assert.Equal(["failed to load"], Events);
        Assert.Null(Admob._interstitialAd[0]);
        // A flag left set would make the next request for this slot be turned away as already
        // loading.
        Assert.False(Admob.isLoadingInterstitialAd[0]);
        Assert.True(Logged("Interstitial ad 0 failed to load an ad with error : ") && Logged(message));
        Assert.True(Logged("Interstitial ad index 0 full screen is Loaded. "));

        // Five further seconds with still one event show that no second attempt was made and
        // failed.
        Run(5f);
        Assert.Single(Events);
    }

    [Fact]
    public void Neither_ad_nor_error_clears_the_loading_flag_with_its_line()
    {
        // The outcome "Nothing" ends the load with neither an ad nor an error, a third case
        // besides success and failure, and the flag must be cleared there as well.
        BootLoaded("""{ "admob": { "rewarded": { "outcomes": ["Nothing"] } } }""");
        Assert.False(Admob.isLoadingRewardedAd[0]);
        Assert.Null(Admob._rewardedAd[0]);
        Assert.True(Logged("Unexpected error: Rewarded load event fired with null ad and null error."));
    }

    [Fact]
    public void Offline_every_load_fails_with_a_network_error_and_an_invalid_unit_is_refused()
    {
        Boot(controller: c => c.TestMode = false, admob: a =>
        {
            a._InterstitialAdUnit = [new() { ANDROID = "  not-a-unit " }];
            a._RewardedAdUnit = [new() { ANDROID = " ca-app-pub-1234567890123456/1234567890 " }];
        });
        // The connection goes after boot but before time runs, so the loads that follow meet it
        // offline.
        Curbside.Engine.Platform.Connectivity.Override = Curbside.Engine.Platform.NetworkReachability.NotReachable;
        Run(4f);
        // The malformed id gives code 1 even with no network, so the unit is judged before the
        // connection. The id is also trimmed: "  not-a-unit " is reported as 'not-a-unit'.
        Assert.True(Logged("failed to load an ad with error : Code: 1, Message: Invalid request: ad unit 'not-a-unit'"));
        Assert.True(Logged("Rewarded ad failed to load an ad with error : Code: 2, Message: Network error"));
    }

    [Fact]
    public void A_failing_show_reports_the_failed_pair_and_starts_both_cooldowns_but_not_the_closed_action()
    {
        BootLoaded("""{ "admob": { "loadSeconds": 0.1, "interstitial": { "shows": [false] } } }""",
            controller: c => c.InterstitialAdEvents.OnInterstitial_FailedToShow = () => Events.Add("failed to show"));
        Ads.ShowInterstitialAd_Admob(0);
        Host.StepFrames(2);

        Assert.Null(Overlay);
        // The general shown and closed events arrive although no overlay came up, so code waiting
        // for a close is released. "interstitial closed", which a normal close adds, is absent.
        Assert.Equal(["shown", "closed", "failed to show"], Events);
        Assert.Equal(2f, Admob.CoolDownTime_Temp);
        Assert.True(Ads._appOpenCooldownActive);
    }

    [Fact]
    public void Showing_while_another_full_screen_ad_is_up_fails_and_an_ad_is_shown_once()
    {
        BootLoaded(controller: c => c.RewardedAdEvents.OnRewarded_FailedToShow = () => Events.Add("never raised by this network"));
        var interstitial = Admob._interstitialAd[0]!;
        Ads.ShowInterstitialAd_Admob(0);
        Host.StepFrames(2);
        // Held so that the refused second show can be proved to have left the first overlay in
        // place, not swapped it for another.
        var overlay = Overlay;

        Ads.ShowRewardedAd_Admob(0, () => Events.Add("reward"), () => Events.Add("failed"));
        Host.StepFrames(2);
        Assert.Same(overlay, Overlay);
        Assert.True(Logged("Rewarded ad failed to open full screen content with error : Code: 0, Message: Another full-screen ad is already showing."));
        Assert.False(interstitial.CanShowAd());
    }

    [Fact]
    public void An_empty_rewarded_slot_calls_failed_once_at_once_and_starts_a_load()
    {
        // Five seconds of initialisation keep the slot empty when the show is asked for.
        Boot("""{ "admob": { "initSeconds": 5 } }""");
        Ads.ShowRewardedAd_Admob(0, () => Events.Add("reward"), () => Events.Add("failed"));
        // No frame is stepped before this check, so the callback has to come from within the show
        // call itself.
        Assert.Equal(["failed"], Events);
        Assert.True(Admob.isLoadingRewardedInterstitialAd[0]);
    }

    [Fact]
    public void Two_loads_of_one_slot_start_one_request()
    {
        Boot("""{ "admob": { "initSeconds": 5, "loadSeconds": 1 } }""");
        Admob.RequestAndLoadInterstitialAd(0);
        Admob.RequestAndLoadInterstitialAd(0);
        // The first request passes and the second meets the guard, giving one line. None would
        // mean that both had started.
        Assert.Equal(1, LoggedCount("_Already Loading Interstitial"));
    }

    [Fact]
    public void While_an_ad_is_up_the_game_hears_no_input_and_no_sound_and_gets_a_phones_pause_and_focus_notifications()
    {
        BootLoaded();
        var probe = new SceneObject("Probe").AddComponent(new LifecycleProbe());
        // The key goes down before the ad opens and stays down, to follow a held key through the
        // whole ad.
        Host.Input.SetKey(KeyCode.W, true);
        Host.StepFrame();
        Assert.True(Input.GetKey(KeyCode.W));

        Ads.ShowInterstitialAd_Admob(0);
        Host.StepFrames(2);
        // The game's Input is muted while the host's device state still has the key down. That is
        // why the key reads as held again after the close without a new press.
        Assert.False(Input.GetKey(KeyCode.W));
        Assert.True(Host.Input.GetKey(KeyCode.W));
        Assert.True(AudioListener.pause);
        Assert.Equal(["focus False", "pause True"], probe.Seen);

        Run(1.2f);
        PressClose();
        Assert.True(Input.GetKey(KeyCode.W));
        Assert.False(AudioListener.pause);
        // The return mirrors the departure: focus is lost first and regained last, with the pause
        // inside it.
        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], probe.Seen);
    }

    /// <summary>
    /// Reads the same Input as the game does, so a press that leaked out of the ad would be
    /// counted.
    /// </summary>
    private sealed class EscapeProbe : Component
    {
        public int Presses;
        protected override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Escape)) Presses++;
        }
    }

    /// <summary>
    /// Keeps both notifications in one list so that their relative order can be checked. A bool is
    /// written with a capital, hence "focus False".
    /// </summary>
    private sealed class LifecycleProbe : Component
    {
        public readonly List<string> Seen = [];
        protected override void OnApplicationPause(bool pause) => Seen.Add("pause " + pause);
        protected override void OnApplicationFocus(bool focus) => Seen.Add("focus " + focus);
    }

    [Fact]
    public void Low_memory_refuses_every_load_and_show_with_its_line_and_with_the_switch_the_sdk_is_never_started()
    {
        Boot(admob: a => { a.DeviceMemoryMegabytes = () => 900; a.StopShowingAdsOnLowEndDevices = true; });
        Run(3f);
        Assert.False(Admob._isInitialized);
        Admob.RequestAndLoadInterstitialAd(0);
        Admob.ShowRewardedAd(0, null, () => Events.Add("failed"));
        Assert.True(Logged("lowDeviceSpecs == true so returning without destroy banner"));
        // The refusal is silent towards the caller: failed is not invoked, unlike for an empty
        // slot on a device with enough memory.
        Assert.Empty(Events);
    }
}
