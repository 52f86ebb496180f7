/*
 * Checks that the game reports one version everywhere, in its version line and in the metadata of
 * three assemblies, and that a new log file opens with that version, the platform and the runtime.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Curbside.Engine.Core;

namespace Curbside.Game.Tests;

public sealed class GameIdentityTests
{
    [Fact]
    public void Version_is_one_number_shared_by_every_assembly_and_printed_by_the_option()
    {
        var options = LaunchOptions.Parse(["--version"], out var error);
        Assert.Null(error);
        Assert.True(options!.Version);
        Assert.Contains("--version", LaunchOptions.Usage);

        Assert.Matches(@"^Curbside \d+\.\d+\.\d+$", GameIdentity.VersionLine);
        Assert.Equal($"Curbside {Application.Version}", GameIdentity.VersionLine);
        foreach (var assembly in new[] { typeof(GameIdentity).Assembly, typeof(Application).Assembly, typeof(Curbside.Sdk.Ump.ConsentForm).Assembly })
        {
            var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;
            // Only the start is compared, as an informational version can carry a suffix after the
            // number.
            Assert.StartsWith(Application.Version, informational);
            var v = assembly.GetName().Version!;
            // An assembly version has a fourth part, the revision, which is left out here.
            Assert.Equal(Application.Version, $"{v.Major}.{v.Minor}.{v.Build}");
        }
    }

    [Fact]
    public void The_logs_first_line_names_version_platform_and_runtime()
    {
        var folder = Directory.CreateTempSubdirectory("curbside-test-").FullName;
        try
        {
            // Disposing the log before reading closes the file, and the extra entry shows that the
            // header stays first when more is written.
            using (GameIdentity.OpenLog(folder))
                Log.Info("later line");
            var first = File.ReadLines(Path.Combine(folder, "curbside.log")).First();
            Assert.Contains(GameIdentity.VersionLine, first);
            Assert.Contains(RuntimeInformation.RuntimeIdentifier, first);
            Assert.Contains(RuntimeInformation.FrameworkDescription, first);
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
