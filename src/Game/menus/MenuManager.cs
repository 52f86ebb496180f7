using System.Collections;
using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Ads;

namespace Curbside.Game.Menus;

/// <summary>
/// The controller of "MenuScene": owns its panels and switches between them. This holds the members the garage,
/// the daily reward and the orbit camera lean on; the menu's own screens build on it.
/// </summary>
public sealed class MenuManager : Component
{
    public static MenuManager? instance;

    public SceneObject? RewardNotAvailable;
    public SceneObject? InternetNotAvailable;
    public SceneObject? insufficientScreen;
    public SceneObject? mainScreen;
    public SceneObject? garageScreen;
    public SceneObject? rewardSuccess;
    public SceneObject? modeScreen;
    public SceneObject? dailyRewardScreen;
    public SceneObject? orbitCam;
    public SceneObject? menuCam;
    public AudioSource? clickSound, mainmenuMusic, rewardCoinSound, errorSound;
    public Text[] allCoinTxts = [];
    public bool isMainMenu = true;
    public Routine? myRoutine;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static bool SfxOn => PreferenceStore.GetFloat("SFX", 0f) > 0f;

    private static void Sound(AudioSource? source)
    {
        if (SfxOn) source?.Play();
    }

    private static void Log(string message) => AdsWrapper.GetInstance()?.FirebaseLog(message);

    public void UpdateCoinsUI()
    {
        var coins = PreferenceStore.GetInt("TotalCash", 0).ToString(CultureInfo.InvariantCulture);
        foreach (var t in allCoinTxts)
            if (t is not null) t.Value = coins;
    }

    public void CloseGarage()
    {
        Sound(clickSound);
        garageScreen?.SetActive(false);
        mainScreen?.SetActive(true);
        menuCam?.SetActive(true);
        orbitCam?.SetActive(false);
        Log("MainMenuScreen_Opened");
    }

    /// <summary>The garage's play button: close the garage and open the mode selection.</summary>
    public void Play()
    {
        Sound(clickSound);
        CloseGarage();
        mainScreen?.SetActive(false);
        modeScreen?.SetActive(true);
        Log("Garage_VehicleNo:" + PreferenceStore.GetInt("CurrentVehicle", 0).ToString(CultureInfo.InvariantCulture) + "_Selected");
    }

    /// <summary>A rewarded advertisement whose reward is the caller's; offline or without an ad the matching notice shows.</summary>
    public void ShowRewardVehicle(Action reward)
    {
        insufficientScreen?.SetActive(false);
        RewardNotAvailable?.SetActive(false);
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            NoInternet();
            return;
        }
        InternetNotAvailable?.SetActive(false);
        AdsWrapper.GetInstance()?.ShowRewardedAds(reward, AdNotAvailable);
    }

    private Routine? _internetRoutine;

    public void NoInternet()
    {
        Sound(errorSound);
        InternetNotAvailable?.SetActive(true);
        // A newer notice must not be hidden early by an older routine.
        _internetRoutine?.Stop();
        _internetRoutine = StartRoutine(HideLater(InternetNotAvailable, 2f));
    }

    public void AdNotAvailable()
    {
        Sound(errorSound);
        RewardNotAvailable?.SetActive(true);
        myRoutine?.Stop();
        myRoutine = StartRoutine(HideLater(RewardNotAvailable, 2f));
    }

    private static IEnumerator HideLater(SceneObject? popup, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        popup?.SetActive(false);
    }

    /// <summary>Called by the orbit camera while the player drags; the menu keeps its interface as it is.</summary>
    public void UIFadeDisable() { }

    public void UIFadeEnable() { }

    public void closeRewardSuccess()
    {
        Sound(clickSound);
        void Transition()
        {
            rewardSuccess?.SetActive(false);
            dailyRewardScreen?.SetActive(true);
            AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
        }
        var ads = AdsWrapper.GetInstance();
        if (ads is not null && ads.CanShowInterstitialLoading()) ads.ShowInterstitialWithFillerLoading(Transition);
        else Transition();
    }
}
