namespace Curbside.Game.Scenes;

/// <summary>The build list, in order: index 0 starts the chain.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    /// <summary>Build index 1: waits for the tracking answer (and a start-up app-open ad) before the splash.</summary>
    public const string Tracking = "Tracking";
    public const string Splash = "Splash";
    public const string Menu = "MenuScene";
    public const string Loading = "Loading";
    public const string GamePlay = "GamePlay";
    public const string GamePlayMode2 = "GamePlayMode2";

    /// <summary>
    /// The scenes before the splash: the start-up app-open ad may show over them, and no in-game timer runs there.
    /// </summary>
    public static bool IsStartUp(Curbside.Engine.Core.Scene scene) => scene.BuildIndex <= 1;

    /// <summary>
    /// Only mode 1 gives GamePlayMode2; 0, 2 or a negative gives GamePlay.
    /// </summary>
    public static string ForMode(int mode) => mode == 1 ? GamePlayMode2 : GamePlay;
}
