using System.Numerics;

namespace Curbside.Engine.Core;

/// <summary>Keys the game reads. Values are the engine's own; the backend maps its key codes onto them.</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Backspace, Tab, Delete, Home, End,
    LeftArrow, RightArrow, UpArrow, DownArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals,
    Count,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Axes of the first gamepad: sticks −1..1 (right and down positive), triggers 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>Buttons of the first gamepad, by position (South is A on one pad and Cross on another).</summary>
public enum GamepadButton { South, East, West, North, LeftShoulder, RightShoulder, Select, Start, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStick, RightStick, Count }

/// <summary>
/// One frame's input: held keys and buttons, edges since last frame, pointer, wheel and typed characters.
/// The device writes it at the start of a frame; tests script it directly with the Press/Release helpers.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _held = new bool[(int)KeyCode.Count];
    private readonly bool[] _down = new bool[(int)KeyCode.Count];
    private readonly bool[] _up = new bool[(int)KeyCode.Count];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly List<char> _typed = [];
    private readonly float[] _axes = new float[(int)GamepadAxis.Count];
    private readonly bool[] _padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] _padDown = new bool[(int)GamepadButton.Count];
    private Vector2 _lastMouse;
    private bool _hasLastMouse;

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }
    public float MouseWheel { get; private set; }
    public IReadOnlyList<char> TypedCharacters => _typed;

    /// <summary>Window size in pixels (the UI scales from it).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Something covers the game (a full-screen ad): the game's own reads see nothing; the UI still does.</summary>
    public bool GameInputBlocked { get; set; }

    internal void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        Array.Clear(_mouseDown);
        Array.Clear(_mouseUp);
        Array.Clear(_padDown);
        _typed.Clear();
        MouseWheel = 0;
        MouseDelta = Vector2.Zero;
    }

    public void SetKey(KeyCode key, bool held)
    {
        var i = (int)key;
        if (i <= 0 || i >= _held.Length) return;
        if (held && !_held[i]) _down[i] = true;
        if (!held && _held[i]) _up[i] = true;
        _held[i] = held;
    }

    public void SetMouseButton(MouseButton button, bool held)
    {
        var i = (int)button;
        if (held && !_mouseHeld[i]) _mouseDown[i] = true;
        if (!held && _mouseHeld[i]) _mouseUp[i] = true;
        _mouseHeld[i] = held;
    }

    public void SetMousePosition(Vector2 position)
    {
        MouseDelta = _hasLastMouse ? MouseDelta + (position - _lastMouse) : Vector2.Zero;
        _lastMouse = position;
        _hasLastMouse = true;
        MousePosition = position;
    }

    /// <summary>Whether a gamepad is connected (its axes and buttons read zero otherwise).</summary>
    public bool GamepadConnected { get; set; }

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        var i = (int)axis;
        if ((uint)i < (uint)_axes.Length) _axes[i] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        var i = (int)button;
        if ((uint)i >= (uint)_padHeld.Length) return;
        if (held && !_padHeld[i]) _padDown[i] = true;
        _padHeld[i] = held;
    }

    public float GetGamepadAxis(GamepadAxis axis) => (uint)axis < (uint)_axes.Length ? _axes[(int)axis] : 0f;
    public bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)_padHeld.Length && _padHeld[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < (uint)_padDown.Length && _padDown[(int)button];

    /// <summary>
    /// A menu key's edge this frame, from the keyboard or its gamepad equivalent: the d-pad for the arrows and the
    /// south button for Enter. Menus take both; driving reads the keys and the pad apart.
    /// </summary>
    public bool GetNavigationDown(KeyCode key)
    {
        if (GetKeyDown(key)) return true;
        if (!GamepadConnected) return false;
        return key switch
        {
            KeyCode.LeftArrow => GetGamepadButtonDown(GamepadButton.DpadLeft),
            KeyCode.RightArrow => GetGamepadButtonDown(GamepadButton.DpadRight),
            KeyCode.UpArrow => GetGamepadButtonDown(GamepadButton.DpadUp),
            KeyCode.DownArrow => GetGamepadButtonDown(GamepadButton.DpadDown),
            KeyCode.Enter => GetGamepadButtonDown(GamepadButton.South),
            _ => false,
        };
    }

    /// <summary>The first key that went down this frame, or <see cref="KeyCode.None"/> (key remapping listens for it).</summary>
    public KeyCode FirstKeyDown()
    {
        for (var i = 1; i < _down.Length; i++)
            if (_down[i]) return (KeyCode)i;
        return KeyCode.None;
    }

    public void AddWheel(float delta) => MouseWheel += delta;
    public void AddTypedCharacter(char c) => _typed.Add(c);

    public bool GetKey(KeyCode key) => _held[(int)key];
    public bool GetKeyDown(KeyCode key) => _down[(int)key];
    public bool GetKeyUp(KeyCode key) => _up[(int)key];
    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];
    public bool AnyKeyHeld => Array.IndexOf(_held, true) >= 0;
}

/// <summary>Static face of the current engine's input snapshot.</summary>
public static class Input
{
    private static InputState State => GameEngine.Current.Input;

    private static InputState? Open => State is { GameInputBlocked: false } s ? s : null;

    public static bool GetKey(KeyCode key) => Open?.GetKey(key) ?? false;
    public static bool GetKeyDown(KeyCode key) => Open?.GetKeyDown(key) ?? false;
    public static bool GetKeyUp(KeyCode key) => Open?.GetKeyUp(key) ?? false;
    public static bool GetMouseButton(MouseButton b) => Open?.GetMouseButton(b) ?? false;
    public static bool GetMouseButtonDown(MouseButton b) => Open?.GetMouseButtonDown(b) ?? false;
    public static bool GetMouseButtonUp(MouseButton b) => Open?.GetMouseButtonUp(b) ?? false;
    public static Vector2 MousePosition => State.MousePosition;
    public static Vector2 MouseDelta => Open?.MouseDelta ?? Vector2.Zero;
    public static float MouseWheel => Open?.MouseWheel ?? 0f;
    public static Vector2 ScreenSize => State.ScreenSize;
    public static bool GamepadConnected => State.GamepadConnected;
    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);
    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);
    public static KeyCode FirstKeyDown() => State.FirstKeyDown();

    /// <summary>Mouse standing in for one touch: 1 while the left button is held, else 0.</summary>
    public static int TouchCount => GetMouseButton(MouseButton.Left) ? 1 : 0;
}
