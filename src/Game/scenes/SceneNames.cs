/*
 * Names the scenes for load calls, such as the tracking gate's jump to Splash.
 */
namespace Curbside.Game.Scenes;

/// <summary>The build list, in order: index 0 starts the chain.</summary>
public static class SceneNames
{
    public const string Start = "Start";
    public const string Splash = "Splash";
    public const string Menu = "MenuScene";
    public const string Loading = "Loading";
    public const string GamePlay = "GamePlay";
    public const string GamePlayMode2 = "GamePlayMode2";

    /// <summary>
    /// Only mode 1 gives GamePlayMode2; 0, 2 or a negative gives GamePlay.
    /// </summary>
    public static string ForMode(int mode) => mode == 1 ? GamePlayMode2 : GamePlay;
}
