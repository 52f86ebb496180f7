using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.Raylib;
using Curbside.Game;

namespace Curbside.TruckGame;

/// <summary>Sets up the player's folder, the engine and a host, and runs the game.</summary>
internal static class GameRunner
{
    public static int Run(LaunchOptions options)
    {
        Log.MinimumLevel = options.LogLevel;
        // A host forgets every class-wide setting when it is created, so it comes before the options are applied.
        using var headless = options.Headless ? new HeadlessHost() : null;
        using var window = options.Headless ? null : new RaylibHost();
        DataFolder.Override = options.DataDir;
        Connectivity.ForceOffline = options.Offline;
        string folder;
        try { folder = DataFolder.Ensure(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The data folder '{DataFolder.Path}' cannot be used: {ex.Message}");
            return 1;
        }
        using var logFile = FileLogSink.Install(folder);
        try
        {
            return headless is not null ? RunHeadless(headless, options, folder) : RunWindow(window!, options, folder);
        }
        catch (Exception ex)
        {
            Log.Error($"The game stopped after an unexpected error: {ex}");
            return 1;
        }
    }

    private static GameEngine SetUpEngine(GameEngine engine, LaunchOptions options, string folder, IAudioDevice device, out PreferenceFile prefs)
    {
        prefs = PreferenceFile.Open(folder);
        prefs.AttachTo(engine);
        engine.AddSystem(new AudioSystem(device));
        engine.GetSystem<MemoryWatch>();
        GameApp.Configure(engine, options);
        return engine;
    }

    private static int RunHeadless(HeadlessHost host, LaunchOptions options, string folder)
    {
        var engine = SetUpEngine(host.Engine, options, folder, new NullAudioDevice(), out var prefs);
        using var _ = prefs;
        engine.LoadFirstScene();
        // Flat out on the simulated clock; an autoplay run ends itself when the level is done.
        var seconds = options.Seconds ?? (options.Frames is null && !options.Autoplay ? 60 : null);
        host.RunFlatOut(options.Frames, seconds);
        if (options.Autoplay && !engine.QuitRequested)
        {
            Log.Error("Autoplay: the run ended before the level was completed.");
            return 1;
        }
        return engine.ExitCode;
    }

    private static int RunWindow(RaylibHost host, LaunchOptions options, string folder)
    {
        var engine = SetUpEngine(host.Engine, options, folder, new RaylibAudioDevice(), out var prefs);
        using var _ = prefs;
        host.Title = "Curbside";
        host.FullScreen = options.Fullscreen;
        host.MaxFrames = options.Frames;
        host.MaxSeconds = options.Seconds;
        host.ScreenshotPath = options.Screenshot;
        engine.LoadFirstScene();
        int exit;
        try { exit = host.Run(); }
        catch (WindowUnavailableException ex)
        {
            Log.Error($"No window could be opened: {ex.Message}. Use --headless to run without one.");
            return 1;
        }
        if (host.FirstFrameMilliseconds is { } ms) Log.Info($"First frame drawn {ms:0} ms after the window opened.");
        if (options.Screenshot is not null && !host.ScreenshotWritten) Log.Warning($"No screenshot was written to '{options.Screenshot}'.");
        return exit;
    }
}
