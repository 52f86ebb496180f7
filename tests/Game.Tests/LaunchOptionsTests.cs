/*
 * Checks how LaunchOptions.Parse reports trouble: a bad value gives null and an error naming the
 * option, while a usable but pointless combination still gives options, with a warning.
 */
namespace Curbside.Game.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// Covers text that is no number, a negative, a missing value, blanks and 99999999999, which is
    /// beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seconds", "ten" }, "--seconds")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds")]
    [InlineData(new[] { "--frames", "lots" }, "--frames")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames")]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--data-dir", "  " }, "--data-dir")]
    [InlineData(new[] { "--level", "0:x" }, "--level")]
    [InlineData(new[] { "--log-level", "loud" }, "--log-level")]
    public void A_bad_value_is_refused_naming_its_option(string[] args, string named)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(named, error);
    }

    /// <summary>
    /// Only the pair of --headless and --screenshot warns; either one alone stays quiet.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, true)]
    [InlineData(new[] { "--screenshot", "x.png" }, false)]
    [InlineData(new[] { "--headless", "--seconds", "2.5", "--data-dir", "d" }, false)]
    public void A_screenshot_without_a_window_is_warned_about(string[] args, bool warned)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.NotNull(options);
        Assert.Null(error);
        Assert.Equal(warned, options.Warnings.Any(w => w.Contains("--screenshot")));
    }
}
