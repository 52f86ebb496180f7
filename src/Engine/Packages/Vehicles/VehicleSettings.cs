namespace Curbside.Engine.Packages.Vehicles;

/// <summary>When the on-screen driving controls show.</summary>
public enum OnScreenControlsMode { Automatic = 0, Always = 1, Never = 2 }

/// <summary>How a mouse drives: the on-screen controls, or its buttons as pedals with the pointer steering.</summary>
public enum PointerDriving { OnScreen = 0, MouseButtons = 1 }

/// <summary>What last drove the vehicle.</summary>
public enum DriveDevice { Pointer, Keyboard, Gamepad }

/// <summary>Settings shared by every vehicle of the game.</summary>
public static class VehicleSettings
{
    private const VehicleInputMode StartMode = VehicleInputMode.SteeringWheel;
    private static VehicleInputMode _inputMode = StartMode;

    // Subscribers belong to the engine that added them; a new run starts with none.
    static VehicleSettings() => Core.StaticState.Register(nameof(VehicleSettings), static () =>
    {
        ResetAll();
        InputModeChanged = null;
    });

    /// <summary>The driving keys in force (the game loads the player's map into it).</summary>
    public static DriveBindings Bindings { get; set; } = new();

    /// <summary>Automatic hides the on-screen controls while the keyboard or a gamepad drives.</summary>
    public static OnScreenControlsMode OnScreenControls { get; set; } = OnScreenControlsMode.Automatic;

    /// <summary>How the mouse drives (the game loads the player's choice into it).</summary>
    public static PointerDriving PointerDriving { get; set; } = PointerDriving.OnScreen;

    /// <summary>Set by the input sources as they are used.</summary>
    public static DriveDevice LastDevice { get; set; } = DriveDevice.Pointer;

    /// <summary>Back to a first run's settings (a new run does it by itself).</summary>
    public static void ResetAll()
    {
        Bindings = new DriveBindings();
        OnScreenControls = OnScreenControlsMode.Automatic;
        LastDevice = DriveDevice.Pointer;
        PointerDriving = PointerDriving.OnScreen;
        _inputMode = StartMode;
    }

    /// <summary>Raised after <see cref="InputMode"/> changes, with the new mode (HUDs swap their controls).</summary>
    public static event Action<VehicleInputMode>? InputModeChanged;

    /// <summary>The touch-control mode in force. Unknown values are refused and leave the mode as it was.</summary>
    public static VehicleInputMode InputMode
    {
        get => _inputMode;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Core.Log.Warning($"Unknown vehicle input mode {(int)value} ignored.");
                return;
            }
            if (_inputMode == value) return;
            _inputMode = value;
            InputModeChanged?.Invoke(value);
        }
    }
}
