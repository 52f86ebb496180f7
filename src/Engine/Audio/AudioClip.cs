namespace Curbside.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in -1..1, interleaved when it has several channels. Immutable once made;
/// backends may cache their upload of it by reference.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    /// <summary>Wraps <paramref name="samples"/> (interleaved frames); the array is copied so later edits cannot change a playing clip.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = SoundSynth.SampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 1000..384000 Hz.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channels must be 1..8.");
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count must be a whole number of frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = (float[])samples.Clone();
        for (var i = 0; i < _samples.Length; i++)
        {
            var s = _samples[i];
            _samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
