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

namespace Curbside.Game.Gameplay;

/// <summary>
/// Runs one level of a gameplay scene: activates the chosen level, spawns the truck after the intro, pays and
/// records completion, and carries pause, resume, game over, next, restart and home. The HUD's music, weather,
/// sky, horn, gear and control buttons are operations of this component too.
/// </summary>
public sealed partial class GameManager : Component
{
    /// <summary>
    /// Claimed in Awake and released in OnDestroy, so it can be null between scenes; the cutscene
    /// code reaches it with a null check.
    /// </summary>
    public static GameManager? instance;

    /// <summary>Completions in this run of the application; every second one offers the rate-us prompt.</summary>
    public static int levelCount = 1;

    /// <summary>
    /// Registers the reset of both statics, because neither belongs to a scene object and their
    /// values would otherwise outlive the level.
    /// </summary>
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

    /// <summary>The gates' bursts, made when the level starts and replayed at each gate.</summary>
    public GateSparkles? gateSparkles;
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

    /// <summary>
    /// The rain and snow counters hold 0 or 1, and 0 means the next press shows the effect.
    /// hornCount is the index of the next horn clip. countMusic belongs to the next and previous
    /// buttons, while toggleMusic is a separate playlist position.
    /// </summary>
    private int rainCount, snowCount, hornCount, countMusic, toggleMusic;
    private bool isMusicStartFirstTime;
    /// <summary>
    /// 1 means the next press of the gear button engages reverse, 0 that it engages drive. With a
    /// truck present it is worked out again at each press.
    /// </summary>
    private int toggleNum = 1;

    /// <summary>Raised when the complete screen is shown (the autopilot and tests watch for it).</summary>
    public event Action? CompleteScreenShown;

    /// <summary>
    /// A manager that is still alive keeps the slot; a reference to a destroyed one is replaced.
    /// </summary>
    protected override void Awake()
    {
        if (!instance.IsAlive()) instance = this;
        Env?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the slot, so destroying another one leaves the
        // current reference intact.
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
        // Two digits, as on a plate: 01 to 10 (a bare leading zero would read 010 on the tenth level).
        if (levelTxt is not null) levelTxt.Value = CustomLevel.IsOn ? "OWN" : (currentLevel + 1).ToString("00", CultureInfo.InvariantCulture);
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
        if (hitEffect is not null) gateSparkles?.Prepare(hitEffect);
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

    /// <summary>
    /// Runs the call only when the ads facade exists and otherwise skips it silently. Anything the
    /// game needs in both cases must stay outside the callback.
    /// </summary>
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
        // A weather the player chose stays; the level's own rain and snow are for players who left it to the level.
        if (!PreferenceStore.HasKey(LevelWeather.PrefsKey))
        {
            rain?.SetActive(level.isRain);
            // The weather button then stops the snow first.
            snow?.SetActive(level.isSnow);
            snowCount = level.isSnow ? 1 : 0;
        }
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
        // Tested after the wait, so when two routines overlap the first to arrive goes on and the
        // other ends here.
        if (firstTime) yield break;
        firstTime = true;
        // CompleteCutScene comes first: it restores the hidden objects and marks the cutscene
        // finished, so the timeline's later stop does not call initializeGameData again.
        CurrentLevelRecord?.skipCutScene?.GetComponent<CutSceneManager>()?.CompleteCutScene();
        initializeGameData();
    }

    /// <summary>The start of driving: brake, camera shake, then the driving canvases come back.</summary>
    public void shakeCamera()
    {
        // Throttle and steering are zeroed along with the heavy brake, so input left from before
        // does not move the truck while the canvases are hidden.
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
        // The camera is looked up once, so a change of main camera during the shake does not move
        // the shake to the new one.
        var cam = Camera.Main?.Transform;
        var original = cam?.LocalPosition ?? default;
        var elapsed = 0f;
        while (elapsed < duration)
        {
            // Each random term runs from -1 up to 1 before scaling: a draw of 0.75 gives 0.5, and
            // magnitude 2 makes it 1. X and Y swing around zero while Z keeps its starting depth.
            if (cam is not null)
                cam.LocalPosition = new System.Numerics.Vector3(Random.Shared.NextSingle() * 2f - 1f, Random.Shared.NextSingle() * 2f - 1f, 0f) * magnitude
                                    + new System.Numerics.Vector3(0f, 0f, original.Z);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // The camera may be destroyed while the routine waits between frames, so it is tested
        // again before the position is restored. The canvases come back either way, also when
        // there was no camera or the duration is zero.
        if (cam.IsAlive()) cam.LocalPosition = original;
        gamePlayCanvas?.SetActive(true);
        controlsCanvas?.SetActive(true);
    }
}
