/*
 * Keeps three HUD readouts in step with the game by polling: each component reads the current
 * state in its own Update and repaints its captions or button colours, so code that changes music,
 * gear or weather need not notify it. The radio and gear readouts remember what they last handled
 * and return early while it is unchanged; the weather panel works its colours out again on every
 * Update.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>The radio's track button names the clip playing ("TRACK 2").</summary>
public sealed class RadioDisplay : Component
{
    private static readonly string[] Labels = ["TRACK 1", "TRACK 2", "TRACK 3", "TRACK 4", "TRACK 5", "TRACK 6", "TRACK 7", "TRACK 8"];
    public Text? trackLabel;
    private object? _shown;

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm?.musicSound is not { } music || trackLabel is null || ReferenceEquals(_shown, music.clip)) return;
        _shown = music.clip;
        var i = music.clip is null ? -1 : gm.musicClips.IndexOf(music.clip);
        // A clip missing from the list (-1) or beyond the eighth leaves the previous caption
        // standing until the clip changes again.
        if (i >= 0 && i < Labels.Length) trackLabel.Value = Labels[i];
    }
}

/// <summary>Lights the hold-gear button of the gear the truck is held in.</summary>
public sealed class GearPresetButtons : Component
{
    private static readonly Color Held = new(0.3f, 0.78f, 0.38f);
    private static readonly Color Free = new(0.42f, 0.45f, 0.5f);
    public readonly List<Image> buttons = [];
    /// <summary>
    /// Starts at -1, not 0, so the first Update paints the buttons even when the held value is 0.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        var held = GameManager.instance?.mainVehicle?.GetComponent<VehicleController>()?.heldGear ?? 0;
        if (held == _shown) return;
        _shown = held;
        // Buttons count from 0 and gears from 1: held 2 lights buttons[1], while 0, also the value
        // without a truck, lights none.
        for (var i = 0; i < buttons.Count; i++) buttons[i].Color = i + 1 == held ? Held : Free;
    }
}

/// <summary>The weather panel's state: the chosen preset (or AUTO) and the rain and snow toggles.</summary>
public sealed class WeatherPanel : Component
{
    private static readonly Color On = new(0.3f, 0.78f, 0.38f);
    private static readonly Color Off = new(0.42f, 0.45f, 0.5f);
    public LevelWeather? weather;
    public Image? auto;
    public readonly List<Image> presets = [];
    public Button? rain, snow;

    protected override void Update()
    {
        if (weather is null) return;
        if (auto is not null) auto.Color = weather.IsAuto ? On : Off;
        for (var i = 0; i < presets.Count; i++) presets[i].Color = !weather.IsAuto && i == weather.Current ? On : Off;
        var gm = GameManager.instance;
        // A missing manager or weather object counts as off.
        Show(rain, gm?.rain is { ActiveSelf: true });
        Show(snow, gm?.snow is { ActiveSelf: true });
    }

    private static void Show(Button? b, bool on)
    {
        if (b is null) return;
        if (b.TargetGraphic is Image image) image.Color = on ? On : Off;
        var label = b.SceneObject.GetComponentInChildren<Text>();
        var caption = on ? "ON" : "OFF";
        if (label is not null && label.Value != caption) label.Value = caption;
    }
}
