/*
 * Drives the no-internet panel, the blocking offline popup and some neighbouring screens of the
 * ads facade on a stepped clock. Each test calls Boot first, which fills _ads, and then changes
 * the connection or a screen, steps the host and reads panel state and Time.TimeScale. Frames last
 * 0.1 s, so a delay is pinned by one step that ends short of it and another that passes it.
 * Time.TimeScale is shared state, so the tests that change it set it back to 1 before they end.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Framework;

namespace Curbside.Game.Tests.Ads;

/// <summary>The facade's no-internet panel and the blocking offline popup, as the facade's own canvas builds them.</summary>
public sealed class ConnectivityScreenTests : LibraryTestHost
{
    private AdsWrapper _ads = null!;

    /// <summary>
    /// Looked up from _ads on each use, so it works only after Boot has run.
    /// </summary>
    private InternetChecker Checker => _ads.loadingCanvas!.GetComponent<InternetChecker>()!;
    private SceneObject Popup => Checker.noInternetPopup!;

    /// <summary>
    /// The remote switch is installed before Start and the checking flag is set before the extra
    /// frame, so that frame already sees both settings.
    /// </summary>
    private void Boot(bool checkInternetSwitch, bool checkingAtFirstRun = false)
    {
        Host.FrameSeconds = 0.1f;
        RemoteSwitches.Install(("CheckInternet", checkInternetSwitch ? "True" : "False"));
        Start(2);
        _ads = AdsWrapper.GetInstance()!;
        _ads.isCheckingInternet = checkingAtFirstRun;
        Host.StepFrame();
    }

    private static void Online(bool online) =>
        Connectivity.Override = online ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;

    [Fact]
    public void The_panel_follows_the_connection_at_each_check_of_game_time()
    {
        Boot(checkInternetSwitch: false, checkingAtFirstRun: true);
        Online(false);
        Host.Step(0.95f);
        Assert.True(_ads.noInternetPanel!.ActiveSelf);

        Online(true);
        // The panel changes only when a check runs: 4 s after the connection returns it still
        // stands, and by 5.2 s a check has taken it down.
        Host.Step(4f);
        Assert.True(_ads.noInternetPanel.ActiveSelf);
        Host.Step(1.2f);
        Assert.False(_ads.noInternetPanel.ActiveSelf);

        // Paused, the game clock stands still and no check runs.
        Time.TimeScale = 0f;
        Online(false);
        Host.Step(20f);
        Assert.False(_ads.noInternetPanel.ActiveSelf);
        Time.TimeScale = 1f;
        // The 20 paused seconds count for nothing, yet 5.1 s of running game time are enough for
        // the next check to find the connection gone.
        Host.Step(5.1f);
        Assert.True(_ads.noInternetPanel.ActiveSelf);
    }

    [Fact]
    public void With_the_remote_switch_off_an_offline_player_just_plays()
    {
        Boot(checkInternetSwitch: false);
        Online(false);
        Host.Step(10f);

        Assert.False(Popup.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_ads.noInternetPanel!.ActiveSelf);
    }

    [Fact]
    public void Offline_the_popup_shows_at_once_freezes_after_one_and_a_half_seconds_and_back_online_resumes()
    {
        Boot(checkInternetSwitch: true);
        var listenerHost = new SceneObject("Main Camera") { Tag = "MainCamera" };
        listenerHost.AddComponent<Curbside.Engine.Rendering.Camera>();
        var listener = listenerHost.AddComponent<AudioListener>();
        // The checker gets a listener the test holds, so that the test can see it switched off by
        // the freeze and on again afterwards.
        Checker.listener = listener;

        Online(false);
        Host.StepFrame();
        Assert.True(Popup.ActiveSelf);
        // One frame plus 1.3 s makes 1.4 s offline, just under the 1.5 s limit; the next 0.3 s
        // brings it to 1.7 s and the freeze.
        Host.Step(1.3f);
        Assert.Equal(1f, Time.TimeScale);
        Host.Step(0.3f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(listener.Enabled);

        Online(true);
        Host.StepFrame();
        Assert.False(Popup.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(listener.Enabled);
    }

    [Fact]
    public void A_short_drop_never_freezes_and_a_paused_game_stays_paused()
    {
        Boot(checkInternetSwitch: true);
        Online(false);
        // One second offline is too short to freeze. The 3 s that follow would reveal a pending
        // freeze that outlived the reconnection.
        Host.Step(1f);
        Online(true);
        Host.Step(3f);
        Assert.Equal(1f, Time.TimeScale);

        // The player had paused; the popup's freeze and its end leave the pause as it was.
        Time.TimeScale = 0f;
        Online(false);
        Host.Step(3f);
        Online(true);
        Host.StepFrame();
        Assert.False(Popup.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Going_to_the_background_pauses_and_coming_back_restores_the_time_scale_it_found()
    {
        Boot(checkInternetSwitch: false);
        Time.TimeScale = 0.5f;
        Engine.NotifyPause(true);
        Assert.Equal(0f, Time.TimeScale);
        // Gaining focus while the pause still holds must not restart the clock; only the end of
        // the pause brings 0.5 back.
        Engine.NotifyFocus(true);
        Assert.Equal(0f, Time.TimeScale);
        Engine.NotifyPause(false);
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void The_settings_button_asks_the_location_permission_first_and_opens_nothing()
    {
        Boot(checkInternetSwitch: false, checkingAtFirstRun: true);
        var launcher = new RecordingUrlLauncher();
        Application.UrlLauncher = launcher;

        _ads.openSettingsButton!.OnClick.Invoke();

        Assert.Contains(AdsWrapper.LocationPermission, Curbside.Sdk.Android.Permission.Requested);
        Assert.Empty(launcher.Opened);
    }

    [Fact]
    public void The_screen_change_gate_shows_its_panel_on_every_second_change_for_one_and_a_half_seconds()
    {
        Boot(checkInternetSwitch: false);
        var gate = new SceneObject("AdWrapper").AddComponent(new AdWrapper { adPanel = new SceneObject("AdPanel") });
        gate.adPanel!.SetActive(false);
        var calls = new List<int>();

        // The first change runs its callback at once. The second raises the panel and holds its
        // callback until between 1.4 s and 1.6 s, and the third runs at once again.
        gate.OnScreenChange(() => calls.Add(1));
        Assert.Equal([1], calls);
        gate.OnScreenChange(() => calls.Add(2));
        Assert.True(gate.adPanel.ActiveSelf);
        Host.Step(1.4f);
        Assert.Equal([1], calls);
        Host.Step(0.2f);
        Assert.Equal([1, 2], calls);
        Assert.False(gate.adPanel.ActiveSelf);
        gate.OnScreenChange(() => calls.Add(3));
        Assert.Equal([1, 2, 3], calls);
    }

    [Fact]
    public void The_fake_ad_bar_fills_from_twelve_percent_in_about_two_and_a_half_seconds_and_restarts_when_shown_again()
    {
        Boot(checkInternetSwitch: false);
        var panel = _ads.loadingPanel!;
        var bar = panel.GetComponentInChildren<LoadingScreenAdvertisement>(includeInactive: true)!;
        panel.SetActive(true);
        // No frame runs between SetActive and this read, so activation itself puts the bar at
        // 0.12. The same holds for the second activation below.
        Assert.Equal(0.12f, bar._loadingBar!.Value, 3);
        Host.Step(2.4f);
        Assert.True(bar._loadingBar.Value < 1f);
        Host.Step(0.2f);
        Assert.Equal(1f, bar._loadingBar.Value);
        Assert.Equal("100%", bar._loadingText!.Value);

        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal(0.12f, bar._loadingBar.Value, 3);
    }

    [Fact]
    public void The_ad_icon_turns_once_per_period_and_starts_each_turn_again()
    {
        Boot(checkInternetSwitch: false);
        _ads.commercialBreakPanel!.SetActive(true);
        var spinner = _ads.commercialBreakPanel.GetComponentInChildren<rotateAdIcon>()!;
        Host.StepFrame();
        var period = spinner.rotateSpeed;

        Host.Step(period / 2f);
        var half = spinner.uiElement!.Rotation;
        // Half a period should give roughly 180 degrees, and the wide range allows for frame
        // steps. One whole period later the angle must match to within 1 degree.
        Assert.InRange(half, 150f, 240f);
        Host.Step(period);
        Assert.Equal(half, spinner.uiElement.Rotation, 1f);
    }
}
