namespace Curbside.Engine.Rendering;

/// <summary>
/// What drawn frames cost: a window host records each frame's work (its step and its drawing, not the wait for the
/// next frame) here, for the game to measure the machine by. Headless hosts draw nothing and record nothing.
/// </summary>
public sealed class FrameWork : Core.IEngineSystem
{
    /// <summary>Frames recorded so far.</summary>
    public long Frames { get; private set; }

    /// <summary>The work of the last recorded frame, in milliseconds.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>Raised with each recorded frame's milliseconds.</summary>
    public event Action<double>? Recorded;

    public void Record(double milliseconds)
    {
        Frames++;
        LastMilliseconds = milliseconds;
        Recorded?.Invoke(milliseconds);
    }
}
