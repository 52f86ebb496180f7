using System.Runtime.InteropServices;
using Curbside.Engine.Core;

namespace Curbside.Engine.Platform;

/// <summary>
/// Turns SIGTERM, SIGINT and SIGHUP into a normal quit, so what is pending gets saved the way closing the window
/// saves it. The signal arrives on another thread; the quit happens on the main thread at the next frame. A second
/// signal before that frame ends the process at once, so a hung game can still be stopped.
/// </summary>
public sealed class ShutdownSignals : ILateFrameSystem
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private GameEngine? _engine;
    private int _pending; // the signal number waiting for the main thread, 0 for none

    void IEngineSystem.Attach(GameEngine engine)
    {
        _engine = engine;
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // SIGHUP has no meaning on some systems
        }
    }

    void IEngineSystem.Shutdown()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }

    /// <summary>What a delivered signal does; tests call it instead of signalling their own process.</summary>
    public bool Receive(PosixSignal signal) => Interlocked.CompareExchange(ref _pending, Number(signal), 0) == 0;

    public void LateFrame()
    {
        var signal = Volatile.Read(ref _pending);
        if (signal == 0 || _engine is null || _engine.QuitRequested) return;
        Log.Info($"Stopping on signal {signal}; saving first.");
        // 128 + the signal number is how a shell reports a run stopped by a signal.
        _engine.RequestQuit(128 + signal);
    }

    private void OnSignal(PosixSignalContext context) => context.Cancel = Receive(context.Signal);

    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => 15,
    };
}
