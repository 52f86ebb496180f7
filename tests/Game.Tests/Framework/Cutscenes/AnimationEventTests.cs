/*
 * Checks that an event placed on an animation state reaches the receiver on the animator's own
 * object, once for each entry into the state. The tests build a small controller, then step a
 * headless host in 0.1 s frames to carry the animation past the trigger time. Callbacks write to a
 * list, which shows both which entry answered and how often.
 */
using Curbside.Engine.Animation;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Zenfold;
using AnimationEvent = Zenfold.AnimationEvent;

namespace Curbside.Game.Tests.Framework.Cutscenes;

public sealed class AnimationEventTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };

    public AnimationEventTests()
    {
        // An empty scene is enough, because the tests create their objects after it has loaded.
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_state_looping_three_times_fires_its_event_once_per_entry()
    {
        var controller = new AnimatorController();
        controller.AddState("Wave", length: 1f, loop: true)
            .AddBehaviour(new AnimationEventStateBehaviour { eventName = "Hello", triggerTime = 0.5f });
        controller.AddState("Idle", 1f);
        controller.DefaultState = "Idle";
        var kid = new SceneObject("kid");
        var receiver = kid.AddComponent<AnimationEventReceiver>();
        var fired = new List<string>();
        // An entry with another name comes first, so the match must go by name and not by
        // position. Of the two Hello entries below, only the first is called.
        receiver.animationEvents.Add(new AnimationEvent { eventName = "Other" });
        var hello = new AnimationEvent { eventName = "Hello" };
        hello.OnAnimationEvent.AddListener(() => fired.Add("first"));
        receiver.animationEvents.Add(hello);
        var duplicate = new AnimationEvent { eventName = "Hello" };
        duplicate.OnAnimationEvent.AddListener(() => fired.Add("second entry of the same name"));
        receiver.animationEvents.Add(duplicate);
        var animator = kid.AddComponent(new Animator { runtimeAnimatorController = controller });

        animator.Play("Wave");
        // 0.4 s stops short of the trigger at 0.5 s. The next step reaches 3.1 s, passing the
        // trigger point at 0.5, 1.5 and 2.5 s, yet the event fires once.
        _host.Step(0.4f);
        Assert.Empty(fired);
        _host.Step(2.7f); // through three cycles
        Assert.Equal(["first"], fired);

        animator.Play("Wave"); // a new entry arms it again
        _host.Step(0.6f);
        Assert.Equal(["first", "first"], fired);
    }

    [Fact]
    public void Receiver_matches_names_exactly_and_a_state_entered_without_one_fires_nothing()
    {
        var controller = new AnimatorController();
        controller.AddState("Wave", 1f).AddBehaviour(new AnimationEventStateBehaviour { eventName = "Hello", triggerTime = 0f });
        var kid = new SceneObject("kid");
        var animator = kid.AddComponent(new Animator { runtimeAnimatorController = controller });
        // With trigger time 0 the event is due as soon as Wave is entered, which happens here,
        // before a receiver exists.
        _host.StepFrames(3);

        // The receiver is looked up when the state is entered: one added later waits for the next entry.
        var fired = new List<string>();
        var receiver = kid.AddComponent<AnimationEventReceiver>();
        var hello = new AnimationEvent { eventName = "Hello" };
        hello.OnAnimationEvent.AddListener(() => fired.Add("Hello"));
        receiver.animationEvents.Add(hello);
        _host.StepFrames(3);
        Assert.Empty(fired);

        // Differs from the entry only in its first letter's case, so the comparison must be
        // case-sensitive.
        receiver.OnAnimationEventTriggered("hello");
        Assert.Empty(fired);

        animator.Play("Wave");
        _host.StepFrames(2);
        Assert.Equal(["Hello"], fired);
    }
}
