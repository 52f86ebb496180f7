namespace Curbside.Engine.Animation;

/// <summary>
/// Code attached to an animator state. The controller holds a template; each <see cref="Animator"/> works on its
/// own copy (a member-wise clone), so per-animator fields stay apart. Hooks run inside the animator's update or
/// its <see cref="Animator.Play(string, float)"/>.
/// </summary>
public abstract class StateMachineBehaviour
{
    /// <summary>The state was entered (its normalised time is where it starts, normally 0).</summary>
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>Each frame the state plays, after its time has advanced.</summary>
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }

    /// <summary>The state is being left.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }

    internal StateMachineBehaviour CloneForAnimator() => (StateMachineBehaviour)MemberwiseClone();
}
