/*
 * Checks the audio system against a recording device, with no sound card needed: the host is
 * stepped in 0.1 s frames, and the tests compare what sources report with the voices and play
 * records the device holds. Plays is the history of starts, Voices is what the device holds now,
 * paused or not, and Playing leaves out paused voices. The clips are silence of known length,
 * because only timing and parameters matter here. Log sinks are shared static state, which the
 * constructor replaces and Dispose puts back.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Audio;

public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// One second is ten frames, so an end, a seek or a wrap falls on a frame count that is easy to
    /// work out.
    /// </summary>
    private static readonly AudioClip OneSecond = SoundSynth.ToClip("Beep", SoundSynth.Silence(1f));
    /// <summary>
    /// A quarter second ends within the third frame at normal pitch, which suits tests that need a
    /// sound to finish soon.
    /// </summary>
    private static readonly AudioClip Blip = SoundSynth.ToClip("Blip", SoundSynth.Silence(0.25f));

    private readonly HeadlessHost _host;
    private readonly RecordingAudioDevice _device;
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The test runner creates the class through this constructor; the private one does the work,
    /// so the device can be kept in a field and also handed to the audio system.
    /// </summary>
    public AudioSystemTests() : this(new RecordingAudioDevice()) { }

    private AudioSystemTests(RecordingAudioDevice device)
    {
        // Set before the host exists, so messages from engine start-up and scene load are caught
        // as well.
        Log.SetSinks(_log);
        _device = device;
        _host = new HeadlessHost(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };
        _host.Engine.AddSystem(new AudioSystem(_device));
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose()
    {
        // The host goes first, so anything it logs while shutting down still reaches the memory
        // sink and not the console.
        _host.Dispose();
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// playOnAwake is switched off in the initialiser, before the component is added, so a new
    /// source is silent until the test starts it. The default clip is "Beep", so two sources made
    /// this way cannot be told apart by clip name.
    /// </summary>
    private static AudioSource NewSource(AudioClip? clip = null, bool loop = false) =>
        new SceneObject("speaker").AddComponent(new AudioSource { clip = clip ?? OneSecond, loop = loop, playOnAwake = false });

    [Fact]
    public void Non_looping_sound_ends_at_its_length_on_real_time_and_a_loop_goes_on()
    {
        var once = NewSource();
        var looped = NewSource(loop: true);
        Time.TimeScale = 0f; // playback follows the real clock, not game time
        once.Play();
        looped.Play();

        _host.StepFrames(9);
        Assert.True(once.isPlaying);
        Assert.Equal(0.9f, once.time, 3);

        // The tenth frame reaches 1.0 s, the clip's length. An ended source reports time 0, not
        // its length.
        _host.StepFrame();
        Assert.False(once.isPlaying);
        Assert.Equal(0f, once.time);
        Assert.False(_device.IsPlaying("Beep") && _device.Playing.Count() > 1);

        // The loop has now run 25 frames, or 2.5 s, which wraps to 0.5 s.
        _host.StepFrames(15);
        Assert.True(looped.isPlaying);
        Assert.Equal(0.5f, looped.time, 3);
        Assert.Single(_device.Playing);
        Assert.Equal(2, _device.Plays.Count); // a loop is one start, not one per pass
    }

    [Fact]
    public void A_deferred_clip_is_timed_by_its_declared_length_and_synthesised_only_when_read()
    {
        // Counts calls of the synthesis function, so the test can show that a whole playback
        // passes without one.
        var renders = 0;
        var clip = AudioClip.Deferred("Later", SoundSynth.Frames(0.5f), () =>
        {
            renders++;
            return [0.5f, 2f, float.NaN]; // short and out of range: fitted to the declared length and cleaned
        });
        var src = NewSource(clip);
        src.Play();
        _host.StepFrames(4);
        Assert.True(src.isPlaying);
        _host.StepFrame();
        // Five frames make up the declared 0.5 s. The end came from that length alone, as no
        // samples exist yet.
        Assert.False(src.isPlaying);
        Assert.Equal(0, renders);
        Assert.False(clip.IsRendered);

        Assert.Equal(SoundSynth.Frames(0.5f), clip.Samples.Length);
        // Reading Samples runs the synthesis. 2 is cut to 1, NaN becomes 0 and the frames after
        // the third are filled with 0, while RenderedFrameCount still reports the three that were
        // really made.
        Assert.Equal([0.5f, 1f, 0f, 0f], clip.Samples[..4].ToArray());
        Assert.Equal(3, clip.RenderedFrameCount);
        // Prepare on a clip that is already rendered does nothing more, so the count stays at one.
        clip.Prepare();
        Assert.Equal(1, renders);
    }

    [Fact]
    public void Pitch_speeds_playback_and_time_can_be_set()
    {
        var src = NewSource();
        src.pitch = 2f;
        src.Play();
        _host.StepFrames(4);
        // Four frames of 0.1 s at pitch 2 move 0.8 s through the clip.
        Assert.Equal(0.8f, src.time, 3);
        src.time = 0.1f;
        Assert.Equal(0.1f, _device.Plays[^1].StartSeconds, 3); // seeking restarts the voice at the offset
        // From 0.1 s, five frames at double speed reach 1.1 s, past the end of the 1 s clip.
        _host.StepFrames(5);
        Assert.False(src.isPlaying);
    }

    /// <summary>
    /// The heard value is the product of the four volumes after clamping, or 0 when muted. In the
    /// third row 0.8 × 0.5 × 0.5 × 0.5 = 0.1; in the fifth, mute wins over full volume.
    /// </summary>
    public static TheoryData<float, float, float, float, bool, float> VolumeChains => new()
    {
        // source, group, parent group, listener, mute -> heard
        { 1f, 1f, 1f, 1f, false, 1f },
        { 0.5f, 0.5f, 1f, 1f, false, 0.25f },
        { 0.8f, 0.5f, 0.5f, 0.5f, false, 0.1f },
        { 2f, 1f, 1f, 0.5f, false, 0.5f }, // out-of-range volume is clamped
        { 1f, 1f, 1f, 1f, true, 0f },
        { 1f, 0f, 1f, 1f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(VolumeChains))]
    public void Heard_volume_multiplies_source_group_chain_and_listener(float volume, float group, float parent, float listener, bool mute, float heard)
    {
        var master = new AudioMixerGroup("Master") { Volume = parent };
        var sfx = new AudioMixerGroup("SFX", master) { Volume = group };
        var src = NewSource(loop: true);
        src.outputAudioMixerGroup = sfx;
        src.volume = volume;
        src.mute = mute;
        // This volume is static and applies even though the test adds no listener component to the
        // scene.
        AudioListener.volume = listener;
        src.Play();
        _host.StepFrame();
        Assert.Equal(heard, _device.Voices.Single().Volume, 4);

        // Changes while playing reach the device the same frame.
        master.Volume = parent / 2;
        // Halving the master halves the product in every row, and Single also shows that the
        // change adjusted the running voice and did not add one.
        _host.StepFrame();
        Assert.Equal(heard / 2, _device.Voices.Single().Volume, 4);
    }

    [Fact]
    public void Pause_and_listener_pause_hold_time_and_unpause_resumes()
    {
        var src = NewSource();
        var menu = NewSource(loop: true);
        // Lets this loop run on through the listener pause below, as the control against which the
        // held source is compared.
        menu.ignoreListenerPause = true;
        src.Play();
        menu.Play();
        _host.StepFrames(3);

        src.Pause();
        Assert.False(src.isPlaying);
        _host.StepFrames(5);
        Assert.Equal(0.3f, src.time, 3);
        // Both sources play "Beep", so the voice number from the first play record, which is the
        // one of src, picks out the right voice.
        Assert.True(_device.Voices.Single(v => v.ClipName == "Beep" && v.Voice == _device.Plays[0].Voice).Paused);
        src.UnPause();
        _host.StepFrames(2);
        Assert.Equal(0.5f, src.time, 3);

        AudioListener.pause = true;
        _host.StepFrames(3);
        Assert.True(src.isPlaying); // held, not paused by its own code
        Assert.Equal(0.5f, src.time, 3);
        Assert.Equal(0.3f, menu.time, 3); // a 1 s loop 13 frames in: wrapped and still running
        Assert.Single(_device.Playing);
        AudioListener.pause = false;
        // src was held at 0.5 s, so five more frames bring it to its end at 1.0 s.
        _host.StepFrames(5);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Disabling_or_destroying_the_object_stops_its_sounds_and_enabling_plays_on_awake()
    {
        var src = NewSource(loop: true);
        // Set after the component was added, so nothing has played yet. It takes effect the next
        // time the object is switched on.
        src.playOnAwake = true;
        src.SceneObject.SetActive(false);
        Assert.Empty(_device.Plays);
        src.SceneObject.SetActive(true);
        Assert.True(src.isPlaying); // plays when enabled
        src.PlayOneShot(Blip);
        Assert.Equal(2, _device.Playing.Count());

        // Deactivating ends the one-shot as well as the main clip, and the device is empty before
        // any frame runs.
        src.SceneObject.SetActive(false);
        Assert.False(src.isPlaying);
        Assert.Empty(_device.Voices);

        src.Play();
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("disabled audio source"));
        Assert.Equal(2, _device.Plays.Count);

        // Switching on plays the loop again through playOnAwake, which gives Destroy a live voice
        // to clean up.
        src.SceneObject.SetActive(true);
        SceneObject.Destroy(src.SceneObject);
        _host.StepFrame();
        Assert.Empty(_device.Voices);
        // The system's own count is checked besides the device, so a destroyed source cannot leave
        // an entry behind in either.
        Assert.Equal(0, _host.Engine.GetSystem<AudioSystem>().ActiveVoiceCount);
    }

    [Fact]
    public void Records_every_play_with_clip_volume_pitch_loop_and_frame()
    {
        var src = NewSource(loop: true);
        src.volume = 0.5f;
        src.pitch = 1.5f;
        _host.StepFrames(2);
        src.Play();
        // The scale multiplies the source volume, 0.5 × 0.5 = 0.25, while the pitch of 1.5 is
        // taken over unchanged. One-shots do not loop even though the source does.
        src.PlayOneShot(Blip, 0.5f);
        src.PlayOneShot(Blip);
        _host.StepFrames(3);

        Assert.Equal(
            [("Beep", 0.5f, 1.5f, true, 2), ("Blip", 0.25f, 1.5f, false, 2), ("Blip", 0.5f, 1.5f, false, 2)],
            _device.Plays.Select(p => (p.ClipName, p.Volume, p.Pitch, p.Loop, p.Frame)));
        Assert.Equal(0.2, _device.Plays[0].Time, 3);
        _host.StepFrame(); // 0.25 s at pitch 1.5 is done after 2 frames of 0.1 s
        Assert.True(_device.IsPlaying("Beep"));
        Assert.False(_device.IsPlaying("Blip"));
        Assert.True(src.isPlaying); // one-shots do not touch the main clip

        src.Stop();
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public void Delayed_play_starts_after_the_delay_and_changing_the_clip_stops_the_old_one()
    {
        var src = NewSource();
        src.PlayDelayed(0.3f);
        // A source waiting for its delay already counts as playing, although the device has not
        // been asked for a voice.
        Assert.True(src.isPlaying);
        _host.StepFrames(2);
        Assert.Empty(_device.Plays);
        _host.StepFrame();
        Assert.Equal(3, _device.Plays.Single().Frame);

        // The old clip is stopped and the new one does not start by itself; that would need
        // another Play.
        src.clip = Blip;
        _host.StepFrame();
        Assert.False(src.isPlaying);
        Assert.Empty(_device.Voices);
    }

    [Fact]
    public void A_disabled_listener_silences_the_game_without_stopping_it()
    {
        // With a listener in the scene, its Enabled flag decides whether voices are heard. The
        // voice stays open at volume 0, so sound returns at the right place in the loop.
        var ears = new SceneObject("camera").AddComponent<AudioListener>();
        var src = NewSource(loop: true);
        src.Play();
        _host.StepFrame();
        Assert.Equal(1f, _device.Voices.Single().Volume);
        ears.Enabled = false;
        _host.StepFrame();
        Assert.Equal(0f, _device.Voices.Single().Volume);
        Assert.True(src.isPlaying);
        ears.Enabled = true;
        _host.StepFrame();
        Assert.Equal(1f, _device.Voices.Single().Volume);
    }

    [Fact]
    public void A_machine_without_sound_device_warns_once_and_keeps_time()
    {
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        // A second engine beside the fixture's. The source made below joins this one, whose scene
        // was loaded last, so it is this host that has to be stepped.
        using var host = new HeadlessHost(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };
        var device = new RecordingAudioDevice { FailToOpen = "Failed to initialize playback device" };
        host.Engine.AddSystem(new AudioSystem(device));
        host.Engine.Scenes.AddToBuild("Test", _ => { });
        host.Engine.LoadFirstScene();

        var src = NewSource();
        src.Play();
        src.PlayOneShot(Blip);
        host.StepFrames(5);
        Assert.True(src.isPlaying);
        Assert.Equal(0.5f, src.time, 3);
        host.StepFrames(5);
        Assert.False(src.isPlaying);
        // A second start after the failure must not warn again, which the Single on the log
        // checks.
        src.Play();
        host.StepFrames(3);

        var line = Assert.Single(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("Failed to initialize playback device", line.Message);
        Assert.True(host.Engine.GetSystem<AudioSystem>().IsSilent);
        Assert.Empty(device.Plays);
    }

    [Fact]
    public void Ended_voices_are_used_again_without_one_source_reaching_another_s_sound()
    {
        var first = NewSource(Blip);
        var second = NewSource(loop: true);
        first.Play();
        // Three frames cover the 0.25 s clip, so the first source's voice is free before the
        // second starts.
        _host.StepFrames(3);
        Assert.False(first.isPlaying);
        // The second source's voice may be the first's, kept: the first must not reach it any more.
        second.Play();
        first.Stop();
        first.Pause();
        _host.StepFrame();
        Assert.True(second.isPlaying);
        Assert.True(_device.IsPlaying("Beep"));
        Assert.Equal(0.1f, second.time, 3);

        // With recording on, the device would store each play and its lists would allocate inside
        // the measured stretch.
        _device.Recording = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            first.Play();
            first.PlayOneShot(Blip);
            // 0.3 s outlasts both the clip and the one-shot, so each pass begins with their voices
            // free to be used again and the number in use does not grow.
            _host.StepFrames(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(second.isPlaying);
    }
}
