namespace Zenfold;

/// <summary>A particle emitter the toolbox can loop with a pause between runs.</summary>
public interface IParticleFacet
{
    /// <summary>Length of one run in seconds.</summary>
    float Duration { get; }
    void Play();
    void Stop();
}
