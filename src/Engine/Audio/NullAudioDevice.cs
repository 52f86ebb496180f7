using Curbside.Engine.Platform;

namespace Curbside.Engine.Audio;

/// <summary>No output at all: headless runs, and machines without a sound device. Playback still keeps time.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public bool Open(out string failureReason)
    {
        failureReason = "";
        return true;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startSeconds) { }
    public void Stop(int voice) { }
    public void Pause(int voice) { }
    public void Resume(int voice) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void Dispose() { }
}
