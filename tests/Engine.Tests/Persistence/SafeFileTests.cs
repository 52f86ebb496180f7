/*
 * Checks that reads refuse whatever is not a small regular file, and that the log, lock and
 * preference writers do not follow links. Cases work in a temporary folder and look at what was
 * logged through a memory sink. Log's sinks are static, so the constructor swaps them and Dispose
 * puts a console sink back, which also drops a sink that a test has added.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;

namespace Curbside.Engine.Tests.Persistence;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly MemoryLogSink _log = new();

    public SafeFileTests() => Log.SetSinks(_log);

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
        _dir.Dispose();
    }

    public enum Input { Device, Pipe, Folder, TooLarge }

    /// <summary>Makes the thing a player might give instead of a file; null where this system has none.</summary>
    private string? Make(Input input) => input switch
    {
        Input.Device => OperatingSystem.IsWindows() ? null : "/dev/zero",
        Input.Pipe => MakeFifo(_dir.File("pipe")),
        Input.Folder => Directory.CreateDirectory(_dir.File("folder")).FullName,
        _ => Write(_dir.File("big.txt"), (1 << 20) + 1),
    };

    /// <summary>
    /// Writes real bytes, so the reported length equals the count asked for. The oversized case
    /// asks for (1 &lt;&lt; 20) + 1 = 1,048,577, one byte past the limit.
    /// </summary>
    private static string Write(string path, int bytes)
    {
        File.WriteAllBytes(path, Enumerable.Repeat((byte)'#', bytes).ToArray());
        return path;
    }

    [Theory]
    [InlineData(Input.Device, "is a device, not a regular file")]
    [InlineData(Input.Pipe, "is a pipe (FIFO), not a regular file")]
    [InlineData(Input.Folder, "is a folder, not a regular file")]
    [InlineData(Input.TooLarge, "is larger than 1 MB")]
    public async Task A_script_that_is_no_small_regular_file_is_refused_at_once(Input input, string expected)
    {
        // Where Make returns null, as for a device on Windows, the case ends here and counts as
        // passed, not skipped.
        if (Make(input) is not { } path) return;
        // A pipe used to block the open for ever: a refusal must come without any writer.
        var error = await Task.Run(() => Assert.Throws<InputScriptException>(() => InputScript.Load(path))).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Contains($"'{path}' {expected}", error.Message);
    }

    [Fact]
    public void The_limit_is_counted_while_reading_for_files_that_report_no_length()
    {
        // This file reports length 0 yet has content, so a check of the reported length alone
        // would let it through; the limit of 16 has to be enforced on the bytes as they are read.
        if (!File.Exists("/proc/self/status")) return;
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        Assert.Contains("larger than", Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes("/proc/self/status", 16)).Message);
        Assert.NotEmpty(SafeFile.ReadAllBytes("/proc/self/status", 1 << 20));

        // The limit is inclusive: 4096 bytes pass under a limit of 4096 and fail under 4095.
        var exact = Write(_dir.File("exact"), 4096);
        Assert.Equal(4096, SafeFile.ReadAllBytes(exact, 4096).Length);
        Assert.Throws<FileRefusedException>(() => SafeFile.ReadAllBytes(exact, 4095));
    }

    [Fact]
    public void A_full_disk_stops_the_log_file_with_one_report_and_closing_does_not_throw()
    {
        var disk = new FullDisk();
        var sink = new FileLogSink(_dir.Path, FileLogSink.DefaultMaxBytes, disk.Append);
        Log.AddSink(sink);

        Log.Info("first");
        Log.Info("second");
        sink.Dispose();

        // Counted after the second write and the close, so neither may add a report to the first.
        // The report reaches _log because both sinks are attached to Log.
        var report = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains(sink.FilePath, report);
        Assert.Contains("No space left on device", report);
        Assert.DoesNotContain("..", report);
    }

    public enum Planted { Log, Lock, Temporary }

    [Theory]
    [InlineData(Planted.Log)]
    [InlineData(Planted.Lock)]
    [InlineData(Planted.Temporary)]
    public void A_link_planted_where_the_game_writes_is_never_followed(Planted planted)
    {
        // The link points at a file that does not exist, so a writer that followed it would create
        // the target, and the last assertion would find it.
        var target = _dir.File("elsewhere");
        var name = planted switch { Planted.Log => FileLogSink.FileName, Planted.Lock => DataFolderLock.FileName, _ => "prefs.json.tmp" };
        File.CreateSymbolicLink(_dir.File(name), target);

        switch (planted)
        {
            case Planted.Log:
                using (var sink = new FileLogSink(_dir.Path))
                {
                    sink.Write(LogLevel.Info, "line");
                    Assert.Contains("is a link", sink.Problem);
                }
                break;
            case Planted.Lock:
                Assert.Null(DataFolderLock.TryTake(_dir.Path, out var problem));
                Assert.Contains(_dir.File(name) + "' is a link", problem);
                break;
            // Here the planted link must not stop the save: the value has to reach the preference
            // file, from which a fresh load reads it back.
            default:
                using (var file = PreferenceFile.Open(_dir.Path))
                {
                    file.Preferences.SetInt("TotalCash", 5);
                    Assert.True(file.SaveNow());
                }
                Assert.Equal(5, PreferenceFile.Load(_dir.Path, new Preferences()).Preferences.GetInt("TotalCash"));
                PreferenceStore.Current = new Preferences();
                break;
        }
        Assert.False(File.Exists(target));
    }

    /// <summary>A named pipe at <paramref name="path"/>, or null where the system makes none.</summary>
    internal static string? MakeFifo(string path)
    {
        if (OperatingSystem.IsWindows()) return null;
        // The path is passed as one list item, so spaces cannot split it into several arguments.
        // ExitCode can be read only after WaitForExit.
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0 ? path : null;
    }
}
