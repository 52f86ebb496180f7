using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// Drives the truck from the on-screen controls of the chosen control mode: steering wheel, arrow buttons or tilt
/// (the mouse's horizontal position while a pedal is held), with the gas and brake pedals.
/// </summary>
public sealed class OnScreenDriving : Component
{
    public HoldButton? gasPedal, brakePedal, leftArrow, rightArrow;
    public SteeringWheel? wheel;
    public SceneObject? wheelGroup, arrowGroup, tiltHint;

    protected override void OnEnable()
    {
        VehicleSettings.InputModeChanged += ShowMode;
        ShowMode(VehicleSettings.InputMode);
    }

    protected override void OnDisable() => VehicleSettings.InputModeChanged -= ShowMode;

    private void ShowMode(VehicleInputMode mode)
    {
        wheelGroup?.SetActive(mode == VehicleInputMode.SteeringWheel);
        arrowGroup?.SetActive(mode == VehicleInputMode.TouchButtons);
        tiltHint?.SetActive(mode == VehicleInputMode.Tilt);
    }

    protected override void Update()
    {
        var truck = GameManager.instance?.mainVehicle;
        if (!truck.IsAlive() || truck.GetComponent<VehicleController>() is not { } vehicle) return;
        var gas = gasPedal?.IsHeld == true;
        var brake = brakePedal?.IsHeld == true;
        float steer = 0f;
        var steering = false;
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
                var half = Input.ScreenSize.X * 0.5f;
                steer = half > 0 ? Math.Clamp((Input.MousePosition.X - half) / (half * 0.6f), -1f, 1f) : 0f;
                steering = true;
                break;
        }
        if (!gas && !brake && !steering) return;
        // Reversing swaps the pedals' meaning, as on the keyboard.
        var reversing = vehicle.currentGear < 0;
        vehicle.inputs.throttleInput = reversing ? (brake ? 1f : 0f) : (gas ? 1f : 0f);
        vehicle.inputs.brakeInput = reversing ? (gas ? 1f : 0f) : (brake ? 1f : 0f);
        if (steering) vehicle.inputs.steerInput = steer;
    }
}
