using Curbside.Engine.Core;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Game.Ads;

/// <summary>
/// In an unattended run nobody is there to close an advertisement, so this does what a player would: it waits
/// until the ad may be closed (a rewarded one once its reward is earned) and closes it. The consent form, which
/// some locales get and which would otherwise hold the run forever, it answers "Do not consent": nobody agreed.
/// </summary>
public sealed class AutoplayAdCloser : ILateFrameSystem
{
    private GameEngine? _engine;

    public int Closed { get; private set; }

    public int ConsentFormsAnswered { get; private set; }

    void IEngineSystem.Attach(GameEngine engine) => _engine = engine;

    public void LateFrame()
    {
        var screen = _engine?.FindSystem<AdScreen>();
        if (screen?.ConsentForm is { } form)
        {
            form.DoNotConsentButton.OnClick.Invoke();
            ConsentFormsAnswered++;
        }
        if (screen?.FullScreen is not { IsClosed: false, CanClose: true } view) return;
        if (!view.WatchedToEnd && view.Kind != FullScreenKind.AppOpen) return;
        view.Close();
        Closed++;
    }
}
