using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>Shows the truck's speed and gear; labels are cached so the HUD allocates nothing per frame.</summary>
public sealed class SpeedReadout : Component, ILevelStartPreparer
{
    public Text? speedText;
    public Text? gearText;

    private static readonly string[] Speeds = Enumerable.Range(0, 200).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private static readonly string[] Gears = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8"];

    /// <summary>Makes the number strings behind the loading screen rather than in the first frame the HUD shows.</summary>
    public bool Prepare(GameManager gm) => Speeds.Length > 0 && Gears.Length > 0;

    protected override void Update()
    {
        var truck = GameManager.instance?.mainVehicle;
        var vehicle = truck.IsAlive() ? truck.GetComponent<VehicleController>() : null;
        var kmh = vehicle is null ? 0 : (int)MathF.Round(MathF.Abs(vehicle.speed));
        if (speedText is not null) speedText.Value = Speeds[Math.Clamp(kmh, 0, Speeds.Length - 1)];
        if (gearText is not null && vehicle is not null)
            gearText.Value = vehicle.NGear ? "N" : Gears[Math.Clamp(vehicle.currentGear + 1, 0, Gears.Length - 1)];
    }
}
