using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Platform;

namespace Curbside.TestFixtures;

/// <summary>One start of a voice as a <see cref="RecordingAudioDevice"/> saw it.</summary>
public readonly record struct AudioPlayRecord(int Voice, string ClipName, float Volume, float Pitch, bool Loop, float StartSeconds, int Frame, double Time);

/// <summary>What a voice of a <see cref="RecordingAudioDevice"/> is doing now.</summary>
public sealed record AudioVoiceState(int Voice, string ClipName, float Volume, float Pitch, bool Loop, bool Paused);

/// <summary>
/// A silent device for tests: records every start with its frame and (unscaled) time, and tells what is sounding
/// now. <see cref="FailToOpen"/> makes it behave like a machine with no sound card.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly List<AudioPlayRecord> _plays = [];
    private readonly Dictionary<int, AudioVoiceState> _voices = [];

    /// <summary>Open fails with this reason when set.</summary>
    public string? FailToOpen { get; init; }

    public bool IsOpen { get; private set; }
    public IReadOnlyList<AudioPlayRecord> Plays => _plays;

    /// <summary>Voices started and not yet stopped (paused ones included).</summary>
    public IReadOnlyCollection<AudioVoiceState> Voices => _voices.Values;

    /// <summary>Voices audible now: started, not paused.</summary>
    public IEnumerable<AudioVoiceState> Playing => _voices.Values.Where(v => !v.Paused);

    public int StopCount { get; private set; }

    /// <summary>Off: starts and changes go unrecorded (allocation tests, where the records would count).</summary>
    public bool Recording { get; set; } = true;

    public bool IsPlaying(string clipName) => Playing.Any(v => v.ClipName == clipName);

    public int CountPlays(string clipName) => _plays.Count(p => p.ClipName == clipName);

    public bool Open(out string failureReason)
    {
        failureReason = FailToOpen ?? "";
        IsOpen = FailToOpen is null;
        return IsOpen;
    }

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop, float startSeconds)
    {
        if (!Recording) return;
        var frame = GameEngine.HasCurrent ? GameEngine.Current.Time.FrameCount : 0;
        var time = GameEngine.HasCurrent ? GameEngine.Current.Time.UnscaledTimeSinceStart : 0;
        _plays.Add(new AudioPlayRecord(voice, clip.Name, volume, pitch, loop, startSeconds, frame, time));
        _voices[voice] = new AudioVoiceState(voice, clip.Name, volume, pitch, loop, false);
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice)) StopCount++;
    }

    public void Pause(int voice) => Change(voice, v => v with { Paused = true });
    public void Resume(int voice) => Change(voice, v => v with { Paused = false });
    public void SetVolume(int voice, float volume) => Change(voice, v => v with { Volume = volume });
    public void SetPitch(int voice, float pitch) => Change(voice, v => v with { Pitch = pitch });

    public void Dispose()
    {
        _voices.Clear();
        IsOpen = false;
    }

    private void Change(int voice, Func<AudioVoiceState, AudioVoiceState> change)
    {
        if (!Recording) return;
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = change(v);
    }
}
