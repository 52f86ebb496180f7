/*
 * Checks the animator's state machine by stepping a headless engine in 0.25 s frames and comparing
 * the outcome with exact names, times and poses. IdleAndThrow builds the two-state controller that
 * many of the tests share, and its Recorder behaviours write into the fixture's _log, so the order
 * of enter, update and exit calls can be read back as text. Adding an Animator enters the default
 * state at once, before any frame runs, so a test clears _log when only later calls matter. The
 * tests of clip events and procedural motions build small controllers of their own, with numbers
 * that follow from step length and state length.
 */
using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// A quarter second is exact in binary floating point, so frame times add up without rounding
    /// and the logged times can be compared as text. RethrowExceptions lets an error raised inside
    /// a frame fail the test.
    /// </summary>
    private readonly HeadlessHost _host = new(frameSeconds: 0.25f) { Engine = { RethrowExceptions = true } };
    private readonly List<string> _log = [];

    public AnimatorTests()
    {
        // The scene's builder does nothing, so the only objects in play are those a test creates
        // after the load.
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// Animators run copies of this behaviour, not the instance given to the controller. The
        /// copies must keep this same list reference, or the fixture's _log would stay empty.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        /// <summary>
        /// The 0.## format drops trailing zeros, so a time of 1 is logged as "1" and 0.5 as "0.5";
        /// expected strings have to follow that.
        /// </summary>
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info) => Log.Add($"{Id}.enter {info.normalizedTime:0.##}");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info) => Log.Add($"{Id}.update {info.normalizedTime:0.##}");
        public override void OnStateExit(Animator animator, AnimatorStateInfo info) => Log.Add($"{Id}.exit");
    }

    /// <summary>
    /// Idle is added first and is the state an animator starts in. The lengths differ on purpose
    /// for the arithmetic: one 0.25 s frame is 0.25 of an Idle cycle but 0.5 of a Throw cycle.
    /// </summary>
    private AnimatorController IdleAndThrow()
    {
        var c = new AnimatorController { Name = "kid" };
        c.AddState("Idle", length: 1f, loop: true).AddBehaviour(new Recorder { Log = _log, Id = "idle" });
        c.AddState("Throw", length: 0.5f, loop: false).AddBehaviour(new Recorder { Log = _log, Id = "throw" });
        // The third argument is the trigger, which here has the same name as the target state. The
        // way back needs no trigger, only the end of Throw's cycle.
        c.AddTransition("Idle", "Throw", "Throw");
        c.AddExitTransition("Throw", "Idle");
        return c;
    }

    [Fact]
    public void Trigger_moves_to_the_target_state_and_exit_time_brings_it_back_with_hooks_in_order()
    {
        var obj = new SceneObject("kid");
        var animator = obj.AddComponent(new Animator { runtimeAnimatorController = IdleAndThrow() });
        Assert.Equal(["idle.enter 0"], _log);

        _host.StepFrame();
        // Setting the trigger changes nothing until the next frame. That frame takes the
        // transition before it advances time, so Idle gets no second update and Throw is already
        // at 0.25 / 0.5 = 0.5.
        animator.SetTrigger("Throw");
        _host.StepFrame();
        Assert.Equal(["idle.enter 0", "idle.update 0.25", "idle.exit", "throw.enter 0", "throw.update 0.5"], _log);
        Assert.False(animator.IsTriggerSet("Throw")); // used up
        Assert.True(animator.GetCurrentAnimatorStateInfo().IsName("Throw"));

        _log.Clear();
        // The first frame brings Throw to 1. The second takes the exit transition and then
        // advances the new state, so Idle is at 0.25 / 1.
        _host.StepFrames(2);
        Assert.Equal(["throw.update 1", "throw.exit", "idle.enter 0", "idle.update 0.25"], _log);
    }

    [Fact]
    public void A_trigger_with_no_matching_transition_from_here_waits_until_one_applies()
    {
        var obj = new SceneObject("kid");
        var animator = obj.AddComponent(new Animator { runtimeAnimatorController = IdleAndThrow() });
        animator.Play("Throw");
        animator.SetTrigger("Throw"); // Throw → Throw has no trigger transition: stays set
        _host.StepFrames(3); // one 0.5 s cycle, then the exit time brings it back to Idle
        // Frame one reaches 0.5, frame two reaches 1 and frame three returns to Idle. The pending
        // trigger is not used in that third frame as well, so a state change by exit time and one
        // by trigger take separate frames.
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("Throw"));
        _host.StepFrame(); // now the waiting trigger applies
        Assert.Equal("Throw", animator.CurrentStateName);
        animator.ResetTrigger("Throw");
    }

    [Fact]
    public void Looping_state_counts_cycles_in_the_whole_part_of_normalised_time()
    {
        var obj = new SceneObject("kid");
        var animator = obj.AddComponent(new Animator { runtimeAnimatorController = IdleAndThrow(), speed = 2f });
        // 1.25 s at speed 2 is 2.5 s of state time. With a length of 1 s that gives 2.5: two whole
        // cycles, and half of the third.
        _host.Step(1.25f);
        var info = animator.GetCurrentAnimatorStateInfo();
        Assert.Equal(2.5f, info.normalizedTime, 4);
        Assert.Equal(0.5f, info.normalizedTime - MathF.Floor(info.normalizedTime), 4);
        Assert.True(info.loop);
        Assert.Equal(1f, info.length);
        // The full path hash includes the layer name, unlike the short hash of "Idle" that Play
        // accepts.
        Assert.Equal(Animator.StringToHash("Base Layer.Idle"), info.fullPathHash);
    }

    [Fact]
    public void Any_state_trigger_and_play_by_name_or_hash()
    {
        var c = IdleAndThrow();
        c.AddState("Wave", 2f);
        c.AddAnyStateTransition("Wave", "Hello");
        var animator = new SceneObject("kid").AddComponent(new Animator { runtimeAnimatorController = c });
        // Leaves the default state first, so the trigger is tested from a state that has no
        // transition of its own for "Hello".
        animator.Play("Throw");
        animator.SetTrigger("Hello");
        _host.StepFrame();
        Assert.Equal("Wave", animator.CurrentStateName);

        // The second argument is the normalised time to start from. Both values are read with no
        // frame in between, so Play by hash has to take effect at once.
        animator.Play(Animator.StringToHash("Idle"), 0.5f);
        Assert.Equal(("Idle", 0.5f), (animator.CurrentStateName, animator.GetCurrentAnimatorStateInfo().normalizedTime));
    }

    [Fact]
    public void Unknown_states_and_triggers_are_logged_and_ignored()
    {
        var sink = new MemoryLogSink();
        // The sink list is shared through the static Log, so the finally block has to take this
        // sink out again even when an assertion fails.
        Log.AddSink(sink);
        try
        {
            var animator = new SceneObject("kid").AddComponent(new Animator { runtimeAnimatorController = IdleAndThrow() });
            animator.Play("Dance");
            animator.SetTrigger("Jump");
            // A rejected call leaves the animator as it was: still in Idle, and with no trigger
            // stored that could fire later.
            Assert.Equal("Idle", animator.CurrentStateName);
            Assert.False(animator.IsTriggerSet("Jump"));
            Assert.Contains(sink.Lines, l => l.Message.Contains("no state 'Dance'"));
            Assert.Contains(sink.Lines, l => l.Message.Contains("no transition uses trigger 'Jump'"));
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void The_only_layer_is_zero_and_stopping_leaves_the_state()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var animator = new SceneObject("kid").AddComponent(new Animator { runtimeAnimatorController = IdleAndThrow() });
            var throwHash = Animator.StringToHash("Throw");
            animator.Play(throwHash, layer: 1);
            Assert.Equal("Idle", animator.CurrentStateName);
            Assert.Contains(sink.Lines, l => l.Message.Contains("no layer 1"));
            // Asking about a layer that does not exist gives an info without a name instead of
            // throwing.
            Assert.Null(animator.GetCurrentAnimatorStateInfo(1).Name);
            // Layer -1 is accepted and acts on the one layer there is, just as 0 does below; only
            // 1 was refused.
            animator.Play(throwHash, layer: -1);
            Assert.Equal("Throw", animator.CurrentStateName);
            animator.Play(Animator.StringToHash("Idle"), layer: 0);
            Assert.Equal("Idle", animator.CurrentStateName);

            _log.Clear();
            // Stop runs the exit hook once and leaves no current state, so the two frames after it
            // add nothing to the log.
            animator.Stop();
            _host.StepFrames(2);
            Assert.Equal(["idle.exit"], _log);
            Assert.Null(animator.CurrentStateName);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Each_animator_gets_its_own_behaviour_copies()
    {
        var c = IdleAndThrow();
        var a = new SceneObject("a").AddComponent(new Animator { runtimeAnimatorController = c });
        var b = new SceneObject("b").AddComponent(new Animator { runtimeAnimatorController = c });
        Assert.NotSame(a.GetBehaviour<Recorder>(), b.GetBehaviour<Recorder>());
        // The controller's own instance is a template: if an animator ran it directly, two
        // characters sharing a controller would also share behaviour fields.
        Assert.NotSame(c.States[0].Behaviours[0], a.GetBehaviour<Recorder>());
    }

    [Fact]
    public void Switching_off_leaves_the_state_and_switching_on_starts_the_default_again()
    {
        var obj = new SceneObject("kid");
        var animator = obj.AddComponent(new Animator { runtimeAnimatorController = IdleAndThrow() });
        animator.Play("Throw");
        _log.Clear();
        // Deactivating runs the exit hook straight away, without waiting for a frame. Throw is not
        // remembered, so reactivating enters Idle.
        obj.SetActive(false);
        Assert.Equal(["throw.exit"], _log);
        obj.SetActive(true);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    private sealed class Footsteps : Component
    {
        public int Count;
        /// <summary>
        /// Reached by name: the "Step" given to AddEvent is matched to this method on a component
        /// of the animator's object, so renaming it breaks the event.
        /// </summary>
        public void Step() => Count++;
    }

    [Fact]
    public void Clip_events_fire_on_every_cycle_even_when_one_frame_covers_several()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 1f).AddEvent(0.5f, "Step");
        var obj = new SceneObject("kid");
        var steps = obj.AddComponent<Footsteps>();
        obj.AddComponent(new Animator { runtimeAnimatorController = c });
        _host.Step(1f);
        Assert.Equal(1, steps.Count);
        // Raises the cap on frame time, since a 3 s frame that was cut short would cover fewer
        // cycles. Going from 1 s to 4 s passes 1.5, 2.5 and 3.5, which adds three steps to the
        // first one.
        Time.MaximumDeltaTime = 10f;
        _host.StepFrame(3f);
        Assert.Equal(4, steps.Count);
    }

    /// <summary>
    /// Bob follows a sine: a quarter period gives +2 and three quarters give -2. The WalkCycle row
    /// uses the same 0.75 s, where it is at +2, so the two kinds cannot be confused. ThrowArc moves
    /// 2 along -z over the state and is 1 high halfway.
    /// </summary>
    public static TheoryData<MotionKind, float, Vector3> MotionPoses => new()
    {
        // kind, seconds into the state, expected local position (amplitude 2, 1 Hz, rest at origin)
        { MotionKind.Bob, 0.25f, new Vector3(0, 2, 0) },
        { MotionKind.Bob, 0.75f, new Vector3(0, -2, 0) },
        { MotionKind.ThrowArc, 0.5f, new Vector3(0, 1, -1) },
        { MotionKind.ThrowArc, 1.0f, new Vector3(0, 0, -2) },
        { MotionKind.WalkCycle, 0.75f, new Vector3(0, 2, 0) },
    };

    [Theory]
    [MemberData(nameof(MotionPoses))]
    public void Procedural_motions_move_the_target_child(MotionKind kind, float seconds, Vector3 expected)
    {
        var c = new AnimatorController();
        // The state does not loop, so 1.0 s is the end of the throw, where the ThrowArc row
        // expects the full distance of -2.
        c.AddState("Move", length: 1f, loop: false).AddMotion(new ProceduralMotion { Kind = kind, Target = "arm", Amplitude = 2f, Frequency = 1f });
        c.AddState("Rest", 1f);
        var obj = new SceneObject("kid");
        var arm = new SceneObject("arm", obj.Transform);
        var animator = obj.AddComponent(new Animator { runtimeAnimatorController = c });
        _host.Step(seconds);

        var p = arm.Transform.LocalPosition;
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"expected {expected}, got {p}");
        // Play ends Move at once, so the arm must be back at its rest position without another
        // frame.
        animator.Play("Rest");
        Assert.Equal(Vector3.Zero, arm.Transform.LocalPosition); // back to rest when the state ends
    }

    // Turns its camera round in its late update once told: after every animator's update, as a chase camera moves.
    private sealed class TurnRound : Component
    {
        public bool Now;
        protected internal override void LateUpdate()
        {
            // Sets an absolute rotation, so repeating it every frame keeps the camera turned
            // instead of spinning it.
            if (Now) Transform.Rotation = MathUtil.Yaw(180f);
        }
    }

    [Fact]
    public void Parts_out_of_view_wait_but_show_this_frames_pose_the_frame_the_camera_turns_to_them_and_events_still_fire()
    {
        var c = new AnimatorController();
        c.AddState("Walk", 1f).AddMotion(new ProceduralMotion { Kind = MotionKind.Bob, Target = "arm", Amplitude = 2f, Frequency = 1f }).AddEvent(0.5f, "Step");
        var eye = new SceneObject("eye");
        eye.AddComponent<Curbside.Engine.Rendering.Camera>();
        var turn = eye.AddComponent<TurnRound>();
        var obj = new SceneObject("kid");
        obj.Transform.Position = new Vector3(0, 0, 50); // behind the camera, which looks along -z
        var arm = new SceneObject("arm", obj.Transform);
        var steps = obj.AddComponent<Footsteps>();
        obj.AddComponent(new Animator { runtimeAnimatorController = c });

        // The pose is held back while the object is out of view, but state time still runs: this
        // frame reaches 0.25 s and the next 0.5 s, where the event fires.
        _host.StepFrame();
        Assert.Equal(Vector3.Zero, arm.Transform.LocalPosition); // in view it would be 2 up at 0.25 s
        _host.StepFrame();
        Assert.Equal(1, steps.Count);

        // The camera turns in late update of the 0.75 s frame, so the pose has to be applied after
        // that point. Bob is then at -2; one frame later the sine is back at zero.
        turn.Now = true;
        _host.StepFrame();
        Assert.True(Vector3.Distance(new Vector3(0, -2, 0), arm.Transform.LocalPosition) < 1e-3f, $"got {arm.Transform.LocalPosition} at 0.75 s");
        _host.StepFrame();
        Assert.True(arm.Transform.LocalPosition.Length() < 1e-3f, $"got {arm.Transform.LocalPosition} at 1 s");
    }

    [Fact]
    public void Spin_turns_about_the_axis_at_the_frequency()
    {
        var c = new AnimatorController();
        // No target is named, so the animator's own object turns. A quarter turn per second for 1
        // s is 90 degrees, about Y.
        c.AddState("Spin", 1f).AddMotion(new ProceduralMotion { Kind = MotionKind.Spin, Frequency = 0.25f });
        var obj = new SceneObject("wheel");
        obj.AddComponent(new Animator { runtimeAnimatorController = c });
        _host.Step(1f);
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Controller_json_with_a_bad_transition_fails_with_the_field()
    {
        // Only Idle is defined, so "Run" names nothing. The message must give the index and field,
        // which lets the author of a controller find the entry.
        const string json = """{ "states": [ { "name": "Idle", "length": 1 } ], "transitions": [ { "from": "Idle", "to": "Run", "trigger": "Go" } ] }""";
        var ex = Assert.Throws<InvalidDataException>(() => AnimatorController.FromJson(json, "actors/kid.json"));
        Assert.Contains("transitions[0].to names no state ('Run')", ex.Message);
    }
}
