using Curbside.Engine.Audio;

namespace Zenfold;

/// <summary>Supplies the clip an emitter plays; none gives silence.</summary>
public interface IAudioClip
{
    AudioClip? GetAudioClip();
}
