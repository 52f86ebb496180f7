using System.Collections;
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Sdk.Android;
using Zenfold;

namespace Curbside.Game.Ads;

/// <summary>
/// The one ads facade of the run (kept across scene loads). Game code reaches it with <c>GetInstance()</c>;
/// the promises it keeps are those of <see cref="IAdsFacade"/>. Each request goes to the network the remote
/// switches name for its placement; until the remote values arrive every placement is off.
/// </summary>
public sealed partial class AdsWrapper : SingletonPresistent<AdsWrapper>, IAdsFacade
{
    /// <summary>Persisted flag: 1 suppresses every interstitial path.</summary>
    public const string AdsRemovedKey = "AdsRemovedInit";

    public const float INITIAL_DELAY = 1.0f;

    /// <summary>Remote table positions of the two numbers the facade reads.</summary>
    public static readonly int CooldownPosition = RemoteConfigTable.PositionOf(RemoteConfigTable.InterstitialCooldownKey),
        RuntimeIntervalPosition = RemoteConfigTable.PositionOf(RemoteConfigTable.RuntimeCommercialIntervalKey);

    public const int FallbackCooldown = 30, FallbackRuntimeInterval = 60;

    public SceneObject? loadingCanvas;
    public SceneObject? loadingPanel;
    public SceneObject? loadingTextPanel;
    public SceneObject? adNotAvailable;
    public SceneObject? commercialBreakPanel;
    public SceneObject? simpleFillerPanel;
    public float interstitialCooldown = 60f;
    public Routine? commercialBreakInterstitialRoutine;
    public SceneObject? loadingCountPanel;
    public Text? loadingCountText;
    public float countdownTime = 3f;
    public float adAfterSeconds = 60f;
    public Routine? countDownInterstitial;
    public float currentTime;
    public SceneObject? fillerLoadingPanel;
    public Image? fillerImage;
    public Text? fillerProgressText;
    public float fillerLoadingTotalDuration = 2.5f;
    public float fillerLoadingAdTriggerFraction = 0.5f;
    public Routine? fillerLoadingRoutine;
    public SceneObject? simpleFillerLoadingPanel;
    public Image? simpleFillerImage;
    public Text? simpleFillerProgressText;
    public float simpleFillerLoadingTotalDuration = 5f;
    public Routine? simpleFillerLoadingRoutine;
    public bool isCheckingInternet;
    public SceneObject? noInternetPanel;
    public Button? openSettingsButton;
    public float checkInterval = 5f;
    public float lastCheckTime;
    public bool isChecking;
    public RateUs rateUs = new();
    public Routine? rewardAdLoadingRoutine;
    public Routine? loadingPanelRoutine;
    public Routine? loadingWithTextRoutine;

    private EventBinding<OnStopRuntimeCommercial>? stopRuntimeCommercialEventBinding;
    private IAdNetworks? _networks;
    private IAdNetworks? _subscribed;

    static AdsWrapper() => StaticState.Register(nameof(AdsWrapper), static () => OnCoinRewardGranted = null);

    /// <summary>Kept for scenes that listen for it; the facade itself never raises it.</summary>
#pragma warning disable CS0067, CS0414 // no code of the game raises it
    public static event Action? OnCoinRewardGranted;
#pragma warning restore CS0067, CS0414

    RateUs IAdsFacade.rateUs => rateUs;

    /// <summary>The mediation core behind the facade; with none, every request is dropped.</summary>
    internal IAdNetworks Networks
    {
        get => _networks ?? AdsControllerNetworks.Instance;
        set
        {
            _networks = value;
            if (IsActiveAndEnabled) Subscribe();
        }
    }

    private static bool Online() => Connectivity.IsOnline;

    // ---- lifecycle --------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(GetInstance(), this)) return;
        rateUs.Host = this;
        if (loadingCanvas is null) AdPanels.Build(this);
    }

    protected override void OnEnable()
    {
        FirebaseRemoteConfigHandler.OnRemoteConfigUpdated += RemoteConfig;
        Subscribe();
        rateUs.OnHide += HideCanvas;
        stopRuntimeCommercialEventBinding = new EventBinding<OnStopRuntimeCommercial>(OnStopRuntimeCommercialRaised);
        EventBus<OnStopRuntimeCommercial>.Register(stopRuntimeCommercialEventBinding);
        Curbside.Game.Ads.Mediation.AdsController.FullScreenAd_Shown += FullScreenShown;
        GameEngine.Current.Scenes.SceneLoaded += SceneLoadedForFairPlay;
        // Values that were ready before the facade existed still apply.
        if (FirebaseRemoteConfigHandler.Instance is { initialized: true } handler && handler.IsAlive()) RemoteConfig();
    }

    protected override void Start()
    {
        rateUs.Init();
        if (!isCheckingInternet) return;
        noInternetPanel?.SetActive(false);
        Schedule(CheckInternetConnection, INITIAL_DELAY);
        openSettingsButton?.OnClick.AddListener(OpenWifiSettings);
    }

    protected override void Update()
    {
        if (isCheckingInternet && Time.TimeSinceStart - lastCheckTime >= checkInterval && !isChecking) CheckInternetConnection();
    }

    protected override void OnDisable()
    {
        FirebaseRemoteConfigHandler.OnRemoteConfigUpdated -= RemoteConfig;
        if (_subscribed is not null) _subscribed.InterstitialClosed -= StartRuntimeCommercial;
        _subscribed = null;
        rateUs.OnHide -= HideCanvas;
        if (stopRuntimeCommercialEventBinding is not null) EventBus<OnStopRuntimeCommercial>.Deregister(stopRuntimeCommercialEventBinding);
        Curbside.Game.Ads.Mediation.AdsController.FullScreenAd_Shown -= FullScreenShown;
        GameEngine.Current.Scenes.SceneLoaded -= SceneLoadedForFairPlay;
    }

    // Every closed interstitial re-arms the in-game commercial.
    private void Subscribe()
    {
        if (_subscribed is not null) _subscribed.InterstitialClosed -= StartRuntimeCommercial;
        _subscribed = Networks;
        _subscribed.InterstitialClosed += StartRuntimeCommercial;
    }

    // ---- remote values ----------------------------------------------------------------------------------------

    private static FirebaseRemoteConfigHandler? Remote =>
        FirebaseRemoteConfigHandler.Instance is { } handler && handler.IsAlive() ? handler : null;

    /// <summary>A remote switch: on only when its value reads "true" (any case).</summary>
    public static bool IsOn(string key) => Remote?.IsKeyMatchValue(key, "true") ?? false;

    /// <summary>Applies the remote numbers and switches; runs each time remote values are ready.</summary>
    public void RemoteConfig()
    {
        interstitialCooldown = WholeSeconds(CooldownPosition, FallbackCooldown, minimum: 0);
        Networks.SetInterstitialCooldown(AdsNetwork.Max, interstitialCooldown);
        Networks.SetInterstitialCooldown(AdsNetwork.AdMob, interstitialCooldown);
        adAfterSeconds = WholeSeconds(RuntimeIntervalPosition, FallbackRuntimeInterval, minimum: 1);
        isCheckingInternet = IsOn("CheckInternet");
        ApplyFairPlay();
        var appOpen = AppOpenAllowed;
        foreach (var s in AdPlacements.AppOpen)
            Networks.SetAppOpen(s.Network, appOpen && IsOn(s.AtStartKey), appOpen && IsOn(s.AtResumeKey));
        Networks.SetInterstitialInsteadOfAppOpen(IsOn(AdPlacements.InterstitialInsteadOfAppOpenKey));
    }

    // A number that is not whole falls back quietly as before; one below the minimum (a negative cooldown, a
    // commercial every frame) is a broken value and says so.
    private static int WholeSeconds(int position, int fallback, int minimum)
    {
        var text = Remote?.GetRemoteDataValueByIndex(position) ?? "";
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value)) return fallback;
        if (value >= minimum) return value;
        Log.Error($"Remote value at position {position} is {value}, below {minimum}; using {fallback}.");
        return fallback;
    }

    // ---- routing ----------------------------------------------------------------------------------------------

    /// <summary>The network switched on for a placement, or null when neither is.</summary>
    public static AdsNetwork? NetworkFor(AdPlacement placement) =>
        IsOn(placement.FirstKey) ? placement.Preferred : IsOn(placement.SecondKey) ? placement.Other : null;

    private void Banner(AdPlacement placement, bool show)
    {
        if (!Networks.Present || NetworkFor(placement) is not { } network) return;
        if (show) Networks.ShowBanner(network, placement.Slot);
        else Networks.HideBanner(network, placement.Slot);
    }

    // ---- banners ----------------------------------------------------------------------------------------------

    public void ShowTopAdaptive() => Banner(AdPlacements.TopAdaptive, true);
    public void HideTopAdaptive() => Banner(AdPlacements.TopAdaptive, false);
    public void ShowSmallBannerTopLeft() => Banner(AdPlacements.TopLeft, true);
    public void HideSmallBannerTopLeft() => Banner(AdPlacements.TopLeft, false);
    public void ShowSmallBannerTopRight() => Banner(AdPlacements.TopRight, true);
    public void HideSmallBannerTopRight() => Banner(AdPlacements.TopRight, false);
    public void ShowMediumBannerBottomLeft() => Banner(AdPlacements.BottomLeftMedium, true);
    public void HideMediumBannerBottomLeft() => Banner(AdPlacements.BottomLeftMedium, false);

    public void ShowTopBanners()
    {
        ShowTopAdaptive();
        ShowSmallBannerTopLeft();
        ShowSmallBannerTopRight();
    }

    public void HideTopBanners()
    {
        HideTopAdaptive();
        HideSmallBannerTopLeft();
        HideSmallBannerTopRight();
    }

    public void HideAllBanners()
    {
        if (Networks.Present) Networks.HideAllBanners();
    }

    // ---- interstitials ----------------------------------------------------------------------------------------

    /// <summary>True when the player's store says advertisements are removed.</summary>
    public bool RemoveInterstitialAd() => PreferenceStore.GetInt(AdsRemovedKey, 0) == 1;

    public bool CanShowInterstitialLoading()
    {
        if (RemoveInterstitialAd() || !Networks.Present || NetworkFor(AdPlacements.Interstitial) is not { } network || FullScreenHeldBack() is not null) return false;
        // A manager that keeps no cooldown may always show; one that does waits it out.
        var (useCoolDown, left) = Networks.InterstitialCooldown(network);
        return !useCoolDown || left <= 0f;
    }

    public void ShowInterstitial()
    {
        if (RemoveInterstitialAd() || !Networks.Present || NetworkFor(AdPlacements.Interstitial) is not { } network) return;
        if (FullScreenHeldBack() is { } why)
        {
            Log.Info("Interstitial held back: " + why + ".");
            return;
        }
        Networks.ShowInterstitial(network, AdPlacements.Interstitial.Slot);
    }

    // ---- rewarded ---------------------------------------------------------------------------------------------

    public void ShowRewardedAds(Action? reward, Action? adNotAvailable) => Reward(reward, adNotAvailable, loading: false);

    public void ShowRewardedAds(Action? reward, Action? noInternet, Action? adNotAvailable)
    {
        if (!Online()) noInternet?.Invoke();
        else Reward(reward, adNotAvailable, loading: false);
    }

    public void ShowRewardedAdsLoading(Action? reward, Action? adNotAvailable) => Reward(reward, adNotAvailable, loading: true);

    public void ShowRewardedAdsLoading(Action? reward, Action? noInternet, Action? adNotAvailable)
    {
        if (!Online()) noInternet?.Invoke();
        else Reward(reward, adNotAvailable, loading: true);
    }

    private void Reward(Action? reward, Action? adNotAvailable, bool loading)
    {
        if (!Networks.Present || NetworkFor(AdPlacements.Rewarded) is not { } network) return;
        if (loading) Networks.ShowRewardedLoading(network, AdPlacements.Rewarded.Slot, reward, adNotAvailable);
        else Networks.ShowRewarded(network, AdPlacements.Rewarded.Slot, reward, adNotAvailable);
    }

    // ---- connectivity -----------------------------------------------------------------------------------------

    public void InternetReachability(Action? withInternet)
    {
        if (Online()) withInternet?.Invoke();
    }

    public void InternetReachability(Action? withInternet, Action? withoutInternet)
    {
        if (Online()) withInternet?.Invoke();
        else withoutInternet?.Invoke();
    }

    public void InternetReachability(IEnumerator routine, Action? withoutInternet)
    {
        if (Online()) StartRoutine(routine);
        else withoutInternet?.Invoke();
    }

    public void InternetReachability(Action? withInternet, IEnumerator routine)
    {
        if (Online()) withInternet?.Invoke();
        else StartRoutine(routine);
    }

    public void InternetReachability(IEnumerator routineOnline, IEnumerator routineOffline) =>
        StartRoutine(Online() ? routineOnline : routineOffline);

    /// <summary>One check: the no-internet panel shows exactly while the device is offline.</summary>
    public void CheckInternetConnection()
    {
        if (isChecking) return;
        isChecking = true;
        lastCheckTime = Time.TimeSinceStart;
        noInternetPanel?.SetActive(!Online());
        isChecking = false;
    }

    public const string LocationPermission = "android.permission.ACCESS_FINE_LOCATION";

    /// <summary>
    /// The no-internet panel's settings button. The permission is asked first, as on the phone; the network
    /// settings themselves belong to the desktop, so the game opens nothing and says where to find them.
    /// </summary>
    public void OpenWifiSettings()
    {
        if (!Permission.HasUserAuthorizedPermission(LocationPermission))
        {
            Permission.RequestUserPermission(LocationPermission);
            return;
        }
        OpenNetworkSettings();
    }

    /// <summary>The desktop keeps its network settings in its own menu; the game opens nothing itself and says so.</summary>
    public static void OpenNetworkSettings() =>
        Log.Info("Network settings are opened from the system's own menu; the game opens nothing itself.");

    // ---- analytics --------------------------------------------------------------------------------------------

    // Nothing is queued while offline: an event dropped then stays dropped.
    public void FirebaseLog(string message)
    {
        if (Online() && FirebaseAnalyticsHandler.Instance.IsAlive())
            FirebaseAnalyticsHandler.Instance!.LogFirebaseEvent(EventName(message));
    }

    public void FirebaseLog(string message1, string message2, string message3)
    {
        if (Online() && FirebaseAnalyticsHandler.Instance.IsAlive())
            FirebaseAnalyticsHandler.Instance!.LogFirebaseEvent(EventName(message1), EventName(message2), message3);
    }

    public void FirebaseLogGroup(string eventName, int totalParameters, IReadOnlyList<string> parameterName, IReadOnlyList<string> parameterValue)
    {
        if (Online() && FirebaseAnalyticsHandler.Instance.IsAlive())
            FirebaseAnalyticsHandler.Instance!.LogFirebaseEvent_Group(EventName(eventName), totalParameters, [.. parameterName.Select(EventName)], parameterValue);
    }

    /// <summary>
    /// Analytics takes only letters, digits and "_" in names, so every other character of a name built by the
    /// game becomes "_" ("Garage_VehicleNo:2_Selected" → "Garage_VehicleNo_2_Selected"); the rest stays as written.
    /// </summary>
    public static string EventName(string name)
    {
        if (string.IsNullOrEmpty(name)) return name ?? "";
        var chars = name.ToCharArray();
        var changed = false;
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsAsciiLetterOrDigit(chars[i]) || chars[i] == '_') continue;
            chars[i] = '_';
            changed = true;
        }
        return changed ? new string(chars) : name;
    }

    public void OnCanvasEnable() => Log.Error("Canvas: ENABLED");
    public void OnCanvasDisable() => Log.Error("Canvas: DISABLED");

    // ---- rate-us timers ---------------------------------------------------------------------------------------

    /// <summary>
    /// A gameplay scene: past the first two of the build, and neither the menu nor the loading screen, which this
    /// build places after them (a commercial or prompt timer armed there would count down over the menus).
    /// </summary>
    public bool IsValidScene() => GameEngine.Current.Scenes.ActiveScene is { BuildIndex: > 1 } scene &&
                                  scene.Name is not (Curbside.Game.Scenes.SceneNames.Menu or Curbside.Game.Scenes.SceneNames.Loading);

    /// <summary>Arms the in-game delay after which the prompt shows again, unless the player has rated.</summary>
    public void StartRuntimeRateUs()
    {
        if (!rateUs.CanShow()) return;
        StopRuntimeRateUs();
        if (!IsValidScene()) return;
        rateUs.runtime = Schedule(rateUs.Show, rateUs.runtimeDelay);
    }

    public void StopRuntimeRateUs()
    {
        StopRoutine(rateUs.runtime);
        rateUs.runtime = null;
    }

    // After every dismissal: the menu waits out the cooldown, gameplay the long delay.
    private void HideCanvas()
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(rateUs.CoolDown());
        StartRuntimeRateUs();
    }
}
