using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>
/// A one-line text entry. A click focuses it, a click elsewhere or Enter ends the edit. While focused, typed
/// characters are appended (up to <see cref="CharacterLimit"/>), Backspace removes the last one and a caret
/// blinks on real time. <see cref="TextComponent"/> shows the text, <see cref="Placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IUiOverlay
{
    private string _text = "";
    private double _focusTime;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Runs with the final text when the edit ends (Enter, a click elsewhere, or losing focus).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field holds; 0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Caret blinks per second.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.1f);

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    internal override bool TakesFocusOnClick => true;

    internal override bool ShowsFocusRing => false;

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text) { Refresh(); return; }
        _text = value;
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (TextComponent is not null && !TextComponent.IsDestroyed) TextComponent.Value = _text;
        if (Placeholder is not null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0;
    }

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    /// <summary>Focus arrived: the caret shows at once.</summary>
    internal override void OnSelect()
    {
        if (!IsInteractable()) return;
        IsFocused = true;
        _focusTime = SceneObject.Engine.Time.UnscaledTimeSinceStart;
    }

    internal override void OnDeselect()
    {
        if (!IsFocused) return;
        IsFocused = false;
        OnEndEdit.Invoke(_text);
    }

    internal override void ProcessKeyboard(InputState input)
    {
        if (!IsFocused) return;
        if (!IsInteractable())
        {
            SceneObject.Engine.GetSystem<UiSystem>().SetSelected(null);
            return;
        }
        var typed = input.TypedCharacters;
        for (var i = 0; i < typed.Count; i++)
        {
            // Backspace and Enter come as keys; control characters some keyboards also type are dropped.
            var c = typed[i];
            if (!char.IsControl(c) && (CharacterLimit <= 0 || _text.Length < CharacterLimit)) SetText(_text + c, notify: true);
        }
        if (input.GetKeyDown(KeyCode.Backspace)) Backspace();
        if (input.GetKeyDown(KeyCode.Enter)) EndEdit();
    }

    private void Backspace()
    {
        // A character made of a surrogate pair (most emoji) goes as a whole, never leaving half of it behind.
        if (_text.Length > 0) SetText(_text[..(_text.Length >= 2 && char.IsSurrogatePair(_text[^2], _text[^1]) ? ^2 : ^1)], notify: true);
        _focusTime = SceneObject.Engine.Time.UnscaledTimeSinceStart;
    }

    private void EndEdit() => SceneObject.Engine.GetSystem<UiSystem>().SetSelected(null);

    /// <summary>Whether the blinking caret is in its visible half at the given real time.</summary>
    internal bool CaretVisibleAt(double unscaledTime)
    {
        if (!IsFocused) return false;
        if (CaretBlinkRate <= 0f) return true;
        var phase = (unscaledTime - _focusTime) * CaretBlinkRate;
        return phase - Math.Floor(phase) < 0.5;
    }

    void IUiOverlay.PopulateOverlay(UiDrawList list)
    {
        if (!CaretVisibleAt(SceneObject.Engine.Time.UnscaledTimeSinceStart)) return;
        var label = TextComponent;
        if (label is null || label.IsDestroyed) return;
        var r = label.RectTransform.ToScreen(label.RectTransform.LayoutRect);
        var ppu = label.RectTransform.PixelsPerUnitCached;
        var fontPx = label.FontSize * ppu;
        var width = _text.Length == 0 ? 0f : TextMetrics.Current.Measure(_text, fontPx).X;
        var height = MathF.Min(r.Height, fontPx * 1.2f);
        var x = label.Alignment switch
        {
            TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => r.X + (r.Width + width) * 0.5f,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => r.XMax,
            _ => r.X + width,
        };
        var y = label.Alignment switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => r.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => r.YMax - height,
            _ => r.Y + (r.Height - height) * 0.5f,
        };
        var c = CaretColor;
        list.Rect(new Vector2(x, y), new Vector2(MathF.Max(1f, CaretWidth * ppu), height), c with { A = c.A * RectTransform.Alpha });
    }
}

/// <summary>Drawn after the object's children (an input field's caret over its text).</summary>
internal interface IUiOverlay
{
    void PopulateOverlay(UiDrawList list);
}
