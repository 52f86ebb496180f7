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
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Runner : Component;

    private static IEnumerator Mark(List<string> log, string name, object? wait)
    {
        yield return wait;
        log.Add(name);
    }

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
        while (log.Count == 0 && frames < 100) { _host.StepFrame(); frames++; }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_while_realtime_waits_go_on()
    {
        var log = new List<string>();
        _runner.StartRoutine(Mark(log, "scaled", new WaitForSeconds(0.5f)));
        _runner.StartRoutine(Mark(log, "real", new WaitForSecondsRealtime(0.5f)));
        Time.TimeScale = 0f;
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
        byHandle.Stop();

        var other = new SceneObject("other").AddComponent<Runner>();
        other.StartRoutine(Mark(log, "disabled", new WaitForSeconds(0.3f)));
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
        Routine? self = null;
        IEnumerator SelfStopper()
        {
            log.Add("a");
            yield return null;
            self!.Stop();
            log.Add("after stop still runs to the yield");
            yield return null;
            log.Add("never");
        }
        IEnumerator Outer()
        {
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
        _runner.StartRoutine(Loop());
        _host.StepFrames(3);
        Assert.Equal(["f1", "f2", "f3"], log);
    }

    [Fact]
    public void Delayed_call_can_be_cancelled()
    {
        var calls = 0;
        var kept = _runner.Schedule(() => calls++, 0.5f);
        var cancelled = _runner.Schedule(() => calls += 10, 0.5f);
        cancelled.Stop();
        _host.Step(1f);
        Assert.Equal(1, calls);
        Assert.Equal(RoutineState.Finished, kept.State);
    }
}
