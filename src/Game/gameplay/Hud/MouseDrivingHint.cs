using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// Says once how mouse-button driving works, the first time it is in force while driving: shown for
/// <see cref="seconds"/> of driving, then remembered as seen.
/// </summary>
public sealed class MouseDrivingHint : Component
{
    public SceneObject? hint;
    public float seconds = 9f;
    private float _shownFor;

    public static bool Seen => PreferenceStore.GetInt(DrivingPrefs.MouseDrivingExplainedKey, 0) == 1;

    protected override void Update()
    {
        var show = VehicleSettings.PointerDriving == PointerDriving.MouseButtons && !Seen && Time.TimeScale > 0f;
        if (hint is not null && hint.ActiveSelf != show) hint.SetActive(show);
        if (!show) return;
        _shownFor += Time.DeltaTime;
        if (_shownFor < seconds) return;
        PreferenceStore.SetInt(DrivingPrefs.MouseDrivingExplainedKey, 1);
        PreferenceStore.Save();
        hint?.SetActive(false);
    }
}
