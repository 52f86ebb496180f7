using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Game.Content;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Presentation;

/// <summary>
/// A level's framing of the chase camera: distance, height, pitch and turn damping, set on the level controller's
/// vehicle camera on the level's first frame. The player's near / far / high view is applied on top of it.
/// </summary>
public sealed class VehicleCameraSettings : Component
{
    public float distance = 10f;
    public float height = 3f;
    public float Pitchangle = 10f;
    public float rotationDamping = 0.7f;
    public VehicleCamera? vehicleCameraRig;

    /// <summary>Apply every frame (for tuning a level's camera while it runs).</summary>
    public bool TestCamera;

    /// <summary>The settings of a level file; what the file leaves out keeps the game's own framing.</summary>
    public static VehicleCameraSettings From(CameraSpec spec)
    {
        var near = ChaseCameraViews.Views[0];
        return new VehicleCameraSettings
        {
            distance = spec.Distance ?? near.Distance,
            height = spec.Height ?? near.Height,
            Pitchangle = spec.Pitch ?? near.Pitch,
            rotationDamping = spec.Damping ?? ChaseCameraViews.DefaultRotationDamping,
        };
    }

    protected override void Start()
    {
        vehicleCameraRig ??= GameManager.instance?.vehicleCamera?.GetComponent<VehicleCamera>();
        Apply();
    }

    protected override void Update()
    {
        if (TestCamera) Apply();
    }

    private void Apply()
    {
        if (vehicleCameraRig is null) return;
        vehicleCameraRig.rotationDamping = rotationDamping;
        if (vehicleCameraRig.GetComponent<ChaseCameraViews>() is { } views) views.SetBase(distance, height, Pitchangle);
        else
        {
            vehicleCameraRig.distance = distance;
            vehicleCameraRig.height = height;
            vehicleCameraRig.pitchAngle = Pitchangle;
        }
    }
}
