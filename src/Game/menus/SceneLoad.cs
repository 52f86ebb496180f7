using Curbside.Engine.Core;

namespace Curbside.Game.Menus;

/// <summary>Starts the scene chain: on its first run it replaces the start-up scene with build index 1.</summary>
public sealed class SceneLoad : Component
{
    protected override void Start() => GameEngine.Current.Scenes.LoadScene(1);
}
