/*
 * Turns seven-character hex strings into Color values; Parse wraps TryParse and throws a
 * FormatException where TryParse returns false.
 */
using System.Globalization;
using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>Reads "#RRGGBB" colours of the level files.</summary>
public static class ColorParser
{
    public static bool TryParse(string text, out Color color)
    {
        color = Color.White;
        if (text.Length != 7 || text[0] != '#') return false;
        if (!int.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // The casts keep the low eight bits, so #F2A91F gives F2, A9 and 1F.
        color = Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Parse(string text) => TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not #RRGGBB");
}
