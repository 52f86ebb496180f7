/*
 * Loads and shows MAX app-open ads by slot and decides what appears when the player returns to the
 * game. Requests go out with the identifier in AppOpenAdId, and the network's events come back
 * with that identifier, which SlotsOf turns into slots again. Three flags per slot, for loading,
 * ready and showing, carry the state between them. A shown ad ends in the hidden or display-failed
 * handler, which resets the flags and, if ads at resume are wanted, loads the next one.
 * SubscribeAppOpen has to be called for these events to arrive.
 */
using Curbside.Engine.Core;
using Curbside.Sdk.AppLovin;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class MaxMediation
{
    // ---- app-open ---------------------------------------------------------------------------------------------

    public void LoadAppOpen(int index)
    {
        if (AdsRemoved)
        {
            PrintStatus("Ads Are Removed Through RemoveAds");
            return;
        }
        // The configured units only decide whether app-open ads are used at all; the index is
        // checked against the identifiers, since that is the array read below.
        if (_AppOpenAdUnit.Length == 0 || index < 0 || index >= AppOpenAdId.Length)
        {
            PrintStatus("MAX _AppOpenAdUnit is Empty, Returning");
            return;
        }
        if (string.IsNullOrEmpty(AppOpenAdId[index]))
        {
            PrintStatus("MAX_AppOpenAdId is Empty, Returning");
            return;
        }
        if (lowRam)
        {
            PrintStatus("Cant Load AppOpen Max: LowRAM");
            return;
        }
        // A successful load does not lower this flag. It stays up until loading or display fails
        // or the ad is closed, so a slot with an ad waiting refuses a second load too.
        if (isLoadingAppopenAd[index])
        {
            PrintStatus("IsloadingAppOpen Max = true Already");
            return;
        }
        // Raised before the request, so that a failure reported during the call would lower it
        // again instead of being overwritten.
        isLoadingAppopenAd[index] = true;
        MaxSdk.LoadAppOpenAd(AppOpenAdId[index]);
        PrintStatus("Load AppOpen for Max called");
    }

    /// <summary>
    /// Shows the ad only if it is ready now. Otherwise it starts a load and returns, and the
    /// request itself is not remembered: the later loaded event shows an ad only for the startup
    /// case.
    /// </summary>
    public void ShowAppOpenAdIfAvailable(int index)
    {
        PrintStatus("ShowAppOpenAdIfAvailable CALLED");
        if (AppOpenAdId.Length == 0 || index < 0 || index >= AppOpenAdId.Length)
        {
            PrintStatus("AppOpenAdId  index is out of range");
            return;
        }
        // Without a controller the pattern does not match, so no cooldown holds the ad back.
        if (adsController is { _appOpenCooldownActive: true })
        {
            PrintStatus("App open cooldown active, skipping app open ad");
            return;
        }
        if (string.IsNullOrEmpty(AppOpenAdId[index]))
        {
            PrintStatus("MAX_AppOpenAdId is Empty, Returning");
            return;
        }
        if (AdsRemoved)
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        if (lowRam)
        {
            PrintStatus("Cant Load AppOpen Max: LowRAM");
            return;
        }
        if (!MaxSdk.IsAppOpenAdReady(AppOpenAdId[index]))
        {
            PrintStatus("Called Show Max AppOpen Ad But Not Loaded");
            LoadAppOpen(index);
            return;
        }
        MaxSdk.ShowAppOpenAd(AppOpenAdId[index]);
        PrintStatus("Max AppOpen Ad Showing");
        // Raised before the announcement, so listeners already see that the full-screen ad is an
        // app-open one; HideActiveBanners uses this to hide only the top banners.
        AdsController.showingAppOpen = true;
        AdsController.RaiseFullScreenAdShown();
        if (adsController is not null) adsController._appOpenCooldownActive = true;
    }

    /// <summary>
    /// Stops the previous countdown first, so two never run side by side. If the component is
    /// inactive or has no controller, no routine starts and the handle becomes null.
    /// </summary>
    public void StartAppOpenCooldown()
    {
        _cooldownRoutine?.Stop();
        _cooldownRoutine = IsActiveAndEnabled && adsController is not null ? StartRoutine(adsController.AppOpenCooldown()) : null;
    }

    /// <summary>Takes up the network's app-open events, once however often it is called.</summary>
    public void SubscribeAppOpen() => Hear(Feed.AppOpen);

    /// <summary>
    /// Marks each slot with this identifier as ready and, once per run of the startup flag, shows
    /// the ad at once. Later loads, or loads outside the scene with build index 0, only leave the
    /// ad waiting.
    /// </summary>
    private void OnAppOpenLoaded(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            isAppOpenAdReady[i] = true;
            adsController?.AppOpenAdEvents.Raise(AdStage.Loaded);
            if (ShowAppOpenAtStartup && GameEngine.Current.Scenes.ActiveScene.BuildIndex == 0)
            {
                // Lowered before showing, so a second slot with the same identifier, or the next
                // load, does not bring up another startup ad.
                ShowAppOpenAtStartup = false;
                if (ShowInterstitialInsteadOfAppOpen && interstitialOptions.ShowInterstitialInStart && HasFirstInterstitialId())
                {
                    PrintStatus("AppOpen loaded so Show AppOpen in Interstitial");
                    ShowReplacingInterstitial();
                }
                else
                {
                    PrintStatus("AppOpen loaded so Show AppOpen");
                    ShowAppOpenAdIfAvailable(i);
                }
            }
            else
            {
                PrintStatus("AppOpen loaded but scene index is not 0");
            }
            PrintStatus("AppOpen loaded");
        }
    }

    /// <summary>
    /// The length is tested first, so an empty array gives false instead of an index error.
    /// </summary>
    private bool HasFirstInterstitialId() => InterstitialAdUnitId.Length > 0 && !string.IsNullOrEmpty(InterstitialAdUnitId[0]);

    // The identifier checked is that of slot 0, so slot 0 is the one shown.
    private void ShowReplacingInterstitial() => ShowInterstitialAd(0);

    /// <summary>
    /// Lowering the loading flag lets a later LoadAppOpen through. No retry is started here.
    /// </summary>
    private void OnAppOpenLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            isAppOpenAdReady[i] = false;
            isLoadingAppopenAd[i] = false;
            adsController?.AppOpenAdEvents.Raise(AdStage.FailedToLoad);
            PrintStatus("AppOpen Ad Failed to load, Reason: " + error.Message);
            PrintStatus("AppOpen failed to load with error code: " + error.Code);
        }
    }

    /// <summary>
    /// While this flag is up, AnyFullScreenAdShowing_Max is true and ShowActiveBanners keeps the
    /// banners away.
    /// </summary>
    private void OnAppOpenDisplayed(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            PrintStatus("Max AppOpen Displayed");
            isShowingAppOpen[i] = true;
            adsController?.AppOpenAdEvents.Raise(AdStage.Shown);
        }
    }

    /// <summary>
    /// The flags are cleared before LoadAppOpen, which would refuse the slot while its loading flag
    /// is still up.
    /// </summary>
    private void OnAppOpenDisplayFailed(string unitId, MaxErrorInfo error, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            isShowingAppOpen[i] = false;
            isLoadingAppopenAd[i] = false;
            isAppOpenAdReady[i] = false;
            AdsController.showingAppOpen = false;
            if (ShowAppOpenAtResume) LoadAppOpen(i);
            AfterFullScreenAd(interstitialCooldown: false);
            adsController?.AppOpenAdEvents.Raise(AdStage.FailedToShow);
        }
    }

    /// <summary>
    /// Lowers the showing flag first, because ShowActiveBanners gives up while it is set, and the
    /// loading flag before the reload, because LoadAppOpen would otherwise return at once.
    /// </summary>
    private void OnAppOpenHidden(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            isShowingAppOpen[i] = false;
            AdsController.showingAppOpen = false;
            isLoadingAppopenAd[i] = false;
            isAppOpenAdReady[i] = false;
            if (ShowAppOpenAtResume) LoadAppOpen(i);
            AfterFullScreenAd(interstitialCooldown: false);
            adsController?.AppOpenAdEvents.Raise(AdStage.Closed);
            PrintStatus("Max AppOpen dismissed");
        }
    }

    private void OnAppOpenRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("AppOpen revenue paid");
        // Reported outside any slot loop, so an identifier used in two slots counts one payment
        // once.
        if (Array.IndexOf(AppOpenAdId, unitId) >= 0) ReportRevenue(info, 2);
    }

    // ---- returning to the game --------------------------------------------------------------------------------

    protected override void OnApplicationPause(bool pauseStatus)
    {
        if (adsController is null)
        {
            PrintStatus("adsController is NULL in OnApplicationPause");
            return;
        }
        if (adsController._admobManager is null)
        {
            PrintStatus("_admobManager is NULL");
            return;
        }
        // A resume call that arrives before any pause is taken as a pause and goes no further.
        // Example: false at launch only sets paused; after that, true returns here and the next
        // false carries on to show an ad. This method does not lower paused again.
        if (pauseStatus || !paused)
        {
            paused = true;
            PrintStatus("App State OnApplicationPause to PAUSED ");
            return;
        }
        PrintStatus("App State OnApplicationPause to UNPAUSED ");
        if (adsController._appOpenCooldownActive)
        {
            PrintStatus("App open cooldown active, skipping app open ad");
            return;
        }
        if (!ShowAppOpenAtResume)
        {
            PrintStatus("ShowAppOpenAtResume is FALSE");
            return;
        }
        // The interstitial takes the place of the app-open ad only if both settings are on and
        // slot 0 has an identifier; otherwise the app-open ad is tried.
        if (ShowInterstitialInsteadOfAppOpen && interstitialOptions.ShowAtBackgroundForeground && HasFirstInterstitialId())
        {
            ShowReplacingInterstitial();
            return;
        }
        ShowReadyAppOpen();
    }

    /// <summary>
    /// The first focus comes from launching, not from returning, so it is only noted. From the
    /// second on, a ready ad is shown unless slot 0 is still showing one.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        if (!firstFocus)
        {
            firstFocus = true;
            return;
        }
        if (ShowAppOpenAtResume && !(isShowingAppOpen.Length > 0 && isShowingAppOpen[0])) ShowReadyAppOpen();
    }

    /// <summary>
    /// Slot 0 goes first; slot 1 is tried only with BoostAdAppOpen on. With slot 0 empty and slot 1
    /// ready, slot 1 is shown. If neither is ready, nothing happens, not even a load.
    /// </summary>
    private void ShowReadyAppOpen()
    {
        if (AppOpenAdId.Length > 0 && MaxSdk.IsAppOpenAdReady(AppOpenAdId[0])) ShowAppOpenAdIfAvailable(0);
        else if (BoostAdAppOpen && AppOpenAdId.Length >= 2 && MaxSdk.IsAppOpenAdReady(AppOpenAdId[1])) ShowAppOpenAdIfAvailable(1);
    }

    public void ShowDebugMediation() => MaxSdk.ShowMediationDebugger();

    /// <summary>The network's readiness query, for the core's walks and countdowns.</summary>
    public bool IsInterstitialReady(string? unitId) => MaxSdk.IsInterstitialReady(unitId ?? "");

    /// <summary>The network's readiness query, for the core's walks and countdowns.</summary>
    public bool IsRewardedAdReady(string? unitId) => MaxSdk.IsRewardedAdReady(unitId ?? "");
}
