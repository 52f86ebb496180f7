using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.UI;
using Curbside.Game.Ads;

namespace Zenfold;

/// <summary>
/// The loading screen: loads scenes behind a progress bar, a percentage label and rotating tips, with the strategy
/// of <see cref="loadingType"/>. Loading starts from <see cref="OnStartEvent"/> (scenes wire <see cref="Load"/> to it)
/// or when an <see cref="Zenfold.OnLoadScene"/> event arrives while the screen is enabled. Half way through
/// <see cref="loadingDuration"/> it asks the ads facade for a commercial break.
/// </summary>
public sealed class Loading : Component
{
    private const float TipSeconds = 2.5f;

    public SceneLoadCommand? command;
    public SceneLoadingType loadingType = SceneLoadingType.Hybrid;
    public bool showInterstitial = true;
    public bool resetTimeScale = true;
    public int[]? sceneIndices;
    public string[]? sceneNames;
    public Slider? slider;
    public Image? fillerImage;
    public Text? progressText;
    public string loadingPercentPostfix = "%";
    public Text? tipsText;
    public string[]? tips;
    public string tipPrefix = "Tip: ";

    /// <summary>Preference key of the next tip's position, kept across runs.</summary>
    public string prefsName = "TipShown";

    public int switchIndex;
    public int index;
    public Text? loadingText;
    public string[]? loadingString;
    public StaticLoadingProgression staticProgression = StaticLoadingProgression.Duration;
    public float loadingDuration = 5f;

    /// <summary>Invoked when the screen first runs.</summary>
    public readonly NotificationList OnStartEvent = new();

    private EventBinding<OnLoadScene>? sceneLoadEventBinding;
    private readonly WaitForSeconds tipWait = new(TipSeconds);
    private Routine? tipsRoutine;
    private Routine? loadingRoutine;
    private Routine? commercialRoutine;

    protected override void OnEnable()
    {
        sceneLoadEventBinding = new EventBinding<OnLoadScene>(HandleSceneLoad);
        EventBus<OnLoadScene>.Register(sceneLoadEventBinding);
    }

    protected override void OnDisable()
    {
        if (sceneLoadEventBinding is not null) EventBus<OnLoadScene>.Deregister(sceneLoadEventBinding);
    }

    protected override void Start() => OnStartEvent.Invoke();

    /// <summary>Loads <see cref="command"/> with <see cref="loadingType"/>, <see cref="loadingDuration"/> and <see cref="staticProgression"/>.</summary>
    public void Load()
    {
        if (command is null)
        {
            Log.Error("Loading: no scene command to load.");
            return;
        }
        new SceneLoaderFacade(this, loadingDuration, staticProgression).LoadScenes(Copy(command), loadingType);
    }

    public void SetSceneIndices(int[]? indices)
    {
        sceneIndices = indices;
        sceneNames = null;
    }

    public void SetSceneNames(string[]? names)
    {
        sceneNames = names;
        sceneIndices = null;
    }

    /// <summary>Starts tips, the strategy's routine and the half-way commercial break. A new start replaces a running one.</summary>
    public void StartLoadingWithStrategy(ILoadingStrategy strategy)
    {
        ArgumentNullException.ThrowIfNull(strategy);
        if (resetTimeScale) Time.TimeScale = 1f;

        // Two strategies at once would load the scenes twice, and two tip rotations would skip tips.
        StopRoutine(tipsRoutine);
        StopRoutine(loadingRoutine);
        StopRoutine(commercialRoutine);

        tipsRoutine = StartRoutine(RotateTips());
        loadingRoutine = StartRoutine(strategy.LoadScenes(sceneIndices, sceneNames, this));
        // Always half of the screen's own duration, also when an event asked for another one.
        if (showInterstitial) commercialRoutine = Schedule(RequestCommercialBreak, loadingDuration * 0.5f, realtime: true);
    }

    /// <summary>Shows <paramref name="progress"/> (0..1) on whichever of the label, bar and fill image exist.</summary>
    public void UpdateProgressUI(float progress)
    {
        if (progressText.IsAlive())
            progressText.Value = ZenfoldExtensions.GetPercentString(float.IsFinite(progress) ? progress : 0f, includeSign: false) + loadingPercentPostfix;
        if (slider.IsAlive()) slider.Value = progress;
        if (fillerImage.IsAlive()) fillerImage.FillAmount = progress;
    }

    private void HandleSceneLoad(OnLoadScene loadScene)
    {
        if (loadScene.command is null)
        {
            Log.Error("Loading: OnLoadScene arrived without a scene command.");
            return;
        }
        if (resetTimeScale) Time.TimeScale = 1f;
        var duration = loadScene.loadingTime == 0f ? loadingDuration : loadScene.loadingTime;
        new SceneLoaderFacade(this, duration, staticProgression).LoadScenes(Copy(loadScene.command), loadingType);
    }

    private static SceneLoadCommand Copy(SceneLoadCommand source) =>
        source.IsByName
            ? SceneLoadCommandHelper.FromNames(source.GetSceneNames())
            : SceneLoadCommandHelper.FromIndices(source.GetSceneIndexes());

    private static void RequestCommercialBreak() => AdsWrapper.GetInstance()?.ShowCommercialBreakWithCooldown(null);

    private IEnumerator RotateTips()
    {
        while (ShowNextTip()) yield return tipWait;
    }

    // False ends the rotation: there is no label to show tips on, or no tips to show.
    private bool ShowNextTip()
    {
        if (!tipsText.IsAlive()) return false;
        if (tips is not { Length: > 0 }) return false;
        switchIndex = PreferenceStore.GetInt(prefsName, switchIndex);
        if (switchIndex >= 0 && switchIndex < tips.Length) tipsText.Value = tipPrefix + tips[switchIndex];
        switchIndex = (int)(((long)switchIndex + 1) % tips.Length);
        PreferenceStore.SetInt(prefsName, switchIndex);
        return true;
    }
}
