using System.Collections;
using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Presentation;
using Curbside.Game.Scenes;

namespace Curbside.Game.Menus;

/// <summary>
/// The controller of "MenuScene": owns its panels and switches between them on button presses, applies and stores
/// the settings, shows coins, name and level progress, unlocks the checkpoint mode and starts levels through
/// "Loading". Every field but the private ones is set by the scene builder.
/// </summary>
public sealed class MenuManager : Component
{
    public SceneObject? Env;
    public SceneObject? RewardNotAvailable;
    public SceneObject? UnderDevelopment;
    public SceneObject? InternetNotAvailable;
    public SceneObject? insufficientScreen;
    public SceneObject? avatarScreen;
    public SceneObject? flagScreen;
    public SceneObject? profileScreen;
    public SceneObject? mainScreen;
    public SceneObject? garageScreen;
    public SceneObject? rewardSuccess;
    public SceneObject? adPanel;
    public SceneObject? modeScreen;
    public SceneObject? dailyRewardScreen;
    public SceneObject? levelScreen;
    public SceneObject? checkPointLevels;
    public SceneObject? exitScreen;
    public SceneObject? settingScreen;
    public SceneObject? controlSteeringGreen, controlArrowGreen, controlTiltGreen;
    public SceneObject? controlSteeringGray, controlButtonsGray, controlTiltGray;
    public SceneObject? orbitCam;
    public SceneObject? menuCam;
    public SceneObject? checkPointModeLockedPanel;
    public SceneObject? checkModeLockedIcon;
    public Slider? musicSlider, sfxSlider;
    public AudioSource? clickSound, mainmenuMusic, rewardCoinSound, errorSound;
    public Text[] allCoinTxts = [];
    public List<SceneObject> allLevels = [];
    public List<SceneObject> allCheckPointsLevels = [];
    public string rateURL = "", moreGamesURL = "", privacyURL = "", adURL = "";
    public int selectedAvatar;
    public int selectedFlag;
    public Image? avatarImg, avatarImgGarage;
    public Image? FlagImg, FlagImgGarage;
    public Text? nameTxt, nameTxtGarage;

    public static MenuManager? instance;

    /// <summary>True at process start: the first menu of a run opens the avatar, flag and profile flow.</summary>
    public static bool isAvatarShowing = true;

    private int rewardLevelIndex;
    public bool isMainMenu = true;
    public bool isGarageProfile;
    public AudioSource[] allSFX = [];
    public Routine? myRoutine;

    /// <summary>True at process start; the first menu of a run shows no rate prompt.</summary>
    public static bool isFreshStart = true;

    /// <summary>The avatar and flag saved in this run: the menu scene is rebuilt after every level, the choice is not.</summary>
    public static int RunAvatar { get; private set; }
    public static int RunFlag { get; private set; }

    private int settingID;

    /// <summary>The quality label of the settings screen; the menu builder sets it, and it shows the engine's level in force.</summary>
    public Text? qualityTxt;

    /// <summary>The promotional store page of the stunt-mode button.</summary>
    public const string StuntModeURL = "https://curbside.example/store/stunt-mode";

    public const string DefaultName = "JOHN";

    private Routine? _internetRoutine;

    static MenuManager() => StaticState.Register(nameof(MenuManager), static () =>
    {
        instance = null;
        isAvatarShowing = true;
        isFreshStart = true;
        RunAvatar = 0;
        RunFlag = 0;
    });

    // ---- lifecycle ------------------------------------------------------------------------------------------

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        Env?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        Application.KeepScreenAwake = true;
        if (GameData.instance.IsAlive() && GameData.instance!.isHome)
        {
            isAvatarShowing = false;
            avatarScreen?.SetActive(false);
            flagScreen?.SetActive(false);
            profileScreen?.SetActive(false);
            ShowName(PreferenceStore.GetString("Name", ""));
            mainScreen?.SetActive(true);
        }
        if (!PreferenceStore.HasKey(LevelProgress.UnlockedKey(1, 0))) PreferenceStore.SetInt(LevelProgress.UnlockedKey(1, 0), 1);
        if (!PreferenceStore.HasKey(LevelProgress.UnlockedKey(0, 0))) PreferenceStore.SetInt(LevelProgress.UnlockedKey(0, 0), 1);
        PlayerSettings.StoreMissingVolumes();
        if (isAvatarShowing)
        {
            avatarScreen?.SetActive(true);
            mainScreen?.SetActive(false);
        }
        else
        {
            avatarScreen?.SetActive(false);
            mainScreen?.SetActive(true);
        }
        flagScreen?.SetActive(false);
        profileScreen?.SetActive(false);
        ControlSetting(PlayerSettings.Control);
        LoadAudioSettings();
        ShowQuality();
        UpdateCoinsUI();
        CheckUnlockCheckPointMode();
        var ads = AdsWrapper.GetInstance();
        if (isFreshStart || ads is null || !ads.rateUs.CanShowAfterCooldown()) isFreshStart = false;
        else ads.rateUs.Show();
        ads?.HideMediumBannerBottomLeft();
        ads?.ShowTopBanners();
        Log("MainMenu");
    }

    private void LoadAudioSettings()
    {
        var music = PlayerSettings.MusicVolume;
        var sfx = PlayerSettings.EffectsVolume;
        if (mainmenuMusic is not null) mainmenuMusic.volume = music;
        // The effects setting reaches the effect sources only: through the listener it would silence the music too.
        AudioListener.volume = 1f;
        musicSlider?.SetValueWithoutNotify(music);
        sfxSlider?.SetValueWithoutNotify(sfx);
        UpdateSfxVolumes();
    }

    private void UpdateSfxVolumes()
    {
        var v = PlayerSettings.StoredEffectsVolume;
        foreach (var source in allSFX)
            if (source is not null) source.volume = v;
    }

    // ---- helpers --------------------------------------------------------------------------------------------

    private static bool SfxOn => PlayerSettings.EffectsOn;

    private static void Sound(AudioSource? source)
    {
        if (SfxOn) source?.Play();
    }

    private void Click() => Sound(clickSound);

    private static void Log(string message) => AdsWrapper.GetInstance()?.FirebaseLog(message);

    /// <summary>Runs a transition behind an interstitial when one may show, else at once.</summary>
    private static void Gated(Action transition)
    {
        var ads = AdsWrapper.GetInstance();
        if (ads is not null && ads.CanShowInterstitialLoading()) ads.ShowInterstitialWithFillerLoading(transition);
        else transition();
    }

    private static void Show(SceneObject? panel) => panel?.SetActive(true);
    private static void Hide(SceneObject? panel) => panel?.SetActive(false);

    private static bool Showing(SceneObject? panel) => panel is not null && !panel.IsDestroyed && panel.ActiveSelf;

    private void ShowName(string name)
    {
        var shown = PlayerName.Label(name);
        if (nameTxt is not null) nameTxt.Value = shown;
        if (nameTxtGarage is not null) nameTxtGarage.Value = shown;
    }

    // ---- screens --------------------------------------------------------------------------------------------

    public void backToMainScreen()
    {
        Click();
        Gated(() =>
        {
            Show(mainScreen);
            Hide(modeScreen);
            Hide(settingScreen);
            Hide(exitScreen);
            AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
        });
    }

    public void backToModeScreen()
    {
        Click();
        Hide(mainScreen);
        Show(modeScreen);
        Hide(levelScreen);
    }

    public void backToCheckPointModeScreen()
    {
        Click();
        Hide(mainScreen);
        Show(modeScreen);
        Hide(checkPointLevels);
    }

    public void OpenSettingsScreen(int settingid)
    {
        Click();
        settingID = settingid;
        Curbside.Engine.Core.Log.Info("SettingID" + settingid.ToString(CultureInfo.InvariantCulture));
        Hide(mainScreen);
        Show(settingScreen);
        Log("MainMenu_SettingScreen_Opened");
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
    }

    public void SettingExit()
    {
        Click();
        AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
        var fromMain = settingID == 0;
        Gated(() =>
        {
            if (fromMain)
            {
                Curbside.Engine.Core.Log.Error("MainMenuSetting");
                Hide(adPanel);
                Show(mainScreen);
                Hide(modeScreen);
                Hide(settingScreen);
                Hide(exitScreen);
                AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
            }
            else
            {
                Curbside.Engine.Core.Log.Error("GarageSetting");
                Show(garageScreen);
                Hide(mainScreen);
                Hide(modeScreen);
                Hide(settingScreen);
                Hide(exitScreen);
            }
        });
        Log(fromMain ? "MainMenu_Setting_Save" : "Garage_Setting_Save");
    }

    public void OpenGarage()
    {
        Click();
        Gated(EnterGarage);
        Log("GarageScreen_Opened");
    }

    public void BackFromMode()
    {
        EnterGarage();
        Log("GarageScreen_Opened");
    }

    private void EnterGarage()
    {
        isMainMenu = false;
        Show(garageScreen);
        Hide(mainScreen);
        Hide(modeScreen);
        if (menuCam is not null && orbitCam is not null)
        {
            orbitCam.Transform.Position = menuCam.Transform.Position;
            orbitCam.Transform.Rotation = menuCam.Transform.Rotation;
        }
        Hide(menuCam);
        Show(orbitCam);
        if (orbitCam?.GetComponent<SmoothOrbitCam>() is { } orbit) orbit.distance = 14f;
        garageScreen?.GetComponent<VehicleSelection>()?.resetGarage();
    }

    public void CloseGarage()
    {
        Click();
        Hide(garageScreen);
        Show(mainScreen);
        Show(menuCam);
        Hide(orbitCam);
        Log("MainMenuScreen_Opened");
    }

    /// <summary>The garage's play button: close the garage and open the mode selection.</summary>
    public void Play()
    {
        Click();
        CloseGarage();
        Hide(mainScreen);
        Show(modeScreen);
        Log("Garage_VehicleNo:" + PreferenceStore.GetInt("CurrentVehicle", 0).ToString(CultureInfo.InvariantCulture) + "_Selected");
    }

    public void OpenExitScreen()
    {
        Click();
        Hide(mainScreen);
        Show(exitScreen);
        Log("MainMenu_ExitScreen_Opened");
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
    }

    public void QuitConfirm()
    {
        Click();
        Application.Quit();
    }

    public void CancelQuit() => backToMainScreen();

    public void OpenProfile(bool isProfile)
    {
        Click();
        isGarageProfile = isProfile;
        Show(avatarScreen);
        Hide(mainScreen);
        Hide(garageScreen);
        Hide(profileScreen);
        Log("MainMenu_ProfileScreen_Opened");
    }

    public void OpenAvatar()
    {
        Click();
        Show(avatarScreen);
        Hide(profileScreen);
        Hide(flagScreen);
    }

    public void OpenFlag()
    {
        Click();
        Show(flagScreen);
        Hide(profileScreen);
    }

    public void openDailyReward()
    {
        Click();
        Show(dailyRewardScreen);
        Log("MainMenu_DailyReward_Opened");
    }

    public void closeDailyReward()
    {
        Click();
        Hide(dailyRewardScreen);
    }

    public void closeRewardSuccess()
    {
        Click();
        Gated(() =>
        {
            Hide(rewardSuccess);
            Show(dailyRewardScreen);
            AdsWrapper.GetInstance()?.HideMediumBannerBottomLeft();
        });
    }

    public void closeCheckPointModeLocked()
    {
        Click();
        Show(modeScreen);
        Hide(checkPointModeLockedPanel);
    }

    /// <summary>The checkpoint-mode button while that mode is locked: offer the rewarded unlock.</summary>
    public void OpenCheckPointModeLocked()
    {
        Click();
        Hide(modeScreen);
        Show(checkPointModeLockedPanel);
    }

    public void StoryMode()
    {
        Click();
        // As with the other notices, a newer press keeps the pop-up its full time.
        _soonRoutine?.Stop();
        _soonRoutine = StartRoutine(ShowPopup(UnderDevelopment, 3f));
    }

    private Routine? _soonRoutine;

    public void closeUnderDevelopmentMode()
    {
        Click();
        Hide(UnderDevelopment);
    }

    public void StuntMode()
    {
        Click();
        Application.OpenURL(StuntModeURL);
    }

    public void RateApp() { Click(); Application.OpenURL(rateURL); }
    public void MoreGames() { Click(); Application.OpenURL(moreGamesURL); }
    public void PrivacyPolicy() { Click(); Application.OpenURL(privacyURL); }
    public void GameAd() { Click(); Application.OpenURL(adURL); }

    public void BusDrivingMode() { }

    /// <summary>Called by the orbit camera while the player drags; the menu keeps its interface as it is.</summary>
    public void UIFadeDisable() { }

    public void UIFadeEnable() { }

    /// <summary>
    /// Esc: back one screen from whatever is on top; on the main screen, the prompt that asks before quitting.
    /// An edit in progress ends first.
    /// </summary>
    public void Back()
    {
        if (EventSystem.CurrentSelected is InputField { IsFocused: true })
        {
            EventSystem.SetSelected(null);
            return;
        }
        var rate = AdsWrapper.GetInstance()?.rateUs;
        if (rate is not null && Showing(rate.panel)) rate.Hide();
        else if (Showing(exitScreen)) CancelQuit();
        else if (Showing(settingScreen)) SettingExit();
        else if (Showing(UnderDevelopment)) closeUnderDevelopmentMode();
        else if (Showing(insufficientScreen)) Hide(insufficientScreen);
        else if (Showing(rewardSuccess)) closeRewardSuccess();
        else if (Showing(dailyRewardScreen)) CloseDailyRewardAsItsButtonDoes();
        else if (Showing(checkPointModeLockedPanel)) closeCheckPointModeLocked();
        else if (Showing(levelScreen)) backToModeScreen();
        else if (Showing(checkPointLevels)) backToCheckPointModeScreen();
        else if (Showing(modeScreen)) BackFromMode();
        else if (Showing(garageScreen)) CloseGarage();
        else if (Showing(profileScreen)) OpenFlag();
        else if (Showing(flagScreen)) OpenAvatar();
        else if (Showing(avatarScreen)) LeaveProfileFlow();
        else if (Showing(mainScreen)) OpenExitScreen();
    }

    // The panel's own close also refreshes the coin labels.
    private void CloseDailyRewardAsItsButtonDoes()
    {
        if (SceneObject.FindFirstObjectOfType<DailyRewardSystem>() is { } daily) daily.Back();
        else closeDailyReward();
    }

    // Leaving the avatar step keeps the choices as they were and returns where the flow began.
    private void LeaveProfileFlow()
    {
        Click();
        Hide(avatarScreen);
        if (isGarageProfile) Show(garageScreen);
        else Show(mainScreen);
    }

    // ---- settings -------------------------------------------------------------------------------------------

    public void ControlSetting(int index)
    {
        Click();
        (SceneObject? on1, SceneObject? on2, SceneObject? on3, SceneObject? off1, SceneObject? off2, SceneObject? off3, VehicleInputMode mode)? choice = index switch
        {
            0 => (controlSteeringGreen, controlButtonsGray, controlTiltGray, controlTiltGreen, controlArrowGreen, controlSteeringGray, VehicleInputMode.SteeringWheel),
            1 => (controlArrowGreen, controlTiltGray, controlSteeringGray, controlSteeringGreen, controlTiltGreen, controlButtonsGray, VehicleInputMode.TouchButtons),
            2 => (controlTiltGreen, controlButtonsGray, controlSteeringGray, controlSteeringGreen, controlArrowGreen, controlTiltGray, VehicleInputMode.Tilt),
            _ => null,
        };
        if (choice is { } c)
        {
            Show(c.on1);
            Show(c.on2);
            Show(c.on3);
            Hide(c.off1);
            Hide(c.off2);
            Hide(c.off3);
            VehicleSettings.InputMode = c.mode;
        }
        PlayerSettings.SetControl(index);
    }

    public void MusicSetting()
    {
        if (musicSlider is null) return;
        if (mainmenuMusic is not null) mainmenuMusic.volume = musicSlider.Value;
        PlayerSettings.SetMusicVolume(musicSlider.Value);
    }

    public void SFXSetting()
    {
        if (sfxSlider is null) return;
        PlayerSettings.SetEffectsVolume(sfxSlider.Value);
        UpdateSfxVolumes();
    }

    /// <summary>Steps the graphics quality by <paramref name="step"/> levels (wrapping) and remembers the choice.</summary>
    public void QualitySetting(int step)
    {
        Click();
        var count = QualitySettings.names.Length;
        var level = ((QualitySettings.GetQualityLevel() + step) % count + count) % count;
        QualitySettings.SetQualityLevel(level);
        PreferenceStore.SetInt(QualityKey, level);
        ShowQuality();
    }

    /// <summary>Where the player's quality choice is kept.</summary>
    public const string QualityKey = "QualitySetting";

    /// <summary>Puts the stored quality choice in force; an unknown value leaves the engine's level alone.</summary>
    public static void ApplyStoredQuality()
    {
        if (!PreferenceStore.HasKey(QualityKey)) return;
        var stored = PreferenceStore.GetInt(QualityKey, 0);
        if (stored >= 0 && stored < QualitySettings.names.Length) QualitySettings.SetQualityLevel(stored);
    }

    private void ShowQuality()
    {
        if (qualityTxt is not null) qualityTxt.Value = QualitySettings.names[Math.Clamp(QualitySettings.GetQualityLevel(), 0, QualitySettings.names.Length - 1)];
    }

    // ---- profile --------------------------------------------------------------------------------------------

    public void SaveAvatar(int id, Sprite? s)
    {
        Click();
        Show(flagScreen);
        Hide(profileScreen);
        Hide(avatarScreen);
        selectedAvatar = id;
        RunAvatar = id;
        if (avatarImg is not null) avatarImg.Sprite = s;
        if (avatarImgGarage is not null) avatarImgGarage.Sprite = s;
    }

    public void SaveFlag(int id, Sprite? s)
    {
        Click();
        Gated(() =>
        {
            Hide(avatarScreen);
            Hide(flagScreen);
            Show(profileScreen);
            selectedFlag = id;
            RunFlag = id;
            if (FlagImg is not null) FlagImg.Sprite = s;
            if (FlagImgGarage is not null) FlagImgGarage.Sprite = s;
        });
    }

    public void SaveProfile(string name, string age)
    {
        Click();
        Hide(avatarScreen);
        Hide(flagScreen);
        Hide(profileScreen);
        name ??= "";
        if (name.Length == 0) ShowName(DefaultName);
        else
        {
            ShowName(name);
            PreferenceStore.SetString("Name", name);
        }
        if (isGarageProfile)
        {
            Show(garageScreen);
            Hide(mainScreen);
        }
        else
        {
            Show(mainScreen);
            Hide(garageScreen);
        }
    }

    // ---- coins and rewards ----------------------------------------------------------------------------------

    public void UpdateCoinsUI()
    {
        var coins = StoredCount.Coins.ToString(CultureInfo.InvariantCulture);
        foreach (var t in allCoinTxts)
            if (t is not null) t.Value = coins;
    }

    public void ShowReward() => Rewarded(GiveReward);

    public void GiveReward()
    {
        Sound(rewardCoinSound);
        RewardAdCash();
    }

    public void RewardAdCash()
    {
        StoredCount.AddCoins(1000);
        UpdateCoinsUI();
    }

    public void ShowRewardLevel(int index)
    {
        rewardLevelIndex = index;
        Rewarded(() => RewardLevel(rewardLevelIndex));
    }

    public void RewardLevel(int index)
    {
        var mode = PreferenceStore.GetInt("Mode", 0);
        if (mode == 0)
        {
            PreferenceStore.SetInt(LevelProgress.UnlockedKey(0, index), 1);
            CheckLevelStatus();
            CheckUnlockCheckPointMode();
        }
        else if (mode == 1)
        {
            PreferenceStore.SetInt(LevelProgress.UnlockedKey(1, index), 1);
            CheckCheckPointLevelStatus();
        }
    }

    /// <summary>A rewarded advertisement whose reward is the caller's; offline or without an ad the matching notice shows.</summary>
    public void ShowRewardVehicle(Action reward) => Rewarded(reward);

    public void UnlockCheckPointVideoReward() => ShowRewarded(UnlockCheckPointMode);

    public void UnlockCheckPointMode()
    {
        Sound(rewardCoinSound);
        PreferenceStore.SetInt("WatchMode", 1);
        PreferenceStore.SetInt("CheckPointMode", 1);
        Show(modeScreen);
        Hide(checkPointModeLockedPanel);
        Hide(checkModeLockedIcon);
    }

    private static bool Offline() => Application.InternetReachability == NetworkReachability.NotReachable;

    private void Rewarded(Action reward)
    {
        Hide(insufficientScreen);
        Hide(RewardNotAvailable);
        ShowRewarded(reward);
    }

    // Offline the notice shows instead; otherwise the advertisement, whose reward is the caller's.
    private void ShowRewarded(Action reward)
    {
        if (Offline())
        {
            NoInternet();
            return;
        }
        Hide(InternetNotAvailable);
        AdsWrapper.GetInstance()?.ShowRewardedAds(reward, AdNotAvailable);
    }

    public void NoInternet()
    {
        Sound(errorSound);
        Show(InternetNotAvailable);
        // A newer notice must not be hidden early by an older routine.
        _internetRoutine?.Stop();
        _internetRoutine = StartRoutine(HideLater(InternetNotAvailable, 2f));
    }

    public void AdNotAvailable()
    {
        Sound(errorSound);
        Show(RewardNotAvailable);
        myRoutine?.Stop();
        myRoutine = StartRoutine(HideLater(RewardNotAvailable, 2f));
    }

    private static IEnumerator HideLater(SceneObject? popup, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        Hide(popup);
    }

    private static IEnumerator ShowPopup(SceneObject? popup, float seconds)
    {
        Show(popup);
        yield return new WaitForSeconds(seconds);
        Hide(popup);
    }

    // ---- modes and levels -----------------------------------------------------------------------------------

    public void CheckUnlockCheckPointMode()
    {
        var completed = 0;
        while (completed < 3 && PreferenceStore.GetInt(LevelProgress.CompletedKey(0, completed), 0) == 1) completed++;
        if (completed < 3 && PreferenceStore.GetInt("WatchMode", 0) != 1) return;
        PreferenceStore.SetInt("CheckPointMode", 1);
        Hide(checkPointModeLockedPanel);
        Hide(checkModeLockedIcon);
    }

    /// <summary>Whether the checkpoint mode is open to the player (the mode button asks before it selects).</summary>
    public static bool CheckPointModeUnlocked => PreferenceStore.GetInt("CheckPointMode", 0) == 1;

    public void CheckLevelStatus() => CheckStatus(allLevels, 0);

    public void CheckCheckPointLevelStatus() => CheckStatus(allCheckPointsLevels, 1);

    private static void CheckStatus(List<SceneObject> buttons, int mode)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            var button = buttons[i];
            if (button is null || button.Transform.ChildCount < 3) continue;
            var highlight = button.Transform.GetChild(0).SceneObject;
            var lockMark = button.Transform.GetChild(1).SceneObject;
            var doneMark = button.Transform.GetChild(2).SceneObject;
            if (PreferenceStore.GetInt(LevelProgress.UnlockedKey(mode, i), 0) != 1)
            {
                highlight.SetActive(false);
                lockMark.SetActive(true);
                doneMark.SetActive(false);
            }
            else if (PreferenceStore.GetInt(LevelProgress.CompletedKey(mode, i), 0) == 1)
            {
                highlight.SetActive(false);
                lockMark.SetActive(false);
                doneMark.SetActive(true);
            }
            else
            {
                // Only the last playable level keeps its animation; earlier ones keep a still highlight.
                foreach (var other in buttons)
                {
                    if (other is null || other.Transform.ChildCount == 0) continue;
                    var h = other.Transform.GetChild(0);
                    h.SceneObject.GetComponent<UiShine>()?.Stop();
                    if (h.ChildCount > 0) h.GetChild(0).SceneObject.GetComponent<TweenPingPong>()?.StopTween();
                }
                highlight.GetComponent<UiShine>()?.Play();
                if (highlight.Transform.ChildCount > 0)
                {
                    var pulse = highlight.Transform.GetChild(0).SceneObject;
                    pulse.GetComponent<TweenPingPong>()?.PingPongTween();
                    pulse.SetActive(true);
                }
                highlight.SetActive(true);
                lockMark.SetActive(false);
                doneMark.SetActive(false);
            }
        }
    }

    public void SelectMode(int index)
    {
        Click();
        PreferenceStore.SetInt("Mode", index);
        Hide(modeScreen);
        if (index == 1)
        {
            Show(checkPointLevels);
            CheckCheckPointLevelStatus();
            Log("Mode2_Selected");
        }
        else
        {
            Show(levelScreen);
            CheckLevelStatus();
            Log("Mode1_Selected");
        }
    }

    public void SelectLevel(int level)
    {
        Click();
        BeginLevel(level);
    }

    /// <summary>
    /// The one way a level starts (menu buttons, a level chosen on the command line, the tests): the stored mode's
    /// level key, the target scene and interstitial flag for "Loading", the analytics event, then "Loading".
    /// </summary>
    public static void BeginLevel(int level)
    {
        var n = level.ToString(CultureInfo.InvariantCulture);
        string scene, prefix;
        if (PreferenceStore.GetInt("Mode", 0) != 0)
        {
            PreferenceStore.SetInt(LevelProgress.LevelKey(1), level);
            scene = SceneNames.GamePlayMode2;
            prefix = "Mode2_LevelNo_";
        }
        else
        {
            PreferenceStore.SetInt(LevelProgress.LevelKey(0), level);
            scene = SceneNames.GamePlay;
            prefix = "Mode1_LevelNo_";
        }
        var data = GameData.GetOrCreate();
        data.showInterstitial = true;
        data.sceneName = scene;
        Log(prefix + n + "Selected");
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
        AdsWrapper.GetInstance()?.ShowMediumBannerBottomLeft();
    }
}
