using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.UI;

namespace Curbside.TestFixtures;

/// <summary>
/// Plays the player's mouse and keyboard into a headless host through the real input path, so what the UI does
/// with it (covered buttons, non-interactable controls, canvas groups) is what a player would get.
/// Each call leaves the button up and steps a few frames.
/// </summary>
public static class UiTestDriver
{
    /// <summary>Centre of a UI object in window pixels, using the current layout.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rect) => rect.ScreenRect.Center;

    /// <summary>Moves the mouse to the button's centre, presses and releases over the next frames.</summary>
    public static void Click(HeadlessHost host, Button button) => ClickAt(host, ScreenCenterOf(button.RectTransform));

    /// <summary>Clicks the centre of any UI object.</summary>
    public static void Click(HeadlessHost host, Component target)
    {
        var rect = target as RectTransform ?? target.GetComponent<RectTransform>()
                   ?? throw new ArgumentException($"{target} is not a UI object.", nameof(target));
        ClickAt(host, ScreenCenterOf(rect));
    }

    /// <summary>Move, press, release at a window pixel, one frame each.</summary>
    public static void ClickAt(HeadlessHost host, Vector2 screenPoint)
    {
        host.Input.SetMousePosition(screenPoint);
        host.StepFrame();
        host.Input.SetMouseButton(MouseButton.Left, true);
        host.StepFrame();
        host.Input.SetMouseButton(MouseButton.Left, false);
        host.StepFrame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames, releases.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 8)
    {
        host.Input.SetMousePosition(from);
        host.StepFrame();
        host.Input.SetMouseButton(MouseButton.Left, true);
        host.StepFrame();
        steps = Math.Max(1, steps);
        for (var i = 1; i <= steps; i++)
        {
            host.Input.SetMousePosition(Vector2.Lerp(from, to, i / (float)steps));
            host.StepFrame();
        }
        host.Input.SetMouseButton(MouseButton.Left, false);
        host.StepFrame();
    }

    /// <summary>Types text into the focused control, one character per frame; '\b' presses Backspace, '\n' Enter.</summary>
    public static void Type(HeadlessHost host, string text)
    {
        foreach (var c in text)
        {
            var key = c switch { '\b' => KeyCode.Backspace, '\n' => KeyCode.Enter, _ => KeyCode.None };
            if (key != KeyCode.None)
            {
                host.Input.SetKey(key, true);
                host.StepFrame();
                host.Input.SetKey(key, false);
            }
            else
            {
                host.Input.AddTypedCharacter(c);
                host.StepFrame();
            }
        }
        host.StepFrame();
    }

    /// <summary>Turns the wheel over a window pixel for one frame.</summary>
    public static void Scroll(HeadlessHost host, Vector2 screenPoint, float notches)
    {
        host.Input.SetMousePosition(screenPoint);
        host.Input.AddWheel(notches);
        host.StepFrame();
    }
}
