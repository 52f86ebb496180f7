/*
 * Builds what the player sees while driving, on four canvases: read-outs and buttons, on-screen
 * driving controls, the full screens, and the black fade. BuildHud runs once through them in that
 * order, leaving the smaller pieces to helpers. Objects that must be reached later are stored on
 * the GameManager or on the component that drives them. The first two canvases are switched off as
 * wholes once filled, while the other two stay on and have panels hidden one by one.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

/// <summary>The level's HUD: read-outs, buttons, turn cue, the reverse badge and mouse driving.</summary>
public static partial class GameplaySceneBuilder
{
    // ---- HUD and screens -------------------------------------------------------------------------------------

    private static Button SmallButton(Component parent, string label, Action onClick, Color? color = null, float w = 150, float h = 110, float font = 40) =>
        Ui.Button(parent, label, onClick, new Vector2(w, h), color, fontSize: font);

    // The top row's middle: speed left of the window's centre line and the hold-gear keys right of it, both
    // between the clock and the map.
    private const float SpeedRowX = -125f;
    /// <summary>
    /// The keys are centred 222 right of the middle and 316 wide, so they span 64 to 380. The speed
    /// box, 340 wide around -125, ends at 45, which leaves 19 between the two. BuildReverseBadge
    /// uses both constants to cover the keys, so moving them moves the badge as well.
    /// </summary>
    internal const float GearPresetsX = 222f;
    internal const float GearPresetsWidth = 316f;

    /// <summary>
    /// Fills the GameManager's interface fields as it goes, so code that uses those fields has to
    /// wait until this has run.
    /// </summary>
    private static void BuildHud(GameManager gm)
    {
        // Driving HUD.
        var hud = Ui.Canvas("GamePlayCanvas", 10);
        hud.KeepsClearOfCovers = true;
        // Arrows steer and Space brakes while driving; every HUD button has a key of its own instead.
        hud.KeyboardNavigation = false;
        // First of a column down the left edge, each box 20 below the one before: this one covers
        // 40 to 150 from the top, the objective 170 to 290, the route button 310 to 400 and the
        // turn cue 420 to 570. A change of height here means moving those below.
        var levelBox = Ui.Panel(hud, Dark, "LevelBox").At(AnchorPreset.TopLeft, new Vector2(40, -40), new Vector2(300, 110));
        Ui.Text(levelBox, "LEVEL", 30f, new Color(0.8f, 0.85f, 0.9f), TextAlign.UpperCenter).Fill(0, 8, 0, 0);
        gm.levelTxt = Ui.Text(levelBox, "01", 52f, MenuLook.Accent, TextAlign.LowerCenter).Fill(0, 0, 0, 6);
        BuildClock(gm, hud);
        HudLook.IconButton(hud, ScreenIcons.Pause, "PAUSE", () => gm.Pause()).At(AnchorPreset.TopRight, new Vector2(-40, -40), new Vector2(150, 110));
        // Speed and the hold-gear keys share one low row at the top, so the truck and the road ahead show under it in every view.
        var speedBox = Ui.Panel(hud, Dark, "Speed").At(AnchorPreset.Top, new Vector2(SpeedRowX, -40), new Vector2(340, 120));
        // The box is 340 wide. An inset of 120 on the right leaves the speed the left 220, and the
        // gear, inset 220 from the left, takes the other 120.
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
        // Two lines share the 120-high box: this one runs from 10 to 60 below its top, the next
        // from 60 to 110.
        var progress = Ui.Text(goalBox, "", 32f, Color.White, TextAlign.MiddleLeft).Fill(24, 10, 16, 60);
        var next = Ui.Text(goalBox, "", 32f, MenuLook.Accent, TextAlign.MiddleLeft).Fill(24, 60, 16, 10);
        goalBox.SceneObject.AddComponent(new ObjectiveHud { progressText = progress, nextText = next });
        // Sits on the canvas and not on the button, so hiding the button does not deactivate the
        // component that controls it. It comes first because the button's click calls its
        // ResetTruck.
        var help = hud.SceneObject.AddComponent(new StuckHelp());
        var helpButton = Ui.Button(hud, "BACK TO THE ROUTE", help.ResetTruck, new Vector2(640, 90), MenuLook.Accent, fontSize: 32).At(AnchorPreset.TopLeft, new Vector2(40, -310), new Vector2(640, 90));
        help.button = helpButton;
        help.caption = helpButton.SceneObject.GetComponentInChildren<Text>(includeInactive: true);
        helpButton.SceneObject.SetActive(false);
        var mapBox = Ui.Panel(hud, Dark with { A = 0.7f }, "MiniMap").At(AnchorPreset.TopRight, new Vector2(-220, -40), new Vector2(330, 330));
        // Presses on the map pass through to whatever lies beneath it.
        mapBox.RaycastTarget = false;
        var mapArea = Ui.Rect(mapBox, "MapArea");
        mapBox.SceneObject.AddComponent(new MiniMap { area = mapArea, size = 300f });
        BuildTurnCue(hud);
        BuildReverseBadge(hud);
        // Hidden until something activates it through gm.gamePlayCanvas.
        hud.SceneObject.SetActive(false);
        gm.gamePlayCanvas = hud.SceneObject;

        // On-screen driving controls.
        var controls = Ui.Canvas("ControlsCanvas", 11);
        controls.KeepsClearOfCovers = true;
        controls.KeyboardNavigation = false;
        // Receives the wheel, arrows, tilt text, pedals and mouse strip as they are built below.
        var drive = controls.SceneObject.AddComponent(new OnScreenDriving());
        // The wheel, the arrows and the tilt text all take the bottom-left corner and overlap, so
        // only one should show at a time. Each is handed to OnScreenDriving as an object of its
        // own to make that possible.
        var wheelGroup = Ui.Rect(controls, "Wheel").At(AnchorPreset.BottomLeft, new Vector2(80, 60), new Vector2(340, 340));
        var wheelImage = Ui.Image(wheelGroup, ScreenIcons.Wheel, new Color(0.16f, 0.18f, 0.22f, 0.92f), new Vector2(320, 320), "SteeringWheel");
        // A child of the wheel image, so it turns along with it; it ignores the pointer so that a
        // drag begun on the mark still reaches the wheel.
        Ui.Image(wheelImage, ScreenIcons.WheelMark, MenuLook.Accent, new Vector2(320, 320), "Spoke").RaycastTarget = false;
        drive.wheel = wheelImage.SceneObject.AddComponent<SteeringWheel>();
        drive.wheelGroup = wheelGroup.SceneObject;
        var arrows = Ui.Rect(controls, "Arrows").At(AnchorPreset.BottomLeft, new Vector2(60, 60), new Vector2(420, 200));
        // The button has no click action: HoldButton is added to the same object, and that is what
        // OnScreenDriving is given. The pedals below work the same way.
        drive.leftArrow = Ui.Button(arrows, "<", null, new Vector2(190, 190), Dark, fontSize: 90).At(AnchorPreset.Left, Vector2.Zero, new Vector2(190, 190)).SceneObject.AddComponent<HoldButton>();
        drive.rightArrow = Ui.Button(arrows, ">", null, new Vector2(190, 190), Dark, fontSize: 90).At(AnchorPreset.Right, Vector2.Zero, new Vector2(190, 190)).SceneObject.AddComponent<HoldButton>();
        foreach (var label in arrows.SceneObject.GetComponentsInChildren<Text>(includeInactive: true)) label.Color = Color.White;
        drive.arrowGroup = arrows.SceneObject;
        var tilt = Ui.Text(controls, "TILT: hold a pedal and slide the mouse left or right", 30f, Color.White).At(AnchorPreset.BottomLeft, new Vector2(60, 60), new Vector2(700, 80));
        drive.tiltHint = tilt.SceneObject;
        drive.gasPedal = HudLook.Pedal(controls, "GAS", Green, new Vector2(180, 300)).At(AnchorPreset.BottomRight, new Vector2(-60, 60), new Vector2(180, 300)).SceneObject.AddComponent<HoldButton>();
        // The gas pedal covers 60 to 240 from the right edge and the brake 280 to 510, so 40 stays
        // free between them.
        drive.brakePedal = HudLook.Pedal(controls, "BRAKE", Red, new Vector2(230, 190)).At(AnchorPreset.BottomRight, new Vector2(-280, 60), new Vector2(230, 190)).SceneObject.AddComponent<HoldButton>();
        BuildMouseDriving(controls, drive);
        controls.SceneObject.SetActive(false);
        gm.controlsCanvas = controls.SceneObject;

        // This canvas is not switched off like the two before it, so a screen on it has to be
        // hidden through its own object, as the good-job panel is below.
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
        // Lets presses through while it is showing; the panel above is left with its default.
        afterglow.RaycastTarget = false;
        afterglow.SceneObject.SetActive(false);
        // On the canvas, which stays active, because both panels it works with start inactive.
        black.SceneObject.AddComponent(new FadeThroughBlack { panel = panel, afterglow = afterglow });

        BuildRateUs();
    }

    /// <summary>The route advisor's cue at the left, clear of the road ahead: an arrow, "TURN LEFT" and the distance to the junction, amber when it is time to slow down.</summary>
    private static void BuildTurnCue(Canvas hud)
    {
        // Comes before the box, whose first colour is read from its aheadColor. It stays on the
        // HUD canvas, so hiding the box leaves the component's own object active.
        var cue = hud.SceneObject.AddComponent(new TurnCue());
        var box = Ui.Panel(hud, cue.aheadColor, "TurnCue").At(AnchorPreset.TopLeft, new Vector2(40, -420), new Vector2(560, 150));
        box.RaycastTarget = false;
        cue.background = box;
        var arrow = Ui.Image(box, HudIcons.TurnRight, Color.White, new Vector2(120, 120), "TurnArrow").At(AnchorPreset.Left, new Vector2(20, 0), new Vector2(120, 120));
        arrow.RaycastTarget = false;
        cue.arrow = arrow;
        // The arrow covers 20 to 140 from the left, so text starting at 160 clears it by 20.
        cue.actionText = Ui.Text(box, "TURN RIGHT", 52f, Color.White, TextAlign.MiddleLeft).Fill(160, 12, 16, 70);
        cue.distanceText = Ui.Text(box, "", 42f, new Color(0.8f, 0.93f, 1f), TextAlign.MiddleLeft).Fill(160, 78, 16, 10);
        box.SceneObject.SetActive(false);
        cue.panel = box.SceneObject;
    }

    /// <summary>A large R under the gear readout while reverse is engaged (backing up, the player watches the truck's tail, not the far road).</summary>
    private static void BuildReverseBadge(Canvas hud)
    {
        // Over the hold-gear keys (no use while backing up), never over the truck: it takes the presses meant for them.
        var badge = Ui.Panel(hud, new Color(0.86f, 0.3f, 0.26f, 0.97f), "ReverseBadge").At(AnchorPreset.Top, new Vector2(GearPresetsX, -40), new Vector2(GearPresetsWidth, 120));
        // The letter takes 10 to 120 from the left and the word 124 to 314, which just fits the
        // 316 width; a narrower GearPresetsWidth would push the word out.
        Ui.Text(badge, "R", 104f, Color.White, TextAlign.MiddleCenter).At(AnchorPreset.Left, new Vector2(10, 0), new Vector2(110, 120)).Heading(0f, 0f);
        Ui.Text(badge, "REVERSE", 36f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Left, new Vector2(124, 0), new Vector2(190, 60));
        badge.SceneObject.SetActive(false);
        hud.SceneObject.AddComponent(new ReverseBadge { badge = badge.SceneObject });
    }

    /// <summary>Mouse-button driving: the strip that shows where the pointer steers, and the first-time explanation.</summary>
    private static void BuildMouseDriving(Canvas controls, OnScreenDriving drive)
    {
        // The strip, its centre line and the marker all ignore the pointer, since the mouse
        // buttons are the pedals in this mode and a press over them should not be caught.
        var strip = Ui.Panel(controls, Dark with { A = 0.6f }, "SteerStrip").At(AnchorPreset.Bottom, new Vector2(0, 60), new Vector2(640, 36));
        strip.RaycastTarget = false;
        var centre = Ui.Panel(strip, new Color(1f, 1f, 1f, 0.5f), "Centre").At(AnchorPreset.Center, Vector2.Zero, new Vector2(6, 36));
        centre.RaycastTarget = false;
        var marker = Ui.Panel(strip, MenuLook.Accent, "SteerMarker").At(AnchorPreset.Center, Vector2.Zero, new Vector2(28, 56));
        marker.RaycastTarget = false;
        drive.steerStrip = strip.SceneObject;
        drive.steerMarker = marker.RectTransform;
        // Half the 640-wide strip is 320, less half the 28-wide marker, 14, gives 306. With its
        // centre at 306 the marker's edge is at 320, level with the strip's end. Change this along
        // with either width.
        drive.steerStripHalfWidth = 306f;
        strip.SceneObject.SetActive(false);

        // The strip's marker reaches 106 above the bottom edge, so a hint starting at 130 does not
        // cover it.
        var hint = Ui.Panel(controls, Dark, "MouseDrivingHint").At(AnchorPreset.Bottom, new Vector2(0, 130), new Vector2(1100, 190));
        hint.RaycastTarget = false;
        var text = Ui.Text(hint, "MOUSE DRIVING: hold the LEFT button for gas, the RIGHT button to brake, and move the mouse left or right to steer. R / D changes gear; in R the gas backs up.", 38f, Color.White, TextAlign.MiddleCenter).Fill(30, 16, 30, 16);
        text.Wrap = true;
        hint.SceneObject.SetActive(false);
        // Added to the canvas because the hint panel itself starts hidden.
        controls.SceneObject.AddComponent(new MouseDrivingHint { hint = hint.SceneObject });
    }
}
