using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// Resumes a routine on the first later frame in which a physics step ran. One instance can be shared: it only
/// compares the current frame with the last frame that had a physics step.
/// </summary>
public sealed class WaitForFixedStep : CustomYield
{
    public override bool KeepWaiting
    {
        get
        {
            var engine = GameEngine.Current;
            return engine.GetSystem<FixedStepClock>().LastStepFrame != engine.Time.FrameCount;
        }
    }
}
