using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// Drives the truck with the pointer. With the on-screen controls: the chosen control mode (steering wheel, arrow
/// buttons or tilt) with the gas and brake pedals; tilt is sliding the pointer sideways while a pedal is held (from
/// where the press began, so pressing a pedal does not steer by itself). With the mouse buttons: the left button
/// held is gas, the right one brake, and the pointer's place across the window steers, so one mouse drives and
/// steers at once; presses on the HUD's buttons stay theirs. Pedals work as labelled (<see cref="Pedals"/>).
/// Released controls stop acting on the next frame. The controls hide while the keyboard or a gamepad drives when
/// the setting says automatic.
/// </summary>
public sealed class OnScreenDriving : Component
{
    public HoldButton? gasPedal, brakePedal, leftArrow, rightArrow;
    public SteeringWheel? wheel;
    public SceneObject? wheelGroup, arrowGroup, tiltHint;
    /// <summary>Mouse-button driving: the strip that shows where the pointer steers, and its marker.</summary>
    public SceneObject? steerStrip;
    public RectTransform? steerMarker;
    public float steerStripHalfWidth = 300f;

    /// <summary>Pointer travel (window pixels) for full tilt.</summary>
    public float tiltPixels = 260f;

    /// <summary>Mouse-button driving: share of the window's half width from the centre that gives full lock.</summary>
    public float fullLockShare = 0.7f;
    /// <summary>Share of the half width around the centre that steers straight.</summary>
    public float centreShare = 0.04f;

    private bool _writing;
    private bool _tiltHeld;
    private float _tiltFromX;
    private bool _leftDrives, _rightDrives;
    private PointerDriving _shownDriving;

    // Made with the component: the controls come and go with every cutscene, and a delegate made on enable allocated.
    private readonly Action<VehicleInputMode> _showMode;

    public OnScreenDriving() => _showMode = ShowMode;

    protected override void OnEnable()
    {
        VehicleSettings.InputModeChanged += _showMode;
        ShowMode(VehicleSettings.InputMode);
    }

    protected override void OnDisable()
    {
        VehicleSettings.InputModeChanged -= _showMode;
        _leftDrives = _rightDrives = false;
    }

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
        _shownDriving = VehicleSettings.PointerDriving;
        var buttons = _shownDriving == PointerDriving.MouseButtons;
        var on = _shown && !buttons;
        wheelGroup?.SetActive(on && mode == VehicleInputMode.SteeringWheel);
        arrowGroup?.SetActive(on && mode == VehicleInputMode.TouchButtons);
        tiltHint?.SetActive(on && mode == VehicleInputMode.Tilt);
        gasPedal?.SceneObject.SetActive(on);
        brakePedal?.SceneObject.SetActive(on);
        steerStrip?.SetActive(buttons);
    }

    protected override void Update()
    {
        // A press or a real move of the mouse hands driving back to the pointer.
        if (Input.GetMouseButtonDown(MouseButton.Left) || Input.GetMouseButtonDown(MouseButton.Right) || Input.MouseDelta.LengthSquared() > 64f)
            VehicleSettings.LastDevice = DriveDevice.Pointer;
        var wanted = ControlsWanted();
        if (wanted != _shown || _shownDriving != VehicleSettings.PointerDriving)
        {
            _shown = wanted;
            ShowMode(VehicleSettings.InputMode);
        }

        var truck = GameManager.instance?.mainVehicle;
        if (!truck.IsAlive() || truck.GetComponent<VehicleController>() is not { } vehicle) return;
        bool gas, brake, steering;
        float steer;
        if (VehicleSettings.PointerDriving == PointerDriving.MouseButtons) (gas, brake, steering, steer) = MouseButtons();
        else (gas, brake, steering, steer) = OnScreen();

        var active = gas || brake || steering;
        if (!active && !_writing) return;
        var cmd = Pedals.Map(PedalStyle.Labelled, vehicle.currentGear, vehicle.speed, gas ? 1f : 0f, brake ? 1f : 0f, vehicle.changingGear);
        vehicle.inputs.throttleInput = cmd.Throttle;
        vehicle.inputs.brakeInput = cmd.Brake;
        // Letting go writes released controls once, so nothing sticks; then other sources drive.
        if (steering || _writing) vehicle.inputs.steerInput = steering ? steer : 0f;
        if (active) VehicleSettings.LastDevice = DriveDevice.Pointer;
        _writing = active;
    }

    private (bool Gas, bool Brake, bool Steering, float Steer) OnScreen()
    {
        var gas = gasPedal?.IsHeld == true;
        var brake = brakePedal?.IsHeld == true;
        if (!gas && !brake) _tiltHeld = false;
        switch (VehicleSettings.InputMode)
        {
            case VehicleInputMode.SteeringWheel when wheel is not null && (wheel.IsHeld || MathF.Abs(wheel.Steer) > 0.01f):
                return (gas, brake, true, wheel.Steer);
            case VehicleInputMode.TouchButtons when leftArrow?.IsHeld == true || rightArrow?.IsHeld == true:
                return (gas, brake, true, (rightArrow?.IsHeld == true ? 1f : 0f) - (leftArrow?.IsHeld == true ? 1f : 0f));
            case VehicleInputMode.Tilt when gas || brake:
                if (!_tiltHeld)
                {
                    _tiltHeld = true;
                    _tiltFromX = Input.MousePosition.X;
                }
                return (gas, brake, true, tiltPixels > 0f ? Math.Clamp((Input.MousePosition.X - _tiltFromX) / tiltPixels, -1f, 1f) : 0f);
        }
        return (gas, brake, false, 0f);
    }

    private (bool Gas, bool Brake, bool Steering, float Steer) MouseButtons()
    {
        var ui = GameEngine.Current.GetSystem<UiSystem>();
        // A press that lands on a HUD button is that button's; only presses on the road drive.
        if (Input.GetMouseButtonDown(MouseButton.Left)) _leftDrives = !ui.IsPointerOverUI;
        if (Input.GetMouseButtonDown(MouseButton.Right)) _rightDrives = !ui.IsPointerOverUI;
        if (!Input.GetMouseButton(MouseButton.Left)) _leftDrives = false;
        if (!Input.GetMouseButton(MouseButton.Right)) _rightDrives = false;
        var steer = SteerAt(Input.MousePosition.X, Input.ScreenSize.X, fullLockShare, centreShare);
        // The pointer steers while it is the driver and not resting on a control it may be about to press. Panels
        // that only show something (the radio's box, the map) do not count: hard right lock lies under them.
        var onControl = ui.HoveredObject?.GetComponentInParent<Selectable>() is { } control && control.IsInteractable();
        var steering = _leftDrives || _rightDrives || (VehicleSettings.LastDevice == DriveDevice.Pointer && !onControl);
        var applied = steering ? steer : 0f;
        // The marker shows the steering the truck gets, so a pointer that does not steer is seen not to.
        if (steerMarker is not null) steerMarker.AnchoredPosition = steerMarker.AnchoredPosition with { X = applied * steerStripHalfWidth };
        return (_leftDrives, _rightDrives, steering, applied);
    }

    /// <summary>Steering from the pointer's place across a window <paramref name="width"/> pixels wide.</summary>
    public static float SteerAt(float x, float width, float fullLockShare, float centreShare)
    {
        if (!(width > 0f)) return 0f;
        var half = width * 0.5f;
        var off = (x - half) / half;
        var dead = Math.Clamp(centreShare, 0f, 0.5f);
        var full = MathF.Max(fullLockShare, dead + 0.01f);
        if (MathF.Abs(off) <= dead) return 0f;
        return Math.Clamp((MathF.Abs(off) - dead) / (full - dead), 0f, 1f) * MathF.Sign(off);
    }
}
