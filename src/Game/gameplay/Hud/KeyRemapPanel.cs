using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// The key map screen: one row per driving action showing its keys; choosing a row waits for the next key, which
/// becomes that action's main key (taken off any other action). Escape cancels the wait. Every change is kept.
/// </summary>
public sealed class KeyRemapPanel : Component
{
    /// <summary>True while a row waits for a key (other Escape handlers stand aside).</summary>
    public static bool IsCapturing { get; private set; }

    static KeyRemapPanel() => StaticState.Register(nameof(KeyRemapPanel), static () => IsCapturing = false);

    public readonly Dictionary<DriveAction, Text> keyLabels = [];
    public Text? hint;

    private DriveAction? _waiting;

    /// <summary>The action a press waits for, if any.</summary>
    public DriveAction? Waiting => _waiting;

    public static string Label(DriveAction action) => action switch
    {
        DriveAction.Throttle => "Accelerate",
        DriveAction.Brake => "Brake / reverse",
        DriveAction.SteerLeft => "Steer left",
        DriveAction.SteerRight => "Steer right",
        DriveAction.Handbrake => "Handbrake",
        DriveAction.Horn => "Horn",
        DriveAction.Gear => "Drive / reverse",
        DriveAction.Camera => "Camera view",
        DriveAction.Reset => "Back to the route",
        _ => action.ToString(),
    };

    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };

    public void Listen(DriveAction action)
    {
        _waiting = action;
        IsCapturing = true;
        Refresh();
    }

    public void Defaults()
    {
        VehicleSettings.Bindings.ResetToDefaults();
        DrivingPrefs.SaveBindings();
        Refresh();
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable()
    {
        _waiting = null;
        IsCapturing = false;
    }

    protected override void OnDestroy() => IsCapturing = false;

    protected override void Update()
    {
        if (_waiting is not { } action) return;
        var key = Input.FirstKeyDown();
        if (key == KeyCode.None) return;
        _waiting = null;
        if (key != KeyCode.Escape)
        {
            VehicleSettings.Bindings.SetMainKey(action, key);
            DrivingPrefs.SaveBindings();
        }
        Refresh();
        // Stay "capturing" to the end of this frame, so the Escape that cancelled does not also resume the game.
        Schedule(() => IsCapturing = _waiting is not null, 0f, realtime: true);
    }

    public void Refresh()
    {
        foreach (var (action, text) in keyLabels)
            text.Value = _waiting == action ? "press a key..." : string.Join(" / ", VehicleSettings.Bindings.KeysFor(action).Select(KeyName));
        if (hint is not null) hint.Value = _waiting is null ? "Choose an action, then press its new key." : "Press the new key (Esc keeps the old one).";
    }
}
