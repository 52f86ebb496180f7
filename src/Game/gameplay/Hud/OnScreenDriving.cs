using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// Drives the truck from the on-screen controls of the chosen control mode: steering wheel, arrow buttons or tilt,
/// with the gas and brake pedals. With one mouse, tilt is sliding the pointer sideways while a pedal is held
/// (from where the press began, so pressing a pedal does not steer by itself). Released controls stop acting on
/// the next frame. The controls hide while the keyboard or a gamepad drives when the setting says automatic.
/// </summary>
public sealed class OnScreenDriving : Component
{
    public HoldButton? gasPedal, brakePedal, leftArrow, rightArrow;
    public SteeringWheel? wheel;
    public SceneObject? wheelGroup, arrowGroup, tiltHint;

    /// <summary>Pointer travel (window pixels) for full tilt.</summary>
    public float tiltPixels = 260f;

    private bool _writing;
    private bool _tiltHeld;
    private float _tiltFromX;

    // Made with the component: the controls come and go with every cutscene, and a delegate made on enable allocated.
    private readonly Action<VehicleInputMode> _showMode;

    public OnScreenDriving() => _showMode = ShowMode;

    protected override void OnEnable()
    {
        VehicleSettings.InputModeChanged += _showMode;
        ShowMode(VehicleSettings.InputMode);
    }

    protected override void OnDisable() => VehicleSettings.InputModeChanged -= _showMode;

    /// <summary>Whether the controls show now, from the setting and what drove last.</summary>
    public static bool ControlsWanted() => VehicleSettings.OnScreenControls switch
    {
        OnScreenControlsMode.Always => true,
        OnScreenControlsMode.Never => false,
        _ => VehicleSettings.LastDevice == DriveDevice.Pointer,
    };

    private bool _shown = true;

    private void ShowMode(VehicleInputMode mode)
    {
        var on = _shown;
        wheelGroup?.SetActive(on && mode == VehicleInputMode.SteeringWheel);
        arrowGroup?.SetActive(on && mode == VehicleInputMode.TouchButtons);
        tiltHint?.SetActive(on && mode == VehicleInputMode.Tilt);
        gasPedal?.SceneObject.SetActive(on);
        brakePedal?.SceneObject.SetActive(on);
    }

    protected override void Update()
    {
        // A press or a real move of the mouse hands driving back to the on-screen controls.
        if (Input.GetMouseButtonDown(MouseButton.Left) || Input.MouseDelta.LengthSquared() > 64f) VehicleSettings.LastDevice = DriveDevice.Pointer;
        var wanted = ControlsWanted();
        if (wanted != _shown)
        {
            _shown = wanted;
            ShowMode(VehicleSettings.InputMode);
        }

        var truck = GameManager.instance?.mainVehicle;
        if (!truck.IsAlive() || truck.GetComponent<VehicleController>() is not { } vehicle) return;
        var gas = gasPedal?.IsHeld == true;
        var brake = brakePedal?.IsHeld == true;
        float steer = 0f;
        var steering = false;
        if (!gas && !brake) _tiltHeld = false;
        switch (VehicleSettings.InputMode)
        {
            case VehicleInputMode.SteeringWheel when wheel is not null && (wheel.IsHeld || MathF.Abs(wheel.Steer) > 0.01f):
                steer = wheel.Steer;
                steering = true;
                break;
            case VehicleInputMode.TouchButtons when leftArrow?.IsHeld == true || rightArrow?.IsHeld == true:
                steer = (rightArrow?.IsHeld == true ? 1f : 0f) - (leftArrow?.IsHeld == true ? 1f : 0f);
                steering = true;
                break;
            case VehicleInputMode.Tilt when gas || brake:
                if (!_tiltHeld)
                {
                    _tiltHeld = true;
                    _tiltFromX = Input.MousePosition.X;
                }
                steer = tiltPixels > 0f ? Math.Clamp((Input.MousePosition.X - _tiltFromX) / tiltPixels, -1f, 1f) : 0f;
                steering = true;
                break;
        }
        var active = gas || brake || steering;
        if (!active && !_writing) return;
        // Reversing swaps the pedals' meaning, as on the keyboard.
        var reversing = vehicle.currentGear < 0;
        vehicle.inputs.throttleInput = reversing ? (brake ? 1f : 0f) : (gas ? 1f : 0f);
        vehicle.inputs.brakeInput = reversing ? (gas ? 1f : 0f) : (brake ? 1f : 0f);
        // Letting go writes released controls once, so nothing sticks; then other sources drive.
        if (steering || _writing) vehicle.inputs.steerInput = steering ? steer : 0f;
        if (active) VehicleSettings.LastDevice = DriveDevice.Pointer;
        _writing = active;
    }
}
