using Curbside.Engine.Core;
using Curbside.Engine.UI;

namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// An on-screen control that counts as held from press to release (pedals, arrow buttons). A press already under
/// way when the control appears (a pedal pressed during the start-engine shake) counts from the moment it shows.
/// </summary>
public sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Held now; a caught press ends the moment the button is let go, whatever runs first this frame.</summary>
    public bool IsHeld => _pressed || (_caught && Input.GetMouseButton(MouseButton.Left));

    private bool _pressed;
    // Held through a press that began before this control could receive it.
    private bool _caught;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressed = true;
        _caught = false;
    }

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    protected override void OnDisable()
    {
        _pressed = false;
        _caught = false;
    }

    protected override void Update()
    {
        var down = Input.GetMouseButton(MouseButton.Left);
        if (!down) _caught = false;
        if (IsHeld || !down || Input.GetMouseButtonDown(MouseButton.Left)) return;
        var hovered = GameEngine.Current.GetSystem<UiSystem>().HoveredObject;
        for (var t = hovered?.Transform; t is not null; t = t.Parent)
        {
            if (!ReferenceEquals(t.SceneObject, SceneObject)) continue;
            _caught = true;
            return;
        }
    }
}
