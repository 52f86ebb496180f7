namespace Zenfold;

/// <summary>A player of named animation clips (the simple, non-state-machine kind).</summary>
public interface IClipAnimationFacet
{
    void Play(string clipName);
    void Stop();
}
