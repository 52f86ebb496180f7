using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Game.Gameplay;

/// <summary>Plays the truck's engine loop with the volume and pitch the vehicle controller works out.</summary>
public sealed class EngineSound : Component, IEngineSoundSink
{
    public AudioSource? source;

    public void Apply(bool running, float volume, float pitch)
    {
        if (source is null) return;
        if (!running)
        {
            if (source.isPlaying) source.Stop();
            return;
        }
        source.volume = volume;
        source.pitch = pitch;
        if (!source.isPlaying) source.Play();
    }
}
