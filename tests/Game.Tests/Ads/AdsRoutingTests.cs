/*
 * Drives AdsWrapper against a RecordingAdNetworks that writes down each request as text, so
 * routing is checked by comparing lists of strings. RemoteSwitches.Install supplies the remote
 * values a test needs, and it has to come before the facade call that reads them. The Placements
 * table feeds Routes, which pairs each placement with the four on/off combinations of the two
 * networks. The remaining tests cover the banner order, the cooldown rule for interstitials and
 * the remote numbers passed on to the facade and both managers.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Framework;

namespace Curbside.Game.Tests.Ads;

/// <summary>Which network the facade asks for each placement, and the remote numbers it hands the managers.</summary>
public sealed class AdsRoutingTests : LibraryTestHost
{
    private readonly AdsWrapper _ads;
    private readonly RecordingAdNetworks _networks = new RecordingAdNetworks().Ready();

    public AdsRoutingTests()
    {
        Start();
        _ads = AdsWrapper.GetInstance()!;
        _ads.Networks = _networks;
        Host.StepFrame();
    }

    /// <summary>
    /// Key is the stem of the remote switch, completed with _MAX or _ADMOB. Hide is null for
    /// placements that have no hide call. Call is the recorded text after the network's name: "top
    /// left" with only MAX on must give "Max banner 1", then "Max hide banner 1".
    /// </summary>
    private static readonly Dictionary<string, (string Key, Action<AdsWrapper> Show, Action<AdsWrapper>? Hide, string Call)> Placements = new()
    {
        ["top adaptive"] = ("ShowAdatptiveTopBanner", a => a.ShowTopAdaptive(), a => a.HideTopAdaptive(), "banner 3"),
        ["top left"] = ("ShowTopLeftBanner", a => a.ShowSmallBannerTopLeft(), a => a.HideSmallBannerTopLeft(), "banner 1"),
        ["top right"] = ("ShowTopRightBanner", a => a.ShowSmallBannerTopRight(), a => a.HideSmallBannerTopRight(), "banner 0"),
        ["medium rectangle"] = ("ShowBottomLeftMediumRect", a => a.ShowMediumBannerBottomLeft(), a => a.HideMediumBannerBottomLeft(), "banner 2"),
        ["interstitial"] = ("ShowInterstitial", a => a.ShowInterstitial(), null, "interstitial 0"),
        ["rewarded"] = ("ShowReward", a => a.ShowRewardedAds(null, null), null, "rewarded 0"),
        ["rewarded, offline-checked"] = ("ShowReward", a => a.ShowRewardedAds(null, null, null), null, "rewarded 0"),
        ["rewarded with loading"] = ("ShowReward", a => a.ShowRewardedAdsLoading(null, null), null, "rewarded-loading 0"),
    };

    public static TheoryData<string, bool, bool, string?> Routes()
    {
        var data = new TheoryData<string, bool, bool, string?>();
        foreach (var placement in Placements.Keys)
        {
            // Only the top adaptive banner prefers AdMob when both are on.
            var both = placement == "top adaptive" ? "AdMob" : "Max";
            // The columns are placement, MAX on, AdMob on and the network expected, where null
            // means that no network is asked. Eight placements with four rows each give 32 cases.
            data.Add(placement, true, false, "Max");
            data.Add(placement, false, true, "AdMob");
            data.Add(placement, true, true, both);
            data.Add(placement, false, false, null);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void Each_placement_goes_to_the_network_its_switches_name(string placement, bool max, bool admob, string? asked)
    {
        var (key, show, hide, call) = Placements[placement];
        // The AdMob value is written in capitals with a trailing space, so its rows pass only if
        // switches are read without regard to case or surrounding spaces.
        RemoteSwitches.Install((key + "_MAX", max ? "True" : "False"), (key + "_ADMOB", admob ? "TRUE " : "False"));

        show(_ads);
        hide?.Invoke(_ads);

        // Three outcomes: nothing when both switches are off, one request for a placement without
        // a hide call, otherwise a show followed by a hide sent to the same network.
        string[] expected = asked is null ? [] : hide is null ? [$"{asked} {call}"] : [$"{asked} {call}", $"{asked} hide {call}"];
        Assert.Equal(expected, _networks.Calls);
    }

    [Fact]
    public void Top_banners_ask_in_order_and_nothing_is_asked_before_remote_values_or_without_a_core()
    {
        // No switches are installed yet at this point, so the request must leave the recorded list
        // empty.
        _ads.ShowTopBanners();
        Assert.Empty(_networks.Calls);

        RemoteSwitches.All(max: true, admob: true);
        _ads.ShowTopBanners();
        _ads.HideTopBanners();
        _ads.HideAllBanners();
        Assert.Equal(["AdMob banner 3", "Max banner 1", "Max banner 0", "AdMob hide banner 3", "Max hide banner 1", "Max hide banner 0", "hide all banners"], _networks.Calls);

        _networks.Calls.Clear();
        // The switches stay on while the networks report themselves absent. The callbacks write to
        // the same list as the requests, so the empty list also proves that neither "paid" nor
        // "failed" ran.
        _networks.Present = false;
        _ads.ShowTopBanners();
        _ads.ShowInterstitial();
        _ads.ShowRewardedAds(() => _networks.Calls.Add("paid"), () => _networks.Calls.Add("failed"));
        Assert.Empty(_networks.Calls);
        Assert.False(_ads.CanShowInterstitialLoading());
    }

    [Theory]
    [InlineData(true, 0f, false, true)]
    [InlineData(true, -1f, false, true)]
    [InlineData(true, 4f, false, false)]
    // A manager that keeps no cooldown may show at any time.
    [InlineData(false, 4f, false, true)]
    [InlineData(true, 0f, true, false)]
    public void An_interstitial_may_show_when_not_removed_and_its_network_is_out_of_cooldown(bool useCoolDown, float left, bool removed, bool may)
    {
        // Only AdMob is switched on, and MAX gets an endless cooldown. Asking the wrong network
        // would therefore turn the rows that expect true into false.
        RemoteSwitches.Install(("ShowInterstitial_MAX", "False"), ("ShowInterstitial_ADMOB", "True"));
        // A cooldown blocks only while time is left: 0 and -1 allow the ad, 4 blocks it, and 4 is
        // ignored when useCoolDown is false.
        _networks.Cooldowns[AdsNetwork.AdMob] = (useCoolDown, left);
        _networks.Cooldowns[AdsNetwork.Max] = (true, float.PositiveInfinity);
        if (removed) PreferenceStore.SetInt(AdsWrapper.AdsRemovedKey, 1);

        Assert.Equal(may, _ads.CanShowInterstitialLoading());
    }

    /// <summary>
    /// Whole numbers at or above the floor (0 for the cooldown, 1 for the interval) are taken. Text
    /// such as "45.5" or "abc" leaves the defaults of 30 and 60 without an error, while "-5" and
    /// "0" fall back to them and log one.
    /// </summary>
    [Theory]
    [InlineData("45", "300", 45f, 300f, false)]
    [InlineData("45.5", "", 30f, 60f, false)]
    [InlineData("", "abc", 30f, 60f, false)]
    [InlineData("0", "1", 0f, 1f, false)]
    // Below the floor: a negative cooldown, a commercial every frame.
    [InlineData("-5", "0", 30f, 60f, true)]
    public void Remote_numbers_reach_the_facade_and_both_managers(string cooldown, string interval, float expectedCooldown, float expectedInterval, bool complains)
    {
        RemoteSwitches.Install(("InterstitialCooldown", cooldown), ("RuntimeCommercialInterval", interval),
            ("CheckInternet", "True"), ("ShowAppOpenAtStart_ADMOB", "True"), ("ShowAppOpenAtResume_MAX", "True"),
            ("ShowInterstitialInsteadofAppOpen_MAX", "True"));

        _ads.RemoteConfig();

        Assert.Equal(expectedCooldown, _ads.interstitialCooldown);
        Assert.Equal(expectedCooldown, _networks.CooldownTimes[AdsNetwork.Max]);
        Assert.Equal(expectedCooldown, _networks.CooldownTimes[AdsNetwork.AdMob]);
        Assert.Equal(expectedInterval, _ads.adAfterSeconds);
        Assert.True(_ads.isCheckingInternet);
        // The pair is (at start, at resume). Each network has a different one switched on, so
        // mixing up the networks or the two flags would show.
        Assert.Equal((true, false), _networks.AppOpen[AdsNetwork.AdMob]);
        Assert.Equal((false, true), _networks.AppOpen[AdsNetwork.Max]);
        Assert.True(_networks.InterstitialInsteadOfAppOpen);
        Assert.Equal(complains, Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith("Remote value at position", StringComparison.Ordinal)));
    }
}
