using System.Collections;
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

/// <summary>
/// A look at the simulated ads in the window (--ads-demo): banners in every slot, the loading countdown, an
/// interstitial and a rewarded ad, each closed as a player would once it may be, over and over.
/// </summary>
public sealed class AdsDemo : IEngineSystem, ILateFrameSystem
{
    private bool _built;

    public void LateFrame()
    {
        if (_built) return;
        _built = true;
        // The start scene places the ads object; a scene without one gets its own.
        var ads = AdsController.Instance ?? AdsSetup.Build();
        ads.DebugMode = true;
        // Short enough that every round's interstitial comes up.
        if (ads._maxMediation is { } max) max.CoolDownTime = 10;
        ads.SceneObject.AddComponent(new Script());
    }

    private sealed class Script : Component
    {
        // A request the core refuses (a cooldown, say) shows nothing; the round then goes on after a while.
        private static WaitUntil Until(Func<bool> condition)
        {
            var giveUpAt = Time.UnscaledTimeSinceStart + 30f;
            return new WaitUntil(() => condition() || Time.UnscaledTimeSinceStart >= giveUpAt);
        }

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            var ads = AdsController.Instance!;
            var screen = Sdk.Simulation.Ads.AdScreen.Current;
            while (true)
            {
                yield return new WaitForSecondsRealtime(2f);
                ads.ShowBannerAd_Admob(0);
                ads.ShowBannerAd_Admob(1);
                ads.ShowBannerAd_Admob(2);
                yield return new WaitForSecondsRealtime(3f);
                ads.ShowInterstitialAd_Loading_Admob(0);
                yield return Until(() => screen.FullScreen is { CanClose: true });
                yield return new WaitForSecondsRealtime(1f);
                screen.FullScreen?.Close();
                yield return new WaitForSecondsRealtime(2f);
                ads.HideBannerAd_Admob(0);
                ads.HideBannerAd_Admob(1);
                ads.ShowBannerAd_Admob(3);
                // The interstitial's cooldown refuses the plain loading call; the custom one is not held by it.
                ads.ShowRewardedAd_Loading_Admob_Custom(0, true, false, true, true, false,
                    () => Log.Info("Demo: the reward was earned"), () => Log.Info("Demo: no rewarded ad"), null);
                yield return Until(() => screen.FullScreen is { WatchedToEnd: true });
                yield return new WaitForSecondsRealtime(1f);
                screen.FullScreen?.Close();
                yield return new WaitForSecondsRealtime(3f);
                ads.HideBannerAd_Admob(3);
                ads.HideBannerAd_Admob(2);

                // The same round on the other network.
                yield return new WaitForSecondsRealtime(2f);
                for (var slot = 0; slot < 3; slot++) ads.ShowBannerAd_Max(slot);
                yield return new WaitForSecondsRealtime(3f);
                ads.ShowInterstitialAd_Loading_Max(0);
                yield return Until(() => screen.FullScreen is { CanClose: true });
                yield return new WaitForSecondsRealtime(1f);
                screen.FullScreen?.Close();
                yield return new WaitForSecondsRealtime(2f);
                ads.HideBannerAd_Max(0);
                ads.HideBannerAd_Max(1);
                ads.ShowBannerAd_Max(3);
                ads.ShowRewardedAd_Loading_Max(0, () => Log.Info("Demo: the MAX reward was earned"), () => Log.Info("Demo: no MAX reward"));
                yield return Until(() => screen.FullScreen is { WatchedToEnd: true });
                yield return new WaitForSecondsRealtime(1f);
                screen.FullScreen?.Close();
                yield return new WaitForSecondsRealtime(3f);
                ads.HideBannerAd_Max(3);
                ads.HideBannerAd_Max(2);
            }
        }
    }
}
