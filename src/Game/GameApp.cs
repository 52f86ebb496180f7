using Curbside.Engine.Core;
using Curbside.Game.Scenes;

namespace Curbside.Game;

/// <summary>Registers the game's scenes with an engine; the app and the tests start from here.</summary>
public static class GameApp
{
    /// <summary>The command line of this run (tests leave the defaults).</summary>
    public static LaunchOptions Options { get; private set; } = new();

    static GameApp() => StaticState.Register(nameof(GameApp), static () => Options = new LaunchOptions());

    public static void Configure(GameEngine engine, LaunchOptions? options = null)
    {
        Options = options ?? new LaunchOptions();
        var scenes = engine.Scenes;
        scenes.AddToBuild(SceneNames.Start, StartSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.Splash, SplashSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.Menu, MenuSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.Loading, LoadingSceneBuilder.Build);
        scenes.AddToBuild(SceneNames.GamePlay, GameplaySceneBuilder.BuildMode0);
        scenes.AddToBuild(SceneNames.GamePlayMode2, GameplaySceneBuilder.BuildMode1);
    }
}
