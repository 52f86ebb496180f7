using Curbside.Engine.Core;

namespace Curbside.Engine.Audio;

/// <summary>
/// Plays a clip from its object. Settings are plain fields read every frame by the <see cref="AudioSystem"/>
/// (after the late updates), so changing <see cref="volume"/> or <see cref="pitch"/> while playing takes effect the
/// same frame. Heard volume = volume × mixer group chain × <see cref="AudioListener.volume"/>, 0 while muted or held
/// by <see cref="AudioListener.pause"/>. Playback runs on real (unscaled) time and stops when the object is disabled
/// or destroyed.
/// </summary>
#pragma warning disable IDE1006 // the engine's established lower-case names
public sealed class AudioSource : Component
{
    /// <summary>The clip <see cref="Play"/> starts; changing it while playing stops the old one.</summary>
    public AudioClip? clip;

    /// <summary>0..1.</summary>
    public float volume = 1f;

    /// <summary>Playback speed and pitch together, 0.01..3.</summary>
    public float pitch = 1f;

    public bool loop;
    public bool mute;

    /// <summary>Starts <see cref="clip"/> whenever the source becomes enabled.</summary>
    public bool playOnAwake = true;

    /// <summary>Keeps playing while <see cref="AudioListener.pause"/> is set (menu sounds on a paused game).</summary>
    public bool ignoreListenerPause;

    /// <summary>The mixer group the source feeds, or null for straight to the listener.</summary>
    public AudioMixerGroup? outputAudioMixerGroup;

    /// <summary>Kept for scene data; sound is 2D.</summary>
    public float spatialBlend;

    internal AudioVoice? MainVoice;
    // Room for a clip and a one-shot over it from the start, so the first play does not grow the list.
    internal readonly List<AudioVoice> Voices = new(2);

    private AudioSystem System => SceneObject.Engine.GetSystem<AudioSystem>();

    /// <summary>True from <see cref="Play"/> until the clip ends, is stopped or paused (a pending delayed start counts).</summary>
    public bool isPlaying => MainVoice is { Paused: false };

    /// <summary>Seconds into the clip of the main voice (0 when stopped). Setting it while playing seeks.</summary>
    public float time
    {
        get => MainVoice is null ? 0f : (float)MainVoice.Time;
        set
        {
            if (MainVoice is null || !float.IsFinite(value)) return;
            System.Seek(MainVoice, Math.Clamp(value, 0f, Math.Max(0f, MainVoice.Clip.Length - 1e-4f)));
        }
    }

    /// <summary>Starts <see cref="clip"/> from the beginning, replacing what the source was playing (one-shots go on).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Starts <see cref="clip"/> after <paramref name="delaySeconds"/> of real time.</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (clip is null || IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source ({this}).");
            return;
        }
        if (MainVoice is not null) System.StopVoice(MainVoice);
        MainVoice = System.StartVoice(this, clip, oneShot: false, 1f, float.IsFinite(delaySeconds) ? Math.Max(0f, delaySeconds) : 0f);
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever else the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip is null || IsDestroyed) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Can not play a disabled audio source ({this}).");
            return;
        }
        System.StartVoice(this, oneShotClip, oneShot: true, float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f, 0f);
    }

    /// <summary>Holds every voice of this source where it is.</summary>
    public void Pause()
    {
        foreach (var v in Voices) v.Paused = true;
    }

    /// <summary>Lets paused voices go on from where they were.</summary>
    public void UnPause()
    {
        foreach (var v in Voices) v.Paused = false;
    }

    /// <summary>Ends every voice of this source, one-shots included.</summary>
    public void Stop()
    {
        if (Voices.Count == 0 || !IsAttached) return;
        var system = System;
        for (var i = Voices.Count - 1; i >= 0; i--) system.StopVoice(Voices[i]);
    }

    /// <summary>Starts the clip when <see cref="playOnAwake"/> is set.</summary>
    protected internal override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>A disabled source falls silent.</summary>
    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();
}
#pragma warning restore IDE1006
