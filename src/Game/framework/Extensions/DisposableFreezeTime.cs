using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Stops game time for a block and then restores the time scale it found.</summary>
public sealed class DisposableFreezeTime : DisposableScope
{
    private readonly float _previous;

    public DisposableFreezeTime()
    {
        _previous = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void OnEnd() => Time.TimeScale = _previous;
}
