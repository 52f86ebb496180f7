using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;

namespace Curbside.Game.Presentation;

/// <summary>
/// On a first start, picks the graphics quality by measuring this machine: over the first seconds of driving in
/// the window it takes the work of each drawn frame, and while the 99th-percentile frame misses <see cref="BudgetMilliseconds"/>
/// it steps one level down and measures again. The level it settles on is stored as the quality; a choice the
/// player makes in the settings ends it at once and is never overridden. Headless, nothing is drawn, so it waits.
/// The first window opens without multisampling (<see cref="QualitySettings.Provisional"/>), so Medium and Low are
/// measured as they will play; a High that fits there is measured again at the next start, with its samples.
/// </summary>
public sealed class QualityProbe : Component
{
    /// <summary>A frame at 60 a second.</summary>
    public const double BudgetMilliseconds = 16.7;

    /// <summary>Frames measured at a level; the first frames of a level (loading, first uses) are skipped.</summary>
    public const int SampleFrames = 240, SettleFrames = 60;

    /// <summary>
    /// What 4x multisampling multiplies a frame by on a software renderer (21.4 ms against 15.5 ms at the
    /// 99th percentile on the heaviest level). A High that fits without its samples is tried with them at the next
    /// start only when this much room is left; otherwise that start would open a window whose samples cannot be
    /// dropped and play a whole session over budget.
    /// </summary>
    public const double SamplesCost = 1.4;

    /// <summary>Speed (the vehicle's own units) above which the truck counts as driving.</summary>
    public const float DrivingSpeed = 5f;

    private readonly double[] _samples = new double[SampleFrames];
    private int _count;
    private int _skip = SettleFrames;
    private FrameWork? _frames;
    private bool _withSamples;

    protected override void Start()
    {
        // Only a High that fitted without its samples is measured again; the level below it fitted then for sure.
        _withSamples = PreferenceStore.GetInt(Tweaks.QualityMeasuredKey, 1) == Tweaks.MeasuredWithoutSamples;
        _frames = GameEngine.Current.GetSystem<FrameWork>();
        _frames.Recorded += OnFrame;
    }

    protected override void OnDestroy()
    {
        if (_frames is not null) _frames.Recorded -= OnFrame;
        _frames = null;
    }

    private VehicleController? _truck;

    // Only driving counts: the menu, a standing truck and a cutscene cost a fraction of a driving frame, which
    // sees the most of the street.
    private bool Driving()
    {
        if (GameEngine.Current.Scenes.ActiveScene.Name is not (SceneNames.GamePlay or SceneNames.GamePlayMode2)) return false;
        if (GameManager.instance?.mainVehicle is not { } vehicle) return false;
        if (_truck is null || _truck.SceneObject != vehicle) _truck = vehicle.GetComponent<VehicleController>();
        return _truck is { engineRunning: true, speed: > DrivingSpeed };
    }

    private void OnFrame(double ms)
    {
        if (PreferenceStore.HasKey(Tweaks.QualityChosenKey)) { Finish(null); return; }
        if (!Driving()) { _skip = Math.Max(_skip, SettleFrames / 2); return; }
        if (_skip > 0) { _skip--; return; }
        _samples[_count++] = ms;
        if (_count < SampleFrames) return;
        _count = 0;
        var level = QualitySettings.GetQualityLevel();
        var p99 = Percentile99(_samples);
        if (p99 < BudgetMilliseconds || level == 0) { Finish(level, p99); return; }
        QualitySettings.SetQualityLevel(level - 1);
        PreferenceStore.SetInt(Tweaks.QualityKey, level - 1);
        if (_withSamples)
        {
            // This window keeps the samples until the next start; measuring on under them would settle too low.
            Log.Info($"Quality: frames at {QualitySettings.names[level]} with multisampling miss {BudgetMilliseconds} ms; {QualitySettings.names[level - 1]} fitted without it.");
            Finish(level - 1);
            return;
        }
        Log.Info($"Quality: frames at {QualitySettings.names[level]} miss {BudgetMilliseconds} ms; measuring {QualitySettings.names[level - 1]}.");
        _skip = SettleFrames;
    }

    private void Finish(int? level, double p99 = 0)
    {
        var measured = 1;
        if (level is { } l)
        {
            // Measured in a window opened plain: the samples this level draws with come, and are measured, next
            // start, when they have room; without it the level below is the one that fits as it will be drawn.
            if (QualitySettings.Provisional && QualitySettings.Multisampling)
            {
                if (p99 * SamplesCost < BudgetMilliseconds) measured = Tweaks.MeasuredWithoutSamples;
                else
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"Quality: {QualitySettings.names[l]} fits only without multisampling ({p99:0.0} ms); {QualitySettings.names[l - 1]}."));
                    l--;
                    QualitySettings.SetQualityLevel(l);
                }
            }
            PreferenceStore.SetInt(Tweaks.QualityKey, l);
            Log.Info(measured == 1 ? $"Quality: {QualitySettings.names[l]}, measured on this machine." :
                $"Quality: {QualitySettings.names[l]} fits without multisampling; the next start opens with it and measures again.");
        }
        QualitySettings.Provisional = false;
        PreferenceStore.SetInt(Tweaks.QualityMeasuredKey, measured);
        if (_frames is not null) _frames.Recorded -= OnFrame;
        _frames = null;
        Enabled = false;
    }

    /// <summary>The value below which 99 % of <paramref name="values"/> lie (nearest rank); sorts them in place.</summary>
    internal static double Percentile99(double[] values)
    {
        Array.Sort(values);
        return values[Math.Clamp((int)Math.Ceiling(0.99 * values.Length) - 1, 0, values.Length - 1)];
    }
}
