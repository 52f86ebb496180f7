/*
 * These tests drive the ad manager and its wrapper against simulated ad, consent and analytics
 * services, whose behaviour comes from a small JSON profile passed at boot. A test boots the rig,
 * shows an ad or answers a question, lets time pass with Run, and then reads the recorded
 * analytics events, the stored preferences and the log. One group covers what a paid impression
 * reports, the other what must happen before the ad SDK starts. Preferences that should affect
 * start-up have to be written before the boot call.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Ads.Mediation;
using Curbside.Sdk.GoogleMobileAds;
using Curbside.Sdk.Ump;
using Curbside.Sdk.Simulation;
using Curbside.Game.Services;

namespace Curbside.Game.Tests.Ads.Mediation;

public sealed class RevenueAndConsentTests : AdsRig
{
    /// <summary>
    /// A row ties a format to the exact name, type number and unit id that the reports must carry.
    /// The names are compared as literal text, so "Appopen Ad" has to keep its odd capitals.
    /// </summary>
    [Theory]
    [InlineData("interstitial", "Interstitial Ad", 3, "ca-app-pub-3940256099942544/1033173712")]
    [InlineData("rewarded", "Rewarded Ad", 1, "ca-app-pub-3940256099942544/5224354917")]
    [InlineData("rewardedInterstitial", "RewardedInterstitial Ad", 1, "ca-app-pub-3940256099942544/5354046379")]
    [InlineData("appOpen", "Appopen Ad", 2, "ca-app-pub-3940256099942544/9257395921")]
    [InlineData("banner", "Banner", 5, "ca-app-pub-3940256099942544/6300978111")]
    public void Each_paid_impression_writes_one_analytics_event_and_one_second_service_record(string format, string name, int type, string unit)
    {
        // The paid amount is in millionths of a currency unit: 2500 / 1,000,000 = 0.0025, the
        // value the analytics event must hold. One app open unit is configured so that slot 0
        // exists for the appOpen row.
        BootLoaded("""{ "admob": { "loadSeconds": 0.1, "watchSeconds": 1, "paidMicros": 2500 } }""",
            admob: a => a._AppOpenAdUnit = [new()]);
        // This has to come before the ad is shown, because an impression paid earlier leaves no
        // firebase event, as the next test checks.
        AnalyticsReady();
        // App open ads are asked for on the manager itself, the others through the wrapper. The
        // banner row is served by the default branch, so a new format needs its own case or it
        // would show a banner.
        switch (format)
        {
            case "interstitial": Ads.ShowInterstitialAd_Admob(0); break;
            case "rewarded": Ads.ShowRewardedAd_Admob(0, null); break;
            case "rewardedInterstitial": Ads.ShowRewardedInterstitialAd_Admob(0, null); break;
            case "appOpen": Admob.ShowAppOpenAdIfAvailable(0); break;
            default: Ads.ShowBannerAd_Admob(0); break;
        }
        Run(0.5f);

        var firebase = Analytics.Events.Where(e => e.Service == "firebase").ToList();
        var solar = Analytics.Events.Where(e => e.Service == "solarengine").ToList();
        var impression = Assert.Single(firebase);
        Assert.Equal("ad_impression", impression.Name);
        // The whole sequence is compared, so a missing, extra or reordered parameter fails the
        // test.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "value", "currency"], impression.Parameters.Select(p => p.Name));
        Assert.Equal("AdMob", impression.Text("ad_platform"));
        Assert.Equal("AdMob", impression.Text("ad_source"));
        Assert.Equal(unit, impression.Text("ad_unit_name"));
        Assert.Equal(name, impression.Text("ad_format"));
        Assert.Equal(0.0025, impression.Number("value"));
        Assert.Equal("USD", impression.Text("currency"));

        var record = Assert.Single(solar);
        Assert.Equal("ADMOB", record.Text("ad_platform"));
        Assert.Equal(unit, record.Text("ad_id"));
        Assert.Equal(type, record.Number("ad_type"));
        // eCPM is the revenue per thousand impressions: 0.0025 × 1000 = 2.5. Five decimals are
        // compared, which leaves room for rounding in the conversion.
        Assert.Equal(2.5, record.Number("ad_ecpm")!.Value, 5);
        // Precision and country sit one level down, as children of the customProperties parameter.
        // The country holds the name of the device language, not a country code.
        var custom = record.Parameters.Single(p => p.Name == "customProperties").Children!;
        Assert.Equal("Estimated", custom.Single(p => p.Name == "precision").Text);
        Assert.Equal("English", custom.Single(p => p.Name == "country").Text);
        Assert.True(Logged($"[Solar AdMob] Unit={unit}, Type={type}, eCPM=2.5, Mediation="));
    }

    [Fact]
    public void A_value_in_another_currency_is_reported_in_that_currency_and_before_analytics_is_up_only_the_record_is_made()
    {
        // Analytics is deliberately not made ready here, so the first impression can reach only
        // the second service.
        BootLoaded("""{ "admob": { "watchSeconds": 1, "currency": "EUR", "paidMicros": 1500 } }""");
        Ads.ShowInterstitialAd_Admob(0);
        Run(0.5f);
        Assert.Empty(Analytics.Names("firebase"));
        var record = Assert.Single(Analytics.Events, e => e.Service == "solarengine");
        Assert.Equal("EUR", record.Text("currency_type"));

        // With the earlier half second this makes 1.7 s, past the one-second watch time, so the ad
        // can be closed. The cooldown is then zeroed so that it can't hold back the second
        // interstitial.
        Run(1.2f);
        PressClose();
        Admob.CoolDownTime_Temp = 0;
        AnalyticsReady();
        Run(1f);
        Ads.ShowInterstitialAd_Admob(0);
        Run(0.5f);
        // Exactly one firebase event after two impressions also shows that the first one was not
        // sent late once analytics came up.
        Assert.Equal("EUR", Assert.Single(Analytics.Events, e => e.Service == "firebase").Text("currency"));
    }

    /// <summary>
    /// Filled by the controller callback during boot, so it can be used only after
    /// BootWithCookieQuestion has run.
    /// </summary>
    private (Button Yes, Button No, SceneObject Panel) _cookie;

    /// <summary>
    /// Turns the cookie question on and gives the controller a panel with two buttons, keeping hold
    /// of them so that a test can press an answer.
    /// </summary>
    private void BootWithCookieQuestion() => Boot(admob: a => a._AskCookieConsent = true, controller: c =>
    {
        var panel = new SceneObject("Cookies");
        var yes = new SceneObject("Yes", panel.Transform).AddComponent(new Button());
        var no = new SceneObject("No", panel.Transform).AddComponent(new Button());
        c._CookieConsent = new _cookieConsent { consentPanel = panel, yesButton = yes, noButton = no };
        _cookie = (yes, no, panel);
    });

    [Fact]
    public void The_cookie_question_holds_the_game_and_every_sdk_start_until_it_is_answered_and_a_refusal_asks_again()
    {
        BootWithCookieQuestion();
        // Two seconds pass without an answer, which shows that the start is really held and not
        // just slow.
        Run(2f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(_cookie.Panel.ActiveSelf);
        Assert.Equal(0, MobileAds.InitializeCalls);

        _cookie.No.OnClick.Invoke();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(_cookie.Panel.ActiveSelf);
        // The default of -1 tells a stored refusal (0) apart from a key that was never written.
        Assert.Equal(0, PreferenceStore.GetInt(AdmobManager.CookieConsentKey, -1));
        Assert.Equal(0, ApplicationPreferences.GetInt(AdmobManager.CookieConsentKey));
        Assert.True(Logged("Consent for cookies: DECLINED"));
        // A refusal still lets the SDK start; it only leads to the question being asked again at
        // the next boot.
        Run(1f);
        Assert.True(Admob._isInitialized);
    }

    [Fact]
    public void A_stored_refusal_asks_again()
    {
        // Stored before the boot, since the start-up decides from this value whether to ask. A 0
        // brings the panel back, a 1 skips it.
        PreferenceStore.SetInt(AdmobManager.CookieConsentKey, 0);
        BootWithCookieQuestion();
        Assert.True(_cookie.Panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        _cookie.Yes.OnClick.Invoke();
        Assert.Equal(1, PreferenceStore.GetInt(AdmobManager.CookieConsentKey));
    }

    [Fact]
    public void A_stored_acceptance_starts_everything_at_once()
    {
        PreferenceStore.SetInt(AdmobManager.CookieConsentKey, 1);
        BootWithCookieQuestion();
        Run(1f);
        Assert.False(_cookie.Panel.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Admob._isInitialized);
        Assert.True(Logged("Consent for cookies: ACCEPTED"));
    }

    /// <summary>
    /// Each row makes the simulated consent service take a different path: failed update, form
    /// error, acceptance, refusal. The log line differs, but the SDK must end up initialized in all
    /// four.
    /// </summary>
    [Theory]
    [InlineData("""{ "consent": { "updateFails": true } }""", "Consent information update failed: ")]
    [InlineData("""{ "consent": { "answer": "Error" } }""", "Consent form handling failed:  The consent form could not be loaded.")]
    [InlineData("""{ "consent": { "answer": "Accept" } }""", "Consent obtained. Initializing ads...")]
    [InlineData("""{ "consent": { "answer": "Decline" } }""", "Consent not obtained. Ads cannot be requested.")]
    public void Every_consent_path_starts_the_sdk(string profile, string line)
    {
        // English asks as a regulated state does, so the form is needed in test mode.
        Boot(profile);
        Run(1f);
        Assert.True(Logged("Gathering consent."));
        Assert.True(Logged(line));
        Assert.True(Admob._isInitialized);
    }

    [Fact]
    public void A_failed_start_still_loads_the_units()
    {
        Boot("""{ "admob": { "initFails": true } }""");
        Run(1f);
        Assert.False(Admob._isInitialized);
        Assert.True(Logged("Google Mobile Ads initialization failed."));
        // After one second the first interstitial may still be loading or may already be there, so
        // either state counts as proof that loading was started.
        Assert.True(Admob.isLoadingInterstitialAd[0] || Admob._interstitialAd[0] is not null);
    }

    /// <summary>
    /// Icelandic covers a country that is in the EEA but not in the EU, and Japanese covers the
    /// fallback for languages outside both regulated groups.
    /// </summary>
    [Theory]
    [InlineData(Curbside.Engine.Platform.SystemLanguage.English, DebugGeography.RegulatedUSState)]
    [InlineData(Curbside.Engine.Platform.SystemLanguage.German, DebugGeography.EEA)]
    [InlineData(Curbside.Engine.Platform.SystemLanguage.Icelandic, DebugGeography.EEA)]
    [InlineData(Curbside.Engine.Platform.SystemLanguage.Japanese, DebugGeography.Other)]
    public void The_device_language_picks_the_consent_test_geography(Curbside.Engine.Platform.SystemLanguage language, DebugGeography geography) =>
        Assert.Equal(geography, AdmobManager.Geography(language));

    [Fact]
    public void The_device_language_is_stored_once_as_the_user_country()
    {
        Boot();
        Assert.Equal("English", PreferenceStore.GetString(AdmobManager.UserCountryKey));
        Assert.Equal("English", Admob.userCountryCode);
    }

    [Fact]
    public void The_shipped_profile_sets_the_network_and_the_consent_service_without_complaint()
    {
        var profile = SdkProfile.Load(ServiceSetup.ContentPath(ServiceSetup.ProfileFileName));
        var admob = profile.Section<AdMobProfile>(AdMobProfile.SectionName);
        var consent = profile.Section<ConsentProfile>(ConsentProfile.SectionName);
        Assert.Equal(8, admob.Rewarded.WatchSeconds);
        Assert.Equal([LoadOutcome.Fill], admob.Interstitial.Outcomes);
        Assert.Equal(FormAnswer.Ask, consent.Answer);
        // Loading the file and reading both sections must log nothing above or below Info, so even
        // a mere warning about the shipped profile fails here.
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }
}
