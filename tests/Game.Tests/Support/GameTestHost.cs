using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Tests.Ads;
using Curbside.Game.Gameplay;
using Curbside.Game.Menus;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Sdk.Simulation;
using Zenfold;

namespace Curbside.Game.Tests.Support;

/// <summary>
/// The whole game on a headless engine: its real scene list, a fresh player store, recorded sounds and log.
/// Class-wide state of the game and the library is forgotten before and after.
/// </summary>
public class GameTestHost : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly MemoryLogSink Log = new();
    public readonly RecordingAudioDevice Audio = new();

    public GameTestHost(bool autopilot = false, float frameSeconds = 1f / 30f, LaunchOptions? options = null)
    {
        PreferenceStore.Current = new Preferences();
        Curbside.Engine.Core.Log.SetSinks(Log);
        Curbside.Engine.Core.Log.MinimumLevel = LogLevel.Info;
        Host = new HeadlessHost(frameSeconds: frameSeconds) { Engine = { RethrowExceptions = true } };
        // Tests must not depend on the machine's network: they run as if connected unless they say otherwise.
        Connectivity.Override = NetworkReachability.ReachableViaLocalAreaNetwork;
        VehicleSettings.InputMode = VehicleInputMode.TouchButtons;
        Host.Engine.AddSystem(new AudioSystem(Audio));
        GameApp.Configure(Host.Engine, options);
        if (autopilot)
            Host.Engine.Scenes.SceneLoaded += (_, _) =>
            {
                if (GameManager.instance is { } gm) Curbside.Game.Gameplay.Autopilot.Autopilot.DriveEveryTruck(gm);
            };
    }

    /// <summary>
    /// Stops the calendar at a fixed moment and records the daily reward as claimed then, so it stays shut for the
    /// test whatever the machine's clock says.
    /// </summary>
    public ManualWallClock ClaimDailyRewardNow()
    {
        var clock = WallClock.Current as ManualWallClock ?? new ManualWallClock();
        WallClock.Current = clock;
        Prefs.SetString("LastRewarded", ((ulong)clock.Now.Ticks).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return clock;
    }

    /// <summary>
    /// Puts recording networks behind the ads facade with AdMob switched on for every placement: rewarded requests
    /// pay by default, no interstitial is ready until the test says so.
    /// </summary>
    internal RecordingAdNetworks InstallAds()
    {
        var networks = new RecordingAdNetworks();
        RemoteSwitches.All(max: false, admob: true);
        AdsWrapper.GetInstance()!.Networks = networks;
        return networks;
    }

    /// <summary>
    /// Starts the game's service chain (as the start scene does) with events recorded in memory, and steps until
    /// analytics has started, so events logged through the facade are kept.
    /// </summary>
    public RecordingAnalyticsSink InstallAnalytics()
    {
        // The service chain brings its own remote-value holder, and a second one removes itself with its object.
        if (FirebaseRemoteConfigHandler.Instance.IsAlive())
            throw new InvalidOperationException("Install analytics before the ads: remote values are already installed.");
        var sink = new RecordingAnalyticsSink();
        AnalyticsLog.Sink = sink;
        StartSceneBuilder.BuildServices();
        if (!Host.RunUntil(() => FirebaseAnalyticsHandler.Instance is { isInitialized: true }, 60))
            throw new InvalidOperationException("Analytics did not start.");
        return sink;
    }

    /// <summary>The button under <paramref name="root"/> whose label reads <paramref name="label"/>.</summary>
    public static Button ButtonLabelled(SceneObject root, string label) =>
        root.GetComponentsInChildren<Button>(includeInactive: true)
            .First(b => b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)?.Value == label);

    /// <summary>Skips the intro with a paid rewarded ad and steps until the truck stands at the spawn point.</summary>
    public SceneObject SkipToTruck()
    {
        Game.skipAd();
        Host.Step(0.2f);
        return Game.mainVehicle ?? throw new InvalidOperationException("The skip spawned no truck.");
    }

    /// <summary>Trucks spawned and still alive.</summary>
    public int TruckCount => SceneObject.FindObjectsOfType<TruckManager>().Count;

    public GameEngine Engine => Host.Engine;
    public GameManager Game => GameManager.instance ?? throw new InvalidOperationException("No level controller is running.");
    public Preferences Prefs => PreferenceStore.Current;

    /// <summary>Starts a level through the menu's own start path and steps through "Loading" into the level.</summary>
    public GameManager StartLevel(int mode, int index)
    {
        Prefs.SetInt("Mode", mode);
        MenuManager.BeginLevel(index);
        if (!Host.RunUntil(() => GameManager.instance is not null, (int)(15 / Host.FrameSeconds)))
            throw new InvalidOperationException("The level never opened.");
        Host.StepFrame();
        return Game;
    }

    /// <summary>
    /// Starts a level, steps to the engine button and presses it as a player does; the function answers whether the
    /// complete screen has been shown since.
    /// </summary>
    public (GameManager Game, Func<bool> Completed) StartDriving(int mode, int index)
    {
        var gm = StartLevel(mode, index);
        var shown = false;
        gm.CompleteScreenShown += () => shown = true;
        RunToEngineButton();
        UiTestDriver.Click(Host, gm.engineButton!.GetComponent<Button>()!);
        return (gm, () => shown);
    }

    /// <summary>
    /// Sends the level's traffic and pedestrians home (only the contacts a test makes should happen), starts the
    /// engine through its button and steps <paramref name="settleSeconds"/> past the start's camera shake.
    /// </summary>
    public GameManager StartEngineOnQuietStreet(GameManager gm, float settleSeconds = 0.2f)
    {
        gm.myTrafficComponent!.SceneObject.SetActive(false);
        gm.aiCOntroller!.SceneObject.SetActive(false);
        RunToEngineButton();
        UiTestDriver.Click(Host, gm.engineButton!.GetComponent<Button>()!);
        Host.Step(gm.camShakeDuration + settleSeconds);
        return gm;
    }

    /// <summary>Steps until the truck is spawned and the objective screen has handed over to the engine button.</summary>
    public void RunToEngineButton(int maxSeconds = 60)
    {
        var ok = Host.RunUntil(() => GameManager.instance?.engineButton is { ActiveSelf: true }, (int)(maxSeconds / Host.FrameSeconds));
        if (!ok) throw new InvalidOperationException("The engine button never appeared.");
    }

    public void Dispose()
    {
        Host.Dispose();
        Curbside.Engine.Core.Log.SetSinks();
    }
}
