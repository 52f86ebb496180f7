using System.Text.Json;
using Curbside.Game.Ads;
using Curbside.Game.Services;
using Curbside.Game.Tests.Services;
using Curbside.Sdk.Firebase.RemoteConfig;

namespace Curbside.Game.Tests.Ads;

/// <summary>The shipped remote file, served through the real start-up chain, is what the facade ends up using.</summary>
public sealed class ShippedRemoteValuesTests : ServicesFixture
{
    // A level takes a desktop player about two minutes; the loading screen adds about ten seconds.
    private const float LevelSeconds = 130f;

    [Fact]
    public void The_facade_reads_the_shipped_values_and_they_allow_at_most_one_interstitial_per_level()
    {
        var path = ServiceSetup.ContentPath(ServiceSetup.ServerFileName);
        using var file = JsonDocument.Parse(File.ReadAllText(path));
        var shipped = file.RootElement;
        var ads = AdsWrapper.GetInstance()!;

        Curbside.Sdk.Simulation.SdkProfile.Current = Curbside.Sdk.Simulation.SdkProfile.Load(ServiceSetup.ContentPath(ServiceSetup.ProfileFileName));
        RemoteConfigServer.Current = RemoteConfigServer.Load(path);
        Curbside.Game.Scenes.StartSceneBuilder.BuildServices();
        Assert.NotNull(RunUntilReady());

        Assert.Equal(shipped.GetProperty("InterstitialCooldown").GetInt32(), ads.interstitialCooldown);
        Assert.Equal(shipped.GetProperty("RuntimeCommercialInterval").GetInt32(), ads.adAfterSeconds);
        Assert.Equal(shipped.GetProperty("CheckInternet").GetBoolean(), ads.isCheckingInternet);
        // What the shipped switches choose, written out: the top banner from AdMob, the rest from MAX, no corner banners.
        Assert.Equal(AdsNetwork.AdMob, AdsWrapper.NetworkFor(AdPlacements.TopAdaptive));
        Assert.Null(AdsWrapper.NetworkFor(AdPlacements.TopLeft));
        Assert.Null(AdsWrapper.NetworkFor(AdPlacements.TopRight));
        Assert.Equal(AdsNetwork.Max, AdsWrapper.NetworkFor(AdPlacements.BottomLeftMedium));
        Assert.Equal(AdsNetwork.Max, AdsWrapper.NetworkFor(AdPlacements.Interstitial));
        Assert.Equal(AdsNetwork.Max, AdsWrapper.NetworkFor(AdPlacements.Rewarded));

        // Desktop tuning: an interstitial cooldown longer than a level, and no in-game commercial within one.
        Assert.True(ads.interstitialCooldown > LevelSeconds);
        Assert.True(ads.adAfterSeconds > LevelSeconds);
        // The game needs no network, so the offline freeze ships off.
        Assert.False(AdsWrapper.IsOn(InternetChecker.SwitchKey));
    }

    [Fact]
    public void The_shipped_file_names_exactly_the_tables_keys_and_every_banner_placement_has_its_own_slot()
    {
        using var file = JsonDocument.Parse(File.ReadAllText(ServiceSetup.ContentPath(ServiceSetup.ServerFileName)));
        var shipped = file.RootElement.EnumerateObject().Select(p => p.Name).Order(StringComparer.Ordinal);
        var table = Curbside.Game.Scenes.RemoteConfigTable.Build().Select(d => d.key).ToArray();

        Assert.Equal(table.Length, table.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(table.Order(StringComparer.Ordinal), shipped);
        Assert.Equal(Enumerable.Range(0, AdPlacements.Banners.Count), AdPlacements.Banners.Select(p => p.Slot));
    }
}
