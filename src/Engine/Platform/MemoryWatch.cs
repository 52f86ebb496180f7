using Curbside.Engine.Core;

namespace Curbside.Engine.Platform;

/// <summary>
/// Raises <see cref="Application.LowMemory"/> when the process's memory load is high (the garbage collector's
/// load above <see cref="Threshold"/> of the memory available to it), checked every <see cref="CheckSeconds"/> of
/// real time and raised at most once per <see cref="QuietSeconds"/>. Add with <c>engine.GetSystem&lt;MemoryWatch&gt;()</c>.
/// </summary>
public sealed class MemoryWatch : ILateFrameSystem
{
    private GameEngine? _engine;
    private double _nextCheck;
    private double _quietUntil = double.NegativeInfinity;

    /// <summary>Fraction 0..1 of available memory in use; tests replace it.</summary>
    public Func<double> MemoryLoad { get; set; } = ReadLoad;

    public double Threshold { get; set; } = 0.9;
    public float CheckSeconds { get; set; } = 1f;
    public float QuietSeconds { get; set; } = 30f;

    /// <summary>How many times this watch raised the notification.</summary>
    public int RaisedCount { get; private set; }

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    /// <summary>Samples the load when a check is due; runs late in each frame.</summary>
    public void LateFrame()
    {
        if (_engine is null) return;
        var now = _engine.Time.UnscaledTimeSinceStart;
        if (now < _nextCheck) return;
        _nextCheck = now + CheckSeconds;
        if (now < _quietUntil || MemoryLoad() <= Threshold) return;
        _quietUntil = now + QuietSeconds;
        RaisedCount++;
        Log.Info("Memory load is high; asking the game to free memory.");
        Application.RaiseLowMemory();
    }

    private static double ReadLoad()
    {
        var info = GC.GetGCMemoryInfo();
        return info.TotalAvailableMemoryBytes > 0 ? (double)info.MemoryLoadBytes / info.TotalAvailableMemoryBytes : 0;
    }
}
