using System.Numerics;
using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Describes one sound to start: which, where and whether its pitch varies. Made by <see cref="AudioManager.CreateAudio"/>.</summary>
public sealed class AudioBuilder
{
    private readonly AudioManager audioManager;
    private AudioData? audioData;
    private Vector3 position = Vector3.Zero;
    private bool randomPitch;

    public AudioBuilder(AudioManager audioManager)
    {
        ArgumentNullException.ThrowIfNull(audioManager);
        this.audioManager = audioManager;
    }

    public AudioBuilder WithAudioData(AudioData? data)
    {
        audioData = data;
        return this;
    }

    public AudioBuilder WithPosition(Vector3 worldPosition)
    {
        position = worldPosition;
        return this;
    }

    public AudioBuilder WithRandomPitch()
    {
        randomPitch = true;
        return this;
    }

    /// <summary>Starts the sound on a pooled emitter, unless the frequent-sound cap refuses it.</summary>
    public void Play()
    {
        if (audioData is null)
        {
            Log.Error("AudioBuilder.Play: no AudioData to play.");
            return;
        }
        if (!audioManager.CanPlayAudio(audioData)) return;

        var emitter = audioManager.Get();
        emitter.Initialize(audioData);
        emitter.Transform.Position = position;
        emitter.Transform.SetParent(audioManager.Transform, worldPositionStays: true);

        if (randomPitch) emitter.Source.pitch += RandomPitchOffset(audioData.minMaxPitch.X, audioData.minMaxPitch.Y);
        if (audioData.frequentAudio) audioManager.FrequentAudioEmitters.Enqueue(emitter);
        emitter.Play();
    }

    // Both ends of the range can come up.
    private static float RandomPitchOffset(float min, float max) =>
        min + (float)(ZenfoldExtensions.RandomSource.Next(int.MaxValue) / (double)(int.MaxValue - 1)) * (max - min);
}
