/*
 * Checks the toolbox's timed routines: countdowns, delays, cached waits, moves, and waits on
 * animation, audio and particles. Tests start routines in a headless engine, mostly on a bare Host
 * component, and then step it by hand; a frame lasts 0.1 s, so tick counts and finishing times can
 * be predicted. Callbacks write to locals that the test reads between steps. The wait cache and
 * the log sinks are static, so Dispose empties the cache and the constructor clears the sinks.
 */
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.Hosting;
using Zenfold;
using static Zenfold.ZenfoldExtensions;

namespace Curbside.Game.Tests.Framework.Extensions;

public sealed class TimedRoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };
    private readonly Host _component;

    private sealed class Host : Component;

    public TimedRoutineTests()
    {
        Log.SetSinks();
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
        _component = new SceneObject("host").AddComponent<Host>();
        _host.StepFrame();
    }

    public void Dispose()
    {
        WaitForSecondsDict.Clear();
        _host.Dispose();
    }

    private float Now => Time.TimeSinceStart;

    [Fact]
    public void Countdown_of_three_seconds_completes_after_three_not_four()
    {
        var start = Now;
        float? doneAt = null;
        _component.Countdown(3, () => doneAt = Now);
        _host.Step(2.9f);
        Assert.Null(doneAt);
        // Brings the total to 3.2 s, just past the mark; a countdown that ran a second too long
        // would still have doneAt null here and fail.
        _host.Step(0.3f);
        Assert.Equal(3f, doneAt!.Value - start, 2);

        doneAt = null;
        start = Now;
        _component.CountupRoutine(2, () => doneAt = Now);
        _host.Step(2.3f);
        Assert.Equal(2f, doneAt!.Value - start, 2);
    }

    [Fact]
    public void Per_frame_countdown_reports_remaining_time_and_ends_at_zero()
    {
        var ticks = new List<float>();
        var done = false;
        // 0.1 s comes off per frame: 0.25, 0.15, 0.05, then a last tick held at 0 instead of
        // -0.05.
        _component.Countdown(0.25f, t => ticks.Add(MathF.Round(t, 3)), () => done = true);
        _host.StepFrames(5);
        Assert.Equal([0.25f, 0.15f, 0.05f, 0f], ticks);
        Assert.True(done);

        var plain = 0;
        // The overload whose callback takes no time gets no closing call at 0, so it runs three
        // times, not four.
        _component.Countdown(0.25f, () => plain++, null);
        _host.StepFrames(5);
        Assert.Equal(3, plain);
    }

    [Fact]
    public void Countup_ticks_elapsed_time_and_ends_on_the_duration()
    {
        var ticks = new List<float>();
        var order = new List<string>();
        // The last tick is cut from 0.3 to the duration, 0.25, and comes before done.
        _component.Countup(0.25f, t => { ticks.Add(MathF.Round(t, 3)); order.Add("tick"); }, () => order.Add("done"));
        _host.StepFrames(5);
        Assert.Equal([0f, 0.1f, 0.2f, 0.25f], ticks);
        Assert.Equal("done", order[^1]);
    }

    [Fact]
    public void Routines_stop_with_their_host_and_refuse_an_inactive_one()
    {
        var done = false;
        _component.Countdown(1, () => done = true);
        // Disabling the component stops its countdown, so the callback does not come. Starting
        // another while it is disabled returns null instead of a handle.
        _component.Enabled = false;
        _host.Step(2f);
        Assert.False(done);
        Assert.Null(_component.Countdown(1, () => done = true));
    }

    [Fact]
    public void Delays_follow_scaled_or_real_time()
    {
        var scaled = false;
        var real = false;
        _component.StartRoutine(SimpleDelay(0.5f, () => scaled = true));
        _component.StartRoutine(SimpleRealtimeDelay(0.5f, () => real = true));
        // A scale of 0 freezes scaled time while real time goes on, so only the realtime delay
        // ends until the scale is back at 1.
        Time.TimeScale = 0f;
        _host.Step(1f);
        Assert.False(scaled);
        Assert.True(real);
        Time.TimeScale = 1f;
        _host.Step(0.6f);
        Assert.True(scaled);
    }

    [Fact]
    public void Seconds_caches_wait_objects_and_gives_the_frame_marker_below_a_frame()
    {
        // At 60 frames a second a frame lasts about 0.0167 s, so 0.01 is shorter than a frame and
        // gives null. With a target of 0, below, there is no frame length to compare with, and
        // 0.01 gets a wait object.
        Time.TargetFrameRate = 60;
        Assert.Null(Seconds(0f));
        Assert.Null(Seconds(0.01f));
        var one = Seconds(1f);
        Assert.NotNull(one);
        Assert.Same(one, Seconds(1f));
        Assert.NotSame(one, Seconds(2f));
        Assert.Equal(1f, one!.Seconds);

        Time.TargetFrameRate = 0;
        Assert.Null(Seconds(0f));
        Assert.NotNull(Seconds(0.01f));
    }

    [Fact]
    public void WaitWhile_and_While_run_their_actions_until_done()
    {
        var pre = 0;
        var post = 0;
        var keep = true;
        _component.WaitWhile(() => keep, () => pre++, () => post++);
        // One call at the start and one in each of these three frames make the four expected
        // below.
        _host.StepFrames(3);
        keep = false;
        _host.StepFrames(2);
        // The first call comes at once, when the routine starts.
        Assert.Equal((4, 1), (pre, post));

        // This overload takes a plain bool, fixed at the call, so true waits without end and the
        // test must stop the routine itself.
        var handle = _component.WaitWhile(true, () => pre++, () => post++);
        _host.StepFrames(10);
        Assert.True(handle!.IsRunning);
        _component.StopRoutine(handle);

        var during = 0;
        var after = false;
        _component.While(0.3f, () => during++, () => after = true);
        _host.StepFrames(5);
        Assert.Equal((3, true), (during, after));
    }

    [Fact]
    public void LerpMoveTo_lands_exactly_on_its_target()
    {
        var mover = new SceneObject("mover").Transform;
        // 0.35 s is not a whole number of 0.1 s frames, so the last step falls past the end; exact
        // equality holds only if the position is then set to the target itself.
        _component.StartRoutine(LerpMoveTo(mover, new System.Numerics.Vector3(1, 2, 3), 0.35f));
        _host.StepFrame();
        Assert.NotEqual(System.Numerics.Vector3.Zero, mover.Position);
        _host.StepFrames(5);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), mover.Position);
    }

    /// <summary>
    /// Builds an animator that rests in Idle, so Dump runs only when a test plays it. Dump lasts
    /// 0.5 s and does not loop, which gives the waits a definite end.
    /// </summary>
    private static Animator IdleAndDump()
    {
        var controller = new AnimatorController();
        controller.AddState("Idle", 1f);
        controller.AddState("Dump", 0.5f, loop: false);
        controller.DefaultState = "Idle";
        return new SceneObject("truck").AddComponent(new Animator { runtimeAnimatorController = controller });
    }

    [Fact]
    public void Animation_waits_follow_an_engine_animator_by_name_or_hash()
    {
        var logs = new MemoryLogSink();
        Log.SetSinks(logs);
        var animator = IdleAndDump();
        var done = new List<string>();
        // No state has the hash 42, so this wait gives up after 0.5 s, logs an error and drops its
        // callback. The other three have no limit or one of 2 s, so they are still waiting when
        // Dump starts after 1 s.
        _component.WaitForAnimation(animator, 42, 0, 0.5f, () => done.Add("timed 42"));
        _component.WaitForAnimation(animator, "Dump", 0, () => done.Add("name"));
        _component.WaitForAnimation(animator, Animator.StringToHash("Base Layer.Dump"), 0, () => done.Add("hash"));
        _component.WaitForAnimation(animator, "Dump", 0, 2f, () => done.Add("timed name"));
        _host.Step(1f);
        Assert.Empty(done);
        Assert.True(logs.Contains("Timeout waiting for animation hash 42 to start", LogLevel.Error));

        animator.Play("Dump");
        // 0.3 s into the 0.5 s state all three still wait; at 0.6 s they have finished, in the
        // order they were started.
        _host.Step(0.3f);
        Assert.Empty(done);
        _host.Step(0.3f);
        Assert.Equal(["name", "hash", "timed name"], done);
    }

    [Fact]
    public void Timed_wait_by_name_watches_only_its_layer()
    {
        var logs = new MemoryLogSink();
        Log.SetSinks(logs);
        var animator = IdleAndDump();
        var done = false;
        // The animator has one layer: on layer 1 the state never starts.
        _component.WaitForAnimation(animator, "Dump", 1, 0.5f, () => done = true);
        animator.Play("Dump");
        _host.Step(1f);
        Assert.False(done);
        // The name is looked up as the hash of its full path with the Base Layer prefix, even
        // though layer 1 is watched.
        Assert.True(logs.Contains($"Timeout waiting for animation hash {Animator.StringToHash("Base Layer.Dump")} to start", LogLevel.Error));
    }

    [Fact]
    public void Audio_waits_follow_an_engine_audio_source()
    {
        // The clip holds half a second of samples: still playing 0.3 s after Play, over by 0.7 s.
        // playOnAwake is off so that the first wait meets a silent source.
        var source = new SceneObject("horn").AddComponent(new AudioSource
        {
            playOnAwake = false,
            clip = new AudioClip("horn", new float[SoundSynth.SampleRate / 2]),
        });
        var heard = new List<string>();
        _component.WaitForAudio(source, () => heard.Add("played"), timeout: 5f);
        _host.StepFrames(3);
        Assert.Empty(heard); // not started yet
        source.Play();
        _component.StartRoutine(WaitForAudioToFinish(source, () => heard.Add("finished")));
        _host.Step(0.3f);
        Assert.Empty(heard);
        _host.Step(0.4f);
        // Sorted, because which of the two routines reports first is not part of the check.
        Assert.Equal(["finished", "played"], heard.Order());

        Assert.Null(_component.WaitForAudio(null, () => heard.Add("never"), 1f));
    }

    [Fact]
    public void Particle_loop_plays_and_stops_an_engine_emitter()
    {
        var sparks = new SceneObject("sparks").AddComponent(new ParticleEmitter { EmissionRate = 50, Duration = 0.5f });
        sparks.PlayParticleWithLoopDelay(_component, loopDelay: 0.3f);
        var states = new List<bool>();
        for (var i = 0; i < 11; i++)
        {
            // Read before each step, so the first sample shows that emission starts with the call
            // itself, not a frame later.
            states.Add(sparks.IsEmitting);
            _host.StepFrame();
        }
        // On for the run of 0.5 s, off for the pause of 0.3 s, on again.
        Assert.Equal([true, true, true, true, true, false, false, false, true, true, true], states);
        Assert.True(sparks.AliveCount > 0);
        Assert.Null(sparks.PlayParticleWithLoopDelay(null, 1f));
    }
}
