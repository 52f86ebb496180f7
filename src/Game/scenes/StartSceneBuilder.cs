using Curbside.Engine.Core;
using Curbside.Game.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Presentation;
using Curbside.Game.Services;
using Zenfold;

namespace Curbside.Game.Scenes;

/// <summary>
/// Build index 0: the services that live for the whole run, then the scene loader that moves on to build index 1,
/// where the tracking gate waits before "Splash" (or, for a level chosen on the command line, the direct start).
/// </summary>
public static class StartSceneBuilder
{
    public static void Build(Scene scene)
    {
        new SceneObject("GameData").AddComponent<GameData>();
        new SceneObject("GlobalKeys").AddComponent<GlobalKeys>();
        MenuManager.ApplyStoredQuality();
        new SceneObject("Tweaks").AddComponent<Tweaks>();
        new SceneObject("ProfileReader").AddComponent(new ProfileReader { Enabled = GameApp.Options.Diagnostics });
        BuildServices();
        CentralNotificationSystem.LazyInstance();
        // The networks first, so the facade's first requests find them.
        Curbside.Game.Ads.Mediation.AdsSetup.Build();
        AdsWrapper.GetInstance();
        new SceneObject("SceneLoad").AddComponent<SceneLoad>();
    }

    /// <summary>Build index 1: the tracking gate, or the direct start of a level chosen on the command line.</summary>
    public static void BuildTracking(Scene scene)
    {
        // A level chosen on the command line starts the way the menu starts one; otherwise the splash comes first.
        if (GameApp.Options.LevelFile is { } file) new SceneObject("DirectStart").AddComponent(new DirectStart { mode = GameApp.Options.LevelFileMode, levelFile = file });
        else if (GameApp.Options.Level is { } level) new SceneObject("DirectStart").AddComponent(new DirectStart { mode = level.Mode, index = level.Index });
        else new SceneObject("ATTAcess").AddComponent<ATTAcess>();
    }

    /// <summary>The start-up chain on one object kept across loads: Firebase app, analytics, messaging, remote values, in-world ads.</summary>
    public static SceneObject BuildServices()
    {
        var services = new SceneObject("PluginManager");
        services.AddComponent<PluginManager>();
        services.AddComponent<FirebaseInitializer>();
        services.AddComponent<FirebaseAnalyticsHandler>();
        services.AddComponent(new FirebaseMessagingHandler { DebugMode = true });
        services.AddComponent(new FirebaseRemoteConfigHandler { RemoteData = RemoteConfigTable.Build() });
        services.AddComponent<GadsmeInit>();
        services.AddComponent<GameAnalyticsInitializer>();
        services.AddComponent<InAppUpdate>();
        services.AddComponent<AttPermissionRequest>();
        return services;
    }
}
