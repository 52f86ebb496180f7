using System.Numerics;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Rendering;

/// <summary>The text measurer layout uses: the window backend's font, or a fixed-width estimate headless.</summary>
public static class TextMetrics
{
    /// <summary>Width per character relative to the font size when no real font is loaded (headless).</summary>
    private sealed class Approximate : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize)
        {
            var lines = 1;
            var longest = 0;
            var current = 0;
            foreach (var ch in text)
            {
                if (ch == '\n') { lines++; longest = Math.Max(longest, current); current = 0; }
                else current++;
            }
            longest = Math.Max(longest, current);
            return new Vector2(longest * fontSize * 0.55f, lines * fontSize * 1.2f);
        }
    }

    public static ITextMeasurer Current { get; set; } = new Approximate();
}
