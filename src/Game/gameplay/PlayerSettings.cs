using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;

namespace Curbside.Game.Gameplay;

/// <summary>
/// The sound and control settings the player keeps, with their keys and their one set of rules; the menu's and the
/// level's settings screens both go through here.
/// </summary>
public static class PlayerSettings
{
    public const string EffectsKey = "SFX";
    public const string MusicKey = "MUSIC";
    public const string ControlKey = "Control";

    /// <summary>The control mode of a player who never chose one: the arrow buttons.</summary>
    public const int DefaultControl = 1;

    /// <summary>The effects volume, 0 to 1, as the sliders and the effect sources take it (1 when never set).</summary>
    public static float EffectsVolume => PreferenceStore.GetFloat(EffectsKey, 1f);

    /// <summary>Whether click and feedback sounds play: only once the effects volume is stored and above 0.</summary>
    public static bool EffectsOn => PreferenceStore.GetFloat(EffectsKey, 0f) > 0f;

    /// <summary>The profile screen's buttons click only at full effects volume.</summary>
    public static bool EffectsFullyOn => PreferenceStore.GetFloat(EffectsKey, 0f) == 1f;

    /// <summary>The effects volume the effect sources follow once the menu has stored one (0 before).</summary>
    public static float StoredEffectsVolume => PreferenceStore.GetFloat(EffectsKey, 0f);

    public static float MusicVolume => PreferenceStore.GetFloat(MusicKey, 1f);

    public static void SetEffectsVolume(float volume) => PreferenceStore.SetFloat(EffectsKey, volume);

    public static void SetMusicVolume(float volume) => PreferenceStore.SetFloat(MusicKey, volume);

    /// <summary>A first start stores both volumes at full.</summary>
    public static void StoreMissingVolumes()
    {
        if (!PreferenceStore.HasKey(EffectsKey)) SetEffectsVolume(1f);
        if (!PreferenceStore.HasKey(MusicKey)) SetMusicVolume(1f);
    }

    /// <summary>The stored control mode index (the default when none is stored).</summary>
    public static int Control => PreferenceStore.GetInt(ControlKey, DefaultControl);

    /// <summary>The mode of control index 0 (steering wheel), 1 (arrow buttons) or 2 (tilt); null for any other.</summary>
    public static VehicleInputMode? ControlMode(int index) => index switch
    {
        0 => VehicleInputMode.SteeringWheel,
        1 => VehicleInputMode.TouchButtons,
        2 => VehicleInputMode.Tilt,
        _ => null,
    };

    /// <summary>Stores the chosen index and puts its mode in force; another index is stored but changes nothing.</summary>
    public static void SetControl(int index)
    {
        PreferenceStore.SetInt(ControlKey, index);
        ApplyStoredControl();
    }

    /// <summary>Puts the stored control mode in force (an unknown stored index changes nothing).</summary>
    public static void ApplyStoredControl()
    {
        if (ControlMode(Control) is { } mode) VehicleSettings.InputMode = mode;
    }
}
