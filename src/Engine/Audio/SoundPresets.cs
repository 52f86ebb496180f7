using static Curbside.Engine.Audio.SoundSynth;

namespace Curbside.Engine.Audio;

/// <summary>
/// The game's ready-made sounds, generated from <see cref="SoundSynth"/>. Each comes with its length and is
/// synthesised when its samples are first read (a few milliseconds each, the music loop over a hundred), so a run
/// that plays nothing makes none of them. Loops are cut to whole periods so they repeat without a click.
/// </summary>
public static class SoundPresets
{
    /// <summary>A soft, short UI click.</summary>
    public static AudioClip Click() => Deferred("Click", Frames(0.045f), static () =>
    {
        var body = Envelope(Sweep(Waveform.Sine, 1800f, 900f, 0.045f, 0.6f), new Adsr(0.001f, 0.02f, 0.2f, 0.02f));
        var tick = Envelope(HighPass(Noise(0.012f, seed: 7, amplitude: 0.3f), 2500f), new Adsr(0.0005f, 0.005f, 0.2f, 0.005f));
        return Normalize(Mix(body, tick), 0.7f);
    });

    /// <summary>A truck horn: two detuned square tones a minor third apart, softened by a low-pass.</summary>
    public static AudioClip Horn(float seconds = 0.7f) => Deferred("Horn", Frames(seconds), () =>
    {
        var low = Tone(Waveform.Square, 277f, seconds, 0.4f);
        var high = Tone(Waveform.Square, 330f, seconds, 0.35f);
        var beat = Tone(Waveform.Saw, 279f, seconds, 0.2f);
        var horn = LowPass(Mix(low, high, beat), 1400f);
        return Normalize(Envelope(horn, new Adsr(0.02f, 0.05f, 0.85f, 0.08f)), 0.8f);
    });

    /// <summary>
    /// An idling diesel loop at about 30 Hz firing rate; raise the source's pitch with the revs. Exactly 24 firing
    /// periods long, so it loops seamlessly.
    /// </summary>
    public static AudioClip EngineLoop() => Deferred("EngineLoop", Frames(EnginePeriods / EngineFiring), static () =>
    {
        const float seconds = EnginePeriods / EngineFiring;
        const int periods = EnginePeriods;
        var n = Frames(seconds);
        var buffer = new float[n];
        for (var i = 0; i < n; i++)
        {
            var phase = (double)i / n * periods;
            var p = phase - Math.Floor(phase);
            // A sharp pulse per firing plus its low harmonics; all whole multiples of the loop length.
            var pulse = Math.Exp(-p * 9) * 0.8;
            var harmonics = 0.35 * Math.Sin(2 * Math.PI * phase) + 0.2 * Math.Sin(4 * Math.PI * phase) + 0.1 * Math.Sin(6 * Math.PI * phase + 1);
            buffer[i] = (float)(pulse + harmonics);
        }
        var rumble = MakeLoopable(LowPass(Noise(seconds + 0.05f, brown: true, seed: 3, amplitude: 0.6f), 300f), 0.05f);
        MixInto(buffer, rumble, 0f);
        // Remove the pulse train's offset so the loop sits around zero.
        var mean = buffer.Average();
        for (var i = 0; i < n; i++) buffer[i] -= mean;
        // Filter two passes and keep the second: the filter has settled, so the end flows into the start.
        var twice = LowPass(Concat(buffer, buffer), 900f);
        return Normalize(twice[n..], 0.7f);
    });

    private const float EngineFiring = 30f;
    private const int EnginePeriods = 24;

    /// <summary>A bright two-note chime for a checkpoint gate.</summary>
    public static AudioClip GateChime() => Deferred("GateChime", Frames(0.85f), static () =>
    {
        var first = Bell(Note(3), 0.5f); // C5
        var second = Bell(Note(10), 0.7f); // G5
        var chime = new float[Frames(0.85f)];
        MixInto(chime, first, 0f);
        MixInto(chime, second, 0.12f);
        return Normalize(chime, 0.75f);
    });

    /// <summary>The truck's hydraulic arm: a whine rising then settling, over a hiss.</summary>
    public static AudioClip HydraulicWhine(float seconds = 1.6f) =>
        Deferred("HydraulicWhine", Math.Max(Frames(seconds * 0.6f) + Frames(seconds * 0.4f), Frames(seconds)), () =>
    {
        var rise = Sweep(Waveform.Saw, 180f, 420f, seconds * 0.6f, 0.4f);
        var hold = Sweep(Waveform.Saw, 420f, 380f, seconds * 0.4f, 0.4f);
        var whine = BandPass(Concat(rise, hold), 700f, 3f);
        var hiss = LowPass(HighPass(Noise(seconds, seed: 11, amplitude: 0.15f), 1500f), 5000f);
        var mix = Mix(Normalize(whine, 0.6f), hiss);
        return Normalize(Envelope(mix, new Adsr(0.15f, 0.2f, 0.8f, 0.3f)), 0.7f);
    });

    /// <summary>A shout: a voiced buzz through two vowel formants, pitch falling; the seed picks the voice.</summary>
    public static AudioClip Shout(int seed = 1)
    {
        var (_, length) = ShoutVoice(new Random(seed));
        return Deferred($"Shout{seed}", Frames(length), () => ShoutSamples(seed));
    }

    // The seed's first draws: the pitch and the length, so the length is known before anything is synthesised.
    private static (float BasePitch, float Seconds) ShoutVoice(Random rng)
    {
        var basePitch = 140f + (float)rng.NextDouble() * 120f;
        return (basePitch, 0.35f + (float)rng.NextDouble() * 0.2f);
    }

    private static float[] ShoutSamples(int seed)
    {
        var rng = new Random(seed);
        var (basePitch, seconds) = ShoutVoice(rng);
        var buzz = Sweep(Waveform.Saw, basePitch * 1.25f, basePitch, seconds, 0.8f);
        MixInto(buzz, Noise(seconds, seed: seed, amplitude: 0.25f), 0f);
        // "Hey" / "Oi" style vowels: first and second formant frequencies.
        (float F1, float F2)[] vowels = [(660f, 1700f), (570f, 840f), (730f, 1090f), (400f, 2000f)];
        var (f1, f2) = vowels[rng.Next(vowels.Length)];
        var formant1 = BandPass((float[])buzz.Clone(), f1, 5f);
        var formant2 = Gain(BandPass((float[])buzz.Clone(), f2, 6f), 0.6f);
        var voice = Mix(formant1, formant2);
        return Normalize(Envelope(voice, new Adsr(0.03f, 0.08f, 0.7f, 0.12f)), 0.75f);
    }

    /// <summary>
    /// Eight bars of cheerful music (C – G – Am – F twice, 112 beats a minute): plucked arpeggios over a bass and a
    /// soft pad. Every note ends inside the loop, so it repeats seamlessly.
    /// </summary>
    public static AudioClip MusicLoop() => Deferred("MusicLoop", Frames(MusicBars * 4 * MusicBeat), static () =>
    {
        const float beat = MusicBeat;
        const int bars = MusicBars;
        const float seconds = bars * 4 * beat;
        var music = new float[Frames(seconds)];
        // Chords as semitones from A4: C major, G major, A minor, F major.
        int[][] chords = [[-9, -5, -2], [-14, -10, -7], [-12, -9, -5], [-16, -12, -9]];
        int[] pattern = [0, 1, 2, 1, 0, 2, 1, 2];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            var barStart = bar * 4 * beat;
            // Bass: root two octaves down on beats 1 and 3.
            for (var b = 0; b < 4; b += 2)
            {
                var bass = Envelope(Tone(Waveform.Triangle, Note(chord[0] - 12), beat * 1.8f, 0.5f), new Adsr(0.01f, 0.2f, 0.6f, 0.15f));
                MixInto(music, bass, barStart + b * beat);
            }
            // Pad: the whole chord, quiet, over the bar.
            foreach (var note in chord)
            {
                var pad = LowPass(Tone(Waveform.Saw, Note(note), beat * 4 - 0.02f, 0.06f), 1200f);
                MixInto(music, Envelope(pad, new Adsr(0.3f, 0.4f, 0.8f, 0.4f)), barStart);
            }
            // Arpeggio: eighth notes an octave up, with a little square for sparkle.
            for (var step = 0; step < 8; step++)
            {
                var note = chord[pattern[step]] + 12;
                var len = beat * 0.45f;
                var pluck = Mix(Tone(Waveform.Triangle, Note(note), len, 0.35f), Tone(Waveform.Square, Note(note), len, 0.06f));
                MixInto(music, Envelope(LowPass(pluck, 3000f), Adsr.Pluck), barStart + step * beat / 2);
            }
        }
        return Normalize(music, 0.6f);
    });

    private const float MusicBeat = 60f / 112f;
    private const int MusicBars = 8;

    private static AudioClip Deferred(string name, int frames, Func<float[]> render) => AudioClip.Deferred(name, frames, render, SampleRate);

    private static float[] Bell(float frequency, float seconds)
    {
        var partials = Mix(
            Tone(Waveform.Sine, frequency, seconds, 0.6f),
            Tone(Waveform.Sine, frequency * 2.01f, seconds, 0.25f),
            Tone(Waveform.Sine, frequency * 3.02f, seconds, 0.1f));
        return Modulate(partials, t => MathF.Exp(-t * 6f) * Math.Min(1f, t / 0.003f) * Math.Min(1f, (seconds - t) / 0.02f));
    }
}
