using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>An on/off control; a click flips <see cref="IsOn"/>. <see cref="Graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;

    /// <summary>Runs with the new state when it changes.</summary>
    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { RefreshGraphic(); return; }
        _isOn = value;
        RefreshGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void RefreshGraphic()
    {
        if (Graphic is not null && !Graphic.IsDestroyed) Graphic.Enabled = _isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}
