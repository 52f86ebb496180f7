using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>Static face of the current engine's <see cref="UiSystem"/> for gameplay code (values of this frame).</summary>
public static class EventSystem
{
    private static UiSystem Ui => GameEngine.Current.GetSystem<UiSystem>();

    /// <summary>True when the pointer is over a UI graphic that catches it (so a tap should not steer the game).</summary>
    public static bool IsPointerOverGameObject() => Ui.IsPointerOverUI;

    /// <summary>True while the current press (held, or released this frame) began over the UI.</summary>
    public static bool PressBeganOverGameObject() => Ui.PressBeganOverUI;

    /// <summary>The control with keyboard focus, if any.</summary>
    public static Selectable? CurrentSelected => Ui.Selected;

    public static void SetSelected(Selectable? selectable) => Ui.SetSelected(selectable);
}
