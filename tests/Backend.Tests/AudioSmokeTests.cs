using System.Diagnostics;
using Curbside.Engine.Audio;
using Curbside.Engine.Raylib;

namespace Curbside.Backend.Tests;

/// <summary>Opens the machine's real sound output (a silent null sink on CI) and plays generated sound through it.</summary>
public sealed class AudioSmokeTests
{
    [SkippableFact]
    public void Generated_clip_plays_to_its_end_and_a_loop_keeps_going_until_stopped()
    {
        using var device = new RaylibAudioDevice();
        var opened = device.Open(out var reason);
        Skip.IfNot(opened, $"No sound server can be reached ({reason}); start one (e.g. a PulseAudio null sink) to run this test.");

        var clip = SoundSynth.ToClip("SmokeBeep", SoundSynth.Envelope(SoundSynth.Tone(Waveform.Sine, 660f, 0.25f, 0.5f), Adsr.Pluck));
        var loop = SoundPresets.EngineLoop();
        device.Play(1, clip, 0.8f, 1f, loop: false, 0f);
        device.Play(2, loop, 0.5f, 1.2f, loop: true, 0f);
        device.Update();
        Assert.True(device.IsVoicePlaying(1));

        // The device is real, so this is the one test that waits on the wall clock (capped well below 5 s).
        var clock = Stopwatch.StartNew();
        while (device.IsVoicePlaying(1) && clock.Elapsed < TimeSpan.FromSeconds(4.5))
        {
            Thread.Sleep(10);
            device.Update();
        }
        Assert.False(device.IsVoicePlaying(1), "the clip never finished");
        Assert.True(device.IsVoicePlaying(2), "the loop stopped by itself");
        device.Stop(2);
        Assert.False(device.IsVoicePlaying(2));
    }
}
