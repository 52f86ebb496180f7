using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>
/// Something the UI draws on its object's rectangle. <see cref="RaycastTarget"/> graphics catch the pointer and
/// are what makes buttons and panels clickable (and block clicks behind them).
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    // A selectable that tints this graphic by its state (normal, hover, pressed, disabled).
    internal Selectable? Tinter;

    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Colour as drawn: own colour times the selectable tint and the canvas groups' alpha.</summary>
    public Color DrawnColor
    {
        get
        {
            var c = Color;
            if (Tinter is not null && Tinter.IsAlive()) c *= Tinter.CurrentTint;
            return c with { A = c.A * RectTransform.Alpha };
        }
    }

    protected internal override void Awake() => _ = RectTransform;

    /// <summary>Adds this graphic's commands for the frame (window pixels). Called by the UI system's draw walk.</summary>
    internal abstract void Populate(UiDrawList list, UiRect screenRect);

    /// <summary>Hit test in window pixels; images and texts accept their whole rectangle.</summary>
    internal virtual bool HitTest(UiRect screenRect, System.Numerics.Vector2 point) => screenRect.Contains(point);
}
