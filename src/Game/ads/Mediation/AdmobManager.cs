/*
 * Brings up the AdMob SDK and keeps one array slot per configured ad unit. Start builds the slot
 * arrays, then either puts the cookie question or goes straight to StartFunctions, which passes
 * the low-memory gate and the consent check on its way to InitializeGoogleMobileAds. The SDK's
 * callback sets _isInitialized, raises OnAdmobInitialized and starts a routine that requests the
 * ads slot by slot. Ids, ads and loading flags of one kind share the slot index, so they have to
 * be rebuilt together. Cooldowns run as routines here, and AdsController reads CoolDownTime_Temp
 * and the ad arrays directly.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Sdk.GoogleMobileAds;
using Curbside.Sdk.Ump;

namespace Curbside.Game.Ads.Mediation;

/// <summary>
/// Drives the AdMob network for the mediation core: start-up and consent, then interstitials, rewarded and
/// rewarded-interstitial ads by slot, banners, app-open ads and the revenue reports of every paid impression.
/// </summary>
public sealed partial class AdmobManager : Component
{
    public const string UserCountryKey = "UserCountry";
    public const string CookieConsentKey = "gad_has_consent_for_cookies";

    /// <summary>
    /// Google's public sample ad units. In test mode BuildSlots gives every slot of a kind the same
    /// sample id, whatever the scene configured.
    /// </summary>
    public const string TestBannerId = "ca-app-pub-3940256099942544/6300978111";
    public const string TestInterstitialId = "ca-app-pub-3940256099942544/1033173712";
    public const string TestRewardedId = "ca-app-pub-3940256099942544/5224354917";
    public const string TestRewardedInterstitialId = "ca-app-pub-3940256099942544/5354046379";
    public const string TestAppOpenId = "ca-app-pub-3940256099942544/9257395921";

    /// <summary>
    /// Registers a delegate that drops the subscribers of the static event. The event belongs to
    /// the type, so destroying a component does not empty it.
    /// </summary>
    static AdmobManager() => StaticState.Register(nameof(AdmobManager), static () => OnAdmobInitialized = null);

    /// <summary>Raised once the SDK reported a successful start.</summary>
    public static event Action? OnAdmobInitialized;

    public AdsController? adsController;
    public bool _UseMediation;
    public bool _isInitialized;
    public bool _AskCookieConsent;
    public bool _ExtraErrorLogs;
    /// <summary>
    /// Slot ids are picked from this once, in BuildSlots, so it must have its final value before
    /// StartStuff runs. AdsController.Awake overwrites it with its own TestMode when it holds a
    /// reference to this manager.
    /// </summary>
    public bool _TestMode = true;
    public bool _adsRemoved, _adsRemovedAll;

    // As in the MAX manager: the core owns the ad-removal setting and this reads it live, so ads removed during a
    // run count at once; the manager's own copy serves when it runs without a core.
    private bool AdsRemoved => adsController is { } core ? core._adsRemoved : _adsRemoved;
    private bool AllAdsRemoved => adsController is { } core ? core._adsRemovedAll : _adsRemovedAll;
    public bool StopShowingAdsOnLowEndDevices;
    /// <summary>
    /// LowMemory multiplies this by 1024 and compares it with the device's megabytes: at 1, a
    /// device reporting 1023 is low and one reporting 1024 is not.
    /// </summary>
    public int minRamSize_GB = 1;
    public string userCountryCode = "";

    /// <summary>
    /// Index i means the same slot here, in the ids, in the loading flags and in
    /// _InterstitialAdUnit. A null entry means the slot holds no ad, which is how AdsController
    /// judges readiness.
    /// </summary>
    public InterstitialAd?[] _interstitialAd = [];
    public string[] InterstitialAdId = [];
    public bool[] isLoadingInterstitialAd = [];
    public bool UseCoolDown;
    public float CoolDownTime;
    /// <summary>
    /// Serves as a flag rather than a clock: it holds the full CoolDownTime while the cooldown
    /// waits and drops to 0 at the end, without counting down in between. AdsController blocks
    /// while it is above 0 and UseCoolDown is set.
    /// </summary>
    public float CoolDownTime_Temp;
    public _InterstitialAd[] _InterstitialAdUnit = [];

    public RewardedAd?[] _rewardedAd = [];
    public string[] RewardedAdId = [];
    public bool[] isLoadingRewardedAd = [];
    public _RewardedAd[] _RewardedAdUnit = [];

    public RewardedInterstitialAd?[] _rewardedInterstitialAd = [];
    public string[] RewardedInterstitialAdId = [];
    public bool[] isLoadingRewardedInterstitialAd = [];
    public _RewardedInterstitalAd[] _RewardedInterstitalAdUnit = [];

    public bool startStuffLoaded;

    /// <summary>The device's memory in megabytes (the platform's answer unless a test sets another).</summary>
    public Func<int> DeviceMemoryMegabytes { get; set; } = static () => Application.SystemMemorySize;

    /// <summary>The device's system language.</summary>
    public Func<SystemLanguage> DeviceLanguage { get; set; } = static () => Application.SystemLanguage;

    private bool _startFunctionsRan;
    private Routine? _coolDown, _appOpenCoolDown;
    /// <summary>
    /// Real-time waits, so the spaced loads carry on while a countdown or the cookie question holds
    /// the time scale at 0.
    /// </summary>
    private readonly WaitForSecondsRealtime _half = new(0.5f), _one = new(1f);

    // ---- lifecycle --------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        // A stored value wins over detection, so a later change of the device language does not
        // alter it.
        if (PreferenceStore.HasKey(UserCountryKey))
        {
            userCountryCode = PreferenceStore.GetString(UserCountryKey);
            PrintStatus("[Region Check] Loaded cached country: " + userCountryCode);
            return;
        }
        var language = DeviceLanguage();
        // Nothing is stored for an unknown language, so the next start tries the detection again.
        if (language == SystemLanguage.Unknown)
        {
            PrintStatus("[Region Check] Failed to detect country from system language, defaulting to unknown.");
            return;
        }
        // The stored text is the name of the system language: a device set to French yields
        // "French", not a country code.
        userCountryCode = language.ToString();
        PreferenceStore.SetString(UserCountryKey, userCountryCode);
        PreferenceStore.Save();
    }

    protected override void OnEnable()
    {
        // These events are static and outlive the component. Each subscription needs its
        // counterpart in OnDisable, or the event would keep calling a disabled manager.
        AdsController.FullScreenAd_Shown += HideActiveBanners;
        AdsController.FullScreenAd_Closed += ShowActiveBanners;
    }

    protected override void OnDisable()
    {
        AdsController.FullScreenAd_Shown -= HideActiveBanners;
        AdsController.FullScreenAd_Closed -= ShowActiveBanners;
    }

    protected override void Start()
    {
        // Every SDK callback must reach the game thread, including the app-open loads the arrays start.
        MobileAds.RaiseAdEventsOnUnityMainThread = true;
        // The arrays are built before the consent branch, so they exist while the question is
        // still open. StartFunctions calls StartStuff again, which then returns at its guard.
        StartStuff();
        if (_AskCookieConsent)
        {
            CookieConsent();
            return;
        }
        StartFunctions();
    }

    public void StartStuff()
    {
        // Building twice would make BuildSlots destroy the ads already loaded, so later calls stop
        // here.
        if (startStuffLoaded) return;
        BuildBannerArrays();
        BuildSlots(_InterstitialAdUnit, TestInterstitialId, out InterstitialAdId, ref _interstitialAd, out isLoadingInterstitialAd);
        BuildSlots(_RewardedAdUnit, TestRewardedId, out RewardedAdId, ref _rewardedAd, out isLoadingRewardedAd);
        BuildSlots(_RewardedInterstitalAdUnit, TestRewardedInterstitialId, out RewardedInterstitialAdId, ref _rewardedInterstitialAd,
            out isLoadingRewardedInterstitialAd);
        BuildAppOpenArrays();
        startStuffLoaded = true;
    }

    /// <summary>
    /// Fills the parallel arrays of one ad kind from its configured units. The ads array comes in
    /// by ref because the old ads must be destroyed before their array is replaced. Three units in
    /// test mode give three copies of testId, three null ads and three false flags; no units give
    /// empty arrays.
    /// </summary>
    private void BuildSlots<TUnit, TAd>(TUnit[] units, string testId, out string[] ids, ref TAd?[] ads, out bool[] loading)
        where TUnit : AdUnitIds where TAd : FullScreenAd
    {
        ids = new string[units.Length];
        for (var i = 0; i < units.Length; i++) ids[i] = _TestMode ? testId : units[i].Id;
        foreach (var old in ads) old?.Destroy();
        ads = new TAd?[units.Length];
        loading = new bool[units.Length];
    }

    // ---- cookie question and consent ---------------------------------------------------------------------------

    private void CookieConsent()
    {
        var c = adsController?._CookieConsent;
        // Only a stored non-zero answer skips the question. With 1 stored, consent is applied and
        // start-up goes on at once; a missing key or a stored 0 leads to the panel.
        if (PreferenceStore.HasKey(CookieConsentKey) && PreferenceStore.GetInt(CookieConsentKey) != 0)
        {
            Time.TimeScale = 1f;
            ApplyConsent(PreferenceStore.GetInt(CookieConsentKey) == 1);
            StartFunctions();
            c?.consentPanel?.SetActive(false);
        }
        else
        {
            // A stored refusal asks again at the next start.
            c?.consentPanel?.SetActive(true);
            // Game time stands still until OnConsentChoice sets the scale back to 1, and
            // StartFunctions waits for that answer too.
            Time.TimeScale = 0f;
        }
        c?.yesButton?.OnClick.AddListener(() => OnConsentChoice(true));
        c?.noButton?.OnClick.AddListener(() => OnConsentChoice(false));
    }

    /// <summary>
    /// Every press stores its answer, so a later press replaces an earlier one, while the guard in
    /// StartFunctions keeps start-up to a single run.
    /// </summary>
    public void OnConsentChoice(bool accepted)
    {
        Time.TimeScale = 1f;
        PreferenceStore.SetInt(CookieConsentKey, accepted ? 1 : 0);
        PreferenceStore.Save();
        StartFunctions();
        ApplyConsent(accepted);
        adsController?._CookieConsent.consentPanel?.SetActive(false);
    }

    /// <summary>
    /// Puts the answer into ApplicationPreferences under the same key as the PreferenceStore copy.
    /// CookieConsent reads the PreferenceStore copy at the next start.
    /// </summary>
    private static void ApplyConsent(bool accepted)
    {
        ApplicationPreferences.SetInt(CookieConsentKey, accepted ? 1 : 0);
        Log.Info("Consent for cookies: " + (accepted ? "ACCEPTED" : "DECLINED"));
    }

    public void StartFunctions()
    {
        // A second answer (a second press of the panel's buttons) starts nothing twice.
        if (_startFunctionsRan) return;
        _startFunctionsRan = true;
        MobileAds.RaiseAdEventsOnUnityMainThread = true;
        MobileAds.DisableSDKCrashReporting();
        StartStuff();
        InitiliazeStuff();
        StartRoutine(ShowAppOpenAtStart());
    }

    private void InitiliazeStuff()
    {
        // Returning here skips the consent request as well as the SDK start on this path, so
        // _isInitialized stays false and no slot is requested from it.
        if (StopShowingAdsOnLowEndDevices && LowMemory()) return;
        Start_UserConsent();
    }

    private void Start_UserConsent()
    {
        // Consent that already allows requests starts the SDK straight away. Otherwise
        // GatherConsent starts it from its callbacks, which may come after the status line below
        // has been written.
        if (ConsentInformation.CanRequestAds()) InitializeGoogleMobileAds();
        else
        {
            PrintStatus("InitializeGoogleMobileAdsConsent  Called");
            GatherConsent(null);
        }
        PrintStatus($"Consent CanRequestAds is {ConsentInformation.CanRequestAds()}");
    }

    /// <summary>Refreshes the consent information and shows the form when it is required; every error path still starts the SDK.</summary>
    public void GatherConsent(Action<string>? onComplete)
    {
        PrintStatus("Gathering consent.");
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false };
        // The debug geography follows the core's TestMode, not this manager's _TestMode, and
        // without a core it is not set.
        if (adsController is { TestMode: true })
            request.ConsentDebugSettings = new ConsentDebugSettings { DebugGeography = Geography(DeviceLanguage()) };
        ConsentInformation.Update(request, updateError =>
        {
            if (updateError is not null)
            {
                InitializeGoogleMobileAds();
                PrintStatus("Consent information update failed: " + updateError.Message);
                return;
            }
            PrintStatus("Consent information updated successfully.");
            ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError is not null)
                {
                    InitializeGoogleMobileAds();
                    PrintStatus("Consent form handling failed:  " + formError.Message);
                    return;
                }
                PrintStatus("Consent form handled successfully.");
                var can = ConsentInformation.CanRequestAds();
                InitializeGoogleMobileAds();
                PrintStatus(can ? "Consent obtained. Initializing ads..." : "Consent not obtained. Ads cannot be requested.");
            });
        });
    }

    /// <summary>
    /// Geography tests English first, then this set: English gives RegulatedUSState, German gives
    /// EEA and Japanese gives Other. It goes by language alone, so a device set to Portuguese
    /// counts as EEA wherever it is.
    /// </summary>
    private static readonly HashSet<SystemLanguage> EeaLanguages =
    [
        SystemLanguage.Bulgarian, SystemLanguage.Czech, SystemLanguage.Danish, SystemLanguage.Dutch, SystemLanguage.Estonian,
        SystemLanguage.Finnish, SystemLanguage.French, SystemLanguage.German, SystemLanguage.Greek, SystemLanguage.Hungarian,
        SystemLanguage.Icelandic, SystemLanguage.Italian, SystemLanguage.Latvian, SystemLanguage.Lithuanian, SystemLanguage.Norwegian,
        SystemLanguage.Polish, SystemLanguage.Portuguese, SystemLanguage.Romanian, SystemLanguage.Slovak, SystemLanguage.Slovenian,
        SystemLanguage.Spanish, SystemLanguage.Swedish,
    ];

    /// <summary>The debug geography the device language suggests.</summary>
    public static DebugGeography Geography(SystemLanguage language) =>
        language == SystemLanguage.English ? DebugGeography.RegulatedUSState
        : EeaLanguages.Contains(language) ? DebugGeography.EEA : DebugGeography.Other;

    public void OpenPrivacyOptions() => ConsentForm.ShowPrivacyOptionsForm(error =>
        PrintStatus(error is null ? "Privacy form opened successfully." : "Failed to show consent privacy form with error: " + error.Message));

    /// <summary>
    /// The reset comes first so that GatherConsent starts from cleared consent. If the SDK is
    /// already running, the new round ends at the guard in InitializeGoogleMobileAds.
    /// </summary>
    public void ResetConsentInformation()
    {
        ConsentInformation.Reset();
        GatherConsent(null);
    }

    // ---- SDK start-up -----------------------------------------------------------------------------------------

    private void InitializeGoogleMobileAds()
    {
        if (_isInitialized) return;
        MobileAds.Initialize(status =>
        {
            // The adapter states are only logged; an adapter that is not ready does not hold up
            // start-up.
            if (_UseMediation && status is not null)
                foreach (var (name, adapter) in status.getAdapterStatusMap())
                {
                    if (adapter.InitializationState == AdapterState.NotReady) PrintStatus("Adapter: " + name + " not ready.");
                    else if (adapter.InitializationState == AdapterState.Ready) PrintStatus("Adapter: " + name + " is initialized.");
                }
            if (status is not null)
            {
                // Set before the event is raised, so subscribers already see the manager as
                // initialized.
                _isInitialized = true;
                OnAdmobInitialized?.Invoke();
                if (!_TestMode)
                    MobileAds.SetRequestConfiguration(new RequestConfiguration
                    {
                        TagForChildDirectedTreatment = TagForChildDirectedTreatment.False,
                        TagForUnderAgeOfConsent = TagForUnderAgeOfConsent.False,
                        PublisherFirstPartyIdEnabled = true,
                    });
                PrintStatus("Google Mobile Ads initialization complete.");
            }
            else
            {
                _isInitialized = false;
                PrintStatus("Google Mobile Ads initialization failed.");
            }
            // The callback can arrive after this component was disabled, and then no loading
            // routine is started.
            if (IsActiveAndEnabled) StartRoutine(InitiliazeAdUnits());
        });
    }

    /// <summary>
    /// Spaces the requests out: half a second after each banner, one second after each full-screen
    /// slot. Two banners, one interstitial and one rewarded unit take 2 × 0.5 + 1 + 1 = 3 seconds.
    /// Banners are skipped when AutoLoadBanners is off.
    /// </summary>
    private IEnumerator InitiliazeAdUnits()
    {
        if (AutoLoadBanners)
            for (var i = 0; i < _BannerAdUnit.Length; i++)
            {
                Load_BannerAd(i);
                yield return _half;
            }
        for (var i = 0; i < _InterstitialAdUnit.Length; i++)
        {
            RequestAndLoadInterstitialAd(i);
            yield return _one;
        }
        for (var i = 0; i < _RewardedAdUnit.Length; i++)
        {
            RequestAndLoadRewardedAd(i);
            yield return _one;
        }
        for (var i = 0; i < _RewardedInterstitalAdUnit.Length; i++)
        {
            RequestAndLoadRewarded_InterstitalAd(i);
            yield return _one;
        }
    }

    // ---- shared rules -----------------------------------------------------------------------------------------

    /// <summary>The device has less memory than the threshold.</summary>
    public bool LowMemory() => DeviceMemoryMegabytes() < minRamSize_GB * 1024;

    /// <summary>
    /// Silent unless a core is attached with DebugMode on, so a manager running alone writes none
    /// of these lines.
    /// </summary>
    public void PrintStatus(string message)
    {
        if (adsController is { DebugMode: true }) Log.Info("###ADMOB### " + message + " ###ADMOB###");
    }

    private void LoadFailed(string line, LoadAdError error)
    {
        PrintStatus(line);
        // The details depend on _ExtraErrorLogs alone and go to the log directly, so they appear
        // even with the core's DebugMode off.
        if (!_ExtraErrorLogs) return;
        Log.Info("Load error string: " + error);
        Log.Info("Response info: " + error.GetResponseInfo());
    }

    /// <summary>
    /// False without a core, which is what makes the null-forgiving access in HideBlackBackdrop
    /// valid.
    /// </summary>
    private bool ShowBackground => adsController is { _LoadingAdStuff.ShowBackground: true };

    private void HideBlackBackdrop()
    {
        if (ShowBackground) adsController!._LoadingAdStuff.BlackBackgroundImageForBanners?.SetActive(false);
    }

    // ---- cooldowns --------------------------------------------------------------------------------------------

    private void StartCoolDown()
    {
        // A later close restarts the one cooldown instead of racing a second one that would end the first early.
        StopRoutine(_coolDown);
        _coolDown = IsActiveAndEnabled ? StartRoutine(CoolDown()) : null;
    }

    private IEnumerator CoolDown()
    {
        // A NaN length is replaced by half a second and stays replaced. With 30 seconds set,
        // CoolDownTime_Temp reads 30 for the whole wait and then 0; a length of 0 blocks nothing.
        if (float.IsNaN(CoolDownTime)) CoolDownTime = 0.5f;
        CoolDownTime_Temp = CoolDownTime;
        yield return new WaitForSecondsRealtime(CoolDownTime);
        CoolDownTime_Temp = 0f;
    }

    private void StartAppOpenCooldown()
    {
        // As with the interstitial cooldown: one running cooldown, restarted by the latest close.
        StopRoutine(_appOpenCoolDown);
        // The length and the active flag live on the core, so without one there is nothing to run.
        // The routine itself belongs to this component.
        _appOpenCoolDown = IsActiveAndEnabled && adsController is not null ? StartRoutine(adsController.AppOpenCooldown()) : null;
    }
}
