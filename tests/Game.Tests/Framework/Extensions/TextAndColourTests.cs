/*
 * Checks the toolbox's text and colour helpers: number and money formatting, percentages, hex
 * colours, the colour palette and small string operations. They are static calls compared with
 * exact results, so no engine or set-up is needed. The palette does keep state, a static index,
 * which its test resets before and after use.
 */
using Curbside.Engine.Core;
using static Zenfold.ZenfoldExtensions;

namespace Curbside.Game.Tests.Framework.Extensions;

public sealed class TextAndColourTests
{
    /// <summary>
    /// long.MinValue is a case of its own because its magnitude does not fit in a long, so plain
    /// negation could not strip its sign.
    /// </summary>
    [Theory]
    [InlineData(0L, "0", "$0")]
    [InlineData(123L, "123", "$123")]
    [InlineData(1000L, "1.000", "$1.000")]
    [InlineData(1234567L, "1.234.567", "$1.234.567")]
    [InlineData(1234567890L, "1.234.567.890", "$1.234.567.890")]
    [InlineData(-1500L, "-1.500", "-$1.500")]
    [InlineData(-100L, "-100", "-$100")]
    [InlineData(long.MinValue, "-9.223.372.036.854.775.808", "-$9.223.372.036.854.775.808")]
    public void Thousands_get_dots_and_dollars_put_the_sign_first(long n, string dots, string dollars)
    {
        Assert.Equal(dots, GetMilliDots(n));
        Assert.Equal(dollars, GetDollars(n));
    }

    [Fact]
    public void Float_amounts_truncate_toward_zero()
    {
        Assert.Equal("1.999", GetMilliDots(1999.9f));
        Assert.Equal("-$1.500", GetDollars(-1500.7f));
        // -0.5 truncates to 0, and the minus sign goes with it.
        Assert.Equal("$0", GetDollars(-0.5f));
    }

    /// <summary>
    /// Halves go to the even neighbour: 12.5 becomes 12, 13.5 becomes 14 and 0.5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.125f, true, "12%")]
    [InlineData(0.135f, true, "14%")]
    [InlineData(0.5f, false, "50")]
    [InlineData(0.005f, true, "0%")]
    [InlineData(1f, true, "100%")]
    [InlineData(0.999f, true, "100%")]
    public void Percentages_round_halves_to_even(float f, bool sign, string expected) =>
        Assert.Equal(expected, GetPercentString(f, sign));

    [Theory]
    [InlineData(0.5f, "80")] // 127.5 → 128
    [InlineData(0.502f, "80")]
    [InlineData(1f, "FF")]
    [InlineData(0f, "00")]
    public void Unit_values_become_two_hex_digits(float v, string hex) => Assert.Equal(hex, Dec01_to_Hex(v));

    [Fact]
    public void Colour_texts_read_alpha_only_from_eight_digits()
    {
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), GetColorFromString("ff000080"));
        Assert.Equal(new Color(1, 0, 0, 1), GetColorFromString("ff0000"));
        // Three digits are not expanded as in CSS: all four channels, alpha included, come back as
        // 0.
        Assert.Equal(new Color(0, 0, 0, 0), GetColorFromString("f00"));
        Assert.Equal("FF8000", GetStringFromColor(new Color(1, 0.502f, 0)));
        // Channels outside 0 to 1 are clamped: 2 becomes FF and -1 becomes 00.
        Assert.Equal("00FF0080", GetStringFromColorWithAlpha(new Color(0, 2, -1, 0.5f)));
    }

    [Fact]
    public void Sequential_colours_cycle_the_palette_from_its_start()
    {
        ResetSequencialColors();
        Assert.Equal(GetColorFromString("26a6d5"), GetSequencialColor());
        // One call above and eight here make nine, after which the tenth starts over. A reset
        // leaves the index at -1, so the next call moves to entry 0.
        for (var i = 0; i < 8; i++) GetSequencialColor();
        Assert.Equal(GetColorFromString("26a6d5"), GetSequencialColor());
        ResetSequencialColors();
        Assert.Equal(-1, sequencialColorIndex);
    }

    /// <summary>
    /// Up to the middle red stays at 1 and green climbs as 2v; past it green stays at 1 and red
    /// falls as 2(1 - v), so 0.75 gives red 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 1f, 0.5f)]
    [InlineData(0.75f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Red_green_scale(float v, float r, float g) => Assert.Equal(new Color(r, g, 0, 1), GetRedGreenColor(v));

    [Fact]
    public void String_helpers_follow_their_rules()
    {
        Assert.Equal("<b>hi</b>", "hi".RichTextBold());
        Assert.Equal("<size=12>hi</size>", "hi".RichTextSize(12));
        Assert.Equal("<gradient=a,b>hi</gradient>", "hi".RichTextGradient("a", "b"));
        Assert.Equal("<color=#FF0000FF>hi</color>", "hi".RichTextColor(Color.Red));
        Assert.Equal("abc", "abcdef".Shorten(3));
        Assert.Equal("ab", "ab".Shorten(3));
        // A negative end counts back from the length: 6 - 2 = 4, so characters 2 and 3 remain.
        Assert.Equal("cd", "abcdef".Slice(2, -2));
        Assert.Equal("Value cannot be null or empty. (Parameter 's')", Assert.Throws<ArgumentException>(() => "".Slice(0, 0)).Message);
        Assert.Equal("startIndex", Assert.Throws<ArgumentOutOfRangeException>(() => "abc".Slice(4, 4)).ParamName);
        Assert.Equal("endIndex", Assert.Throws<ArgumentOutOfRangeException>(() => "abc".Slice(1, 9)).ParamName);
        // The leading digit, periods, hyphen and space go; the underscore and the later digit
        // stay. With periods allowed, those at the edges are still removed and only the inner one
        // survives.
        Assert.Equal("_a1b", "9._a-1 b..".ConvertToAlphanumeric());
        Assert.Equal("a.b", "1.a.b..".ConvertToAlphanumeric(allowPeriods: true));
        Assert.Equal("", ((string?)null).ConvertToAlphanumeric());
        Assert.Equal(2.5f, Parse_Float("2.5", 1));
        Assert.Equal(1f, Parse_Float("x", 1));
        Assert.Equal(0, Parse_Int("x"));
    }
}
