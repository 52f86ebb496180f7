/*
 * Builds parts of the play screen in code and hooks them to the game: each method creates its
 * objects, sets their anchors and passes calls on to GameManager, Weather or the LookAround
 * component. State is shared through references, since the radio's slider and play/pause picture
 * are stored in GameManager fields and the weather buttons go into lists that the components hold.
 * BuildWeather has to run before BuildWeatherPanel, which takes its LevelWeather and adds one
 * button per variant to the same Weather. It also reads the sun from GameManager as it runs, so
 * the sun should be set by then. The look-around view and the weather panel are built switched off
 * and are shown on demand.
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

/// <summary>
/// The HUD's radio (previous, play/pause, next, track, volume), the hold-gear buttons, the weather presets with
/// their variants, and the pause screen's weather and sky panel.
/// </summary>
public static class HudControlsUi
{
    /// <summary>
    /// These four are copied from ScreenKit once, when the type initialises, so a change of colour
    /// belongs there.
    /// </summary>
    private static readonly Color Dark = ScreenKit.Dark;
    private static readonly Color Box = ScreenKit.Box;
    private static readonly Color Green = ScreenKit.Green;
    private static readonly Color Gray = ScreenKit.Gray;

    /// <summary>The radio in the HUD's right column, where the music button was.</summary>
    public static void BuildRadio(GameManager gm, Canvas hud)
    {
        var radio = Ui.Panel(hud, Dark, "Radio").At(AnchorPreset.Right, new Vector2(-40, -75), new Vector2(440, 130));
        // All radio keys share one height and top edge; only x and width differ. A null icon
        // returns the bare button, either for a text label or for a picture the caller adds
        // itself.
        Button Key(string name, Sprite? icon, string label, Action press, float x, float w)
        {
            var b = Ui.Button(radio, label, press, new Vector2(w, 64), name: name, fontSize: 26).At(AnchorPreset.TopLeft, new Vector2(x, -10), new Vector2(w, 64));
            if (icon is null) return b;
            var image = Ui.Image(b, icon, UiTheme.ButtonText, new Vector2(44, 44), "Icon");
            // The picture lies over the key, so it must not take the pointer from the button
            // beneath.
            image.RaycastTarget = false;
            return b;
        }
        // The keys run left to right with gaps of 10: 12 + 90 = 102, then 112, 212 and 312. The
        // last ends at 312 + 116 = 428, leaving the same 12 at the right edge of the 440 panel.
        Key("Previous", HudIcons.Previous, "", () => gm.PreviousMusic(), 12, 90);
        // No icon is passed here because GameManager needs a reference to this key's picture,
        // which Key would not return.
        var play = Key("PlayPause", null, "", () => gm.pauseMusic(), 112, 90);
        var icon = Ui.Image(play, HudIcons.Pause, UiTheme.ButtonText, new Vector2(44, 44), "MusicIcon");
        icon.RaycastTarget = false;
        gm.musicPauseBtn = icon;
        gm.musicPauseSprite = HudIcons.Pause;
        gm.musicResumeSprite = HudIcons.Play;
        Key("Next", HudIcons.Next, "", () => gm.NextMusic(), 212, 90);
        var track = Key("Track", null, "TRACK 1", () => gm.ToggleMusic(), 312, 116);
        gm.musicSliderGamePlay = Ui.Slider(radio, 0, 1, 1, new Vector2(410, 34), "RadioVolume").At(AnchorPreset.Bottom, new Vector2(0, 10), new Vector2(410, 34));
        // The listener drops the value it receives and sliderMusic takes no argument, so the
        // slider is stored in its GameManager field first.
        gm.musicSliderGamePlay.OnValueChanged.AddListener(_ => gm.sliderMusic());
        radio.SceneObject.AddComponent(new RadioDisplay { trackLabel = track.SceneObject.GetComponentInChildren<Text>(includeInactive: true) });
    }

    /// <summary>Hold-gear buttons for the three low gears, beside the speed read-out.</summary>
    public static void BuildGearPresets(GameManager gm, Canvas hud)
    {
        var row = Ui.Panel(hud, Dark, "GearPresets").At(AnchorPreset.Top, new Vector2(GameplaySceneBuilder.GearPresetsX, -40), new Vector2(GameplaySceneBuilder.GearPresetsWidth, 120));
        Ui.Text(row, "HOLD", 24f, new Color(0.8f, 0.85f, 0.9f), TextAlign.MiddleLeft).At(AnchorPreset.Left, new Vector2(12, 0), new Vector2(76, 60));
        var shown = row.SceneObject.AddComponent(new GearPresetButtons());
        // Button i is labelled i + 1 and calls presses[i], so the order here must follow the gears
        // and the length must match the loop's 3.
        Action[] presses = [gm.speed1x, gm.speed2x, gm.speed3x];
        for (var i = 0; i < 3; i++)
        {
            // A step of 74 for a width of 66 leaves gaps of 8: the buttons start at 90, 164 and
            // 238, and the last ends at 304. GearPresetsWidth has to leave room for that.
            var b = Ui.Button(row, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), presses[i], new Vector2(66, 84), Gray, name: $"Gear{i + 1}", fontSize: 34)
                .At(AnchorPreset.Left, new Vector2(90 + i * 74, 0), new Vector2(66, 84));
            shown.buttons.Add(b.GetComponent<Image>()!);
        }
    }

    /// <summary>
    /// The weather switch and its six variants. The road's materials keep clear of snow (ploughed), so they must be
    /// flagged before the levels merge their geometry.
    /// </summary>
    public static LevelWeather BuildWeather(GameManager gm)
    {
        // Materials are looked up by colour, so these expressions must give the very colours the
        // road is built with. The dimmed lane mark has its alpha set back to 1, so that the
        // scaling cannot leave it translucent.
        foreach (var road in (ReadOnlySpan<Color>)[GameArt.Asphalt, GameArt.WetAsphalt, GameArt.LaneMark, (GameArt.LaneMark * 0.8f) with { A = 1 }])
            GameArt.Mat(road).KeepsClearOfSnow = true;
        var obj = new SceneObject("Weather");
        var weather = new Weather { lightSetting = LevelWeather.LightingSets(gm.sun?.GetComponent<Light>()) };
        (bool Rain, bool Snow, bool Street, bool Beams)[] kinds =
            [(false, false, false, false), (false, false, false, false), (true, false, false, false), (false, true, false, false), (false, false, true, true), (false, false, true, true)];
        // The flags are matched to the names by index: 2 rains, 3 snows, 4 and 5 light the street
        // lamps and headlights, and 0 and 1 set none. A name added beyond the sixth needs its own
        // entry in kinds, or the lookup throws.
        for (var i = 0; i < LevelWeather.Names.Length; i++)
        {
            var variant = new SceneObject(LevelWeather.Names[i], obj.Transform);
            variant.SetActive(false);
            var (rain, snow, street, beams) = kinds[i];
            variant.AddComponent(new WeatherVariant { rain = rain, snow = snow, streetLights = street, headlights = beams });
            // The list follows the order of LevelWeather.Names, the same order in which
            // BuildWeatherPanel adds the buttons, so equal indexes mean the same weather.
            weather.switchObjects.Add(variant.Transform);
        }
        // Weather is attached only once its list of variants is full, and LevelWeather after it,
        // on the same object.
        obj.AddComponent(weather);
        return obj.AddComponent(new LevelWeather { weather = weather });
    }

    /// <summary>The look-around camera, its drag surface with a BACK button, and the key that opens it while the truck stands.</summary>
    public static LookAround BuildLookAround(GameManager gm)
    {
        var camObj = new SceneObject("LookAroundCamera");
        camObj.AddComponent(new Camera { FieldOfView = 60f, FarClip = 900f });
        camObj.AddComponent<Engine.Audio.AudioListener>();
        // A mouse moves far more pixels than a finger: a tenth of the touch turn per pixel.
        var rotator = camObj.AddComponent(new OnDragCameraRotater
        {
            _dragSensitivity = 0.3f, _distanceFromTarget = 15f, _rotationXMinMax = new Vector2(4f, 50f), rotationSpeed = 8f, dragCamera = camObj,
        });
        // The listener sits on this object too, so switching the camera switches both.
        camObj.SetActive(false);

        var canvas = Ui.Canvas("LookAroundCanvas", 9);
        canvas.KeyboardNavigation = false;
        // A clear panel still gives the pointer something to hit, which is how drags over the open
        // view reach UIDrag. The caption below gives up its raycasts, so a drag may start on it as
        // well.
        var area = Ui.Panel(canvas, Color.Clear, "DragArea", rounded: false);
        var surface = area.SceneObject.AddComponent(new UIDrag { cameraRotator = rotator });
        // The key is read while the view is shut too, so the switch lives on an object of its own.
        var look = new SceneObject("LookAround").AddComponent(new LookAround { rotator = rotator, surface = surface, canvas = canvas.SceneObject });
        Ui.Text(canvas, "LOOK AROUND: drag to turn, L or BACK to drive on", 32f, Color.White).At(AnchorPreset.Bottom, new Vector2(0, 150), new Vector2(1100, 60)).RaycastTarget = false;
        Ui.Button(canvas, "BACK", () => look.Leave(), new Vector2(260, 90), Green, name: "LookAroundBack", fontSize: 34).At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(260, 90));
        canvas.SceneObject.SetActive(false);
        return look;
    }

    /// <summary>A WEATHER button on the pause screen's keys row and the panel it opens.</summary>
    public static void BuildWeatherPanel(GameManager gm, Image pauseBox, Component shade, LevelWeather weather, float y)
    {
        var cover = Ui.Panel(shade, new Color(0, 0, 0, 0.6f), "WeatherPanel", rounded: false);
        var size = new Vector2(1240, 720);
        var box = Ui.Panel(cover, Box, "Box").At(AnchorPreset.Center, Vector2.Zero, size);
        // Drawn a little smaller, as the pause box is, beside the medium rectangle in the bottom-left corner.
        var fit = MathF.Min(1f, MenuLook.BesideCornerBannerWidth / size.X);
        // The scale is capped at 1, so the box shrinks but never grows: a free width of 930 would
        // give 930 / 1240 = 0.75, and anything from 1240 up gives 1.
        box.Transform.LocalScale = new Vector3(fit, fit, 1f);
        box.RectTransform.KeepsClearOfCovers = true;
        Ui.Text(box, "WEATHER AND SKY", 60f, MenuLook.Accent, TextAlign.UpperCenter).Fill(20, 24, 20, 0);
        var panel = cover.SceneObject.AddComponent(new WeatherPanel { weather = weather });
        Ui.Text(box, "Presets (kept for every level; AUTO lets each level choose)", 32f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(0, -130), new Vector2(1120, 50));
        var auto = Ui.Button(box, "AUTO", weather.Auto, new Vector2(150, 80), Gray, name: "WeatherAuto", fontSize: 26).At(AnchorPreset.Top, new Vector2(-480, -210), new Vector2(150, 80));
        panel.auto = auto.GetComponent<Image>();
        // Presets step by 160 from -320, so six of them reach 480, and AUTO at -480 takes the
        // place one step to the left. The row spans -555 to 555 inside the box's 620 either side.
        for (var i = 0; i < LevelWeather.Names.Length; i++)
        {
            var b = Ui.Button(box, LevelWeather.Names[i], null, new Vector2(150, 80), Gray, name: "Weather" + LevelWeather.Names[i], fontSize: 24)
                .At(AnchorPreset.Top, new Vector2(-320 + i * 160, -210), new Vector2(150, 80));
            // The button is made without an action and gets only the click sound here; choosing
            // the weather is left to Weather, through switchButtons.
            b.OnClick.AddListener(() => gm.PlayClickSound());
            weather.weather!.switchButtons.Add(b);
            panel.presets.Add(b.GetComponent<Image>()!);
        }
        Ui.Text(box, "Rain", 36f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-460, -340), new Vector2(200, 60));
        // OFF is only the starting label. The panel keeps the whole button for rain and snow,
        // where for the presets it keeps just the image.
        panel.rain = Ui.Button(box, "OFF", () => gm.toggleRain(), new Vector2(200, 80), Gray, name: "RainToggle", fontSize: 30).At(AnchorPreset.Top, new Vector2(-250, -340), new Vector2(200, 80));
        Ui.Text(box, "Snow", 36f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(60, -340), new Vector2(200, 60));
        panel.snow = Ui.Button(box, "OFF", () => gm.toggleSnow(), new Vector2(200, 80), Gray, name: "SnowToggle", fontSize: 30).At(AnchorPreset.Top, new Vector2(270, -340), new Vector2(200, 80));
        Ui.Text(box, "Sky", 36f, Color.White, TextAlign.MiddleLeft).At(AnchorPreset.Top, new Vector2(-460, -460), new Vector2(200, 60));
        // The argument picks the sky, 0 for day and 1 for night. Neither button is handed to the
        // panel, unlike the toggles above.
        Ui.Button(box, "DAY", () => gm.ChangeSkybox(0), new Vector2(200, 80), Gray, name: "SkyDay", fontSize: 30).At(AnchorPreset.Top, new Vector2(-250, -460), new Vector2(200, 80));
        Ui.Button(box, "NIGHT", () => gm.ChangeSkybox(1), new Vector2(200, 80), Gray, name: "SkyNight", fontSize: 30).At(AnchorPreset.Top, new Vector2(-30, -460), new Vector2(200, 80));
        Ui.Button(box, "DONE", () => cover.SceneObject.SetActive(false), new Vector2(300, 90), Green, fontSize: 34).At(AnchorPreset.Bottom, new Vector2(0, 40), new Vector2(300, 90));
        cover.SceneObject.SetActive(false);
        // This button sits in the pause box while the panel hangs from the shade, so opening and
        // closing only switches the cover and leaves the pause box as it is.
        Ui.Button(pauseBox, "WEATHER", () => cover.SceneObject.SetActive(true), new Vector2(220, 80), Gray, fontSize: 30)
            .At(AnchorPreset.Top, new Vector2(420, y), new Vector2(220, 80));
    }
}
