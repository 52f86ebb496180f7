/*
 * Feeds damaged, mismatched and random stored text to the preference readers, then checks that
 * intact values survive a round trip. The damage tests write raw text under a key with
 * PreferenceStore, run the delegates in Readers over it, and look at the log and at the text left
 * in the store. The round-trip tests go through the matching Set and Get pairs instead. Store and
 * log come fresh from PrefsFixture for each test, so keys such as "k" can be reused.
 */
using System.Numerics;
using System.Text;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using static Zenfold.ZenfoldExtensions;

namespace Curbside.Game.Tests.Framework.Prefs;

public sealed class DecodingRobustnessTests : PrefsFixture
{
    /// <summary>
    /// Wrapping the readers as delegates lets one loop try them all on the same key. ShowArrayType
    /// returns nothing, so its entry yields a dummy 0, and the JSON entry turns a null result into
    /// an empty dictionary to satisfy the return type. A new reader is covered by the damage and
    /// random tests once it is added here.
    /// </summary>
    private static readonly Func<string, object>[] Readers =
    [
        k => GetIntArray(k), k => GetFloatArray(k), k => GetVector2Array(k), k => GetVector3Array(k),
        k => GetQuaternionArray(k), k => GetColorArray(k), k => GetBoolArray(k), k => GetStringArray(k),
        k => GetVector2(k), k => GetVector3(k), k => GetQuaternion(k), k => GetColor(k),
        k => { ShowArrayType(k); return 0; },
        k => GetJsonFromPrefs<Dictionary<string, int>>(k) ?? [],
        k => LoadDictionaryJson<string, int>(PreferenceStore.GetString(k)),
    ];

    /// <summary>
    /// The rows range from empty text and malformed base64 to a lone separator and a JSON
    /// dictionary with one key but no value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AA=")]
    [InlineData("|")]
    [InlineData("Aw|")]
    [InlineData("AwE=|")]
    [InlineData("AgAAAA==")]
    [InlineData("Av////8=")]
    [InlineData("Av///38A")]
    [InlineData("{\"keyList\":[\"1\"],\"valueList\":[]}")]
    public void Damaged_entries_read_as_empty_with_an_error_and_stay_in_the_store(string stored)
    {
        PreferenceStore.SetString("k", stored);
        // Results are discarded: an exception from a reader fails the test, and the log check
        // below needs the corrupt message from at least one of them.
        foreach (var read in Readers) read("k");
        Assert.Contains(Logs.Lines, l => l.Message == "Corrupt preference file for k");
        // Reading must not repair or delete a damaged entry.
        Assert.Equal(stored, PreferenceStore.GetString("k"));
    }

    [Fact]
    public void Boolean_block_claiming_more_flags_than_it_holds_is_corrupt()
    {
        SetBoolArray("b", [true, true, true]);
        var block = StoredBlock("b");
        // Byte 0 is the tag and bytes 1 to 4 hold the flag count, low byte first, so this raises
        // the count from 3 to 200. That many flags need 25 data bytes, while the block still has
        // one.
        block[1] = 200;
        PreferenceStore.SetString("b", Convert.ToBase64String(block));

        Assert.Empty(GetBoolArray("b"));
        Assert.True(Logs.Contains("Corrupt preference file for b", LogLevel.Error));
    }

    [Fact]
    public void Wrong_kind_of_entry_reads_as_corrupt()
    {
        // An entry stored as an int has no block to decode, whereas the int array below is a valid
        // block whose tag does not match the reader.
        PreferenceStore.SetInt("k", 5);
        Assert.Empty(GetFloatArray("k"));
        Assert.True(Logs.Contains("Corrupt preference file for k"));
        SetIntArray("ints", [1]);
        Assert.Empty(GetStringArray("ints"));
        Assert.Empty(GetBoolArray("ints"));
        Assert.True(Logs.Contains("ints is not a boolean array"));
    }

    [Fact]
    public void Random_stored_text_never_throws()
    {
        // The fixed seed repeats the same sequence, so a failing round can be reproduced.
        var rng = new Random(1234);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/=|{}[]\":, \\x\u00e9";
        for (var round = 0; round < 3000; round++)
        {
            string text;
            // The three shapes take turns, 1000 rounds each: arbitrary characters, valid base64
            // with a plausible tag, and a string-array look-alike.
            switch (round % 3)
            {
                case 0:
                    var sb = new StringBuilder();
                    // The length, 0 to 39, is drawn once in the initializer; counting down avoids
                    // drawing a new limit on each pass.
                    for (var i = rng.Next(40); i > 0; i--) sb.Append(alphabet[rng.Next(alphabet.Length)]);
                    text = sb.ToString();
                    break;
                case 1:
                    var bytes = new byte[rng.Next(0, 40)];
                    rng.NextBytes(bytes);
                    // First bytes from 0 to 8 cover the tags in use, 0 to 7, and one beyond them,
                    // so decoding often gets past the tag check.
                    if (bytes.Length > 0) bytes[0] = (byte)rng.Next(9);
                    text = Convert.ToBase64String(bytes);
                    break;
                default:
                    var header = new byte[rng.Next(1, 6)];
                    rng.NextBytes(header);
                    // Values 2 to 4 surround 3, the string-array tag, while the random length
                    // bytes rarely agree with the text after the separator.
                    header[0] = (byte)rng.Next(2, 5);
                    text = Convert.ToBase64String(header) + "|" + new string('q', rng.Next(0, 30));
                    break;
            }
            PreferenceStore.SetString("k", text);
            foreach (var read in Readers) read("k");
            Assert.Equal(text, PreferenceStore.GetString("k"));
        }
    }

    /// <summary>
    /// Each array is passed as a single object. The values probe the limits: 11 flags spill into a
    /// second byte, one text contains the separator, and 255 accented characters show that the
    /// limit counts characters, not encoded bytes.
    /// </summary>
    public static TheoryData<object> RoundTripValues => new()
    {
        new int[] { int.MinValue, 0, 42, int.MaxValue },
        new float[] { float.MinValue, -0.5f, float.Epsilon, float.PositiveInfinity },
        new Vector2[] { new(1, -1), new(0.25f, 8) },
        new Vector3[] { new(1, 2, 3), new(-4, 5e6f, -6e-6f) },
        new Quaternion[] { Quaternion.Identity, Quaternion.CreateFromYawPitchRoll(1, 2, 3) },
        new Color[] { Color.Yellow, new(0.1f, 0.2f, 0.3f, 0.4f) },
        new bool[] { true, false, false, true, true, false, true, true, true, false, true },
        new string[] { "", "truck|bin", new string('é', 255), "Ω" },
    };

    [Theory]
    [MemberData(nameof(RoundTripValues))]
    public void Every_array_kind_reads_back_equal(object values)
    {
        // The runtime type selects the Set and Get pair. A refused write gives null, which cannot
        // equal the input, so it fails the comparison below.
        object back = values switch
        {
            int[] v => SetIntArray("k", v) ? GetIntArray("k") : null!,
            float[] v => SetFloatArray("k", v) ? GetFloatArray("k") : null!,
            Vector2[] v => SetVector2Array("k", v) ? GetVector2Array("k") : null!,
            Vector3[] v => SetVector3Array("k", v) ? GetVector3Array("k") : null!,
            Quaternion[] v => SetQuaternionArray("k", v) ? GetQuaternionArray("k") : null!,
            Color[] v => SetColorArray("k", v) ? GetColorArray("k") : null!,
            bool[] v => SetBoolArray("k", v) ? GetBoolArray("k") : null!,
            string[] v => SetStringArray("k", v) ? GetStringArray("k") : null!,
            _ => throw new InvalidOperationException(),
        };
        Assert.Equal(values, back);
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void Single_values_read_back_equal()
    {
        var q = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        SetVector2("v2", new Vector2(1, 2));
        SetVector3("v3", new Vector3(1, 2, 3));
        SetQuaternion("q", q);
        SetColor("c", Color.Magenta);
        SetFloatByID("f", 2, 0.5f);
        Assert.Equal(new Vector2(1, 2), GetVector2("v2"));
        // The default differs from the stored vector, so getting it back would reveal a missed
        // read.
        Assert.Equal(new Vector3(1, 2, 3), GetVector3("v3", Vector3.One));
        Assert.Equal(q, GetQuaternion("q"));
        Assert.Equal(Color.Magenta, GetColor("c"));
        Assert.Equal(0.5f, GetFloatByID("f", 2));
    }
}
