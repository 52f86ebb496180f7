/*
 * Calls the simulated ad SDK directly and checks the order and timing of its callbacks. The
 * constructor starts the host, loads a profile with short, known latencies and subscribes handlers
 * that append a line to _seen; the tests step time and compare the list. Steps are chosen to end
 * just before or just after a latency, so the profile's numbers and the step lengths have to
 * change together.
 */
using Curbside.Engine.Platform;
using Curbside.Game.Tests.Framework;
using Curbside.Sdk.AppLovin;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Sdk;

/// <summary>The simulated MAX network on its own: latency, the main thread, refresh and the end of a view.</summary>
public sealed class MaxSdkTests : LibraryTestHost
{
    private readonly List<string> _seen = [];

    public MaxSdkTests()
    {
        Host.FrameSeconds = 0.1f;
        Start();
        SdkProfile.Current = SdkProfile.Parse("""
            { "max": { "initSeconds": 0.5, "refreshSeconds": 5, "banner": { "loadSeconds": 1 }, "interstitial": { "loadSeconds": 1 } } }
            """);
        MaxSdkCallbacks.OnSdkInitializedEvent += () => _seen.Add("initialised");
        MaxSdkCallbacks.Banner.OnAdLoadedEvent += (unit, _) => _seen.Add("loaded " + unit);
        MaxSdkCallbacks.Banner.OnAdRevenuePaidEvent += (unit, _) => _seen.Add("paid " + unit);
        MaxSdkCallbacks.Interstitial.OnAdLoadedEvent += (unit, _) => _seen.Add("loaded " + unit);
        MaxSdkCallbacks.Interstitial.OnAdLoadFailedEvent += (unit, e) => _seen.Add($"failed {unit} {e.Code}");
    }

    /// <summary>
    /// Gets past start-up for tests about something else: 0.6 s outlasts the 0.5 s latency, and the
    /// list is cleared so it begins without "initialised".
    /// </summary>
    private void Initialise()
    {
        MaxSdk.InitializeSdk();
        Host.Step(0.6f);
        _seen.Clear();
    }

    [Fact]
    public void Start_up_and_loads_answer_after_their_latency_on_the_game_thread_and_not_before()
    {
        var thread = Environment.CurrentManagedThreadId;
        // The check runs inside the handler, so it sees the thread that raises the event.
        MaxSdkCallbacks.Interstitial.OnAdLoadedEvent += (_, _) => Assert.Equal(thread, Environment.CurrentManagedThreadId);
        MaxSdk.InitializeSdk();
        // A repeated call must not bring a second "initialised"; the double load below is checked
        // in the same way.
        MaxSdk.InitializeSdk();
        Host.Step(0.4f);
        Assert.Empty(_seen);
        Host.Step(0.2f);
        Assert.Equal(["initialised"], _seen);

        MaxSdk.LoadInterstitial("i");
        MaxSdk.LoadInterstitial("i");
        // 0.9 s is just short of the 1 s load time; the next 0.2 s carries it past.
        Host.Step(0.9f);
        Assert.False(MaxSdk.IsInterstitialReady("i"));
        Host.Step(0.2f);
        Assert.Equal(["initialised", "loaded i"], _seen);
        Assert.True(MaxSdk.IsInterstitialReady("i"));
    }

    [Theory]
    [InlineData("""{ "max": { "invalidUnits": null, "interstitial": { "answers": null, "networkName": null } } }""")]
    [InlineData("""{ "max": { "interstitial": null } }""")]
    [InlineData("""{ "max": { "interstitial": { "answers": [] , "loadSeconds": -3 } } }""")]
    [InlineData("""{ "max": { "interstitial": { "answers": [3] } } }""")]
    [InlineData("""{ "max": 7 }""")]
    public void A_profile_with_missing_or_wrong_values_still_fills(string profile)
    {
        // Replaces the constructor's profile, so its short latencies no longer apply. Both
        // one-second steps have to cover whatever the simulation falls back to.
        SdkProfile.Current = SdkProfile.Parse(profile);
        MaxSdk.InitializeSdk();
        Host.Step(1f);
        MaxSdk.LoadInterstitial("i");
        Host.Step(1f);
        Assert.Contains("loaded i", _seen);
    }

    [Fact]
    public void A_connection_lost_while_a_load_is_under_way_fails_it()
    {
        Initialise();
        MaxSdk.LoadInterstitial("i");
        // The connection goes after the load was accepted but before its 1 s is up, so it has to
        // be looked at when the load ends, too.
        Connectivity.Override = NetworkReachability.NotReachable;
        Host.Step(1.1f);
        Assert.Equal(["failed i NoNetwork"], _seen);
    }

    [Fact]
    public void A_banner_refreshes_only_while_it_is_on_screen_each_creative_paid_once_and_a_destroyed_one_stops()
    {
        Initialise();
        MaxSdk.CreateBanner("b", MaxAdViewPosition.TopCenter);
        MaxSdk.LoadBanner("b");
        MaxSdk.StartBannerAutoRefresh("b");
        Host.Step(1.1f);
        Assert.Equal(["loaded b"], _seen);
        // Two refresh periods pass while the banner is loaded but not shown: no new creative and
        // no payment.
        Host.Step(10f);
        Assert.Equal(["loaded b"], _seen);

        // Showing, hiding and showing again without a step between must still pay this creative
        // once.
        MaxSdk.ShowBanner("b");
        MaxSdk.HideBanner("b");
        MaxSdk.ShowBanner("b");
        // Hidden time does not count towards the refresh; otherwise the overdue one would already
        // show up in these 0.2 s.
        Host.Step(0.2f);
        Assert.Equal(["loaded b", "paid b"], _seen);
        Host.Step(5f);
        Assert.Equal(["loaded b", "paid b", "loaded b", "paid b"], _seen);

        MaxSdk.DestroyBanner("b");
        // Four refresh periods without a new entry show that destroying the banner also ended its
        // timer.
        Host.Step(20f);
        Assert.Equal(4, _seen.Count);
        Assert.Empty(MaxSdk.AdViews);
    }
}
