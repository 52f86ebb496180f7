using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>An on-screen control that counts as held from press to release (pedals, arrow buttons).</summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => IsHeld = true;
    public void OnPointerUp(PointerEventData eventData) => IsHeld = false;

    protected override void OnDisable() => IsHeld = false;
}
