using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// Keyboard and gamepad equivalents of the HUD buttons: horn, drive/reverse, camera view, reset to the route, the
/// music track on M, the radio and the hold-gear buttons, and pause on the gamepad's start button (its east button also leaves the pause screen). They work from the moment
/// the truck stands at the start (also during the start-engine shake), not while paused or in a cutscene.
/// </summary>
public sealed class GameplayKeys : Component
{
    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm is null || !gm.mainVehicle.IsAlive()) return;
        var pad = Input.GamepadConnected;
        if (pad && Input.GetGamepadButtonDown(GamepadButton.Start) && !GameManager.IsEndScreenUp(gm))
        {
            if (gm.pauseScreen is { ActiveSelf: true }) gm.Resume();
            else if (Time.TimeScale != 0f) gm.Pause();
            return;
        }
        // East turns the camera while driving and is the back button on the pause screen.
        if (pad && gm.pauseScreen is { ActiveSelf: true } && Input.GetGamepadButtonDown(GamepadButton.East))
        {
            gm.Resume();
            return;
        }
        if (Time.TimeScale == 0f) return;
        var truck = gm.mainVehicle!.GetComponent<TruckManager>();
        if (truck is null || truck.InCutscene || !gm.mainVehicle.ActiveInHierarchy) return;
        var keys = VehicleSettings.Bindings;
        if (keys.Pressed(DriveAction.Horn) || (pad && Input.GetGamepadButtonDown(GamepadButton.West))) gm.HornSound();
        if (keys.Pressed(DriveAction.Gear) || (pad && Input.GetGamepadButtonDown(GamepadButton.North))) gm.toggleTruckGear();
        if (keys.Pressed(DriveAction.Camera) || (pad && Input.GetGamepadButtonDown(GamepadButton.East))) gm.CycleCameraView();
        if (keys.Pressed(DriveAction.Reset) || (pad && Input.GetGamepadButtonDown(GamepadButton.Select))) truck.ResetToRoute();
        if (Input.GetKeyDown(MusicKey) && !keys.IsUsed(MusicKey)) gm.ToggleMusic();
        RadioAndGearKeys(gm, keys, pad);
    }

    /// <summary>The radio's and the hold-gear buttons' keys, each unless the player gave it to a drive action.</summary>
    public static readonly (KeyCode Key, string Does)[] RadioKeys =
    [
        (KeyCode.B, "previous track"), (KeyCode.N, "next track"), (KeyCode.P, "play / pause the music"),
        (KeyCode.Minus, "music quieter"), (KeyCode.Equals, "music louder"),
        (KeyCode.Alpha1, "hold gear 1"), (KeyCode.Alpha2, "hold gear 2"), (KeyCode.Alpha3, "hold gear 3"),
    ];

    private const float VolumeStep = 0.1f;

    private void RadioAndGearKeys(GameManager gm, DriveBindings keys, bool pad)
    {
        bool Down(KeyCode k) => Input.GetKeyDown(k) && !keys.IsUsed(k);
        if (Down(KeyCode.B) || (pad && Input.GetGamepadButtonDown(GamepadButton.LeftShoulder))) gm.PreviousMusic();
        if (Down(KeyCode.N) || (pad && Input.GetGamepadButtonDown(GamepadButton.RightShoulder))) gm.NextMusic();
        if (Down(KeyCode.P)) gm.pauseMusic();
        // Through the HUD's slider, so it shows the volume the keys set.
        if (gm.musicSliderGamePlay is { } slider)
        {
            if (Down(KeyCode.Minus)) slider.Value = Math.Max(slider.MinValue, slider.Value - VolumeStep);
            if (Down(KeyCode.Equals)) slider.Value = Math.Min(slider.MaxValue, slider.Value + VolumeStep);
        }
        if (Down(KeyCode.Alpha1)) gm.speed1x();
        if (Down(KeyCode.Alpha2)) gm.speed2x();
        if (Down(KeyCode.Alpha3)) gm.speed3x();
    }

    /// <summary>The music button's key; a player who gave it to a drive action keeps that instead.</summary>
    public const KeyCode MusicKey = KeyCode.M;
}
