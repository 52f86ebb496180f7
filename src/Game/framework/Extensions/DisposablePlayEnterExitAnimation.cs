using Curbside.Engine.Animation;

namespace Zenfold;

/// <summary>Plays an enter clip (or state) when the block starts and the exit one when it ends.</summary>
public sealed class DisposablePlayEnterExitAnimation : DisposableScope
{
    private readonly Action _exit;

    public DisposablePlayEnterExitAnimation(Animator animation, string enterClip, string exitClip)
    {
        _exit = () => animation.Play(exitClip);
        animation.Play(enterClip);
    }

    public DisposablePlayEnterExitAnimation(Animator animator, int enterStateHash, int exitStateHash)
    {
        _exit = () => animator.Play(exitStateHash);
        animator.Play(enterStateHash);
    }

    protected override void OnEnd() => _exit();
}
