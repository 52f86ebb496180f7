/*
 * Tests the timing of the ad facade's panels: when each goes up and down, when the network is
 * asked for an interstitial and when the caller's continuation runs. A test starts a sequence on
 * AdsWrapper, steps the host's clock to just before and just after an expected moment, and looks
 * at the panels, the recorded network calls and the recorded continuations. Kinds holds the start
 * call, panel and length of each sequence, so that shared rules run against all of them. The later
 * tests cover single sequences and the runtime commercial, which starts its countdown by itself
 * after an interval.
 */
using Curbside.Engine.Core;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Framework;

namespace Curbside.Game.Tests.Ads;

/// <summary>The facade's timed panels on a 0.05 s stepped clock, with an interstitial always ready on MAX.</summary>
public sealed class AdPanelRoutineTests : LibraryTestHost
{
    private readonly AdsWrapper _ads;
    private readonly RecordingAdNetworks _networks = new RecordingAdNetworks().Ready();
    private readonly List<string> _calls = [];

    /// <summary>
    /// The facade is fetched after Start, and the recording networks replace its own before the
    /// switches are set and the first frame runs. The frame length of 0.05 s limits how precisely a
    /// test can place a moment.
    /// </summary>
    public AdPanelRoutineTests()
    {
        Host.FrameSeconds = 0.05f;
        Start(2);
        _ads = AdsWrapper.GetInstance()!;
        _ads.Networks = _networks;
        RemoteSwitches.All(max: true, admob: false);
        Host.StepFrame();
    }

    /// <summary>
    /// Makes a continuation that logs its name, so _calls shows which ones ran, in what order and
    /// how often.
    /// </summary>
    private Action Record(string name) => () => _calls.Add(name);

    // Each kind: how to start it, its panel (if any), and how long until its continuation runs.
    private static readonly Dictionary<string, (Action<AdsWrapper, Action> Start, Func<AdsWrapper, SceneObject?> Panel, float Seconds)> Kinds = new()
    {
        ["commercial break"] = ((a, b) => a.ShowCommercialBreak(null, b), a => a.commercialBreakPanel, 3f),
        ["break with cooldown"] = ((a, b) => a.ShowCommercialBreakWithCooldown(b), a => a.commercialBreakPanel, 2.5f),
        ["break, own length"] = ((a, b) => a.ShowCommercialBreakInterstitial(b, 1f, 0.5f), a => a.commercialBreakPanel, 1f),
        ["loading panel"] = ((a, b) => a.ShowInterstitialWithLoadingPanel(b), a => a.loadingPanel, 2f),
        ["loading text"] = ((a, b) => a.ShowInterstitialWithLoadingText(b), a => a.loadingTextPanel, 1.5f),
        ["filler loading"] = ((a, b) => a.ShowInterstitialWithFillerLoading(b), a => a.fillerLoadingPanel, 2.5f),
        ["plain filler"] = ((a, b) => a.ShowFillerLoading(b), a => a.simpleFillerLoadingPanel, 5f),
        ["countdown"] = ((a, b) => a.ShowInterstitialWithLoadingCount(b), a => a.loadingCountPanel, 3f + 2.5f),
        ["rewarded loading"] = ((a, b) => a.ShowRewardedAdsWithLoadingPanel(b), _ => null, 0.75f),
    };

    /// <summary>
    /// Passes just the names; the tests look up the delegates in Kinds.
    /// </summary>
    public static TheoryData<string> KindNames() => [.. Kinds.Keys];

    [Theory]
    [MemberData(nameof(KindNames))]
    public void Continuation_runs_once_after_the_sequence_and_a_second_start_drops_the_first(string kind)
    {
        var (start, panel, seconds) = Kinds[kind];

        start(_ads, Record("first"));
        Host.Step(0.3f);
        if (panel(_ads) is { } shown) Assert.True(shown.ActiveInHierarchy, "panel up while running");
        start(_ads, Record("second"));
        // This stops 0.15 s before the second sequence ends but 0.15 s after the first would have
        // ended, as that began 0.3 s earlier. An empty list therefore proves that the first was
        // dropped. For the 3 s break the check comes at 2.85 s of the second run and 3.15 s of the
        // first.
        Host.Step(seconds - 0.15f);
        Assert.Empty(_calls);
        Host.Step(0.5f);
        Assert.Equal(["second"], _calls);

        // Waits out more than another full length, to catch a continuation that runs twice.
        Host.Step(seconds + 3f);
        Assert.Equal(["second"], _calls);
        if (panel(_ads) is { } hidden && kind != "countdown") Assert.False(hidden.ActiveSelf, "panel down at the end");
    }

    [Theory]
    [MemberData(nameof(KindNames))]
    public void A_stopped_facade_never_calls_the_continuation(string kind)
    {
        Kinds[kind].Start(_ads, Record("continued"));
        Host.Step(0.2f);

        _ads.Enabled = false;
        // The longest sequence takes 5.5 s, so 12 s would show any continuation that survived the
        // disabling.
        Host.Step(12f);

        Assert.Empty(_calls);
    }

    [Fact]
    public void Interstitials_are_asked_for_at_their_point_of_each_sequence()
    {
        _ads.ShowCommercialBreakWithCooldown(null);
        // The request belongs halfway through the 2.5 s break, at 1.25 s: none after 1.2 s, one
        // after 1.3 s.
        Host.Step(1.2f);
        Assert.Equal(0, _networks.Count("interstitial"));
        Host.Step(0.1f);
        Assert.Equal(["Max interstitial 0"], _networks.Calls);

        // Cleared so that the final check covers the plain break alone.
        _networks.Calls.Clear();
        var adCalls = 0;
        _ads.ShowCommercialBreak(() => adCalls++, null);
        // The plain break lasts 3 s and calls back three quarters in, at 2.25 s, between the two
        // checks.
        Host.Step(2.2f);
        Assert.Equal(0, adCalls);
        Host.Step(0.1f);
        Assert.Equal(1, adCalls);
        // The plain break checks nothing and asks the network nothing itself.
        Assert.Empty(_networks.Calls);
    }

    [Fact]
    public void Plain_and_interstitial_breaks_share_one_handle()
    {
        _ads.ShowCommercialBreakWithCooldown(Record("interstitial break"));
        Host.Step(0.5f);
        _ads.ShowCommercialBreak(null, Record("plain break"));
        // Left alone, the first break would end 2 s into this step, so its missing entry shows
        // that the second start cancelled it.
        Host.Step(4f);

        Assert.Equal(["plain break"], _calls);
    }

    [Fact]
    public void The_countdown_continues_once_when_its_break_ends()
    {
        var labels = new List<string>();
        _ads.ShowInterstitialWithLoadingCount(Record("continued"));
        // The limit of 100 frames, 5 s, keeps a panel that never closes from hanging the test. A
        // label is added when it differs from the last one, so the list holds the changes and not
        // every frame.
        for (var i = 0; i < 100 && _ads.loadingCountPanel!.ActiveSelf; i++)
        {
            if (labels.Count == 0 || labels[^1] != _ads.loadingCountText!.Value) labels.Add(_ads.loadingCountText!.Value);
            Host.StepFrame();
        }
        Assert.Equal(["3", "2", "1"], labels);
        Assert.Empty(_calls);
        Assert.True(_ads.commercialBreakPanel!.ActiveSelf);

        // The break asks for its interstitial three quarters in, at 1.875 s, and continues once at its end.
        Host.Step(1.8f);
        Assert.Equal(0, _networks.Count("interstitial"));
        Host.Step(0.15f);
        Assert.Equal(1, _networks.Count("interstitial"));
        Assert.Empty(_calls);
        // Brings the break to 2.65 s, past its end at 2.5 s.
        Host.Step(0.7f);
        Assert.Equal(["continued"], _calls);
        Host.Step(5f);
        Assert.Equal(["continued"], _calls);
    }

    [Fact]
    public void A_countdown_of_two_point_seven_counts_two_seconds()
    {
        _ads.countdownTime = 2.7f;
        var labels = new List<string>();
        _ads.ShowInterstitialWithLoadingCount(null);
        var frames = 0;
        // The count goes up only while the panel is active, so it equals the frames stepped. Two
        // seconds at 0.05 s are 40 frames, with one frame of slack either way; 2.7 s would take
        // 54.
        while (_ads.loadingCountPanel!.ActiveSelf && frames++ < 100)
        {
            if (labels.Count == 0 || labels[^1] != _ads.loadingCountText!.Value) labels.Add(_ads.loadingCountText!.Value);
            Host.StepFrame();
        }

        Assert.Equal(["2", "1"], labels);
        Assert.InRange(frames, 39, 41);
    }

    [Fact]
    public void With_no_interstitial_possible_the_checking_routines_continue_at_once_and_the_loading_panels_still_run()
    {
        // MAX is on cooldown and AdMob is switched off, which leaves no network for an
        // interstitial.
        _networks.Cooldowns[AdsNetwork.Max] = (true, 10f);

        _ads.ShowCommercialBreakWithCooldown(Record("break"));
        _ads.ShowInterstitialWithFillerLoading(Record("filler"));
        _ads.ShowInterstitialWithLoadingCount(Record("countdown"));
        // No frame has been stepped yet, so these continuations must run inside the calls
        // themselves.
        Assert.Equal(["break", "filler", "countdown"], _calls);

        _ads.ShowInterstitialWithLoadingPanel(Record("loading panel"));
        Assert.True(_ads.loadingPanel!.ActiveSelf);
        Host.Step(2.1f);
        Assert.Equal("loading panel", _calls[^1]);
    }

    [Fact]
    public void Offline_the_loading_routines_continue_at_once_but_breaks_do_not_look()
    {
        Curbside.Engine.Platform.Connectivity.Override = Curbside.Engine.Platform.NetworkReachability.NotReachable;

        _ads.ShowInterstitialWithLoadingPanel(Record("panel"));
        _ads.ShowInterstitialWithLoadingText(Record("text"));
        _ads.ShowInterstitialWithLoadingCount(Record("count"));
        _ads.ShowInterstitialWithFillerLoading(Record("filler"));
        _ads.ShowCommercialBreakWithCooldown(Record("break"));

        // Again no frame has passed. "break" is missing because that sequence has started its
        // normal run, with its panel up, instead of continuing at once.
        Assert.Equal(["panel", "text", "count", "filler"], _calls);
        Assert.True(_ads.commercialBreakPanel!.ActiveSelf);
    }

    [Fact]
    public void Filler_bars_count_to_a_full_percent_and_close_in_their_own_order()
    {
        var labels = new List<string>();
        // Starts as the opposite of the expected value, so a continuation that does not run fails
        // the check; simpleOnAtContinuation below does the same.
        var fillerOnAtContinuation = false;
        _ads.ShowInterstitialWithFillerLoading(() => fillerOnAtContinuation = _ads.fillerLoadingPanel!.ActiveSelf);
        labels.Add(_ads.fillerProgressText!.Value);
        for (var i = 0; i < 80 && _ads.fillerLoadingPanel!.ActiveSelf; i++)
        {
            Host.StepFrame();
            labels.Add(_ads.fillerProgressText.Value);
        }
        Assert.Equal("0%", labels[0]);
        Assert.Equal("100%", labels[^1]);
        Assert.Equal(1f, _ads.fillerImage!.FillAmount);
        // Here the continuation comes before the panel closes. The plain filler below closes its
        // loading panel first and then continues, with simpleFillerPanel up.
        Assert.True(fillerOnAtContinuation);

        var simpleOnAtContinuation = true;
        _ads.ShowFillerLoading(() => simpleOnAtContinuation = _ads.simpleFillerLoadingPanel!.ActiveSelf);
        Host.Step(5.2f);
        Assert.False(simpleOnAtContinuation);
        Assert.True(_ads.simpleFillerPanel!.ActiveSelf);
    }

    /// <summary>
    /// These halves are exact in binary, so the rounding rule alone decides: 12.5 gives 12 and 62.5
    /// gives 62, but 37.5 gives 38.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.999f, "100%")]
    public void Percent_labels_round_halves_to_the_even_neighbour(float progress, string label) =>
        Assert.Equal(label, AdsWrapper.Percent(progress));

    [Fact]
    public void A_paused_game_still_ends_a_break_on_real_time_but_the_runtime_commercial_waits()
    {
        _ads.adAfterSeconds = 1f;
        _ads.StartRuntimeCommercial();
        _ads.ShowCommercialBreak(null, Record("break over"));
        // Both timers are already running when the game pauses. In 3.2 s the 3 s break ends on
        // real time, while the 1 s wait of the runtime commercial makes no progress and runs out
        // after the pause.
        Time.TimeScale = 0f;

        Host.Step(3.2f);
        Assert.Equal(["break over"], _calls);
        Assert.False(_ads.loadingCountPanel!.ActiveSelf);

        Time.TimeScale = 1f;
        Host.Step(1.1f);
        Assert.True(_ads.loadingCountPanel.ActiveSelf);
        // Paused mid-countdown, the number stays where it was.
        Time.TimeScale = 0f;
        var shown = _ads.loadingCountText!.Value;
        Host.Step(5f);
        Assert.Equal(shown, _ads.loadingCountText.Value);
        Assert.True(_ads.loadingCountPanel.ActiveSelf);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_runtime_commercial_runs_only_past_the_first_two_scenes(int scene, bool runs)
    {
        Engine.Scenes.LoadScene(scene);
        Host.StepFrame();
        _ads.adAfterSeconds = 2f;

        _ads.StartRuntimeCommercial();
        Host.Step(2.1f);

        Assert.Equal(runs, _ads.loadingCountPanel!.ActiveSelf);
    }

    [Fact]
    public void The_runtime_commercial_loops_and_every_closed_interstitial_rearms_the_full_interval()
    {
        _ads.adAfterSeconds = 10f;
        _ads.StartRuntimeCommercial();
        Host.Step(9f);
        // Closing at 9 s moves the next countdown from 10 s to 19 s. The panel must therefore be
        // down at 18 s and up at 19.1 s.
        _networks.CloseInterstitial();
        Host.Step(9f);
        Assert.False(_ads.loadingCountPanel!.ActiveSelf);
        Host.Step(1.1f);
        Assert.True(_ads.loadingCountPanel.ActiveSelf);

        // Countdown 3 s and break 2.5 s, then the next interval starts.
        Host.Step(5.6f);
        // The single request comes from the break after the countdown; closing an interstitial by
        // hand does not add to the count.
        Assert.Equal(1, _networks.Count("interstitial"));
        Assert.True(_ads.RuntimeCommercialArmed);
        Host.Step(10.1f);
        Assert.True(_ads.loadingCountPanel.ActiveSelf);
    }

    [Fact]
    public void Stopping_the_runtime_commercial_stops_the_countdown_but_not_a_break_under_way()
    {
        _ads.adAfterSeconds = 1f;
        _ads.StartRuntimeCommercial();
        // The countdown begins at 1 s, so the stop lands about half a second into it, before its
        // break could ask for an ad.
        Host.Step(1.5f);
        Assert.True(_ads.loadingCountPanel!.ActiveSelf);
        _ads.StopRuntimeCommercial();
        Host.Step(10f);
        Assert.Equal(0, _networks.Count("interstitial"));

        _ads.ShowCommercialBreakWithCooldown(Record("break over"));
        _ads.StopRuntimeCommercial();
        Host.Step(3f);
        Assert.Equal(["break over"], _calls);
    }

    [Fact]
    public void The_stop_event_clears_the_countdown_and_keeps_its_panel_under_another_ad_panel()
    {
        _ads.ShowInterstitialWithLoadingCount(Record("continued"));
        Host.Step(0.5f);
        // Switched on by hand, with no sequence behind it, just to have another ad panel showing
        // when the event arrives.
        _ads.loadingPanel!.SetActive(true);
        Zenfold.EventBus<Zenfold.OnStopRuntimeCommercial>.Raise(default);
        // The time is cleared in either case; the other panel decides only whether the countdown
        // panel is hidden, as the second raise shows.
        Assert.Equal(0f, _ads.currentTime);
        Assert.True(_ads.loadingCountPanel!.ActiveSelf);

        _ads.loadingPanel.SetActive(false);
        Zenfold.EventBus<Zenfold.OnStopRuntimeCommercial>.Raise(default);
        Assert.False(_ads.loadingCountPanel.ActiveSelf);
        // Longer than the 5.5 s of countdown and break, so a continuation that survived the stop
        // would have run.
        Host.Step(8f);
        Assert.Empty(_calls);
    }

    [Fact]
    public void Ad_not_available_shows_for_two_real_seconds()
    {
        _ads.ShowAdNotAvailable();
        // Pausing after the panel is up shows that its two seconds follow real time: still up at
        // 1.9 s, gone at 2.1 s.
        Time.TimeScale = 0f;
        Host.Step(1.9f);
        Assert.True(_ads.adNotAvailable!.ActiveSelf);
        Host.Step(0.2f);
        Assert.False(_ads.adNotAvailable.ActiveSelf);
        Time.TimeScale = 1f;
    }
}
