/*
 * Loads app-open ads into numbered slots and shows them at startup and when the app returns to the
 * foreground or regains focus. BuildAppOpenArrays must run first: it sizes the arrays that share a
 * slot index and starts a load for each slot. The load callback stores the ad and hooks its
 * events; ShowAppOpenAdIfAvailable then shows it, or replaces it once it has expired. A close or a
 * failed show goes through AppOpenGone, which empties the slot and resets the showing flags.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Sdk.GoogleMobileAds;

namespace Curbside.Game.Ads.Mediation;

public sealed partial class AdmobManager
{
    /// <summary>
    /// Added to the load time to get _expireTime: with 4 hours, an ad loaded at 10:00 may be shown
    /// until 14:00, and a show call at 14:01 destroys it and loads another.
    /// </summary>
    public TimeSpan TIMEOUT_AppOpen = TimeSpan.FromHours(4);
    /// <summary>
    /// Starts at the smallest date, so a show call that passes the earlier checks before any load
    /// has succeeded takes the expired branch and requests an ad.
    /// </summary>
    public DateTime _expireTime = DateTime.MinValue;
    public bool ShowAppOpenAtStartup;
    public bool ShowAppOpenAtResume;
    public bool BoostAdAppOpen;
    public AppOpenAd?[] _appOpenAd = [];
    public string[] _AppOpenAdId = [];
    public bool isShowingAppopen;
    /// <summary>
    /// Set when a request starts and left set after a success, so a filled slot also refuses a
    /// second load. A failed load, expiry, a show or AppOpenGone clears it.
    /// </summary>
    public bool[] isLoadingAppopenAd = [];
    public _appOpen[] _AppOpenAdUnit = [];
    /// <summary>
    /// Set by the first focus gain, which OnApplicationFocus ignores so that launching the app does
    /// not count as a return.
    /// </summary>
    public bool firstFocus;

    private appOpenAdEvents AEvents => adsController?.AppOpenAdEvents ?? _noAppOpenEvents;
    private readonly appOpenAdEvents _noAppOpenEvents = new();
    private bool _appStateHooked;

    /// <summary>
    /// Can run again: it destroys the ads held so far and starts with fresh arrays. With no units
    /// the arrays are empty. Outside test mode, one unit gives slots 0 and 1 the same identifier,
    /// while three units give slots 0 to 2 their own.
    /// </summary>
    private void BuildAppOpenArrays()
    {
        if (!_appStateHooked)
        {
            // The event is static and can outlive this object, so the flag keeps a rebuild from
            // subscribing twice and OnDestroy unsubscribes.
            AppStateEventNotifier.AppStateChanged += OnAppStateChanged;
            _appStateHooked = true;
        }
        // One configured unit serves two slots.
        var slots = _AppOpenAdUnit.Length == 1 ? 2 : _AppOpenAdUnit.Length;
        _AppOpenAdId = new string[slots];
        for (var i = 0; i < slots; i++)
            _AppOpenAdId[i] = _TestMode ? TestAppOpenId : _AppOpenAdUnit[_AppOpenAdUnit.Length == 1 ? 0 : i].Id;
        foreach (var old in _appOpenAd) old?.Destroy();
        _appOpenAd = new AppOpenAd?[slots];
        isLoadingAppopenAd = new bool[slots];
        for (var i = 0; i < slots; i++) LoadAppOpenAd(i);
    }

    protected override void OnDestroy()
    {
        if (_appStateHooked) AppStateEventNotifier.AppStateChanged -= OnAppStateChanged;
    }

    private DateTime Now => WallClock.Current.Now;

    public void LoadAppOpenAd(int index)
    {
        PrintStatus("LoadAppOpenAd Called");
        if (_AppOpenAdUnit.Length == 0)
        {
            PrintStatus($"_AppOpenAdUnit {index} is null, Returning");
            return;
        }
        if (!InRange(_AppOpenAdId, index) || string.IsNullOrEmpty(_AppOpenAdId[index]))
        {
            PrintStatus($"ADMOB _AppOpenAdId {index} is Empty, Returning");
            return;
        }
        if (LowMemory())
        {
            PrintStatus(LowSpecsNoDestroy);
            return;
        }
        if (isLoadingAppopenAd[index])
        {
            PrintStatus("isLoadingAppopenAd = true");
            return;
        }
        isLoadingAppopenAd[index] = true;
        AppOpenAd.Load(_AppOpenAdId[index], new AdRequest(), (ad, error) =>
        {
            if (error is not null)
            {
                isLoadingAppopenAd[index] = false;
                LoadFailed("App open ad failed to load an ad with error : " + error, error);
                AEvents.Raise(AdStage.FailedToLoad);
                return;
            }
            // A callback with neither ad nor error still has to clear the flag, or the slot would
            // go on refusing loads.
            if (ad is null)
            {
                isLoadingAppopenAd[index] = false;
                PrintStatus("Unexpected error: App open ad load event fired with  null ad and null error.");
                return;
            }
            _appOpenAd[index] = ad;
            _expireTime = Now + TIMEOUT_AppOpen;
            AEvents.Raise(AdStage.Loaded);
            RegisterAppOpenEvents(ad, index);
        });
    }

    public void ShowAppOpenAdIfAvailable(int index)
    {
        if (_AppOpenAdUnit.Length == 0 || index < 0 || index >= _AppOpenAdUnit.Length)
        {
            PrintStatus("_AppOpenAdUnit index is out of range");
            return;
        }
        if (string.IsNullOrEmpty(_AppOpenAdId[index]))
        {
            PrintStatus($"ADMOB _AppOpenAdId at index {index} is Empty, Returning");
            return;
        }
        if (adsController is { _appOpenCooldownActive: true })
        {
            PrintStatus("AppOpenAd _appOpenCooldownActive call debounced");
            return;
        }
        if (adsController is { _adsRemoved: true })
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        if (LowMemory())
        {
            PrintStatus(LowSpecsNoDestroy);
            return;
        }
        if (Now > _expireTime)
        {
            DestroyAppOpenAd(index);
            // Still set from the load that filled the slot; unless it is cleared first,
            // LoadAppOpenAd returns without requesting anything.
            isLoadingAppopenAd[index] = false;
            LoadAppOpenAd(index);
            PrintStatus("DateTime.Now > _expireTime ");
            return;
        }
        if (_appOpenAd[index] is { } ad && ad.CanShowAd())
        {
            isLoadingAppopenAd[index] = false;
            isShowingAppopen = true;
            // Set before the raise, so code that runs from it can tell that this is an app-open
            // ad; HideActiveBanners reads this flag.
            AdsController.showingAppOpen = true;
            AdsController.RaiseFullScreenAdShown();
            ad.Show();
            if (adsController is not null) adsController._appOpenCooldownActive = true;
            PrintStatus("Showing AppOpen Ad.");
            return;
        }
        LoadAppOpenAd(index);
        PrintStatus("Cant Showing AppOpen Ad.");
    }

    public void DestroyAppOpenAd(int index)
    {
        PrintStatus("DestroyAppOpenAd CAlled.");
        if (!InRange(_AppOpenAdId, index) || string.IsNullOrEmpty(_AppOpenAdId[index]))
        {
            PrintStatus("ADMOB _AppOpenAdId is Empty, Returning");
            return;
        }
        if (_appOpenAd[index] is not { } ad) return;
        ad.Destroy();
        _appOpenAd[index] = null;
        PrintStatus("Destroying app open ad.");
    }

    private void RegisterAppOpenEvents(AppOpenAd ad, int index)
    {
        ad.OnAdFullScreenContentOpened += () =>
        {
            PrintStatus("App open ad full screen content Opened.");
            AEvents.Raise(AdStage.Shown);
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            // Comes first because it clears the loading flag that would stop the reload below.
            AppOpenGone(index);
            if (ShowAppOpenAtResume) LoadAppOpenAd(index);
            StartAppOpenCooldown();
            PrintStatus("App open ad full screen content Closed.");
            AEvents.Raise(AdStage.Closed);
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            AppOpenGone(index);
            StartAppOpenCooldown();
            PrintStatus("App open ad failed to open full screen content with error : " + error);
            AEvents.OnAppOpen_FailedToShow?.Invoke();
            AEvents.onAppOpen_FailedToShow.Invoke();
        };
        ad.OnAdPaid += value => ReportRevenue(value, _AppOpenAdId[index], "Appopen Ad", 2);
    }

    /// <summary>
    /// Runs after a close and after a failed show alike, so the shown event raised before ad.Show
    /// is matched by a closed one in both cases.
    /// </summary>
    private void AppOpenGone(int index)
    {
        isLoadingAppopenAd[index] = false;
        isShowingAppopen = false;
        AdsController.showingAppOpen = false;
        AdsController.RaiseFullScreenAdClosed();
        HideBlackBackdrop();
        _appOpenAd[index] = null;
    }

    private IEnumerator ShowAppOpenAtStart()
    {
        if (_AppOpenAdUnit.Length == 0)
        {
            PrintStatus("ADMOB _AppOpenAdUnit is Empty, Returning");
            yield break;
        }
        // Yields at least once, then polls until slot 0 holds an ad. The scene is tested after the
        // wait, so the one active at that moment decides.
        do yield return _one;
        while (_appOpenAd.Length == 0 || _appOpenAd[0] is null);
        if (ShowAppOpenAtStartup && GameEngine.Current.Scenes.ActiveScene.BuildIndex == 0) ShowAppOpenAdIfAvailable(0);
        // Cleared even if nothing was shown: leaving scene 0 during the wait gives up the startup
        // ad.
        ShowAppOpenAtStartup = false;
    }

    private void OnAppStateChanged(AppState state)
    {
        if (LowMemory())
        {
            PrintStatus(LowSpecsNoDestroy);
            return;
        }
        if (state == AppState.Background) PrintStatus("App State changed to : " + state);
        else
        {
            if (!ShowAppOpenAtResume)
            {
                PrintStatus("ShowAppOpenAtResume is FALSE");
                return;
            }
            if (!isShowingAppopen && (BoostAdAppOpen || HasAppOpen(0))) ShowResumeSlot();
        }
        PrintStatus("App State changed to : " + state);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) return;
        if (!firstFocus)
        {
            firstFocus = true;
            return;
        }
        PrintStatus("Screenshot likely taken");
        // isShowingAppopen also stops the second of two events when focus and foreground both
        // arrive for one return.
        if (ShowAppOpenAtResume && !isShowingAppopen && _appOpenAd.Length > 0) ShowResumeSlot();
    }

    private void ShowResumeSlot()
    {
        if (HasAppOpen(0)) ShowAppOpenAdIfAvailable(0);
        else if (_appOpenAd.Length >= 2 && HasAppOpen(1)) ShowAppOpenAdIfAvailable(1);
    }

    private bool HasAppOpen(int index) => index < _appOpenAd.Length && _appOpenAd[index] is not null;
}
