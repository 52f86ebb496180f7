using System.Collections;
using System.Globalization;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Scenes;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Runs one level of a gameplay scene: activates the chosen level, spawns the truck after the intro, pays and
/// records completion, and carries pause, resume, game over, next, restart and home. The HUD's music, weather,
/// sky, horn, gear and control buttons are operations of this component too.
/// </summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    /// <summary>Completions in this run of the application; every second one offers the rate-us prompt.</summary>
    public static int levelCount = 1;

    static GameManager() => StaticState.Register(nameof(GameManager), static () =>
    {
        instance = null;
        levelCount = 1;
    });

    public SceneObject? Env;
    public float camShakeDuration = 0.6f;
    public float camShakeMagnitude = 1f;
    public SceneObject? goodJobPanel;
    public SceneObject? controlsCanvas;
    public SceneObject? gamePlayCanvas;
    public SceneObject? controlSteeringGreen, controlArrowGreen, controlTiltGreen, controlSteeringGray, controlButtonsGray, controlTiltGray;
    public SceneObject? pauseScreen, levelCompleteScreen, gameOverScreen, objectiveScreen;
    public SceneObject? vehicleCamera;
    public SceneObject? engineButton;
    public SceneObject? blackPanel;
    public AudioSource? clickSound, musicSound, reverseSound, gearShiftSound, hornSound, checkPointCollectSound, hitSound, hornSoundTraffic, pickUpSound;
    public List<AudioClip> hornClips = [];
    public List<AudioClip> musicClips = [];
    public List<AudioClip> angryClips = [];
    public SceneObject? mainVehicle;
    public SceneObject? truckSpawner;
    public List<Prefab> allMainTrucks = [];
    public Slider? musicSlider, sfxSlider, musicSliderGamePlay;
    public List<AudioSource> allSFX = [];

    /// <summary>
    /// Every effect source of the level plays through this group, which follows the effects setting; the listener
    /// stays at full volume, because through it the effects setting would silence the music too.
    /// </summary>
    public readonly AudioMixerGroup effectsGroup = new("Effects");
    public TrafficSpawner? myTrafficComponent;
    public Image? musicPauseBtn;
    public Sprite? musicPauseSprite, musicResumeSprite;
    public SkyMaterial? skyboxNight, skyboxDay;
    public SceneObject? rain, snow;
    public Prefab? hitEffect;

    /// <summary>The gate sparkles the truck replays, made when the level starts (see <see cref="TruckManager.KeepSparkles"/>).</summary>
    public readonly List<(SceneObject Fx, List<ParticleEmitter> Emitters, float Until)> keptGateSparkles = [];
    public Prefab? keptGateSparklesOf;
    public SceneObject? sun;
    public Text? levelRewardTxt, timeRewardTxt, totalRewardTxt, levelTxt;
    /// <summary>The HUD clock, and the complete screen's time and best-time texts.</summary>
    public Hud.LevelClock? levelClock;
    public Text? levelTimeTxt, bestTimeTxt;
    public int levelReward = 500;
    public int timeReward = 200;
    public int totalReward;
    public int currentLevel;
    public int currentVehicle;
    public int gearDirection;
    public List<SceneObject> allLevels = [];
    public AIController? aiCOntroller;
    public Transform? doubleRewardButtonParent;
    public bool rewardGiven;
    public bool firstTime;

    private int rainCount, snowCount, hornCount, countMusic, toggleMusic;
    private bool isMusicStartFirstTime;
    private int toggleNum = 1;

    /// <summary>Raised when the complete screen is shown (the autopilot and tests watch for it).</summary>
    public event Action? CompleteScreenShown;

    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        Env?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static int Mode => CustomLevel.IsOn ? CustomLevel.Mode : PreferenceStore.GetInt("Mode", 0);

    /// <summary>The mode being played: 0 levels, 1 checkpoints.</summary>
    public int PlayedMode => Mode;

    protected override void Start()
    {
        // A player's own level is the scene's only one.
        currentLevel = CustomLevel.IsOn ? 0 : LevelProgress.StoredLevel(Mode != 0 ? 1 : 0);
        currentVehicle = PreferenceStore.GetInt("CurrentVehicle", 0);
        if (levelTxt is not null) levelTxt.Value = CustomLevel.IsOn ? "OWN" : "0" + (currentLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (currentLevel < 0 || currentLevel >= allLevels.Count)
        {
            Log.Error($"Level {currentLevel} is not one of the {allLevels.Count} levels of this scene.");
            return;
        }
        foreach (var level in allLevels) level.SetActive(false);
        var root = allLevels[currentLevel];
        var record = root.GetComponent<Levels>();
        if (record?.skyboxMaterial is { } sky) RenderSettings.Current.SetSky(sky);
        root.SetActive(true);
        sun?.SetActive(true);
        if (gamePlayCanvas is not null)
            foreach (var part in gamePlayCanvas.GetComponentsInChildren<Hud.ILevelStartPreparer>(includeInactive: true)) part.Prepare(this);
        TruckManager.KeepSparkles(this);
        // Effects first shown by a cutscene or the weather get their particle stores behind the loading screen.
        foreach (var effects in (ReadOnlySpan<SceneObject?>)[root, rain, snow])
            if (effects is not null)
                foreach (var e in effects.GetComponentsInChildren<ParticleEmitter>(includeInactive: true)) e.PreparePool();
        WithAds(ads =>
        {
            ads.HideMediumBannerBottomLeft();
            ads.ShowTopBanners();
            ads.StopRuntimeCommercial();
        });
    }

    private static void WithAds(Action<AdsWrapper> call)
    {
        var ads = AdsWrapper.GetInstance();
        if (ads is not null) call(ads);
    }

    /// <summary>The root of the level being played; null while <see cref="currentLevel"/> names none of this scene's.</summary>
    public SceneObject? CurrentLevelRoot => currentLevel >= 0 && currentLevel < allLevels.Count ? allLevels[currentLevel] : null;

    /// <summary>The record of the level being played (null as <see cref="CurrentLevelRoot"/>).</summary>
    public Levels? CurrentLevelRecord => CurrentLevelRoot?.GetComponent<Levels>();

    /// <summary>Level start-up: objective, truck at the spawn point, hand-over to traffic, camera on.</summary>
    public void initializeGameData()
    {
        var level = CurrentLevelRecord;
        if (level is null)
        {
            Log.Error($"Level {currentLevel} has no level record.");
            return;
        }
        rain?.SetActive(level.isRain);
        // The weather button then stops the snow first.
        snow?.SetActive(level.isSnow);
        snowCount = level.isSnow ? 1 : 0;
        Schedule(playObjective, 0.5f);
        truckSpawner = level.spawnPoint?.SceneObject;
        controlsCanvas?.SetActive(false);
        gamePlayCanvas?.SetActive(false);
        if ((currentVehicle < 0 || currentVehicle >= allMainTrucks.Count) && allMainTrucks.Count > 0)
        {
            // A stored choice from a damaged or hand-edited save must not leave the level without a truck.
            Log.Warning($"Stored truck {currentVehicle} is not one of the {allMainTrucks.Count} trucks; the first truck is used.");
            currentVehicle = 0;
        }
        if (currentVehicle < 0 || currentVehicle >= allMainTrucks.Count || level.spawnPoint is null)
        {
            Log.Error($"Truck {currentVehicle} cannot be spawned: no such truck or no spawn point.");
            return;
        }
        var spawn = level.spawnPoint;
        mainVehicle = allMainTrucks[currentVehicle].Instantiate(spawn.Position, spawn.Rotation);
        foreach (var source in mainVehicle.GetComponentsInChildren<AudioSource>(includeInactive: true))
            source.outputAudioMixerGroup ??= effectsGroup;
        if (myTrafficComponent is not null) myTrafficComponent.player = mainVehicle.Transform;
        LoadMusic_SFX();
        if (aiCOntroller is not null) aiCOntroller.player = mainVehicle.Transform;
        vehicleCamera?.SetActive(true);
        if (vehicleCamera?.GetComponent<VehicleCamera>() is { } chase) chase.target = mainVehicle.Transform;
    }

    private void playObjective() => objectiveScreen?.SetActive(true);

    /// <summary>The rewarded intro skip.</summary>
    public void skipAd()
    {
        PlayClick();
        WithAds(ads =>
        {
            ads.FirebaseLog((Mode == 0 ? "CutScene_Mode1_Level" : "CutScene_Mode2_Level") +
                            currentLevel.ToString(CultureInfo.InvariantCulture) + "SkipClicked");
            // With no ad to watch the intro plays on, and the player is told why nothing happened.
            ads.ShowRewardedAds(() =>
            {
                SceneObject.SetActive(true);
                StartRoutine(DelaySkip());
            }, ads.ShowAdNotAvailable);
        });
    }

    private IEnumerator DelaySkip()
    {
        yield return new WaitForSeconds(0.05f);
        if (firstTime) yield break;
        firstTime = true;
        CurrentLevelRecord?.skipCutScene?.GetComponent<CutSceneManager>()?.CompleteCutScene();
        initializeGameData();
    }

    /// <summary>The start of driving: brake, camera shake, then the driving canvases come back.</summary>
    public void shakeCamera()
    {
        if (mainVehicle?.GetComponent<VehicleController>() is { } vehicle)
        {
            vehicle.inputs.brakeInput = 500000f;
            vehicle.inputs.throttleInput = 0f;
            vehicle.inputs.steerInput = 0f;
        }
        StartRoutine(Shake(camShakeDuration, camShakeMagnitude));
        // The chase camera places itself after routines run, so it carries the visible part of the shake.
        vehicleCamera?.GetComponent<VehicleCamera>()?.Shake(camShakeDuration, camShakeMagnitude * 0.15f);
        WithAds(ads => ads.StartRuntimeCommercial());
    }

    private IEnumerator Shake(float duration, float magnitude)
    {
        var cam = Camera.Main?.Transform;
        var original = cam?.LocalPosition ?? default;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            if (cam is not null)
                cam.LocalPosition = new System.Numerics.Vector3(Random.Shared.NextSingle() * 2f - 1f, Random.Shared.NextSingle() * 2f - 1f, 0f) * magnitude
                                    + new System.Numerics.Vector3(0f, 0f, original.Z);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        if (cam.IsAlive()) cam.LocalPosition = original;
        gamePlayCanvas?.SetActive(true);
        controlsCanvas?.SetActive(true);
    }

    public void Pause()
    {
        PlayClick();
        Interstitial(() =>
        {
            if (musicSound is not null) musicSound.volume = 0.2f;
            pauseScreen?.SetActive(true);
            Time.TimeScale = 0f;
            WithAds(ads =>
            {
                ads.ShowMediumBannerBottomLeft();
                ads.StopRuntimeCommercial();
            });
        });
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        PlayClick();
        WithAds(ads =>
        {
            ads.HideMediumBannerBottomLeft();
            ads.StartRuntimeCommercial();
        });
        Interstitial(() =>
        {
            pauseScreen?.SetActive(false);
            if (musicSound is not null) musicSound.volume = 1f;
        });
    }

    public void GameOver()
    {
        musicSound?.Stop();
        Interstitial(() =>
        {
            gameOverScreen?.SetActive(true);
            Time.TimeScale = 0f;
        });
        WithAds(ads => ads.StopRuntimeCommercial());
    }

    /// <summary>
    /// Hands the behaviour to the ads facade, which runs it after a possible interstitial. Without the facade
    /// nothing runs: every path through the start scene has one.
    /// </summary>
    private static void Interstitial(Action behaviour)
    {
        var ads = AdsWrapper.GetInstance();
        if (ads is null) return;
        ads.ShowInterstitialWithFillerLoading(behaviour);
    }

    /// <summary>Level completion: pay, record, then the complete screen (after the rate-us prompt on even runs).</summary>
    public void Complete()
    {
        musicSound?.Stop();
        Log.Info("Completed");
        vehicleCamera?.SetActive(true);
        // A player's own level pays and records nothing: the twenty levels' progress is not its to change.
        var counts = !CustomLevel.IsOn;
        var (level, time) = counts ? (levelReward, timeReward) : (0, 0);
        totalReward = time + level;
        if (levelRewardTxt is not null) levelRewardTxt.Value = level.ToString(CultureInfo.InvariantCulture);
        if (timeRewardTxt is not null) timeRewardTxt.Value = time.ToString(CultureInfo.InvariantCulture);
        if (totalRewardTxt is not null) totalRewardTxt.Value = totalReward.ToString(CultureInfo.InvariantCulture);
        levelClock?.FinishAndShow(Mode, currentLevel, counts, levelTimeTxt, bestTimeTxt);
        if (counts)
        {
            StoredCount.AddCoins(totalReward);
            if (Mode == 1) OnLevelCheckPointCompleted();
            else OnLevelCompleted();
        }
        WithAds(ads =>
        {
            if (counts) ads.FirebaseLog((Mode == 1 ? "Mode2_Level" : "Mode1_Level") + currentLevel.ToString(CultureInfo.InvariantCulture) + "_Completed");
            ads.ShowInterstitialWithFillerLoading(() =>
            {
                StartRoutine(RateUsRoutine());
                WithAds(a =>
                {
                    a.StopRuntimeCommercial();
                    a.ShowMediumBannerBottomLeft();
                });
            });
            ads.StopRuntimeCommercial();
        });
    }

    private IEnumerator RateUsRoutine()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        var rate = AdsWrapper.GetInstance()?.rateUs;
        if (rate is not null && rate.CanShowOnEven(levelCount) && rate.CanShow()) rate.Show(levelCount);
        else ShowCompleteScreen();
        if (rate is not null)
        {
            rate.OnHideEvent.RemoveAllListeners();
            rate.OnHideEvent.AddListener(ShowCompleteScreen);
        }
        levelCount += 1;
    }

    private void ShowCompleteScreen()
    {
        if (!levelCompleteScreen.IsAlive()) return;
        levelCompleteScreen.SetActive(true);
        CompleteScreenShown?.Invoke();
    }

    public void OnLevelCompleted() => RecordCompletion(0);

    public void OnLevelCheckPointCompleted() => RecordCompletion(1);

    /// <summary>First completion of a level unlocks the next and moves the level pointer; a repeat writes nothing.</summary>
    private static void RecordCompletion(int mode)
    {
        var n = LevelProgress.StoredLevel(mode);
        if (PreferenceStore.GetInt(LevelProgress.CompletedKey(mode, n), 0) != 0) return;
        PreferenceStore.SetInt(LevelProgress.CompletedKey(mode, n), 1);
        // The last level moves the pointer one past the end too; Next then sees every level done.
        if (n < LevelProgress.LevelCount)
        {
            PreferenceStore.SetInt(LevelProgress.UnlockedKey(mode, n + 1), 1);
            PreferenceStore.SetInt(LevelProgress.LevelKey(mode), n + 1);
        }
        PreferenceStore.Save();
    }

    public void DoubleReward() => WithAds(ads => ads.ShowRewardedAds(GiveDoubleReward, null));

    private void GiveDoubleReward()
    {
        if (rewardGiven) return;
        rewardGiven = true;
        StoredCount.AddCoins(totalReward);
        totalReward *= 2;
        if (totalRewardTxt is not null) totalRewardTxt.Value = totalReward.ToString(CultureInfo.InvariantCulture);
        DisableChildButtons();
    }

    public void ShowRewardAd() => WithAds(ads => ads.ShowRewardedAds(null, null));

    public void DisableChildButtons()
    {
        if (doubleRewardButtonParent is null) return;
        foreach (var button in doubleRewardButtonParent.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            button.Interactable = false;
    }

    public void Next()
    {
        Time.TimeScale = 1f;
        PlayClick();
        WithAds(ads => ads.HideMediumBannerBottomLeft());
        WithAds(ads => ads.FirebaseLog("Mode1_NextLevelClicked"));
        var mode = Mode;
        var progressMode = mode == 1 ? 1 : 0;
        // The level after the one just played, also when that was a replay: completing it unlocked the next one.
        // currentLevel stays the level on screen, which keeps running until "Loading" replaces it.
        var next = currentLevel + 1;
        var data = GameData.GetOrCreate();
        if (next < LevelProgress.LevelCount)
        {
            PreferenceStore.SetInt(LevelProgress.LevelKey(progressMode), next);
            data.sceneName = SceneNames.ForMode(mode);
        }
        else
        {
            data.isHome = true;
            data.sceneName = SceneNames.Menu;
            WithAds(ads => ads.FirebaseLog(mode == 1 ? "Mode2_AllLevels_Completed" : "Mode1_AllLevels_Completed"));
        }
        data.isNext = true;
        data.showInterstitial = true;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }

    public void Restart()
    {
        WithAds(ads => ads.HideMediumBannerBottomLeft());
        Time.TimeScale = 1f;
        PlayClick();
        // Completion has already moved the stored level on; a restart replays the level just played. A player's
        // own level is replayed from its file and leaves the stored level alone.
        if (!CustomLevel.IsOn && currentLevel >= 0 && currentLevel < LevelProgress.LevelCount)
            PreferenceStore.SetInt(LevelProgress.LevelKey(Mode == 1 ? 1 : 0), currentLevel);
        var data = GameData.GetOrCreate();
        data.isRestart = true;
        data.showInterstitial = true;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }

    public void Home()
    {
        WithAds(ads => ads.HideMediumBannerBottomLeft());
        Time.TimeScale = 1f;
        PlayClick();
        var data = GameData.GetOrCreate();
        data.isHome = true;
        data.showInterstitial = true;
        data.sceneName = SceneNames.Menu;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }

    private void PlayClick()
    {
        if (PlayerSettings.EffectsOn) clickSound?.Play();
    }

    // ---- HUD controls and sound settings ---------------------------------------------------------------------

    public void playGamePlayMusic()
    {
        if (isMusicStartFirstTime) return;
        isMusicStartFirstTime = true;
        Schedule(() => musicSound?.Play(), 2f);
    }

    public void pauseMusic()
    {
        PlayClick();
        if (musicSound is null) return;
        if (musicSound.isPlaying)
        {
            musicSound.Pause();
            if (musicPauseBtn is not null) musicPauseBtn.Sprite = musicResumeSprite;
        }
        else
        {
            musicSound.Play();
            if (musicPauseBtn is not null) musicPauseBtn.Sprite = musicPauseSprite;
        }
    }

    public void NextMusic()
    {
        PlayClick();
        if (musicClips.Count == 0 || musicSound is null) return;
        countMusic++;
        if (countMusic > 3) countMusic = 0;
        SetMusicClip(countMusic, toggleMusic == 0);
    }

    public void PreviousMusic()
    {
        PlayClick();
        if (musicClips.Count == 0 || musicSound is null) return;
        if (countMusic < 1) countMusic = musicClips.Count;
        countMusic--;
        SetMusicClip(countMusic, toggleMusic == 0);
    }

    public void ToggleMusic()
    {
        PlayClick();
        if (musicClips.Count == 0 || musicSound is null) return;
        toggleMusic++;
        if (toggleMusic >= musicClips.Count) toggleMusic = 0;
        SetMusicClip(toggleMusic, true);
    }

    private void SetMusicClip(int index, bool play)
    {
        // The playlist is expected to hold four clips; a shorter one must not index past its end.
        if (index < 0 || index >= musicClips.Count) return;
        musicSound!.clip = musicClips[index];
        if (play) musicSound.Play();
    }

    public void sliderMusic()
    {
        if (musicSound is not null && musicSliderGamePlay is not null) musicSound.volume = musicSliderGamePlay.Value;
    }

    public void MusicSetting()
    {
        if (musicSlider is null) return;
        if (musicSound is not null) musicSound.volume = musicSlider.Value;
        PlayerSettings.SetMusicVolume(musicSlider.Value);
    }

    public void SFXSetting()
    {
        if (sfxSlider is null) return;
        effectsGroup.Volume = sfxSlider.Value;
        PlayerSettings.SetEffectsVolume(sfxSlider.Value);
        UpdateSFXValues();
    }

    public void toggleRain()
    {
        PlayClick();
        rain?.SetActive(rainCount == 0);
        rainCount = rainCount == 0 ? 1 : 0;
    }

    public void toggleSnow()
    {
        PlayClick();
        snow?.SetActive(snowCount == 0);
        snowCount = snowCount == 0 ? 1 : 0;
    }

    public void ChangeSkybox(int countSkybox)
    {
        PlayClick();
        var sky = countSkybox == 1 ? skyboxNight : skyboxDay;
        if (sky is not null) RenderSettings.Current.SetSky(sky);
    }

    public void HornSound()
    {
        PlayClick();
        if (hornSound is null || hornClips.Count == 0) return;
        hornSound.clip = hornClips[hornCount];
        hornSound.Play();
        hornCount++;
        if (hornCount >= hornClips.Count) hornCount = 0;
    }

    /// <summary>
    /// Engages reverse when the truck is going forward and drive when it is in reverse. The choice follows the truck's
    /// real gear (also when the brake key put it in reverse), so one press always does what the button shows.
    /// </summary>
    public void toggleTruckGear()
    {
        var vehicle = mainVehicle?.GetComponent<VehicleController>();
        if (vehicle is not null) toggleNum = vehicle.currentGear < 0 ? 0 : 1;
        if (toggleNum == 1)
        {
            changeVehicleGear(2);
            toggleNum = 0;
        }
        else
        {
            changeVehicleGear(0);
            toggleNum = 1;
        }
    }

    /// <summary>True while the complete or game-over screen is up (pause keys do nothing then).</summary>
    public static bool IsEndScreenUp(GameManager gm) =>
        gm.levelCompleteScreen is { ActiveSelf: true } || gm.gameOverScreen is { ActiveSelf: true };

    /// <summary>Near, far, high: the next chase-camera view, remembered for the next run.</summary>
    public void CycleCameraView()
    {
        if (vehicleCamera?.GetComponent<Presentation.ChaseCameraViews>() is not { } views) return;
        views.Next();
    }

    public void speed1x() => SetGear(1);
    public void speed2x() => SetGear(2);
    public void speed3x() => SetGear(3);

    private void SetGear(int gear)
    {
        PlayClick();
        if (mainVehicle?.GetComponent<VehicleController>() is { } vehicle) vehicle.currentGear = gear;
    }

    public void ControlSetting(int index)
    {
        PlayClick();
        PlayerSettings.SetControl(index);
        (SceneObject? on1, SceneObject? on2, SceneObject? on3, SceneObject? off1, SceneObject? off2, SceneObject? off3, VehicleInputMode mode) choice;
        switch (index)
        {
            case 0: choice = (controlSteeringGreen, controlButtonsGray, controlTiltGray, controlTiltGreen, controlArrowGreen, controlSteeringGray, VehicleInputMode.SteeringWheel); break;
            case 1: choice = (controlArrowGreen, controlTiltGray, controlSteeringGray, controlSteeringGreen, controlTiltGreen, controlButtonsGray, VehicleInputMode.TouchButtons); break;
            case 2: choice = (controlTiltGreen, controlButtonsGray, controlSteeringGray, controlSteeringGreen, controlArrowGreen, controlTiltGray, VehicleInputMode.Tilt); break;
            default: return;
        }
        choice.on1?.SetActive(true);
        choice.on2?.SetActive(true);
        choice.on3?.SetActive(true);
        choice.off1?.SetActive(false);
        choice.off2?.SetActive(false);
        choice.off3?.SetActive(false);
        VehicleSettings.InputMode = choice.mode;
    }

    private void LoadMusic_SFX()
    {
        var music = PlayerSettings.MusicVolume;
        var sfx = PlayerSettings.EffectsVolume;
        if (musicSound is not null) musicSound.volume = music;
        AudioListener.volume = 1f;
        effectsGroup.Volume = sfx;
        musicSlider?.SetValueWithoutNotify(music);
        sfxSlider?.SetValueWithoutNotify(sfx);
        UpdateSFXValues();
    }

    private void UpdateSFXValues()
    {
        var v = PlayerSettings.StoredEffectsVolume;
        foreach (var source in allSFX)
            if (source is not null) source.volume = v;
    }

    private void changeVehicleGear(int direction)
    {
        gearDirection = direction;
        if (PlayerSettings.EffectsOn) gearShiftSound?.Play();
        var vehicle = mainVehicle?.GetComponent<VehicleController>();
        switch (direction)
        {
            case 2:
                reverseSound?.Play();
                vehicle?.ShiftToGear(-1);
                if (vehicle is not null) vehicle.NGear = false;
                break;
            case 1:
                if (vehicle is not null) vehicle.NGear = true;
                break;
            case 0:
                reverseSound?.Stop();
                vehicle?.ShiftToGear(1);
                if (vehicle is not null) vehicle.NGear = false;
                break;
        }
    }
}
