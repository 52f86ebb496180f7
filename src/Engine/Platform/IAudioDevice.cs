using Curbside.Engine.Audio;

namespace Curbside.Engine.Platform;

/// <summary>
/// The sound backend the audio system drives. A voice is one playing instance of a clip, named by an id the
/// system hands out; the system calls these on the main thread, at most once per voice and kind per frame.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Opens the output; false (with a reason) when there is none. Called once, when the system attaches.</summary>
    bool Open(out string failureReason);

    /// <summary>Starts <paramref name="clip"/> on a new voice from <paramref name="startSeconds"/> into it.</summary>
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startSeconds);

    /// <summary>Ends a voice and frees what it held; unknown voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>The voice reached its end on the game's clock: let what is still buffered play out, then free it.</summary>
    void Finish(int voice) => Stop(voice);

    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);

    /// <summary>Once per frame after the voices were updated (backends restart loops or free finished voices here).</summary>
    void Update() { }
}
