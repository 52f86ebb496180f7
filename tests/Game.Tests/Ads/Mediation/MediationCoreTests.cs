/*
 * Tests the controller's own rules, which sit above the ad networks: walking networks by priority,
 * ad removal, cooldowns, loading countdowns and the connectivity check. Tests boot the rig,
 * sometimes storing preferences beforehand or passing WithPanel to give the controller a countdown
 * panel. They then call the show methods on Ads and step time. Results are read from Overlay, the
 * ordered Events list, the log and global state such as Time.TimeScale and AudioListener.volume,
 * which countdowns change and must give back.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Ads.Mediation;

namespace Curbside.Game.Tests.Ads.Mediation;

public sealed class MediationCoreTests : AdsRig
{
    private Text _display = null!;
    private SceneObject _panel = null!;

    // The countdown panel a scene gives the core.
    private void WithPanel(AdsController c)
    {
        _panel = new SceneObject("Timer");
        _display = _panel.AddComponent(new Text());
        c._LoadingAdStuff._Timer_Panel = _panel;
        c._LoadingAdStuff._CountdownDisplay = _display;
    }

    [Fact]
    public void The_interstitial_walk_falls_through_a_network_that_is_not_ready()
    {
        BootLoaded();
        Ads.ShowInterstitialAd_All(0);
        Host.StepFrames(2);
        Assert.NotNull(Overlay);
        Assert.Equal("AdMob", Overlay!.Network);
    }

    [Fact]
    public void The_rewarded_walk_falls_through_and_with_nothing_anywhere_calls_failed_only_in_its_three_argument_form()
    {
        BootLoaded();
        Ads.ShowRewardedAd_All(0, () => Events.Add("reward"), () => Events.Add("failed"));
        Host.StepFrames(2);
        Assert.Equal("AdMob", Overlay!.Network);

        // With no networks listed, all three calls find nothing to show. The interstitial and the
        // two-argument rewarded call end silently, and only the three-argument call runs failed,
        // which gives exactly one event.
        Ads.adPriority = [];
        Events.Clear();
        Ads.ShowInterstitialAd_All(0);
        Ads.ShowRewardedAd_All(0, () => Events.Add("reward"));
        Ads.ShowRewardedAd_All(0, () => Events.Add("reward"), () => Events.Add("failed"));
        Assert.Equal(["failed"], Events);
        Assert.True(Logged("No Ad Network is available"));
        Assert.True(Logged("No Rewarded Ad Available"));
    }

    /// <summary>
    /// Requests to this network end in log lines only. Neither reward nor failed is called, so a
    /// caller must not wait for an answer from it.
    /// </summary>
    [Fact]
    public void The_second_network_seam_reports_nothing_ready_and_its_requests_call_nothing()
    {
        BootLoaded();
        Ads.ShowRewardedAd_Max(0, () => Events.Add("reward"), () => Events.Add("failed"));
        Ads.ShowInterstitialAd_Max(0);
        Ads.ShowBannerAd_Max(0);
        Host.StepFrames(2);
        Assert.Null(Overlay);
        Assert.Empty(Events);
        Assert.True(Logged("RewardedAdUnitId is empty, or index is out of range"));
        Assert.True(Logged("Simple_BannerAdUnit is Null"));
    }

    /// <summary>
    /// The plain setting covers interstitials, banners and the rewarded walk. A rewarded or
    /// rewarded interstitial ad asked for directly is refused only when the remove-all setting is
    /// on as well. A refusal runs neither reward nor failed.
    /// </summary>
    [Theory]
    [InlineData("interstitial", false, true)]
    [InlineData("interstitial all", false, true)]
    [InlineData("rewarded", false, false)]
    [InlineData("rewarded", true, true)]
    [InlineData("rewarded interstitial", false, false)]
    [InlineData("rewarded interstitial", true, true)]
    [InlineData("rewarded all", false, true)]
    [InlineData("banner", false, true)]
    public void The_ad_removal_setting_refuses_what_it_covers_without_callbacks(string operation, bool removeAll, bool refused)
    {
        // Both keys are stored before boot, so the controller starts with them already in force.
        PreferenceStore.SetInt(AdsController.AdsRemovedKey, 1);
        PreferenceStore.SetInt(AdsController.AdsRemovedAllKey, removeAll ? 1 : 0);
        // The managers keep loading; only the core refuses, so every format is there to be shown.
        BootLoaded();
        // Clearing the manager's copies lets the three requests below fill their slots. A missing
        // ad can then be put down to the controller's refusal and not to an empty slot.
        Admob._adsRemoved = Admob._adsRemovedAll = false;
        Admob.RequestAndLoadInterstitialAd(0);
        Admob.RequestAndLoadRewardedAd(0);
        Admob.RequestAndLoadRewarded_InterstitalAd(0);
        Run(0.5f);
        switch (operation)
        {
            case "interstitial": Ads.ShowInterstitialAd_Admob(0); break;
            case "interstitial all": Ads.ShowInterstitialAd_All(0); break;
            case "rewarded": Ads.ShowRewardedAd_Admob(0, () => Events.Add("reward"), () => Events.Add("failed")); break;
            case "rewarded interstitial": Ads.ShowRewardedInterstitialAd_Admob(0, () => Events.Add("reward"), () => Events.Add("failed")); break;
            case "rewarded all": Ads.ShowRewardedAd_All(0, () => Events.Add("reward")); break;
            default: Ads.ShowBannerAd_Admob(0); break;
        }
        Run(0.5f);
        // Banners do not use the overlay, so their own showing flag is read instead.
        var shown = operation == "banner" ? Admob._bannerShowing[0] : Overlay is not null;
        Assert.Equal(!refused, shown);
        Assert.DoesNotContain("reward", Events);
        Assert.DoesNotContain("failed", Events);
    }

    [Fact]
    public void A_first_start_stores_the_setting_and_revoking_it_does_not_bring_banners_back()
    {
        BootLoaded();
        // The fallback of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, PreferenceStore.GetInt(AdsController.AdsRemovedKey, -1));
        Assert.Equal(0, PreferenceStore.GetInt(AdsController.AdsRemovedAllKey, -1));
        Ads.ShowBannerAd_Admob(0);
        Run(0.5f);
        Assert.True(Admob._bannerViews[0]!.IsVisible);

        Ads.RemoveAds_All();
        Assert.False(Admob._bannerViews[0]!.IsVisible);
        Assert.Equal(1, PreferenceStore.GetInt(AdsController.AdsRemovedAllKey));
        // Revoking resets the stored value only. A banner hidden by the removal stays hidden until
        // something shows it again.
        Ads.RevokeAds();
        Assert.False(Admob._bannerViews[0]!.IsVisible);
        Assert.Equal(0, PreferenceStore.GetInt(AdsController.AdsRemovedKey));
    }

    /// <summary>
    /// One second into a 2 s cooldown, the interstitial and the rewarded ad with a countdown are
    /// both refused, giving two log lines, while the plain rewarded ad opens.
    /// </summary>
    [Fact]
    public void After_an_interstitial_closes_the_cooldown_refuses_interstitials_and_the_loading_rewarded_but_not_the_plain_rewarded()
    {
        BootLoaded();
        Ads.ShowInterstitialAd_Admob(0);
        Run(1.2f);
        PressClose();
        Assert.Equal(2f, Admob.CoolDownTime_Temp);

        Run(1f);
        Ads.ShowInterstitialAd_Admob(0);
        Ads.ShowRewardedAd_Loading_Admob(0, () => Events.Add("reward"), () => Events.Add("failed"));
        // The line still says 2 after a second has passed: the field keeps its full value for the
        // whole cooldown and then drops to 0, so it cannot be read as time left.
        Assert.Equal(2, LoggedCount("UseCoolDown == true and CoolDownTime for ADMOB > 0 as it is 2 so returning"));
        Ads.ShowRewardedAd_Admob(0, () => Events.Add("reward"));
        Host.StepFrames(2);
        Assert.Equal(Curbside.Sdk.Simulation.Ads.FullScreenKind.Rewarded, Overlay!.Kind);

        Overlay.Close();
        // Together with the second above this passes 2 s. The field reads 0, so closing the
        // rewarded ad did not start a new cooldown.
        Run(1.2f);
        Assert.Equal(0f, Admob.CoolDownTime_Temp);
    }

    /// <summary>
    /// The second close sets the field to 2 again. It must still be 2 after 1 s and be 0 after 2.2
    /// s. A timer left from the first close that cleared the field early would make the first check
    /// read 0.
    /// </summary>
    [Fact]
    public void A_second_close_keeps_the_cooldown_running_for_its_full_length()
    {
        BootLoaded();
        Ads.ShowInterstitialAd_Admob(0);
        Run(1.2f);
        PressClose();
        Admob.CoolDownTime_Temp = 0f;   // as if the cooldown were off, so a second interstitial may show
        Run(1.5f);
        Ads.ShowInterstitialAd_Admob(0);
        Run(1.2f);
        PressClose();

        Run(1f);   // past the first cooldown's end
        Assert.Equal(2f, Admob.CoolDownTime_Temp);
        Run(1.2f);
        Assert.Equal(0f, Admob.CoolDownTime_Temp);
    }

    /// <summary>
    /// Every ordered comparison with NaN is false, so a length of NaN could slip past a plain range
    /// check. The cooldown uses 0.5 instead.
    /// </summary>
    [Fact]
    public void A_cooldown_length_that_is_not_a_number_becomes_half_a_second()
    {
        BootLoaded(admob: a => a.CoolDownTime = float.NaN);
        Ads.ShowInterstitialAd_Admob(0);
        Run(1.2f);
        PressClose();
        Assert.Equal(0.5f, Admob.CoolDownTime_Temp);
    }

    /// <summary>
    /// Time scale is 0 throughout, so a countdown on scaled time would never move. Afterwards the
    /// scale must still be 0, the value the game had set, and the continuation runs after the ad is
    /// shown.
    /// </summary>
    [Fact]
    public void A_countdown_reads_three_two_one_on_real_time_while_the_game_is_paused_then_shows()
    {
        BootLoaded(controller: WithPanel);
        Time.TimeScale = 0f;
        var seen = new List<string>();
        Ads.ShowInterstitialAd_Loading_Admob(0, () => Events.Add("after"));
        for (var i = 0; i < 70; i++)
        {
            // Only changes of text are recorded, so many frames of "3" give one entry. Reading
            // before the step catches the first "3" before time moves, and the count check guards
            // the index on the empty list.
            if (seen.Count == 0 || seen[^1] != _display.Value) seen.Add(_display.Value);
            Host.StepFrame();
        }
        Assert.Equal(["3", "2", "1", "0"], seen);
        Assert.False(_panel.ActiveSelf);
        Assert.Equal(["shown", "after"], Events);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// No frame is stepped between the request and the checks, so the ad must open inside the call
    /// and the panel must not be left showing.
    /// </summary>
    [Fact]
    public void With_show_when_loaded_a_loaded_ad_is_shown_in_the_frame_of_the_request()
    {
        BootLoaded(controller: c =>
        {
            WithPanel(c);
            c._LoadingAdStuff.ShowWhenLoaded = true;
        });
        Ads.ShowInterstitialAd_Loading_Admob(0);
        Assert.False(_panel.ActiveSelf);
        Assert.Equal(["shown"], Events);
    }

    /// <summary>
    /// Covers a running and an already paused game, with the time-scale pause on and off. Audio is
    /// silenced in all four cases.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    [InlineData(0f, false)]
    public void A_countdown_gives_the_game_back_its_own_time_scale_and_volume(float before, bool pause)
    {
        BootLoaded(controller: c =>
        {
            WithPanel(c);
            c._LoadingAdStuff.PauseTimeScale = pause;
            c._LoadingAdStuff.PauseAudioListerner = true;
        });
        Time.TimeScale = before;
        AudioListener.volume = 0.4f;
        Ads.ShowInterstitialAd_Loading_All(0);
        // The second countdown starts when the first has already set the volume to 0 and perhaps
        // the time scale too. If it saved those as the game's own values, the end would restore 0
        // instead of 0.4 and the earlier scale.
        Ads.ShowRewardedAd_Loading_All(0, null, null);
        Assert.Equal(pause ? 0f : before, Time.TimeScale);
        Assert.Equal(0f, AudioListener.volume);

        Run(3.2f);
        Assert.Equal(0, Ads.CountdownsRunning);
        Assert.Equal(before, Time.TimeScale);
        Assert.Equal(0.4f, AudioListener.volume);
    }

    /// <summary>
    /// Nothing can be shown here, yet both continuations must run in order, or the game would wait
    /// forever. Reward and failed are passed but not called, and the time scale returns to 0.5
    /// rather than to 1.
    /// </summary>
    [Fact]
    public void The_second_networks_countdowns_end_with_their_request_and_the_continuation_even_with_nothing_to_show()
    {
        BootLoaded(controller: WithPanel);
        Time.TimeScale = 0.5f;
        Ads.ShowInterstitialAd_Loading_Max(0, () => Events.Add("after"));
        Ads.ShowRewardedAd_Loading_Max(0, () => Events.Add("reward"), () => Events.Add("failed"), () => Events.Add("after rewarded"));
        Assert.Equal("3", _display.Value);
        Run(3.1f);
        Assert.Equal(["after", "after rewarded"], Events);
        Assert.True(Logged("RewardedAdUnitId is empty, or index is out of range"));
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(_panel.ActiveSelf);
    }

    /// <summary>
    /// The custom call turns the loading bar on and the time-scale pause off, and both outlive that
    /// ad. The next plain show call puts the scene's values back.
    /// </summary>
    [Fact]
    public void Custom_switches_stay_until_the_next_reset_brings_back_the_scenes_values()
    {
        BootLoaded(controller: WithPanel);
        Ads.ShowInterstitialAd_Loading_Admob_Custom(0, true, true, false, false, true, null);
        Assert.True(Ads._LoadingAdStuff.ShowLoadingBar);
        Assert.False(Ads._LoadingAdStuff.PauseTimeScale);
        Host.StepFrames(2);
        Overlay?.Close();
        Ads.ShowInterstitialAd_All(0);
        Assert.False(Ads._LoadingAdStuff.ShowLoadingBar);
        Assert.True(Ads._LoadingAdStuff.PauseTimeScale);
    }

    [Fact]
    public void The_connectivity_check_shows_its_panel_offline_and_repeats_on_its_interval()
    {
        SceneObject panel = null!;
        Boot(controller: c =>
        {
            panel = new SceneObject("No internet");
            c.CheckInternetConnectivity = true;
            // An interval of 0.05 minutes is 3 s, so the 3.1 s run below holds exactly one repeat.
            c.InternetCheck = new internetCheck { panel = panel, repeatCheck = true, intervalMinutes = 0.05f };
        });
        Assert.False(panel.ActiveSelf);
        // Two connected lines are already in the log once Boot returns, so the count starts at two
        // and not one.
        Assert.Equal(2, LoggedCount("Internet connected"));
        Curbside.Engine.Platform.Connectivity.Override = Curbside.Engine.Platform.NetworkReachability.NotReachable;
        Run(3.1f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(1, LoggedCount("No internet!"));
    }
}
