using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>An on-screen steering wheel: drag sideways to turn it; it springs back when let go.</summary>
public sealed class SteeringWheel : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float maxDragPixels = 160f;
    public float returnSpeed = 3f;
    private bool _held;
    private float _pressX;

    /// <summary>−1 (full left) to +1 (full right).</summary>
    public float Steer { get; private set; }
    public bool IsHeld => _held;

    public void OnPointerDown(PointerEventData eventData)
    {
        _held = true;
        _pressX = eventData.Position.X - Steer * maxDragPixels;
    }

    public void OnDrag(PointerEventData eventData) =>
        Steer = Math.Clamp((eventData.Position.X - _pressX) / maxDragPixels, -1f, 1f);

    public void OnPointerUp(PointerEventData eventData) => _held = false;

    protected override void OnDisable()
    {
        _held = false;
        Steer = 0f;
    }

    protected override void Update()
    {
        if (!_held) Steer = MathUtil.MoveTowards(Steer, 0f, returnSpeed * Time.UnscaledDeltaTime);
        // The wheel turns up to 135° each way, clockwise on screen for a right turn.
        if (GetComponent<RectTransform>() is { } rect) rect.Rotation = -Steer * 135f;
    }
}
