/*
 * Keeps a number inside a range and shows it by moving the anchors of a fill and a handle. Pointer
 * presses, drags and arrow keys end in the Value setter, and so in Set, which clamps, stores,
 * redraws and then notifies. Pointer input gets there through NormalizedValue, the 0..1 position
 * along the track that also drives the drawing. Reversed directions are mirrored where positions
 * or keys are turned into values and back, so the stored value doesn't depend on direction.
 */
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle and a handle.
/// Pressing on the track jumps to that point, dragging follows the pointer. <see cref="OnValueChanged"/> runs only
/// when the value actually changes.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the track's start to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Placed at the value along the track (its anchors are set by the slider).</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => _min;
        // Moving a bound clamps the current value again, so this can raise OnValueChanged.
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>Value mapped to 0..1 along the track.</summary>
    public float NormalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. Bounds may run downwards: from 10 to 0,
        // a value of 2 gives (2 - 10) / (0 - 10) = 0.8.
        get => MathF.Abs(_max - _min) < 1e-9f ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // NaN would pass through Math.Clamp, so non-finite input becomes the minimum.
        if (!float.IsFinite(v)) v = _min;
        // Math.Clamp throws when its lower limit exceeds the upper, so the bounds are sorted
        // first.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Halves round to the even number: 2.5 gives 2, 3.5 gives 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float value, bool notify)
    {
        var v = Clamp(value);
        var changed = v != _value;
        _value = v;
        // Needed even when the value is unchanged: a 5 in 0..10 sits at 0.5, but at 0.25 once the
        // maximum is 20.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // At n = 0.25 a normal fill spans 0 to 0.25, a reversed one 0.75 to 1.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect is not null)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            var at = Reversed ? 1f - n : n;
            // Equal anchors along the axis leave the handle's length to its SizeDelta; across the
            // axis it spans the parent.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>
    /// Anchors are fractions of the parent, so the pointer is measured against that same rectangle.
    /// </summary>
    private RectTransform Track => HandleRect?.ParentRect ?? FillRect?.ParentRect ?? RectTransform;

    private void SetFromPointer(Vector2 screen)
    {
        var r = Track.ScreenRect;
        float n;
        // Window Y runs down, hence the flip: 50 pixels below the top of a 200 pixel track gives
        // 0.75.
        if (Vertical) n = r.Height > 0 ? 1f - (screen.Y - r.Y) / r.Height : 0f;
        else n = r.Width > 0 ? (screen.X - r.X) / r.Width : 0f;
        if (Reversed) n = 1f - n;
        NormalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button == MouseButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <summary>
    /// Lets a drag move the value from the first pixel.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <summary>Share of the range one arrow press moves the value (whole-number sliders move at least 1).</summary>
    public float KeyboardStep { get; set; } = 0.1f;

    internal override bool HandlesArrow(Vector2 direction) => Vertical ? direction.X == 0f : direction.Y == 0f;

    internal override void ProcessKeyboard(InputState input)
    {
        if (!IsInteractable()) return;
        var (less, more) = Vertical ? (KeyCode.DownArrow, KeyCode.UpArrow) : (KeyCode.LeftArrow, KeyCode.RightArrow);
        var sign = (input.GetNavigationDown(more) ? 1 : 0) - (input.GetNavigationDown(less) ? 1 : 0);
        if (sign == 0) return;
        // Keeps the handle moving the way the arrow points: Right lowers a RightToLeft value.
        if (Reversed) sign = -sign;
        var step = MathF.Abs(_max - _min) * KeyboardStep;
        // A range of 0..5 at 0.1 gives 0.5, which rounds to 0 and would never move.
        if (_wholeNumbers) step = MathF.Max(1f, MathF.Round(step));
        Value = _value + sign * step * (_max >= _min ? 1 : -1);
    }
}
