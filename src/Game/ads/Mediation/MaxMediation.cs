/*
 * Holds the shared state, start-up and event wiring of the MAX manager. Start turns the configured
 * units into identifier arrays, sizes the flag arrays to match and starts the SDK, unless the
 * device has too little memory. When the SDK reports back, OnSdkInitialized attaches the
 * full-screen handlers and requests the first load for each slot. From then on the network's
 * events drive the flags, reloads and cooldowns. OnDisable detaches what was attached, and
 * OnEnable attaches it again once the manager has been initialized.
 */
using Curbside.Engine.Core;
using Curbside.Sdk.AppLovin;

namespace Curbside.Game.Ads.Mediation;

/// <summary>
/// Drives the AppLovin MAX network for <see cref="AdsController"/>: banners and medium rectangles by slot,
/// interstitials, rewarded and app-open ads. The network keeps the loaded ads itself, so this keeps only per-slot
/// ready and showing flags and matches every network event to its slots by unit identifier.
/// </summary>
public sealed partial class MaxMediation : Component
{
    /// <summary>
    /// In test mode Start uses these four names in place of the configured units.
    /// </summary>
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

        /// <summary>
        /// Worked out on the first read of ViewPosition and then kept, so later changes to
        /// AdPosition or bannerSize have no effect. TopLeft gives TopCenter for an adaptive banner
        /// but stays TopLeft for the other sizes.
        /// </summary>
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

    /// <summary>
    /// The event is static and so outlives any one component; the registered action clears it, so
    /// that old subscribers can be dropped along with the other static state.
    /// </summary>
    static MaxMediation() => StaticState.Register(nameof(MaxMediation), static () => OnMaxInitialized = null);

    public AdsController? adsController;
    public bool _isInitialized;

    /// <summary>Raised once when the network has started and the first loads were asked for.</summary>
    public static event Action? OnMaxInitialized;

    public bool _TestMode, _adsRemoved, _adsRemovedAll;

    // The core owns the ad-removal setting and this reads it live, so ads removed (or given back) during a run
    // count at once and not from the next start; the manager's own copy serves when it runs without a core.
    private bool AdsRemoved => adsController is { } core ? core._adsRemoved : _adsRemoved;
    /// <summary>
    /// Follows the same rule as AdsRemoved, for the wider setting that also stops rewarded loads.
    /// </summary>
    private bool AllAdsRemoved => adsController is { } core ? core._adsRemovedAll : _adsRemovedAll;
    public bool StopShowingAdsOnLowEndDevices;
    /// <summary>
    /// In gigabytes, while deviceRam is compared in megabytes; Start multiplies by 1024.
    /// </summary>
    public int minRamSize_GB = 1;
    public float deviceRam;
    /// <summary>
    /// Set by Start and checked by the load and show methods for interstitials and rewarded ads,
    /// which then do nothing.
    /// </summary>
    public bool lowRam;
    public advanced Advanced = new();

    /// <summary>
    /// One entry per banner slot, in the order of _BannerAdUnit. These arrays are empty until Start
    /// sizes them.
    /// </summary>
    public bool[] _bannerLoaded = [], _bannerShowing = [], _CanShowbannerIfLoaded = [], _bannerShowingForAllADs = [];
    public string[] _BannerAdId = [];
    public _bannerAd[] _BannerAdUnit = [];

    /// <summary>
    /// Filled by Start with one identifier per entry of _InterstitialAdUnit, at the same index.
    /// Until then it is empty, so the range checks turn every index away.
    /// </summary>
    public string[] InterstitialAdUnitId = [];
    public bool UseCoolDown;
    public float CoolDownTime;
    /// <summary>
    /// Equals CoolDownTime while the interstitial cooldown runs and is 0 once it has run out.
    /// </summary>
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

    /// <summary>
    /// One pair for the whole manager, belonging to the latest rewarded show and not to a slot.
    /// </summary>
    private Action? _reward, _failed;
    public bool rewardGiven;
    public bool paused;
    public bool firstFocus;
    private Routine? _cooldownRoutine;
    /// <summary>
    /// The running interstitial cooldown, or null when there is none. StartInterstitialCooldown
    /// needs it to stop the older routine.
    /// </summary>
    private Routine? _interstitialCooldown;
    /// <summary>
    /// Tells a later enable from the first one, which comes before Start, when the unit arrays are
    /// not ready yet.
    /// </summary>
    private bool _started;

    // ---- start-up ---------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        // These events are static, so OnDisable has to remove the same two handlers; otherwise a
        // disabled manager would still react and a second enable would add them twice.
        AdsController.FullScreenAd_Shown += HideActiveBanners;
        AdsController.FullScreenAd_Closed += ShowActiveBanners;
        // Coming back after a disable, the network events it dropped are taken up again.
        if (!_started || !_isInitialized) return;
        HearFullScreen();
        // Several slots may need the same feed; Hear ignores the repeats.
        foreach (var unit in _BannerAdUnit) Hear(FeedOf(unit.bannerSize));
    }

    protected override void Start()
    {
        _started = true;
        // Each entry yields exactly one identifier, null entries included, so an index means the
        // same slot in the unit, identifier and flag arrays. Identifiers are trimmed because
        // SlotsOf compares them exactly.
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
        // With minRamSize_GB at 1 the limit is 1024, so 1023 counts as low and 1024 does not.
        // Returning here leaves the SDK unstarted, and without its callback nothing is loaded.
        if (StopShowingAdsOnLowEndDevices && deviceRam < minRamSize_GB * 1024f)
        {
            lowRam = true;
            return;
        }
        if (_isInitialized) return;
        MaxSdk.SetDoNotSell(false);
        // Subscribed before the SDK is started, so the callback is caught even if it comes during
        // the call.
        MaxSdkCallbacks.OnSdkInitializedEvent += OnSdkInitialized;
        MaxSdk.InitializeSdk();
    }

    private static string Trimmed(string? id) => (id ?? "").Trim();

    // The network tells its banner views apart by unit alone, so one test identifier for every slot would make
    // the slots one view: the first keeps the network's test name, the others add their slot number.
    internal static string TestBannerUnit(int slot) => slot == 0 ? TestBannerId : TestBannerId + "-" + slot;

    /// <summary>The game's units from the placement table: a banner per banner slot, one interstitial, rewarded and app-open unit.</summary>
    public void UseGameUnits()
    {
        // Has to run before Start, which builds the identifiers and sizes the flags from these
        // arrays. A spot other than the three named becomes TopCenter, and a shape other than the
        // two named becomes a plain banner.
        _BannerAdUnit =
        [
            .. AdPlacements.Banners.Select(p => new _bannerAd
            {
                ANDROID = p.MaxUnit,
                AdPosition = p.Spot switch
                {
                    BannerSpot.TopRight => _bannerPosition.TopRight,
                    BannerSpot.TopLeft => _bannerPosition.TopLeft,
                    BannerSpot.BottomLeft => _bannerPosition.BottomLeft,
                    _ => _bannerPosition.TopCenter,
                },
                bannerSize = p.Shape switch
                {
                    BannerShape.MediumRectangle => BannerSize.MediumRectangle,
                    BannerShape.Adaptive => BannerSize.Adaptive,
                    _ => BannerSize.Banner,
                },
            }),
        ];
        _InterstitialAdUnit = [new _InterstitialAd { ANDROID = AdPlacements.Interstitial.MaxUnit }];
        _RewardedAdUnit = [new _RewardedAd { ANDROID = AdPlacements.Rewarded.MaxUnit }];
        _AppOpenAdUnit = [new _AppOpenAd { ANDROID = AdPlacements.MaxAppOpenUnit }];
        Advanced.HideAllBannersWhenFullScreenAdShown = true;
        UseCoolDown = true;
        // In seconds; CoolDown waits this long after an interstitial closes or fails to display.
        CoolDownTime = 60;
    }

    private void OnSdkInitialized()
    {
        // The first loads must be requested once, so the handler removes itself as it begins.
        MaxSdkCallbacks.OnSdkInitializedEvent -= OnSdkInitialized;
        if (IsDestroyed) return;
        PrintStatus("MAX SDK Initialized");
        for (var i = 0; i < _BannerAdUnit.Length; i++)
        {
            SetUpBanner(i);
            Load_BannerAd(i);
        }
        // The handlers go on before the loads below, so that the first loaded or failed events
        // find them in place.
        HearFullScreen();
        for (var i = 0; i < AppOpenAdId.Length; i++)
        {
            // The flags are cleared before the load is requested, so a result that arrives early
            // is not overwritten.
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
        // Goes up last, after the loads have been requested and the subscribers have run. OnEnable
        // reads it to decide whether there are handlers to put back.
        _isInitialized = true;
    }

    protected override void OnDisable()
    {
        AdsController.FullScreenAd_Shown -= HideActiveBanners;
        AdsController.FullScreenAd_Closed -= ShowActiveBanners;
        MaxSdkCallbacks.OnSdkInitializedEvent -= OnSdkInitialized;
        // The set is cleared after the loop because a set must not change while it is enumerated.
        // Clearing it is needed as well: a feed left in it would be ignored by Hear at the next
        // enable.
        foreach (var feed in _heard) Wire(feed, on: false);
        _heard.Clear();
    }

    // ---- network events ---------------------------------------------------------------------------------------

    // The network's event groups this manager hears. Each is taken up once, whatever the number of units, and all
    // are dropped on disable; both go through Wire, so what is taken up is exactly what is dropped.
    private enum Feed { Banner, MRec, FullScreen, AppOpen }

    /// <summary>
    /// A feed is in this set exactly while its handlers are attached, so feeds are added in Hear
    /// and removed in OnDisable, together with the wiring.
    /// </summary>
    private readonly HashSet<Feed> _heard = [];

    public bool BannerEventAssigned => _heard.Contains(Feed.Banner);
    public bool MrecEventAssigned => _heard.Contains(Feed.MRec);

    /// <summary>
    /// Plain and adaptive banners share the Banner feed; medium rectangles come through a feed of
    /// their own.
    /// </summary>
    private static Feed FeedOf(BannerSize size) => size == BannerSize.MediumRectangle ? Feed.MRec : Feed.Banner;

    private void Hear(Feed feed)
    {
        // Add returns false for a feed already present. Attaching twice would run every handler
        // twice for each event.
        if (_heard.Add(feed)) Wire(feed, on: true);
    }

    /// <summary>
    /// App-open ads have their own feed, while interstitials and rewarded ads are attached together
    /// under FullScreen.
    /// </summary>
    private void HearFullScreen()
    {
        Hear(Feed.AppOpen);
        Hear(Feed.FullScreen);
    }

    /// <summary>
    /// Attaches or detaches the handlers of one feed. Each call builds new delegates, but delegates
    /// with the same target and method are equal, so the removal finds those added earlier.
    /// </summary>
    private void Wire(Feed feed, bool on)
    {
        switch (feed)
        {
            case Feed.Banner:
                Wire(MaxSdkCallbacks.Banner, on, OnBannerLoaded, OnBannerLoadFailed, OnBannerRevenuePaid);
                break;
            case Feed.MRec:
                // Load results are handled as for banners; only the revenue handler differs.
                Wire(MaxSdkCallbacks.MRec, on, OnBannerLoaded, OnBannerLoadFailed, OnMRecRevenuePaid);
                break;
            case Feed.AppOpen:
                Wire(MaxSdkCallbacks.AppOpen, on, new(OnAppOpenLoaded, OnAppOpenLoadFailed, OnAppOpenDisplayed, OnAppOpenDisplayFailed, OnAppOpenHidden, OnAppOpenRevenuePaid));
                break;
            // Stands for Feed.FullScreen, and a new feed without its own case would land here too.
            // Rewarded ads have click and reward events that FullScreenHandlers does not carry, so
            // those two are wired by hand below.
            default:
                Wire(MaxSdkCallbacks.Interstitial, on, new(OnInterstitialLoaded, OnInterstitialLoadFailed, OnInterstitialDisplayed, OnInterstitialDisplayFailed,
                    OnInterstitialHidden, OnInterstitialRevenuePaid));
                var r = MaxSdkCallbacks.Rewarded;
                Wire(r, on, new(OnRewardedLoaded, OnRewardedLoadFailed, OnRewardedDisplayed, OnRewardedDisplayFailed, OnRewardedHidden, OnRewardedRevenuePaid));
                if (on)
                {
                    r.OnAdClickedEvent += OnRewardedClicked;
                    r.OnAdReceivedRewardEvent += OnRewardedReceivedReward;
                }
                else
                {
                    r.OnAdClickedEvent -= OnRewardedClicked;
                    r.OnAdReceivedRewardEvent -= OnRewardedReceivedReward;
                }
                break;
        }
    }

    /// <summary>
    /// The two branches must list the same events, since a handler missing from the second would
    /// stay attached after a disable.
    /// </summary>
    private static void Wire(MaxSdkCallbacks.AdViewEvents e, bool on, Action<string, MaxAdInfo> loaded, Action<string, MaxErrorInfo> loadFailed,
        Action<string, MaxAdInfo> revenuePaid)
    {
        if (on)
        {
            e.OnAdLoadedEvent += loaded;
            e.OnAdLoadFailedEvent += loadFailed;
            e.OnAdRevenuePaidEvent += revenuePaid;
        }
        else
        {
            e.OnAdLoadedEvent -= loaded;
            e.OnAdLoadFailedEvent -= loadFailed;
            e.OnAdRevenuePaidEvent -= revenuePaid;
        }
    }

    /// <summary>
    /// Loaded, Displayed, Hidden and RevenuePaid have the same delegate type, so the compiler does
    /// not notice if two are swapped; keep the order when building one.
    /// </summary>
    private readonly record struct FullScreenHandlers(Action<string, MaxAdInfo> Loaded, Action<string, MaxErrorInfo> LoadFailed,
        Action<string, MaxAdInfo> Displayed, Action<string, MaxErrorInfo, MaxAdInfo> DisplayFailed, Action<string, MaxAdInfo> Hidden,
        Action<string, MaxAdInfo> RevenuePaid);

    private static void Wire(MaxSdkCallbacks.FullScreenEvents e, bool on, FullScreenHandlers h)
    {
        if (on)
        {
            e.OnAdLoadedEvent += h.Loaded;
            e.OnAdLoadFailedEvent += h.LoadFailed;
            e.OnAdDisplayedEvent += h.Displayed;
            e.OnAdDisplayFailedEvent += h.DisplayFailed;
            e.OnAdHiddenEvent += h.Hidden;
            e.OnAdRevenuePaidEvent += h.RevenuePaid;
        }
        else
        {
            e.OnAdLoadedEvent -= h.Loaded;
            e.OnAdLoadFailedEvent -= h.LoadFailed;
            e.OnAdDisplayedEvent -= h.Displayed;
            e.OnAdDisplayFailedEvent -= h.DisplayFailed;
            e.OnAdHiddenEvent -= h.Hidden;
            e.OnAdRevenuePaidEvent -= h.RevenuePaid;
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------------

    // What every full-screen ad does when it goes (closed or failed to show), in this order.
    private void AfterFullScreenAd(bool interstitialCooldown)
    {
        AdsController.RaiseFullScreenAdClosed();
        // The backdrop is hidden only if the setting is on and the object exists and is still
        // alive; a missing core skips this step.
        if (adsController is { _LoadingAdStuff.ShowBackground: true } c && c._LoadingAdStuff.BlackBackgroundImageForBanners is { } backdrop && backdrop.IsAlive())
            backdrop.SetActive(false);
        if (interstitialCooldown) StartInterstitialCooldown();
        // Starts after every full-screen ad, whereas the interstitial cooldown above depends on
        // the caller.
        StartAppOpenCooldown();
    }

    /// <summary>
    /// Yields each index whose identifier equals unitId, in rising order. For identifiers a, b, a
    /// and the unit a it yields 0 and 2; for an unknown unit it yields nothing, so the calling loop
    /// does not run.
    /// </summary>
    private static IEnumerable<int> SlotsOf(string[] ids, string unitId)
    {
        for (var i = 0; i < ids.Length; i++)
            if (ids[i] == unitId) yield return i;
    }

    private void PrintStatus(string message)
    {
        // The check for a living core comes first, so DebugMode is not read from a missing one.
        // Without a core nothing is logged.
        if (adsController.IsAlive() && adsController!.DebugMode) Log.Info(LogTag + message);
    }
}
