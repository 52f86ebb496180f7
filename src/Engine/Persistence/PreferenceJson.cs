using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Curbside.Engine.Persistence;

/// <summary>
/// The preferences file format: {"version":1,"values":{"Level":{"int":3},"SFX":{"float":0.5},"Name":{"string":"…"}}}.
/// Each value keeps its kind; finite floats are written in shortest round-trip form, the others as "NaN",
/// "Infinity", "-Infinity" or, for unusual NaN payloads, their bits as "0x7FC00001", so every float reads back
/// bit for bit.
/// </summary>
public static class PreferenceJson
{
    public const int Version = 1;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // readable non-ASCII; the file is never put in a web page
    };

    public static byte[] Write(IEnumerable<KeyValuePair<string, PreferenceValue>> values)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("values");
            foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(Clean(key));
                switch (value.Kind)
                {
                    case PreferenceKind.Int: w.WriteNumber("int", value.Int); break;
                    case PreferenceKind.Float: WriteFloat(w, value.Float); break;
                    default: w.WriteString("string", Clean(value.String ?? "")); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Reads a whole file; throws <see cref="FormatException"/> saying what is wrong, even for one bad entry.</summary>
    public static Dictionary<string, PreferenceValue> Read(ReadOnlySpan<byte> bytes)
    {
        var result = ReadLenient(bytes, out var dropped);
        if (dropped.Count > 0) throw new FormatException(dropped[0]);
        return result;
    }

    /// <summary>
    /// Reads a whole file, keeping every readable entry; an entry that cannot be read goes into
    /// <paramref name="dropped"/> as a line saying which and why. Throws <see cref="FormatException"/> when the file as
    /// a whole is unreadable (not JSON, no version 1, no "values" object).
    /// </summary>
    public static Dictionary<string, PreferenceValue> ReadLenient(ReadOnlySpan<byte> bytes, out List<string> dropped)
    {
        var utf16 = Utf16(bytes);
        if (utf16 is not null) bytes = utf16;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..]; // a hand-edited file may carry a BOM
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            doc = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"not valid JSON: {ex.Message}", ex);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the top level is not an object");
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v))
                throw new FormatException("no version number");
            if (v != Version) throw new FormatException($"unsupported version {v}");
            // A file joined by hand may hold "values" twice: every entry counts, in file order, and the join is reported.
            var objects = root.EnumerateObject().Where(p => p.NameEquals("values")).Select(p => p.Value).ToList();
            if (objects.Count == 0 || objects[0].ValueKind != JsonValueKind.Object) throw new FormatException("no \"values\" object");
            var result = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
            dropped = [];
            if (objects.Count > 1) dropped.Add($"the file holds {objects.Count} \"values\" objects; their entries were read in file order");
            var index = 0;
            foreach (var values in objects)
            {
                if (values.ValueKind != JsonValueKind.Object)
                {
                    dropped.Add("a second \"values\" is not an object");
                    continue;
                }
                foreach (var entry in values.EnumerateObject())
                {
                    index++;
                    string key;
                    // A lone surrogate escape ("\ud800") is valid JSON but not a text .NET can decode.
                    try { key = entry.Name; }
                    catch (InvalidOperationException)
                    {
                        dropped.Add($"entry {index}: its key is not valid text");
                        continue;
                    }
                    try
                    {
                        var value = ReadValue(key, entry.Value);
                        if (result.ContainsKey(key)) dropped.Add($"\"{key}\" appears more than once; the last one is kept");
                        result[key] = value;
                    }
                    catch (Exception ex) when (ex is FormatException or InvalidOperationException)
                    {
                        dropped.Add(ex is FormatException ? ex.Message : $"\"{key}\" holds text that is not valid");
                    }
                }
            }
            return result;
        }
    }

    // Another desktop's editor may save as UTF-16 with a byte-order mark; the file is always written back as UTF-8.
    private static byte[]? Utf16(ReadOnlySpan<byte> bytes)
    {
        bool bigEndian;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) bigEndian = false;
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) bigEndian = true;
        else return null;
        try
        {
            var text = new UnicodeEncoding(bigEndian, byteOrderMark: false, throwOnInvalidBytes: true).GetString(bytes[2..]);
            return Encoding.UTF8.GetBytes(text);
        }
        catch (DecoderFallbackException)
        {
            throw new FormatException("not valid UTF-16 text");
        }
    }

    private static PreferenceValue ReadValue(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{key}\" is not an object");
        var props = e.EnumerateObject().ToArray();
        if (props.Length != 1) throw new FormatException($"\"{key}\" must hold exactly one of int, float, string");
        var p = props[0];
        switch (p.Name)
        {
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i):
                return PreferenceValue.Of(i);
            // A hand edit may write 700.0 or 7e2 for a whole number.
            case "int" when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetDecimal(out var d)
                            && d == decimal.Truncate(d) && d >= int.MinValue && d <= int.MaxValue:
                return PreferenceValue.Of((int)d);
            case "int" when p.Value.ValueKind == JsonValueKind.Number:
                throw new FormatException($"\"{key}\" holds {p.Value.GetRawText()}, not a whole number from {int.MinValue} to {int.MaxValue}");
            case "float" when p.Value.ValueKind == JsonValueKind.Number:
                return PreferenceValue.Of(float.Parse(p.Value.GetRawText(), NumberStyles.Float, CultureInfo.InvariantCulture));
            case "float" when p.Value.ValueKind == JsonValueKind.String && TryParseSpecial(p.Value.GetString()!, out var f):
                return PreferenceValue.Of(f);
            case "string" when p.Value.ValueKind == JsonValueKind.String:
                return PreferenceValue.Of(p.Value.GetString()!);
            default:
                throw new FormatException($"\"{key}\" has an unreadable {p.Name} value");
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsFinite(f))
        {
            w.WritePropertyName("float");
            w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture));
        }
        else if (float.IsPositiveInfinity(f)) w.WriteString("float", "Infinity");
        else if (float.IsNegativeInfinity(f)) w.WriteString("float", "-Infinity");
        else if (BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(float.NaN)) w.WriteString("float", "NaN");
        else w.WriteString("float", "0x" + BitConverter.SingleToUInt32Bits(f).ToString("X8", CultureInfo.InvariantCulture));
    }

    private static bool TryParseSpecial(string text, out float value)
    {
        switch (text)
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
        }
        if (text.StartsWith("0x", StringComparison.Ordinal) && text.Length == 10
            && uint.TryParse(text.AsSpan(2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
        {
            value = BitConverter.UInt32BitsToSingle(bits);
            return true;
        }
        value = 0;
        return false;
    }

    // JSON text must be valid Unicode: a lone surrogate (possible in a .NET string) would make every save fail,
    // so it is stored as U+FFFD instead.
    private static string Clean(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            var sb = new StringBuilder(s.Length);
            for (var j = 0; j < s.Length; j++)
            {
                if (char.IsHighSurrogate(s[j]) && j + 1 < s.Length && char.IsLowSurrogate(s[j + 1])) { sb.Append(s[j]).Append(s[++j]); }
                else sb.Append(char.IsSurrogate(s[j]) ? '\uFFFD' : s[j]);
            }
            return sb.ToString();
        }
        return s;
    }
}
