using Curbside.Engine.Core;
using Curbside.Sdk.Firebase.RemoteConfig;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Services;

/// <summary>
/// Points the simulated services at this run's files: the behaviour profile and the remote "server" (the shipped
/// ones in content/ unless the command line names others), and, given a data folder, what the services keep
/// between runs and the analytics file. Call after the host exists (hosts forget class-wide settings).
/// </summary>
public static class ServiceSetup
{
    public const string ProfileFileName = "sdk-profile.json";
    public const string ServerFileName = "remote-config.json";

    /// <summary>A file shipped in the game's content folder.</summary>
    public static string ContentPath(string fileName) => Path.Combine(AppContext.BaseDirectory, "content", fileName);

    /// <summary>Returns the analytics file writer when a data folder is given; it closes itself when the game quits.</summary>
    public static AnalyticsFileWriter? Apply(LaunchOptions options, string? dataFolder)
    {
        SdkProfile.Current = SdkProfile.Load(options.SdkProfile ?? ContentPath(ProfileFileName));
        RemoteConfigServer.Current = RemoteConfigServer.Load(options.RemoteConfig ?? ContentPath(ServerFileName));
        if (dataFolder is null) return null;
        SdkStorage.Folder = dataFolder;
        var writer = new AnalyticsFileWriter(Path.Combine(dataFolder, AnalyticsFileWriter.FileName));
        AnalyticsLog.Sink = writer;
        // Pausing may be the last the game hears before the system ends it, so what is buffered goes out then.
        Application.PauseChanged += paused =>
        {
            if (paused) writer.Flush();
        };
        Application.Quitting += writer.Close;
        return writer;
    }
}
