using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Describes one sound effect: where its clip comes from and how its source is set up.</summary>
[Serializable]
public sealed class AudioData
{
    /// <summary>Object carrying an <see cref="IAudioClip"/> provider.</summary>
    public SceneObject? audioClip;

    public AudioMixerGroup? audioMixerGroup;
    public float volume = 1f;
    public float pitch = 1f;

    /// <summary>Range of the random pitch offset: X lowest, Y highest.</summary>
    public Vector2 minMaxPitch = new(-0.5f, 0.5f);

    public bool playOnAwak = true;
    public bool loop;
    public bool mute;

    /// <summary>Counts against the manager's cap of frequent sounds.</summary>
    public bool frequentAudio;
}
