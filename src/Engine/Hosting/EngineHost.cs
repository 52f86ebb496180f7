using Curbside.Engine.Core;

namespace Curbside.Engine.Hosting;

/// <summary>
/// The run loop every host shares: forget class-wide state and build the engine, step frames until the game quits,
/// the window closes or a limit is reached, play an input script, and dispose. A subclass brings the clock and,
/// for a window, the drawing; headless hosts step a simulated clock and draw nothing.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly List<string> _screenshots = [];
    private bool _disposed;

    /// <summary>Forgets the class-wide state of earlier runs, then takes <paramref name="engine"/> or builds one.</summary>
    /// <remarks>Class-wide settings made before this point are forgotten too: make them after creating the host.</remarks>
    protected EngineHost(GameEngine? engine)
    {
        StaticState.ResetAll();
        Engine = engine ?? new GameEngine();
    }

    public GameEngine Engine { get; }

    public InputState Input => Engine.Input;

    /// <summary>Stop <see cref="Run"/> after this many frames.</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Stop <see cref="Run"/> after this many seconds of the host's clock (real in a window, simulated headless).</summary>
    public double? MaxSeconds { get; set; }

    /// <summary>Steps played into the input while <see cref="Run"/> runs; the run ends with the script.</summary>
    public InputScript? Script { get; set; }

    /// <summary>Frames run by the last (or current) <see cref="Run"/>.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Seconds of the host's clock the last (or current) <see cref="Run"/> has covered.</summary>
    public double SecondsRun { get; private set; }

    /// <summary>Whether frames are drawn, so a screenshot can be taken.</summary>
    public abstract bool DrawsFrames { get; }

    /// <summary>
    /// Runs frames until the game quits, the window closes or a limit is reached; returns the engine's exit code
    /// (1 when a script failed or was cut short).
    /// </summary>
    public int Run()
    {
        FramesRun = 0;
        SecondsRun = 0;
        Open();
        var device = Engine.InputDevice;
        var script = Script;
        try
        {
            if (script is not null) Engine.InputDevice = script.Start(this, device);
            while (true)
            {
                var seconds = BeginFrame(out var closing);
                SecondsRun += seconds;
                if (!closing) Engine.Step(seconds);
                FramesRun++;
                var last = closing || Engine.QuitRequested ||
                           (MaxFrames is { } frames && FramesRun >= frames) ||
                           (MaxSeconds is { } limit && SecondsRun >= limit - 1e-9);
                EndFrame(last);
                _screenshots.Clear();
                if (last) break;
                WaitForNextFrame();
            }
        }
        finally
        {
            Engine.InputDevice = device;
            Close();
        }
        if (script is not null && !script.Completed)
        {
            if (!script.Failed) Log.Error($"{script.Name}: the run ended before the script did (at line {script.CurrentLine}).");
            Engine.ExitCode = 1;
        }
        return Engine.ExitCode;
    }

    /// <summary>
    /// Asks for a picture of the frame being run, written once it is drawn. Hosts that draw nothing say so and skip
    /// it, so one script serves the window and headless runs.
    /// </summary>
    public void RequestScreenshot(string path)
    {
        if (DrawsFrames) _screenshots.Add(path);
        else Log.Info($"Screenshot '{path}' skipped: nothing is drawn in a headless run.");
    }

    /// <summary>Screenshots asked for during the frame now ending.</summary>
    protected IReadOnlyList<string> RequestedScreenshots => _screenshots;

    /// <summary>Called once before the first frame of <see cref="Run"/>.</summary>
    protected virtual void Open() { }

    /// <summary>Called once after the last frame of <see cref="Run"/>, also when it throws.</summary>
    protected virtual void Close() { }

    /// <summary>How long the coming frame lasts; <paramref name="closing"/> true ends the run without stepping it.</summary>
    protected abstract double BeginFrame(out bool closing);

    /// <summary>After the frame was stepped: draw it (and take the screenshots asked for).</summary>
    protected virtual void EndFrame(bool last) { }

    /// <summary>Between frames: a window waits for the frame rate it keeps.</summary>
    protected virtual void WaitForNextFrame() { }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Engine.Dispose();
        StaticState.ResetAll();
    }
}
