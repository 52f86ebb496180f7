using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// Base of controls the player works (buttons, toggles, sliders, input fields): an interactable flag and a target
/// graphic tinted by state. A control under a non-interactable <see cref="CanvasGroup"/> ignores input too.
/// Pointer callbacks arrive from the UI system in the early-update phase.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private RectTransform? _rect;
    private Graphic? _target;
    private bool _targetSet;

    protected bool IsHovered { get; private set; }
    protected bool IsPressed { get; private set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Whether Tab and the arrow keys may move keyboard focus onto this control.</summary>
    public bool Navigable { get; set; } = true;

    // Set by the UI system as focus moves, so drawing needs no lookup.
    internal bool HasFocus;
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>The graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!_targetSet && IsAttached) TargetGraphic = GetComponent<Graphic>();
            return _target;
        }
        set
        {
            if (_target is not null && ReferenceEquals(_target.Tinter, this)) _target.Tinter = null;
            _target = value;
            _targetSet = true;
            if (value is not null) value.Tinter = this;
        }
    }

    /// <summary>Whether input reaches this control now: own flag, enabled, and every canvas group above allows it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && RectTransform.GroupInteractable;

    /// <summary>Whether the control has keyboard focus.</summary>
    public bool IsSelected => !IsDestroyed && IsAttached && ReferenceEquals(SceneObject.Engine.GetSystem<UiSystem>().Selected, this);

    internal Color CurrentTint
    {
        get
        {
            var c = Colors;
            if (!IsInteractable()) return c.Disabled;
            if (IsPressed) return c.Pressed;
            if (IsHovered || HasFocus) return c.Highlighted;
            return c.Normal;
        }
    }

    /// <summary>Clicking this control gives it keyboard focus (input fields); other controls leave focus alone.</summary>
    internal virtual bool TakesFocusOnClick => false;

    /// <summary>Gives this control keyboard focus.</summary>
    public void Select() => SceneObject.Engine.GetSystem<UiSystem>().SetSelected(this);

    protected internal override void Awake() => _ = TargetGraphic;

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        var ui = SceneObject.Engine.GetSystem<UiSystem>();
        if (ReferenceEquals(ui.Selected, this)) ui.SetSelected(null);
    }

    /// <summary>True when the control uses this arrow itself while focused (a slider's left and right).</summary>
    internal virtual bool HandlesArrow(System.Numerics.Vector2 direction) => false;

    /// <summary>Whether focus is marked with a ring (an input field shows its caret instead).</summary>
    internal virtual bool ShowsFocusRing => true;

    /// <summary>Focus arrived (keyboard or click).</summary>
    internal virtual void OnSelect() { }

    /// <summary>Focus left.</summary>
    internal virtual void OnDeselect() { }

    /// <summary>The focused control's keyboard turn, once per frame in the early-update phase.</summary>
    internal virtual void ProcessKeyboard(InputState input) { }

    public virtual void OnPointerEnter(PointerEventData eventData) => IsHovered = true;
    public virtual void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left) IsPressed = false;
    }
}
