/*
 * Builds the driving choices as rows of buttons, for the pause screen through Build and for the
 * main menu through MenuButton. Both end in Rows, which makes each choice with Row, lets a press
 * call that choice's setter and moves a green marker with Select. They differ in the camera: when
 * a ChaseCameraViews is at hand the press goes to it, otherwise the choice goes to DrivingPrefs.
 * The key map is built hidden along with the rows and opened by a button.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;
using Curbside.Game.Presentation;

namespace Curbside.Game.Scenes;

/// <summary>
/// The driving rows of the pause screen's settings: when the on-screen controls show, how the mouse drives, the camera view, and a
/// button to the key map screen. Each choice takes effect at once and is kept.
/// </summary>
public static class DrivingSettingsUi
{
    private static readonly Color Dark = ScreenKit.Box;
    private static readonly Color Green = ScreenKit.Green;
    private static readonly Color Gray = ScreenKit.Gray;

    /// <summary>Adds the rows to the settings box; <paramref name="shade"/> is the screen the key map opens over.</summary>
    public static void Build(Image box, Component shade, GameManager gm, float top, float step) =>
        Rows(box, shade, gm.vehicleCamera?.GetComponent<ChaseCameraViews>(), top, step);

    /// <summary>
    /// The same rows for the main menu's settings: a DRIVING button on the settings card opens a card of its own
    /// (there is no camera yet, so the view is only stored for the next level).
    /// </summary>
    public static Button MenuButton(Image settingsCard, Component canvas, AnchorPreset at, Vector2 position)
    {
        // Runs before Rows, which reads the current choices to place the green markers.
        DrivingPrefs.Load();
        var screen = Ui.Panel(canvas, new Color(0, 0, 0, 0.6f), "Driving Settings", rounded: false);
        var card = Ui.Panel(screen, Dark, "Card").At(AnchorPreset.Center, Vector2.Zero, new Vector2(1100, 720));
        card.RectTransform.KeepsClearOfCovers = true;
        Ui.Text(card, "DRIVING", 60f, MenuLook.Accent, TextAlign.UpperCenter).Fill(20, 30, 20, 0);
        // With no camera views passed, the camera row reads and writes DrivingPrefs alone. The
        // choices land at -150, -250 and -350 and the key row at -450, above the BACK button on
        // the 720-high card.
        Rows(card, screen, null, -150f, 100f);
        Ui.Button(card, "BACK", () => screen.SceneObject.SetActive(false), new Vector2(300, 90), Green, fontSize: 36)
            .At(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(300, 90));
        screen.SceneObject.SetActive(false);
        return Ui.Button(settingsCard, "DRIVING", () => screen.SceneObject.SetActive(true), new Vector2(300, 100), Gray, fontSize: 36)
            .At(at, position, new Vector2(300, 100));
    }

    /// <summary>
    /// Lays the three choices and the key row downwards from top, each one step lower than the
    /// last. A null views means there is no camera to change.
    /// </summary>
    private static void Rows(Image box, Component shade, ChaseCameraViews? views, float top, float step)
    {
        // The button's index is cast straight to the enum, and the enum back to an index for the
        // marker, so the names must stay in the order of the enum's values. The mouse row relies
        // on the same match.
        var showing = Row(box, "On-screen", top, ["AUTO", "ALWAYS", "NEVER"], i => DrivingPrefs.SetOnScreenControls((OnScreenControlsMode)i));
        Select(showing, (int)VehicleSettings.OnScreenControls);

        var mouse = Row(box, "Mouse", top - step, ["ON-SCREEN", "BUTTONS"], i => DrivingPrefs.SetPointerDriving((PointerDriving)i));
        Select(mouse, (int)VehicleSettings.PointerDriving);

        var camera = Row(box, "Camera", top - 2f * step, ChaseCameraViews.Views.Select(v => v.Name).ToArray(), i =>
        {
            if (views is not null) views.Apply(i, store: true);
            else DrivingPrefs.SetCameraView(i);
        });
        // The live view wins over the stored one; DrivingPrefs is asked only when there is no
        // camera.
        Select(camera, views?.Current ?? DrivingPrefs.CameraView(ChaseCameraViews.Views.Length, ChaseCameraViews.DefaultView));
        // Keeps the marker right when the view is changed from somewhere other than this row.
        if (views is not null) views.Changed += i => Select(camera, i);

        // The panel component sits on the cover itself, so activating its scene object shows the
        // whole key map, dimmed backdrop included.
        var panel = BuildKeyMap(shade);
        Ui.Text(box, "Keys", 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, top - 3f * step), new Vector2(260, 60));
        Ui.Button(box, "CHANGE KEYS", () => panel.SceneObject.SetActive(true), new Vector2(420, 80), Gray, fontSize: 30)
            .At(AnchorPreset.Top, new Vector2(80, top - 3f * step), new Vector2(420, 80));
    }

    private static List<(Button Button, SceneObject On)> Row(Image box, string label, float y, string[] names, Action<int> choose)
    {
        Ui.Text(box, label, 40f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-360, y), new Vector2(260, 60));
        var row = new List<(Button, SceneObject)>();
        for (var i = 0; i < names.Length; i++)
        {
            // A copy for each button: the handlers would otherwise share the loop variable, and
            // every press would pass names.Length.
            var index = i;
            var b = Ui.Button(box, names[i], null, new Vector2(200, 80), Gray, fontSize: 30).At(AnchorPreset.Top, new Vector2(-30 + 220 * i, y), new Vector2(200, 80));
            // The button is 80 high and the inset from the top is 70, which leaves a bar of 10
            // along the bottom edge. It ignores the pointer, so a press there still reaches the
            // button.
            var on = Ui.Panel(b, Green, "Selected").Fill(0, 70, 0, 0);
            on.RaycastTarget = false;
            row.Add((b, on.SceneObject));
            b.OnClick.AddListener(() =>
            {
                choose(index);
                Select(row, index);
            });
        }
        return row;
    }

    /// <summary>
    /// Lights one marker and puts the others out; an index outside the row leaves none lit.
    /// </summary>
    private static void Select(List<(Button Button, SceneObject On)> row, int index)
    {
        for (var i = 0; i < row.Count; i++) row[i].On.SetActive(i == index);
    }

    private static KeyRemapPanel BuildKeyMap(Component shade)
    {
        var cover = Ui.Panel(shade, new Color(0, 0, 0, 0.6f), "KeyMap", rounded: false);
        var box = Ui.Panel(cover, Dark, "Box").At(AnchorPreset.Center, Vector2.Zero, new Vector2(1000, 980));
        box.RectTransform.KeepsClearOfCovers = true;
        Ui.Text(box, "KEYS", 64f, MenuLook.Accent, TextAlign.UpperCenter).Fill(20, 24, 20, 0);
        // Added before the rows are made, because their click handlers and the keyLabels entries
        // need it.
        var panel = cover.SceneObject.AddComponent(new KeyRemapPanel());
        panel.hint = Ui.Text(box, "", 30f, new Color(0.8f, 0.85f, 0.9f)).At(AnchorPreset.Top, new Vector2(0, -110), new Vector2(900, 50));
        for (var i = 0; i < (int)DriveAction.Count; i++)
        {
            var action = (DriveAction)i;
            // Rows are 72 apart and the key buttons 62 high, so 10 stays free between them: the
            // first is at -180, the second at -252. A larger DriveAction.Count adds rows downwards
            // towards DEFAULTS and DONE.
            var y = -180f - i * 72f;
            Ui.Text(box, KeyRemapPanel.Label(action), 34f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-220, y), new Vector2(440, 64));
            var b = Ui.Button(box, "", () => panel.Listen(action), new Vector2(380, 62), Gray, fontSize: 30).At(AnchorPreset.Top, new Vector2(240, y), new Vector2(380, 62));
            // The button is made with an empty caption, and the panel reaches its text by action
            // through this entry. Inactive objects are searched too, so the lookup also works
            // under a hidden shade.
            panel.keyLabels[action] = b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        }
        Ui.Button(box, "DEFAULTS", () => panel.Defaults(), new Vector2(280, 90), Gray, fontSize: 32).At(AnchorPreset.Bottom, new Vector2(-170, 40), new Vector2(280, 90));
        Ui.Button(box, "DONE", () => cover.SceneObject.SetActive(false), new Vector2(280, 90), Green, fontSize: 32).At(AnchorPreset.Bottom, new Vector2(170, 40), new Vector2(280, 90));
        cover.SceneObject.SetActive(false);
        return panel;
    }
}
