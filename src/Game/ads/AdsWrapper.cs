using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Services;
using Zenfold;

namespace Curbside.Game.Ads;

/// <summary>
/// The one ads facade of the run (kept across scene loads). Game code reaches it with <c>GetInstance()</c>;
/// the promises it keeps are those of <see cref="IAdsFacade"/>. The contract's own rules live here; where a
/// request goes after that is the routing's business.
/// </summary>
public sealed partial class AdsWrapper : SingletonPresistent<AdsWrapper>, IAdsFacade
{
    /// <summary>Persisted flag: 1 suppresses every interstitial path.</summary>
    public const string AdsRemovedKey = "AdsRemovedInit";

    public RateUs rateUs = new();

    private EventBinding<OnStopRuntimeCommercial>? stopRuntimeCommercialEventBinding;

    internal IAdsRouting Routing { get; set; } = new NoAdsRouting();

    RateUs IAdsFacade.rateUs => rateUs;

    private static bool Online() => Curbside.Engine.Platform.Connectivity.IsOnline;

    // ---- lifecycle --------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        rateUs.Host = this;
    }

    protected override void OnEnable()
    {
        rateUs.OnHide += HideCanvas;
        stopRuntimeCommercialEventBinding = new EventBinding<OnStopRuntimeCommercial>(StopRuntimeCommercial);
        EventBus<OnStopRuntimeCommercial>.Register(stopRuntimeCommercialEventBinding);
    }

    protected override void Start() => rateUs.Init();

    protected override void OnDisable()
    {
        rateUs.OnHide -= HideCanvas;
        if (stopRuntimeCommercialEventBinding is not null) EventBus<OnStopRuntimeCommercial>.Deregister(stopRuntimeCommercialEventBinding);
    }

    // ---- banners ----------------------------------------------------------------------------------------------

    public void ShowTopBanners() => Routing.ShowTopBanners();
    public void HideTopBanners() => Routing.HideTopBanners();
    public void ShowMediumBannerBottomLeft() => Routing.ShowMediumBannerBottomLeft();
    public void HideMediumBannerBottomLeft() => Routing.HideMediumBannerBottomLeft();
    public void HideAllBanners() => Routing.HideAllBanners();

    // ---- interstitials ----------------------------------------------------------------------------------------

    /// <summary>True when the player's store says advertisements are removed.</summary>
    public bool RemoveInterstitialAd() => PreferenceStore.GetInt(AdsRemovedKey, 0) == 1;

    public bool CanShowInterstitialLoading() => !RemoveInterstitialAd() && Routing.CanShowInterstitial();

    public void ShowInterstitial()
    {
        if (RemoveInterstitialAd()) return;
        Routing.ShowInterstitial();
    }

    public void ShowInterstitialWithFillerLoading(Action? Behaviour)
    {
        // A paused game resumes before anything else, so the continuation never starts frozen.
        Time.TimeScale = 1f;
        if (!CanShowInterstitialLoading() || !Online())
        {
            Behaviour?.Invoke();
            return;
        }
        Routing.ShowInterstitialWithFillerLoading(this, Behaviour);
    }

    public void ShowCommercialBreakWithCooldown(Action? Behaviour)
    {
        if (!CanShowInterstitialLoading())
        {
            Behaviour?.Invoke();
            return;
        }
        Routing.ShowCommercialBreakWithCooldown(this, Behaviour);
    }

    // ---- rewarded ---------------------------------------------------------------------------------------------

    public void ShowRewardedAds(Action? reward, Action? adNotAvailable) => Routing.ShowRewardedAds(reward, adNotAvailable);

    public void ShowRewardedAds(Action? reward, Action? noInternet, Action? adNotAvailable)
    {
        if (!Online())
        {
            noInternet?.Invoke();
            return;
        }
        Routing.ShowRewardedAds(reward, adNotAvailable);
    }

    // ---- runtime commercial -----------------------------------------------------------------------------------

    public void StartRuntimeCommercial() => Routing.StartRuntimeCommercial(this);

    public void StopRuntimeCommercial() => Routing.StopRuntimeCommercial(this);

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

    // ---- rate-us timers ---------------------------------------------------------------------------------------

    /// <summary>Gameplay scenes are past the first two of the build.</summary>
    public bool IsValidScene() => GameEngine.Current.Scenes.ActiveScene.BuildIndex > 1;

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
