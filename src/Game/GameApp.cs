using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;
using Curbside.Game.Services;

namespace Curbside.Game;

/// <summary>Registers the game's scenes with an engine; the app and the tests start from here.</summary>
public static class GameApp
{
    /// <summary>The command line of this run (tests leave the defaults).</summary>
    public static LaunchOptions Options { get; internal set; } = new();

    /// <summary>True when the app itself wired this run for a player (not a test building scenes on its own).</summary>
    public static bool PlayerRun { get; internal set; }

    /// <summary>
    /// Wires <paramref name="engine"/> the way the app runs it: the player's preferences saved by the autosave, sound
    /// through <paramref name="device"/>, the memory watch, the shutdown signals, and the game's scenes. The app and
    /// the tests that guard its wiring both come through here.
    /// </summary>
    public static void Install(GameEngine engine, LaunchOptions options, PreferenceFile prefs, IAudioDevice device)
    {
        PlayerRun = true;
        // Nothing plays through the silent device (headless runs): its clips are never synthesised.
        if (device is not NullAudioDevice) GameSounds.PrepareInBackground();
        prefs.AttachTo(engine);
        engine.AddSystem(new AudioSystem(device));
        engine.GetSystem<MemoryWatch>();
        engine.AddSystem(new ShutdownSignals());
        Configure(engine, options);
        ServiceSetup.Apply(options, prefs.Folder);
    }

    static GameApp() => StaticState.Register(nameof(GameApp), static () =>
    {
        Options = new LaunchOptions();
        PlayerRun = false;
    });

    public static void Configure(GameEngine engine, LaunchOptions? options = null)
    {
        Options = options ?? new LaunchOptions();
        if (Options.Autoplay) engine.AddSystem(new AutoplayWatchdog());
        if (Options.Autoplay) engine.AddSystem(new Ads.AutoplayAdCloser());
        if (Options.AdsDemo) engine.AddSystem(new Ads.Mediation.AdsDemo());
        var scenes = engine.Scenes;
        scenes.AddToBuild(SceneNames.Start, StartSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.Tracking, StartSceneBuilder.BuildTracking);
        scenes.AddToBuild(SceneNames.Splash, SplashSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.Menu, MenuSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.Loading, LoadingSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.GamePlay, GameplaySceneBuilder.BuildMode0);
        scenes.AddToBuild(SceneNames.GamePlayMode2, GameplaySceneBuilder.BuildMode1);
    }
}
