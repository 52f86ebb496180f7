/*
 * Checks the synthesised presets by measuring their samples, and the wave encoder by reading its
 * bytes back. The preset table drives one theory through Make, which turns a name into a clip;
 * length, level and the clip's edges are then held to limits and not to exact samples, so a preset
 * can be retuned within them.
 */
using Curbside.Engine.Audio;

namespace Curbside.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    public static TheoryData<string, float, float, bool> Presets => new()
    {
        // name, shortest, longest seconds, loops
        { "Click", 0.02f, 0.1f, false },
        { "Horn", 0.3f, 1.5f, false },
        { "EngineLoop", 0.3f, 2f, true },
        { "GateChime", 0.3f, 1.5f, false },
        { "HydraulicWhine", 0.5f, 3f, false },
        { "Shout3", 0.2f, 1f, false },
        { "MusicLoop", 8f, 30f, true },
    };

    /// <summary>
    /// The last arm takes any other name as music; a misspelt row is still caught, because the
    /// theory compares the clip's name with the one asked for.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "Click" => SoundPresets.Click(),
        "Horn" => SoundPresets.Horn(),
        "EngineLoop" => SoundPresets.EngineLoop(),
        "GateChime" => SoundPresets.GateChime(),
        "HydraulicWhine" => SoundPresets.HydraulicWhine(),
        "Shout3" => SoundPresets.Shout(3),
        _ => SoundPresets.MusicLoop(),
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Presets_are_audible_in_range_and_loops_join_without_a_click(string name, float shortest, float longest, bool loops)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        // Has to come before Samples is read, since that read runs the synthesis.
        Assert.False(clip.IsRendered); // its length is known before anything is synthesised
        Assert.InRange(clip.Length, shortest, longest);
        var samples = clip.Samples.ToArray();
        Assert.Equal(clip.FrameCount, clip.RenderedFrameCount); // and it is the length the synthesis makes
        var peak = samples.Max(Math.Abs);
        // The peak alone could come from one stray spike, so the RMS check below also asks for
        // sound over the whole clip.
        Assert.InRange(peak, 0.3f, 1f);
        var rms = Math.Sqrt(samples.Average(s => (double)s * s));
        Assert.True(rms > 0.02, $"{name} is nearly silent (rms {rms:0.000})");
        if (loops)
            Assert.True(Math.Abs(samples[^1] - samples[0]) < 0.1f, $"{name} jumps at the loop point");
        else
            Assert.True(Math.Abs(samples[^1]) < 0.05f, $"{name} ends with a click");
    }

    [Fact]
    public void Music_is_more_than_one_pitch()
    {
        // Count distinct zero-crossing rates over half-second windows: an arpeggio changes, a beep does not.
        var s = SoundPresets.MusicLoop().Samples.ToArray();
        // Windows follow one another without overlap, each as long as the frame count of 0.25 s,
        // and a shorter tail is left out.
        var window = SoundSynth.Frames(0.25f);
        var rates = new HashSet<int>();
        for (var start = 0; start + window <= s.Length; start += window)
        {
            // Counts sign changes, with 0 taken as positive. Dividing by 10 groups close counts,
            // so 110 and 119 both fall in band 11 and small variations do not pass for new notes.
            var crossings = 0;
            for (var i = start + 1; i < start + window; i++)
                if (s[i - 1] < 0 != s[i] < 0) crossings++;
            rates.Add(crossings / 10);
        }
        Assert.True(rates.Count >= 4, $"only {rates.Count} distinct pitch bands");
    }

    [Fact]
    public void Wave_file_carries_header_and_16_bit_samples()
    {
        // Two channels make these four values two frames. Starting at frame 1 skips the first
        // pair, leaving -1 and 0.5, which is 4 bytes of data.
        var clip = new AudioClip("t", [0f, 1f, -1f, 0.5f], 22050, 2);
        var wav = WaveFile.Encode(clip, startFrame: 1);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(4, BitConverter.ToInt32(wav, 40));
        // Samples begin at byte 44. The scale is 32767, so -1 gives -32767, and 0.5 gives 16383.5,
        // rounded to 16384.
        Assert.Equal([-32767, 16384], [BitConverter.ToInt16(wav, 44), BitConverter.ToInt16(wav, 46)]);
    }
}
