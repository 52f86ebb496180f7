using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Game.Scenes;

namespace Curbside.Game.Menus;

/// <summary>Starts one level on its first frame, as choosing it in the menu would.</summary>
public sealed class DirectStart : Component
{
    public int mode;
    public int index;

    protected override void Start()
    {
        MenuSceneBuilder.ApplyStoredControlMode();
        PreferenceStore.SetInt("Mode", mode);
        MenuManager.BeginLevel(index);
    }
}
