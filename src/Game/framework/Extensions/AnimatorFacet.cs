using Curbside.Engine.Animation;

namespace Zenfold;

/// <summary>Lets the toolbox's animation waits and scopes drive the engine's animator.</summary>
public sealed class AnimatorFacet(Animator animator) : IAnimatorFacet
{
    public bool Enabled
    {
        get => animator.Enabled;
        set => animator.Enabled = value;
    }

    public AnimatorStateSnapshot GetCurrentAnimatorStateInfo(int layer)
    {
        var info = animator.GetCurrentAnimatorStateInfo(layer);
        return new AnimatorStateSnapshot(info.Name ?? "", info.fullPathHash, info.normalizedTime, info.length);
    }

    public bool IsInTransition(int layer) => animator.IsInTransition(layer);

    public void Play(int stateHash, int layer = -1) => animator.Play(stateHash);
}

public static partial class ZenfoldExtensions
{
    /// <summary>The toolbox's view of an engine animator.</summary>
    public static IAnimatorFacet AsFacet(this Animator animator) => new AnimatorFacet(animator);
}
