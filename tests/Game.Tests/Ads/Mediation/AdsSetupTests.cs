/*
 * Drives the ads object built by AdsSetup.Build the way a player would, by clicking its panels and
 * stepping simulated time. Boot comes first in each test: it loads a JSON profile for the
 * simulated SDK, points SDK storage at a temp folder, builds the controller, starts scene 0 and
 * steps one frame. Tests then read the results from the controller, from the ad screen and, for
 * consent, from a file on disk. Dispose tears the host down and removes that folder.
 */
using Curbside.Engine.Core;
using Curbside.Game.Ads.Mediation;
using Curbside.Game.Tests.Framework;
using Curbside.Sdk.Simulation;
using Curbside.Sdk.Simulation.Ads;
using Curbside.Sdk.Ump;
using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Ads.Mediation;

/// <summary>The ads object as the game builds it, pressed through its own panels.</summary>
public sealed class AdsSetupTests : LibraryTestHost
{
    /// <summary>
    /// A new Guid for each instance keeps the stored consent of one test from being read by
    /// another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-ads-" + Guid.NewGuid().ToString("N"));
    private AdsController _ads = null!;

    /// <summary>
    /// The profile and the storage folder are set before AdsSetup.Build, so the ads object is built
    /// against them and not against values left by an earlier test.
    /// </summary>
    private void Boot(string profile, bool askCookies = false, bool appOpenAtStart = false)
    {
        Host.FrameSeconds = 0.05f;
        Build = scene =>
        {
            SdkProfile.Current = SdkProfile.Parse(profile);
            SdkStorage.Folder = _dir;
            _ads = AdsSetup.Build(askCookies, (admob, c) =>
            {
                admob.DeviceLanguage = () => Curbside.Engine.Platform.SystemLanguage.English;
                admob.DeviceMemoryMegabytes = () => 4096;
                admob.ShowAppOpenAtStartup = appOpenAtStart;
                c.DebugMode = true;
            });
        };
        Start(0);
        Host.StepFrame();
    }

    /// <summary>
    /// The base is disposed first, so the host is gone before its folder is deleted. The folder may
    /// not exist if nothing was written, hence the check.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_cookie_question_is_answered_with_its_own_button_and_the_sdk_starts()
    {
        Boot("{}", askCookies: true);
        var panel = _ads._CookieConsent.consentPanel!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        UiTestDriver.Click(Host, _ads._CookieConsent.yesButton!);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Host.Step(0.5f);
        Assert.True(_ads._admobManager!._isInitialized);
    }

    /// <summary>
    /// Until the form is answered the SDK stays uninitialised and game input is blocked. Declining
    /// still counts as an answer: the status becomes Obtained, Declined is true, and the SDK
    /// starts.
    /// </summary>
    [Fact]
    public void The_consent_form_is_drawn_when_the_player_must_answer_and_the_answer_is_remembered()
    {
        Boot("""{ "consent": { "answer": "Ask" } }""");
        Host.Step(0.3f);
        var form = SceneObject.Find("Consent form")?.GetComponent<ConsentFormView>();
        Assert.NotNull(form);
        Assert.False(_ads._admobManager!._isInitialized);
        Assert.True(Host.Input.GameInputBlocked);

        UiTestDriver.Click(Host, form!.DoNotConsentButton);
        Host.Step(0.5f);
        Assert.False(Host.Input.GameInputBlocked);
        Assert.True(_ads._admobManager._isInitialized);
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        Assert.True(ConsentInformation.Declined);
        Assert.Equal("declined", File.ReadAllText(Path.Combine(_dir, "consent.txt")).Trim());
    }

    [Fact]
    public void The_loading_countdown_uses_its_panel_and_bar_and_leaves_them_hidden()
    {
        Boot("""{ "admob": { "loadSeconds": 0.1 } }""");
        Host.Step(3f);
        var l = _ads._LoadingAdStuff;
        _ads.ShowInterstitialAd_Loading_Admob_Custom(0, true, false, true, true, true, null);
        Assert.True(l._Timer_Panel!.ActiveSelf);
        Assert.True(l.LoadingType_Bar!.ActiveSelf);
        Assert.False(l.LoadingType_Integer!.ActiveSelf);
        Host.Step(1.5f);
        // After 1.5 s of a countdown of about 3 s the bar should stand near 0.5. The range allows
        // for frames of 0.05 s.
        Assert.InRange(l.Loading_Bar!.Value, 0.4f, 0.6f);

        Host.Step(1.6f);
        Assert.False(l._Timer_Panel.ActiveSelf);
        Assert.Equal(FullScreenKind.Interstitial, Engine.GetSystem<AdScreen>().FullScreen?.Kind);
        Assert.True(l.BlackBackgroundImageForBanners!.ActiveSelf);
    }

    [Fact]
    public void The_first_scene_opens_with_an_app_open_ad_and_the_rest_of_the_run_does_not()
    {
        Boot("{}", appOpenAtStart: true);
        Host.Step(2.5f);
        var ad = Engine.GetSystem<AdScreen>().FullScreen;
        Assert.Equal(FullScreenKind.AppOpen, ad?.Kind);
        UiTestDriver.Click(Host, ad!.CloseButton);
        // Three more seconds show that no second app open ad follows, and the startup flag has
        // been cleared by then.
        Host.Step(3f);
        Assert.Null(Engine.GetSystem<AdScreen>().FullScreen);
        Assert.False(_ads._admobManager!.ShowAppOpenAtStartup);
    }
}
