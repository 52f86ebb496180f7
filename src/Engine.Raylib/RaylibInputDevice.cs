using System.Numerics;
using Curbside.Engine.Core;
using Raylib_cs;
using RlMouse = Raylib_cs.MouseButton;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Raylib;

/// <summary>Reads the window's keyboard, mouse and typed text into the engine's input snapshot at the start of each frame.</summary>
public sealed class RaylibInputDevice : IInputDevice
{
    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();

    /// <summary>Called by the engine at the start of a frame, on the window's thread.</summary>
    public void Poll(InputState state)
    {
        for (var k = 1; k < KeyMap.Length; k++)
            if (KeyMap[k] != KeyboardKey.Null) state.SetKey((KeyCode)k, Raylib_cs.Raylib.IsKeyDown(KeyMap[k]));
        state.SetMouseButton(Core.MouseButton.Left, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Left));
        state.SetMouseButton(Core.MouseButton.Right, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Right));
        state.SetMouseButton(Core.MouseButton.Middle, Raylib_cs.Raylib.IsMouseButtonDown(RlMouse.Middle));
        state.SetMousePosition(Raylib_cs.Raylib.GetMousePosition());
        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0) state.AddWheel(wheel);
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            if (c <= 0xFFFF) state.AddTypedCharacter((char)c);
            else foreach (var ch in char.ConvertFromUtf32(c)) state.AddTypedCharacter(ch);
        }
        state.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)KeyCode.Count];
        for (var i = 0; i < 26; i++) map[(int)KeyCode.A + i] = KeyboardKey.A + i;
        for (var i = 0; i < 10; i++) map[(int)KeyCode.Alpha0 + i] = KeyboardKey.Zero + i;
        for (var i = 0; i < 12; i++) map[(int)KeyCode.F1 + i] = KeyboardKey.F1 + i;
        map[(int)KeyCode.Space] = KeyboardKey.Space;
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
