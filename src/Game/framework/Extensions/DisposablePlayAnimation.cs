using Curbside.Engine.Animation;

namespace Zenfold;

/// <summary>
/// Plays a clip (a state by name) for a block, then stops it; or enables the animator and plays a state, then
/// disables the animator.
/// </summary>
public sealed class DisposablePlayAnimation : DisposableScope
{
    private readonly Animator _animator;
    private readonly bool _byClip;

    public DisposablePlayAnimation(Animator animation, string clip)
    {
        _animator = animation;
        _byClip = true;
        animation.Play(clip);
    }

    public DisposablePlayAnimation(Animator animator, int stateHash)
    {
        _animator = animator;
        animator.Enabled = true;
        animator.Play(stateHash);
    }

    protected override void OnEnd()
    {
        if (_byClip) _animator.Stop();
        else _animator.Enabled = false;
    }
}
