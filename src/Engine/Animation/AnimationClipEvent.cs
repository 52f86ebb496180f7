namespace Curbside.Engine.Animation;

/// <summary>A call made at a point of a state's cycle: <see cref="Function"/> on the animated object's components.</summary>
public sealed class AnimationClipEvent
{
    public AnimationClipEvent() { }

    public AnimationClipEvent(float normalizedTime, string function)
    {
        NormalizedTime = normalizedTime;
        Function = function;
    }

    /// <summary>Point of the cycle, 0..1; fires on every pass of a looping state.</summary>
    public float NormalizedTime { get; set; }

    public string Function { get; set; } = "";
}
