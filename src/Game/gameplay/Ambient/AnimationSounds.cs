using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// Plays <see cref="source"/> when an animation event calls <see cref="PlaySounds"/>. Sound here is not placed in
/// space, so the level falls off with the distance to the camera and nothing plays beyond <see cref="hearingDistance"/>:
/// a ball game across town is not heard in the cab.
/// </summary>
public sealed class AnimationSounds : Component
{
    public AudioSource? source;
    public float volume = 0.6f;
    public float hearingDistance = 35f;

    public void PlaySounds()
    {
        if (source is null || !source.IsAlive()) return;
        var camera = Camera.Main;
        var d = camera.IsAlive() ? Vector3.Distance(camera.Transform.Position, Transform.Position) : 0f;
        if (d >= hearingDistance) return;
        source.volume = volume * (1f - d / hearingDistance);
        source.Play();
    }
}
