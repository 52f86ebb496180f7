using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Scenes;

namespace Curbside.Game.Menus;

/// <summary>Starts one level on its first frame, as choosing it in the menu would.</summary>
public sealed class DirectStart : Component
{
    public int mode;
    public int index;
    /// <summary>A player's level file, played instead of level <see cref="index"/>.</summary>
    public string? levelFile;

    protected override void Start()
    {
        if (levelFile is not null)
        {
            MenuSceneBuilder.ApplyStoredControlMode();
            Gameplay.CustomLevel.Play(levelFile, mode);
            return;
        }
        MenuSceneBuilder.ApplyStoredControlMode();
        PreferenceStore.SetInt("Mode", mode);
        MenuManager.BeginLevel(index);
    }
}
