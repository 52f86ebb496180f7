using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.Raylib;
using Curbside.Game;

namespace Curbside.TruckGame;

/// <summary>Sets up the player's folder, a host and its engine, and runs the game: one path, with or without a window.</summary>
internal static class GameRunner
{
    public static int Run(LaunchOptions options)
    {
        Log.MinimumLevel = options.LogLevel;
        InputScript? script = null;
        if (options.Script is { } scriptPath)
        {
            try { script = InputScript.Load(scriptPath); }
            catch (InputScriptException ex)
            {
                Log.Error(ex.Message);
                return 2;
            }
        }
        // A host forgets every class-wide setting when it is created, so it comes before the options are applied.
        using EngineHost host = options.Headless
            ? new HeadlessHost()
            : new RaylibHost { Title = GameIdentity.Name, FullScreen = options.Fullscreen, ScreenshotPath = options.Screenshot, IconPng = IconPng() };
        DataFolder.Override = options.DataDir;
        Connectivity.ForceOffline = options.Offline;
        // The services ask for the network in the first frames; reading the interfaces cold is better done meanwhile.
        if (!options.Offline) NetworkProbe.LookAhead();
        string folder;
        try { folder = DataFolder.Ensure(); }
        catch (DataFolderException ex)
        {
            Log.Error($"The data folder cannot be chosen: {SafeFile.Reason(ex)}.");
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
        using var logFile = GameIdentity.OpenLog(folder);
        foreach (var warning in options.Warnings) Log.Warning(warning);
        var placementFile = Path.Combine(folder, "window.txt");
        if (host is RaylibHost opening) opening.Placement = WindowPlacement.Load(placementFile);
        try
        {
            PreferenceFile prefs;
            try { prefs = PreferenceFile.Open(folder); }
            catch (PreferenceFileException ex)
            {
                Log.Error($"The game cannot start: {SafeFile.Reason(ex)}.");
                return 1;
            }
            try { return RunGame(host, options, prefs, script); }
            finally
            {
                // The engine's quit hooks still write preferences, so the file closes after the engine. Each step
                // runs whatever the one before did: a full disk must not cost the saves that can still be made.
                ShutDown("the engine", host.Dispose);
                ShutDown("the preferences", prefs.Dispose);
                if (host is RaylibHost { ClosedPlacement: { } placement }) ShutDown("the window's place", () => placement.Save(placementFile));
            }
        }
        catch (Exception ex)
        {
            Log.Error($"The game stopped after an unexpected error: {ex}");
            return 1;
        }
    }

    private static void ShutDown(string what, Action dispose)
    {
        try { dispose(); }
        catch (Exception ex) { Log.Error($"Closing {what} failed: {ex.Message}"); }
    }

    private static byte[]? IconPng()
    {
        using var stream = typeof(GameRunner).Assembly.GetManifestResourceStream("curbside.png");
        if (stream is null) return null;
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return bytes.ToArray();
    }

    private static int RunGame(EngineHost host, LaunchOptions options, PreferenceFile prefs, InputScript? script)
    {
        var engine = host.Engine;
        GameApp.Install(engine, options, prefs, options.Headless ? new NullAudioDevice() : new RaylibAudioDevice());
        engine.LoadFirstScene();

        host.Script = script;
        host.MaxFrames = options.Frames;
        // Headless runs flat out on the simulated clock; unless something ends it (autoplay, a script), a minute of it.
        host.MaxSeconds = options.Seconds ??
                          (options.Headless && options.Frames is null && !options.Autoplay && script is null ? 60 : null);
        int exit;
        try { exit = host.Run(); }
        catch (WindowUnavailableException ex)
        {
            Log.Error($"No window could be opened: {SafeFile.Reason(ex)}. Use --headless to run without one.");
            return 1;
        }
        if (options.Headless && options.Autoplay && !engine.QuitRequested)
        {
            Log.Error("Autoplay: the run ended before the level was completed.");
            return 1;
        }
        if (host is RaylibHost window)
        {
            if (window.FirstFrameMilliseconds is { } ms) Log.Info($"First frame drawn {ms:0} ms after the window opened, {window.FirstFrameAfterProcessStartMilliseconds:0} ms after the process started.");
            if (options.Screenshot is not null && !window.ScreenshotWritten) Log.Warning($"No screenshot was written to '{options.Screenshot}'.");
        }
        return exit;
    }
}
