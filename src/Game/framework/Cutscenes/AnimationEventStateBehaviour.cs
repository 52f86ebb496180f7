using Curbside.Engine.Animation;

namespace Zenfold;

/// <summary>
/// Fires <see cref="eventName"/> on the animated object's receiver once the state reaches <see cref="triggerTime"/>
/// of its cycle: once per entry into the state, even if the state loops.
/// </summary>
public class AnimationEventStateBehaviour : StateMachineBehaviour
{
    public string eventName = "";
    public float triggerTime;
    private bool hasTriggered;
    private AnimationEventReceiver? receiver;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo)
    {
        hasTriggered = false;
        receiver = animator.GetComponent<AnimationEventReceiver>();
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        if (hasTriggered) return;
        var cycle = stateInfo.normalizedTime % 1f;
        if (cycle < triggerTime) return;
        receiver?.OnAnimationEventTriggered(eventName);
        hasTriggered = true;
    }
}
