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
        Assert.Equal(AdsNetwork.AdMob, AdsWrapper.NetworkFor(AdsWrapper.TopAdaptive));
        Assert.Null(AdsWrapper.NetworkFor(AdsWrapper.TopLeft));
        Assert.Null(AdsWrapper.NetworkFor(AdsWrapper.TopRight));
        Assert.Equal(AdsNetwork.Max, AdsWrapper.NetworkFor(AdsWrapper.BottomLeftMedium));
        Assert.Equal(AdsNetwork.Max, AdsWrapper.NetworkFor(AdsWrapper.Interstitial));
        Assert.Equal(AdsNetwork.Max, AdsWrapper.NetworkFor(AdsWrapper.Rewarded));

        // Desktop tuning: an interstitial cooldown longer than a level, and no in-game commercial within one.
        Assert.True(ads.interstitialCooldown > LevelSeconds);
        Assert.True(ads.adAfterSeconds > LevelSeconds);
        // The game needs no network, so the offline freeze ships off.
        Assert.False(AdsWrapper.IsOn(InternetChecker.SwitchKey));
    }
}
