using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Zenfold;

namespace Curbside.Game.Tests.Support;

/// <summary>
/// A headless engine with the library's class-wide state forgotten, a fresh player store and a recorded log.
/// Scenes: "Menu" (0), "Second" (1), "Level" (2); each runs <see cref="Build"/> when it loads.
/// </summary>
public class LibraryTestHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    public Action<Scene>? Build;

    public LibraryTestHost()
    {
        PreferenceStore.Current = new Preferences();
        Curbside.Engine.Core.Log.SetSinks(Log);
        Host = new HeadlessHost { Engine = { RethrowExceptions = true } };
        // As if connected, whatever the machine's network: tests that need offline say so.
        Curbside.Engine.Platform.Connectivity.Override = Curbside.Engine.Platform.NetworkReachability.ReachableViaLocalAreaNetwork;
        foreach (var name in new[] { "Menu", "Second", "Level" })
            Host.Engine.Scenes.AddToBuild(name, scene => Build?.Invoke(scene));
    }

    public GameEngine Engine => Host.Engine;

    public void Start(int buildIndex = 0) => Host.Engine.LoadFirstScene(buildIndex);

    public virtual void Dispose()
    {
        Host.Dispose();
        Curbside.Engine.Core.Log.SetSinks();
    }
}
