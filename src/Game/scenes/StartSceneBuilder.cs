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
        new SceneObject("SceneLoad").AddComponent<SceneLoad>();
        CentralNotificationSystem.LazyInstance();
        AdsWrapper.GetInstance();
    }
}
