/*
 * Runs the loading countdown that precedes a full-screen ad, for AdMob, MAX or both at once. Each
 * variant only supplies delegates to the shared Countdown iterator: preload requests missing ads,
 * probe tells whether one has arrived, and show makes the final request. Two flags decide whether
 * a ready ad may skip the wait at the start and whether the banner backdrop is taken down.
 * Overlapping countdowns share one panel, one counter and one saved pair of time scale and volume.
 */
using System.Collections;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class AdsController
{
    /// <summary>Countdowns running now (they share one panel).</summary>
    public int CountdownsRunning => _countdownsRunning;

    /// <summary>
    /// AfterAdCalled runs as soon as the show request returns, not when the ad closes, and it runs
    /// even when there is no manager to ask.
    /// </summary>
    private IEnumerator Countdown_Admob(int index, Action? AfterAdCalled) => Countdown(
        preload: () =>
        {
            if (AdmobInterstitialLoaded(index)) return;
            _admobManager?.RequestAndLoadInterstitialAd(index);
            PrintStatus("RequestAndLoadInterstitialAd in loading");
        },
        probe: () => AdmobInterstitialLoaded(index), probesAtStart: true, hidesBackdrop: true,
        show: () =>
        {
            _admobManager?.ShowInterstitialAd(index);
            AfterAdCalled?.Invoke();
        });

    private IEnumerator Countdown_Admob_Rewarded(int index, Action? reward, Action? failed) => Countdown(
        preload: () =>
        {
            if (_admobManager is not { } m) return;
            // The same index is tried against both unit lists, rewarded first. With one rewarded
            // and three rewarded-interstitial units, index 0 requests a rewarded ad, index 2
            // requests rewarded-interstitial slot 2, and index 3 requests nothing.
            if (index < m._RewardedAdUnit.Length)
            {
                if (!AdmobRewardedLoaded(index)) m.RequestAndLoadRewardedAd(index);
            }
            else if (index < m._RewardedInterstitalAdUnit.Length && !AdmobRewardedInterstitialLoaded(index))
                m.RequestAndLoadRewarded_InterstitalAd(index);
        },
        probe: () => AdmobRewardedLoaded(index) || AdmobRewardedInterstitialLoaded(index), probesAtStart: true, hidesBackdrop: false,
        show: () => ShowRewarded_Admob(index, reward, failed));

    /// <summary>
    /// With probesAtStart false, an ad that is already loaded still waits out the first one-second
    /// step before ShowWhenLoaded can end the countdown.
    /// </summary>
    private IEnumerator Countdown_Admob_RewardedInterstitial(int index, Action? reward, Action? failed) => Countdown(
        preload: () =>
        {
            if (!AdmobRewardedInterstitialLoaded(index)) _admobManager?.RequestAndLoadRewarded_InterstitalAd(index);
        },
        probe: () => AdmobRewardedInterstitialLoaded(index), probesAtStart: false, hidesBackdrop: true,
        show: () => ShowRewarded_Admob(index, reward, failed));

    private IEnumerator Countdown_Max(int index, Action? AfterAdCalled) => Countdown(
        preload: () =>
        {
            if (!MaxInterstitialReady(index)) _maxMediation?.LoadInterstitial(index);
        },
        probe: () => MaxInterstitialReady(0), probesAtStart: false, hidesBackdrop: true,
        show: () =>
        {
            // MaxInterstitialReady is false when the manager is null, so the null-forgiving call
            // is valid. AfterAdCalled follows whether or not an ad was ready.
            if (MaxInterstitialReady(index)) _maxMediation!.ShowInterstitialAd(index);
            AfterAdCalled?.Invoke();
        });

    /// <summary>
    /// The reward and failed callbacks travel on to ShowRewardedAd_Max. AfterAdCalled only marks
    /// that the request was made and says nothing about an earned reward.
    /// </summary>
    private IEnumerator CountdownRewarded_Max(int index, Action? reward, Action? failed, Action? AfterAdCalled) => Countdown(
        preload: () =>
        {
            if (!MaxRewardedReady(index)) _maxMediation?.LoadRewardedAd(index);
        },
        probe: () => MaxRewardedReady(0), probesAtStart: false, hidesBackdrop: true,
        show: () =>
        {
            ShowRewardedAd_Max(0, reward, failed);
            AfterAdCalled?.Invoke();
        });

    /// <summary>
    /// An ad from either network can end the wait; which network shows is left to
    /// ShowInterstitialAd_All.
    /// </summary>
    private IEnumerator CountdownInterstitial_All(int index) => Countdown(
        preload: () =>
        {
            if (!AdmobInterstitialLoaded(index)) _admobManager?.RequestAndLoadInterstitialAd(index);
            if (!MaxInterstitialReady(0)) _maxMediation?.LoadInterstitial(index);
        },
        probe: () => AdmobInterstitialLoaded(index) || MaxInterstitialReady(index), probesAtStart: true, hidesBackdrop: true,
        show: () => ShowInterstitialAd_All(index));

    /// <summary>
    /// Requests all three rewarded sources side by side, so whichever fills first can end the wait.
    /// </summary>
    private IEnumerator CountdownRewarded_All(int index, Action? reward, Action? failed) => Countdown(
        preload: () =>
        {
            if (!AdmobRewardedLoaded(0)) _admobManager?.RequestAndLoadRewardedAd(0);
            if (!AdmobRewardedInterstitialLoaded(0)) _admobManager?.RequestAndLoadRewarded_InterstitalAd(0);
            if (!MaxRewardedReady(0)) _maxMediation?.LoadRewardedAd(0);
        },
        probe: () => AdmobRewardedLoaded(0) || AdmobRewardedInterstitialLoaded(0) || MaxRewardedReady(0), probesAtStart: true,
        hidesBackdrop: false,
        show: () => ShowRewardedAd_All(index, reward, failed));

    /// <summary>
    /// The loading countdown: panel up, game optionally paused and muted, the ad preloaded; then one real-time
    /// second per step (or less once the ad is in, when so set), panel down and the show request.
    /// </summary>
    private IEnumerator Countdown(Action preload, Func<bool> probe, bool probesAtStart, bool hidesBackdrop, Action show)
    {
        var l = _LoadingAdStuff;
        LoadingType();
        l._Timer_Panel?.SetActive(true);
        l._FullScreenBackGround?.SetActive(l.ShowBackground);

        // Only the first countdown saves the values. If a second starts while the first holds the
        // scale at 0, saving again would record 0, and the game would stay frozen after the last
        // one ends.
        if (_countdownsRunning++ == 0)
        {
            _timeScaleBefore = Time.TimeScale;
            _volumeBefore = AudioListener.volume;
        }
        // Must follow the saving above, or the paused and muted values would be the ones given
        // back.
        if (l.PauseTimeScale) Time.TimeScale = 0f;
        if (l.PauseAudioListerner) AudioListener.volume = 0f;

        preload();
        // With 3 seconds set, the display shows 3, 2, 1 and then 0. A ready ad with
        // ShowWhenLoaded, or a length of zero, skips the loop and goes straight on to the show
        // request.
        var remaining = probesAtStart && l.ShowWhenLoaded && probe() ? 0 : l._CountdownTime;
        while (remaining > 0)
        {
            if (l._CountdownDisplay is { } display) display.Value = remaining.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            yield return _oneSecond;
            // The probe is asked once per step, after the wait, so an ad arriving mid-second is
            // noticed at the end of that second.
            remaining = l.ShowWhenLoaded && probe() ? 0 : remaining - 1;
        }

        if (l._CountdownDisplay is { } done) done.Value = "0";
        l._Timer_Panel?.SetActive(false);
        l._FullScreenBackGround?.SetActive(false);
        // Variants that pass false leave the banner backdrop as it is when the show request is
        // made.
        if (hidesBackdrop && l.ShowBackground) l.BlackBackgroundImageForBanners?.SetActive(false);

        // Only the last countdown to end gives the game its time scale and volume back.
        if (--_countdownsRunning == 0)
        {
            Time.TimeScale = _timeScaleBefore;
            AudioListener.volume = _volumeBefore;
        }
        // Comes after the last countdown has given back time and sound, so a request that shows
        // nothing does not leave the game paused or muted.
        show();
    }

    /// <summary>
    /// The bar and the number exclude each other. The bar fills in a routine of its own, next to
    /// the countdown.
    /// </summary>
    private void LoadingType()
    {
        var l = _LoadingAdStuff;
        if (l.ShowLoadingBar)
        {
            l.LoadingType_Integer?.SetActive(false);
            l.LoadingType_Bar?.SetActive(true);
            if (l.Loading_Bar is { } bar) StartRoutine(FillBar(bar, l._CountdownTime));
        }
        else
        {
            l.LoadingType_Integer?.SetActive(true);
            l.LoadingType_Bar?.SetActive(false);
        }
    }

    // Fills on real time so a paused game does not hold the bar; empties again when full.
    private static IEnumerator FillBar(Engine.UI.Slider bar, float seconds)
    {
        var from = bar.Value;
        var elapsed = 0f;
        while (elapsed < seconds)
        {
            elapsed += Time.UnscaledDeltaTime;
            // Moves from the bar's starting value to 1: from 0.2 over 4 seconds, one second in
            // gives 0.2 + 0.8 × 0.25 = 0.4. The clamp stops the last frame from overshooting. With
            // zero seconds the loop, and so the division, is never reached.
            bar.Value = from + (1f - from) * Math.Clamp(elapsed / seconds, 0f, 1f);
            yield return null;
        }
        bar.Value = 0f;
    }
}
