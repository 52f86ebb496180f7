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

    private int _loadReadAtCollection = -1;
    private double _load;

    public MemoryWatch() => MemoryLoad = ReadLoad;

    /// <summary>Fraction 0..1 of available memory in use; tests replace it.</summary>
    public Func<double> MemoryLoad { get; set; }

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

    // The collector's figures are those of its last collection, and reading them allocates: read them again only
    // after a collection, so a game that allocates nothing is not the one making garbage every second.
    private double ReadLoad()
    {
        var collections = GC.CollectionCount(0);
        if (collections == _loadReadAtCollection) return _load;
        _loadReadAtCollection = collections;
        var info = GC.GetGCMemoryInfo();
        _load = info.TotalAvailableMemoryBytes > 0 ? (double)info.MemoryLoadBytes / info.TotalAvailableMemoryBytes : 0;
        return _load;
    }
}
