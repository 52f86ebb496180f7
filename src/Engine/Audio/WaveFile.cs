/*
 * Builds a whole file in one array: a fixed 44-byte header with sizes worked out from the sample
 * count, then each float sample scaled to a little-endian 16-bit integer.
 */
using System.Buffers.Binary;

namespace Curbside.Engine.Audio;

/// <summary>Writes clips as 16-bit PCM RIFF/WAVE bytes (how backends hand generated sound to a sound library).</summary>
public static class WaveFile
{
    private const int HeaderBytes = 44;

    /// <summary>The clip from <paramref name="startFrame"/> to its end as a complete .wav file in memory.</summary>
    public static byte[] Encode(AudioClip clip, int startFrame = 0)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // A negative start gives the whole clip; one at or past the end gives a bare header with
        // zero data bytes.
        startFrame = Math.Clamp(startFrame, 0, clip.FrameCount);
        var samples = clip.Samples[(startFrame * clip.Channels)..];
        var dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // Counts what follows this field, so 8 bytes less than the file: 100 mono frames give 200
        // data bytes, 236 here, 244 in all.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        var data = span[HeaderBytes..];
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps loud samples from wrapping round in the cast; -1 becomes
            // -32767, so both signs scale alike.
            var s = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], s);
        }
        return bytes;
    }
}
