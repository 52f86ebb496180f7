using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Sdk.Firebase.RemoteConfig;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Support;

/// <summary>
/// A headless engine with an empty scene, a recorded log and recorded analytics, online, for the start-up chain
/// built by the start scene's own builder. Status lines of the remote values are on.
/// </summary>
public class ServicesFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    public readonly RecordingAnalyticsSink Analytics = new();

    public ServicesFixture(float frameSeconds = 0.05f)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds) { Engine = { RethrowExceptions = true } };
        Curbside.Engine.Core.Log.SetSinks(Log);
        PreferenceStore.Current = new Preferences();
        Connectivity.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        AnalyticsLog.Sink = Analytics;
        WallClock.Current = new ManualWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
        FirebaseRemoteConfigHandler.MediationDebugMode = static () => true;
        Host.Engine.Scenes.AddToBuild("Test", _ => { });
        Host.Engine.LoadFirstScene();
    }

    /// <summary>Sets the services' behaviour and the server's values, then builds the chain.</summary>
    public SceneObject Start(string profile = "{}", params (string Key, string Value)[] server)
    {
        SdkProfile.Current = SdkProfile.Parse(profile, "test profile");
        RemoteConfigServer.Current = RemoteConfigServer.FromValues(server.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)));
        return StartSceneBuilder.BuildServices();
    }

    public FirebaseRemoteConfigHandler Remote => FirebaseRemoteConfigHandler.Instance ?? throw new InvalidOperationException("No remote configuration.");

    /// <summary>Steps until the remote values are ready; the seconds it took, or null if not within <paramref name="maxSeconds"/>.</summary>
    public double? RunUntilReady(double maxSeconds = 60)
    {
        var start = Host.Engine.Time.UnscaledTimeSinceStart;
        var ok = Host.RunUntil(() => FirebaseRemoteConfigHandler.Instance is { initialized: true }, (int)(maxSeconds / Host.FrameSeconds));
        return ok ? Host.Engine.Time.UnscaledTimeSinceStart - start : null;
    }

    public List<string> Lines => [.. Log.Lines.Select(l => l.Message)];

    public int IndexOf(string line) => Lines.FindIndex(l => l.Contains(line, StringComparison.Ordinal));

    public virtual void Dispose()
    {
        Host.Dispose();
        Curbside.Engine.Core.Log.SetSinks();
    }
}
