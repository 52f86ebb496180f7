using Curbside.Engine.Audio;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The game's generated sounds, made once per run and shared by every scene that uses them: synthesising music
/// on each level load would stall the loading screen. Each is synthesised when first read, so a run without sound
/// makes none.
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip[]> Music = new(() =>
    {
        var baseLoop = SoundPresets.MusicLoop();
        // Four tracks for the playlist: the loop in four keys.
        return [baseLoop, Transpose(baseLoop, -2, "Music 2"), Transpose(baseLoop, 3, "Music 3"), Transpose(baseLoop, 5, "Music 4")];
    });

    private static readonly Lazy<AudioClip> EngineClip = new(SoundPresets.EngineLoop);
    private static readonly Lazy<AudioClip> ClickClip = new(SoundPresets.Click);
    private static readonly Lazy<AudioClip[]> HornClips = new(() => [SoundPresets.Horn(), SoundPresets.Horn(1.1f)]);
    private static readonly Lazy<AudioClip> TrafficHornClip = new(() => SoundPresets.Horn(0.45f));
    private static readonly Lazy<AudioClip> ChimeClip = new(SoundPresets.GateChime);
    private static readonly Lazy<AudioClip[]> ShoutClips = new(() => [SoundPresets.Shout(1), SoundPresets.Shout(2), SoundPresets.Shout(3)]);
    private static readonly Lazy<AudioClip> PickupClip = new(() => SoundPresets.HydraulicWhine());
    private static readonly Lazy<AudioClip> GearClip = new(() => SoundPresets.HydraulicWhine(0.35f));
    private static readonly Lazy<AudioClip> ReverseClip = new(() => AudioClip.Deferred("Reverse beep", 2 * SoundSynth.Frames(0.35f), static () =>
        SoundSynth.Concat(SoundSynth.Envelope(SoundSynth.Tone(Waveform.Square, 1150f, 0.35f, 0.35f), Adsr.Pluck), SoundSynth.Silence(0.35f))));
    private static readonly Lazy<AudioClip> ThudClip = new(() => AudioClip.Deferred("Thud", SoundSynth.Frames(0.35f), static () =>
        SoundSynth.Normalize(SoundSynth.Mix(SoundSynth.Envelope(SoundSynth.LowPass(SoundSynth.Noise(0.35f, brown: true, seed: 4), 300f), Adsr.Pluck),
            SoundSynth.Envelope(SoundSynth.Sweep(Waveform.Sine, 95f, 45f, 0.3f, 0.8f), Adsr.Pluck)), 0.8f)));
    private static readonly Lazy<AudioClip> BallClip = new(() => AudioClip.Deferred("Ball", SoundSynth.Frames(0.12f), static () =>
        SoundSynth.Envelope(SoundSynth.Sweep(Waveform.Sine, 340f, 170f, 0.12f, 0.7f), Adsr.Pluck)));
    private static readonly Lazy<AudioClip> ObjectiveClip = new(() => AudioClip.Deferred("Objective", SoundSynth.Frames(0.5f), static () =>
        SoundSynth.Envelope(SoundSynth.Sweep(Waveform.Triangle, 420f, 620f, 0.5f, 0.35f), Adsr.Pluck)));

    /// <summary>
    /// Synthesises every clip on a worker thread while the game starts, so the scene that first plays them (the menu
    /// or a level, behind the loading screen) does not do it on the main thread. Only for a run that plays sound: the
    /// clips know their lengths without it, and each is made when first read in any case.
    /// </summary>
    public static void PrepareInBackground() => Task.Run(static () =>
    {
        foreach (var clip in All()) clip.Prepare();
    });

    /// <summary>Every clip of the game, the music first.</summary>
    internal static IEnumerable<AudioClip> All()
    {
        foreach (var clip in Music.Value) yield return clip;
        yield return ClickClip.Value;
        yield return ChimeClip.Value;
        yield return EngineClip.Value;
        foreach (var clip in HornClips.Value) yield return clip;
        yield return TrafficHornClip.Value;
        foreach (var clip in ShoutClips.Value) yield return clip;
        yield return PickupClip.Value;
        yield return GearClip.Value;
        yield return ReverseClip.Value;
        yield return ThudClip.Value;
        yield return ObjectiveClip.Value;
        yield return BallClip.Value;
    }

    public static IReadOnlyList<AudioClip> Playlist => Music.Value;
    public static AudioClip EngineLoop => EngineClip.Value;
    public static AudioClip Click => ClickClip.Value;
    public static IReadOnlyList<AudioClip> Horns => HornClips.Value;
    public static AudioClip TrafficHorn => TrafficHornClip.Value;
    public static AudioClip GateChime => ChimeClip.Value;
    public static IReadOnlyList<AudioClip> Shouts => ShoutClips.Value;
    public static AudioClip Pickup => PickupClip.Value;
    public static AudioClip GearShift => GearClip.Value;
    public static AudioClip ReverseBeep => ReverseClip.Value;
    public static AudioClip Objective => ObjectiveClip.Value;
    /// <summary>The truck knocking into something solid.</summary>
    public static AudioClip Thud => ThudClip.Value;
    public static AudioClip BallBounce => BallClip.Value;

    /// <summary>
    /// The clip played faster or slower by a number of semitones (linear resampling); made when first read, like
    /// the clip it comes from.
    /// </summary>
    public static AudioClip Transpose(AudioClip clip, int semitones, string name)
    {
        var ratio = MathF.Pow(2f, semitones / 12f);
        var outFrames = Math.Max(1, (int)(clip.FrameCount / ratio));
        return AudioClip.Deferred(name, outFrames, () => Resample(clip, ratio, outFrames), clip.SampleRate, clip.Channels);
    }

    private static float[] Resample(AudioClip clip, float ratio, int outFrames)
    {
        var channels = clip.Channels;
        var frames = clip.FrameCount;
        var source = clip.Samples;
        var samples = new float[outFrames * channels];
        for (var i = 0; i < outFrames; i++)
        {
            var src = i * ratio;
            var a = Math.Min((int)src, frames - 1);
            var b = Math.Min(a + 1, frames - 1);
            var t = src - a;
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = source[a * channels + c] * (1f - t) + source[b * channels + c] * t;
        }
        return samples;
    }
}
