namespace Curbside.Engine.Core;

/// <summary>
/// The clock of one engine. Sampled once per frame: every value is fixed for the whole frame.
/// Times are seconds; "scaled" values follow <see cref="TimeScale"/>, "unscaled" ones are real time.
/// </summary>
public sealed class EngineTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of this frame, after the per-frame cap.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started, as of this frame.</summary>
    public double TimeSinceStart { get; private set; }

    /// <summary>Real seconds since the engine started, as of this frame.</summary>
    public double UnscaledTimeSinceStart { get; private set; }

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Multiplier of game time; 0 freezes game time (not real time). Negative values are clamped to 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Cap on one frame's real time, so a long stall (a loading hitch, a debugger) does not teleport bodies.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the window host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>True while the fixed step (physics) phase runs.</summary>
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(double realSeconds)
    {
        var dt = (float)Math.Clamp(realSeconds, 0.0, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * _timeScale;
        UnscaledTimeSinceStart += dt;
        TimeSinceStart += DeltaTime;
    }
}

/// <summary>Static face of the current engine's clock, for component code.</summary>
public static class Time
{
    private static EngineTime Clock => GameEngine.Current.Time;

    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float TimeSinceStart => (float)Clock.TimeSinceStart;
    public static float UnscaledTimeSinceStart => (float)Clock.UnscaledTimeSinceStart;
    public static double TimeSinceStartPrecise => Clock.TimeSinceStart;
    public static double UnscaledTimeSinceStartPrecise => Clock.UnscaledTimeSinceStart;
    public static int FrameCount => Clock.FrameCount;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    public static float MaximumDeltaTime { get => Clock.MaximumDeltaTime; set => Clock.MaximumDeltaTime = value; }
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }

    /// <summary>Game-time multiplier; 0 pauses game time only.</summary>
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
}
