using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// The driving settings the player keeps between runs: the key map, when the on-screen controls show, how the mouse
/// drives, and the chase camera's view. A stored value the game cannot use is reported and replaced by its default; the rest of
/// what was stored still applies.
/// </summary>
public static class DrivingPrefs
{
    public const string KeyBindingsKey = "KeyBindings";
    public const string OnScreenControlsKey = "OnScreenControls";
    public const string CameraViewKey = "CameraView";
    public const string PointerDrivingKey = "MouseDriving";
    /// <summary>Set once the player has been shown how mouse-button driving works.</summary>
    public const string MouseDrivingExplainedKey = "MouseDrivingExplained";

    /// <summary>Puts the stored settings into force (each gameplay scene calls it as it is built).</summary>
    public static void Load()
    {
        var stored = PreferenceStore.GetString(KeyBindingsKey, "");
        VehicleSettings.Bindings = DriveBindings.Parse(stored, out var problems);
        if (problems.Count > 0) Log.Warning($"Stored key map: {string.Join("; ", problems)}; the default keys stand in for those.");
        var show = PreferenceStore.GetInt(OnScreenControlsKey, 0);
        if (!Enum.IsDefined((OnScreenControlsMode)show))
        {
            Log.Warning($"Stored on-screen controls setting {show} is not one of 0, 1, 2; automatic is used.");
            show = 0;
        }
        VehicleSettings.OnScreenControls = (OnScreenControlsMode)show;
        var pointer = PreferenceStore.GetInt(PointerDrivingKey, 0);
        if (!Enum.IsDefined((PointerDriving)pointer))
        {
            Log.Warning($"Stored mouse driving setting {pointer} is not one of 0, 1; the on-screen controls are used.");
            pointer = 0;
        }
        VehicleSettings.PointerDriving = (PointerDriving)pointer;
    }

    public static void SetPointerDriving(PointerDriving mode)
    {
        VehicleSettings.PointerDriving = mode;
        PreferenceStore.SetInt(PointerDrivingKey, (int)mode);
        PreferenceStore.Save();
    }

    /// <summary>The stored camera view, 0 to <paramref name="count"/> − 1 (the default for anything else).</summary>
    public static int CameraView(int count, int defaultView)
    {
        var v = PreferenceStore.GetInt(CameraViewKey, defaultView);
        if (v >= 0 && v < count) return v;
        Log.Warning($"Stored camera view {v} is not one of 0 to {count - 1}; the default view is used.");
        return defaultView;
    }

    public static void SaveBindings()
    {
        PreferenceStore.SetString(KeyBindingsKey, VehicleSettings.Bindings.ToString());
        PreferenceStore.Save();
    }

    public static void SetOnScreenControls(OnScreenControlsMode mode)
    {
        VehicleSettings.OnScreenControls = mode;
        PreferenceStore.SetInt(OnScreenControlsKey, (int)mode);
        PreferenceStore.Save();
    }

    public static void SetCameraView(int view)
    {
        PreferenceStore.SetInt(CameraViewKey, view);
        PreferenceStore.Save();
    }
}
