/*
 * Checks how a PlayableDirector runs a timeline: its clock, wrap modes, stopped event, track
 * output and signals. The constructor loads a scene with a cutscene object, a camera under it and
 * an inactive prop; each test then adds a director to an object, starts it and steps the host's
 * frames. Time moves only through those steps, so expected times are exact sums of frame lengths.
 * Two small timelines serve most tests, one moving the camera and switching the prop, the other
 * calling methods by name.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Timeline;

namespace Curbside.Engine.Tests.Timeline;

public sealed class PlayableDirectorTests : IDisposable
{
    // 0.25 s frames land exactly on the checkpoints below.
    private readonly HeadlessHost _host = new(frameSeconds: 0.25f) { Engine = { RethrowExceptions = true } };
    /// <summary>
    /// These three are filled by the scene callback while LoadFirstScene runs in the constructor,
    /// so they are set before a test body starts.
    /// </summary>
    private SceneObject _cutscene = null!;
    private SceneObject _camera = null!;
    private SceneObject _prop = null!;

    public PlayableDirectorTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ =>
        {
            _cutscene = new SceneObject("cutscene");
            _camera = new SceneObject("camera", _cutscene.Transform);
            _prop = new SceneObject("prop");
            // Starts inactive, so a prop found active must have been switched on by a track.
            // Signal tests use it in this state too: markers reach its components although it is
            // off.
            _prop.SetActive(false);
        });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The camera goes from x = 0 to 10 while turning 90° in the first two seconds, then from z = 0
    /// to 20 in the next two. The prop's clips are given as start and length, so they cover 1 to 2
    /// s and 3 to 4 s, the second ending exactly with the timeline.
    /// </summary>
    private static TimelineAsset CameraAndProp(Interpolation interpolation = Interpolation.Linear)
    {
        var asset = new TimelineAsset { Name = "intro", Duration = 4 };
        asset.AddTransformTrack("Camera", interpolation)
            .Key(0, new Vector3(0, 0, 0))
            .Key(2, new Vector3(10, 0, 0), new Vector3(0, 90, 0))
            .Key(4, new Vector3(10, 0, 20), new Vector3(0, 90, 0));
        asset.AddActivationTrack("Prop").Active(1, 1).Active(3, 1);
        return asset;
    }

    /// <summary>
    /// Bindings are looked up by track name, so these keys must match the names given to the
    /// tracks. A key without a matching track, as with the signal timelines, does no harm.
    /// </summary>
    private PlayableDirector AddDirector(TimelineAsset asset, bool playOnAwake = false, DirectorWrapMode wrap = DirectorWrapMode.None)
    {
        var d = _cutscene.AddComponent(new PlayableDirector { playOnAwake = playOnAwake, wrapMode = wrap });
        d.playableAsset = asset;
        d.SetBinding("Camera", _camera);
        d.SetBinding("Prop", _prop);
        return d;
    }

    /// <summary>
    /// Positions are linear between keys: at 0.25 s x is 10 × 0.25 / 2 = 1.25, and at 3.75 s z is
    /// 20 × 1.75 / 2 = 17.5. A clip includes its start but not its end, so the prop is on at 1 s
    /// and off at 2 s.
    /// </summary>
    public static TheoryData<double, float, float, bool> Checkpoints => new()
    {
        // seconds after Play → camera x, camera z, prop active
        { 0.25, 1.25f, 0f, false },
        { 1.0, 5f, 0f, true },
        { 1.75, 8.75f, 0f, true },
        { 2.0, 10f, 0f, false },
        { 3.0, 10f, 10f, true },
        { 3.75, 10f, 17.5f, true },
    };

    [Theory]
    [MemberData(nameof(Checkpoints))]
    public void Evaluates_transform_and_activation_tracks_at_checkpoints(double at, float x, float z, bool propActive)
    {
        var director = AddDirector(CameraAndProp());
        director.Play();
        _host.Step((float)at);

        Assert.Equal(at, director.time, 6);
        Assert.Equal(x, _camera.Transform.LocalPosition.X, 3);
        Assert.Equal(z, _camera.Transform.LocalPosition.Z, 3);
        Assert.Equal(propActive, _prop.ActiveSelf);
    }

    [Fact]
    public void Smooth_interpolation_eases_but_meets_keys_and_midpoints()
    {
        var director = AddDirector(CameraAndProp(Interpolation.Smooth));
        director.Play();
        _host.Step(0.5f);
        // Linear motion would be at 10 × 0.5 / 2 = 2.5 here; smooth motion must lag behind that by
        // more than 0.1, yet meet it again at the midpoint, 1 s.
        Assert.True(_camera.Transform.LocalPosition.X < 2.5f - 0.1f, "eases out of the first key");
        _host.Step(0.5f);
        Assert.Equal(5f, _camera.Transform.LocalPosition.X, 3);
        _host.Step(1f);
        Assert.Equal(10f, _camera.Transform.LocalPosition.X, 3);
        Assert.Equal(90f, _camera.Transform.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void Wrap_none_raises_stopped_once_at_the_end_and_rewinds()
    {
        var director = AddDirector(CameraAndProp());
        var stops = 0;
        director.stopped += d => { Assert.Same(director, d); stops++; };
        director.Play();

        // 3.75 s is the last frame before the 4 s end, so the single frame after it is the one
        // that must stop the director.
        _host.Step(3.75f);
        Assert.Equal(0, stops);
        _host.StepFrame();
        Assert.Equal(1, stops);
        Assert.Equal(PlayState.Paused, director.state);
        Assert.False(director.IsGraphValid);
        // Only the clock rewinds. The bound objects are not evaluated again at zero, so they keep
        // the pose of the final frame.
        Assert.Equal(0, director.time);
        Assert.Equal(new Vector3(10, 0, 20), _camera.Transform.LocalPosition); // the last frame stays on screen
        // The clip from 3 to 4 s counts as active at 4 s because the timeline ends there too; the
        // clip from 1 to 2 s is already off at its own end.
        Assert.True(_prop.ActiveSelf, "a clip reaching the end covers the end");

        _host.StepFrames(8);
        Assert.Equal(1, stops);
    }

    /// <summary>
    /// Five seconds on a four-second timeline: Hold stays clamped at 4, Loop wraps to 5 − 4 = 1. A
    /// held director still reports Playing and raises no stopped event.
    /// </summary>
    [Theory]
    [InlineData(DirectorWrapMode.Hold, 4.0)]
    [InlineData(DirectorWrapMode.Loop, 1.0)]
    public void Hold_keeps_the_last_frame_and_loop_starts_over_without_stopping(DirectorWrapMode wrap, double expectedTime)
    {
        var director = AddDirector(CameraAndProp(), wrap: wrap);
        var stops = 0;
        director.stopped += _ => stops++;
        director.Play();
        _host.Step(5f);

        Assert.Equal(0, stops);
        Assert.Equal(PlayState.Playing, director.state);
        Assert.Equal(expectedTime, director.time, 6);
    }

    [Fact]
    public void Speed_two_halves_the_playing_time()
    {
        var director = AddDirector(CameraAndProp());
        var stops = 0;
        director.stopped += _ => stops++;
        director.Play();
        director.SetSpeed(2);
        // 1.75 s at double speed gives 3.5; the next frame adds 0.5 and reaches the end at 4.
        _host.Step(1.75f);
        Assert.Equal(0, stops);
        Assert.Equal(3.5, director.time, 6);
        _host.StepFrame();
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Game_time_pauses_with_the_time_scale_unless_the_director_runs_unscaled()
    {
        var scaled = AddDirector(CameraAndProp());
        var other = new SceneObject("other");
        var unscaled = other.AddComponent(new PlayableDirector { playOnAwake = false, timeUpdateMode = DirectorUpdateMode.UnscaledGameTime });
        unscaled.playableAsset = CameraAndProp();
        scaled.Play();
        unscaled.Play();
        // With a scale of zero game time stands still, so only the director on unscaled time can
        // advance during this second.
        Time.TimeScale = 0;
        _host.Step(1f);
        // Restored before the asserts, so a failing assert does not leave the scale at zero.
        Time.TimeScale = 1;

        Assert.Equal(0, scaled.time);
        Assert.Equal(1, unscaled.time, 6);
    }

    [Fact]
    public void Stop_while_playing_raises_stopped_and_stop_when_idle_does_not()
    {
        var director = AddDirector(CameraAndProp());
        var stops = 0;
        director.stopped += _ => stops++;
        director.Stop();
        Assert.Equal(0, stops);

        director.Play();
        _host.Step(1f);
        director.Stop();
        Assert.Equal(1, stops);
        Assert.Equal(0, director.time);
        director.Stop();
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Pause_holds_time_and_resume_continues()
    {
        var director = AddDirector(CameraAndProp());
        director.Play();
        _host.Step(1f);
        director.Pause();
        _host.Step(1f);
        // Still 1 after two seconds of frames, since the paused second is not made up; resuming
        // adds only its own half second.
        Assert.Equal(1, director.time, 6);
        director.Resume();
        _host.Step(0.5f);
        Assert.Equal(1.5, director.time, 6);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active_and_restarts_from_zero()
    {
        // The object is off while the director is added, so the timeline and bindings are in place
        // before play-on-awake can act.
        _cutscene.SetActive(false);
        var director = AddDirector(CameraAndProp(), playOnAwake: true);
        _host.Step(1f);
        Assert.Equal(PlayState.Paused, director.state);

        _cutscene.SetActive(true);
        // No frame is stepped in between: activating the object starts playback within the
        // SetActive call.
        Assert.Equal(PlayState.Playing, director.state);
        _host.Step(1.5f);
        Assert.Equal(1.5, director.time, 6);

        var stops = 0;
        director.stopped += _ => stops++;
        _cutscene.SetActive(false);
        _host.Step(1f);
        Assert.Equal(0, stops); // switching off is not the end of the timeline
        Assert.Equal(PlayState.Paused, director.state);

        _cutscene.SetActive(true);
        // Coming back on starts a new run from zero instead of carrying on from 1.5.
        Assert.Equal(0, director.time);
        _host.Step(0.5f);
        Assert.Equal(0.5, director.time, 6);
    }

    /// <summary>
    /// Records the calls that signal markers make, in order. Markers find these methods by name, so
    /// renaming one means changing the strings in Signals and in the expected lists.
    /// </summary>
    private sealed class SignalLog : Component
    {
        public readonly List<string> Calls = [];
        public void Boom() => Calls.Add("Boom");
        public void Start0() => Calls.Add("Start0");
        public void End() => Calls.Add("End");
    }

    private static TimelineAsset Signals(double duration)
    {
        var asset = new TimelineAsset { Name = "signals", Duration = duration };
        // 1.1 s falls between frames at every step length used here, so its marker fires only if
        // the director looks for markers passed since the last frame, not for an exact time.
        asset.AddSignalTrack("Fx").Signal(0, "Start0").Signal(1.1, "Boom").Signal(duration, "End");
        return asset;
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f)]
    [InlineData(10f)] // one frame runs past the end: every marker still fires once
    public void Signals_fire_once_per_pass_whatever_the_frame_step(float frame)
    {
        var log = _prop.AddComponent<SignalLog>();
        var director = AddDirector(Signals(2));
        director.SetBinding("Fx", _prop);
        director.Play();
        _host.FrameSeconds = frame;
        // Raises the limit on a single frame's time, so the 10 s frame arrives whole.
        Time.MaximumDeltaTime = 20f;
        // At least 3 s, so the 2 s timeline finishes in every case, and at least two frames, so a
        // marker that fired again after the end would show up.
        _host.Step(Math.Max(3f, frame * 2));

        Assert.Equal(["Start0", "Boom", "End"], log.Calls);
    }

    [Fact]
    public void Looping_timeline_fires_markers_on_every_pass_even_across_skipped_passes()
    {
        var log = _prop.AddComponent<SignalLog>();
        var director = AddDirector(Signals(2), wrap: DirectorWrapMode.Loop);
        director.SetBinding("Fx", _prop);
        director.Play();
        _host.Step(2.5f);
        // 2.5 s is one full pass plus half a second of the second, which has passed only its start
        // marker.
        Assert.Equal(["Start0", "Boom", "End", "Start0"], log.Calls);

        log.Calls.Clear();
        Time.MaximumDeltaTime = 20f;
        _host.StepFrame(4f); // 2.5 → 6.5: the rest of pass 2, all of pass 3, the start of pass 4
        Assert.Equal(["Boom", "End", "Start0", "Boom", "End", "Start0"], log.Calls);
    }

    [Fact]
    public void Signal_reactions_win_over_methods_and_a_reaction_may_stop_the_director()
    {
        var receiver = _prop.AddComponent<SignalReceiver>();
        var log = _prop.AddComponent<SignalLog>();
        var director = AddDirector(Signals(2));
        director.SetBinding("Fx", _prop);
        var stops = 0;
        director.stopped += _ => stops++;
        // Only Boom has a reaction, so Start0 still reaches the method on SignalLog. The reaction
        // stops the director from inside its own marker callback, which must end the run there:
        // End never fires and stopped is raised once.
        receiver.AddReaction("Boom", () => { log.Calls.Add("reaction"); director.Stop(); });
        director.Play();
        _host.Step(3f);

        Assert.Equal(["Start0", "reaction"], log.Calls);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void Rebuild_and_rewind_after_play_on_awake_fires_start_markers_once()
    {
        var log = _cutscene.AddComponent<SignalLog>(); // unbound signal tracks call the director's own object
        var director = AddDirector(Signals(2), playOnAwake: true);
        // Rebuilding, rewinding to zero and calling Play again on a director set to play on awake
        // must count as one start. Handling each as a fresh start would log Start0 more than once.
        director.RebuildGraph();
        director.time = 0;
        director.Play();
        _host.Step(1f);
        Assert.Equal(["Start0"], log.Calls);
    }

    [Fact]
    public void Switching_the_timeline_ends_the_session_without_stopped_and_plays_the_new_one_from_zero()
    {
        var director = AddDirector(CameraAndProp());
        var stops = 0;
        director.stopped += _ => stops++;
        director.Play();
        _host.Step(1f);
        // Assigning another timeline drops the running session without raising stopped. The next
        // Play begins at zero, hence 0.5 below and not 1.5.
        director.playableAsset = Signals(3);
        director.Play();
        _host.Step(0.5f);

        Assert.Equal(0, stops);
        Assert.Equal(0.5, director.time, 6);
        Assert.Equal(3, director.duration);
    }

    /// <summary>
    /// The prop was inactive before Play, so Revert and Inactive both end with it off, the first by
    /// restoring that state and the second by setting it. LeaveAsIs keeps what the clip last set.
    /// </summary>
    [Theory]
    [InlineData(PostPlaybackState.LeaveAsIs, true)]
    [InlineData(PostPlaybackState.Inactive, false)]
    [InlineData(PostPlaybackState.Revert, false)]
    public void Activation_track_post_playback_state_applies_on_stop(PostPlaybackState post, bool expected)
    {
        var asset = new TimelineAsset { Duration = 2 };
        asset.Add(new ActivationTrack { Name = "Prop", PostPlayback = post }).Active(0, 2);
        var director = AddDirector(asset);
        director.Play();
        _host.Step(1f);
        Assert.True(_prop.ActiveSelf);
        director.Stop();
        Assert.Equal(expected, _prop.ActiveSelf);
    }

    [Fact]
    public void Play_without_a_timeline_logs_and_does_nothing()
    {
        var sink = new MemoryLogSink();
        // The log's sinks are shared by the whole process, so the finally block takes this one out
        // again even when an assert fails.
        Log.AddSink(sink);
        try
        {
            var director = _cutscene.AddComponent(new PlayableDirector { playOnAwake = false });
            director.Play();
            Assert.Equal(PlayState.Paused, director.state);
            Assert.Contains(sink.Lines, l => l.Message.Contains("has no timeline to play"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
