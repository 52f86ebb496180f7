using Curbside.Engine.Core;
using Curbside.Sdk.Firebase.RemoteConfig;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Sdk;

/// <summary>
/// The services' own files: what they read from the command line and what they keep in the data folder. No host here:
/// its main-thread context would hold the awaited reads.
/// </summary>
public sealed class ServiceFilesTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-service-files-" + Guid.NewGuid().ToString("N"));

    public ServiceFilesTests()
    {
        Directory.CreateDirectory(_dir);
        Log.SetSinks(_log);
    }

    public void Dispose()
    {
        Log.SetSinks();
        SdkStorage.Folder = null;
        Directory.Delete(_dir, recursive: true);
    }

    public enum Input { Device, Pipe, Missing }

    private string? Make(Input input)
    {
        if (OperatingSystem.IsWindows() && input != Input.Missing) return null;
        var path = Path.Combine(_dir, "given.json");
        if (input == Input.Device) return "/dev/zero";
        if (input == Input.Pipe)
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
            mkfifo.WaitForExit();
        }
        return path;
    }

    [Theory]
    [InlineData(Input.Device, "is a device, not a regular file")]
    [InlineData(Input.Pipe, "is a pipe (FIFO), not a regular file")]
    [InlineData(Input.Missing, "Could not find file")]
    public async Task A_remote_file_or_profile_that_is_no_regular_file_is_refused_at_once(Input input, string expected)
    {
        if (Make(input) is not { } path) return;
        // A pipe used to block the start for ever and /dev/zero to fill the memory: both must be refused without reading.
        var (server, profile) = await Task.Run(() => (RemoteConfigServer.Load(path), SdkProfile.Load(path))).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.True(server.Broken);
        Assert.Equal(SdkProfile.Empty.Origin, profile.Origin);
        var errors = _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains(expected, e));
        Assert.All(errors, e => Assert.DoesNotContain("'..", e));
    }

    [Fact]
    public void A_service_write_that_cannot_happen_leaves_no_temporary_file_and_keeps_the_value()
    {
        SdkStorage.Folder = _dir;
        // A folder where the file goes makes the final rename fail, as a full disk makes the write fail.
        Directory.CreateDirectory(Path.Combine(_dir, "kept.txt"));

        Assert.False(SdkStorage.Write("kept.txt", "value"));
        Assert.False(SdkStorage.Write("kept.txt", "value 2"));

        Assert.Equal("value 2", SdkStorage.Read("kept.txt"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
        var warning = Assert.Single(_log.Lines).Message;
        Assert.DoesNotContain("'..", warning);
    }

    [Fact]
    public void Links_planted_for_the_analytics_file_or_a_temporary_file_are_not_followed()
    {
        var elsewhere = Path.Combine(_dir, "elsewhere");
        File.CreateSymbolicLink(Path.Combine(_dir, AnalyticsFileWriter.FileName), elsewhere);
        File.CreateSymbolicLink(Path.Combine(_dir, "kept.txt.tmp"), elsewhere);

        var writer = new AnalyticsFileWriter(Path.Combine(_dir, AnalyticsFileWriter.FileName));
        writer.Append(new AnalyticsEvent(DateTime.UtcNow, "firebase", "e", []));
        writer.Close();
        SdkStorage.Folder = _dir;
        Assert.True(SdkStorage.Write("kept.txt", "value"));

        Assert.False(File.Exists(elsewhere));
        Assert.Equal(0, writer.WrittenCount);
        Assert.Contains(_log.Lines, l => l.Message.Contains("is a link"));
        Assert.Equal("value", File.ReadAllText(Path.Combine(_dir, "kept.txt")));
    }
}
