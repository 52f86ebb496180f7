using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Game.Presentation;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// The look-around view while the truck stands: L (or the gamepad's left stick button) swaps the chase camera for
/// a camera that turns slowly round the truck and follows drags; L again, BACK or driving off brings the chase
/// camera back.
/// </summary>
public sealed class LookAround : Component
{
    public const KeyCode Key = KeyCode.L;
    private const float StandingKmh = 1.5f;

    public OnDragCameraRotater? rotator;
    public UIDrag? surface;
    public SceneObject? canvas;
    private Transform? _pivot;

    public bool Active => canvas is { ActiveSelf: true };

    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm is null || rotator is null) return;
        var vehicle = gm.mainVehicle?.GetComponent<VehicleController>();
        var truck = gm.mainVehicle?.GetComponent<TruckManager>();
        var pressed = (Input.GetKeyDown(Key) && !VehicleSettings.Bindings.IsUsed(Key))
                      || (Input.GamepadConnected && Input.GetGamepadButtonDown(GamepadButton.LeftStick));
        if (Active)
        {
            var drivingOff = vehicle is not null && (MathF.Abs(vehicle.speed) > StandingKmh || vehicle.inputs.throttleInput > 0.1f);
            if (pressed || drivingOff || truck is { InCutscene: true } || GameManager.IsEndScreenUp(gm)) Leave();
            return;
        }
        if (!pressed || Time.TimeScale == 0f || vehicle is null || truck is null || truck.InCutscene) return;
        if (MathF.Abs(vehicle.speed) > StandingKmh || !gm.mainVehicle!.ActiveInHierarchy) return;
        Enter(gm);
    }

    /// <summary>Swaps in the look-around camera, starting from where the chase camera looks.</summary>
    public void Enter(GameManager gm)
    {
        if (rotator is null || gm.mainVehicle is null) return;
        if (_pivot is null || !_pivot.IsAlive() || _pivot.Parent != gm.mainVehicle.Transform)
        {
            var pivot = new SceneObject("LookPivot", gm.mainVehicle.Transform);
            pivot.Transform.LocalPosition = new System.Numerics.Vector3(0f, 2.2f, 0f);
            _pivot = pivot.Transform;
        }
        rotator._target = _pivot;
        rotator.mainCamera = gm.vehicleCamera;
        var (pitch, yaw) = gm.vehicleCamera is { } chase ? SmoothOrbitCam.AnglesOf(chase.Transform.Rotation) : (15f, 0f);
        rotator.ToggleCameras(true);
        rotator.StartAt(Math.Clamp(pitch, rotator._rotationXMinMax.X, rotator._rotationXMinMax.Y), yaw);
        rotator.useCameraRotation = true;
        canvas?.SetActive(true);
    }

    public void Leave()
    {
        surface?.OnBackButton();
        canvas?.SetActive(false);
    }
}
