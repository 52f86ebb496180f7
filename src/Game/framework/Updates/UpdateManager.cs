using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Calls one class-wide callback list on every frame whose counter is a multiple of <see cref="Interval"/>.</summary>
public sealed class UpdateManager : Component
{
    public int interval = 3;

    static UpdateManager() => StaticState.Register(nameof(UpdateManager), static () => OnUpdate = null);

    /// <summary>Runs on the main thread during the frame's updates.</summary>
    public static event Action? OnUpdate;

    public int Interval
    {
        get => interval;
        set => interval = value;
    }

    protected override void Update()
    {
        // An interval of 0 has no divisor; it means every frame.
        var every = interval == 0 ? 1 : interval;
        if (Time.FrameCount % every == 0) OnUpdate?.Invoke();
    }
}
