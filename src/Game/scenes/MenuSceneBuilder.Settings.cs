/*
 * Builds the settings screen and the exit prompt, both inactive at first and both handed to the
 * MenuManager. Every slider, marker and button on them calls back into that manager, which also
 * receives the sliders, the marker objects and the quality text so it can read or update them
 * later. Only the driving settings button is made elsewhere, by DrivingSettingsUi.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Menus;

namespace Curbside.Game.Scenes;

/// <summary>The menu's settings card and the exit prompt.</summary>
public static partial class MenuSceneBuilder
{
    // ---- settings -------------------------------------------------------------------------------------------

    private static void BuildSettings(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Setting Screen", dim: true);
        menu.settingScreen = screen.SceneObject;
        // Narrow enough to step aside from the medium rectangle this screen shows, on a 4:3 window too.
        var card = CardOn(screen, "SETTINGS", new Vector2(940, 900));

        Ui.Text(card, "MUSIC", 40f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-290, -190), new Vector2(260, 70));
        var music = Ui.Slider(card, 0f, 1f, 1f, new Vector2(520, 50), "Music Slider").At(AnchorPreset.Top, new Vector2(180, -190), new Vector2(520, 50));
        // The listener drops the value it is given, so MusicSetting has to take it from
        // menu.musicSlider. It is added after the slider was created at 1, so that starting value
        // doesn't call it.
        music.OnValueChanged.AddListener(_ => menu.MusicSetting());
        menu.musicSlider = music;
        Ui.Text(card, "EFFECTS", 40f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-290, -290), new Vector2(260, 70));
        var sfx = Ui.Slider(card, 0f, 1f, 1f, new Vector2(520, 50), "Effects Slider").At(AnchorPreset.Top, new Vector2(180, -290), new Vector2(520, 50));
        sfx.OnValueChanged.AddListener(_ => menu.SFXSetting());
        menu.sfxSlider = sfx;

        Ui.Text(card, "CONTROLS", 40f, Soft).At(AnchorPreset.Top, new Vector2(0, -390), new Vector2(600, 60));
        var green = Tinted("marker-green", Green);
        var gray = Tinted("marker-gray", new Color(0.3f, 0.33f, 0.38f));
        (SceneObject Green, SceneObject Gray) Control(string label, int index, float x)
        {
            // The button's own image is clear, so its look comes from the two markers stacked on
            // it. The index belongs to this one call of Control, so each button keeps its own
            // mode: 0 for the wheel, 1 for arrows, 2 for tilt.
            var b = PlainButton(card, label + " Button", () => menu.ControlSetting(index), new Vector2(280, 110), Color.Clear).At(AnchorPreset.Top, new Vector2(x, -480), new Vector2(280, 110));
            var on = Ui.Image(b, green, null, new Vector2(280, 110), "Selected");
            on.Type = ImageType.Sliced;
            // Stretching ties the marker to the button's rectangle, so the size passed above no
            // longer decides it.
            on.RectTransform.StretchFill();
            var off = Ui.Image(b, gray, null, new Vector2(280, 110), "Unselected");
            off.Type = ImageType.Sliced;
            off.RectTransform.StretchFill();
            // Added after both markers so that the label draws over whichever is showing.
            Ui.Text(b, label, 30f, Color.White, name: "Label");
            // Nothing is marked chosen until the stored mode is applied.
            on.SceneObject.SetActive(false);
            // Green comes first, then gray. Both are plain scene objects, so swapping them here or
            // in the assignments below would still compile and show the wrong marker.
            return (on.SceneObject, off.SceneObject);
        }
        (menu.controlSteeringGreen, menu.controlSteeringGray) = Control("STEERING WHEEL", 0, -300);
        (menu.controlArrowGreen, menu.controlButtonsGray) = Control("ARROWS", 1, 0);
        (menu.controlTiltGreen, menu.controlTiltGray) = Control("TILT", 2, 300);

        Ui.Text(card, "QUALITY", 40f, Soft, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-290, -610), new Vector2(260, 70));
        // The arrows pass a step of -1 or 1, not a quality level, unlike the control buttons,
        // which pass the mode itself.
        Btn(card, "◀", () => menu.QualitySetting(-1), AnchorPreset.Top, new Vector2(-30, -610), new Vector2(100, 80), Gray);
        // Shows the level in force while the menu is built; later changes reach the label through
        // menu.qualityTxt. At 240 wide around x = 150 it spans 30 to 270, leaving 10 to the arrow
        // on each side.
        menu.qualityTxt = Ui.Text(card, QualitySettings.names[QualitySettings.GetQualityLevel()], 42f, Color.White, name: "Quality").At(AnchorPreset.Top, new Vector2(150, -610), new Vector2(240, 80));
        Btn(card, "▶", () => menu.QualitySetting(1), AnchorPreset.Top, new Vector2(330, -610), new Vector2(100, 80), Gray);
        // The window takes multisampling only when it opens.
        Ui.Text(card, "Edge smoothing (High) starts with the next launch.", 24f, Soft, name: "Quality Note")
            .At(AnchorPreset.Top, new Vector2(0, -690), new Vector2(860, 40));

        DrivingSettingsUi.MenuButton(card, canvas, AnchorPreset.Bottom, new Vector2(-250, 50));
        // The sliders, markers and arrows have already called their handlers on each change, so
        // this button only runs SettingExit.
        Btn(card, "SAVE", menu.SettingExit, AnchorPreset.Bottom, new Vector2(180, 50), new Vector2(340, 100), MenuLook.Accent);
    }

    // ---- exit prompt ----------------------------------------------------------------------------------------

    private static void BuildExit(MenuManager menu, Canvas canvas)
    {
        var screen = Screen(canvas, "Exit Screen", dim: true);
        menu.exitScreen = screen.SceneObject;
        var card = CardOn(screen, "LEAVE THE DEPOT?", new Vector2(1000, 520));
        Ui.Text(card, "Your progress and coins are saved.", 40f, Soft).At(AnchorPreset.Center, new Vector2(0, 20), new Vector2(900, 80));
        // The two buttons are 320 wide and centred at -200 and 200, which leaves a gap of 80
        // between quitting and staying.
        Btn(card, "QUIT", menu.QuitConfirm, AnchorPreset.Bottom, new Vector2(-200, 60), new Vector2(320, 100), Red);
        Btn(card, "STAY", menu.CancelQuit, AnchorPreset.Bottom, new Vector2(200, 60), new Vector2(320, 100), Green);
    }
}
