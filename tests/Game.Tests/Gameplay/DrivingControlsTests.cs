/*
 * Drives the real gameplay scene through simulated keys, mouse and gamepad and checks what reaches
 * the truck, the HUD, the pause screen and the stored settings. Most tests begin with Drive, which
 * loads the start scene and then a level and fills the shared gm and vehicle fields. Input arrives
 * in two ways: TappingKeyboard gives presses that begin and end within one poll, while Hold and
 * the mouse code write to the host's input state and keep a control down over many frames. Effects
 * show only after frames are stepped, so each action is followed by a step before its assertion.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;
using Curbside.Game.Gameplay;
using Curbside.Game.Gameplay.Hud;
using Curbside.Game.Scenes;

using Curbside.TestFixtures;

namespace Curbside.Game.Tests.Gameplay;

/// <summary>A backend's keyboard as the engine sees it: keys tapped between two frames arrive with both edges.</summary>
internal sealed class TappingKeyboard : IInputDevice
{
    /// <summary>
    /// Taps wait here until the next poll, which hands them over and empties the lists, so each tap
    /// counts for one frame.
    /// </summary>
    private readonly List<KeyCode> _taps = [];
    private readonly List<GamepadButton> _padTaps = [];
    public void Tap(KeyCode key) => _taps.Add(key);

    /// <summary>Plugs a gamepad in and taps one of its buttons.</summary>
    public void Tap(GamepadButton button) => _padTaps.Add(button);

    /// <summary>
    /// Setting a key down and up in the same poll leaves it not held at the end of the poll. Code
    /// that looks only at held keys would miss the tap, while code that reads the press edge sees
    /// it.
    /// </summary>
    public void Poll(InputState state)
    {
        foreach (var k in _taps)
        {
            state.SetKey(k, true);
            state.SetKey(k, false);
        }
        _taps.Clear();
        // The gamepad is reported as connected from its first tap on, and nothing here unplugs it
        // again.
        if (_padTaps.Count > 0) state.GamepadConnected = true;
        foreach (var b in _padTaps)
        {
            state.SetGamepadButton(b, true);
            state.SetGamepadButton(b, false);
        }
        _padTaps.Clear();
    }
}

/// <summary>The driving controls of the shipped gameplay scene, from the player's side: keys, pedals, wheel, settings.</summary>
public sealed class DrivingControlsTests : IDisposable
{
    private readonly GameTestHost g = new();
    /// <summary>
    /// Both fields stay null until Drive, or a test that starts its own level, has filled them.
    /// </summary>
    private GameManager gm = null!;
    private VehicleController vehicle = null!;
    private readonly TappingKeyboard keys = new();

    public void Dispose() => g.Dispose();

    /// <summary>From the start scene (which brings the global keys) to a level with its engine started.</summary>
    private void Drive(int mode = 0)
    {
        // The device is installed before the first scene loads, so taps work from the first frame
        // on.
        g.Engine.InputDevice = keys;
        // Keys are the point here: an interstitial on pause would take the Esc press as its back button.
        g.Prefs.SetInt("AdsRemoved", 1);
        g.Prefs.SetInt(Curbside.Game.Ads.AdsWrapper.AdsRemovedKey, 1);
        g.Engine.LoadFirstScene(0);
        g.Host.StepFrame();
        g.Prefs.SetInt("Mode", mode);
        // Each mode keeps its own level number, so the key must match the mode: "CheckPointLevel"
        // for mode 1, "Level" otherwise. Both values are stored before the scene that uses them is
        // loaded.
        g.Prefs.SetInt(mode == 1 ? "CheckPointLevel" : "Level", 0);
        g.Engine.Scenes.LoadScene(SceneNames.ForMode(mode));
        g.Host.StepFrames(2);
        gm = g.StartEngineOnQuietStreet(g.Game, 0.1f);
        vehicle = gm.mainVehicle!.GetComponent<VehicleController>()!;
    }

    /// <summary>
    /// Queues the key and steps the one frame that polls it. Effects that take longer, such as a
    /// gear change or the pause screen opening, need further steps from the caller.
    /// </summary>
    private void Tap(KeyCode key)
    {
        keys.Tap(key);
        g.Host.StepFrame();
    }

    /// <summary>
    /// Keeps the key down for the given time, then steps one more frame so that the release has
    /// been handled on return.
    /// </summary>
    private void Hold(KeyCode key, float seconds)
    {
        g.Host.Input.SetKey(key, true);
        g.Host.Step(seconds);
        g.Host.Input.SetKey(key, false);
        g.Host.StepFrame();
    }

    [Fact]
    public void Esc_pauses_resumes_and_goes_home_H_sounds_the_horn_and_R_engages_reverse_and_drive()
    {
        Drive();
        Tap(KeyCode.H);
        // The play count runs on through the whole test, so the checks further down still expect 1
        // when no new horn has sounded.
        Assert.Equal(1, g.Audio.CountPlays("Horn"));
        Tap(KeyCode.R);
        // Half a second gives the gear change time to finish before the gear is read.
        g.Host.Step(0.5f);
        Assert.Equal(-1, vehicle.currentGear);
        Tap(KeyCode.R);
        g.Host.Step(0.5f);
        Assert.Equal(1, vehicle.currentGear);

        // SingleOrDefault throws if there are two, so this proves that exactly one GlobalKeys came
        // along from the start scene. A second one could handle one Esc press twice.
        Assert.NotNull(SceneObject.FindObjectsOfType<Curbside.Game.Menus.GlobalKeys>().SingleOrDefault());
        Tap(KeyCode.Escape);
        // The screen may take some frames to open, so the wait is up to 300 frames, and the last
        // log lines explain a failure.
        Assert.True(g.Host.RunUntil(() => gm.pauseScreen!.ActiveSelf, 300), string.Join("\n", g.Log.Lines.TakeLast(8)));
        Assert.Equal(0f, Time.TimeScale);
        Tap(KeyCode.H);
        // The count is still 1: the horn key does nothing while the game is paused.
        Assert.Equal(1, g.Audio.CountPlays("Horn"));
        Tap(KeyCode.Escape);
        Assert.True(g.Host.RunUntil(() => !gm.pauseScreen!.ActiveSelf, 300));
        Assert.Equal(1f, Time.TimeScale);

        gm.Complete();
        Assert.True(g.Host.RunUntil(() => gm.levelCompleteScreen!.ActiveSelf, 120));
        Tap(KeyCode.Escape);
        g.Host.StepFrame();
        Assert.Equal("Loading", g.Engine.Scenes.ActiveScene.Name);
        // Esc on the complete screen goes by way of the Loading scene, and this flag is what marks
        // the trip as one to the menu.
        Assert.True(GameData.instance!.isHome);
    }

    [Fact]
    public void M_plays_the_next_music_track_unless_the_player_gave_M_to_a_drive_action()
    {
        Drive();
        // With a single clip the next track would be the same one, and the check below could not
        // tell a change from no change.
        Assert.True(gm.musicClips.Count > 1);
        var before = gm.musicSound!.clip;
        Tap(GameplayKeys.MusicKey);
        Assert.NotSame(before, gm.musicSound.clip);

        // The horn now shares its key with the music. The press must go to the drive action alone:
        // the horn sounds once and the clip stays.
        VehicleSettings.Bindings.SetMainKey(DriveAction.Horn, GameplayKeys.MusicKey);
        var now = gm.musicSound.clip;
        Tap(GameplayKeys.MusicKey);
        Assert.Same(now, gm.musicSound.clip);
        Assert.Equal(1, g.Audio.CountPlays("Horn"));
    }

    [Fact]
    public void Steering_with_the_arrows_focuses_no_HUD_button_so_Space_and_Enter_only_drive_while_the_pause_screen_still_navigates()
    {
        Drive();
        // These keys could move the focus between buttons. Space and Enter after each one would
        // press whatever had been focused, so a stray focus would show up below as a pause, a horn
        // or a gear change.
        foreach (var key in (KeyCode[])[KeyCode.RightArrow, KeyCode.LeftArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.Tab])
        {
            Tap(key);
            Tap(KeyCode.Space);
            Tap(KeyCode.Enter);
        }
        g.Host.Step(0.5f);
        Assert.Null(EventSystem.CurrentSelected);
        Assert.False(gm.pauseScreen!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, g.Audio.CountPlays("Horn"));
        Assert.Equal(1, vehicle.currentGear);

        // On the pause screen the same keys pick and press its buttons.
        Tap(KeyCode.Escape);
        // The steering keys must still work as navigation here, so the selected control has to be
        // one of the pause screen's own.
        Assert.True(g.Host.RunUntil(() => gm.pauseScreen!.ActiveSelf, 300));
        Tap(KeyCode.DownArrow);
        Assert.NotNull(EventSystem.CurrentSelected);
        Assert.Contains(EventSystem.CurrentSelected!, gm.pauseScreen!.GetComponentsInChildren<Selectable>());
    }

    [Fact]
    public void A_gamepad_pauses_with_start_walks_the_pause_screen_with_the_d_pad_and_leaves_it_with_east_or_resume()
    {
        Drive();
        var views = gm.vehicleCamera!.GetComponent<Curbside.Game.Presentation.ChaseCameraViews>()!;
        // The view is noted first, so that a change caused by the East press below can be seen.
        var camera = views.Current;
        keys.Tap(GamepadButton.Start);
        g.Host.StepFrame();
        Assert.True(g.Host.RunUntil(() => gm.pauseScreen!.ActiveSelf, 300));
        keys.Tap(GamepadButton.East);
        g.Host.StepFrame();
        Assert.False(gm.pauseScreen!.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        // The press that left the pause screen did not also turn the camera.
        Assert.Equal(camera, views.Current);

        keys.Tap(GamepadButton.Start);
        g.Host.StepFrame();
        Assert.True(g.Host.RunUntil(() => gm.pauseScreen!.ActiveSelf, 300));
        // The d-pad walks to RESUME (bottom row, leftmost) and south presses it.
        var resume = GameTestHost.ButtonLabelled(gm.pauseScreen!, "RESUME");
        // Twelve presses are a limit that keeps a broken navigation from looping for ever; the
        // assertion after the loop then reports it.
        for (var i = 0; i < 12 && !ReferenceEquals(EventSystem.CurrentSelected, resume); i++)
        {
            // Screen Y grows downwards. With nothing selected, or a selection more than a pixel
            // above RESUME's row, the pad goes down; once on that row it goes left.
            keys.Tap(EventSystem.CurrentSelected is null || EventSystem.CurrentSelected.RectTransform.ScreenCenter.Y < resume.RectTransform.ScreenCenter.Y - 1f
                ? GamepadButton.DpadDown : GamepadButton.DpadLeft);
            g.Host.StepFrame();
        }
        Assert.Same(resume, EventSystem.CurrentSelected);
        keys.Tap(GamepadButton.South);
        g.Host.StepFrame();
        Assert.True(g.Host.RunUntil(() => !gm.pauseScreen!.ActiveSelf, 300));
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Each row is a series of inputs and the gear it must end in, 1 for drive and -1 for reverse.
    /// "S R R" runs so: S held from a standstill gives -1, the first R gives 1, the second gives
    /// -1. In "R S" the truck is already in reverse, so S keeps it there.
    /// </summary>
    public static TheoryData<string, int> GearSequences() => new()
    {
        { "R", -1 },
        { "R R", 1 },
        // The brake key put the truck in reverse: the next R must engage drive, not reverse again.
        { "S R", 1 },
        { "S R R", -1 },
        { "S W R", -1 },
        { "R S", -1 },
    };

    /// <summary>
    /// Plays the sequence step by step and then compares four things that must agree: the gear, the
    /// reverse beep, the gear shown on the HUD and the effect of the on-screen button.
    /// </summary>
    [Theory]
    [MemberData(nameof(GearSequences))]
    public void R_and_the_R_D_button_always_toggle_from_the_real_gear(string sequence, int gear)
    {
        Drive();
        foreach (var step in sequence.Split(' '))
        {
            // R is a tap, while S and W are pedals and must be held long enough for the gear to
            // change by itself.
            if (step == "R") Tap(KeyCode.R);
            else Hold(step == "S" ? KeyCode.S : KeyCode.W, 1.2f);
            // Each change has to finish before the next step, or the next R would toggle from a
            // gear that is still changing.
            g.Host.Step(0.6f);
        }
        Assert.Equal(gear, vehicle.currentGear);
        Assert.Equal(gear < 0, g.Audio.IsPlaying("Reverse beep"));
        Assert.Equal(gear < 0 ? "R" : "1", gm.gamePlayCanvas!.GetComponentsInChildren<SpeedReadout>()[0].gearText!.Value);
        // The on-screen button agrees with the key.
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.gamePlayCanvas, "R / D"));
        g.Host.Step(0.6f);
        // One click must flip the result: a sequence that ended in -1 now gives 1, and the other
        // way round.
        Assert.Equal(-gear, vehicle.currentGear);
    }

    private OnScreenDriving Controls => gm.controlsCanvas!.GetComponent<OnScreenDriving>()!;

    /// <summary>
    /// Gives a control's centre in the screen pixels that the mouse position uses.
    /// </summary>
    private Vector2 Center(Component c) => UiTestDriver.ScreenCenterOf(c.GetComponent<RectTransform>()!);

    [Fact]
    public void Released_pedals_and_arrows_stop_acting_on_the_next_frame()
    {
        Drive();
        var input = g.Host.Input;
        foreach (var control in new Component[] { Controls.gasPedal!, Controls.rightArrow! })
        {
            input.SetMousePosition(Center(control));
            // The pointer rests on the control for a frame before the press, so that the press
            // starts there.
            g.Host.StepFrame();
            input.SetMouseButton(MouseButton.Left, true);
            g.Host.Step(0.5f);
            // The pass with the gas pedal sets the throttle and the pass with the arrow sets the
            // steering, so either one at full is enough.
            Assert.True(vehicle.inputs.throttleInput == 1f || vehicle.inputs.steerInput == 1f);
            input.SetMouseButton(MouseButton.Left, false);
            g.Host.StepFrame();
            Assert.Equal(0f, vehicle.inputs.throttleInput);
            Assert.Equal(0f, vehicle.inputs.steerInput);
            g.Host.Step(1f);
        }
        var v = vehicle.speed;
        // With no control held the truck must lose speed. A throttle that had stuck would keep it
        // up or raise it.
        g.Host.Step(3f);
        Assert.True(vehicle.speed < v, "the truck kept driving itself");
    }

    [Fact]
    public void A_pedal_pressed_during_the_start_shake_drives_once_the_controls_show()
    {
        // Drive returns with the engine already started, but this test needs the moment between
        // the engine button and the controls, so it starts the level itself.
        g.Engine.InputDevice = keys;
        gm = g.StartLevel(0, 0);
        g.RunToEngineButton();
        var gas = Center(gm.controlsCanvas!.GetComponent<OnScreenDriving>()!.gasPedal!);
        UiTestDriver.Click(g.Host, gm.engineButton!.GetComponent<Button>()!);
        Assert.False(gm.controlsCanvas.ActiveSelf);
        g.Host.Input.SetMousePosition(gas);
        g.Host.Input.SetMouseButton(MouseButton.Left, true);
        // The horn key must work during the shake, although the on-screen controls are still
        // hidden.
        g.Host.Input.SetKey(KeyCode.H, true);
        g.Host.StepFrame();
        g.Host.Input.SetKey(KeyCode.H, false);
        Assert.Equal(1, g.Audio.CountPlays("Horn"));
        // Steps just past the end of the shake, when the controls appear. The mouse button has
        // been down the whole time.
        g.Host.Step(gm.camShakeDuration + 0.2f);
        Assert.True(gm.controlsCanvas.ActiveSelf);
        vehicle = gm.mainVehicle!.GetComponent<VehicleController>()!;
        // The old press counts as soon as the pedal shows under the pointer; the player need not
        // let go and press again.
        Assert.Equal(1f, vehicle.inputs.throttleInput);
        g.Host.Step(2f);
        Assert.True(vehicle.speed > 3f);
        g.Host.Input.SetMouseButton(MouseButton.Left, false);
        g.Host.StepFrame();
        Assert.Equal(0f, vehicle.inputs.throttleInput);
    }

    [Fact]
    public void Tilt_with_one_mouse_steers_by_sliding_from_where_the_pedal_was_pressed()
    {
        Drive();
        VehicleSettings.InputMode = VehicleInputMode.Tilt;
        var input = g.Host.Input;
        var gas = Center(Controls.gasPedal!);
        input.SetMousePosition(gas);
        g.Host.StepFrame();
        input.SetMouseButton(MouseButton.Left, true);
        g.Host.Step(0.3f);
        // The pedal sits at the right edge: pressing it alone does not steer.
        Assert.Equal(0f, vehicle.inputs.steerInput);
        // Steering is the slide from the press point divided by tiltPixels, so half that distance
        // to the left gives -0.5. The gas stays at 1 although the pointer has moved.
        input.SetMousePosition(gas - new Vector2(Controls.tiltPixels * 0.5f, 0));
        g.Host.StepFrame();
        Assert.Equal(-0.5f, vehicle.inputs.steerInput, 2);
        Assert.Equal(1f, vehicle.inputs.throttleInput);
    }

    [Fact]
    public void Mouse_steering_goes_on_over_a_panel_that_only_shows_something_but_not_over_a_button()
    {
        Drive();
        DrivingPrefs.SetPointerDriving(PointerDriving.MouseButtons);
        var input = g.Host.Input;
        // Hard right lies under the radio's box; coasting, no button held, the pointer on the box beside its keys.
        var radio = gm.gamePlayCanvas!.GetComponentInChildren<RadioDisplay>()!.GetComponent<RectTransform>()!.ScreenRect;
        // The point lies three pixels inside the right edge and the top of the box, which is far
        // to the right on the screen and so asks for a strong right turn.
        input.SetMousePosition(new Vector2(radio.X + radio.Width - 3f, radio.Y + 3f));
        g.Host.Step(0.5f);
        Assert.True(vehicle.inputs.steerInput > 0.5f, $"steer {vehicle.inputs.steerInput} with the pointer over the radio's box");

        // Over a real button the steering must return to zero, so that reaching for the horn does
        // not swerve the truck.
        input.SetMousePosition(Center(GameTestHost.ButtonLabelled(gm.gamePlayCanvas!, "HORN")));
        g.Host.Step(0.5f);
        Assert.Equal(0f, vehicle.inputs.steerInput);
    }

    [Fact]
    public void The_steering_wheel_is_drawn_turned_as_far_as_it_steers()
    {
        Drive();
        VehicleSettings.InputMode = VehicleInputMode.SteeringWheel;
        g.Host.StepFrame();
        var wheel = Controls.wheel!;
        var c = Center(wheel);
        g.Host.Input.SetMousePosition(c);
        g.Host.StepFrame();
        g.Host.Input.SetMouseButton(MouseButton.Left, true);
        g.Host.StepFrame();
        // Ten moves of 0.05 of the full drag add up to half of it, which must give a steer of 0.5.
        // Stepping a frame after each move makes it a drag and not one jump.
        for (var i = 1; i <= 10; i++)
        {
            g.Host.Input.SetMousePosition(c + new Vector2(i * wheel.maxDragPixels * 0.05f, 0));
            g.Host.StepFrame();
        }
        Assert.Equal(0.5f, wheel.Steer, 2);
        // The drawn angle is negative for a right turn: half steer must show as 67.5°, to one
        // decimal place.
        Assert.Equal(-67.5f, wheel.GetComponent<RectTransform>()!.Rotation, 1);
        Assert.Equal(0.5f, vehicle.inputs.steerInput, 2);
    }

    /// <summary>
    /// Pedals are the on-screen ones pressed with the mouse. MouseButtons means pressing on the
    /// road itself, left for gas and right for brake.
    /// </summary>
    public enum Device { Keyboard, Gamepad, Pedals, MouseButtons }

    /// <summary>
    /// The pedals' table, as written in the README: from a standstill (or rolling, for the braking rows), which gear
    /// the truck ends in and which way it moves after the first or second control is held.
    /// </summary>
    public static TheoryData<Device, int, bool, bool, int, int> PedalTable() => new()
    {
        // device, gear, second control, rolling, gear after, motion (+1 forward, −1 back, 0 stands or slows)
        { Device.Keyboard, 1, false, false, 1, 1 },
        { Device.Keyboard, 1, true, false, -1, -1 },
        { Device.Keyboard, 1, true, true, 1, 0 },
        { Device.Keyboard, -1, true, false, -1, -1 },
        { Device.Keyboard, -1, false, false, 1, 1 },
        { Device.Keyboard, -1, false, true, -1, 0 },
        { Device.Gamepad, 1, false, false, 1, 1 },
        { Device.Gamepad, 1, true, false, -1, -1 },
        { Device.Gamepad, -1, true, false, -1, -1 },
        { Device.Gamepad, -1, false, false, 1, 1 },
        { Device.Pedals, 1, false, false, 1, 1 },
        { Device.Pedals, 1, true, false, 1, 0 },
        { Device.Pedals, -1, false, false, -1, -1 },
        { Device.Pedals, -1, true, false, -1, 0 },
        { Device.Pedals, -1, true, true, -1, 0 },
        { Device.MouseButtons, 1, false, false, 1, 1 },
        { Device.MouseButtons, 1, true, false, 1, 0 },
        { Device.MouseButtons, -1, false, false, -1, -1 },
        { Device.MouseButtons, -1, true, true, -1, 0 },
    };

    /// <summary>
    /// Brings the truck into the row's gear, gets it rolling if asked, holds one control of the
    /// device and then checks gear, badge and motion. Keyboard and gamepad rows may change gear
    /// from a standstill, while the on-screen pedals and mouse buttons must leave the gear alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(PedalTable))]
    public void The_pedals_do_in_each_gear_what_the_table_says(Device device, int gear, bool second, bool rolling, int gearAfter, int motion)
    {
        Drive();
        if (device == Device.MouseButtons) DrivingPrefs.SetPointerDriving(PointerDriving.MouseButtons);
        if (gear < 0)
        {
            // A level starts in drive, so one click on the button is enough to reach reverse.
            UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.gamePlayCanvas!, "R / D"));
            g.Host.Step(0.6f);
        }
        Assert.Equal(gear, vehicle.currentGear);
        // The large R shows exactly while reverse is engaged.
        var badge = gm.gamePlayCanvas!.GetComponent<ReverseBadge>()!.badge!;
        Assert.Equal(gear < 0, badge.ActiveInHierarchy);
        if (rolling)
        {
            for (var i = 0; i < 60; i++)
            {
                // The inputs are written again before each frame because a frame with no control
                // held sets the throttle back to zero. In reverse the same throttle drives the
                // truck backwards, which is why the speed below is taken without its sign.
                vehicle.inputs.throttleInput = 1f;
                vehicle.inputs.brakeInput = 0f;
                g.Host.StepFrame();
            }
            vehicle.inputs.throttleInput = 0f;
            Assert.True(MathF.Abs(vehicle.speed) > 5f, $"rolling at {vehicle.speed}");
        }
        var before = vehicle.speed;
        var input = g.Host.Input;
        // A press on a HUD button belongs to that button, so the mouse-button rows need a point on
        // the open road.
        var road = new Vector2(640, 330);
        switch (device)
        {
            case Device.Keyboard: input.SetKey(second ? KeyCode.S : KeyCode.W, true); break;
            case Device.Gamepad:
                // Writing an axis does not plug the gamepad in, so that is done first.
                input.GamepadConnected = true;
                input.SetGamepadAxis(second ? GamepadAxis.LeftTrigger : GamepadAxis.RightTrigger, 1f);
                break;
            case Device.Pedals:
                input.SetMousePosition(Center(second ? Controls.brakePedal! : Controls.gasPedal!));
                g.Host.StepFrame();
                input.SetMouseButton(MouseButton.Left, true);
                break;
            case Device.MouseButtons:
                input.SetMousePosition(road);
                g.Host.StepFrame();
                input.SetMouseButton(second ? MouseButton.Right : MouseButton.Left, true);
                break;
        }
        // Rolling rows are measured early, while the truck is still slowing down. Held longer, S
        // on the keyboard could bring it to a stop and then engage reverse, as the standstill row
        // expects.
        g.Host.Step(rolling ? 0.6f : 2.5f);
        // Forward gears shift up by themselves: what counts is D or R.
        Assert.Equal(gearAfter, Math.Sign(vehicle.currentGear));
        Assert.Equal(gearAfter < 0, badge.ActiveInHierarchy);
        if (motion > 0) Assert.True(vehicle.speed > 3f, $"speed {vehicle.speed}");
        else if (motion < 0) Assert.True(vehicle.speed < -2f, $"speed {vehicle.speed}");
        else Assert.True(MathF.Abs(vehicle.speed) < MathF.Max(MathF.Abs(before) - 2f, 0.3f), $"speed {before} -> {vehicle.speed}");
    }

    [Fact]
    public void Mouse_buttons_drive_and_steer_together_leave_HUD_buttons_theirs_and_are_explained_once()
    {
        Drive();
        // The screen is only switched on to reach its button and then off again, with no Esc press
        // in between.
        gm.pauseScreen!.SetActive(true);
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.pauseScreen, "BUTTONS"));
        gm.pauseScreen.SetActive(false);
        // The default of -1 is no valid choice, so a setting that was never stored fails here.
        Assert.Equal((int)PointerDriving.MouseButtons, g.Prefs.GetInt(DrivingPrefs.PointerDrivingKey, -1));
        g.Host.StepFrame();
        Assert.False(Controls.gasPedal!.SceneObject.ActiveInHierarchy);
        Assert.True(Controls.steerStrip!.ActiveInHierarchy);
        var hint = gm.controlsCanvas!.GetComponent<MouseDrivingHint>()!;
        Assert.True(hint.hint!.ActiveInHierarchy);

        // Left button held with the pointer right of centre: gas and a right turn at once.
        var input = g.Host.Input;
        var size = input.ScreenSize;
        // Three quarters across the window, for example x = 960 of 1280: halfway from the centre
        // to the right edge, which must give a steer of roughly 0.7.
        input.SetMousePosition(new Vector2(size.X * 0.5f + size.X * 0.25f, size.Y * 0.45f));
        g.Host.StepFrame();
        input.SetMouseButton(MouseButton.Left, true);
        g.Host.Step(1f);
        Assert.Equal(1f, vehicle.inputs.throttleInput);
        Assert.InRange(vehicle.inputs.steerInput, 0.6f, 0.8f);
        input.SetMouseButton(MouseButton.Left, false);
        g.Host.StepFrame();
        Assert.Equal(0f, vehicle.inputs.throttleInput);

        // A press on a HUD button is the button's: the horn sounds and the truck gets no gas.
        input.SetMousePosition(UiTestDriver.ScreenCenterOf(GameTestHost.ButtonLabelled(gm.gamePlayCanvas!, "HORN").GetComponent<RectTransform>()!));
        g.Host.StepFrame();
        input.SetMouseButton(MouseButton.Left, true);
        g.Host.Step(0.3f);
        Assert.Equal(0f, vehicle.inputs.throttleInput);
        Assert.Equal(0f, vehicle.inputs.steerInput);
        input.SetMouseButton(MouseButton.Left, false);
        g.Host.StepFrame();
        Assert.Equal(1, g.Audio.CountPlays("Horn"));

        // Shown for a while, then remembered as explained.
        g.Host.Step(hint.seconds);
        Assert.False(hint.hint.ActiveInHierarchy);
        Assert.Equal(1, g.Prefs.GetInt(DrivingPrefs.MouseDrivingExplainedKey));
    }

    /// <summary>
    /// Each row holds the setting, whether a key drives first, and whether the controls must then
    /// show. The second argument changes the outcome only in automatic mode; the Always and Never
    /// rows use the value that would give the opposite result there.
    /// </summary>
    public static TheoryData<OnScreenControlsMode, bool, bool> Visibility() => new()
    {
        { OnScreenControlsMode.Automatic, false, true },
        { OnScreenControlsMode.Automatic, true, false },
        { OnScreenControlsMode.Always, true, true },
        { OnScreenControlsMode.Never, false, false },
    };

    [Theory]
    [MemberData(nameof(Visibility))]
    public void On_screen_controls_follow_the_setting_and_what_drives(OnScreenControlsMode setting, bool keyboardDrives, bool shown)
    {
        Drive();
        var rows = gm.pauseScreen!.GetComponentsInChildren<Button>(includeInactive: true);
        // The button labels differ from the enum names: Automatic is shown as "AUTO".
        var label = setting switch { OnScreenControlsMode.Always => "ALWAYS", OnScreenControlsMode.Never => "NEVER", _ => "AUTO" };
        gm.pauseScreen.SetActive(true);
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.pauseScreen, label));
        gm.pauseScreen.SetActive(false);
        Assert.Equal((int)setting, g.Prefs.GetInt(DrivingPrefs.OnScreenControlsKey, -1));
        // Half a second of W makes the keyboard the device that drives, which hides the controls
        // in automatic mode.
        if (keyboardDrives) Hold(KeyCode.W, 0.5f);
        g.Host.StepFrame();
        Assert.Equal(shown, Controls.gasPedal!.SceneObject.ActiveInHierarchy);
        Assert.Equal(shown, Controls.arrowGroup!.ActiveInHierarchy);
        // Taking the mouse back brings them back in automatic mode.
        if (setting != OnScreenControlsMode.Automatic) return;
        g.Host.Input.SetMouseButton(MouseButton.Left, true);
        g.Host.StepFrame();
        g.Host.Input.SetMouseButton(MouseButton.Left, false);
        g.Host.StepFrame();
        Assert.True(Controls.gasPedal.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_key_remapped_in_settings_drives_is_kept_and_frees_the_old_one()
    {
        Drive();
        // The panel is closed at this point, so the search has to include inactive objects.
        var panel = SceneObject.FindObjectsOfType<KeyRemapPanel>(includeInactive: true).Single();
        gm.pauseScreen!.SetActive(true);
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(gm.pauseScreen, "CHANGE KEYS"));
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        // The panel takes the next key pressed as the new one, so Listen has to come before the
        // tap.
        panel.Listen(DriveAction.Throttle);
        Tap(KeyCode.I);
        Assert.Contains("Throttle=I,UpArrow", g.Prefs.GetString(DrivingPrefs.KeyBindingsKey));
        // Escape while waiting cancels the wait only: the game stays paused.
        panel.Listen(DriveAction.Horn);
        Tap(KeyCode.Escape);
        Assert.True(gm.pauseScreen.ActiveSelf);
        Assert.Equal(KeyCode.H, VehicleSettings.Bindings.KeysFor(DriveAction.Horn)[0]);
        gm.pauseScreen.SetActive(false);
        panel.SceneObject.SetActive(false);

        // A full second of the old key must leave the truck standing, so W has really been freed
        // and does not work beside I.
        Hold(KeyCode.W, 1f);
        Assert.True(MathF.Abs(vehicle.speed) < 0.1f, $"{vehicle.speed} {VehicleSettings.Bindings} {vehicle.inputs.throttleInput}");
        g.Host.Input.SetKey(KeyCode.I, true);
        g.Host.StepFrame();
        Assert.Equal(1f, vehicle.inputs.throttleInput);
        g.Host.Input.SetKey(KeyCode.I, false);

        // The next gameplay scene reads the kept map.
        VehicleSettings.ResetAll();
        DrivingPrefs.Load();
        Assert.Equal(KeyCode.I, VehicleSettings.Bindings.KeysFor(DriveAction.Throttle)[0]);
    }

    [Fact]
    public void The_menus_settings_offer_the_same_driving_rows_and_the_level_follows_them()
    {
        g.Engine.LoadFirstScene(g.Engine.Scenes.GetDefinition(SceneNames.Menu)!.BuildIndex);
        g.Host.StepFrames(2);
        var menu = Curbside.Game.Menus.MenuManager.instance!;
        var settings = menu.settingScreen!;
        // Past the first visit's profile screens, with the settings open.
        foreach (var screen in settings.Transform.Parent!.Children) screen.SceneObject.SetActive(false);
        settings.SetActive(true);
        var drivingCard = settings.Transform.Parent!.Find("Driving Settings")!.SceneObject;
        g.Host.StepFrame();
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(settings, "DRIVING"));
        Assert.True(drivingCard.ActiveSelf);
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(drivingCard, "NEVER"));
        UiTestDriver.Click(g.Host, GameTestHost.ButtonLabelled(drivingCard, "HIGH"));
        // Both choices are stored as 2: NEVER for the on-screen controls and HIGH for the camera
        // view.
        Assert.Equal(2, g.Prefs.GetInt(DrivingPrefs.OnScreenControlsKey));
        Assert.Equal(2, g.Prefs.GetInt(DrivingPrefs.CameraViewKey));

        // The level runs in the same host and reads the same preferences, so it must take up what
        // the menu stored.
        Drive();
        Assert.False(Controls.gasPedal!.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, gm.vehicleCamera!.GetComponent<Curbside.Game.Presentation.ChaseCameraViews>()!.Current);
    }

    [Fact]
    public void A_damaged_stored_key_map_keeps_what_it_can_and_says_what_it_dropped()
    {
        // Each entry is judged by itself. Throttle and Camera are good and take effect, Horn names
        // an unknown key and keeps its default H, and Jump is no drive action and is dropped.
        g.Prefs.SetString(DrivingPrefs.KeyBindingsKey, "Throttle=I;Horn=NoSuchKey;Jump=J;Camera=V");
        // 7 matches no mode, so the setting must fall back to Automatic.
        g.Prefs.SetInt(DrivingPrefs.OnScreenControlsKey, 7);
        DrivingPrefs.Load();
        var b = VehicleSettings.Bindings;
        Assert.Equal([KeyCode.I], b.KeysFor(DriveAction.Throttle));
        Assert.Equal([KeyCode.V], b.KeysFor(DriveAction.Camera));
        Assert.Equal([KeyCode.H], b.KeysFor(DriveAction.Horn));
        Assert.Equal(OnScreenControlsMode.Automatic, VehicleSettings.OnScreenControls);
        // A single log line has to name both dropped entries; two separate lines would not pass.
        Assert.Contains(g.Log.Lines, l => l.Message.Contains("NoSuchKey") && l.Message.Contains("Jump"));
        Assert.Contains(g.Log.Lines, l => l.Message.Contains("on-screen controls setting 7"));
    }
}
