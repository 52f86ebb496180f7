namespace Curbside.Engine.Audio;

/// <summary>
/// A sound held in memory as float PCM in -1..1, interleaved when it has several channels. Immutable once made;
/// backends may cache their upload of it by reference. A clip may be made with its length only and its samples
/// rendered when first read (<see cref="Deferred"/>): a run that plays nothing (headless, no device) then never
/// synthesises it, while its length still times the voices that play it.
/// </summary>
public sealed class AudioClip
{
    private float[]? _samples;
    private Func<float[]>? _render;
    private readonly Lock _rendering = new();

    /// <summary>Wraps <paramref name="samples"/> (interleaved frames); the array is copied so later edits cannot change a playing clip.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = SoundSynth.SampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Check(sampleRate, channels);
        if (samples.Length % channels != 0) throw new ArgumentException("Sample count must be a whole number of frames.", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = samples.Length / channels;
        RenderedFrameCount = FrameCount;
        _samples = Clean((float[])samples.Clone());
    }

    private AudioClip(string name, int frameCount, Func<float[]> render, int sampleRate, int channels)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(render);
        Check(sampleRate, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(frameCount);
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        FrameCount = frameCount;
        _render = render;
    }

    /// <summary>
    /// A clip of <paramref name="frameCount"/> frames whose samples <paramref name="render"/> makes when they are first
    /// read (once, on whichever thread reads first). What it makes is fitted to the declared length (cut, or padded
    /// with silence), so the length the voices were timed by is the length heard.
    /// </summary>
    public static AudioClip Deferred(string name, int frameCount, Func<float[]> render, int sampleRate = SoundSynth.SampleRate, int channels = 1) =>
        new(name, frameCount, render, sampleRate, channels);

    private static void Check(int sampleRate, int channels)
    {
        if (sampleRate is < 1000 or > 384_000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 1000..384000 Hz.");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Channels must be 1..8.");
    }

    private static float[] Clean(float[] samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            samples[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
        return samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount { get; }

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)FrameCount / SampleRate;

    /// <summary>False while a deferred clip's samples have not been made yet.</summary>
    public bool IsRendered => Volatile.Read(ref _samples) is not null;

    /// <summary>How many frames the renderer made before they were fitted (deferred clips; the length otherwise).</summary>
    public int RenderedFrameCount { get; private set; } = -1;

    /// <summary>The interleaved samples, read-only; a deferred clip is rendered here the first time.</summary>
    public ReadOnlySpan<float> Samples => Volatile.Read(ref _samples) ?? Render();

    /// <summary>Makes a deferred clip's samples now (a worker preparing sounds ahead of their first use).</summary>
    public void Prepare() => _ = Samples;

    private float[] Render()
    {
        lock (_rendering)
        {
            if (_samples is { } done) return done;
            var made = _render!() ?? [];
            RenderedFrameCount = made.Length / Channels;
            var wanted = FrameCount * Channels;
            var fitted = made.Length == wanted ? made : new float[wanted];
            if (!ReferenceEquals(fitted, made)) Array.Copy(made, fitted, Math.Min(made.Length, wanted));
            Volatile.Write(ref _samples, Clean(fitted));
            _render = null;
            return fitted;
        }
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
