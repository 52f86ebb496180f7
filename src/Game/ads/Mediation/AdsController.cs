/*
 * Holds the shared state of the ad system: the single instance, the stored ad-removal flags, the
 * loading switches and the static events for full-screen ads. Awake claims Instance, reads the
 * removal flags and hands them, with TestMode, to both network managers, which must happen before
 * AdmobManager.StartStuff picks its ids. The small check methods return true when a request should
 * stop, and the readiness methods feed the countdown's probes. The networks report back through
 * the static Raise methods.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;

namespace Curbside.Game.Ads.Mediation;

/// <summary>
/// The one entry point between the ads facade and the two networks: switches, the ad-removal setting, cooldowns,
/// the loading countdown before a full-screen ad, the walks over the network priority list, and the static
/// notifications the networks raise.
/// </summary>
public sealed partial class AdsController : Component
{
    public const string AdsRemovedKey = "AdsRemoved";
    public const string AdsRemovedAllKey = "AdsRemovedAll";

    /// <summary>
    /// Puts each static member back to its empty state. A static field or event added to this class
    /// needs a line here, or its old value and subscribers would survive the reset.
    /// </summary>
    static AdsController() => StaticState.Register(nameof(AdsController), static () =>
    {
        Instance = null;
        FullScreenAd_Shown = null;
        FullScreenAd_Closed = null;
        OnInterstitialClosedAction = null;
        showingAppOpen = false;
    });

    /// <summary>
    /// Set in Awake and not cleared when the object is destroyed, so readers test IsAlive as well
    /// as null.
    /// </summary>
    public static AdsController? Instance { get; private set; }

    /// <summary>A network starts showing any full-screen ad.</summary>
    public static event Action? FullScreenAd_Shown;

    /// <summary>A full-screen ad closed or failed to show.</summary>
    public static event Action? FullScreenAd_Closed;

    /// <summary>An interstitial closed.</summary>
    public static event Action? OnInterstitialClosedAction;

    /// <summary>An app-open ad is on screen.</summary>
    public static bool showingAppOpen;

    /// <summary>
    /// A start-up app-open ad may still come (a network still means to show one) or is on screen. Those ads are
    /// only shown while the start scene is active, so the start scene waits on this, for a bounded time.
    /// </summary>
    public static bool StartupAppOpenPending =>
        showingAppOpen || (Instance is { } core && core.IsAlive() &&
                           (core._admobManager is { ShowAppOpenAtStartup: true, _AppOpenAdUnit.Length: > 0 } || core._maxMediation is { ShowAppOpenAtStartup: true }));

    /// <summary>
    /// C# lets only the declaring class raise an event, so the network managers go through these
    /// methods. With no subscriber, the call does nothing.
    /// </summary>
    public static void RaiseFullScreenAdShown() => FullScreenAd_Shown?.Invoke();
    public static void RaiseFullScreenAdClosed() => FullScreenAd_Closed?.Invoke();
    public static void RaiseInterstitialClosed() => OnInterstitialClosedAction?.Invoke();

    public bool TestMode = true;
    public bool DebugMode;
    public bool CheckInternetConnectivity;
    public internetCheck InternetCheck = new();
    public Routine? loop;
    public bool _appOpenCooldownActive;
    public float _appOpenCooldownDuration = 0.5f;
    public AdmobManager? _admobManager;
    public MaxMediation? _maxMediation;
    public AdNetwork[] adPriority = [];
    public _loadingAdStuff _LoadingAdStuff = new();
    public bool _adsRemoved;
    public bool _adsRemovedAll;
    public _cookieConsent _CookieConsent = new();
    /// <summary>
    /// The initial values here hold only until Awake copies the scene's switches over them.
    /// </summary>
    public bool ShowLoadingBar_Defualt, ShowWhenLoaded_Defualt, ShowBackground_Defualt = true, PauseTimeScale_Defualt = true,
        PuaseAudioListerner_Defualt = true;
    public bannerAdEvents BannerAdEvents = new();
    public interstitialAdEvents InterstitialAdEvents = new();
    public rewardedAdEvents RewardedAdEvents = new();
    public rewardedInterstitialAdEvents RewardedInterstitialAdEvents = new();
    public appOpenAdEvents AppOpenAdEvents = new();

    // Countdowns may overlap; the game's time scale and volume are taken when the first starts and given back when
    // the last ends, so a countdown never un-pauses a paused game or resets the player's volume.
    private int _countdownsRunning;
    private float _timeScaleBefore = 1f;
    private float _volumeBefore = 1f;
    private readonly WaitForSecondsRealtime _oneSecond = new(1f);

    // ---- lifecycle --------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        // The first living instance wins, and a later one destroys its own object before touching
        // any setting. A dead Instance does not count, so a new core can take its place.
        if (Instance.IsAlive() && !ReferenceEquals(Instance, this))
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        // Only a root object is marked to outlive scene changes; a child shares the fate of its
        // parent.
        if (Transform.Parent is null) SceneObject.DontDestroyOnLoad();

        _adsRemoved = ReadRemoval(AdsRemovedKey);
        _adsRemovedAll = ReadRemoval(AdsRemovedAllKey);
        if (_admobManager is not null)
        {
            // The test flag has to arrive before the manager builds its slots, because the ids are
            // chosen only once. The removal flags are copies for a manager without a core;
            // AdmobManager reads the live ones here when its adsController is set.
            _admobManager._TestMode = TestMode;
            _admobManager._adsRemoved = _adsRemoved;
            _admobManager._adsRemovedAll = _adsRemovedAll;
        }
        if (_maxMediation is not null)
        {
            _maxMediation._TestMode = TestMode;
            _maxMediation._adsRemoved = _adsRemoved;
            _maxMediation._adsRemovedAll = _adsRemovedAll;
        }
        var l = _LoadingAdStuff;
        // Remembers the scene's switches before SetSwitches can overwrite them, so that
        // SetDefaultLoadingValues has something to return to.
        ShowLoadingBar_Defualt = l.ShowLoadingBar;
        ShowWhenLoaded_Defualt = l.ShowWhenLoaded;
        ShowBackground_Defualt = l.ShowBackground;
        PauseTimeScale_Defualt = l.PauseTimeScale;
        PuaseAudioListerner_Defualt = l.PauseAudioListerner;
    }

    private static bool ReadRemoval(string key)
    {
        // Only a stored 1 means removed. A missing key is written as 0, so it exists from the
        // first start on.
        if (PreferenceStore.HasKey(key)) return PreferenceStore.GetInt(key) == 1;
        PreferenceStore.SetInt(key, 0);
        return false;
    }

    protected override void OnEnable()
    {
        // A duplicate on its way out must not subscribe or change the screen setting. OnDestroy
        // has the same guard, so it does not remove handlers it never added.
        if (!ReferenceEquals(Instance, this)) return;
        FullScreenAd_Shown += HideActiveBanners_All;
        FullScreenAd_Closed += ShowActiveBanners_All;
        Application.KeepScreenAwake = true;
    }

    protected override void Start()
    {
        _LoadingAdStuff._Timer_Panel?.SetActive(false);
        Check();
        // Repeat makes a check of its own at once and then one per interval. The handle is kept in
        // loop.
        if (InternetCheck.repeatCheck) loop = StartRoutine(Repeat());
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(Instance, this)) return;
        FullScreenAd_Shown -= HideActiveBanners_All;
        FullScreenAd_Closed -= ShowActiveBanners_All;
    }

    /// <summary>
    /// The core only logs these two events. Hiding and restoring AdMob banners is done by the
    /// handlers that AdmobManager subscribes for itself.
    /// </summary>
    private void HideActiveBanners_All() => PrintStatus("HideActiveBanners_All CALLED");
    private void ShowActiveBanners_All() => PrintStatus("ShowActiveBanners_All CALLED");

    /// <summary>
    /// The app-open cooldown after a full-screen ad, in real time; a broken length becomes one second. Each network
    /// manager runs it on itself, restarting its own on a later close.
    /// </summary>
    internal IEnumerator AppOpenCooldown()
    {
        // When a manager stops this routine and starts it again, the flag stays true across the
        // change, and the newest run is the one that clears it.
        _appOpenCooldownActive = true;
        if (_appOpenCooldownDuration < 0 || float.IsNaN(_appOpenCooldownDuration)) _appOpenCooldownDuration = 1f;
        yield return new WaitForSecondsRealtime(_appOpenCooldownDuration);
        _appOpenCooldownActive = false;
    }

    // ---- connectivity -----------------------------------------------------------------------------------------

    public void Check()
    {
        if (!CheckInternetConnectivity)
        {
            PrintStatus("CheckInternetConnectivity is false");
            return;
        }
        if (InternetCheck.panel is null)
        {
            Log.Warning("No Internet Panel assigned!");
            return;
        }
        // The panel follows the result both ways, so the same check that shows it when offline
        // hides it once a connection is back.
        var offline = Application.InternetReachability == NetworkReachability.NotReachable;
        InternetCheck.panel.SetActive(offline);
        Log.Info(offline ? "No internet!" : "Internet connected");
    }

    private IEnumerator Repeat()
    {
        // An interval of 0.5 minutes waits 30 real seconds, and a paused game does not stretch it.
        // The loop has no exit, so it lasts until its routine is stopped.
        var wait = new WaitForSecondsRealtime(InternetCheck.intervalMinutes * 60f);
        while (true)
        {
            Check();
            yield return wait;
        }
    }

    // ---- ad-removal setting -----------------------------------------------------------------------------------

    public void RemoveAds_ExceptRewarded()
    {
        // Leaves _adsRemovedAll alone, which is what still lets rewarded ads through. The flag
        // takes effect at once, as AdmobManager reads it live from its core.
        PreferenceStore.SetInt(AdsRemovedKey, 1);
        _adsRemoved = true;
        HideAllBanners_ALL();
    }

    public void RemoveAds_All()
    {
        // Full removal includes the partial one: both keys are written, so a check that looks only
        // at _adsRemoved stops as well.
        PreferenceStore.SetInt(AdsRemovedKey, 1);
        PreferenceStore.SetInt(AdsRemovedAllKey, 1);
        _adsRemoved = true;
        _adsRemovedAll = true;
        HideAllBanners_ALL();
    }

    /// <summary>
    /// Lifts both levels together. It only clears the flags and does not bring a banner back.
    /// </summary>
    public void RevokeAds()
    {
        PreferenceStore.SetInt(AdsRemovedKey, 0);
        PreferenceStore.SetInt(AdsRemovedAllKey, 0);
        _adsRemoved = false;
        _adsRemovedAll = false;
    }

    // ---- checks -----------------------------------------------------------------------------------------------

    private bool Removed()
    {
        // True means that ads are removed and the request should stop; the reason is logged only
        // when DebugMode is on.
        if (!_adsRemoved) return false;
        PrintStatus("Ads Removed Through RemoveAds Function");
        return true;
    }

    private bool RemovedAll()
    {
        if (!_adsRemovedAll) return false;
        PrintStatus("Ads Removed Through RemoveAds_All Function");
        return true;
    }

    private bool AdmobCoolingDown()
    {
        // A missing manager or a switched-off cooldown counts as not cooling down. With
        // UseCoolDown set and 30 in CoolDownTime_Temp the answer is true until the manager's
        // cooldown routine writes 0.
        if (_admobManager is not { UseCoolDown: true, CoolDownTime_Temp: > 0 } m) return false;
        PrintStatus($"UseCoolDown == true and CoolDownTime for ADMOB > 0 as it is {m.CoolDownTime_Temp} so returning");
        return true;
    }

    private bool MaxCoolingDown()
    {
        if (_maxMediation is not { UseCoolDown: true, CoolDownTime_Temp: > 0 } m) return false;
        PrintStatus($"UseCoolDown == true and CoolDownTime Max > 0 as it is {m.CoolDownTime_Temp} so returning");
        return true;
    }

    private bool MaxMissing()
    {
        // Lets a caller stop before it uses the reference, with the reason in the debug log.
        if (_maxMediation is not null) return false;
        PrintStatus("_maxMediation Script's Reference is not Added in AdsController ");
        return true;
    }

    /// <summary>Puts the five loading switches back to the values the scene gave them.</summary>
    public void SetDefaultLoadingValues()
    {
        var l = _LoadingAdStuff;
        l.ShowLoadingBar = ShowLoadingBar_Defualt;
        l.ShowWhenLoaded = ShowWhenLoaded_Defualt;
        l.ShowBackground = ShowBackground_Defualt;
        l.PauseTimeScale = PauseTimeScale_Defualt;
        l.PauseAudioListerner = PuaseAudioListerner_Defualt;
    }

    /// <summary>
    /// Changes the switches for the countdowns that follow; SetDefaultLoadingValues undoes it.
    /// Leaving out the audio argument keeps the present audio switch, whereas an explicit false
    /// turns muting off.
    /// </summary>
    private void SetSwitches(bool showloadingbar, bool showwhenloaded, bool showbackground, bool pausetimescale, bool? pauseAudioListerner = null)
    {
        var l = _LoadingAdStuff;
        l.ShowLoadingBar = showloadingbar;
        l.ShowWhenLoaded = showwhenloaded;
        l.ShowBackground = showbackground;
        l.PauseTimeScale = pausetimescale;
        if (pauseAudioListerner is { } audio) l.PauseAudioListerner = audio;
    }

    /// <summary>Writes a line of the mediation core when debugging is on.</summary>
    public void PrintStatus(string message)
    {
        if (DebugMode) Log.Info("###AdsController### " + message);
    }

    // ---- readiness --------------------------------------------------------------------------------------------

    private bool AdmobInterstitialLoaded(int index) => _admobManager is { } m && Has(m._interstitialAd, index);
    private bool AdmobRewardedLoaded(int index) => _admobManager is { } m && Has(m._rewardedAd, index);
    private bool AdmobRewardedInterstitialLoaded(int index) => _admobManager is { } m && Has(m._rewardedInterstitialAd, index);

    /// <summary>
    /// An index outside the id array, negative or too large, reads as not ready instead of
    /// throwing. The array then supplies the unit id that the network is asked about.
    /// </summary>
    private bool MaxInterstitialReady(int index) =>
        _maxMediation is { } m && index >= 0 && index < m.InterstitialAdUnitId.Length && m.IsInterstitialReady(m.InterstitialAdUnitId[index]);

    private bool MaxRewardedReady(int index) =>
        _maxMediation is { } m && index >= 0 && index < m.RewardedAdUnitId.Length && m.IsRewardedAdReady(m.RewardedAdUnitId[index]);

    /// <summary>
    /// The slot arrays are empty until AdmobManager.StartStuff has run, so any index is false
    /// before then. Afterwards a slot counts as loaded when it holds an ad object.
    /// </summary>
    private static bool Has<T>(T?[]? slots, int index) where T : class => slots is not null && index >= 0 && index < slots.Length && slots[index] is not null;

    private void ShowBlackBackdrop()
    {
        // Uses the same ShowBackground switch as the code that hides the backdrop. Turning the
        // switch off between showing and hiding would leave the image up.
        if (_LoadingAdStuff.ShowBackground) _LoadingAdStuff.BlackBackgroundImageForBanners?.SetActive(true);
    }
}
