/*
 * Tests the pooled audio emitters from request to device: sounds are played through AudioManager's
 * builder, then both the manager's emitter lists and the calls recorded by a test device are
 * checked. The constructor sets a 0.1 s frame and installs the audio system over that device
 * before starting, so clips come to their end only as frames are stepped. Sound makes a silent
 * clip of a chosen length and Play sends it through the manager. Dispose puts back the static
 * random source, which one test replaces.
 */
using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Zenfold;

namespace Curbside.Game.Tests.Framework.Audio;

public sealed class AudioManagerTests : LibraryTestHost
{
    private readonly RecordingAudioDevice _device = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the source that was in
    /// force before a test swaps it.
    /// </summary>
    private readonly Random _previousRandom = ZenfoldExtensions.RandomSource;

    public AudioManagerTests()
    {
        Host.FrameSeconds = 0.1f;
        Engine.AddSystem(new AudioSystem(_device));
        Start();
    }

    public override void Dispose()
    {
        // The source is static: a seeded one left in place would carry over into whatever test
        // runs next.
        ZenfoldExtensions.RandomSource = _previousRandom;
        base.Dispose();
    }

    /// <summary>
    /// AudioData takes its clip from a provider object, so the clip is wrapped in a SceneObject
    /// with a SingleAudioClip. Silence is enough, because only lengths, play counts and pitches are
    /// checked.
    /// </summary>
    private static AudioData Sound(string name, float seconds, bool frequent = false, bool loop = false)
    {
        var clip = SoundSynth.ToClip(name, SoundSynth.Silence(seconds));
        var provider = new SceneObject(name + " clip");
        provider.AddComponent(new SingleAudioClip { audioClip = clip });
        return new AudioData { audioClip = provider, frequentAudio = frequent, loop = loop };
    }

    private static AudioManager Manager => AudioManager.GetInstance()!;

    private static void Play(AudioData data) => Manager.CreateAudio().WithAudioData(data).Play();

    [Fact]
    public void Emitter_goes_back_to_the_pool_when_its_clip_ends_and_is_reused()
    {
        var beep = Sound("Beep", 0.5f);
        Play(beep);
        var emitter = Assert.Single(Manager.ActiveAudioEmitters);
        Assert.True(emitter.SceneObject.ActiveSelf);
        Assert.True(_device.IsPlaying("Beep"));

        // Four frames make 0.4 s, short of the 0.5 s clip; the three below make 0.7 s, past its
        // end.
        Host.StepFrames(4);
        Assert.Single(Manager.ActiveAudioEmitters);

        Host.StepFrames(3);
        Assert.Empty(Manager.ActiveAudioEmitters);
        Assert.False(emitter.SceneObject.ActiveSelf);
        Assert.False(_device.IsPlaying("Beep"));

        Play(beep);
        Assert.Same(emitter, Assert.Single(Manager.ActiveAudioEmitters));
        // Taking it again must not replay the previous sound before the new one.
        Assert.Equal(2, _device.CountPlays("Beep"));
    }

    [Fact]
    public void Looping_demo_sound_holds_its_emitter_until_stopped_and_plays_where_the_demo_stands()
    {
        var demo = new SceneObject("Demo");
        demo.Transform.Position = new Vector3(3f, 1f, -2f);
        var buttons = demo.AddComponent(new PlayAudio { loopAudioData = Sound("Engine", 0.3f, loop: true) });

        buttons.OnPlayLoopAudioButton();
        // Thirty frames are 3 s, ten times the 0.3 s clip, so only looping can still hold the
        // emitter.
        Host.StepFrames(30);

        var emitter = Assert.Single(Manager.ActiveAudioEmitters);
        Assert.True(_device.IsPlaying("Engine"));
        // The emitter hangs under the manager, not under the demo, so it has to be given the
        // demo's position and cannot inherit it.
        Assert.Same(Manager.Transform, emitter.Transform.Parent);
        Assert.Equal(new Vector3(3f, 1f, -2f), emitter.Transform.Position);

        emitter.Stop();
        Assert.Empty(Manager.ActiveAudioEmitters);
        Assert.False(_device.IsPlaying("Engine"));
    }

    [Fact]
    public void Thirty_first_frequent_sound_stops_the_oldest_still_playing_and_plays()
    {
        var hit = Sound("Hit", 10f, frequent: true);
        // The clips last 10 s and no frame is stepped, so none can end by itself: a sound that
        // goes missing was stopped by the limit.
        for (var i = 0; i < 30; i++) Play(hit);
        var queued = Manager.FrequentAudioEmitters.ToArray();

        Play(hit);

        Assert.Equal(31, _device.CountPlays("Hit"));
        Assert.Equal(30, _device.Playing.Count());
        // The stopped oldest went back to the pool and was taken again for the new sound, now the newest.
        Assert.Equal([.. queued[1..], queued[0]], Manager.FrequentAudioEmitters);
        Assert.False(Log.Contains("AudioEmitter is already released!"));
    }

    [Fact]
    public void Frequent_sound_is_refused_when_the_oldest_has_already_gone_back_and_the_next_one_plays()
    {
        var tick = Sound("Tick", 0.2f, frequent: true);
        for (var i = 0; i < 30; i++) Play(tick);
        // Five frames are 0.5 s, past the 0.2 s clips, so all emitters are back in the pool
        // although the frequent queue still lists them.
        Host.StepFrames(5);
        Assert.Empty(Manager.ActiveAudioEmitters);

        // The queue is full and its head is already released: that entry is dropped and this sound
        // refused, leaving 29 entries and 30 plays. The next call finds room and plays.
        Play(tick);
        Assert.True(Log.Contains("AudioEmitter is already released!"));
        Assert.Equal(30, _device.CountPlays("Tick"));
        Assert.Equal(29, Manager.FrequentAudioEmitters.Count);

        Play(tick);
        Assert.Equal(31, _device.CountPlays("Tick"));
        Assert.Equal(30, Manager.FrequentAudioEmitters.Count);
    }

    [Fact]
    public void Releasing_an_emitter_twice_is_refused_by_the_pool()
    {
        Play(Sound("Beep", 1f));
        var emitter = Manager.ActiveAudioEmitters[0];
        emitter.Stop();

        // The first Stop already handed the emitter back, so a second Stop and a direct return
        // must both throw.
        Assert.Throws<InvalidOperationException>(emitter.Stop);
        Assert.Throws<InvalidOperationException>(() => Manager.ReturnToPool(emitter));
    }

    [Fact]
    public void Pool_keeps_at_most_its_size_and_destroys_the_rest()
    {
        Manager.maxPoolSize = 2;
        var beep = Sound("Beep", 0.2f);
        for (var i = 0; i < 3; i++) Play(beep);
        // Copied while all three are active, since the manager's list is empty once they end.
        var emitters = Manager.ActiveAudioEmitters.ToArray();

        Host.StepFrames(5);

        Assert.Empty(Manager.ActiveAudioEmitters);
        // Three emitters return to a pool of two, so one object is destroyed.
        Assert.Equal(1, emitters.Count(e => e.SceneObject.IsDestroyed));
    }

    [Fact]
    public void Random_pitch_with_the_initial_range_stays_within_half_a_step_of_the_base()
    {
        // A fixed seed gives the same 40 pitches on each run, so the spread check cannot fail by
        // chance.
        ZenfoldExtensions.RandomSource = new Random(7);
        var beep = Sound("Beep", 5f);
        for (var i = 0; i < 40; i++) Manager.CreateAudio().WithAudioData(beep).WithRandomPitch().Play();

        var pitches = _device.Plays.Select(p => p.Pitch).ToArray();
        Assert.Equal(40, pitches.Length);
        Assert.All(pitches, p => Assert.InRange(p, 0.5f, 1.5f));
        Assert.True(pitches.Max() - pitches.Min() > 0.5f, "pitches should spread over the range");
    }

    [Fact]
    public void Providers_without_clips_give_silence_and_the_emitter_comes_straight_back()
    {
        // Three ways to have nothing to play follow: a provider with no clips, data with no
        // provider, and a builder with no data.
        var empty = new SceneObject("No clips");
        empty.AddComponent(new RandomAudioClip());
        Play(new AudioData { audioClip = empty });
        Play(new AudioData());
        Manager.CreateAudio().Play();

        Host.StepFrames(2);

        Assert.Empty(_device.Plays);
        Assert.Empty(Manager.ActiveAudioEmitters);
        Assert.True(Log.Contains("AudioBuilder.Play: no AudioData to play."));
    }
}
