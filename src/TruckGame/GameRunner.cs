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
        DataFolder.Override = options.DataDir;
        Application.ForceOffline = options.Offline;
        string folder;
        try { folder = DataFolder.Ensure(); }
        catch (DataFolderException ex)
        {
            Log.Error($"The data folder cannot be chosen: {ex.Message}.");
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The data folder '{DataFolder.Path}' cannot be used: {ex.Message}");
            return 1;
        }
        using var folderLock = DataFolderLock.TryTake(folder, out var lockProblem);
        if (folderLock is null)
        {
            Log.Error($"The game cannot start: {lockProblem}.");
            return 1;
        }
        using var logFile = FileLogSink.Install(folder);
        foreach (var warning in options.Warnings) Log.Warning(warning);
        try
        {
            return options.Headless ? RunHeadless(options, folder) : RunWindow(options, folder);
        }
        catch (Exception ex)
        {
            Log.Error($"The game stopped after an unexpected error: {ex}");
            return 1;
        }
    }

    private static GameEngine NewEngine(LaunchOptions options, string folder, IAudioDevice device, out PreferenceFile prefs)
    {
        var engine = new GameEngine();
        prefs = PreferenceFile.Open(folder);
        GameApp.Install(engine, options, prefs, device);
        return engine;
    }

    private static int RunHeadless(LaunchOptions options, string folder)
    {
        var engine = NewEngine(options, folder, new NullAudioDevice(), out var prefs);
        using var _ = prefs;
        using var host = new HeadlessHost(engine);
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

    private static int RunWindow(LaunchOptions options, string folder)
    {
        var engine = NewEngine(options, folder, new RaylibAudioDevice(), out var prefs);
        using var _ = prefs;
        using var host = new RaylibHost(engine)
        {
            Title = "Curbside",
            FullScreen = options.Fullscreen,
            MaxFrames = options.Frames,
            MaxSeconds = options.Seconds,
            ScreenshotPath = options.Screenshot,
        };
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
