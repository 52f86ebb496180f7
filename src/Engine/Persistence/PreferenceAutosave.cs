using Curbside.Engine.Core;

namespace Curbside.Engine.Persistence;

/// <summary>
/// Makes every preference change durable without game code calling save: late in each frame it writes the file
/// once changes have waited <see cref="DelaySeconds"/> of real (unscaled) time, and it writes at once when the
/// application pauses, loses focus or quits, and at engine shutdown. After a failed write it waits for the next change (or a
/// pause, quit or explicit save) before trying again, so a read-only disk does not cost a write every frame.
/// Add with <c>engine.AddSystem(new PreferenceAutosave(file))</c>.
/// </summary>
public sealed class PreferenceAutosave : ILateFrameSystem, IApplicationEventsSystem
{
    private GameEngine? _engine;
    private double? _dirtySince;
    private int _failedGeneration = -1;

    /// <summary>For the engine's system list; a file must be given with <see cref="File"/> before it does anything.</summary>
    public PreferenceAutosave() { }

    public PreferenceAutosave(PreferenceFile file) => File = file;

    public PreferenceFile? File { get; set; }

    /// <summary>Real seconds a change may wait before it is written.</summary>
    public float DelaySeconds { get; set; } = 1f;

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    void IEngineSystem.Shutdown() => FlushNow();

    void IApplicationEventsSystem.PauseChanged(bool paused)
    {
        if (paused) FlushNow();
    }

    // Losing focus is often the last thing before a desktop game is killed from outside.
    void IApplicationEventsSystem.FocusChanged(bool focused)
    {
        if (!focused) FlushNow();
    }

    void IApplicationEventsSystem.Quitting() => FlushNow();

    /// <summary>Writes changes that have waited long enough; runs late in each frame.</summary>
    public void LateFrame()
    {
        var file = File;
        if (file is null || _engine is null) return;
        if (!file.IsDirty || file.Generation == _failedGeneration)
        {
            _dirtySince = null;
            return;
        }
        var now = _engine.Time.UnscaledTimeSinceStart;
        // The change happened during this frame, so the wait counts from the frame's start.
        _dirtySince ??= now - _engine.Time.UnscaledDeltaTime;
        if (now - _dirtySince.Value < DelaySeconds - 1e-6) return;
        _dirtySince = null;
        if (!file.Flush()) _failedGeneration = file.Generation;
    }

    private void FlushNow()
    {
        if (File is { } file && !file.Flush()) _failedGeneration = file.Generation;
    }
}
