using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Game.Services;
using Curbside.Sdk.AppLovin;
using Curbside.Sdk.Firebase.Analytics;
using Curbside.Sdk.SolarEngine;

namespace Curbside.Game.Ads.Mediation;

/// <summary>
/// Drives the AppLovin MAX network for <see cref="AdsController"/>: banners and medium rectangles by slot,
/// interstitials, rewarded and app-open ads. The network keeps the loaded ads itself, so this keeps only per-slot
/// ready and showing flags and matches every network event to its slots by unit identifier.
/// </summary>
public sealed class MaxMediation : Component
{
    public const string TestBannerId = "MAX-ANDROID-BANNER";
    public const string TestInterstitialId = "MAX-ANDROID-INTERSTITIAL";
    public const string TestRewardedId = "MAX-ANDROID-REWARDED";
    public const string TestAppOpenId = "MAX-ANDROID-APPOPEN";

    private const string LogTag = "###MaxMediation### ";

    public enum _bannerPosition
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        Centered = 3,
        CenterLeft = 4,
        CenterRight = 5,
        BottomLeft = 6,
        BottomCenter = 7,
        BottomRight = 8,
    }

    public enum BannerSize
    {
        Banner = 0,
        Adaptive = 1,
        MediumRectangle = 2,
    }

    /// <summary>One banner slot.</summary>
    public sealed class _bannerAd
    {
        public string ANDROID = "";
        public string IOS = "";
        public _bannerPosition AdPosition = _bannerPosition.TopCenter;
        public BannerSize bannerSize;

        private MaxAdViewPosition? _viewPosition;

        /// <summary>Where the network puts the view; adaptive banners only come in full-width rows.</summary>
        public MaxAdViewPosition ViewPosition => _viewPosition ??= bannerSize == BannerSize.Adaptive
            ? AdPosition switch
            {
                _bannerPosition.TopLeft or _bannerPosition.TopCenter or _bannerPosition.TopRight => MaxAdViewPosition.TopCenter,
                _bannerPosition.Centered or _bannerPosition.CenterLeft or _bannerPosition.CenterRight => MaxAdViewPosition.Centered,
                _ => MaxAdViewPosition.BottomCenter,
            }
            : AdPosition switch
            {
                _bannerPosition.TopLeft => MaxAdViewPosition.TopLeft,
                _bannerPosition.TopCenter => MaxAdViewPosition.TopCenter,
                _bannerPosition.TopRight => MaxAdViewPosition.TopRight,
                _bannerPosition.Centered => MaxAdViewPosition.Centered,
                _bannerPosition.CenterLeft => MaxAdViewPosition.CenterLeft,
                _bannerPosition.CenterRight => MaxAdViewPosition.CenterRight,
                _bannerPosition.BottomLeft => MaxAdViewPosition.BottomLeft,
                _bannerPosition.BottomCenter => MaxAdViewPosition.BottomCenter,
                _ => MaxAdViewPosition.BottomRight,
            };

        internal bool IsTop => AdPosition is _bannerPosition.TopLeft or _bannerPosition.TopCenter or _bannerPosition.TopRight;
    }

    public sealed class _InterstitialAd
    {
        public string ANDROID = "";
        public string IOS = "";
    }

    public sealed class _RewardedAd
    {
        public string ANDROID = "";
        public string IOS = "";
    }

    public sealed class _AppOpenAd
    {
        public string ANDROID = "";
        public string IOS = "";
    }

    public sealed class ShowInterstitialOptions
    {
        public bool ShowInterstitialInStart = true;
        public bool ShowAtBackgroundForeground = true;
    }

    static MaxMediation() => StaticState.Register(nameof(MaxMediation), static () => OnMaxInitialized = null);

    public AdsController? adsController;
    public bool _isInitialized;

    /// <summary>Raised once when the network has started and the first loads were asked for.</summary>
    public static event Action? OnMaxInitialized;

    public bool _TestMode, _adsRemoved, _adsRemovedAll;
    public bool StopShowingAdsOnLowEndDevices;
    public int minRamSize_GB = 1;
    public float deviceRam;
    public bool lowRam;
    public advanced Advanced = new();

    public bool[] _bannerLoaded = [], _bannerShowing = [], _CanShowbannerIfLoaded = [], _bannerShowingForAllADs = [];
    public string[] _BannerAdId = [];
    public _bannerAd[] _BannerAdUnit = [];

    public string[] InterstitialAdUnitId = [];
    public bool UseCoolDown;
    public float CoolDownTime;
    public float CoolDownTime_Temp;
    public _InterstitialAd[] _InterstitialAdUnit = [];
    public bool[] isShowingInterstitial = [], isInterstitialAdReady = [];

    public string[] RewardedAdUnitId = [];
    public _RewardedAd[] _RewardedAdUnit = [];
    public bool[] isShowingRewarded = [], isRewardedAdReady = [];

    public bool[] isShowingAppOpen = [];
    public bool ShowAppOpenAtStartup, ShowAppOpenAtResume, BoostAdAppOpen;
    public bool ShowInterstitialInsteadOfAppOpen;
    public ShowInterstitialOptions interstitialOptions = new();
    public bool[] isLoadingAppopenAd = [], isAppOpenAdReady = [];
    public string[] AppOpenAdId = [];
    public _AppOpenAd[] _AppOpenAdUnit = [];

    private Action? _reward, _failed;
    public bool rewardGiven;
    public bool BannerEventAssigned, MrecEventAssigned;
    public bool paused;
    public bool firstFocus;
    private Routine? _cooldownRoutine;
    private Routine? _interstitialCooldown;
    private bool _fullScreenEventsAssigned, _appOpenEventsAssigned;
    private bool _started;

    // ---- start-up ---------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        AdsController.FullScreenAd_Shown += HideActiveBanners;
        AdsController.FullScreenAd_Closed += ShowActiveBanners;
        // Coming back after a disable, the network events it dropped are taken up again.
        if (!_started || !_isInitialized) return;
        SubscribeFullScreenEvents();
        foreach (var unit in _BannerAdUnit) SubscribeBannerEvents(unit.bannerSize);
    }

    protected override void Start()
    {
        _started = true;
        _BannerAdId = _BannerAdUnit.Select((u, i) => _TestMode ? TestBannerUnit(i) : Trimmed(u?.ANDROID)).ToArray();
        InterstitialAdUnitId = _InterstitialAdUnit.Select(u => _TestMode ? TestInterstitialId : Trimmed(u?.ANDROID)).ToArray();
        RewardedAdUnitId = _RewardedAdUnit.Select(u => _TestMode ? TestRewardedId : Trimmed(u?.ANDROID)).ToArray();
        AppOpenAdId = _AppOpenAdUnit.Select(u => _TestMode ? TestAppOpenId : Trimmed(u?.ANDROID)).ToArray();
        var banners = _BannerAdUnit.Length;
        _bannerLoaded = new bool[banners];
        _bannerShowing = new bool[banners];
        _CanShowbannerIfLoaded = new bool[banners];
        _bannerShowingForAllADs = new bool[banners];
        isShowingInterstitial = new bool[InterstitialAdUnitId.Length];
        isInterstitialAdReady = new bool[InterstitialAdUnitId.Length];
        isShowingRewarded = new bool[RewardedAdUnitId.Length];
        isRewardedAdReady = new bool[RewardedAdUnitId.Length];
        isShowingAppOpen = new bool[AppOpenAdId.Length];
        isLoadingAppopenAd = new bool[AppOpenAdId.Length];
        isAppOpenAdReady = new bool[AppOpenAdId.Length];

        deviceRam = Application.SystemMemorySize;
        if (StopShowingAdsOnLowEndDevices && deviceRam < minRamSize_GB * 1024f)
        {
            lowRam = true;
            return;
        }
        if (_isInitialized) return;
        MaxSdk.SetDoNotSell(false);
        MaxSdkCallbacks.OnSdkInitializedEvent += OnSdkInitialized;
        MaxSdk.InitializeSdk();
    }

    private static string Trimmed(string? id) => (id ?? "").Trim();

    // The network tells its banner views apart by unit alone, so one test identifier for every slot would make
    // the slots one view: the first keeps the network's test name, the others add their slot number.
    internal static string TestBannerUnit(int slot) => slot == 0 ? TestBannerId : TestBannerId + "-" + slot;

    /// <summary>
    /// The game's slots, as the facade uses them: banner 0 small top right, 1 small top left, 2 medium rectangle
    /// bottom left, 3 adaptive across the top; one interstitial, one rewarded and one app-open unit.
    /// </summary>
    public void UseGameUnits()
    {
        _BannerAdUnit =
        [
            new _bannerAd { ANDROID = "curbside-max-banner-top-right", AdPosition = _bannerPosition.TopRight, bannerSize = BannerSize.Banner },
            new _bannerAd { ANDROID = "curbside-max-banner-top-left", AdPosition = _bannerPosition.TopLeft, bannerSize = BannerSize.Banner },
            new _bannerAd { ANDROID = "curbside-max-mrec-bottom-left", AdPosition = _bannerPosition.BottomLeft, bannerSize = BannerSize.MediumRectangle },
            new _bannerAd { ANDROID = "curbside-max-banner-top-adaptive", AdPosition = _bannerPosition.TopCenter, bannerSize = BannerSize.Adaptive },
        ];
        _InterstitialAdUnit = [new _InterstitialAd { ANDROID = "curbside-max-interstitial" }];
        _RewardedAdUnit = [new _RewardedAd { ANDROID = "curbside-max-rewarded" }];
        _AppOpenAdUnit = [new _AppOpenAd { ANDROID = "curbside-max-app-open" }];
        Advanced.HideAllBannersWhenFullScreenAdShown = true;
        UseCoolDown = true;
        CoolDownTime = 60;
    }

    private void OnSdkInitialized()
    {
        MaxSdkCallbacks.OnSdkInitializedEvent -= OnSdkInitialized;
        if (IsDestroyed) return;
        PrintStatus("MAX SDK Initialized");
        for (var i = 0; i < _BannerAdUnit.Length; i++)
        {
            SetUpBanner(i);
            Load_BannerAd(i);
        }
        SubscribeFullScreenEvents();
        for (var i = 0; i < AppOpenAdId.Length; i++)
        {
            isAppOpenAdReady[i] = false;
            isShowingAppOpen[i] = false;
            LoadAppOpen(i);
        }
        for (var i = 0; i < InterstitialAdUnitId.Length; i++)
        {
            isInterstitialAdReady[i] = false;
            isShowingInterstitial[i] = false;
            LoadInterstitial(i);
        }
        for (var i = 0; i < RewardedAdUnitId.Length; i++)
        {
            isRewardedAdReady[i] = false;
            isShowingRewarded[i] = false;
            LoadRewardedAd(i);
        }
        OnMaxInitialized?.Invoke();
        _isInitialized = true;
    }

    // Each network event is subscribed once per format, whatever the number of units.
    private void SubscribeFullScreenEvents()
    {
        SubscribeAppOpen();
        if (_fullScreenEventsAssigned) return;
        _fullScreenEventsAssigned = true;
        var i = MaxSdkCallbacks.Interstitial;
        i.OnAdLoadedEvent += OnInterstitialLoaded;
        i.OnAdLoadFailedEvent += OnInterstitialLoadFailed;
        i.OnAdDisplayedEvent += OnInterstitialDisplayed;
        i.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        i.OnAdHiddenEvent += OnInterstitialHidden;
        i.OnAdRevenuePaidEvent += OnInterstitialRevenuePaid;
        var r = MaxSdkCallbacks.Rewarded;
        r.OnAdLoadedEvent += OnRewardedLoaded;
        r.OnAdLoadFailedEvent += OnRewardedLoadFailed;
        r.OnAdDisplayedEvent += OnRewardedDisplayed;
        r.OnAdClickedEvent += OnRewardedClicked;
        r.OnAdReceivedRewardEvent += OnRewardedReceivedReward;
        r.OnAdDisplayFailedEvent += OnRewardedDisplayFailed;
        r.OnAdHiddenEvent += OnRewardedHidden;
        r.OnAdRevenuePaidEvent += OnRewardedRevenuePaid;
    }

    protected override void OnDisable()
    {
        AdsController.FullScreenAd_Shown -= HideActiveBanners;
        AdsController.FullScreenAd_Closed -= ShowActiveBanners;
        MaxSdkCallbacks.OnSdkInitializedEvent -= OnSdkInitialized;
        if (BannerEventAssigned)
        {
            var b = MaxSdkCallbacks.Banner;
            b.OnAdLoadedEvent -= OnBannerLoaded;
            b.OnAdLoadFailedEvent -= OnBannerLoadFailed;
            b.OnAdRevenuePaidEvent -= OnBannerRevenuePaid;
            BannerEventAssigned = false;
        }
        if (MrecEventAssigned)
        {
            var m = MaxSdkCallbacks.MRec;
            m.OnAdLoadedEvent -= OnBannerLoaded;
            m.OnAdLoadFailedEvent -= OnBannerLoadFailed;
            m.OnAdRevenuePaidEvent -= OnMRecRevenuePaid;
            MrecEventAssigned = false;
        }
        if (_appOpenEventsAssigned)
        {
            _appOpenEventsAssigned = false;
            var a = MaxSdkCallbacks.AppOpen;
            a.OnAdLoadedEvent -= OnAppOpenLoaded;
            a.OnAdLoadFailedEvent -= OnAppOpenLoadFailed;
            a.OnAdDisplayedEvent -= OnAppOpenDisplayed;
            a.OnAdDisplayFailedEvent -= OnAppOpenDisplayFailed;
            a.OnAdHiddenEvent -= OnAppOpenHidden;
            a.OnAdRevenuePaidEvent -= OnAppOpenRevenuePaid;
        }
        if (!_fullScreenEventsAssigned) return;
        _fullScreenEventsAssigned = false;
        var i = MaxSdkCallbacks.Interstitial;
        i.OnAdLoadedEvent -= OnInterstitialLoaded;
        i.OnAdLoadFailedEvent -= OnInterstitialLoadFailed;
        i.OnAdDisplayedEvent -= OnInterstitialDisplayed;
        i.OnAdDisplayFailedEvent -= OnInterstitialDisplayFailed;
        i.OnAdHiddenEvent -= OnInterstitialHidden;
        i.OnAdRevenuePaidEvent -= OnInterstitialRevenuePaid;
        var r = MaxSdkCallbacks.Rewarded;
        r.OnAdLoadedEvent -= OnRewardedLoaded;
        r.OnAdLoadFailedEvent -= OnRewardedLoadFailed;
        r.OnAdDisplayedEvent -= OnRewardedDisplayed;
        r.OnAdClickedEvent -= OnRewardedClicked;
        r.OnAdReceivedRewardEvent -= OnRewardedReceivedReward;
        r.OnAdDisplayFailedEvent -= OnRewardedDisplayFailed;
        r.OnAdHiddenEvent -= OnRewardedHidden;
        r.OnAdRevenuePaidEvent -= OnRewardedRevenuePaid;
    }

    // ---- banners ----------------------------------------------------------------------------------------------

    private void SetUpBanner(int index)
    {
        if (_adsRemoved)
        {
            PrintStatus("Ads are Removed Through RemoveAds");
            return;
        }
        var unit = _BannerAdUnit[index];
        var id = _BannerAdId[index];
        switch (unit.bannerSize)
        {
            case BannerSize.MediumRectangle:
                SubscribeBannerEvents(unit.bannerSize);
                MaxSdk.CreateMRec(id, unit.ViewPosition);
                MaxSdk.SetMRecBackgroundColor(id, Color.Clear);
                break;
            case BannerSize.Adaptive:
            case BannerSize.Banner:
                SubscribeBannerEvents(unit.bannerSize);
                var adaptive = unit.bannerSize == BannerSize.Adaptive;
                if (adaptive) MaxSdk.GetDeviceSpecificAdaptiveBannerHeight();
                MaxSdk.CreateBanner(id, unit.ViewPosition, adaptive);
                MaxSdk.SetBannerBackgroundColor(id, Color.Clear);
                break;
            default:
                PrintStatus("Nothing _BannerAdUnit[index].bannerSize");
                break;
        }
    }

    private void SubscribeBannerEvents(BannerSize size)
    {
        if (size == BannerSize.MediumRectangle && !MrecEventAssigned)
        {
            var m = MaxSdkCallbacks.MRec;
            m.OnAdLoadedEvent += OnBannerLoaded;
            m.OnAdLoadFailedEvent += OnBannerLoadFailed;
            m.OnAdRevenuePaidEvent += OnMRecRevenuePaid;
            MrecEventAssigned = true;
        }
        else if (size is BannerSize.Banner or BannerSize.Adaptive && !BannerEventAssigned)
        {
            var b = MaxSdkCallbacks.Banner;
            b.OnAdLoadedEvent += OnBannerLoaded;
            b.OnAdLoadFailedEvent += OnBannerLoadFailed;
            b.OnAdRevenuePaidEvent += OnBannerRevenuePaid;
            BannerEventAssigned = true;
        }
    }

    public void Load_BannerAd(int index)
    {
        if (!HasBannerSlot(index)) return;
        var id = _BannerAdId[index];
        switch (_BannerAdUnit[index].bannerSize)
        {
            case BannerSize.MediumRectangle:
                MaxSdk.StopMRecAutoRefresh(id);
                MaxSdk.LoadMRec(id);
                PrintStatus($"MaxSdk.LoadBanner(_BannerAdId[{index}]) Called");
                MaxSdk.StartMRecAutoRefresh(id);
                break;
            case BannerSize.Banner:
            case BannerSize.Adaptive:
                MaxSdk.StopBannerAutoRefresh(id);
                MaxSdk.LoadBanner(id);
                PrintStatus($"MaxSdk.LoadBanner(_BannerAdId[{index}]) Called");
                MaxSdk.StartBannerAutoRefresh(id);
                break;
        }
    }

    private bool CanShowBanner(int index)
    {
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return false;
        }
        if (_BannerAdId.Length == 0)
        {
            PrintStatus("_BannerAdId.Length is 0");
            return false;
        }
        if (string.IsNullOrEmpty(_BannerAdId[index]))
        {
            PrintStatus($"__BannerAdId[{index}] is Empty");
            return false;
        }
        _CanShowbannerIfLoaded[index] = true;
        if (!_bannerLoaded[index])
        {
            PrintStatus($"_BannerAd at Index {index} is NOT LOADED");
            Load_BannerAd(index);
            return false;
        }
        if (!_bannerShowing[index])
        {
            PrintStatus("_Banner Show called");
            return true;
        }
        PrintStatus("_bannerShowing is true");
        return false;
    }

    public void Show_BannerAd(int index)
    {
        if (!HasBannerSlot(index) || !CanShowBanner(index))
        {
            PrintStatus("CanShowBanner is False");
            return;
        }
        switch (_BannerAdUnit[index].bannerSize)
        {
            case BannerSize.MediumRectangle: MaxSdk.ShowMRec(_BannerAdId[index]); break;
            case BannerSize.Banner:
            case BannerSize.Adaptive: MaxSdk.ShowBanner(_BannerAdId[index]); break;
            default: PrintStatus("Nothing _BannerAdUnit[index].bannerSize"); break;
        }
        _bannerShowing[index] = true;
        var e = adsController?.BannerAdEvents;
        if (e is not null) AdEventPair.Raise(e.onBanner_Shown, e.OnBanner_Shown);
    }

    public void Hide_BannerAd(int index)
    {
        PrintStatus("_Banner Hide called");
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return;
        }
        if (!HasBannerSlot(index)) return;
        // Hidden now for a full-screen ad, it must not come back when that ad closes: the game asked it away.
        _bannerShowingForAllADs[index] = false;
        if (!_CanShowbannerIfLoaded[index])
        {
            PrintStatus($"_CanShowbannerIfLoaded[{index}] is false so Returning without HideBannner");
            return;
        }
        HideView(index);
        _bannerShowing[index] = false;
        _CanShowbannerIfLoaded[index] = false;
        _bannerShowingForAllADs[index] = false;
        var e = adsController?.BannerAdEvents;
        if (e is not null) AdEventPair.Raise(e.onBanner_Closed, e.OnBanner_Closed);
    }

    public void Hide_BannerAdForADs(int index)
    {
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return;
        }
        if (!HasBannerSlot(index)) return;
        switch (_BannerAdUnit[index].bannerSize)
        {
            case BannerSize.MediumRectangle: MaxSdk.HideMRec(_BannerAdId[index]); break;
            case BannerSize.Banner:
            case BannerSize.Adaptive: MaxSdk.HideBanner(_BannerAdId[index]); break;
            default: PrintStatus("Nothing _BannerAdUnit_BannerAdUnit[index].bannerSize"); break;
        }
        _bannerShowing[index] = false;
        _CanShowbannerIfLoaded[index] = false;
        _bannerShowingForAllADs[index] = true;
    }

    public void Destroy_BannerAd(int index)
    {
        PrintStatus("_Banner Destroy Called");
        if (lowRam)
        {
            PrintStatus("LowRAM");
            return;
        }
        if (!HasBannerSlot(index)) return;
        if (_BannerAdUnit[index].bannerSize == BannerSize.MediumRectangle) MaxSdk.DestroyMRec(_BannerAdId[index]);
        else MaxSdk.DestroyBanner(_BannerAdId[index]);
        _bannerLoaded[index] = false;
        _bannerShowing[index] = false;
        _CanShowbannerIfLoaded[index] = false;
        _bannerShowingForAllADs[index] = false;
    }

    private void HideView(int index)
    {
        if (_BannerAdUnit[index].bannerSize == BannerSize.MediumRectangle) MaxSdk.HideMRec(_BannerAdId[index]);
        else MaxSdk.HideBanner(_BannerAdId[index]);
    }

    // A slot the configuration does not have is refused with a line instead of an index error.
    private bool HasBannerSlot(int index)
    {
        if (index >= 0 && index < _BannerAdUnit.Length && index < _BannerAdId.Length) return true;
        PrintStatus($"Banner slot {index} does not exist");
        return false;
    }

    private void OnBannerLoaded(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(_BannerAdId, unitId))
        {
            PrintStatus($"Banner is loaded {unitId} at index {i} ");
            _bannerLoaded[i] = true;
            PrintStatus($"At Bannerloaded _bannerShowing[i] is {_bannerShowing[i]}");
            // A refresh of a banner already on screen is refused by the show's own check.
            if (_CanShowbannerIfLoaded[i]) Show_BannerAd(i);
            var e = adsController?.BannerAdEvents;
            if (e is not null) AdEventPair.Raise(e.onBanner_Loaded, e.OnBanner_Loaded);
        }
    }

    private void OnBannerLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(_BannerAdId, unitId))
        {
            _bannerLoaded[i] = false;
            PrintStatus("Banner failed to load with error code: " + error.Code);
            var e = adsController?.BannerAdEvents;
            if (e is not null) AdEventPair.Raise(e.onBanner_FailedToLoad, e.OnBanner_FailedToLoad);
        }
    }

    private void OnBannerRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Banner revenue paid");
        ReportRevenue(info, 5);
    }

    private void OnMRecRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Banner revenue paid");
        ReportRevenue(info, 6);
    }

    public void HideActiveBanners()
    {
        var backdrop = adsController?._LoadingAdStuff.BlackBackgroundImageForBanners;
        if (backdrop.IsAlive()) backdrop!.SetActive(true);
        PrintStatus("HideActiveBanners");
        for (var i = 0; i < _bannerShowing.Length; i++)
        {
            if (!_bannerShowing[i]) continue;
            if (Advanced.HideAllBannersWhenFullScreenAdShown) Hide_BannerAdForADs(i);
            else if (Advanced.OnlyHideTopBannersWhenAppOpenShown && AdsController.showingAppOpen && _BannerAdUnit[i].IsTop) Hide_BannerAdForADs(i);
        }
    }

    public void ShowActiveBanners()
    {
        var backdrop = adsController?._LoadingAdStuff.BlackBackgroundImageForBanners;
        if (backdrop.IsAlive()) backdrop!.SetActive(false);
        if (AnyFullScreenAdShowing_Max())
        {
            PrintStatus("AnyFullScreenAdShowing_Max returned False, means Any Full Screen Ad Already Active");
            return;
        }
        for (var i = 0; i < _bannerShowingForAllADs.Length; i++)
        {
            if (!_bannerShowingForAllADs[i] || _bannerShowing[i]) continue;
            _bannerShowingForAllADs[i] = false;
            Show_BannerAd(i);
        }
    }

    public bool AnyFullScreenAdShowing_Max() =>
        isShowingInterstitial.Any(s => s) || isShowingRewarded.Any(s => s) || isShowingAppOpen.Any(s => s);

    // ---- interstitials ----------------------------------------------------------------------------------------

    public void LoadInterstitial(int index)
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max: LowRAM");
            return;
        }
        if (_adsRemoved)
        {
            PrintStatus("Ads are Removed Through RemoveAds");
            return;
        }
        if (index < 0 || index >= InterstitialAdUnitId.Length) return;
        MaxSdk.LoadInterstitial(InterstitialAdUnitId[index]);
        PrintStatus("Load Interstital for Max Interstitail called");
    }

    public void ShowInterstitialAd(int index)
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max: LowRAM");
            return;
        }
        if (InterstitialAdUnitId.Length == 0 || index < 0 || index >= InterstitialAdUnitId.Length)
        {
            PrintStatus("InterstitialAdUnitId is empty, or index is out of range");
            return;
        }
        if (_adsRemoved)
        {
            PrintStatus("Ads Removed Through RemoveAds Function");
            return;
        }
        if (!MaxSdk.IsInterstitialReady(InterstitialAdUnitId[index]))
        {
            PrintStatus("Called Show Max Interstitail Ad But Not Loaded");
            LoadInterstitial(index);
            return;
        }
        if (adsController is not null) adsController._appOpenCooldownActive = true;
        MaxSdk.ShowInterstitial(InterstitialAdUnitId[index]);
        PrintStatus("Max Interstitail Ad Showing");
        AdsController.RaiseFullScreenAdShown();
    }

    private void OnInterstitialLoaded(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            PrintStatus("Interstitial loaded");
            isInterstitialAdReady[i] = true;
            var e = adsController?.InterstitialAdEvents;
            if (e is not null) AdEventPair.Raise(e.onInterstitial_Loaded, e.OnInterstitial_Loaded);
        }
    }

    private void OnInterstitialLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            isInterstitialAdReady[i] = false;
            var e = adsController?.InterstitialAdEvents;
            if (e is not null) AdEventPair.Raise(e.onInterstitial_FailedToLoad, e.OnInterstitial_FailedToLoad);
            PrintStatus("Interstitial Ad Failed to load, Reason: " + error.Message);
            PrintStatus("Interstitial failed to load with error code: " + error.Code);
        }
    }

    private void OnInterstitialDisplayed(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            PrintStatus("Max Interstitial Displayed");
            isShowingInterstitial[i] = true;
            var e = adsController?.InterstitialAdEvents;
            if (e is not null) AdEventPair.Raise(e.onInterstitial_Shown, e.OnInterstitial_Shown);
        }
    }

    private void OnInterstitialDisplayFailed(string unitId, MaxErrorInfo error, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            PrintStatus("Interstitial failed to display with error code: " + error.Code);
            LoadInterstitial(i);
            isShowingInterstitial[i] = false;
            isInterstitialAdReady[i] = false;
            AfterFullScreenAd(interstitialCooldown: true);
            var e = adsController?.InterstitialAdEvents;
            if (e is not null) AdEventPair.Raise(e.onInterstitial_FailedToShow, e.OnInterstitial_FailedToShow);
        }
    }

    private void OnInterstitialHidden(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(InterstitialAdUnitId, unitId))
        {
            isShowingInterstitial[i] = false;
            isInterstitialAdReady[i] = false;
            LoadInterstitial(i);
            AfterFullScreenAd(interstitialCooldown: true);
            var e = adsController?.InterstitialAdEvents;
            if (e is not null) AdEventPair.Raise(e.onInterstitial_Closed, e.OnInterstitial_Closed);
            AdsController.RaiseInterstitialClosed();
            PrintStatus("Max Interstitial dismissed");
        }
    }

    private void OnInterstitialRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Interstitial revenue paid");
        ReportRevenue(info, 3);
    }

    // A second close during a running cooldown starts it afresh; the older routine must not end it early.
    private void StartInterstitialCooldown()
    {
        _interstitialCooldown?.Stop();
        _interstitialCooldown = IsActiveAndEnabled ? StartRoutine(CoolDown()) : null;
    }

    private IEnumerator CoolDown()
    {
        if (float.IsNaN(CoolDownTime)) CoolDownTime = 0.5f;
        CoolDownTime_Temp = CoolDownTime;
        yield return new WaitForSecondsRealtime(CoolDownTime);
        CoolDownTime_Temp = 0;
        _interstitialCooldown = null;
    }

    // ---- rewarded ---------------------------------------------------------------------------------------------

    public void LoadRewardedAd(int index)
    {
        if (_adsRemovedAll)
        {
            PrintStatus("Ads Are Removed Through RemoveAdsAll");
            return;
        }
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max LowRAM");
            return;
        }
        if (index < 0 || index >= RewardedAdUnitId.Length) return;
        MaxSdk.LoadRewardedAd(RewardedAdUnitId[index]);
    }

    public void ShowRewardedAd(int index, Action? reward, Action? failed)
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max LowRAM");
            return;
        }
        if (RewardedAdUnitId.Length == 0 || index < 0 || index >= RewardedAdUnitId.Length)
        {
            PrintStatus("RewardedAdUnitId is empty, or index is out of range");
            return;
        }
        if (!MaxSdk.IsRewardedAdReady(RewardedAdUnitId[index]))
        {
            LoadRewardedAd(index);
            return;
        }
        _reward = reward;
        _failed = failed;
        rewardGiven = false;
        if (adsController is not null) adsController._appOpenCooldownActive = true;
        MaxSdk.ShowRewardedAd(RewardedAdUnitId[index]);
        AdsController.RaiseFullScreenAdShown();
    }

    /// <summary>A test button: shows rewarded slot 0 with callbacks that only log.</summary>
    public void Test_ShowRewardedAd()
    {
        if (lowRam)
        {
            PrintStatus("Cant Load Interstitial Max LowRAM");
            return;
        }
        ShowRewardedAd(0, () => PrintStatus("MAX REWARD"), () => PrintStatus("MAX FAILED REWARD"));
    }

    private void OnRewardedLoaded(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Max Rewarded ad loaded");
            isRewardedAdReady[i] = true;
            var e = adsController?.RewardedAdEvents;
            if (e is not null) AdEventPair.Raise(e.onRewarded_Loaded, e.OnRewarded_Loaded);
        }
    }

    private void OnRewardedLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            isRewardedAdReady[i] = false;
            var e = adsController?.RewardedAdEvents;
            if (e is not null) AdEventPair.Raise(e.onRewarded_FailedToLoad, e.OnRewarded_FailedToLoad);
            PrintStatus("Max Rewarded failed to load with error Reason: " + error.Message);
            PrintStatus("Max Rewarded failed to load with error code: " + error.Code);
        }
    }

    private void OnRewardedDisplayed(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Max Rewarded ad displayed");
            isShowingRewarded[i] = true;
            var e = adsController?.RewardedAdEvents;
            if (e is not null) AdEventPair.Raise(e.onRewarded_Shown, e.OnRewarded_Shown);
        }
    }

    private void OnRewardedClicked(string unitId, MaxAdInfo info) => PrintStatus("Max Rewarded ad clicked");

    private void OnRewardedReceivedReward(string unitId, MaxReward reward, MaxAdInfo info)
    {
        rewardGiven = true;
        _reward?.Invoke();
        PrintStatus("Rewarded ad received reward");
    }

    private void OnRewardedDisplayFailed(string unitId, MaxErrorInfo error, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Max Rewarded ad failed to display with error code: " + error.Code);
            LoadRewardedAd(i);
            _failed?.Invoke();
            isShowingRewarded[i] = false;
            isRewardedAdReady[i] = false;
            AfterFullScreenAd(interstitialCooldown: false);
            var e = adsController?.RewardedAdEvents;
            if (e is not null) AdEventPair.Raise(e.onRewarded_FailedToShow, e.OnRewarded_FailedToShow);
        }
    }

    private void OnRewardedHidden(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(RewardedAdUnitId, unitId))
        {
            PrintStatus("Rewarded ad dismissed");
            LoadRewardedAd(i);
            if (!rewardGiven) _failed?.Invoke();
            isShowingRewarded[i] = false;
            isRewardedAdReady[i] = false;
            AfterFullScreenAd(interstitialCooldown: false);
            var e = adsController?.RewardedAdEvents;
            if (e is not null) AdEventPair.Raise(e.onRewarded_Closed, e.OnRewarded_Closed);
        }
    }

    private void OnRewardedRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("Rewarded revenue paid");
        ReportRevenue(info, 1);
    }

    // ---- app-open ---------------------------------------------------------------------------------------------

    public void LoadAppOpen(int index)
    {
        if (_adsRemoved)
        {
            PrintStatus("Ads Are Removed Through RemoveAds");
            return;
        }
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
        if (isLoadingAppopenAd[index])
        {
            PrintStatus("IsloadingAppOpen Max = true Already");
            return;
        }
        isLoadingAppopenAd[index] = true;
        MaxSdk.LoadAppOpenAd(AppOpenAdId[index]);
        PrintStatus("Load AppOpen for Max called");
    }

    public void ShowAppOpenAdIfAvailable(int index)
    {
        PrintStatus("ShowAppOpenAdIfAvailable CALLED");
        if (AppOpenAdId.Length == 0 || index < 0 || index >= AppOpenAdId.Length)
        {
            PrintStatus("AppOpenAdId  index is out of range");
            return;
        }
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
        if (_adsRemoved)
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
        AdsController.showingAppOpen = true;
        AdsController.RaiseFullScreenAdShown();
        if (adsController is not null) adsController._appOpenCooldownActive = true;
    }

    public void StartAppOpenCooldown()
    {
        _cooldownRoutine?.Stop();
        _cooldownRoutine = IsActiveAndEnabled ? StartRoutine(AppOpenCooldown()) : null;
    }

    private IEnumerator AppOpenCooldown()
    {
        var c = adsController;
        if (c is null) yield break;
        c._appOpenCooldownActive = true;
        if (c._appOpenCooldownDuration < 0 || float.IsNaN(c._appOpenCooldownDuration)) c._appOpenCooldownDuration = 1;
        yield return new WaitForSecondsRealtime(c._appOpenCooldownDuration);
        c._appOpenCooldownActive = false;
        _cooldownRoutine = null;
    }

    /// <summary>Takes up the network's app-open events, once however often it is called.</summary>
    public void SubscribeAppOpen()
    {
        if (_appOpenEventsAssigned) return;
        _appOpenEventsAssigned = true;
        var a = MaxSdkCallbacks.AppOpen;
        a.OnAdLoadedEvent += OnAppOpenLoaded;
        a.OnAdLoadFailedEvent += OnAppOpenLoadFailed;
        a.OnAdDisplayedEvent += OnAppOpenDisplayed;
        a.OnAdDisplayFailedEvent += OnAppOpenDisplayFailed;
        a.OnAdHiddenEvent += OnAppOpenHidden;
        a.OnAdRevenuePaidEvent += OnAppOpenRevenuePaid;
    }

    private void OnAppOpenLoaded(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            isAppOpenAdReady[i] = true;
            var e = adsController?.AppOpenAdEvents;
            if (e is not null) AdEventPair.Raise(e.onAppOpen_Loaded, e.OnAppOpen_Loaded);
            if (ShowAppOpenAtStartup && Curbside.Game.Scenes.SceneNames.IsStartUp(GameEngine.Current.Scenes.ActiveScene))
            {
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

    private bool HasFirstInterstitialId() => InterstitialAdUnitId.Length > 0 && !string.IsNullOrEmpty(InterstitialAdUnitId[0]);

    // The identifier checked is that of slot 0, so slot 0 is the one shown.
    private void ShowReplacingInterstitial() => ShowInterstitialAd(0);

    private void OnAppOpenLoadFailed(string unitId, MaxErrorInfo error)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            isAppOpenAdReady[i] = false;
            isLoadingAppopenAd[i] = false;
            var e = adsController?.AppOpenAdEvents;
            if (e is not null) AdEventPair.Raise(e.onAppOpen_FailedToLoad, e.OnAppOpen_FailedToLoad);
            PrintStatus("AppOpen Ad Failed to load, Reason: " + error.Message);
            PrintStatus("AppOpen failed to load with error code: " + error.Code);
        }
    }

    private void OnAppOpenDisplayed(string unitId, MaxAdInfo info)
    {
        foreach (var i in SlotsOf(AppOpenAdId, unitId))
        {
            PrintStatus("Max AppOpen Displayed");
            isShowingAppOpen[i] = true;
            var e = adsController?.AppOpenAdEvents;
            if (e is not null) AdEventPair.Raise(e.onAppOpen_Shown, e.OnAppOpen_Shown);
        }
    }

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
            var e = adsController?.AppOpenAdEvents;
            if (e is not null) AdEventPair.Raise(e.onAppOpen_FailedToShow, e.OnAppOpen_FailedToShow);
        }
    }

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
            var e = adsController?.AppOpenAdEvents;
            if (e is not null) AdEventPair.Raise(e.onAppOpen_Closed, e.OnAppOpen_Closed);
            PrintStatus("Max AppOpen dismissed");
        }
    }

    private void OnAppOpenRevenuePaid(string unitId, MaxAdInfo info)
    {
        PrintStatus("AppOpen revenue paid");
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
        if (ShowInterstitialInsteadOfAppOpen && interstitialOptions.ShowAtBackgroundForeground && HasFirstInterstitialId())
        {
            ShowReplacingInterstitial();
            return;
        }
        ShowReadyAppOpen();
    }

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

    // ---- revenue ----------------------------------------------------------------------------------------------

    private void ReportRevenue(MaxAdInfo? info, int adType)
    {
        if (info is null) return;
        if (FirebaseAnalyticsHandler.Instance is { isInitialized: true } handler && handler.IsAlive())
        {
            FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventAdImpression,
                new Parameter("ad_platform", "AppLovin"),
                new Parameter("ad_source", info.NetworkName),
                new Parameter("ad_unit_name", info.AdUnitIdentifier),
                new Parameter("ad_format", info.AdFormat),
                new Parameter("value", info.Revenue),
                // The network pays in dollars, so the currency is right as it stands.
                new Parameter("currency", "USD"));
        }
        if (IsActiveAndEnabled) StartRoutine(SendImpressionData(info, adType));
    }

    private IEnumerator SendImpressionData(MaxAdInfo info, int adType)
    {
        yield return null;
        try
        {
            var ecpm = (float)info.Revenue * 1000f;
            var record = new ImpressionAttributes
            {
                ad_platform = info.NetworkName,
                mediation_platform = "max",
                ad_id = info.AdUnitIdentifier,
                ad_type = adType,
                ad_ecpm = ecpm,
                currency_type = "USD",
                is_rendered = true,
                customProperties = new Dictionary<string, object?>
                {
                    ["placement"] = info.Placement,
                    ["country"] = Application.SystemLanguage.ToString(),
                },
            };
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[SendImpressionData] Platform={0}, AdID={1}, AdType={2}, Revenue={3}, Currency={4}",
                info.NetworkName, info.AdUnitIdentifier, adType, ecpm, "USD"));
            SolarEngineAnalytics.TrackAdImpression(record);
        }
        catch (Exception)
        {
            // A failed record is dropped: it must never reach the game.
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    // What every full-screen ad does when it goes (closed or failed to show), in this order.
    private void AfterFullScreenAd(bool interstitialCooldown)
    {
        AdsController.RaiseFullScreenAdClosed();
        if (adsController is { _LoadingAdStuff.ShowBackground: true } c && c._LoadingAdStuff.BlackBackgroundImageForBanners is { } backdrop && backdrop.IsAlive())
            backdrop.SetActive(false);
        if (interstitialCooldown) StartInterstitialCooldown();
        StartAppOpenCooldown();
    }

    private static IEnumerable<int> SlotsOf(string[] ids, string unitId)
    {
        for (var i = 0; i < ids.Length; i++)
            if (ids[i] == unitId) yield return i;
    }

    private void PrintStatus(string message)
    {
        if (adsController.IsAlive() && adsController!.DebugMode) Log.Info(LogTag + message);
    }
}
