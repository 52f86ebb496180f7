using System.Globalization;
using Curbside.Engine.Core;

namespace Curbside.Game;

/// <summary>
/// Ends an unattended run that can never finish (game over in a hazard, a level that cannot start, no truck) with
/// exit code 1 once <see cref="LimitSeconds"/> of clock time have passed. Counts unscaled time, so a paused or
/// game-over screen cannot hold it off. The longest level takes about three minutes; the limit is ten times that.
/// </summary>
public sealed class AutoplayWatchdog : ILateFrameSystem
{
    /// <summary>30 minutes, the figure the README and the usage text give; the autopilot gives up on a level after as long.</summary>
    public const double DefaultLimitSeconds = 1800;

    private GameEngine? _engine;

    public double LimitSeconds { get; set; } = DefaultLimitSeconds;

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    public void LateFrame()
    {
        if (_engine is null || _engine.QuitRequested || _engine.Time.UnscaledTimeSinceStart < LimitSeconds) return;
        Log.Error($"Autoplay: the level was not completed within {LimitSeconds.ToString("0", CultureInfo.InvariantCulture)} s; giving up.");
        _engine.RequestQuit(1);
    }
}
