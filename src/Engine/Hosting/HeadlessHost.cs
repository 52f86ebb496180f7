using Curbside.Engine.Core;

namespace Curbside.Engine.Hosting;

/// <summary>
/// The run loop with no window and no sound on a stepped clock. Tests call <see cref="Step"/> /
/// <see cref="StepFrames"/>; benchmarks and the <c>--headless</c> run use <see cref="RunFlatOut"/>.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(GameEngine? engine = null, float frameSeconds = 1f / 60f) : base(engine)
    {
        FrameSeconds = frameSeconds;
    }

    /// <summary>Length of each stepped frame in seconds.</summary>
    public float FrameSeconds { get; set; }

    public override bool DrawsFrames => false;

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

    /// <summary><see cref="EngineHost.Run"/> with these limits; returns the frames run.</summary>
    public int RunFlatOut(int? maxFrames, double? simulatedSeconds)
    {
        if (Engine.QuitRequested) return 0;
        MaxFrames = maxFrames;
        MaxSeconds = simulatedSeconds;
        Run();
        return FramesRun;
    }

    /// <summary>
    /// A run goes flat out: simulated frames as fast as the machine runs them. Nothing is drawn, so the UI emits no
    /// commands and particles stand still, and each frame lasts one physics step.
    /// </summary>
    protected override void Open()
    {
        Engine.GetSystem<Curbside.Engine.Rendering.UiFrame>().Drawn = false;
        Engine.GetSystem<Curbside.Engine.Rendering.RenderWorld>().Drawn = false;
        FrameSeconds = Engine.Time.FixedDeltaTime;
    }

    protected override double BeginFrame(out bool closing)
    {
        closing = false;
        return FrameSeconds;
    }
}
