/*
 * Loads and shows interstitial, rewarded and rewarded interstitial ads, each format with its own
 * arrays indexed by slot. A request sets the slot's loading flag, destroys the old ad and starts a
 * load whose callback stores the new ad and hooks its handlers. A show call presents a ready ad,
 * or requests one for a later call. When the ad closes or fails to open, the format's Gone method
 * clears the flag, requests the next ad and raises the shared closed event, so that slots refill
 * themselves.
 */
using Curbside.Sdk.GoogleMobileAds;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class AdmobManager
{
    private const string LowSpecsNoDestroy = "lowDeviceSpecs == true so returning without destroy banner";

    /// <summary>
    /// The three event sets fall back to private instances when there is no controller, so the
    /// handlers can raise events without a null check.
    /// </summary>
    private interstitialAdEvents IEvents => adsController?.InterstitialAdEvents ?? _noInterstitialEvents;
    private rewardedInterstitialAdEvents RIEvents => adsController?.RewardedInterstitialAdEvents ?? _noRewardedInterstitialEvents;
    private rewardedAdEvents REvents => adsController?.RewardedAdEvents ?? _noRewardedEvents;
    private readonly interstitialAdEvents _noInterstitialEvents = new();
    private readonly rewardedInterstitialAdEvents _noRewardedInterstitialEvents = new();
    private readonly rewardedAdEvents _noRewardedEvents = new();

    /// <summary>
    /// False for a negative index, for one equal to the length and for any index on an empty array,
    /// so callers may pass a slot that is not configured.
    /// </summary>
    private static bool InRange<T>(T[] slots, int index) => index >= 0 && index < slots.Length;

    // ---- interstitial -----------------------------------------------------------------------------------------

    public void RequestAndLoadInterstitialAd(int index)
    {
        if (LowMemory())
        {
            PrintStatus(LowSpecsNoDestroy);
            return;
        }
        if (AdsRemoved)
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        PrintStatus("RequestAndLoadInterstitialAd index " + index + " Called. ");
        if (!InRange(isLoadingInterstitialAd, index)) return;
        // Also true for a slot whose loaded ad has not been shown yet, so repeated requests do not
        // throw that ad away.
        if (isLoadingInterstitialAd[index])
        {
            PrintStatus("_Already Loading Interstitial");
            return;
        }
        isLoadingInterstitialAd[index] = true;
        // The old ad goes only once a new request is certain. The slot is then null until the
        // callback fills it, and a show call in that time finds nothing ready.
        DestroyInterstitialAd(index);
        InterstitialAd.Load(InterstitialAdId[index], new AdRequest(), (ad, error) =>
        {
            if (error is not null)
            {
                // Without this reset the slot could not be requested again, since the guard above
                // would keep returning.
                isLoadingInterstitialAd[index] = false;
                LoadFailed("Interstitial ad " + index + " failed to load an ad with error : " + error, error);
                IEvents.Raise(AdStage.FailedToLoad);
                return;
            }
            if (ad is null)
            {
                isLoadingInterstitialAd[index] = false;
                PrintStatus("Unexpected error: Interstitial ad  " + index + " load event fired with null ad and null error.");
                return;
            }
            _interstitialAd[index] = ad;
            RegisterInterstitialEvents(ad, index);
        });
        PrintStatus("Interstitial ad index " + index + " full screen is Loaded. ");
    }

    /// <summary>
    /// Shows only an ad that is already loaded and does not wait for one: on a miss it asks for a
    /// load and returns, and the caller has to call again.
    /// </summary>
    public void ShowInterstitialAd(int index)
    {
        if (LowMemory())
        {
            PrintStatus("lowDeviceSpecs == true so returning");
            return;
        }
        // An interstitial loaded before the player removed ads must not come up after it.
        if (AdsRemoved)
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        if (InRange(_interstitialAd, index) && _interstitialAd[index] is { } ad && ad.CanShowAd())
        {
            // While this is set, ShowAppOpenAdIfAvailable returns early, so a focus or foreground
            // event around this ad does not bring up an app-open ad as well.
            if (adsController is not null) adsController._appOpenCooldownActive = true;
            AdsController.RaiseFullScreenAdShown();
            ad.Show();
            PrintStatus("Showing Interstitial Ad index " + index);
            return;
        }
        RequestAndLoadInterstitialAd(index);
        PrintStatus("Interstitial ad at index " + index + " is not ready yet so Loading it");
    }

    /// <summary>
    /// Nulling the slot after Destroy keeps a show call from reaching a destroyed ad. The loading
    /// flag is left alone, because the request that calls this has just set it.
    /// </summary>
    public void DestroyInterstitialAd(int index)
    {
        if (!InRange(_interstitialAd, index) || _interstitialAd[index] is not { } ad) return;
        ad.Destroy();
        _interstitialAd[index] = null;
    }

    /// <summary>
    /// The handlers capture the slot index and not the arrays, so they use whatever the fields hold
    /// when the event fires.
    /// </summary>
    private void RegisterInterstitialEvents(InterstitialAd ad, int index)
    {
        ad.OnAdFullScreenContentOpened += () =>
        {
            IEvents.Raise(AdStage.Shown);
            PrintStatus("Interstitial ad " + index + " full screen content Opened. ");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Runs before the events below, so the next load has normally been requested by then,
            // and a listener that requests the same slot is turned away by the flag.
            InterstitialGone(index);
            IEvents.Raise(AdStage.Closed);
            AdsController.RaiseInterstitialClosed();
            PrintStatus("Interstitial ad " + index + " full screen content Closed. ");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            InterstitialGone(index);
            IEvents.Raise(AdStage.FailedToShow);
            PrintStatus("Interstitial ad " + index + " failed to open full screen content with error : " + error);
        };
        ad.OnAdPaid += value => ReportRevenue(value, InterstitialAdId[index], "Interstitial Ad", 3);
        ad.OnAdImpressionRecorded += () => PrintStatus($"Interstitial[{index}] ad recorded an impression.");
        ad.OnAdClicked += () => PrintStatus($"Interstitial[{index}] ad was clicked.");
    }

    /// <summary>
    /// The flag is cleared first, or the request would return at once. That request also destroys
    /// the used ad still held in the slot. A failure to open comes here too, so the event raised
    /// before Show is answered by a closed one either way. Of the three formats here, this one
    /// alone calls StartCoolDown.
    /// </summary>
    private void InterstitialGone(int index)
    {
        isLoadingInterstitialAd[index] = false;
        RequestAndLoadInterstitialAd(index);
        AdsController.RaiseFullScreenAdClosed();
        HideBlackBackdrop();
        StartCoolDown();
        StartAppOpenCooldown();
    }

    // ---- rewarded ---------------------------------------------------------------------------------------------

    public void RequestAndLoadRewardedAd(int index)
    {
        if (!MayLoadRewarded()) return;
        if (!InRange(isLoadingRewardedAd, index)) return;
        if (isLoadingRewardedAd[index])
        {
            PrintStatus("_RewardedAdUnit Already Loading");
            return;
        }
        isLoadingRewardedAd[index] = true;
        DestroyRewardedAd(index);
        RewardedAd.Load(RewardedAdId[index], new AdRequest(), (ad, error) =>
        {
            if (error is not null)
            {
                isLoadingRewardedAd[index] = false;
                LoadFailed("Rewarded ad failed to load an ad with error : " + error, error);
                REvents.Raise(AdStage.FailedToLoad);
                return;
            }
            if (ad is null)
            {
                isLoadingRewardedAd[index] = false;
                PrintStatus("Unexpected error: Rewarded load event fired with null ad and null error.");
                return;
            }
            _rewardedAd[index] = ad;
            RegisterRewardedEvents(ad, index);
        });
    }

    /// <summary>
    /// Tests AllAdsRemoved where the interstitial request tests AdsRemoved: with AdsRemoved true
    /// and AllAdsRemoved false, interstitials are refused but both rewarded formats still load.
    /// </summary>
    private bool MayLoadRewarded()
    {
        if (LowMemory())
        {
            PrintStatus(LowSpecsNoDestroy);
            return false;
        }
        if (!AllAdsRemoved) return true;
        PrintStatus("Ads Removed Through RemoveAds_All Function");
        return false;
    }

    /// <summary>
    /// _reward runs when the ad reports a reward, not when it closes; _failed runs when no ad is
    /// ready to show. Either may be null.
    /// </summary>
    public void ShowRewardedAd(int index, Action? _reward, Action? _failed)
    {
        if (LowMemory())
        {
            PrintStatus(LowSpecsNoDestroy);
            return;
        }
        if (InRange(_rewardedAd, index) && _rewardedAd[index] is { } ad && ad.CanShowAd())
        {
            if (adsController is not null) adsController._appOpenCooldownActive = true;
            AdsController.RaiseFullScreenAdShown();
            ad.Show(_ => _reward?.Invoke());
            PrintStatus("Showing Rewarded Ad index " + index);
            return;
        }
        // The caller hears of the miss at once, since the load that follows is not tied to this
        // call: its ad waits in the slot for a later show.
        _failed?.Invoke();
        RequestAndLoadRewardedAd(index);
        PrintStatus("Rewarded ad at index " + index + " is not ready yet so Loading it");
    }

    public void DestroyRewardedAd(int index)
    {
        if (!InRange(_rewardedAd, index) || _rewardedAd[index] is not { } ad) return;
        ad.Destroy();
        _rewardedAd[index] = null;
    }

    private void RegisterRewardedEvents(RewardedAd ad, int index)
    {
        ad.OnAdFullScreenContentOpened += () => PrintStatus("Rewarded ad full screen content Opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            RewardedGone(index);
            PrintStatus("Rewarded ad full screen content Closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            RewardedGone(index);
            PrintStatus("Rewarded ad failed to open full screen content with error : " + error);
        };
        ad.OnAdPaid += value => ReportRevenue(value, RewardedAdId[index], "Rewarded Ad", 1);
        ad.OnAdImpressionRecorded += () => PrintStatus($"_rewardedAd[{index}] recorded an impression.");
        ad.OnAdClicked += () => PrintStatus($"_rewardedAd[{index}] ad was clicked.");
    }

    /// <summary>
    /// The flag must be cleared before the request, which then destroys the used ad and loads the
    /// next. If MayLoadRewarded refuses, the flag stays false and a later request can go ahead.
    /// </summary>
    private void RewardedGone(int index)
    {
        isLoadingRewardedAd[index] = false;
        RequestAndLoadRewardedAd(index);
        AdsController.RaiseFullScreenAdClosed();
        HideBlackBackdrop();
        StartAppOpenCooldown();
    }

    // ---- rewarded interstitial --------------------------------------------------------------------------------

    public void RequestAndLoadRewarded_InterstitalAd(int index)
    {
        if (!MayLoadRewarded()) return;
        if (!InRange(isLoadingRewardedInterstitialAd, index)) return;
        // The flags belong to this format, so its load can run beside a rewarded or interstitial
        // load for the same index.
        if (isLoadingRewardedInterstitialAd[index])
        {
            PrintStatus("_RewardedInterstitalAdUnit is loading");
            return;
        }
        isLoadingRewardedInterstitialAd[index] = true;
        DestroyRewarded_InterstitalAd(index);
        RewardedInterstitialAd.Load(RewardedInterstitialAdId[index], new AdRequest(), (ad, error) =>
        {
            if (error is not null)
            {
                isLoadingRewardedInterstitialAd[index] = false;
                LoadFailed("RewardedInterstital ad failed to load with error: " + error.GetMessage(), error);
                RIEvents.Raise(AdStage.FailedToLoad);
                return;
            }
            if (ad is null)
            {
                isLoadingRewardedInterstitialAd[index] = false;
                PrintStatus("RewardedInterstital ad failed to load.");
                return;
            }
            _rewardedInterstitialAd[index] = ad;
            RegisterRewardedInterstitialEvents(ad, index);
            // Raised after the ad is stored and its handlers are hooked, so a listener can show it
            // straight away.
            RIEvents.Raise(AdStage.Loaded);
        });
    }

    public void ShowRewardedInterstitalAd(int index, Action? _reward, Action? _failed)
    {
        if (LowMemory())
        {
            PrintStatus(LowSpecsNoDestroy);
            return;
        }
        if (_RewardedInterstitalAdUnit.Length == 0)
        {
            PrintStatus("_RewardedInterstitalAdUnit is Null");
            return;
        }
        if (InRange(_rewardedInterstitialAd, index) && _rewardedInterstitialAd[index] is { } ad && ad.CanShowAd())
        {
            if (adsController is not null) adsController._appOpenCooldownActive = true;
            AdsController.RaiseFullScreenAdShown();
            ad.Show(_ => _reward?.Invoke());
            PrintStatus("Showing Rewarded Interstitial Ad index " + index);
            return;
        }
        _failed?.Invoke();
        RequestAndLoadRewarded_InterstitalAd(index);
        PrintStatus("Rewarded Interstitial ad at index" + index + " is not ready yet so Loading it");
    }

    /// <summary>
    /// Does nothing for an index out of range or an empty slot, so the first request for a slot
    /// passes through here without a log line.
    /// </summary>
    public void DestroyRewarded_InterstitalAd(int index)
    {
        if (!InRange(_rewardedInterstitialAd, index) || _rewardedInterstitialAd[index] is not { } ad) return;
        ad.Destroy();
        _rewardedInterstitialAd[index] = null;
        PrintStatus($"Destroying rewardedInterstitial Ad at {index}");
    }

    private void RegisterRewardedInterstitialEvents(RewardedInterstitialAd ad, int index)
    {
        ad.OnAdFullScreenContentOpened += () =>
        {
            RIEvents.Raise(AdStage.Shown);
            PrintStatus("Rewarded interstitial ad full screen content Opened.");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            RewardedInterstitialGone(index);
            RIEvents.Raise(AdStage.Closed);
            PrintStatus("Rewarded interstitial ad full screen content closed.");
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            RewardedInterstitialGone(index);
            RIEvents.Raise(AdStage.FailedToShow);
            PrintStatus("Rewarded interstitial ad failed to open full screen content with error : " + error);
        };
        ad.OnAdPaid += value => ReportRevenue(value, RewardedInterstitialAdId[index], "RewardedInterstitial Ad", 1);
    }

    /// <summary>
    /// The app-open cooldown starts before the request here, while the other two formats start it
    /// last. The flag reset still has to come before the request.
    /// </summary>
    private void RewardedInterstitialGone(int index)
    {
        isLoadingRewardedInterstitialAd[index] = false;
        StartAppOpenCooldown();
        RequestAndLoadRewarded_InterstitalAd(index);
        AdsController.RaiseFullScreenAdClosed();
        HideBlackBackdrop();
    }
}
