using Curbside.Engine.Core;

namespace Curbside.Engine.Hosting;

/// <summary>
/// Runs the frame loop with no window and no sound on a stepped clock. Tests call <see cref="Step"/> /
/// <see cref="StepFrames"/>; benchmarks and the <c>--headless</c> run use <see cref="RunFlatOut"/>.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(GameEngine? engine = null, float frameSeconds = 1f / 60f)
    {
        StaticState.ResetAll();
        Engine = engine ?? new GameEngine();
        FrameSeconds = frameSeconds;
    }

    public GameEngine Engine { get; }

    /// <summary>Length of each stepped frame in seconds.</summary>
    public float FrameSeconds { get; set; }

    public InputState Input => Engine.Input;

    /// <summary>Runs one frame of <paramref name="frameSeconds"/> (default <see cref="FrameSeconds"/>).</summary>
    public void StepFrame(float? frameSeconds = null) => Engine.Step(frameSeconds ?? FrameSeconds);

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++) Engine.Step(FrameSeconds);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of clock time have passed.</summary>
    public void Step(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-4);
        StepFrames(Math.Max(frames, 0));
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (Engine.QuitRequested) return condition();
            Engine.Step(FrameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// Flat out: simulated frames as fast as the machine runs them. Nothing is drawn, so the UI emits no commands,
    /// and each frame lasts one physics step.
    /// </summary>
    public int RunFlatOut(int? maxFrames, double? simulatedSeconds)
    {
        Engine.GetSystem<Curbside.Engine.Rendering.UiFrame>().Drawn = false;
        FrameSeconds = Engine.Time.FixedDeltaTime;
        var frames = 0;
        var limit = maxFrames ?? int.MaxValue;
        var simulated = 0.0;
        while (!Engine.QuitRequested && frames < limit && (simulatedSeconds is null || simulated < simulatedSeconds - 1e-9))
        {
            Engine.Step(FrameSeconds);
            simulated += FrameSeconds;
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        Engine.Dispose();
        StaticState.ResetAll();
    }
}
