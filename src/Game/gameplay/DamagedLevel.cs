using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Scenes;

namespace Curbside.Game.Gameplay;

/// <summary>
/// Stands in for a level whose file cannot be used: when the level is chosen it tells the player so, with a way back
/// to the menu, and logs the file and field once. The other levels of the mode stay playable.
/// </summary>
public sealed class DamagedLevel : Component
{
    /// <summary>One-based level number as the player knows it.</summary>
    public int levelNumber;
    public LevelFileException? problem;
    /// <summary>The message screen, hidden until this level is chosen.</summary>
    public SceneObject? messageScreen;
    public Text? messageText;

    private bool _reported;

    protected override void OnEnable()
    {
        if (messageText is not null)
            messageText.Value = $"The file of level {levelNumber} is {(problem?.Problem == LevelLoader.MissingFile ? "missing" : "damaged")}, so this level cannot be played. Choose another level from the menu.";
        messageScreen?.SetActive(true);
        if (!_reported)
        {
            _reported = true;
            Log.Error($"Level {levelNumber} cannot be played: {problem?.Message ?? "its file is damaged"}");
        }
        // An unattended run cannot press the button; it stops with a failure at once.
        if (GameApp.Options.Autoplay) GameEngine.Current.RequestQuit(1);
    }

    protected override void OnDisable() => messageScreen?.SetActive(false);

    /// <summary>The screen's button.</summary>
    public static void BackToMenu()
    {
        Time.TimeScale = 1f;
        GameEngine.Current.Scenes.LoadScene(SceneNames.Menu);
    }
}
