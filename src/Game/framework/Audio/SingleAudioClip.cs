/*
 * Hands back whatever clip its field holds, so callers get null while none is set.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Always the same clip.</summary>
public sealed class SingleAudioClip : Component, IAudioClip
{
    public AudioClip? audioClip;

    public AudioClip? GetAudioClip() => audioClip;
}
