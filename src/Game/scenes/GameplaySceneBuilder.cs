using System.Numerics;
using Curbside.Engine.Animation;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Ads;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Ambient;
using Curbside.Game.Gameplay.Autopilot;
using Curbside.Game.Gameplay.Hud;
using Curbside.Game.Presentation;
using Material = Curbside.Engine.Rendering.Material;

namespace Curbside.Game.Scenes;

/// <summary>
/// Builds "GamePlay" (mode 0) and "GamePlayMode2" (mode 1): the level controller with its HUD, screens and sounds,
/// the three trucks, the traffic and pedestrian systems, the weather, and the ten level roots of the mode.
/// </summary>
public static class GameplaySceneBuilder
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
        HudControlsUi.BuildWeatherPanel(gm, gm.pauseScreen!.GetComponentsInChildren<Image>(includeInactive: true).First(i => i.SceneObject.Name == "Box"), gm.pauseScreen.GetComponent<RectTransform>()!, weather, -744f);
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
        lineObj.SetActive(false);
        guideObj.AddComponent(new RouteGuide { drawer = drawer });
    }

    private static SceneObject Weather(string name, Color color, float rate, float speed, float stretch, float gravity, float size, float lifetime)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(new ParticleEmitter
        {
            Color = color, Size = size, Lifetime = lifetime, Speed = speed, Spread = 0.05f, Direction = -Vector3.UnitY,
            GravityScale = gravity, EmissionRate = rate, EmitBoxSize = new Vector3(46f, 0.5f, 46f), Stretch = stretch,
            ShrinkOverLifetime = false, MaxParticles = 2000, Seed = name.Length,
        });
        obj.AddComponent(new FollowMainCamera { offset = new Vector3(0, 14f, 0) });
        obj.SetActive(false);
        return obj;
    }

    private static AudioSource Source(Transform parent, string name, AudioClip? clip, float volume = 1f, bool loop = false)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent(new AudioSource { clip = clip, volume = volume, loop = loop, playOnAwake = false });
    }

    private static void BuildAudio(GameManager gm)
    {
        var audio = new SceneObject("Audio").Transform;
        gm.clickSound = Source(audio, "Click", GameSounds.Click);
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
        gm.allSFX.AddRange([gm.clickSound, gm.reverseSound, gm.gearShiftSound, gm.hornSound, gm.checkPointCollectSound, gm.hitSound, gm.hornSoundTraffic, gm.pickUpSound]);
        foreach (var source in gm.allSFX) source.outputAudioMixerGroup = gm.effectsGroup;
    }

    // ---- HUD and screens -------------------------------------------------------------------------------------

    private static Button SmallButton(Component parent, string label, Action onClick, Color? color = null, float w = 150, float h = 110, float font = 40) =>
        Ui.Button(parent, label, onClick, new Vector2(w, h), color, fontSize: font);

    private static void BuildHud(GameManager gm)
    {
        // Driving HUD.
        var hud = Ui.Canvas("GamePlayCanvas", 10);
        hud.KeepsClearOfCovers = true;
        // Arrows steer and Space brakes while driving; every HUD button has a key of its own instead.
        hud.KeyboardNavigation = false;
        var levelBox = Ui.Panel(hud, Dark, "LevelBox").At(AnchorPreset.TopLeft, new Vector2(40, -40), new Vector2(300, 110));
        Ui.Text(levelBox, "LEVEL", 30f, new Color(0.8f, 0.85f, 0.9f), TextAlign.UpperCenter).Fill(0, 8, 0, 0);
        gm.levelTxt = Ui.Text(levelBox, "01", 52f, MenuLook.Accent, TextAlign.LowerCenter).Fill(0, 0, 0, 6);
        BuildClock(gm, hud);
        HudLook.IconButton(hud, ScreenIcons.Pause, "PAUSE", () => gm.Pause()).At(AnchorPreset.TopRight, new Vector2(-40, -40), new Vector2(150, 110));
        var speedBox = Ui.Panel(hud, Dark, "Speed").At(AnchorPreset.Top, new Vector2(0, -40), new Vector2(340, 120));
        var speed = Ui.Text(speedBox, "0", 64f, Color.White, TextAlign.MiddleCenter).Fill(0, 0, 120, 20);
        Ui.Text(speedBox, "km/h", 26f, new Color(0.8f, 0.85f, 0.9f), TextAlign.LowerCenter).Fill(0, 0, 120, 8);
        var gear = Ui.Text(speedBox, "1", 60f, MenuLook.Accent, TextAlign.MiddleCenter).Fill(220, 0, 0, 20);
        Ui.Text(speedBox, "gear", 26f, new Color(0.8f, 0.85f, 0.9f), TextAlign.LowerCenter).Fill(220, 0, 0, 8);
        speedBox.SceneObject.AddComponent(new SpeedReadout { speedText = speed, gearText = gear });
        HudLook.IconButton(hud, ScreenIcons.Horn, "HORN", () => gm.HornSound()).At(AnchorPreset.Right, new Vector2(-40, 190), new Vector2(150, 110));
        HudLook.IconButton(hud, ScreenIcons.Gear, "R / D", () => gm.toggleTruckGear()).At(AnchorPreset.Right, new Vector2(-40, 60), new Vector2(150, 110));
        // The radio takes the music button's place: its play-pause key shows the music's state.
        HudControlsUi.BuildRadio(gm, hud);
        HudControlsUi.BuildGearPresets(gm, hud);
        var goalBox = Ui.Panel(hud, Dark, "Objective").At(AnchorPreset.TopLeft, new Vector2(40, -170), new Vector2(640, 120));
        var progress = Ui.Text(goalBox, "", 32f, Color.White, TextAlign.MiddleLeft).Fill(24, 10, 16, 60);
        var next = Ui.Text(goalBox, "", 32f, MenuLook.Accent, TextAlign.MiddleLeft).Fill(24, 60, 16, 10);
        goalBox.SceneObject.AddComponent(new ObjectiveHud { progressText = progress, nextText = next });
        var help = hud.SceneObject.AddComponent(new StuckHelp());
        var helpButton = Ui.Button(hud, "BACK TO THE ROUTE", help.ResetTruck, new Vector2(640, 90), MenuLook.Accent, fontSize: 32).At(AnchorPreset.TopLeft, new Vector2(40, -310), new Vector2(640, 90));
        help.button = helpButton;
        help.caption = helpButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        helpButton.SceneObject.SetActive(false);
        var mapBox = Ui.Panel(hud, Dark with { A = 0.7f }, "MiniMap").At(AnchorPreset.TopRight, new Vector2(-220, -40), new Vector2(330, 330));
        mapBox.RaycastTarget = false;
        var mapArea = Ui.Rect(mapBox, "MapArea");
        mapBox.SceneObject.AddComponent(new MiniMap { area = mapArea, size = 300f });
        BuildTurnCue(hud);
        BuildReverseBadge(hud);
        hud.SceneObject.SetActive(false);
        gm.gamePlayCanvas = hud.SceneObject;

        // On-screen driving controls.
        var controls = Ui.Canvas("ControlsCanvas", 11);
        controls.KeepsClearOfCovers = true;
        controls.KeyboardNavigation = false;
        var drive = controls.SceneObject.AddComponent(new OnScreenDriving());
        var wheelGroup = Ui.Rect(controls, "Wheel").At(AnchorPreset.BottomLeft, new Vector2(80, 60), new Vector2(340, 340));
        var wheelImage = Ui.Image(wheelGroup, ScreenIcons.Wheel, new Color(0.16f, 0.18f, 0.22f, 0.92f), new Vector2(320, 320), "SteeringWheel");
        Ui.Image(wheelImage, ScreenIcons.WheelMark, MenuLook.Accent, new Vector2(320, 320), "Spoke").RaycastTarget = false;
        drive.wheel = wheelImage.SceneObject.AddComponent<SteeringWheel>();
        drive.wheelGroup = wheelGroup.SceneObject;
        var arrows = Ui.Rect(controls, "Arrows").At(AnchorPreset.BottomLeft, new Vector2(60, 60), new Vector2(420, 200));
        drive.leftArrow = Ui.Button(arrows, "<", null, new Vector2(190, 190), Dark, fontSize: 90).At(AnchorPreset.Left, Vector2.Zero, new Vector2(190, 190)).SceneObject.AddComponent<HoldButton>();
        drive.rightArrow = Ui.Button(arrows, ">", null, new Vector2(190, 190), Dark, fontSize: 90).At(AnchorPreset.Right, Vector2.Zero, new Vector2(190, 190)).SceneObject.AddComponent<HoldButton>();
        foreach (var label in arrows.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) label.Color = Color.White;
        drive.arrowGroup = arrows.SceneObject;
        var tilt = Ui.Text(controls, "TILT: hold a pedal and slide the mouse left or right", 30f, Color.White).At(AnchorPreset.BottomLeft, new Vector2(60, 60), new Vector2(700, 80));
        drive.tiltHint = tilt.SceneObject;
        drive.gasPedal = HudLook.Pedal(controls, "GAS", Green, new Vector2(180, 300)).At(AnchorPreset.BottomRight, new Vector2(-60, 60), new Vector2(180, 300)).SceneObject.AddComponent<HoldButton>();
        drive.brakePedal = HudLook.Pedal(controls, "BRAKE", Red, new Vector2(230, 190)).At(AnchorPreset.BottomRight, new Vector2(-280, 60), new Vector2(230, 190)).SceneObject.AddComponent<HoldButton>();
        BuildMouseDriving(controls, drive);
        controls.SceneObject.SetActive(false);
        gm.controlsCanvas = controls.SceneObject;

        var screens = Ui.Canvas("Screens", 20);
        screens.KeepsClearOfCovers = true;
        BuildObjective(gm, screens);
        BuildEngineButton(gm, screens);
        var good = HudLook.GoodJob(screens);
        good.SceneObject.SetActive(false);
        gm.goodJobPanel = good.SceneObject;
        BuildPause(gm, screens);
        BuildComplete(gm, screens);
        BuildGameOver(gm, screens);

        var black = Ui.Canvas("BlackCanvas", 40);
        var panel = Ui.Panel(black, Color.Black, "BlackPanel", rounded: false);
        panel.SceneObject.SetActive(false);
        gm.blackPanel = panel.SceneObject;
        var afterglow = Ui.Panel(black, Color.Black, "BlackFadeOut", rounded: false);
        afterglow.RaycastTarget = false;
        afterglow.SceneObject.SetActive(false);
        black.SceneObject.AddComponent(new FadeThroughBlack { panel = panel, afterglow = afterglow });

        BuildRateUs();
    }

    /// <summary>The route advisor's cue at the left, clear of the road ahead: an arrow, "TURN LEFT" and the distance to the junction.</summary>
    private static void BuildTurnCue(Canvas hud)
    {
        var cue = hud.SceneObject.AddComponent(new TurnCue());
        var box = Ui.Panel(hud, new Color(0.06f, 0.32f, 0.55f, 0.92f), "TurnCue").At(AnchorPreset.TopLeft, new Vector2(40, -420), new Vector2(560, 150));
        box.RaycastTarget = false;
        var arrow = Ui.Image(box, HudIcons.TurnRight, Color.White, new Vector2(120, 120), "TurnArrow").At(AnchorPreset.Left, new Vector2(20, 0), new Vector2(120, 120));
        arrow.RaycastTarget = false;
        cue.arrow = arrow;
        cue.actionText = Ui.Text(box, "TURN RIGHT", 52f, Color.White, TextAlign.MiddleLeft).Fill(160, 12, 16, 70);
        cue.distanceText = Ui.Text(box, "", 42f, new Color(0.8f, 0.93f, 1f), TextAlign.MiddleLeft).Fill(160, 78, 16, 10);
        box.SceneObject.SetActive(false);
        cue.panel = box.SceneObject;
    }

    /// <summary>A large R under the gear readout while reverse is engaged (backing up, the player watches the truck's tail, not the far road).</summary>
    private static void BuildReverseBadge(Canvas hud)
    {
        var badge = Ui.Panel(hud, new Color(0.86f, 0.3f, 0.26f, 0.95f), "ReverseBadge").At(AnchorPreset.Top, new Vector2(0, -175), new Vector2(220, 220));
        badge.RaycastTarget = false;
        Ui.Text(badge, "R", 150f, Color.White, TextAlign.MiddleCenter).Fill(0, 0, 0, 40);
        Ui.Text(badge, "REVERSE", 34f, Color.White, TextAlign.LowerCenter).Fill(0, 0, 0, 12);
        badge.SceneObject.SetActive(false);
        hud.SceneObject.AddComponent(new ReverseBadge { badge = badge.SceneObject });
    }

    /// <summary>Mouse-button driving: the strip that shows where the pointer steers, and the first-time explanation.</summary>
    private static void BuildMouseDriving(Canvas controls, OnScreenDriving drive)
    {
        var strip = Ui.Panel(controls, Dark with { A = 0.6f }, "SteerStrip").At(AnchorPreset.Bottom, new Vector2(0, 60), new Vector2(640, 36));
        strip.RaycastTarget = false;
        var centre = Ui.Panel(strip, new Color(1f, 1f, 1f, 0.5f), "Centre").At(AnchorPreset.Center, Vector2.Zero, new Vector2(6, 36));
        centre.RaycastTarget = false;
        var marker = Ui.Panel(strip, MenuLook.Accent, "SteerMarker").At(AnchorPreset.Center, Vector2.Zero, new Vector2(28, 56));
        marker.RaycastTarget = false;
        drive.steerStrip = strip.SceneObject;
        drive.steerMarker = marker.RectTransform;
        drive.steerStripHalfWidth = 306f;
        strip.SceneObject.SetActive(false);

        var hint = Ui.Panel(controls, Dark, "MouseDrivingHint").At(AnchorPreset.Bottom, new Vector2(0, 130), new Vector2(1100, 190));
        hint.RaycastTarget = false;
        var text = Ui.Text(hint, "MOUSE DRIVING: hold the LEFT button for gas, the RIGHT button to brake, and move the mouse left or right to steer. R / D changes gear; in R the gas backs up.", 38f, Color.White, TextAlign.MiddleCenter).Fill(30, 16, 30, 16);
        text.Wrap = true;
        hint.SceneObject.SetActive(false);
        controls.SceneObject.AddComponent(new MouseDrivingHint { hint = hint.SceneObject });
    }

    private static void BuildObjective(GameManager gm, Canvas screens)
    {
        // Opaque, and clear of the START ENGINE button below it: the street does not show through the task.
        var panel = Ui.Panel(screens, Dark with { A = 0.97f }, "ObjectiveScreen").At(AnchorPreset.Center, new Vector2(0, 160), new Vector2(1300, 340));
        Ui.Text(panel, "OBJECTIVE", 52f, MenuLook.Accent, TextAlign.UpperCenter).Fill(40, 26, 40, 0).Heading();
        var text = Ui.Text(panel, "", 44f, Color.White, TextAlign.MiddleCenter).Fill(70, 96, 70, 30);
        text.Wrap = true;
        panel.SceneObject.AddComponent(new AudioSource { clip = GameSounds.Objective, playOnAwake = false, volume = 0.6f, outputAudioMixerGroup = gm.effectsGroup });
        // A player reads the task at their own pace: it stays up until START ENGINE.
        panel.SceneObject.AddComponent(new TypingEffect { objective = text, delay = 0.035f, keepUntilEngineStart = true });
        panel.SceneObject.SetActive(false);
        gm.objectiveScreen = panel.SceneObject;
    }

    private static void BuildEngineButton(GameManager gm, Canvas screens)
    {
        var button = Ui.Button(screens, "START ENGINE", null, new Vector2(560, 150), Green, fontSize: 54).At(AnchorPreset.Bottom, new Vector2(0, 300), new Vector2(560, 150));
        button.OnClick.AddListener(() =>
        {
            button.SceneObject.SetActive(false);
            gm.objectiveScreen?.SetActive(false);
            gm.mainVehicle?.GetComponent<VehicleController>()?.StartEngine();
            gm.shakeCamera();
            gm.playGamePlayMusic();
        });
        button.SceneObject.SetActive(false);
        gm.engineButton = button.SceneObject;
    }

    /// <summary>A dialog's two parts: the box with its title, and the shade over the screen that holds it (the object to show).</summary>
    private readonly record struct DialogParts(Image Box, Image Shade);

    private static DialogParts Dialog(Canvas screens, string name, string title, Vector2 size)
    {
        var shade = Ui.Panel(screens, new Color(0, 0, 0, 0.55f), name, rounded: false);
        // Nearly opaque, so the HUD under a dialog does not show through.
        var box = Ui.Panel(shade, Dark with { A = 0.97f }, "Box").At(AnchorPreset.Center, Vector2.Zero, size);
        // The medium rectangle shown with these screens sits in the bottom-left corner: the box is drawn a little
        // smaller, centred in the room beside it, rather than pushed off centre (it still steps aside on a narrow
        // window).
        var fit = MathF.Min(1f, MenuLook.BesideCornerBannerWidth / size.X);
        box.Transform.LocalScale = new Vector3(fit, fit, 1f);
        box.RectTransform.KeepsClearOfCovers = true;
        Ui.Text(box, title, 80f, MenuLook.Accent, TextAlign.UpperCenter, "Title").Fill(20, 26, 20, 0).Heading(4f, 6f);
        shade.SceneObject.SetActive(false);
        return new DialogParts(box, shade);
    }

    private static void BuildPause(GameManager gm, Canvas screens)
    {
        // A row at the foot, above the buttons, repeats the level's objective.
        var (box, shade) = Dialog(screens, "PauseScreen", "PAUSED", new Vector2(1100, 1040));
        var goal = Ui.Text(box, "", 30f, new Color(0.82f, 0.86f, 0.92f), TextAlign.MiddleCenter, "Objective").At(AnchorPreset.Top, new Vector2(0, -785), new Vector2(1000, 80));
        goal.Wrap = true;
        box.SceneObject.AddComponent(new PauseObjective { label = goal });
        Ui.Button(box, "RESUME", () => gm.Resume(), new Vector2(300, 100), Green).At(AnchorPreset.Bottom, new Vector2(-330, 50), new Vector2(300, 100));
        Ui.Button(box, "RESTART", () => gm.Restart(), new Vector2(300, 100)).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100));
        Ui.Button(box, "HOME", () => gm.Home(), new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(330, 50), new Vector2(300, 100));
        Ui.Text(box, "Music", 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, -180), new Vector2(260, 60));
        gm.musicSlider = Ui.Slider(box, 0, 1, 1, new Vector2(560, 48), "MusicSlider").At(AnchorPreset.Top, new Vector2(90, -180), new Vector2(560, 48));
        gm.musicSlider.OnValueChanged.AddListener(_ => gm.MusicSetting());
        Ui.Text(box, "Effects", 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, -270), new Vector2(260, 60));
        gm.sfxSlider = Ui.Slider(box, 0, 1, 1, new Vector2(560, 48), "SfxSlider").At(AnchorPreset.Top, new Vector2(90, -270), new Vector2(560, 48));
        gm.sfxSlider.OnValueChanged.AddListener(_ => gm.SFXSetting());
        Ui.Text(box, "Controls", 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, -390), new Vector2(260, 60));
        (SceneObject Green, SceneObject Gray) Mode(string label, int index, float x)
        {
            var b = Ui.Button(box, label, () => gm.ControlSetting(index), new Vector2(200, 90), Gray, fontSize: 32).At(AnchorPreset.Top, new Vector2(x, -390), new Vector2(200, 90));
            var on = Ui.Panel(b, Green, "Selected").Fill(0, 80, 0, 0);
            on.RaycastTarget = false;
            var off = Ui.Panel(b, new Color(0.3f, 0.32f, 0.36f), "Unselected").Fill(0, 80, 0, 0);
            off.RaycastTarget = false;
            return (on.SceneObject, off.SceneObject);
        }
        var wheel = Mode("WHEEL", 0, -30);
        var arrows = Mode("ARROWS", 1, 190);
        var tilt = Mode("TILT", 2, 410);
        (gm.controlSteeringGreen, gm.controlSteeringGray) = wheel;
        (gm.controlArrowGreen, gm.controlButtonsGray) = arrows;
        (gm.controlTiltGreen, gm.controlTiltGray) = tilt;
        var current = (int)VehicleSettings.InputMode;
        wheel.Green.SetActive(current == 0); wheel.Gray.SetActive(current != 0);
        arrows.Green.SetActive(current == 1); arrows.Gray.SetActive(current != 1);
        tilt.Green.SetActive(current == 2); tilt.Gray.SetActive(current != 2);
        gm.pauseScreen = shade.SceneObject;
        DrivingSettingsUi.Build(box, shade.SceneObject.GetComponent<RectTransform>()!, gm, -480f, 88f);
    }

    /// <summary>The level's running time beside the level number, with the par where there is one.</summary>
    private static void BuildClock(GameManager gm, Canvas hud)
    {
        var box = Ui.Panel(hud, Dark, "Clock").At(AnchorPreset.TopLeft, new Vector2(360, -40), new Vector2(300, 110));
        var par = Ui.Text(box, "TIME", 30f, new Color(0.8f, 0.85f, 0.9f), TextAlign.UpperCenter).Fill(0, 8, 0, 0);
        var time = Ui.Text(box, "0:00", 52f, Color.White, TextAlign.LowerCenter).Fill(0, 0, 0, 6);
        gm.levelClock = box.SceneObject.AddComponent(new LevelClock { timeText = time, parText = par });
    }

    private static void BuildComplete(GameManager gm, Canvas screens)
    {
        var (box, shade) = Dialog(screens, "LevelCompleteScreen", "LEVEL COMPLETE", new Vector2(1100, 760));
        Text Row(string label, float y)
        {
            Ui.Text(box, label, 44f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-160, y), new Vector2(500, 70));
            return Ui.Text(box, "0", 50f, MenuLook.Accent, TextAlign.MiddleRight).At(AnchorPreset.Top, new Vector2(250, y), new Vector2(300, 70));
        }
        gm.levelRewardTxt = Row("Level reward", -170);
        gm.timeRewardTxt = Row("Time bonus", -240);
        gm.totalRewardTxt = Row("Total coins", -310);
        // The time of the run, and beside it the best so far or NEW BEST.
        Ui.Text(box, "Time", 44f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-260, -380), new Vector2(300, 70));
        gm.bestTimeTxt = Ui.Text(box, "", 34f, MenuLook.Accent, TextAlign.MiddleCenter).At(AnchorPreset.Top, new Vector2(30, -380), new Vector2(240, 70));
        gm.levelTimeTxt = Ui.Text(box, "0:00.0", 50f, MenuLook.Accent, TextAlign.MiddleRight).At(AnchorPreset.Top, new Vector2(280, -380), new Vector2(240, 70));
        var doubleParent = Ui.Rect(box, "DoubleReward").At(AnchorPreset.Bottom, new Vector2(0, 190), new Vector2(520, 110));
        Ui.Button(doubleParent, "DOUBLE REWARD", () => gm.DoubleReward(), new Vector2(520, 100), new Color(0.55f, 0.4f, 0.9f), fontSize: 38);
        gm.doubleRewardButtonParent = doubleParent.Transform;
        var next = Ui.Button(box, "NEXT", () => gm.Next(), new Vector2(300, 100), Green).At(AnchorPreset.Bottom, new Vector2(330, 50), new Vector2(300, 100));
        // A player's own level has no next level and no reward to double: restart and home remain.
        if (CustomLevel.IsOn)
        {
            next.SceneObject.SetActive(false);
            doubleParent.SceneObject.SetActive(false);
        }
        Ui.Button(box, "RESTART", () => gm.Restart(), new Vector2(300, 100)).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100));
        Ui.Button(box, "HOME", () => gm.Home(), new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(-330, 50), new Vector2(300, 100));
        HudLook.RewardMoment(shade.SceneObject.GetComponent<RectTransform>()!, gm.totalRewardTxt);
        gm.levelCompleteScreen = shade.SceneObject;
    }

    private static void BuildGameOver(GameManager gm, Canvas screens)
    {
        var (box, shade) = Dialog(screens, "GameOverScreen", "GAME OVER", new Vector2(900, 480));
        Ui.Button(box, "RESTART", () => gm.Restart(), new Vector2(300, 100), Green).At(AnchorPreset.Bottom, new Vector2(-170, 60), new Vector2(300, 100));
        Ui.Button(box, "HOME", () => gm.Home(), new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(170, 60), new Vector2(300, 100));
        gm.gameOverScreen = shade.SceneObject;
    }

    /// <summary>The rate-us prompt of this scene, handed to the facade's record.</summary>
    private static void BuildRateUs()
    {
        var ads = AdsWrapper.GetInstance();
        if (ads is null) return;
        var canvas = Ui.Canvas("RateUsCanvas", 30);
        var (box, shade) = Dialog(canvas, "RateUsPanel", "ENJOYING CURBSIDE?", new Vector2(1000, 560));
        Ui.Text(box, "Your rating helps the crew keep the streets clean.", 38f, Color.White).At(AnchorPreset.Center, new Vector2(0, 110), new Vector2(900, 80));
        AdPanels.AddStars(box, new Vector2(0, 10));
        var later = Ui.Button(box, "LATER", null, new Vector2(300, 100), Gray).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(300, 100));
        ads.rateUs.panel = shade.SceneObject;
        ads.rateUs.laterButton = later;
        ads.rateUs.Init();
    }

    // ---- trucks and traffic ---------------------------------------------------------------------------------

    /// <summary>Drivable truck t: body, physics, vehicle controller, keyboard input, engine sound and its event component.</summary>
    public static Prefab TruckPrefab(int type)
    {
        // The sounds are made with the scene, behind the loading screen: made on first use they would land in
        // the frame the intro ends and the truck appears (over a megabyte of samples).
        var engineClip = GameSounds.EngineLoop;
        var thud = GameSounds.Thud;
        return new($"Truck{type + 1}", parent =>
        {
            var truck = new SceneObject($"Truck{type + 1}", parent) { Tag = "Player", Layer = LayerMask.NameToLayer("Player") };
            var model = GameArt.BuildTruck(truck.Transform, type);

            TruckLights.Build(truck, model.Root.Transform);
            HeadlightPool.Add(model.Root.Transform, 4.2f, 5.5f, 16f);
            truck.AddComponent(new Rigidbody { Mass = 9000f, Drag = 0.05f, AngularDrag = 0.5f, Interpolation = RigidbodyInterpolation.Interpolate });
            truck.AddComponent(new BoxCollider { Size = new Vector3(2.5f, 3.3f, 8.4f), Center = new Vector3(0, 1.65f, 0) });
            var engineSource = truck.AddComponent(new AudioSource { clip = engineClip, loop = true, volume = 0.5f, playOnAwake = false });
            var sink = truck.AddComponent(new EngineSound { source = engineSource });
            truck.AddComponent(new VehicleController { engineSound = sink });
            truck.AddComponent<PlayerVehicleInput>();
            var knock = truck.AddComponent(new AudioSource { clip = thud, playOnAwake = false });
            // Once loaded, the truck trails its smell from the back of its body.
            var rear = type % 3 == 0 ? 4.6f : 3.9f;
            var smell = AmbientArt.Smell(model.Root.Transform, "SmellTrail", 0.9f, new Vector3(0, 3.2f, rear - 0.6f), new Vector3(0, 3.5f, rear + 1.4f), new Vector3(0, 3.9f, rear + 3.6f), new Vector3(0, 4.5f, rear + 5.8f)).SceneObject;
            smell.SetActive(false);
            truck.AddComponent(new TruckManager { myBody = model.Root, knockSound = knock, smellTrail = smell });
            truck.AddComponent<ChildBrake>();
            // With a script the script ends the run, so the autopilot only drives.
            if (GameApp.Options.Autoplay) truck.AddComponent(new Autopilot { quitWhenDone = GameApp.Options.Script is null });
            return truck;
        });
    }

    private static readonly Material DippedBeam = Material.ForColor(new Color(1f, 0.93f, 0.55f, 0.6f), unlit: true);

    private static void BuildTraffic(GameManager gm)
    {
        var trafficLayer = LayerMask.NameToLayer("Traffic");
        var traffic = new SceneObject("Traffic").AddComponent(new TrafficSpawner { maxCars = 10, spawnRadius = 110f, minSpawnDistance = 40f, seed = 7, playerHalfLength = 4.3f, playerRadius = 1.4f });
        traffic.carVariants = GameArt.CarColors.Length;
        traffic.CarBuilder = (variant, parent) =>
        {
            var (car, lights) = GameArt.Car(parent!, "Car", variant);
            car.Layer = trafficLayer;
            car.AddComponent(new Rigidbody { Mass = 1300f, IsKinematic = true });
            car.AddComponent(new BoxCollider { Size = new Vector3(1.8f, 1.5f, 4.2f), Center = new Vector3(0, 0.75f, 0) });
            var glow = new SceneObject("Dipped", car.Transform);
            foreach (var l in lights) GameArt.Box(glow.Transform, "Flash", l.Transform.LocalPosition + new Vector3(0, 0, -0.02f), new Vector3(0.5f, 0.25f, 0.05f), new Color(1f, 1f, 0.75f), false);
            // The flash lights the road ahead too: seen from the chase camera when the car stands behind the truck.
            var beam = GameArt.Box(glow.Transform, "Beam", new Vector3(0, 0.07f, -5f), new Vector3(2.2f, 0.01f, 5.6f), Color.White);
            beam.GetComponent<MeshRenderer>()!.Material = DippedBeam;
            glow.SetActive(false);
            // The space in front of the bumper, as far as the gap the car keeps to a truck it waits behind.
            var front = new SceneObject("Front", car.Transform) { Layer = trafficLayer };
            front.Transform.LocalPosition = new Vector3(0, 0.75f, -5.6f);
            front.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f, 1.5f, 7f) });
            front.AddComponent(new VehicleLight { dipperLight = glow });
            car.AddComponent(new DestroyObjectByDistance());
            HeadlightPool.Add(car.Transform, 2.2f, 3.6f, 11f);
            return car;
        };
        gm.myTrafficComponent = traffic;

        var walk = new AnimatorController();
        var state = walk.AddState("Walk", 1f);
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "LegL", Amplitude = 24f, Frequency = 1.6f });
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "LegR", Amplitude = 24f, Frequency = 1.6f, Phase = 0.5f });
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmL", Amplitude = 18f, Frequency = 1.6f, Phase = 0.5f });
        state.AddMotion(new ProceduralMotion { Kind = MotionKind.Swing, Target = "ArmR", Amplitude = 18f, Frequency = 1.6f });
        var people = new SceneObject("Pedestrians").AddComponent(new AIController { maxPedestrians = 12, seed = 11 });
        people.pedestrianVariants = 12;
        people.PedestrianBuilder = (variant, parent) =>
        {
            var p = GameArt.Person(parent!, "Pedestrian", variant);
            p.AddComponent(new Rigidbody { Mass = 70f, IsKinematic = true });
            p.AddComponent(new SphereCollider { Radius = 0.35f, Center = new Vector3(0, 0.9f, 0) });
            p.AddComponent(new Animator { runtimeAnimatorController = walk });
            p.AddComponent(new DestroyObjectByDistance { human = true });
            return p;
        };
        gm.aiCOntroller = people;
    }
}
