/*
 * Checks word wrapping, box alignment and the wrap cache against sums that can be done by hand. A
 * fixed-width measurer takes the place of font metrics, so a line's width is ten times its
 * character count. Wrap fills a list the caller passes in, LineX and BlockY work on bare numbers,
 * and the cache is judged by how often it goes back to the measurer.
 */
using System.Numerics;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.Tests.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>Every character 10 px wide at any size, lines 20 px apart: easy sums.</summary>
    private sealed class FixedWidth : ITextMeasurer
    {
        /// <summary>
        /// Goes up on each Measure call, so an unchanged count after a lookup proves nothing was
        /// measured for it.
        /// </summary>
        public int Calls;

        public Vector2 Measure(string text, float fontSize)
        {
            Calls++;
            return new Vector2(text.Length * 10f, 20f);
        }
    }

    /// <summary>
    /// At width 75, "one two" is 70 wide and fits, while the whole text needs 130. A word wider
    /// than the limit stays whole ("unbreakable" is 110 against 50), and empty text still gives one
    /// empty line.
    /// </summary>
    [Theory]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 30f, new[] { "one", "two", "three" })]
    [InlineData("a\nbb cc", 40f, new[] { "a", "bb", "cc" })]
    [InlineData("unbreakable word", 50f, new[] { "unbreakable", "word" })]
    [InlineData("", 50f, new[] { "" })]
    public void Lines_break_at_newlines_and_between_words_to_fit(string text, float width, string[] expected)
    {
        var into = new List<string>();
        TextLayout.Wrap(text, 16f, width, new FixedWidth(), into);
        Assert.Equal(expected, into);
    }

    [Theory]
    [InlineData(TextAlign.UpperLeft, 100f, 10f)]
    [InlineData(TextAlign.UpperCenter, 140f, 10f)]
    [InlineData(TextAlign.UpperRight, 180f, 10f)]
    [InlineData(TextAlign.MiddleLeft, 100f, 30f)]
    [InlineData(TextAlign.MiddleCenter, 140f, 30f)]
    [InlineData(TextAlign.MiddleRight, 180f, 30f)]
    [InlineData(TextAlign.LowerLeft, 100f, 50f)]
    [InlineData(TextAlign.LowerCenter, 140f, 50f)]
    [InlineData(TextAlign.LowerRight, 180f, 50f)]
    public void Every_alignment_places_the_line_and_block_in_its_box(TextAlign align, float x, float y)
    {
        // A box at (100, 10), 100 × 60; a line 20 wide in a block 20 tall.
        Assert.Equal(x, TextLayout.LineX(align, 100f, 100f, 20f));
        // Middle puts half the spare height above the block, 10 + (60 − 20) / 2 = 30, and Lower
        // all of it, 10 + 40 = 50.
        Assert.Equal(y, TextLayout.BlockY(align, 10f, 60f, 20f));
    }

    [Fact]
    public void The_cache_measures_a_label_once_and_keeps_widths_apart()
    {
        var measurer = new FixedWidth();
        var cache = new TextWrapCache(measurer, capacity: 2);
        var first = cache.Lines("one two three", 16f, 75f);
        var calls = measurer.Calls;
        // 75.2 shares the entry made for 75, down to the same list instance.
        Assert.Same(first, cache.Lines("one two three", 16f, 75.2f));
        Assert.Equal(calls, measurer.Calls);
        Assert.Equal(["one two three"], cache.Lines("one two three", 16f, float.PositiveInfinity));
        Assert.Equal(["one", "two", "three"], cache.Lines("one two three", 16f, 30f));
        // Full: it starts over rather than growing without bound, and still answers rightly.
        Assert.Equal(["one two", "three"], cache.Lines("one two three", 16f, 75f));
    }
}
