using Curbside.Engine.Core;

namespace Zenfold;

// Colours: hexadecimal texts, the sequential palette, tints.
public static partial class ZenfoldExtensions
{
    public static int sequencialColorIndex = -1;

    public static readonly Color[] sequencialColors =
    [
        GetColorFromString("26a6d5"), GetColorFromString("41d344"), GetColorFromString("e6e843"),
        GetColorFromString("e89543"), GetColorFromString("0f6ad0"), GetColorFromString("b35db6"),
        GetColorFromString("c45947"), GetColorFromString("9447c4"), GetColorFromString("4756c4"),
    ];

    /// <summary>RRGGBB in upper-case hexadecimal; channels are clamped to 0..1 so each stays two digits.</summary>
    public static string GetStringFromColor(Color c) =>
        Dec01_to_Hex(Math.Clamp(c.R, 0f, 1f)) + Dec01_to_Hex(Math.Clamp(c.G, 0f, 1f)) + Dec01_to_Hex(Math.Clamp(c.B, 0f, 1f));

    public static string GetStringFromColorWithAlpha(Color c) => GetStringFromColor(c) + Dec01_to_Hex(Math.Clamp(c.A, 0f, 1f));

    /// <summary>Colour from RRGGBB or RRGGBBAA (alpha 1 without the last pair); transparent black for other text.</summary>
    public static Color GetColorFromString(string? s)
    {
        if (s is null || s.Length < 6)
        {
            Log.Warning("Not a colour text: '" + s + "'");
            return new Color(0, 0, 0, 0);
        }
        var r = Hex_to_Dec01(s.Substring(0, 2));
        var g = Hex_to_Dec01(s.Substring(2, 2));
        var b = Hex_to_Dec01(s.Substring(4, 2));
        var a = s.Length > 7 ? Hex_to_Dec01(s.Substring(6, 2)) : 1f;
        return new Color(r, g, b, a);
    }

    public static Color GetSequencialColor()
    {
        sequencialColorIndex = (sequencialColorIndex + 1) % sequencialColors.Length;
        return sequencialColors[sequencialColorIndex];
    }

    public static void ResetSequencialColors() => sequencialColorIndex = -1;

    /// <summary>Red at 0, yellow at 0.5, green at 1.</summary>
    public static Color GetRedGreenColor(float value) =>
        value <= 0.5f ? new Color(1f, value * 2f, 0f, 1f) : new Color(1f - (value - 0.5f) * 2f, 1f, 0f, 1f);

    public static bool IsColorSimilar(Color a, Color b, float maxDiff) =>
        MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) + MathF.Abs(a.A - b.A) < maxDiff;

    public static bool IsColorSimilar255(Color a, Color b, float maxDiff) => IsColorSimilar(a, b, maxDiff / 255f);

    /// <summary>Multiplies the colour channels, keeping the base alpha.</summary>
    public static Color TintColor(Color baseColor, Color tint) =>
        new(baseColor.R * tint.R, baseColor.G * tint.G, baseColor.B * tint.B, baseColor.A);
}
