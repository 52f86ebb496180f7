using Curbside.Engine.Core;
using Curbside.Game.Scenes;

namespace Curbside.Game.Gameplay;

/// <summary>
/// A level file a player made, being played in place of the shipped levels. While one is on, the gameplay scene
/// holds only that level, completion pays nothing and records nothing (the twenty levels' progress, coins and best
/// times stay as they were), and the complete screen offers restart and home. Reaching the menu ends it.
/// </summary>
public static class CustomLevel
{
    static CustomLevel() => StaticState.Register(nameof(CustomLevel), static () => (File, Mode) = (null, 0));

    /// <summary>The file being played, or null when the shipped levels are.</summary>
    public static string? File { get; private set; }

    /// <summary>The mode the file is played in: 0 pickups and finish, 1 against the clock.</summary>
    public static int Mode { get; private set; }

    public static bool IsOn => File is not null;

    /// <summary>Plays <paramref name="file"/> in <paramref name="mode"/> through the loading screen, writing no preference.</summary>
    public static void Play(string file, int mode)
    {
        File = Path.GetFullPath(file);
        Mode = mode;
        var data = GameData.GetOrCreate();
        data.sceneName = SceneNames.ForMode(mode);
        data.showInterstitial = false;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Loading);
    }

    public static void End() => File = null;
}
