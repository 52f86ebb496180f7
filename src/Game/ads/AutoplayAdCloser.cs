using Curbside.Engine.Core;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Game.Ads;

/// <summary>
/// In an unattended run nobody is there to close an advertisement, so this does what a player would: it waits
/// until the ad may be closed (a rewarded one once its reward is earned) and closes it.
/// </summary>
public sealed class AutoplayAdCloser : ILateFrameSystem
{
    private GameEngine? _engine;

    public int Closed { get; private set; }

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    public void LateFrame()
    {
        if (_engine?.FindSystem<AdScreen>()?.FullScreen is not { IsClosed: false, CanClose: true } view) return;
        if (!view.WatchedToEnd && view.Kind != FullScreenKind.AppOpen) return;
        view.Close();
        Closed++;
    }
}
