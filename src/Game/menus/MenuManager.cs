using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Menus;

/// <summary>
/// The controller of "MenuScene": owns its panels and switches between them on button presses, applies and stores
/// the settings, shows coins, name and level progress, unlocks the checkpoint mode and starts levels through
/// "Loading". Every field but the private ones is set by the scene builder.
/// </summary>
public sealed partial class MenuManager : Component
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

    /// <summary>Flies from the yard view into the garage and hands over to the orbit camera; none: the orbit starts at once.</summary>
    public Presentation.CameraLerp? flyCam;
    public SceneObject? menuCam;
    public SceneObject? checkPointModeLockedPanel;
    public SceneObject? checkModeLockedIcon;
    public Slider? musicSlider, sfxSlider;
    public AudioSource? clickSound, mainmenuMusic, rewardCoinSound, errorSound;
    public Text[] allCoinTxts = [];
    /// <summary>
    /// The position in the list is the level index used in the preference keys, so reordering the
    /// buttons would show one level's state on another. The same holds for the checkpoint list
    /// below.
    /// </summary>
    public List<SceneObject> allLevels = [];
    public List<SceneObject> allCheckPointsLevels = [];
    public string rateURL = "", moreGamesURL = "", privacyURL = "", adURL = "";
    public int selectedAvatar;
    public int selectedFlag;
    public Image? avatarImg, avatarImgGarage;
    public Image? FlagImg, FlagImgGarage;
    public Text? nameTxt, nameTxtGarage;

    /// <summary>
    /// The first living menu; it is set in Awake and cleared only by the menu that holds it.
    /// </summary>
    public static MenuManager? instance;

    /// <summary>True at process start: the first menu of a run opens the avatar, flag and profile flow.</summary>
    public static bool isAvatarShowing = true;

    /// <summary>
    /// Read when the reward is granted, not when the advertisement is requested, so the latest
    /// ShowRewardLevel call decides which level opens.
    /// </summary>
    private int rewardLevelIndex;
    public bool isMainMenu = true;
    /// <summary>
    /// Remembers whether the profile flow began in the garage, so that SaveProfile and
    /// LeaveProfileFlow return there instead of to the main screen.
    /// </summary>
    public bool isGarageProfile;
    /// <summary>
    /// The sources whose volume follows the effects slider. A source left out of this list can
    /// still be muted through Sound, but its volume does not change with the setting. Null entries
    /// are skipped.
    /// </summary>
    public AudioSource[] allSFX = [];
    /// <summary>
    /// The pending hide of the "no advertisement" notice, kept so that AdNotAvailable can stop it
    /// before starting a new one.
    /// </summary>
    public Routine? myRoutine;

    /// <summary>True at process start; the first menu of a run shows no rate prompt.</summary>
    public static bool isFreshStart = true;

    /// <summary>The avatar and flag saved in this run: the menu scene is rebuilt after every level, the choice is not.</summary>
    public static int RunAvatar { get; private set; }
    public static int RunFlag { get; private set; }

    /// <summary>
    /// Where the settings screen was opened from: 0 for the main screen, any other value for the
    /// garage. SettingExit uses it to choose the way back.
    /// </summary>
    private int settingID;

    /// <summary>The quality label of the settings screen; the menu builder sets it, and it shows the engine's level in force.</summary>
    public Text? qualityTxt;

    /// <summary>The promotional store page of the stunt-mode button.</summary>
    public const string StuntModeURL = "https://curbside.example/store/stunt-mode";

    public const string DefaultName = "JOHN";

    /// <summary>
    /// The pending hide of the "no internet" notice, stopped and replaced by NoInternet.
    /// </summary>
    private Routine? _internetRoutine;

    /// <summary>
    /// Registers a reset that puts the static state back to its starting values. These must match
    /// the field initializers above, and a new static field that changes during a run needs its own
    /// line here.
    /// </summary>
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
        // A second menu does not take over from a living one, but a destroyed instance is
        // replaced.
        if (!instance.IsAlive()) instance = this;
        Env?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // The check keeps a menu that never became the instance from clearing the reference to the
        // one that did.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        // After the fly-in the orbit camera glides from where the flight ended to the garage's framing of the truck.
        if (flyCam is not null) flyCam.HandedOver += () => garageScreen?.GetComponent<VehicleSelection>()?.FrameVehicle(orbitCam?.GetComponent<Presentation.CameraBrain>()?.HandOverBlendTime ?? 0.8f);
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
        // The setting is looked up at each play, so muting takes effect at once, also for sources
        // outside allSFX.
        if (SfxOn) source?.Play();
    }

    private void Click() => Sound(clickSound);

    private static void Log(string message) => AdsWrapper.GetInstance()?.FirebaseLog(message);

    /// <summary>Runs a transition behind an interstitial when one may show, else at once.</summary>
    private static void Gated(Action transition)
    {
        // The transition may run at once or be handed to the advertisement to run later. Code
        // after a Gated call must therefore not assume that the panels have switched; whatever
        // depends on the switch belongs inside the action.
        var ads = AdsWrapper.GetInstance();
        if (ads is not null && ads.CanShowInterstitialLoading()) ads.ShowInterstitialWithFillerLoading(transition);
        else transition();
    }

    private static void Show(SceneObject? panel) => panel?.SetActive(true);
    private static void Hide(SceneObject? panel) => panel?.SetActive(false);

    /// <summary>
    /// Looks at the panel's own active flag, not at its parents; a missing or destroyed panel
    /// counts as not showing.
    /// </summary>
    private static bool Showing(SceneObject? panel) => panel is not null && !panel.IsDestroyed && panel.ActiveSelf;

    private void ShowName(string name)
    {
        var shown = PlayerName.Label(name);
        if (nameTxt is not null) nameTxt.Value = shown;
        if (nameTxtGarage is not null) nameTxtGarage.Value = shown;
    }
}
