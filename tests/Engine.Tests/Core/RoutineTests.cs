/*
 * Checks when routines and delayed calls resume, by counting headless frames and reading a log
 * list. Mark is the common probe: it waits on whatever it is given and then writes a name, so the
 * order and frame of a resume show in the list. StartRoutine runs a body up to its first yield at
 * once, and waits count from that call. Runner is an empty component that owns the routines,
 * because disabling or destroying the owner ends them.
 */
using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };
    private readonly Runner _runner;

    public RoutineTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        // Created after the scene is loaded, so the runner belongs to the running scene and gets
        // its frames.
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component;

    /// <summary>
    /// Logs only after the wait is over, so an empty list means the routine is still suspended or
    /// was ended.
    /// </summary>
    private static IEnumerator Mark(List<string> log, string name, object? wait)
    {
        yield return wait;
        log.Add(name);
    }

    /// <summary>
    /// A wait is rounded up to whole frames: 0.25 s at 0.1 s a frame is not reached at 0.2 but is
    /// at 0.3, so three frames. A wait of 0 still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1.0f, 10)]
    [InlineData(0.1f, 0.25f, 3)]
    [InlineData(0.1f, 0f, 1)]
    [InlineData(0.25f, 1.0f, 4)]
    public void Scaled_wait_resumes_on_first_frame_where_elapsed_reaches_duration(float dt, float wait, int expectedFrames)
    {
        _host.FrameSeconds = dt;
        var log = new List<string>();
        _runner.StartRoutine(Mark(log, "done", new WaitForSeconds(wait)));
        var frames = 0;
        // The limit of 100 frames makes a wait that never ends fail on the count and not hang the
        // run.
        while (log.Count == 0 && frames < 100) { _host.StepFrame(); frames++; }
        Assert.Equal(expectedFrames, frames);
    }

    public sealed class Flag : CustomYield
    {
        /// <summary>
        /// Starts as true, so the wait holds until the test clears it.
        /// </summary>
        public bool Up = true;
        public override bool KeepWaiting => Up;
    }

    public static TheoryData<string> ConditionWaits => ["while", "until", "custom"];

    [Theory]
    [MemberData(nameof(ConditionWaits))]
    public void A_condition_wait_stays_suspended_while_its_condition_holds_and_resumes_the_frame_it_ends(string kind)
    {
        var holding = true;
        var flag = new Flag();
        // The lambdas capture the variable holding itself, so the later assignment is seen by a
        // wait that has already begun.
        object wait = kind switch
        {
            "while" => new WaitWhile(() => holding),
            "until" => new WaitUntil(() => !holding),
            _ => flag,
        };
        var log = new List<string>();
        _runner.StartRoutine(Mark(log, "done", wait));

        _host.StepFrames(5);
        Assert.Empty(log);

        // Both switches are cleared, though a given wait reads just one of them; this lets the
        // three kinds share the same steps.
        holding = false;
        flag.Up = false;
        _host.StepFrame();
        Assert.Equal(["done"], log);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_while_realtime_waits_go_on()
    {
        var log = new List<string>();
        _runner.StartRoutine(Mark(log, "scaled", new WaitForSeconds(0.5f)));
        _runner.StartRoutine(Mark(log, "real", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0f;
        // Two seconds of real time pass, but none for the scaled wait. It keeps its full 0.5 s,
        // which the last step then supplies.
        _host.Step(2f);
        Assert.Equal(["real"], log);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledDeltaTime > 0f);
        Time.TimeScale = 1f;
        _host.Step(0.5f);
        Assert.Equal(["real", "scaled"], log);
    }

    [Fact]
    public void Stop_by_handle_disable_and_destroy_end_routines()
    {
        var log = new List<string>();
        var byHandle = _runner.StartRoutine(Mark(log, "handle", new WaitForSeconds(0.3f)));
        byHandle.Stop();
        // Stopping a second time is allowed and changes nothing.
        byHandle.Stop();

        var other = new SceneObject("other").AddComponent<Runner>();
        other.StartRoutine(Mark(log, "disabled", new WaitForSeconds(0.3f)));
        // Switching the component off ends its routine for good; switching it on again does not
        // resume it.
        other.Enabled = false;
        other.Enabled = true;

        var doomed = new SceneObject("doomed").AddComponent<Runner>();
        doomed.StartRoutine(Mark(log, "destroyed", new WaitForSeconds(0.3f)));
        SceneObject.Destroy(doomed.SceneObject);

        _host.Step(1f);
        Assert.Empty(log);
        Assert.Equal(RoutineState.Stopped, byHandle.State);
    }

    [Fact]
    public void Routine_can_stop_itself_and_wait_for_nested_and_other_routines()
    {
        var log = new List<string>();
        // Assigned only when StartRoutine returns, after the body has run to its first yield.
        // SelfStopper must therefore yield once before it reads the variable.
        Routine? self = null;
        IEnumerator SelfStopper()
        {
            log.Add("a");
            yield return null;
            // Stop cannot break into running iterator code. The body goes on to its next yield and
            // is then not resumed.
            self!.Stop();
            log.Add("after stop still runs to the yield");
            yield return null;
            log.Add("never");
        }
        IEnumerator Outer()
        {
            // Yielding an enumerator runs it as part of this routine, while yielding a Routine
            // waits for one that runs by itself. Together they take about 0.5 s of the 1 s
            // stepped.
            yield return Mark(log, "nested", new WaitForSeconds(0.2f));
            var inner = _runner.StartRoutine(Mark(log, "inner", new WaitForSeconds(0.3f)));
            yield return inner;
            log.Add("outer");
        }
        self = _runner.StartRoutine(SelfStopper());
        _runner.StartRoutine(Outer());
        _host.Step(1f);
        Assert.Equal(["a", "after stop still runs to the yield", "nested", "inner", "outer"], log);
    }

    [Fact]
    public void End_of_frame_wait_runs_after_late_update_each_frame()
    {
        var log = new List<string>();
        IEnumerator Loop()
        {
            for (var i = 0; i < 3; i++)
            {
                log.Add($"f{Time.FrameCount}");
                yield return WaitForEndOfFrame.Instance;
            }
        }
        _host.StepFrame();
        // Frame 1 has already run, and the body logs f1 during this call. The ends of the next two
        // frames give f2 and f3, and the third step finishes the loop.
        _runner.StartRoutine(Loop());
        _host.StepFrames(3);
        Assert.Equal(["f1", "f2", "f3"], log);
    }

    [Fact]
    public void Delayed_call_can_be_cancelled()
    {
        var calls = 0;
        var kept = _runner.Schedule(() => calls++, 0.5f);
        // Adds 10 and not 1, so a total of 11 would show that the cancelled call ran.
        var cancelled = _runner.Schedule(() => calls += 10, 0.5f);
        cancelled.Stop();
        _host.Step(1f);
        Assert.Equal(1, calls);
        Assert.Equal(RoutineState.Finished, kept.State);
    }

    [Theory]
    [InlineData(0.1f, 1.0f, false, 10)]
    [InlineData(0.1f, 0.25f, false, 3)]
    [InlineData(0.1f, 0f, false, 1)]
    [InlineData(0.25f, 1.0f, true, 4)]
    public void Invoke_runs_on_the_frame_a_routine_wait_of_the_same_length_would_resume(float dt, float delay, bool realtime, int expectedFrames)
    {
        _host.FrameSeconds = dt;
        var log = new List<string>();
        // Started before Invoke with the same delay and clock, so both fall due on the same frame
        // and only the engine's order within it decides the list.
        _runner.StartRoutine(Mark(log, "routine", realtime ? new WaitForSecondsRealtime(delay) : new WaitForSeconds(delay)));
        _runner.Invoke(() => log.Add("call"), delay, realtime);
        var frames = 0;
        while (log.Count < 2 && frames < 100) { _host.StepFrame(); frames++; }
        // Same frame, after the routines of that frame.
        Assert.Equal(["routine", "call"], log);
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Invoke_is_cancelled_by_action_and_dropped_when_its_component_is_disabled()
    {
        var calls = new List<string>();
        // CancelInvoke and IsInvoking look a call up by its delegate, so the delegates are kept in
        // variables to be passed again.
        Action kept = () => calls.Add("kept"), cancelled = () => calls.Add("cancelled");
        _runner.Invoke(kept, 0.5f);
        _runner.Invoke(cancelled, 0.5f);
        _runner.CancelInvoke(cancelled);
        Assert.True(_runner.IsInvoking(kept));
        Assert.False(_runner.IsInvoking(cancelled));
        var other = new SceneObject("other").AddComponent<Runner>();
        other.Invoke(() => calls.Add("disabled"), 0.5f);
        other.Enabled = false;
        // The component is off for 0.3 s and on again before the call was due at 0.5 s. The call
        // still does not run: disabling drops it and does not just hold it.
        _host.Step(0.3f);
        other.Enabled = true;
        _host.Step(1f);
        Assert.Equal(["kept"], calls);
        Assert.False(_runner.IsInvoking(kept));
    }

    [Fact]
    public void Invoke_can_rearm_itself_and_time_scale_zero_holds_game_time_calls()
    {
        var ticks = 0;
        // Declared before the lambda, which has to refer to itself to arm the next call.
        Action? tick = null;
        tick = () => { ticks++; _runner.Invoke(tick!, 0.5f); };
        _runner.Invoke(tick, 0.5f);
        var real = 0;
        _runner.Invoke(() => real++, 0.5f, realtime: true);
        // Calls fall due at 0.5, 1, 1.5 and 2 s, so four ticks. The fifth is armed for 2.5 s and
        // stays pending while time stands still.
        _host.Step(2f);
        Assert.Equal(4, ticks);
        Time.TimeScale = 0f;
        _host.Step(2f);
        Assert.Equal(4, ticks);
        Assert.Equal(1, real);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Invoke_with_a_kept_delegate_allocates_nothing()
    {
        var calls = 0;
        Action call = () => calls++;
        for (var i = 0; i < 4; i++) { _runner.Invoke(call, 0.1f); _host.StepFrames(2); } // the call list grows once
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Two frames of 0.1 s complete each call before the next is made. The 4 warm-up calls and
        // these 50 give the 54 checked at the end.
        for (var i = 0; i < 50; i++)
        {
            _runner.Invoke(call, 0.1f);
            _host.StepFrames(2);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(54, calls);
    }
}
