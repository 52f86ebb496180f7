namespace Curbside.Engine.Animation;

/// <summary>
/// A move to <see cref="To"/> from <see cref="From"/> (empty: from any state). It happens when its trigger is set
/// (the trigger is used up) and, if <see cref="ExitTime"/> is given, once the state's normalised time reaches it.
/// A transition with neither condition never fires. Transitions switch at once, with no cross-fade.
/// </summary>
public sealed class AnimatorTransition
{
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    public string? Trigger { get; set; }
    public float? ExitTime { get; set; }

    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public bool IsFromAnyState => string.IsNullOrEmpty(From);
}
