using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;
using Curbside.Game.Presentation;
using Material = Curbside.Engine.Rendering.Material;

namespace Curbside.Game.Scenes;

/// <summary>
/// Builds "GamePlay" (mode 0) and "GamePlayMode2" (mode 1): the level controller with its HUD, screens and sounds,
/// the three trucks, the traffic and pedestrian systems, the weather, and the ten level roots of the mode.
/// </summary>
public static partial class GameplaySceneBuilder
{
    public const int TruckCount = 3;

    public static void BuildMode0(Scene scene) => Build(0);
    public static void BuildMode1(Scene scene) => Build(1);

    private static readonly Color Dark = ScreenKit.Dark;
    private static readonly Color Green = ScreenKit.Green;
    private static readonly Color Red = ScreenKit.Red;
    private static readonly Color Gray = ScreenKit.Gray;

    public static GameManager Build(int mode)
    {
        var gm = new GameManager();
        var gmObj = new SceneObject("GameManager");
        DrivingPrefs.Load();

        var env = new SceneObject("Environment");
        env.SetActive(false);
        gm.Env = env;
        var sun = ScreenKit.FogAndSun();
        sun.SetActive(false);
        gm.sun = sun;
        gm.skyboxDay = SkyMaterial.Day;
        gm.skyboxNight = SkyMaterial.Night;

        var camObj = new SceneObject("VehicleCamera");
        camObj.AddComponent(new Camera { FieldOfView = 60f, Depth = 0f, FarClip = 900f });
        camObj.AddComponent(new VehicleCamera { distance = 11f, height = 4.6f, pitchAngle = 13f, positionDamping = 7f, rotationDamping = 3f, obstacleMask = LayerMask.GetMask("Default") });
        camObj.AddComponent<ChaseCameraViews>();
        camObj.AddComponent<AudioListener>();
        camObj.SetActive(false);
        gm.vehicleCamera = camObj;

        gm.rain = Weather("Rain", new Color(0.7f, 0.76f, 0.85f, 0.7f), 1400f, 16f, 0.05f, 0f, 0.025f, 1.1f);
        gm.snow = Weather("Snow", Color.White, 300f, 1.6f, 0f, 0f, 0.08f, 6f);

        gm.hitEffect = new Prefab("GateSparkle", parent =>
        {
            // A burst of sparks and a flash of the gate's green where it was collected.
            var fx = new SceneObject("GateSparkle", parent);
            var sparks = new SceneObject("Sparks", fx.Transform);
            sparks.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
            sparks.AddComponent(new ParticleEmitter { Color = GameArt.Glow, Size = 0.22f, Lifetime = 1.1f, Speed = 7f, Spread = 1f, GravityScale = 0.8f, BurstOnEnable = 90, EmitBoxSize = new Vector3(8f, 3f, 0.5f), Seed = 3 });
            var green = new SceneObject("Flash", fx.Transform);
            green.Transform.LocalPosition = new Vector3(0, 4.5f, 0);
            green.AddComponent(new ParticleEmitter { Color = GameArt.GateGreen, Size = 0.3f, Lifetime = 0.8f, Speed = 4f, Spread = 1f, GravityScale = 0.3f, BurstOnEnable = 50, EmitBoxSize = new Vector3(9f, 0.5f, 0.5f), Seed = 5 });
            // Confetti out of the arch, in the gate's colours.
            var colours = new[] { Color.White, GameArt.GateGreen, GameArt.Glow, GameArt.BarrelBlue };
            for (var i = 0; i < colours.Length; i++)
            {
                var confetti = new SceneObject("Confetti", fx.Transform);
                confetti.Transform.LocalPosition = new Vector3(0, 6f, 0);
                confetti.AddComponent(new ParticleEmitter { Color = colours[i], Size = 0.16f, Lifetime = 1.8f, Speed = 6f, Spread = 1f, GravityScale = 0.5f, BurstOnEnable = 45, Direction = Vector3.UnitY, EmitBoxSize = new Vector3(9f, 1.5f, 0.6f), Seed = 20 + i });
            }
            return fx;
        });
        BuildAudio(gm);
        var weather = HudControlsUi.BuildWeather(gm);
        BuildHud(gm);
        HudControlsUi.BuildWeatherPanel(gm, gm.pauseScreen!.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.SceneObject.Name == "Box"), gm.pauseScreen.GetComponent<RectTransform>()!, weather, PauseKeysRowY);
        IntroSkip.Build(gm);
        BuildTraffic(gm);
        for (var t = 0; t < TruckCount; t++) gm.allMainTrucks.Add(TruckPrefab(t));

        // Only the level about to be played is built up front; the other roots build when activated.
        var levels = new SceneObject("Levels");
        var stored = LevelProgress.StoredLevel(mode);
        Image? damagedScreen = null;
        if (CustomLevel.IsOn) gm.allLevels.Add(BuildCustomLevel(levels.Transform, gm.objectiveScreen?.GetComponent<AudioSource>()?.clip, ref damagedScreen));
        else
            for (var i = 0; i < LevelLoader.LevelsPerMode; i++)
                gm.allLevels.Add(BuildLevel(mode, i, levels.Transform, gm.objectiveScreen?.GetComponent<AudioSource>()?.clip, i == stored, ref damagedScreen));

        // Each level shows the chosen truck in the next of its liveries: the body paint is shared by the truck the
        // player drives, the cutscenes' trucks and the garage's.
        var paint = GameArt.Mat(GameArt.TruckBody[Math.Clamp(PreferenceStore.GetInt("CurrentVehicle", 0), 0, TruckCount - 1) % GameArt.TruckBody.Length]);
        // A player's own level writes no preference, so it keeps the livery of the last level.
        if (!CustomLevel.IsOn) new SceneObject("Livery").AddComponent(new RandomTexture { m_Material = paint, textures = TextureArt.Liveries(paint.Color) });
        new SceneObject("GameplayKeys").AddComponent<GameplayKeys>();
        HudControlsUi.BuildLookAround(gm);
        BuildRouteGuide();
        gmObj.AddComponent(gm);
        gm.gateSparkles = gmObj.AddComponent<GateSparkles>();
        return gm;
    }

    /// <summary>
    /// Level i of a mode from its own file. A missing or damaged file costs only its own level, which then shows the
    /// player a message instead.
    /// </summary>
    private static SceneObject BuildLevel(int mode, int index, Transform parent, AudioClip? voice, bool contentNow, ref Image? damagedScreen)
    {
        // A gameplay load plays one level: the other files are not even read, so one large or broken file costs
        // only its own level (choosing another level builds the scene again).
        if (!contentNow) return UnplayedLevel(index, parent);
        var path = LevelLoader.PathOf(mode, index);
        try
        {
            var data = LevelLoader.LoadShipped(path);
            return LevelBuilder.Build(data, $"Level {index + 1}", parent, voice, contentNow);
        }
        catch (LevelFileException ex) { return Damaged(index, parent, ex, ref damagedScreen); }
    }

    private static SceneObject Damaged(int index, Transform parent, LevelFileException ex, ref Image? damagedScreen)
    {
        var root = new SceneObject($"Level {index + 1}", parent);
        root.SetActive(false); // it speaks up only when it is the level being played
        var damaged = root.AddComponent(new DamagedLevel { levelNumber = index + 1, problem = ex });
        damagedScreen ??= DamagedLevelScreen();
        damaged.messageScreen = damagedScreen.Transform.Parent!.SceneObject;
        damaged.messageText = damagedScreen.SceneObject.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.SceneObject.Name == "Message");
        return root;
    }

    /// <summary>A player's level file as the one level of the scene, checked as a shipped one is.</summary>
    private static SceneObject BuildCustomLevel(Transform parent, AudioClip? voice, ref Image? damagedScreen)
    {
        try { return LevelBuilder.Build(LevelLoader.LoadFile(CustomLevel.File!), "Custom level", parent, voice); }
        catch (LevelFileException ex) { return Damaged(0, parent, ex, ref damagedScreen); }
    }

    /// <summary>The root of a level this load does not play: its place in the list, and nothing else.</summary>
    private static SceneObject UnplayedLevel(int index, Transform parent)
    {
        var root = new SceneObject($"Level {index + 1}", parent);
        root.SetActive(false);
        return root;
    }

    /// <summary>The message a damaged level shows; one per scene, worded for whichever level is chosen.</summary>
    private static Image DamagedLevelScreen()
    {
        var canvas = Ui.Canvas("DamagedLevelCanvas", 35);
        var box = Dialog(canvas, "DamagedLevelScreen", "LEVEL UNAVAILABLE", new Vector2(1200, 560)).Box;
        var text = Ui.Text(box, "", 44f, Color.White, name: "Message").Fill(60, 130, 60, 170);
        text.Wrap = true;
        Ui.Button(box, "BACK TO MENU", DamagedLevel.BackToMenu, new Vector2(420, 110), Green).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(420, 110));
        return box;
    }

    /// <summary>The path line to the next goal and the guide that lays it.</summary>
    private static void BuildRouteGuide()
    {
        var guideObj = new SceneObject("RouteGuide");
        var lineObj = new SceneObject("PathLine", guideObj.Transform);
        var line = lineObj.AddComponent(new LineRenderer
        {
            Width = 1.1f,
            Color = new Color(0.35f, 0.85f, 1f, 0.85f),
            Material = new Material("PathLine", Color.White) { Unlit = true, Transparent = true },
        });
        var drawer = lineObj.AddComponent(new LineRendererPathDrawer { lineRenderer = line, PathHeightOffset = 0.15f, distance = 4f, disableOnEnd = true, blinkPath = true, pingPongDuration = 0.8f });
        // The line is hidden on its own while the guide sits on the parent, which stays active; on
        // the line object the guide would be switched off along with it.
        lineObj.SetActive(false);
        guideObj.AddComponent(new RouteGuide { drawer = drawer });
    }

    /// <summary>
    /// Makes one falling-particle emitter, hidden until the controller turns that weather on.
    /// Particles head straight down with a slight spread, and with a gravity of 0, as both callers
    /// pass, the fall does not speed up.
    /// </summary>
    private static SceneObject Weather(string name, Color color, float rate, float speed, float stretch, float gravity, float size, float lifetime)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new ParticleEmitter
        {
            Color = color, Size = size, Lifetime = lifetime, Speed = speed, Spread = 0.05f, Direction = -Vector3.UnitY,
            GravityScale = gravity, EmissionRate = rate, EmitBoxSize = new Vector3(46f, 0.5f, 46f), Stretch = stretch,
            ShrinkOverLifetime = false, MaxParticles = 2000, Seed = name.Length,
        });
        // The emitter travels with the camera, 14 above it, so a 46 by 46 patch of weather is
        // enough wherever the truck drives.
        obj.AddComponent(new FollowMainCamera { offset = new Vector3(0, 14f, 0) });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>
    /// Gives each sound a child object with its own source, so clip, volume and loop can differ.
    /// Since playOnAwake is off, a source stays silent until something plays it.
    /// </summary>
    private static AudioSource Source(Transform parent, string name, AudioClip? clip, float volume = 1f, bool loop = false)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent(new AudioSource { clip = clip, volume = volume, loop = loop, playOnAwake = false });
    }

    private static void BuildAudio(GameManager gm)
    {
        var audio = new SceneObject("Audio").Transform;
        gm.clickSound = Source(audio, "Click", GameSounds.Click);
        // Filled before the source below takes entry 0, so the playlist must have at least one
        // clip. The horn and shout lists follow the same rule.
        gm.musicClips.AddRange(GameSounds.Playlist);
        gm.musicSound = Source(audio, "Music", gm.musicClips[0], 1f, loop: true);
        gm.reverseSound = Source(audio, "Reverse", GameSounds.ReverseBeep, 0.6f, loop: true);
        gm.gearShiftSound = Source(audio, "GearShift", GameSounds.GearShift, 0.7f);
        gm.hornClips.AddRange(GameSounds.Horns);
        gm.hornSound = Source(audio, "Horn", gm.hornClips[0]);
        gm.checkPointCollectSound = Source(audio, "Checkpoint", GameSounds.GateChime);
        gm.angryClips.AddRange(GameSounds.Shouts);
        gm.hitSound = Source(audio, "Hit", gm.angryClips[0]);
        gm.hornSoundTraffic = Source(audio, "TrafficHorn", GameSounds.TrafficHorn, 0.7f);
        gm.pickUpSound = Source(audio, "PickUp", GameSounds.Pickup);
        // Music is left out on purpose of routing: the loop below sends just the listed sources to
        // the effects group. A new effect source has to be added here as well, or it plays outside
        // that group.
        gm.allSFX.AddRange([gm.clickSound, gm.reverseSound, gm.gearShiftSound, gm.hornSound, gm.checkPointCollectSound, gm.hitSound, gm.hornSoundTraffic, gm.pickUpSound]);
        // Copies the group the controller holds at this moment; setting gm.effectsGroup later
        // would not reach these sources.
        foreach (var source in gm.allSFX) source.outputAudioMixerGroup = gm.effectsGroup;
    }
}
