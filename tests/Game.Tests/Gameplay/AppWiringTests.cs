/*
 * Starts the engine with the app's own wiring on a headless host and follows preference values to
 * a real file. They must arrive after some running time, on loss of focus and on shutdown, without
 * an explicit save. OnDisk reads the file afresh on each call, so it shows what was written and
 * not what is in memory.
 */
using System.Runtime.InteropServices;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Game.Scenes;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>The engine exactly as the app wires it, in the app's order (the host first, then the wiring).</summary>
public sealed class AppWiringTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "curbside-app-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The store and the log sinks are static, so they are replaced here or the next test would
        // inherit them.
        PreferenceStore.Current = new Preferences();
        Log.SetSinks();
        Directory.Delete(_folder, recursive: true);
    }

    private Dictionary<string, PreferenceValue> OnDisk() =>
        PreferenceJson.Read(File.ReadAllBytes(Path.Combine(_folder, PreferenceFile.FileName)));

    [Fact]
    public void The_apps_engine_saves_by_itself_on_focus_loss_and_stops_through_a_normal_quit_on_a_signal()
    {
        Log.SetSinks(new MemoryLogSink());
        using var host = new HeadlessHost(frameSeconds: 0.1f);
        var engine = host.Engine;
        var prefs = PreferenceFile.Open(_folder);
        GameApp.Install(engine, new LaunchOptions(), prefs, new NullAudioDevice());
        engine.LoadFirstScene();
        host.RunUntil(() => engine.Scenes.ActiveScene.Name == SceneNames.Menu, 300);
        host.Step(1.5f);

        // The menu's first-start values reach the disk with nobody asking for a save.
        Assert.Equal(SceneNames.Menu, engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, OnDisk()["UnlockedLevel0"].Int);

        PreferenceStore.SetInt("Probe", 1);
        engine.NotifyFocus(false);
        Assert.Equal(1, OnDisk()["Probe"].Int);

        PreferenceStore.SetInt("Probe", 2);
        Assert.True(engine.FindSystem<ShutdownSignals>()!.Receive(PosixSignal.SIGTERM));
        host.StepFrame();
        Assert.True(engine.QuitRequested);
        // A signal exit is 128 plus the signal number: SIGTERM is 15, giving 143.
        Assert.Equal(128 + 15, engine.ExitCode);
        // The host goes first and the preference file after it; the value is read only once both
        // are closed.
        host.Dispose();
        prefs.Dispose();
        Assert.Equal(2, OnDisk()["Probe"].Int);
    }
}
