using Curbside.Engine.Core;

namespace Curbside.Game;

/// <summary>Registers the game's scenes with an engine; the app and the tests start from here.</summary>
public static class GameApp
{
    public static void Configure(GameEngine engine)
    {
        engine.Scenes.AddToBuild("Start", _ => { });
    }
}
