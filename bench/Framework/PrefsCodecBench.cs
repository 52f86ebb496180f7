/*
 * Times the library's Vector3 array storage against a hand-written codec and reports throughput,
 * allocations and their ratio. Run swaps in an empty preference store, encodes the same points
 * under two keys, decodes both, and compares the results before printing. The encode measurements
 * must come first, because the decoders and the comparison read the text they leave in the store.
 * A mismatch is reported as a line, and the figures still follow.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;
using Curbside.Engine.Persistence;
using Zenfold;

namespace Curbside.Bench.Framework;

/// <summary>
/// Stored Vector3 arrays (10,000 points, the size of a long recorded path) against a bare BinaryPrimitives +
/// Base64 loop writing the same bytes into the same store.
/// </summary>
public sealed class PrefsCodecBench : IBenchmark
{
    private const int Count = 10_000;
    private const int Rounds = 200;

    public string Name => "PrefsCodec";

    public void Run(BenchReport report)
    {
        // The store is process-wide, so the caller's one is kept and put back in the finally block
        // even when a codec throws.
        var previous = PreferenceStore.Current;
        PreferenceStore.Current = new Preferences();
        try
        {
            var points = new Vector3[Count];
            // A fixed seed gives the same points, and so the same stored text, on each run.
            var rng = new Random(1);
            for (var i = 0; i < Count; i++) points[i] = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle()) * 100f;
            // One leading byte plus three 4-byte floats per point: 1 + 10,000 * 12 = 120,001
            // bytes. Throughput counts these raw bytes, not the longer Base64 text.
            var blockBytes = 1 + Count * 12;

            // Both sides write into the same store, so its own cost (comparing with the old text) is in both figures.
            var encode = Measure(() => ZenfoldExtensions.SetVector3Array("ours", points));
            var encodeBase = Measure(() => BaselineEncode("base", points));
            var decode = Measure(() => ZenfoldExtensions.GetVector3Array("ours"));
            var decodeBase = Measure(() => BaselineDecode("base"));

            if (!ZenfoldExtensions.GetVector3Array("ours").AsSpan().SequenceEqual(BaselineDecode("base")))
                report.Line("MISMATCH: the two codecs disagree");
            else if (PreferenceStore.GetString("ours") != PreferenceStore.GetString("base"))
                report.Line("MISMATCH: stored texts differ");

            Print(report, "encode", encode, encodeBase, blockBytes);
            Print(report, "decode", decode, decodeBase, blockBytes);
        }
        finally
        {
            PreferenceStore.Current = previous;
        }
    }

    private static void Print(BenchReport report, string what, (double Seconds, long Bytes) ours, (double Seconds, long Bytes) baseline, int blockBytes)
    {
        report.Figure($"{what} 10k Vector3: ours", blockBytes / ours.Seconds / 1e6, "MB/s");
        report.Figure($"{what} 10k Vector3: baseline", blockBytes / baseline.Seconds / 1e6, "MB/s");
        report.Figure($"{what} allocations per call: ours", ours.Bytes, "bytes");
        report.Figure($"{what} allocations per call: baseline", baseline.Bytes, "bytes");
        // Below 1 means the library is faster than the baseline; 1.5 is the limit passed to the
        // report.
        report.Ratio($"{what} time ours / baseline", ours.Seconds / baseline.Seconds, 1.5);
    }

    /// <summary>
    /// Gives the average seconds per call of the fastest of five rounds, which discards rounds
    /// disturbed by other work, and the bytes per call over all 1,000 calls. Twenty untimed calls
    /// come first to take the first-call costs. The integer division drops fractions, so the few
    /// stopwatch objects hardly show.
    /// </summary>
    private static (double Seconds, long Bytes) Measure(Func<object> call)
    {
        for (var i = 0; i < 20; i++) call();
        GC.Collect();
        var best = double.MaxValue;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 5; round++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < Rounds; i++) call();
            best = Math.Min(best, watch.Elapsed.TotalSeconds / Rounds);
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (5 * Rounds);
        return (best, bytes);
    }

    private static object BaselineEncode(string key, Vector3[] points)
    {
        var block = new byte[1 + points.Length * 12];
        // The leading byte has to equal the library's own, or the comparison of stored texts in
        // Run would fail.
        block[0] = 5;
        var at = 1;
        foreach (var p in points)
        {
            BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(at), p.X);
            BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(at + 4), p.Y);
            BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(at + 8), p.Z);
            at += 12;
        }
        PreferenceStore.SetString(key, Convert.ToBase64String(block));
        // Returned only to fit the Func that Measure takes; the result that counts is the stored
        // text.
        return block;
    }

    private static Vector3[] BaselineDecode(string key)
    {
        var block = Convert.FromBase64String(PreferenceStore.GetString(key));
        // Leaves out the leading byte: (120,001 - 1) / 12 gives back 10,000 points, with point i
        // starting at byte 1 + 12 * i.
        var result = new Vector3[(block.Length - 1) / 12];
        var at = 1;
        for (var i = 0; i < result.Length; i++, at += 12)
        {
            result[i] = new Vector3(
                BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(at)),
                BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(at + 4)),
                BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(at + 8)));
        }
        return result;
    }
}
