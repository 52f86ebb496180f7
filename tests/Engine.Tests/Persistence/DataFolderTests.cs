/*
 * Tests where the data folder lies, which file names may go into it, and how the log file written
 * to a folder rotates. DefaultPath takes the environment lookup, the platform and the system
 * folder lookup as arguments, so the rules of each platform can be tried on any machine. Only the
 * override and log tests touch the disk, inside a temporary folder.
 */
using System.Runtime.InteropServices;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Engine.Tests.Persistence;

public sealed class DataFolderTests
{
    private static OSPlatform Os(string os) => os switch
    {
        "windows" => OSPlatform.Windows,
        "osx" => OSPlatform.OSX,
        _ => OSPlatform.Linux,
    };

    /// <summary>
    /// XDG_DATA_HOME counts only on Linux and only when absolute; a relative one falls back to
    /// HOME. A trailing separator is not doubled: "/xdg/" gives "/xdg/Curbside". Windows results
    /// are joined with backslashes even when the test runs elsewhere.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string> Defaults => new()
    {
        // os, XDG_DATA_HOME, HOME, APPDATA -> folder
        { "linux", "/xdg", "/home/p", null, "/xdg/Curbside" },
        { "linux", null, "/home/p", null, "/home/p/.local/share/Curbside" },
        { "linux", "relative/xdg", "/home/p", null, "/home/p/.local/share/Curbside" },
        { "linux", "/xdg/", "/home/p", "C:\\Users\\p\\AppData\\Roaming", "/xdg/Curbside" },
        { "osx", "/xdg", "/Users/p", null, "/Users/p/Library/Application Support/Curbside" },
        { "windows", "/xdg", "/home/p", "C:\\Users\\p\\AppData\\Roaming", "C:\\Users\\p\\AppData\\Roaming\\Curbside" },
        { "windows", null, null, "C:\\users\\p\\AppData\\Roaming\\", "C:\\users\\p\\AppData\\Roaming\\Curbside" },
        { "windows", null, null, "\\\\server\\profiles\\p", "\\\\server\\profiles\\p\\Curbside" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Default_folder_follows_the_platform(string os, string? xdg, string? home, string? appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home, ["APPDATA"] = appData };
        // The system lookup throws, which proves it is not consulted when the environment is
        // enough.
        Assert.Equal(expected, DataFolder.DefaultPath(k => env.GetValueOrDefault(k), Os(os), _ => throw new InvalidOperationException("not asked")));
    }

    /// <summary>
    /// A missing or relative variable hands over to the system folder, which must itself be usable:
    /// empty, relative or the bare root is refused, shown here as a null expectation. On Windows
    /// "C:relative" depends on the drive's current folder and "/home/p" has no drive, so neither
    /// counts as a full path.
    /// </summary>
    [Theory]
    [InlineData("linux", null, "/home/sys", "/home/sys/.local/share/Curbside")]
    [InlineData("linux", "relative/home", "/home/sys", "/home/sys/.local/share/Curbside")]
    [InlineData("linux", null, "", null)]
    [InlineData("linux", null, "/", null)]
    [InlineData("linux", "", "relative", null)]
    [InlineData("osx", null, "", null)]
    [InlineData("osx", "relative", "/Users/sys", "/Users/sys/Library/Application Support/Curbside")]
    [InlineData("windows", null, "C:\\Users\\sys\\AppData\\Roaming", "C:\\Users\\sys\\AppData\\Roaming\\Curbside")]
    [InlineData("windows", "AppData", "C:\\Users\\sys\\AppData\\Roaming", "C:\\Users\\sys\\AppData\\Roaming\\Curbside")]
    [InlineData("windows", "C:relative", "", null)]
    [InlineData("windows", "/home/p", "", null)]
    public void Without_a_usable_home_the_folder_is_the_systems_idea_of_it_or_refused(string os, string? home, string systemFolder, string? expected)
    {
        // The variable that names the user's place: APPDATA on Windows, HOME elsewhere.
        var env = new Dictionary<string, string?> { [os == "windows" ? "APPDATA" : "HOME"] = home };
        string Folder() => DataFolder.DefaultPath(k => env.GetValueOrDefault(k), Os(os), _ => systemFolder);
        if (expected is not null) Assert.Equal(expected, Folder());
        else Assert.Contains("--data-dir", Assert.Throws<DataFolderException>(Folder).Message);
    }

    [Fact]
    public void Override_is_used_as_given_and_created_on_demand()
    {
        using var dir = new TempFolder();
        var chosen = Path.Combine(dir.Path, "my data");
        try
        {
            // The override is static, so the finally block clears it before another test can see
            // it.
            DataFolder.Override = chosen;
            Assert.Equal(chosen, DataFolder.Path);
            // Reading Path creates nothing; asking for a file path creates the folder.
            Assert.False(Directory.Exists(chosen));
            Assert.Equal(Path.Combine(chosen, "prefs.json"), DataFolder.GetFilePath("prefs.json"));
            Assert.True(Directory.Exists(chosen));
        }
        finally { DataFolder.Override = null; }
    }

    /// <summary>
    /// Both kinds of slash and the drive prefix are refused on all platforms, along with the parent
    /// folder, an empty name, a control character and a leading blank.
    /// </summary>
    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/file.json")]
    [InlineData("sub\\file.json")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("name\n")]
    [InlineData(" padded")]
    public void Only_plain_file_names_reach_the_folder(string name)
    {
        Assert.Throws<ArgumentException>(() => DataFolder.CheckFileName(name));
    }

    [Fact]
    public void Log_file_writes_timestamped_lines_from_many_threads_and_rotates_at_its_cap()
    {
        using var dir = new TempFolder();
        using (var sink = new FileLogSink(dir.Path, maxBytes: 8192))
        {
            // Each entry takes about 57 bytes in two lines, so 400 of them come to some 22,800
            // bytes and pass the 8192 cap more than once.
            Parallel.For(0, 400, i => sink.Write(i % 3 == 0 ? LogLevel.Warning : LogLevel.Info, $"line {i:000}\nsecond part"));
            sink.Write(LogLevel.Error, "last");
        }
        var current = File.ReadAllLines(Path.Combine(dir.Path, "curbside.log"));
        var rotated = File.ReadAllLines(Path.Combine(dir.Path, "curbside.log.1"));
        Assert.True(new FileInfo(Path.Combine(dir.Path, "curbside.log")).Length <= 8192);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[error\] last$", current[^1]);
        Assert.All(rotated.Concat(current), l => Assert.Matches(@"^(\d{4}-\d\d-\d\d .* \[(info |warn |error)\] (line \d{3}|last)|    second part)$", l));
        // Whole lines only: nothing interleaved mid-line, every line paired with its continuation.
        Assert.Equal(rotated.Count(l => l.Contains("[")), rotated.Count(l => l == "    second part"));
    }
}
