using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Remembers the last frame that ran a physics step; called by the engine once per physics step.</summary>
public sealed class FixedStepClock : IFixedStepSystem
{
    private GameEngine? _engine;

    public int LastStepFrame { get; private set; } = -1;
    public long StepCount { get; private set; }

    public void Attach(GameEngine engine) => _engine = engine;

    public void FixedStep(float fixedDeltaTime)
    {
        StepCount++;
        LastStepFrame = _engine?.Time.FrameCount ?? -1;
    }
}
