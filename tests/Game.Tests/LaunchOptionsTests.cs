/*
 * Checks how LaunchOptions.Parse turns a command line into options or a refusal. A refused line
 * yields null and an error text, while an accepted one yields an options object that may carry
 * warnings. Rows of arguments feed most of the tests, so a new rule usually means one more row
 * next to its neighbours. The link test also sets up a real symbolic link, because that rule
 * depends on what the file system says.
 */
namespace Curbside.Game.Tests;

public sealed class LaunchOptionsTests
{
    /// <summary>
    /// The second value is a fragment the error has to contain, and it may differ from the option
    /// typed: "--level 1" alone is refused by naming --level-file, since a bare mode means nothing
    /// without a file to play.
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
    [InlineData(new[] { "--level", "1" }, "--level-file")]
    [InlineData(new[] { "--level-file", "a.json", "--level", "1:3" }, "--level MODE")]
    [InlineData(new[] { "--level-file" }, "--level-file")]
    public void A_bad_value_is_refused_naming_its_option(string[] args, string named)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(named, error);
    }

    /// <summary>
    /// 1e308 is a valid finite double, so the range check has to refuse it, not the number parsing.
    /// 20736001 is one above the largest accepted frame count. A word that looks like an option is
    /// not swallowed as the value of the option before it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/" }, "--data-dir: '/' is the root of a file system")]
    [InlineData(new[] { "--data-dir", "/dev" }, "--data-dir: '/dev' is a system folder")]
    [InlineData(new[] { "--data-dir", "/proc/" }, "--data-dir: '/proc/' is a system folder")]
    [InlineData(new[] { "--data-dir", "/etc" }, "--data-dir: '/etc' is a system folder")]
    [InlineData(new[] { "--data-dir", "/usr/share/curbside" }, "is a system folder")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value, not the option '--headless'")]
    [InlineData(new[] { "--script", "-h" }, "--script needs a value, not the option '-h'")]
    [InlineData(new[] { "--seconds", "1e308" }, "--seconds needs a number of seconds above 0 and at most 86400")]
    [InlineData(new[] { "--frames", "20736001" }, "--frames needs a whole number from 1 to 20736000")]
    public void Where_and_how_long_the_game_runs_is_checked_before_anything_is_written(string[] args, string expected)
    {
        // args[1] is the value in each row, so on Windows the rows with Unix paths pass without
        // checking anything and the rest still run.
        if (OperatingSystem.IsWindows() && args[1].StartsWith('/')) return; // Unix folders
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_link_to_a_system_folder_is_judged_by_where_it_leads()
    {
        if (OperatingSystem.IsWindows()) return;
        // The GUID keeps parallel or aborted runs from colliding on the link's name.
        var link = Path.Combine(Path.GetTempPath(), "curbside-link-" + Guid.NewGuid().ToString("N"));
        Directory.CreateSymbolicLink(link, "/dev");
        // Deleting without the recursive flag removes the link itself and leaves /dev alone.
        try
        {
            Assert.Null(LaunchOptions.Parse(["--data-dir", link], out var error));
            // The message names the target and not the link, so the path is resolved before it is
            // judged.
            Assert.Contains("'/dev' is a system folder", error);
            // A plain folder beside the link is accepted, which shows that the target caused the
            // refusal; 86400 is the highest allowed number of seconds.
            Assert.NotNull(LaunchOptions.Parse(["--data-dir", Path.Combine(Path.GetTempPath(), "curbside-data"), "--seconds", "86400"], out _));
        }
        finally { Directory.Delete(link); }
    }

    [Theory]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, true)]
    [InlineData(new[] { "--screenshot", "x.png" }, false)]
    [InlineData(new[] { "--headless", "--seconds", "2.5", "--data-dir", "d" }, false)]
    public void A_screenshot_without_a_window_is_warned_about(string[] args, bool warned)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.NotNull(options);
        Assert.Null(error);
        // Only warnings that mention --screenshot count here, so another warning does not disturb
        // a false row.
        Assert.Equal(warned, options.Warnings.Any(w => w.Contains("--screenshot")));
    }

    /// <summary>
    /// The two options may come in either order, and the mode is 0 when --level is absent.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level-file", "mine.json" }, "mine.json", 0)]
    [InlineData(new[] { "--level", "1", "--level-file", "mine.json" }, "mine.json", 1)]
    [InlineData(new[] { "--level-file", "mine.json", "--level", "0", "--headless" }, "mine.json", 0)]
    public void A_level_file_is_played_in_the_mode_given(string[] args, string file, int mode)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.Null(error);
        // Level stays null because --level gives just a mode when a file is named; the cast gives
        // the null a type so that the tuples compare.
        Assert.Equal((file, mode, (ValueTuple<int, int>?)null), (options!.LevelFile, options.LevelFileMode, options.Level));
    }

    /// <summary>
    /// In the second row the word after --check-levels is another option, so the path stays null.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--check-levels" }, null)]
    [InlineData(new[] { "--check-levels", "--log-level", "none" }, null)]
    [InlineData(new[] { "--check-levels", "my-levels" }, "my-levels")]
    public void Check_levels_takes_an_optional_path(string[] args, string? path)
    {
        var options = LaunchOptions.Parse(args, out _);
        Assert.True(options!.CheckLevels);
        Assert.Equal(path, options.CheckLevelsPath);
    }
}
