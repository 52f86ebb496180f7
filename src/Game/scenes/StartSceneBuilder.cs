using Curbside.Engine.Core;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Zenfold;

namespace Curbside.Game.Scenes;

/// <summary>Build index 0: the services that live for the whole run, and the loader that moves on to "Splash".</summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        new SceneObject("GameData").AddComponent<GameData>();
        new SceneObject("GlobalKeys").AddComponent<GlobalKeys>();
        MenuManager.ApplyStoredQuality();
        // A level chosen on the command line starts the way the menu starts one; otherwise the splash comes first.
        if (GameApp.Options.Level is { } level) new SceneObject("DirectStart").AddComponent(new DirectStart { mode = level.Mode, index = level.Index });
        else new SceneObject("SceneLoad").AddComponent<SceneLoad>();
        CentralNotificationSystem.LazyInstance();
        AdsWrapper.GetInstance();
    }
}
