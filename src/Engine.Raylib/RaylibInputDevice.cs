/*
 * Copies raylib's keyboard, mouse, typed text and gamepad 0 into the InputState that Poll is
 * given. Two lookup tables built once drive the keyboard: KeyMap goes from engine key code to
 * raylib key, and FromRaylib is its inverse, for keys that arrive through raylib's pressed queue.
 * Poll writes held keys first, then queued taps, the gamepad, the mouse, typed characters and the
 * screen size. The key and character queues are emptied on each call, so a second reader would
 * find them drained. Between polls the instance itself remembers only which triggers have been
 * seen at rest.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Raylib_cs;
using RlMouse = Raylib_cs.MouseButton;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Raylib;

/// <summary>Reads the window's keyboard, mouse and typed text into the engine's input snapshot at the start of each frame.</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>
    /// Indexed by KeyCode value, with KeyboardKey.Null where no raylib key is assigned. It must
    /// stay above FromRaylib, because static initialisers run in textual order and that one reads
    /// it.
    /// </summary>
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    /// <summary>
    /// ToDictionary throws on a repeated key, so two codes mapped to one raylib key would make the
    /// type's initialisation fail.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, KeyCode> FromRaylib = KeyMap.Select((k, i) => (k, i)).Where(p => p.k != KeyboardKey.Null).ToDictionary(p => p.k, p => (KeyCode)p.i);
    /// <summary>
    /// Index 0 is the left trigger and 1 the right. An entry turns true at the first reading below
    /// −0.5 and then stays true.
    /// </summary>
    private readonly bool[] _triggerRested = new bool[2];

    /// <summary>Made once the window is open; taps faster than a frame are caught where the platform allows.</summary>
    public RaylibInputDevice()
    {
        if (!MouseButtonEdges.TryInstall()) Log.Info("Mouse: a click shorter than a frame cannot be caught on this platform; hold the button a moment.");
    }

    /// <summary>Called by the engine at the start of a frame, on the window's thread.</summary>
    public void Poll(InputState state)
    {
        // Starts at 1, so the code with value 0 is never set here.
        for (var k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) state.SetKey((KeyCode)k, Raylib_cs.Raylib.IsKeyDown(KeyMap[k]));
        // A key pressed and let go between two frames only shows in the pressed queue: give it both edges.
        for (var key = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib_cs.Raylib.GetKeyPressed())
        {
            // Skips keys with no engine code and keys the loop above has just set as down: the
            // pair below ends in a release, which would let go of a key still held.
            if (!FromRaylib.TryGetValue(key, out var code) || state.GetKey(code)) continue;
            state.SetKey(code, true);
            state.SetKey(code, false);
        }
        PollGamepad(state);
        // Edges first (a tap between two polls is only there), then the state, which they end on anyway.
        MouseButtonEdges.ReplayInto(state);
        state.SetMouseButton(Core.MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Left));
        state.SetMouseButton(Core.MouseButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Right));
        state.SetMouseButton(Core.MouseButton.Middle, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Middle));
        state.SetMousePosition(Raylib_cs.Raylib.GetMousePosition());
        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) state.AddWheel(wheel);
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            // A code point above 0xFFFF does not fit one char and is added as its surrogate pair:
            // U+1F600 becomes D83D, then DE00.
            if (c <= 0xFFFF) state.AddTypedCharacter((char)c);
            else foreach (var ch in char.ConvertFromUtf32(c)) state.AddTypedCharacter(ch);
        }
        state.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    private void PollGamepad(InputState state)
    {
        // With no pad, the axes are written as 0 and the buttons as up, so nothing held at an
        // unplug stays held.
        var on = Raylib_cs.Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = on;
        state.SetGamepadAxis(Core.GamepadAxis.LeftX, on ? Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX) : 0f);
        state.SetGamepadAxis(Core.GamepadAxis.LeftY, on ? Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY) : 0f);
        state.SetGamepadAxis(Core.GamepadAxis.RightX, on ? Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX) : 0f);
        state.SetGamepadAxis(Core.GamepadAxis.RightY, on ? Raylib_cs.Raylib.GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY) : 0f);
        state.SetGamepadAxis(Core.GamepadAxis.LeftTrigger, on ? Trigger(0, Raylib_cs.GamepadAxis.LeftTrigger) : 0f);
        state.SetGamepadAxis(Core.GamepadAxis.RightTrigger, on ? Trigger(1, Raylib_cs.GamepadAxis.RightTrigger) : 0f);
        // b is both the engine button's value and the index into PadMap.
        for (var b = 0; b < PadMap.Length; b++)
            state.SetGamepadButton((Core.GamepadButton)b, on && Raylib_cs.Raylib.IsGamepadButtonDown(0, PadMap[b]));
    }

    // Triggers rest at −1; some drivers report 0 until first touched, which must not read as half throttle.
    private float Trigger(int index, Raylib_cs.GamepadAxis axis)
    {
        var raw = Raylib_cs.Raylib.GetGamepadAxisMovement(0, axis);
        if (raw < -0.5f) _triggerRested[index] = true;
        // Maps −1..1 to 0..1: −1 gives 0, 0 gives 0.5, 1 gives 1. Until rest has been seen, a raw
        // 0 gives 0 instead.
        return _triggerRested[index] ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;
    }

    /// <summary>
    /// The order must follow the values of Core.GamepadButton; moving an entry rebinds buttons
    /// without any error.
    /// </summary>
    private static readonly Raylib_cs.GamepadButton[] PadMap =
    [
        Raylib_cs.GamepadButton.RightFaceDown, Raylib_cs.GamepadButton.RightFaceRight, Raylib_cs.GamepadButton.RightFaceLeft,
        Raylib_cs.GamepadButton.RightFaceUp, Raylib_cs.GamepadButton.LeftTrigger1, Raylib_cs.GamepadButton.RightTrigger1,
        Raylib_cs.GamepadButton.MiddleLeft, Raylib_cs.GamepadButton.MiddleRight, Raylib_cs.GamepadButton.LeftFaceUp,
        Raylib_cs.GamepadButton.LeftFaceDown, Raylib_cs.GamepadButton.LeftFaceLeft, Raylib_cs.GamepadButton.LeftFaceRight,
        Raylib_cs.GamepadButton.LeftThumb, Raylib_cs.GamepadButton.RightThumb,
    ];

    private static KeyboardKey[] BuildKeyMap()
    {
        // New entries are zero, which is KeyboardKey.Null, so a code not assigned below is skipped
        // by Poll.
        var map = new KeyboardKey[(int)KeyCode.Count];
        // These three runs need consecutive values in both enums, since each adds the same i to
        // both sides.
        for (var i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (var i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
        map[(int)KeyCode.Minus] = KeyboardKey.Minus;
        map[(int)KeyCode.Equals] = KeyboardKey.Equal;
        map[(int)KeyCode.Enter] = KeyboardKey.Enter;
        map[(int)KeyCode.Escape] = KeyboardKey.Escape;
        map[(int)KeyCode.Backspace] = KeyboardKey.Backspace;
        map[(int)KeyCode.Tab] = KeyboardKey.Tab;
        map[(int)KeyCode.Delete] = KeyboardKey.Delete;
        map[(int)KeyCode.Home] = KeyboardKey.Home;
        map[(int)KeyCode.End] = KeyboardKey.End;
        map[(int)KeyCode.LeftArrow] = KeyboardKey.Left;
        map[(int)KeyCode.RightArrow] = KeyboardKey.Right;
        map[(int)KeyCode.UpArrow] = KeyboardKey.Up;
        map[(int)KeyCode.DownArrow] = KeyboardKey.Down;
        map[(int)KeyCode.LeftShift] = KeyboardKey.LeftShift;
        map[(int)KeyCode.RightShift] = KeyboardKey.RightShift;
        map[(int)KeyCode.LeftControl] = KeyboardKey.LeftControl;
        map[(int)KeyCode.RightControl] = KeyboardKey.RightControl;
        map[(int)KeyCode.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)KeyCode.RightAlt] = KeyboardKey.RightAlt;
        return map;
    }
}
