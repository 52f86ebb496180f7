/*
 * Checks when app open ads appear, expire and reload, and how banners are placed, hidden,
 * restored, folded and counted. Tests boot through BootLoaded, or through BootAppOpen, which adds
 * a hand-driven wall clock and one app open unit. They then call the controller (Ads) or the
 * manager (Admob), advance time with Run or Host.StepFrames, and read the overlay, the banner
 * views and the log. ReturnToGame plays the notifications of a phone coming back to the app.
 */
using System.Numerics;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Ads.Mediation;
using Curbside.Sdk.GoogleMobileAds;
using Curbside.Sdk.Simulation.Ads;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Ads.Mediation;

public sealed class AppOpenAndBannerTests : AdsRig
{
    private ManualWallClock _clock = null!;

    /// <summary>
    /// The wall clock starts at 09:00 and is installed while the manager is being configured, so
    /// the expiry of a loaded ad is measured from a time the test controls. Startup and resume
    /// showing are set separately, so a test can look at one without the other.
    /// </summary>
    private void BootAppOpen(bool atStart = false, bool atResume = true) => BootLoaded(admob: a =>
    {
        _clock = new ManualWallClock(new DateTime(2026, 6, 1, 9, 0, 0, DateTimeKind.Local));
        WallClock.Current = _clock;
        a._AppOpenAdUnit = [new()];
        a.ShowAppOpenAtStartup = atStart;
        a.ShowAppOpenAtResume = atResume;
    });

    // A phone's return to the game: the application resumes and regains focus.
    private void ReturnToGame()
    {
        Engine.NotifyPause(true);
        Engine.NotifyFocus(false);
        Engine.NotifyPause(false);
        Engine.NotifyFocus(true);
        Host.StepFrames(2);
    }

    /// <summary>
    /// The startup flag ends up false in both cases. With resume showing off, closing the ad leaves
    /// slot 0 null, because nothing asks for a replacement.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_app_open_ad_is_shown_once_at_start_when_asked(bool atStart)
    {
        BootAppOpen(atStart, atResume: false);
        Assert.Equal(atStart, Overlay is { Kind: FullScreenKind.AppOpen });
        Assert.False(Admob.ShowAppOpenAtStartup);
        if (!atStart) return;
        Assert.True(AdsController.showingAppOpen);
        PressClose();
        Assert.False(AdsController.showingAppOpen);
        Assert.Null(Admob._appOpenAd[0]);
    }

    /// <summary>
    /// One return sends both resume and focus, yet the log must hold a single show line. The
    /// cooldown is still active right after the close and has ended 0.6 s later, by which time slot
    /// 0 is filled again.
    /// </summary>
    [Fact]
    public void Returning_to_the_game_shows_one_app_open_ad_and_the_second_notification_is_debounced()
    {
        BootAppOpen();
        Engine.NotifyFocus(true);   // the first focus of the run is not a return
        ReturnToGame();
        Assert.Equal(FullScreenKind.AppOpen, Overlay!.Kind);
        Assert.Equal(1, LoggedCount("Showing AppOpen Ad."));
        Assert.True(Logged("Screenshot likely taken"));

        PressClose();
        Assert.Null(Overlay);
        Assert.True(Ads._appOpenCooldownActive);
        Run(0.6f);
        Assert.False(Ads._appOpenCooldownActive);
        Assert.NotNull(Admob._appOpenAd[0]);   // reloaded because it shows on resume
    }

    /// <summary>
    /// An interstitial itself pauses and resumes the app, which looks like a return to the game.
    /// The cooldown has to swallow those notifications, or an app open ad would follow the
    /// interstitial straight away.
    /// </summary>
    [Fact]
    public void An_interstitials_own_resume_notifications_are_debounced_and_no_app_open_ad_follows_it()
    {
        BootAppOpen();
        Engine.NotifyFocus(true);
        Ads.ShowInterstitialAd_Admob(0);
        Run(1.2f);
        PressClose();
        Run(1f);

        Assert.Null(Overlay);
        Assert.True(Logged("AppOpenAd _appOpenCooldownActive call debounced"));
        Assert.Equal(0, LoggedCount("Showing AppOpen Ad."));
    }

    [Fact]
    public void An_app_open_ad_loaded_more_than_four_hours_ago_is_destroyed_and_loaded_again()
    {
        BootAppOpen();
        // The old ad is kept in a local because the slot is emptied and refilled below. It is
        // needed to check that the old object can no longer show and that the new one is a
        // different object.
        var stale = Admob._appOpenAd[0];
        // An ad loaded at 09:00 is now asked for at 13:01, one minute past the four-hour limit.
        // The show call therefore discards it and starts a load instead of opening it.
        _clock.Advance(TimeSpan.FromHours(4) + TimeSpan.FromMinutes(1));
        Admob.ShowAppOpenAdIfAvailable(0);
        Assert.Null(Overlay);
        Assert.True(Logged("DateTime.Now > _expireTime "));
        Assert.False(stale!.CanShowAd());
        Run(0.5f);
        Assert.NotNull(Admob._appOpenAd[0]);
        Assert.NotSame(stale, Admob._appOpenAd[0]);
    }

    /// <summary>
    /// The ad array has two slots while the unit list has one entry. Loading fills slot 1, but
    /// showing checks the index against the unit list, so index 1 is refused with a log line.
    /// </summary>
    [Fact]
    public void With_one_unit_slot_one_is_loaded_but_never_shown()
    {
        BootAppOpen();
        Assert.Equal(2, Admob._appOpenAd.Length);
        Assert.NotNull(Admob._appOpenAd[1]);
        Admob.ShowAppOpenAdIfAvailable(1);
        Assert.True(Logged("_AppOpenAdUnit index is out of range"));
    }

    [Fact]
    public void A_banner_is_drawn_at_its_slot_and_size_and_an_auto_loaded_one_stays_hidden_until_shown()
    {
        BootLoaded(admob: a => a.AutoLoadBanners = true);
        var views = Admob._bannerViews;
        Assert.All(views, v => Assert.False(v!.IsVisible));
        Assert.True(Admob._bannerLoaded.All(l => l));

        // Slot 0 is asked for twice. The second request is answered with a log line and must keep
        // the same view object instead of creating another banner.
        for (var i = 0; i < 4; i++) Ads.ShowBannerAd_Admob(i);
        Ads.ShowBannerAd_Admob(0);
        Host.StepFrame();
        Assert.True(Logged("Already bannerShowing [0] because _bannerShowing[0]==true"));
        Assert.Same(views[0], Admob._bannerViews[0]);

        // Ad sizes are given in points. Dividing the screen height by PointsHigh gives pixels per
        // point, so a 320 by 50 banner is compared as 320 * px by 50 * px.
        var px = Host.Input.ScreenSize.Y / AdScreen.PointsHigh;
        // Slot 0 must touch the right edge of the screen, slot 1 the left, slot 2 must end at the
        // full screen height, and slot 3 must span the whole width, each within one pixel.
        var rects = views.Select(v => v!.View!.GetComponent<RectTransform>()!.ScreenRect).ToArray();
        Assert.Equal(new Vector2(320, 50) * px, rects[0].Size, new Vec2Close());
        Assert.Equal(Host.Input.ScreenSize.X, rects[0].XMax, 1f);
        Assert.Equal(0f, rects[1].X, 1f);
        Assert.Equal(new Vector2(300, 250) * px, rects[2].Size, new Vec2Close());
        Assert.Equal(Host.Input.ScreenSize.Y, rects[2].YMax, 1f);
        Assert.Equal(Host.Input.ScreenSize.X, rects[3].Size.X, 1f);
    }

    /// <summary>
    /// The click is found by its log line, and the banner must stay visible after it.
    /// </summary>
    [Fact]
    public void A_press_on_a_shown_banner_is_its_click()
    {
        BootLoaded(admob: a => a.AutoLoadBanners = true);
        Ads.ShowBannerAd_Admob(0);
        Host.StepFrame();
        UiTestDriver.Click(Host, Admob._bannerViews[0]!.View!.GetComponent<Button>()!);
        Assert.True(Logged("Banner[0] view was clicked."));
        Assert.True(Admob._bannerViews[0]!.IsVisible);
    }

    /// <summary>
    /// Banners 0 and 2 are visible when the interstitial opens and banner 1 has been hidden by the
    /// game. Only the first two may come back, so the manager has to tell its own hiding from the
    /// game's.
    /// </summary>
    [Fact]
    public void Banners_give_way_to_a_full_screen_ad_once_each_and_come_back_but_one_the_game_hid_stays_hidden()
    {
        var closedPairs = 0;
        BootLoaded(admob: a => a.Advanced.HideAllBannersWhenFullScreenAdShown = true,
            controller: c => c.BannerAdEvents.OnBanner_Closed = () => closedPairs++);
        Ads.ShowBannerAd_Admob(0);
        Ads.ShowBannerAd_Admob(2);
        Ads.ShowBannerAd_Admob(1);
        Run(0.5f);
        Ads.HideBannerAd_Admob(1);
        // Hiding banner 1 may already have raised the closed callback. Counting again from zero
        // makes the 2 below mean one call each for banners 0 and 2.
        closedPairs = 0;

        Ads.ShowInterstitialAd_Admob(0);
        Host.StepFrames(2);
        Assert.False(Admob._bannerViews[0]!.IsVisible);
        Assert.False(Admob._bannerViews[2]!.IsVisible);
        Assert.Equal(2, closedPairs);

        Run(1.2f);
        PressClose();
        Assert.True(Admob._bannerViews[0]!.IsVisible);
        Assert.True(Admob._bannerViews[2]!.IsVisible);
        Assert.False(Admob._bannerViews[1]!.IsVisible);
    }

    /// <summary>
    /// The interstitial goes first to show that banner 0 stays up under it. The app open ad then
    /// hides banner 0 but leaves banner 2, and closing it brings banner 0 back.
    /// </summary>
    [Fact]
    public void With_only_the_app_open_rule_an_app_open_ad_hides_the_top_banners_and_an_interstitial_none()
    {
        BootAppOpen();
        Admob.Advanced.OnlyHideTopBannersWhenAppOpenShown = true;
        Ads.ShowBannerAd_Admob(0);
        Ads.ShowBannerAd_Admob(2);
        Run(0.5f);
        Ads.ShowInterstitialAd_Admob(0);
        Host.StepFrames(2);
        Assert.True(Admob._bannerViews[0]!.IsVisible);
        Run(1.2f);
        PressClose();
        // This outlasts the app open cooldown, which the resume test finds over 0.6 s after a
        // close, so the show below is not debounced.
        Run(1f);

        Admob.ShowAppOpenAdIfAvailable(0);
        Host.StepFrames(2);
        Assert.False(Admob._bannerViews[0]!.IsVisible);
        Assert.True(Admob._bannerViews[2]!.IsVisible);
        PressClose();
        Assert.True(Admob._bannerViews[0]!.IsVisible);
    }

    /// <summary>
    /// The three top positions name the top edge and the others listed here name the bottom. Center
    /// has no edge of its own and falls to the bottom.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.Top, "top")]
    [InlineData(AdPosition.TopLeft, "top")]
    [InlineData(AdPosition.TopRight, "top")]
    [InlineData(AdPosition.Bottom, "bottom")]
    [InlineData(AdPosition.BottomRight, "bottom")]
    [InlineData(AdPosition.Center, "bottom")]
    public void A_collapsible_banner_names_its_edge_opens_tall_and_reports_when_folded(AdPosition position, string edge)
    {
        var folded = 0;
        BootLoaded(admob: a => a._BannerAdUnit = [new() { _AdPosition = position, adSize = BannerAdSize.collapsible }],
            controller: c => c.BannerAdEvents.OnBanner_FullScreenDisplayClosed = () => folded++);
        Ads.ShowBannerAd_Admob(0);
        Run(0.5f);
        var view = Admob._bannerViews[0]!;
        Assert.Equal(edge, view.CollapsibleEdge);
        Assert.True(view.Expanded);
        // An open collapsible banner is taller than 50 points. Folding it brings the height to
        // exactly 50 and raises the full-screen-closed callback once.
        Assert.True(view.View!.Size.Y > 50);

        UiTestDriver.Click(Host, view.View.CollapseButton!);
        Assert.False(view.Expanded);
        Assert.Equal(50, view.View.Size.Y);
        Assert.Equal(1, folded);
        Assert.True(Logged("Banner is collapsible"));
    }

    /// <summary>
    /// The first load gets NoFill and the next gets Fill. The failure clears the showing flag, so
    /// the second show is not turned away as already showing, and it reuses the view that failed.
    /// </summary>
    [Fact]
    public void A_failed_banner_load_reports_its_pair_and_the_next_show_uses_the_same_view()
    {
        var failed = 0;
        BootLoaded("""{ "admob": { "banner": { "outcomes": ["NoFill", "Fill"] } } }""",
            controller: c => c.BannerAdEvents.OnBanner_FailedToLoad = () => failed++);
        Ads.ShowBannerAd_Admob(0);
        Run(0.5f);
        Assert.Equal(1, failed);
        Assert.False(Admob._bannerShowing[0]);
        var view = Admob._bannerViews[0];
        Ads.ShowBannerAd_Admob(0);
        Assert.Same(view, Admob._bannerViews[0]);
    }

    /// <summary>
    /// The banner is already loaded, yet nothing is recorded before it is shown. Show, hide and
    /// show again still gives one record, because the same served ad is on screen both times.
    /// </summary>
    [Fact]
    public void A_banner_records_one_paid_impression_per_served_ad_not_per_showing()
    {
        BootLoaded(admob: a => a.AutoLoadBanners = true);
        AnalyticsReady();
        Assert.Empty(Analytics.Names("firebase"));
        Ads.ShowBannerAd_Admob(0);
        Ads.HideBannerAd_Admob(0);
        Ads.ShowBannerAd_Admob(0);
        Run(0.2f);
        Assert.Single(Analytics.Names("firebase"));
    }

    /// <summary>
    /// Compares sizes by distance, with less than one pixel counting as equal: 320 and 320.6 wide
    /// match, 320 and 321 do not.
    /// </summary>
    private sealed class Vec2Close : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1f;
        /// <summary>
        /// Vectors that count as equal can have different components, so a hash of the components
        /// would break the rule that equal values share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
