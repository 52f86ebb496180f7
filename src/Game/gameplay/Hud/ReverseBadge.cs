using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>A large R in the middle of the HUD while reverse is engaged (or being engaged), so backing up never comes as a surprise.</summary>
public sealed class ReverseBadge : Component
{
    public SceneObject? badge;

    /// <summary>Reverse engaged or on its way in.</summary>
    public static bool Reversing(VehicleController v) => v.currentGear < 0 || v.TargetGear < 0;

    protected override void Update()
    {
        var gm = GameManager.instance;
        var truck = gm?.mainVehicle;
        var show = truck.IsAlive() && truck.GetComponent<VehicleController>() is { } v && Reversing(v);
        if (badge is not null && badge.ActiveSelf != show) badge.SetActive(show);
    }
}
