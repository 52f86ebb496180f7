using Curbside.Engine.Audio;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The game's generated sounds, made once per run and shared by every scene that uses them: synthesising music
/// on each level load would stall the loading screen.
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
    private static readonly Lazy<AudioClip> ReverseClip = new(() => SoundSynth.ToClip("Reverse beep",
        SoundSynth.Concat(SoundSynth.Envelope(SoundSynth.Tone(Waveform.Square, 1150f, 0.35f, 0.35f), Adsr.Pluck), SoundSynth.Silence(0.35f))));
    private static readonly Lazy<AudioClip> ThudClip = new(() => SoundSynth.ToClip("Thud",
        SoundSynth.Normalize(SoundSynth.Mix(SoundSynth.Envelope(SoundSynth.LowPass(SoundSynth.Noise(0.35f, brown: true, seed: 4), 300f), Adsr.Pluck),
            SoundSynth.Envelope(SoundSynth.Sweep(Waveform.Sine, 95f, 45f, 0.3f, 0.8f), Adsr.Pluck)), 0.8f)));
    private static readonly Lazy<AudioClip> BallClip = new(() => SoundSynth.ToClip("Ball",
        SoundSynth.Envelope(SoundSynth.Sweep(Waveform.Sine, 340f, 170f, 0.12f, 0.7f), Adsr.Pluck)));
    private static readonly Lazy<AudioClip> ObjectiveClip = new(() =>
        SoundSynth.ToClip("Objective", SoundSynth.Envelope(SoundSynth.Sweep(Waveform.Triangle, 420f, 620f, 0.5f, 0.35f), Adsr.Pluck)));

    /// <summary>
    /// Makes every clip on a worker thread while the game starts, so the scene that first needs them (the menu or a
    /// level, behind the loading screen) does not synthesise them on the main thread. The clips come out the same.
    /// </summary>
    public static void PrepareInBackground() => Task.Run(static () =>
    {
        _ = Music.Value;
        _ = ClickClip.Value;
        _ = ChimeClip.Value;
        _ = EngineClip.Value;
        _ = HornClips.Value;
        _ = TrafficHornClip.Value;
        _ = ShoutClips.Value;
        _ = PickupClip.Value;
        _ = GearClip.Value;
        _ = ReverseClip.Value;
        _ = ThudClip.Value;
        _ = ObjectiveClip.Value;
        _ = BallClip.Value;
    });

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

    /// <summary>The clip played faster or slower by a number of semitones (linear resampling).</summary>
    public static AudioClip Transpose(AudioClip clip, int semitones, string name)
    {
        var ratio = MathF.Pow(2f, semitones / 12f);
        var channels = clip.Channels;
        var frames = clip.Samples.Length / channels;
        var outFrames = Math.Max(1, (int)(frames / ratio));
        var samples = new float[outFrames * channels];
        for (var i = 0; i < outFrames; i++)
        {
            var src = i * ratio;
            var a = Math.Min((int)src, frames - 1);
            var b = Math.Min(a + 1, frames - 1);
            var t = src - a;
            for (var c = 0; c < channels; c++)
                samples[i * channels + c] = clip.Samples[a * channels + c] * (1f - t) + clip.Samples[b * channels + c] * t;
        }
        return new AudioClip(name, samples, clip.SampleRate, channels);
    }
}
