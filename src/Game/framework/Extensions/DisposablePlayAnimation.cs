namespace Zenfold;

/// <summary>Plays a clip (or an animator state) for a block, then stops the clip (or disables the animator).</summary>
public sealed class DisposablePlayAnimation : DisposableScope
{
    private readonly IClipAnimationFacet? _animation;
    private readonly IAnimatorFacet? _animator;

    public DisposablePlayAnimation(IClipAnimationFacet animation, string clip)
    {
        _animation = animation;
        animation.Play(clip);
    }

    public DisposablePlayAnimation(IAnimatorFacet animator, int stateHash)
    {
        _animator = animator;
        animator.Enabled = true;
        animator.Play(stateHash);
    }

    protected override void OnEnd()
    {
        _animation?.Stop();
        if (_animator is not null) _animator.Enabled = false;
    }
}
