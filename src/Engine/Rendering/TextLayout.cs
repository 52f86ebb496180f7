using Curbside.Engine.Platform;

namespace Curbside.Engine.Rendering;

/// <summary>
/// Where text goes in its box: line breaking at words to fit a width, and each line's and the block's place for
/// an alignment. The window backend draws what this lays out; headless code and tests measure the same way.
/// </summary>
public static class TextLayout
{
    public enum Horizontal { Left, Center, Right }

    public enum Vertical { Upper, Middle, Lower }

    public static Horizontal HorizontalOf(TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => Horizontal.Left,
        TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => Horizontal.Center,
        _ => Horizontal.Right,
    };

    public static Vertical VerticalOf(TextAlign align) => align switch
    {
        TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => Vertical.Upper,
        TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => Vertical.Middle,
        _ => Vertical.Lower,
    };

    /// <summary>Left edge of a line <paramref name="lineWidth"/> wide in a box starting at <paramref name="boxX"/>.</summary>
    public static float LineX(TextAlign align, float boxX, float boxWidth, float lineWidth) => HorizontalOf(align) switch
    {
        Horizontal.Left => boxX,
        Horizontal.Center => boxX + (boxWidth - lineWidth) * 0.5f,
        _ => boxX + boxWidth - lineWidth,
    };

    /// <summary>Top of a block <paramref name="blockHeight"/> tall in a box whose top is <paramref name="boxY"/> (Y down).</summary>
    public static float BlockY(TextAlign align, float boxY, float boxHeight, float blockHeight) => VerticalOf(align) switch
    {
        Vertical.Upper => boxY,
        Vertical.Middle => boxY + (boxHeight - blockHeight) * 0.5f,
        _ => boxY + boxHeight - blockHeight,
    };

    /// <summary>
    /// Splits text at its line breaks and, for a finite <paramref name="width"/>, between words so each line fits
    /// it. A single word wider than the box keeps a line of its own rather than being cut.
    /// </summary>
    public static void Wrap(string text, float fontSize, float width, ITextMeasurer measurer, List<string> into)
    {
        foreach (var paragraph in text.Split('\n'))
        {
            if (!float.IsFinite(width) || measurer.LineWidth(paragraph, fontSize) <= width)
            {
                into.Add(paragraph);
                continue;
            }
            var current = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measurer.LineWidth(candidate, fontSize) > width)
                {
                    into.Add(current);
                    current = word;
                }
                else current = candidate;
            }
            into.Add(current);
        }
    }
}

/// <summary>
/// Wrapped lines by text, size and width, so a label that does not change is broken into lines once rather than
/// every frame. Bounded: it starts over when full.
/// </summary>
public sealed class TextWrapCache(ITextMeasurer measurer, int capacity = 1024)
{
    private readonly Dictionary<(string, float, float), string[]> _lines = [];
    private readonly List<string> _scratch = [];

    public ITextMeasurer Measurer { get; } = measurer;

    /// <summary>The lines of <paramref name="text"/>; an infinite <paramref name="width"/> breaks only at line breaks.</summary>
    public string[] Lines(string text, float fontSize, float width)
    {
        var key = (text, fontSize, float.IsFinite(width) ? MathF.Round(width) : -1f);
        if (_lines.TryGetValue(key, out var cached)) return cached;
        _scratch.Clear();
        TextLayout.Wrap(text, fontSize, width, Measurer, _scratch);
        if (_lines.Count >= capacity) _lines.Clear();
        var lines = _scratch.ToArray();
        _lines[key] = lines;
        return lines;
    }
}
