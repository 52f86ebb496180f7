/*
 * Encodes values as ints, floats or Base64 text for the preference store and decodes them again.
 * Setters catch exceptions and return false; array getters return an empty array when the key is
 * missing or the entry fails its checks. Single vectors, rotations and colours go through the
 * float array pair, and the numeric arrays share SetNumericArray and GetNumericArray, whose blocks
 * are a tag byte followed by little-endian 32-bit words. Boolean and string arrays have layouts of
 * their own. The static codec cursor is moved by the numeric and boolean paths but not by the
 * string path.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Zenfold;

/// <summary>
/// Values the preference store cannot hold directly (booleans, 64-bit integers, vectors, rotations, colours,
/// typed arrays), kept inside its ordinary int, float and string entries. The layouts are a saved format: a value
/// written by one build must read back in the next, so they never change. Main thread only.
/// </summary>
public static partial class ZenfoldExtensions
{
    /// <summary>Tag byte at the head of every stored array block.</summary>
    public enum ArrayType : byte
    {
        /// <summary>
        /// The number is what gets stored as byte 0 and compared on reading, so renumbering a
        /// member makes existing entries fail the type check.
        /// </summary>
        Float = 0,
        Int32 = 1,
        Bool = 2,
        String = 3,
        Vector2 = 4,
        Vector3 = 5,
        Quaternion = 6,
        Color = 7,
    }

    // The codec's write/read position inside the block; starts just after the tag byte.
    private static int _codecCursor = 1;

    /// <summary>Position the codec reached in the last block it wrote or read (1 = just after the tag).</summary>
    public static int CodecCursor => _codecCursor;

    // ---- scalars --------------------------------------------------------------------------------------------

    public static bool SetBool(string key, bool value) => TryWrite(key, () => PreferenceStore.SetInt(key, value ? 1 : 0));

    /// <summary>
    /// Only a stored 1 reads as true; a missing key gives 0 and so false, and a stored 2 is false
    /// too.
    /// </summary>
    public static bool GetBool(string key) => PreferenceStore.GetInt(key, 0) == 1;

    /// <summary>
    /// The default answers only for a missing key; an entry holding anything but 1 is false even
    /// when the default is true.
    /// </summary>
    public static bool GetBool(string key, bool defaultValue) =>
        PreferenceStore.HasKey(key) ? PreferenceStore.GetInt(key, defaultValue ? 1 : 0) == 1 : defaultValue;

    /// <summary>
    /// A long takes two int entries under suffixed keys; nothing is written under the plain key, so
    /// HasKey(key) says nothing about it.
    /// </summary>
    public static bool SetLong(string key, long value) => TryWrite(key, () =>
    {
        // For -2 the low half is 0xFFFFFFFE, stored as the int -2.
        PreferenceStore.SetInt(key + "_lowBits", (int)(value & 0xFFFFFFFFL));
        // The shift keeps the sign, so the high half of -2 is -1.
        PreferenceStore.SetInt(key + "_highBits", (int)(value >> 32));
    });

    public static long GetLong(string key) => GetLong(key, 0L);

    /// <summary>
    /// Each half falls back to the matching half of the default, so with both entries missing the
    /// default comes back whole.
    /// </summary>
    public static long GetLong(string key, long defaultValue)
    {
        // The cast to uint stops sign extension: a stored -2 must widen to 0xFFFFFFFE, or its
        // upper ones would overwrite the high half in the OR below.
        var low = (uint)PreferenceStore.GetInt(key + "_lowBits", (int)(defaultValue & 0xFFFFFFFFL));
        var high = PreferenceStore.GetInt(key + "_highBits", (int)(defaultValue >> 32));
        return ((long)high << 32) | low;
    }

    /// <summary>
    /// The invariant culture keeps the entry name the same under every locale. Key and id are
    /// joined without a separator, so "level" with id 12 and "level1" with id 2 name the same
    /// entry.
    /// </summary>
    public static bool SetIntByID(string key, int id, int value) => TryWrite(key, () => PreferenceStore.SetInt(key + id.ToString(System.Globalization.CultureInfo.InvariantCulture), value));
    public static int GetIntByID(string key, int id, int defaultValue = 0) => PreferenceStore.GetInt(key + id.ToString(System.Globalization.CultureInfo.InvariantCulture), defaultValue);
    public static bool SetFloatByID(string key, int id, float value) => TryWrite(key, () => PreferenceStore.SetFloat(key + id.ToString(System.Globalization.CultureInfo.InvariantCulture), value));
    public static float GetFloatByID(string key, int id, float defaultValue = 0f) => PreferenceStore.GetFloat(key + id.ToString(System.Globalization.CultureInfo.InvariantCulture), defaultValue);

    /// <summary>
    /// Stored as a plain float array with the Float tag, so GetFloatArray can read it but
    /// GetVector2Array rejects it. The component order is part of the format and must match the
    /// getter.
    /// </summary>
    public static bool SetVector2(string key, Vector2 v) => SetFloatArray(key, [v.X, v.Y]);
    public static bool SetVector3(string key, Vector3 v) => SetFloatArray(key, [v.X, v.Y, v.Z]);
    public static bool SetQuaternion(string key, Quaternion q) => SetFloatArray(key, [q.X, q.Y, q.Z, q.W]);
    public static bool SetColor(string key, Color c) => SetFloatArray(key, [c.R, c.G, c.B, c.A]);

    /// <summary>
    /// A missing, damaged or wrongly tagged entry arrives as an empty array and falls under the
    /// length test; floats beyond the second are ignored.
    /// </summary>
    public static Vector2 GetVector2(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 2 ? Vector2.Zero : new Vector2(f[0], f[1]);
    }

    public static Vector3 GetVector3(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 3 ? Vector3.Zero : new Vector3(f[0], f[1], f[2]);
    }

    /// <summary>
    /// Falls back to the identity because an all-zero quaternion is not a rotation.
    /// </summary>
    public static Quaternion GetQuaternion(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 4 ? Quaternion.Identity : new Quaternion(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// The fallback has zero alpha as well, so a missing colour is fully transparent black.
    /// </summary>
    public static Color GetColor(string key)
    {
        var f = GetFloatArray(key);
        return f.Length < 4 ? new Color(0, 0, 0, 0) : new Color(f[0], f[1], f[2], f[3]);
    }

    /// <summary>
    /// The default covers a missing key only; an entry that is present but unreadable still gives
    /// the zero or identity fallback of the shorter overload.
    /// </summary>
    public static Vector2 GetVector2(string key, Vector2 defaultValue) => PreferenceStore.HasKey(key) ? GetVector2(key) : defaultValue;
    public static Vector3 GetVector3(string key, Vector3 defaultValue) => PreferenceStore.HasKey(key) ? GetVector3(key) : defaultValue;
    public static Quaternion GetQuaternion(string key, Quaternion defaultValue) => PreferenceStore.HasKey(key) ? GetQuaternion(key) : defaultValue;
    public static Color GetColor(string key, Color defaultValue) => PreferenceStore.HasKey(key) ? GetColor(key) : defaultValue;

    // ---- numeric arrays -------------------------------------------------------------------------------------

    public static bool SetIntArray(string key, ReadOnlySpan<int> values) => SetNumericArray(key, values, ArrayType.Int32, 1);
    /// <summary>
    /// The last argument is the number of 32-bit words per element and must match the element's
    /// memory size, as in 3 for the 12 bytes of a Vector3.
    /// </summary>
    public static bool SetFloatArray(string key, ReadOnlySpan<float> values) => SetNumericArray(key, values, ArrayType.Float, 1);
    public static bool SetVector2Array(string key, ReadOnlySpan<Vector2> values) => SetNumericArray(key, values, ArrayType.Vector2, 2);
    public static bool SetVector3Array(string key, ReadOnlySpan<Vector3> values) => SetNumericArray(key, values, ArrayType.Vector3, 3);
    public static bool SetQuaternionArray(string key, ReadOnlySpan<Quaternion> values) => SetNumericArray(key, values, ArrayType.Quaternion, 4);
    public static bool SetColorArray(string key, ReadOnlySpan<Color> values) => SetNumericArray(key, values, ArrayType.Color, 4);

    /// <summary>
    /// Tag and word count must equal those of the matching setter.
    /// </summary>
    public static int[] GetIntArray(string key) => GetNumericArray<int>(key, ArrayType.Int32, 1);
    public static float[] GetFloatArray(string key) => GetNumericArray<float>(key, ArrayType.Float, 1);
    public static Vector2[] GetVector2Array(string key) => GetNumericArray<Vector2>(key, ArrayType.Vector2, 2);
    public static Vector3[] GetVector3Array(string key) => GetNumericArray<Vector3>(key, ArrayType.Vector3, 3);
    public static Quaternion[] GetQuaternionArray(string key) => GetNumericArray<Quaternion>(key, ArrayType.Quaternion, 4);
    public static Color[] GetColorArray(string key) => GetNumericArray<Color>(key, ArrayType.Color, 4);

    /// <summary>
    /// Only a missing key yields the filled array; a damaged entry yields an empty one, so callers
    /// can't rely on defaultSize elements.
    /// </summary>
    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) => PreferenceStore.HasKey(key) ? GetIntArray(key) : Filled(defaultValue, defaultSize);
    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) => PreferenceStore.HasKey(key) ? GetFloatArray(key) : Filled(defaultValue, defaultSize);
    public static Vector2[] GetVector2Array(string key, Vector2 defaultValue, int defaultSize) => PreferenceStore.HasKey(key) ? GetVector2Array(key) : Filled(defaultValue, defaultSize);
    public static Vector3[] GetVector3Array(string key, Vector3 defaultValue, int defaultSize) => PreferenceStore.HasKey(key) ? GetVector3Array(key) : Filled(defaultValue, defaultSize);
    public static Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int defaultSize) => PreferenceStore.HasKey(key) ? GetQuaternionArray(key) : Filled(defaultValue, defaultSize);
    public static Color[] GetColorArray(string key, Color defaultValue, int defaultSize) => PreferenceStore.HasKey(key) ? GetColorArray(key) : Filled(defaultValue, defaultSize);

    // ---- boolean arrays -------------------------------------------------------------------------------------

    public static bool SetBoolArray(string key, ReadOnlySpan<bool> values)
    {
        try
        {
            // Layout: tag, four-byte count, then eight flags per byte, lowest bit first. Ten flags
            // take (10 + 7) / 8 + 5 = 7 bytes, and flag 9 is bit 1 of byte 6.
            var block = new byte[(values.Length + 7) / 8 + 5];
            block[0] = (byte)ArrayType.Bool;
            // The count is stored because unused bits in the last byte look just like false flags.
            BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), values.Length);
            for (var i = 0; i < values.Length; i++)
                if (values[i]) block[5 + i / 8] |= (byte)(1 << (i % 8));
            _codecCursor = block.Length;
            PreferenceStore.SetString(key, Convert.ToBase64String(block));
            return true;
        }
        catch (Exception)
        {
            // Failure is reported through the result alone; the caller decides whether it is worth a line.
            return false;
        }
    }

    public static bool[] GetBoolArray(string key)
    {
        if (!PreferenceStore.HasKey(key)) return [];
        var block = DecodeBase64(PreferenceStore.GetString(key));
        // Five bytes are the least a block can have, the tag and the count, which is also the form
        // of an empty array.
        if (block is null || block.Length < 5)
        {
            LogCorrupt(key);
            return [];
        }
        if (block[0] != (byte)ArrayType.Bool)
        {
            Log.Error(key + " is not a boolean array");
            return [];
        }
        // The check that follows adds 7L so the sum is done in 64 bits; in int arithmetic a count
        // near int.MaxValue would wrap negative and pass.
        var count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1));
        // A count the block cannot hold means the entry was damaged; reading on would run off its end.
        if (count < 0 || (count + 7L) / 8 > block.Length - 5)
        {
            LogCorrupt(key);
            return [];
        }
        var flags = new bool[count];
        for (var i = 0; i < count; i++) flags[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        _codecCursor = 5 + (count + 7) / 8;
        return flags;
    }

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) =>
        PreferenceStore.HasKey(key) ? GetBoolArray(key) : Filled(defaultValue, defaultSize);

    // ---- string arrays --------------------------------------------------------------------------------------

    public static bool SetStringArray(string key, IReadOnlyList<string?> values)
    {
        try
        {
            // Layout: Base64 of the tag and one length byte per string, then '|', then the strings
            // run together. The array "ab", "", "cde" has header bytes 3, 2, 0, 3 and is stored as
            // AwIAAw==|abcde.
            var header = new byte[values.Count + 1];
            header[0] = (byte)ArrayType.String;
            var text = new StringBuilder();
            for (var i = 0; i < values.Count; i++)
            {
                var s = values[i];
                // One bad entry abandons the whole save; the store is written only after the loop,
                // so the previous entry stays as it was.
                if (s is null)
                {
                    Log.Error("Can't save null entries in the string array when setting " + key);
                    return false;
                }
                // Each length must fit one header byte. It counts UTF-16 units, the same unit
                // Substring uses on reading.
                if (s.Length >= 256)
                {
                    Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                    return false;
                }
                header[i + 1] = (byte)s.Length;
                text.Append(s);
            }
            PreferenceStore.SetString(key, Convert.ToBase64String(header) + "|" + text);
            return true;
        }
        catch (Exception)
        {
            // Failure is reported through the result alone; the caller decides whether it is worth a line.
            return false;
        }
    }

    public static string[] GetStringArray(string key)
    {
        if (!PreferenceStore.HasKey(key)) return [];
        var stored = PreferenceStore.GetString(key);
        // Base64 has no '|', so the first one ends the header even when the strings contain that
        // character.
        var separator = stored.IndexOf('|');
        // The shortest header, a lone tag, is four Base64 characters, so a valid separator is at
        // index 4 or later; this also catches -1 for none found.
        if (separator <= 3)
        {
            LogCorrupt(key);
            return [];
        }
        var header = DecodeBase64(stored[..separator]);
        if (header is null || header.Length == 0)
        {
            LogCorrupt(key);
            return [];
        }
        if (header[0] != (byte)ArrayType.String)
        {
            Log.Error(key + " is not a string array");
            return [];
        }
        var result = new string[header.Length - 1];
        var at = separator + 1;
        for (var i = 0; i < result.Length; i++)
        {
            var length = header[i + 1];
            // Lengths that run past the text discard the whole array rather than return part of
            // it.
            if (at + length > stored.Length)
            {
                LogCorrupt(key);
                return [];
            }
            result[i] = stored.Substring(at, length);
            at += length;
        }
        return result;
    }

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) =>
        PreferenceStore.HasKey(key) ? GetStringArray(key) : Filled(defaultValue, defaultSize);

    /// <summary>Logs which kind of array the entry under <paramref name="key"/> holds.</summary>
    public static void ShowArrayType(string key)
    {
        if (!PreferenceStore.HasKey(key)) return;
        var stored = PreferenceStore.GetString(key);
        // String arrays keep their tag in the Base64 header before the first separator.
        var separator = stored.IndexOf('|');
        // Numeric and boolean entries contain no '|', so their whole text is decoded.
        var block = DecodeBase64(separator >= 0 ? stored[..separator] : stored);
        if (block is null)
        {
            LogCorrupt(key);
            return;
        }
        if (block.Length == 0) return;
        if (!Enum.IsDefined((ArrayType)block[0]))
        {
            LogCorrupt(key);
            return;
        }
        // Names the stored layout, so an entry written by SetVector2 is reported as Float.
        Log.Info(key + " is a " + (ArrayType)block[0] + " array");
    }

    // ---- codec ----------------------------------------------------------------------------------------------

    private static bool SetNumericArray<T>(string key, ReadOnlySpan<T> values, ArrayType tag, int components) where T : unmanaged
    {
        // Stays null if the size arithmetic throws, which tells the finally block there is nothing
        // to return.
        byte[]? rented = null;
        try
        {
            // Overflow throws and becomes a false result. Three Vector3 values need 3 * 3 * 4 = 36
            // bytes, 37 with the tag.
            var payload = checked(values.Length * components * 4);
            var length = checked(payload + 1);
            rented = ArrayPool<byte>.Shared.Rent(length);
            // The pool may hand out a longer array; the slice keeps its surplus bytes out of the
            // stored text.
            var block = rented.AsSpan(0, length);
            block[0] = (byte)tag;
            _codecCursor = 1;
            // Viewing elements as raw words preserves exact float bit patterns.
            var words = MemoryMarshal.Cast<T, uint>(values);
            // Little-endian memory already matches the stored order and is copied in one go; the
            // other branch produces the same bytes word by word.
            if (BitConverter.IsLittleEndian)
            {
                MemoryMarshal.AsBytes(words).CopyTo(block[1..]);
                _codecCursor = length;
            }
            else
            {
                foreach (var w in words)
                {
                    BinaryPrimitives.WriteUInt32LittleEndian(block[_codecCursor..], w);
                    _codecCursor += 4;
                }
            }
            PreferenceStore.SetString(key, Convert.ToBase64String(block));
            return true;
        }
        catch (Exception)
        {
            // Failure is reported through the result alone; the caller decides whether it is worth a line.
            return false;
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static T[] GetNumericArray<T>(string key, ArrayType tag, int components) where T : unmanaged
    {
        if (!PreferenceStore.HasKey(key)) return [];
        var text = PreferenceStore.GetString(key);
        // Four Base64 characters give at most three bytes, so this bounds the decoded size; the
        // real size comes back in length.
        var rented = ArrayPool<byte>.Shared.Rent(Math.Max(1, text.Length / 4 * 3));
        try
        {
            if (!Convert.TryFromBase64String(text, rented, out var length))
            {
                LogCorrupt(key);
                return [];
            }
            var stride = 4 * components;
            // What follows the tag must be whole elements: for Vector2 (stride 8) 17 bytes hold
            // two and 16 are rejected. A lone tag is a valid empty array.
            if (length < 1 || (length - 1) % stride != 0)
            {
                LogCorrupt(key);
                return [];
            }
            // The size test comes first, so a one-int entry read as Vector3 is logged as corrupt,
            // not as the wrong type.
            if (rented[0] != (byte)tag)
            {
                Log.Error(key + " is not a " + tag + " array");
                return [];
            }
            var result = new T[(length - 1) / stride];
            // This is a view over result's own memory, so filling the words fills the returned
            // array.
            var words = MemoryMarshal.Cast<T, uint>(result.AsSpan());
            var source = rented.AsSpan(1, length - 1);
            _codecCursor = 1;
            if (BitConverter.IsLittleEndian)
            {
                source.CopyTo(MemoryMarshal.AsBytes(words));
                _codecCursor = length;
            }
            else
            {
                for (var i = 0; i < words.Length; i++)
                {
                    words[i] = BinaryPrimitives.ReadUInt32LittleEndian(rented.AsSpan(_codecCursor));
                    _codecCursor += 4;
                }
            }
            return result;
        }
        finally
        {
            // Runs on the early returns too; result holds its own copy of the data, so the buffer
            // can go back.
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private static byte[]? DecodeBase64(string text)
    {
        // Padding makes the decoded data shorter than this bound: 12 characters may hold 7 bytes
        // in a 9-byte buffer. The result is trimmed because callers take its length as the true
        // block size.
        var buffer = new byte[text.Length / 4 * 3];
        if (!Convert.TryFromBase64String(text, buffer, out var written)) return null;
        return written == buffer.Length ? buffer : buffer[..written];
    }

    private static T[] Filled<T>(T value, int size)
    {
        // A zero or negative size gives an empty array instead of an exception.
        if (size <= 0) return [];
        var result = new T[size];
        Array.Fill(result, value);
        return result;
    }

    private static bool TryWrite(string key, Action write)
    {
        try
        {
            // Encoding done inside the delegate is covered as well, so a serialisation error in
            // SetJsonToPrefs also ends as false.
            write();
            return true;
        }
        catch (Exception)
        {
            // Failure is reported through the result alone; the caller decides whether it is worth a line.
            return false;
        }
    }

    /// <summary>
    /// Only logs; each caller chooses its own fallback value.
    /// </summary>
    private static void LogCorrupt(string key) => Log.Error("Corrupt preference file for " + key);
}
