using System.Collections;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>
/// A pooled object that plays one sound and gives itself back to the <see cref="AudioManager"/> pool when the
/// sound ends. A looping sound keeps its emitter until <see cref="Stop"/>.
/// </summary>
public sealed class AudioEmitter : Component
{
    private AudioSource audioSource = null!;
    private Routine? playingRoutine;

    /// <summary>The sound this emitter was last set up for.</summary>
    public AudioData? Data { get; private set; }

    /// <summary>The source this emitter plays through.</summary>
    public AudioSource Source => audioSource;

    protected override void Awake() => EnsureSource();

    /// <summary>Sets the source up for <paramref name="data"/>; a missing provider gives no clip (silence).</summary>
    public void Initialize(AudioData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        EnsureSource();
        Data = data;
        audioSource.clip = data.audioClip.IsAlive() ? data.audioClip.GetComponent<IAudioClip>()?.GetAudioClip() : null;
        audioSource.outputAudioMixerGroup = data.audioMixerGroup;
        audioSource.volume = data.volume;
        audioSource.pitch = data.pitch;
        audioSource.playOnAwake = data.playOnAwak;
        audioSource.loop = data.loop;
        audioSource.mute = data.mute;
    }

    /// <summary>Starts the sound and watches for its end, when the emitter goes back to the pool.</summary>
    public void Play()
    {
        if (playingRoutine is not null) StopRoutine(playingRoutine);
        EnsureSource();
        audioSource.Play();
        playingRoutine = StartRoutine(WaitForSoundToEnd());
    }

    /// <summary>
    /// Ends the sound and releases the emitter. Throws <see cref="InvalidOperationException"/> when the emitter is
    /// already back in the pool.
    /// </summary>
    public void Stop()
    {
        if (playingRoutine is not null)
        {
            StopRoutine(playingRoutine);
            playingRoutine = null;
        }
        if (audioSource.IsAlive()) audioSource.Stop();
        AudioManager.GetInstance()?.ReturnToPool(this);
    }

    private IEnumerator WaitForSoundToEnd()
    {
        while (audioSource.isPlaying) yield return null;
        playingRoutine = null;
        AudioManager.GetInstance()?.ReturnToPool(this);
    }

    private void EnsureSource()
    {
        if (audioSource.IsAlive()) return;
        audioSource = SceneObject.GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { playOnAwake = false });
    }
}
