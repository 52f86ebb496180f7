using Curbside.Engine.Platform;

namespace Curbside.Sdk.GoogleMobileAds;

public sealed class AppOpenAd : FullScreenAd
{
    /// <summary>The network's own limit on how long a loaded app-open ad can still be shown.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(4);

    private AppOpenAd(string unitId) : base(AdFormat.AppOpen, unitId) { }

    public static void Load(string unitId, AdRequest request, Action<AppOpenAd?, LoadAdError?> callback) =>
        LoadInto(AdFormat.AppOpen, unitId, request, () => new AppOpenAd(unitId), callback);

    public override bool CanShowAd() => base.CanShowAd() && WallClock.Current.UtcNow - LoadedUtc <= Lifetime;

    public void Show() => ShowAd(null);
}
