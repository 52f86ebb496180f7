namespace Zenfold;

/// <summary>The part of a sound source the toolbox's audio waits read.</summary>
public interface IAudioSourceFacet
{
    bool HasClip { get; }
    bool IsPlaying { get; }
    /// <summary>Playback position in seconds.</summary>
    float Time { get; }
}
