using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Zenfold;

namespace Curbside.Game.Presentation;

/// <summary>
/// Tunes the machine on every scene load: the frame-rate target from the display and the memory, the log's level,
/// the screen kept awake, and, until the player has chosen one, a graphics quality picked from the memory.
/// </summary>
public sealed class Tweaks : SingletonPresistent<Tweaks>
{
    public const string QualityKey = "QualitySetting";

    /// <summary>Set when the player picks a quality in the settings: a choice no measuring ever overrides.</summary>
    public const string QualityChosenKey = "QualityChosen";

    /// <summary>
    /// 0 while the first start's quality still waits to be measured in the window, 1 once it was, and
    /// <see cref="MeasuredWithoutSamples"/> when High was picked in a window without its multisampling.
    /// </summary>
    public const string QualityMeasuredKey = "QualityMeasured";

    /// <summary>
    /// High fitted in a window opened without multisampling; the next start opens with it and measures once more,
    /// settling on Medium if the samples push the frames over.
    /// </summary>
    public const int MeasuredWithoutSamples = 2;

    /// <summary>What "the platform's own frame rate" is on the desktop: the engine's usual 60.</summary>
    public const int PlatformFrameRate = 60;

    // A debug build keeps every line; elsewhere the log drops to warnings and errors unless the player asked.
#if DEBUG
    private bool debugMode = true;
#else
    private bool debugMode;
#endif
    private bool autoDetectGraphicSettings = true;
    private int lowMemoryDevice = 3072;
    private int systemMemorySize;
    private GameEngine? _subscribedTo;

    public int SystemMemorySize => systemMemorySize;

    public bool DebugMode { get => debugMode; set => debugMode = value; }

    /// <summary>The machine's memory as the tuning sees it; tests set it to stand for other machines.</summary>
    internal int MemoryForTests { set => systemMemorySize = value; }

    protected override void Awake()
    {
        base.Awake();
        if (SceneObject.IsDestroyed) return;
        systemMemorySize = Application.SystemMemorySize;
        _subscribedTo = GameEngine.Current;
        _subscribedTo.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null) _subscribedTo.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribedTo = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => Apply(scene.Name, mode);

    internal void Apply(string sceneName, LoadSceneMode mode)
    {
        Time.TargetFrameRate = systemMemorySize > lowMemoryDevice ? Math.Max(60, Display.RefreshRate) : PlatformFrameRate;
        // Lowered, never off: the log is how a player reports a fault.
        if (!debugMode && GameApp.PlayerRun && !KeepsFullLog(GameApp.Options) && Log.MinimumLevel < LogLevel.Warning) Log.MinimumLevel = LogLevel.Warning;
        // Vertical sync is a mobile concern; desktop windows keep the driver's setting.
        Application.KeepScreenAwake = true;
        if (autoDetectGraphicSettings && !PreferenceStore.HasKey(QualityKey))
        {
            var q = QualityForMemory(systemMemorySize);
            PreferenceStore.SetInt(QualityKey, q);
            QualitySettings.SetQualityLevel(q);
            // The memory's pick is only where measuring starts: the first seconds of play in the window decide.
            PreferenceStore.SetInt(QualityMeasuredKey, 0);
        }
        var measured = PreferenceStore.GetInt(QualityMeasuredKey, 1);
        if ((measured is 0 or MeasuredWithoutSamples) && !PreferenceStore.HasKey(QualityChosenKey) && GetComponent<QualityProbe>() is null)
        {
            // The guess opens the window plain; a High that fitted so opens the next window with its samples.
            QualitySettings.Provisional = measured == 0;
            SceneObject.AddComponent<QualityProbe>();
        }
        Log.Info("OnSceneLoaded: " + sceneName + " " + mode);
    }

    // An asked-for level stands, unattended runs (autoplay, scripts) are read for their info lines, and scenes a
    // test builds without the app keep every line for the test to read.
    private static bool KeepsFullLog(LaunchOptions o) => o.LogLevelChosen || o.Autoplay || o.Script is not null || o.AdsDemo;

    /// <summary>Graphics quality for a machine with <paramref name="megabytes"/> of memory: Low, Medium or High.</summary>
    public static int QualityForMemory(int megabytes) => megabytes <= 3072 ? 0 : megabytes < 4097 ? 1 : 2;

    /// <summary>Runs a full garbage collection (between scenes, where a pause goes unseen).</summary>
    public void CollectGarbage() => GC.Collect();

    /// <summary>Sets the window to <paramref name="percentage"/> of its current size, keeping the full-screen state.</summary>
    public void SetResolution(float percentage)
    {
        var w = (int)Math.Round(Display.Width * (double)percentage, MidpointRounding.ToEven);
        var h = (int)Math.Round(Display.Height * (double)percentage, MidpointRounding.ToEven);
        Display.SetResolution(w, h, Display.FullScreen);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Resolution set to: {0}x{1} ({2}%)", w, h, percentage * 100f));
    }
}
