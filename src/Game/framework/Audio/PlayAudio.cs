using Curbside.Engine.Core;

namespace Zenfold;

/// <summary>Demo buttons: a single, a random and a looping sound at this object's position, each with a random pitch.</summary>
public sealed class PlayAudio : Component
{
    public AudioData? singleAudioData;
    public AudioData? randomAudioData;
    public AudioData? loopAudioData;

    public void OnPlaySingleAudioButton() => Play(singleAudioData);

    public void OnPlayRandomAudioButton() => Play(randomAudioData);

    public void OnPlayLoopAudioButton() => Play(loopAudioData);

    private void Play(AudioData? data) =>
        AudioManager.GetInstance()?.CreateAudio().WithAudioData(data).WithPosition(Transform.Position).WithRandomPitch().Play();
}
