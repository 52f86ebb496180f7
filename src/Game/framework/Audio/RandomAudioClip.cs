using Curbside.Engine.Audio;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>One of several clips, chosen uniformly at each play.</summary>
public sealed class RandomAudioClip : Component, IAudioClip
{
    public AudioClip[]? audioClips;

    public AudioClip? GetAudioClip() =>
        audioClips is { Length: > 0 } clips ? clips[ZenfoldExtensions.RandomSource.Next(clips.Length)] : null;
}
