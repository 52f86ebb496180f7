namespace Curbside.Engine.Packages.Vehicles;

/// <summary>Settings shared by every vehicle of the game.</summary>
public static class VehicleSettings
{
    private const VehicleInputMode StartMode = VehicleInputMode.SteeringWheel;
    private static VehicleInputMode _inputMode = StartMode;

    // Subscribers belong to the engine that added them; a new run starts with none.
    static VehicleSettings() => Core.StaticState.Register(nameof(VehicleSettings), static () =>
    {
        _inputMode = StartMode;
        InputModeChanged = null;
    });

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
