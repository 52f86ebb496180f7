namespace Curbside.Engine.Audio;

/// <summary>
/// Building blocks for the game's generated sounds, working on mono float buffers at <see cref="SampleRate"/>:
/// tones, sweeps, noise, envelopes, filters, mixing and joining. Wrap the result with <see cref="ToClip"/>.
/// Everything is deterministic (noise takes a seed), so the same call always makes the same sound.
/// </summary>
public static class SoundSynth
{
    /// <summary>Sample rate of every buffer made here.</summary>
    public const int SampleRate = 44_100;

    public static int Frames(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[Frames(seconds)];

    /// <summary>A steady tone of <paramref name="frequency"/> Hz.</summary>
    public static float[] Tone(Waveform wave, float frequency, float seconds, float amplitude = 1f) =>
        Sweep(wave, frequency, frequency, seconds, amplitude);

    /// <summary>A tone gliding from <paramref name="startHz"/> to <paramref name="endHz"/> (exponentially, as the ear hears pitch).</summary>
    public static float[] Sweep(Waveform wave, float startHz, float endHz, float seconds, float amplitude = 1f)
    {
        var n = Frames(seconds);
        var buffer = new float[n];
        startHz = Math.Max(startHz, 1f);
        endHz = Math.Max(endHz, 1f);
        double phase = 0;
        var ratio = Math.Log(endHz / startHz);
        for (var i = 0; i < n; i++)
        {
            var f = startHz * Math.Exp(ratio * i / Math.Max(1, n - 1));
            buffer[i] = amplitude * Shape(wave, phase);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
        }
        return buffer;
    }

    /// <summary>Value of <paramref name="wave"/> at <paramref name="phase"/> (0..1 of a period).</summary>
    public static float Shape(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => (float)Math.Sin(2 * Math.PI * phase),
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Saw => (float)(2 * phase - 1),
        _ => (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase),
    };

    /// <summary>White noise, or brown (integrated, deep rumble) when <paramref name="brown"/>.</summary>
    public static float[] Noise(float seconds, bool brown = false, int seed = 1, float amplitude = 1f)
    {
        var n = Frames(seconds);
        var buffer = new float[n];
        var rng = new Random(seed);
        var last = 0f;
        for (var i = 0; i < n; i++)
        {
            var white = (float)(rng.NextDouble() * 2 - 1);
            if (brown)
            {
                last = (last + 0.02f * white) / 1.02f;
                buffer[i] = last * 3.5f * amplitude;
            }
            else buffer[i] = white * amplitude;
        }
        return buffer;
    }

    /// <summary>Shapes the buffer in place with an ADSR envelope and returns it.</summary>
    public static float[] Envelope(float[] buffer, Adsr envelope)
    {
        var length = (float)buffer.Length / SampleRate;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= envelope.GainAt((float)i / SampleRate, length);
        return buffer;
    }

    /// <summary>Multiplies in place and returns the buffer.</summary>
    public static float[] Gain(float[] buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return buffer;
    }

    /// <summary>Multiplies in place by a gain that changes along the buffer (tremolo, fades); returns the buffer.</summary>
    public static float[] Modulate(float[] buffer, Func<float, float> gainAtSeconds)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= gainAtSeconds((float)i / SampleRate);
        return buffer;
    }

    /// <summary>Sum of the buffers, as long as the longest.</summary>
    public static float[] Mix(params float[][] buffers)
    {
        var n = buffers.Length == 0 ? 0 : buffers.Max(b => b.Length);
        var mix = new float[n];
        foreach (var b in buffers)
            for (var i = 0; i < b.Length; i++) mix[i] += b[i];
        return mix;
    }

    /// <summary>Adds <paramref name="part"/> into <paramref name="into"/> starting at <paramref name="atSeconds"/> (clipped at the end).</summary>
    public static void MixInto(float[] into, float[] part, float atSeconds, float gain = 1f)
    {
        var start = Frames(atSeconds);
        for (var i = 0; i < part.Length && start + i < into.Length; i++) into[start + i] += part[i] * gain;
    }

    /// <summary>The buffers one after another.</summary>
    public static float[] Concat(params float[][] buffers)
    {
        var result = new float[buffers.Sum(b => b.Length)];
        var at = 0;
        foreach (var b in buffers)
        {
            b.CopyTo(result, at);
            at += b.Length;
        }
        return result;
    }

    /// <summary>One-pole low-pass at <paramref name="cutoffHz"/>, in place; returns the buffer.</summary>
    public static float[] LowPass(float[] buffer, float cutoffHz)
    {
        var a = OnePole(cutoffHz);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
        return buffer;
    }

    /// <summary>One-pole high-pass at <paramref name="cutoffHz"/>, in place; returns the buffer.</summary>
    public static float[] HighPass(float[] buffer, float cutoffHz)
    {
        var a = OnePole(cutoffHz);
        var low = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            low += a * (buffer[i] - low);
            buffer[i] -= low;
        }
        return buffer;
    }

    /// <summary>Two-pole resonant band-pass around <paramref name="centerHz"/> (higher <paramref name="q"/> = narrower), in place.</summary>
    public static float[] BandPass(float[] buffer, float centerHz, float q = 2f)
    {
        // State-variable filter: stable for the frequencies used here (well under a sixth of the sample rate).
        var f = (float)(2 * Math.Sin(Math.PI * Math.Min(centerHz, SampleRate / 6f) / SampleRate));
        var damp = 1f / Math.Max(q, 0.5f);
        float low = 0, band = 0;
        for (var i = 0; i < buffer.Length; i++)
        {
            low += f * band;
            var high = buffer[i] - low - damp * band;
            band += f * high;
            buffer[i] = band;
        }
        return buffer;
    }

    /// <summary>Scales in place so the loudest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        return max > 1e-6f ? Gain(buffer, peak / max) : buffer;
    }

    /// <summary>Blends the last <paramref name="seconds"/> into the start so the buffer loops without a click; returns a shorter buffer.</summary>
    public static float[] MakeLoopable(float[] buffer, float seconds)
    {
        var fade = Math.Min(Frames(seconds), buffer.Length / 2);
        if (fade == 0) return buffer;
        var result = new float[buffer.Length - fade];
        Array.Copy(buffer, result, result.Length);
        for (var i = 0; i < fade; i++)
        {
            var t = (float)i / fade;
            result[i] = buffer[i] * t + buffer[result.Length + i] * (1 - t);
        }
        return result;
    }

    /// <summary>Frequency of a note <paramref name="semitonesFromA4"/> semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    /// <summary>An immutable clip from a mono buffer.</summary>
    public static AudioClip ToClip(string name, float[] buffer) => new(name, buffer, SampleRate, 1);

    private static float OnePole(float cutoffHz) =>
        (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoffHz, 1f, SampleRate / 2f) / SampleRate));
}
