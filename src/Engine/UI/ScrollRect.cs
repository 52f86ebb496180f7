using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>
/// Moves <see cref="Content"/> inside <see cref="Viewport"/> by dragging and by the wheel, kept so the content
/// covers the viewport (content smaller than the viewport sits at its top left). Put a <see cref="Mask"/> on the
/// viewport to clip it.
/// </summary>
public sealed class ScrollRect : Curbside.Engine.Core.Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _startContent;
    private Vector2 _startPointer;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; defaults to this object's rectangle.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    /// <summary>Runs with the content position after each move.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    private RectTransform View => Viewport ?? RectTransform;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        _startContent = Content.AnchoredPosition;
        _startPointer = View.ScreenToCanvas(eventData.PressPosition);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Content is null) return;
        var d = View.ScreenToCanvas(eventData.Position) - _startPointer;
        MoveTo(_startContent + d);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var step = eventData.ScrollDelta * ScrollSensitivity;
        // Wheel away from the player shows what is above: the content moves down.
        var delta = Vertical ? new Vector2(0, -step) : new Vector2(step, 0);
        MoveTo(Content.AnchoredPosition + delta);
    }

    private void MoveTo(Vector2 target)
    {
        var content = Content!;
        var old = content.AnchoredPosition;
        if (!Horizontal) target.X = old.X;
        if (!Vertical) target.Y = old.Y;
        content.AnchoredPosition = target;
        var c = content.Rect;
        var v = View.Rect;
        var fix = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width) fix.X = v.X - c.X;
            else if (c.X > v.X) fix.X = v.X - c.X;
            else if (c.XMax < v.XMax) fix.X = v.XMax - c.XMax;
        }
        if (Vertical)
        {
            if (c.Height <= v.Height) fix.Y = v.YMax - c.YMax;
            else if (c.YMax < v.YMax) fix.Y = v.YMax - c.YMax;
            else if (c.Y > v.Y) fix.Y = v.Y - c.Y;
        }
        content.AnchoredPosition = target + fix;
        if (content.AnchoredPosition != old) OnValueChanged.Invoke(content.AnchoredPosition);
    }
}
