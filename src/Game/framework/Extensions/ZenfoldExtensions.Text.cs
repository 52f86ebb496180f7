using System.Globalization;
using System.Text;

namespace Zenfold;

// Text and number formatting.
public static partial class ZenfoldExtensions
{
    /// <summary>The decimal text of <paramref name="n"/> with "." between groups of three digits: 1234567 → 1.234.567.</summary>
    public static string GetMilliDots(long n)
    {
        // Grouping runs on the digits alone; a leading minus would otherwise get a dot of its own ("-.100").
        var magnitude = n < 0 ? ((ulong)(-(n + 1)) + 1).ToString(CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
        var text = new StringBuilder(magnitude);
        // Length is read again on each pass and counts the dots already inserted, hence the step
        // of 4. For 1234567, i = 1 inserts at 7 - 3 = 4 (1234.567), i = 2 at 8 - 7 = 1
        // (1.234.567), then 3 > 9 / 4 ends the loop.
        for (var i = 1; i <= text.Length / 4; i++)
            text.Insert(text.Length - (3 + 4 * (i - 1)), '.');
        return n < 0 ? "-" + text : text.ToString();
    }

    public static string GetMilliDots(int n) => GetMilliDots((long)n);

    /// <summary>Truncates toward zero first.</summary>
    public static string GetMilliDots(float n) => GetMilliDots(Truncate(n));

    /// <summary>
    /// Substring(1) drops the minus so that it can stand before the dollar sign: -1234 gives
    /// "-1.234", then "-$1.234".
    /// </summary>
    public static string GetDollars(long n) => n >= 0 ? "$" + GetMilliDots(n) : "-$" + GetMilliDots(n).Substring(1);
    public static string GetDollars(int n) => GetDollars((long)n);
    /// <summary>
    /// Cents are cut off, not rounded: 9.99 gives "$9" and -0.5 gives "$0".
    /// </summary>
    public static string GetDollars(float n) => GetDollars(Truncate(n));

    /// <summary>f × 100 rounded to the nearest whole number, halves to the even neighbour, with "%" when asked.</summary>
    public static string GetPercentString(float f, bool includeSign = true)
    {
        // A half goes to the even neighbour: 0.125 gives 12.5 and then 12, while 0.375 gives 37.5
        // and then 38.
        var percent = (int)MathF.Round(f * 100f, MidpointRounding.ToEven);
        return percent.ToString(CultureInfo.InvariantCulture) + (includeSign ? "%" : "");
    }

    /// <summary>
    /// X2 sets a minimum width, not a maximum: 10 gives "0A", 300 gives "12C" and -1 gives
    /// "FFFFFFFF".
    /// </summary>
    public static string Dec_to_Hex(int value) => value.ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The input is not clamped, so only 0..1 is sure to give two digits: 0.5 becomes 127.5, rounds
    /// to 128 and gives "80".
    /// </summary>
    public static string Dec01_to_Hex(float value) => Dec_to_Hex((int)MathF.Round(value * 255f, MidpointRounding.ToEven));

    /// <summary>The value of a hexadecimal text; 0 when it is not one.</summary>
    public static int Hex_to_Dec(string hex) =>
        int.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>
    /// Text that does not parse, including any with a "#" or "0x" prefix, comes back as 0; "FF"
    /// gives 1.
    /// </summary>
    public static float Hex_to_Dec01(string hex) => Hex_to_Dec(hex) / 255f;

    // ---- rich text ------------------------------------------------------------------------------------------

    public static string RichTextColor(this string text, string color) => "<color=" + color + ">" + text + "</color>";
    /// <summary>
    /// Adds the "#" itself, whereas the string overload inserts the colour exactly as the caller
    /// wrote it.
    /// </summary>
    public static string RichTextColor(this string text, Curbside.Engine.Core.Color color) => RichTextColor(text, "#" + GetStringFromColorWithAlpha(color));
    /// <summary>
    /// Invariant formatting keeps the decimal point a "." inside the tag, so 1.5 never becomes
    /// "1,5".
    /// </summary>
    public static string RichTextSize(this string text, float size) => string.Format(CultureInfo.InvariantCulture, "<size={0}>{1}</size>", size, text);
    public static string RichTextBold(this string text) => "<b>" + text + "</b>";
    public static string RichTextItalic(this string text) => "<i>" + text + "</i>";
    public static string RichTextUnderline(this string text) => "<u>" + text + "</u>";
    public static string RichTextStrikethrough(this string text) => "<s>" + text + "</s>";
    public static string RichTextFont(this string text, string font) => "<font=" + font + ">" + text + "</font>";
    public static string RichTextAlign(this string text, string align) => "<align=" + align + ">" + text + "</align>";
    public static string RichTextGradient(this string text, string color1, string color2) => "<gradient=" + color1 + "," + color2 + ">" + text + "</gradient>";
    public static string RichTextRotate(this string text, float degrees) => string.Format(CultureInfo.InvariantCulture, "<rotate={0}>{1}</rotate>", degrees, text);
    public static string RichTextSpace(this string text, float space) => string.Format(CultureInfo.InvariantCulture, "<space={0}>{1}</space>", space, text);

    // ---- strings --------------------------------------------------------------------------------------------

    /// <summary>The first <paramref name="max"/> characters, or the text unchanged when blank or short enough.</summary>
    public static string? Shorten(this string? s, int max) =>
        string.IsNullOrEmpty(s) || s.Length <= max ? s : s[..Math.Max(0, max)];

    /// <summary>Characters from <paramref name="start"/> up to <paramref name="end"/> (negative: counted from the end).</summary>
    public static string Slice(this string? s, int start, int end)
    {
        if (string.IsNullOrEmpty(s)) throw new ArgumentException("Value cannot be null or empty.", nameof(s));
        if (end < 0) end += s.Length;
        // The names are the library's own ("startIndex", "endIndex"), kept for callers that read them.
#pragma warning disable CA2208
        if (start < 0 || start > s.Length) throw new ArgumentOutOfRangeException("startIndex");
        if (end < start || end > s.Length) throw new ArgumentOutOfRangeException("endIndex");
#pragma warning restore CA2208
        return s[start..end];
    }

    /// <summary>Letters, digits and "_" (and "." when allowed), without leading digits or periods or trailing periods.</summary>
    public static string ConvertToAlphanumeric(this string? s, bool allowPeriods = false)
    {
        if (string.IsNullOrEmpty(s)) return "";
        var sb = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            // IsLetterOrDigit covers Unicode, so accented letters are kept as well.
            var kept = char.IsLetterOrDigit(c) || c == '_' || (allowPeriods && c == '.');
            if (!kept) continue;
            // Tests the output rather than the input position, so digits after dropped characters
            // still count as leading: "1-2ab" gives "ab", but "_1" stays whole.
            if (sb.Length == 0 && (char.IsDigit(c) || c == '.')) continue;
            sb.Append(c);
        }
        while (sb.Length > 0 && sb[^1] == '.') sb.Length--;
        return sb.ToString();
    }

    /// <summary>
    /// Accepts an exponent but no group separators: "1e3" gives 1000, while "1,5" gives the
    /// default.
    /// </summary>
    public static float Parse_Float(string? text, float defaultValue = 0f) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    /// <summary>
    /// Null, a fraction such as "1.5" or a number outside the int range gives the default.
    /// </summary>
    public static int Parse_Int(string? text, int defaultValue = 0) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public static float Normalize01(float value) => value / 100f;
    /// <summary>
    /// Nothing is clamped, and a max of zero gives infinity or NaN instead of throwing.
    /// </summary>
    public static float Normalize01(float value, float max) => value / max;
    public static float UnNormalize01(float value) => value * 100f;
    public static float UnNormalize01(float value, float max) => value * max;

    private static long Truncate(float n)
    {
        if (float.IsNaN(n)) return 0;
        var t = MathF.Truncate(n);
        // The limits lie just inside the long range (about 9.22e18), so infinities and huge values
        // saturate here and the final cast cannot overflow.
        if (t >= 9.2e18f) return long.MaxValue;
        if (t <= -9.2e18f) return long.MinValue;
        return (long)t;
    }
}
