using System.Runtime.InteropServices;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Game;

/// <summary>What the game says about itself: the name and version --version prints, and the log's first line.</summary>
public static class GameIdentity
{
    public const string Name = "Curbside";

    /// <summary>"Curbside 1.2.3", what --version prints.</summary>
    public static string VersionLine => $"{Name} {Application.Version}";

    /// <summary>
    /// Version, platform and runtime in one line, so a log sent in with a report says which build on which
    /// system wrote it.
    /// </summary>
    public static string StartLine =>
        $"{VersionLine} on {RuntimeInformation.RuntimeIdentifier} ({RuntimeInformation.OSDescription}), {RuntimeInformation.FrameworkDescription}";

    /// <summary>Opens the log file in <paramref name="folder"/> and writes <see cref="StartLine"/> as this run's first line.</summary>
    public static FileLogSink OpenLog(string folder)
    {
        var sink = FileLogSink.Install(folder);
        Log.Info(StartLine);
        return sink;
    }
}
