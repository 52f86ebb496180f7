/*
 * Pins down the exact stored form of preferences, so that a change to the encoding shows up as a
 * failing test. Typed setters write an entry, and the tests compare the raw bytes, text or ints in
 * PreferenceStore with literal expectations before reading back through the getters. Refused
 * writes, absent keys and defaults are covered too.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Zenfold;
using static Zenfold.ZenfoldExtensions;

namespace Curbside.Game.Tests.Framework.Prefs;

public sealed class StoredLayoutTests : PrefsFixture
{
    /// <summary>
    /// A block is a tag byte followed by little-endian elements, so 0x01020304 is stored as
    /// 04030201. Boolean arrays add a four-byte count, since the packed bits alone cannot tell nine
    /// flags from sixteen. Single vectors and colours carry tag 00, the same as float arrays. The
    /// writes are delegates so that they run inside the test, against its own store.
    /// </summary>
    public static TheoryData<string, Action, string> Blocks => new()
    {
        { "empty float array", () => SetFloatArray("k", []), "00" },
        { "floats", () => SetFloatArray("k", [1f, -2f]), "00 0000803F 000000C0" },
        { "ints", () => SetIntArray("k", [1, -1, 0x01020304]), "01 01000000 FFFFFFFF 04030201" },
        { "two Vector3", () => SetVector3Array("k", [new(1, 2, 3), new(4, 5, 6)]), "05 0000803F 00000040 00004040 00008040 0000A040 0000C040" },
        { "one Vector2", () => SetVector2Array("k", [new(1, 2)]), "04 0000803F 00000040" },
        { "one Quaternion", () => SetQuaternionArray("k", [new(0, 0, 0, 1)]), "06 00000000 00000000 00000000 0000803F" },
        { "one Color", () => SetColorArray("k", [new Color(1, 0, 0, 0.5f)]), "07 0000803F 00000000 00000000 0000003F" },
        { "single colour", () => SetColor("k", new Color(0, 1, 0, 1)), "00 00000000 0000803F 00000000 0000803F" },
        { "single Vector3", () => SetVector3("k", new Vector3(1, 2, 3)), "00 0000803F 00000040 00004040" },
        // Flags 0, 2, 7 and 8 set: byte 5 = 1000_0101, the ninth flag is bit 0 of byte 6.
        { "nine flags", () => SetBoolArray("k", [true, false, true, false, false, false, false, true, true]), "02 09000000 85 01" },
        { "no flags", () => SetBoolArray("k", []), "02 00000000" },
    };

    [Theory]
    [MemberData(nameof(Blocks))]
    public void Arrays_are_stored_as_the_exact_little_endian_block(string label, Action write, string expectedHex)
    {
        // The label only identifies the row in test output.
        _ = label;
        write();
        Assert.Equal(expectedHex.Replace(" ", ""), Convert.ToHexString(StoredBlock("k")));
    }

    [Fact]
    public void Two_Vector3_make_a_25_byte_block_that_a_Vector2_read_refuses_by_its_tag()
    {
        Assert.True(SetVector3Array("pts", [new(1, 2, 3), new(4, 5, 6)]));
        // One tag byte plus 2 × 3 floats of 4 bytes is 25. The 24 data bytes would also divide
        // evenly into three Vector2, so length alone cannot expose the wrong type; the tag has to.
        Assert.Equal(25, StoredBlock("pts").Length);

        Assert.Empty(GetVector2Array("pts"));
        Assert.True(Logs.Contains("pts is not a Vector2 array", LogLevel.Error));
        Assert.Equal(2, GetVector3Array("pts").Length);
    }

    [Fact]
    public void String_arrays_are_a_header_separator_and_the_joined_texts()
    {
        Assert.True(SetStringArray("names", ["ab", "", "c|d"]));
        // The header is tag 3 and one length byte per text: 2, 0 and 3. Base64 never contains "|",
        // so the first one ends the header, and the lengths split "abc|d" even though a text holds
        // the separator itself.
        Assert.Equal(Convert.ToBase64String([3, 2, 0, 3]) + "|abc|d", PreferenceStore.GetString("names"));
        Assert.Equal(["ab", "", "c|d"], GetStringArray("names"));
    }

    public static TheoryData<string, Func<bool>> FailingWrites => new()
    {
        { "bool", () => SetBool("k", true) },
        { "long", () => SetLong("k", 5) },
        { "int by id", () => SetIntByID("k", 2, 5) },
        { "float array", () => SetFloatArray("k", [1f]) },
        { "bool array", () => SetBoolArray("k", [true]) },
        { "string array", () => SetStringArray("k", ["a"]) },
    };

    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void A_write_the_store_refuses_reports_false_and_writes_no_line(string label, Func<bool> write)
    {
        // A throwing Changed handler simulates a store that cannot save; the setter must turn the
        // exception into false.
        PreferenceStore.Current.Changed += () => throw new IOException("disk full");
        Assert.False(write(), label);
        Assert.Empty(Logs.Lines);
    }

    [Fact]
    public void Strings_of_255_characters_store_and_256_refuse_without_writing()
    {
        // Each length takes one header byte, so 255 is the largest that fits.
        var longest = new string('x', 255);
        Assert.True(SetStringArray("s", [longest, "y"]));
        Assert.Equal([longest, "y"], GetStringArray("s"));

        // The valid "z" comes first, yet the earlier array must survive: a refusal may not leave a
        // partial write.
        Assert.False(SetStringArray("s", ["z", new string('x', 256)]));
        Assert.True(Logs.Contains("Strings cannot be longer than 255 characters when setting s"));
        Assert.Equal([longest, "y"], GetStringArray("s"));

        Assert.False(SetStringArray("t", ["a", null]));
        Assert.True(Logs.Contains("Can't save null entries in the string array when setting t"));
        Assert.False(PreferenceStore.HasKey("t"));
    }

    /// <summary>
    /// In the second row the low half is 0x80000000, which is int.MinValue as an int, and the high
    /// half is 1. Sign-extending the low half when joining them would overwrite the high bits with
    /// ones and lose that 1.
    /// </summary>
    [Theory]
    [InlineData(-1L, -1, -1)]
    [InlineData(0x1_8000_0000L, int.MinValue, 1)]
    [InlineData(long.MinValue, 0, int.MinValue)]
    [InlineData(0xFFFF_FFFFL, -1, 0)]
    public void Longs_are_two_int_halves_with_the_low_half_read_unsigned(long value, int low, int high)
    {
        Assert.True(SetLong("big", value));
        Assert.Equal(low, PreferenceStore.GetInt("big_lowBits"));
        Assert.Equal(high, PreferenceStore.GetInt("big_highBits"));
        Assert.Equal(value, GetLong("big"));
    }

    [Fact]
    public void Absent_longs_fall_back_half_by_half()
    {
        Assert.Equal(0L, GetLong("none"));
        Assert.Equal(0x7_0000_0005L, GetLong("none", 0x7_0000_0005L));
        PreferenceStore.SetInt("half_lowBits", 9);
        // Only the low half is stored, so 9 replaces the default's 5 while the high half still
        // comes from the default's 7.
        Assert.Equal(0x7_0000_0009L, GetLong("half", 0x7_0000_0005L));
    }

    [Fact]
    public void Scalars_read_back_their_neutral_values_when_absent_or_short()
    {
        // The neutral rotation is identity, not four zeros.
        Assert.Equal(Quaternion.Identity, GetQuaternion("none"));
        Assert.Equal(Vector3.Zero, GetVector3("none"));
        Assert.Equal(Color.Red, GetColor("none", Color.Red));

        // Three floats are enough for a Vector3 but one short for a colour or quaternion, which
        // fall back to their neutral values.
        SetFloatArray("three", [1f, 1f, 1f]);
        Assert.Equal(new Color(0, 0, 0, 0), GetColor("three"));
        Assert.Equal(Quaternion.Identity, GetQuaternion("three"));
        Assert.Equal(new Vector3(1, 1, 1), GetVector3("three"));

        Assert.False(GetBool("flag"));
        Assert.True(GetBool("flag", true));
        SetBool("flag", true);
        Assert.Equal(1, PreferenceStore.GetInt("flag"));
        Assert.True(GetBool("flag", false));
        // Only 1 counts as true; another nonzero int reads as false.
        PreferenceStore.SetInt("flag", 2);
        Assert.False(GetBool("flag"));

        // The id is appended to the key, giving "Level3".
        SetIntByID("Level", 3, 7);
        Assert.Equal(7, PreferenceStore.GetInt("Level3"));
        Assert.Equal(7, GetIntByID("Level", 3));
    }

    [Fact]
    public void Array_defaults_apply_only_to_absent_keys()
    {
        // The arguments after the key are the fill value and the length; a negative length gives
        // an empty array.
        Assert.Equal([4, 4, 4], GetIntArray("none", 4, 3));
        Assert.Equal(["-", "-"], GetStringArray("none", "-", 2));
        Assert.Equal([true, true], GetBoolArray("none", true, 2));
        Assert.Empty(GetFloatArray("none", 1f, -2));

        SetIntArray("some", [9]);
        // An existing array is returned as it is, not padded to the default length of 3.
        Assert.Equal([9], GetIntArray("some", 4, 3));
    }

    [Fact]
    public void Show_array_type_names_the_tag_including_string_arrays()
    {
        SetColorArray("c", [Color.White]);
        SetStringArray("s", ["a"]);
        ShowArrayType("c");
        ShowArrayType("s");
        Assert.True(Logs.Contains("c is a Color array", LogLevel.Info));
        Assert.True(Logs.Contains("s is a String array", LogLevel.Info));
    }
}
