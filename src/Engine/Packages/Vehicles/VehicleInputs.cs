namespace Curbside.Engine.Packages.Vehicles;

/// <summary>
/// The driver's controls as the vehicle reads them each physics step. Every input source (keyboard, on-screen
/// controls, an autopilot, scripted stops) writes here; the last write before a step wins. Sources write every frame
/// while they are in use, so a source that stops writing leaves its last values in place (a scripted full brake holds
/// until the player touches a control).
/// </summary>
public sealed class VehicleInputs
{
    /// <summary>0..1: drive in the selected gear's direction.</summary>
    public float throttleInput;

    /// <summary>0..1: service brake. Larger values mean full brake.</summary>
    public float brakeInput;

    /// <summary>−1 (full left) .. 1 (full right).</summary>
    public float steerInput;

    /// <summary>0..1: locks the rear wheels.</summary>
    public float handbrakeInput;

    /// <summary>
    /// 0..1: a driving aid's brake (stopping for someone in the way). It takes that share of the throttle away and
    /// brakes at least this hard, whatever the driver asks; only the aid writes it.
    /// </summary>
    public float assistBrake;

    /// <summary>Lets go of every control.</summary>
    public void Clear()
    {
        throttleInput = 0f;
        brakeInput = 0f;
        steerInput = 0f;
        handbrakeInput = 0f;
        assistBrake = 0f;
    }
}
