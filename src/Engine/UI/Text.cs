using System.Numerics;
using Curbside.Engine.Rendering;
using Curbside.Engine.Core;

namespace Curbside.Engine.UI;

/// <summary>
/// A label. <see cref="FontSize"/> is in canvas units, so text scales with the canvas; with
/// <see cref="BestFit"/> the size shrinks (down to <see cref="MinFontSize"/>) until the text fits its rectangle.
/// Measured with <see cref="TextMetrics.Current"/>.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    private string? _fitText;
    private Vector2 _fitBox;
    private float _fitSize;
    private float _fitFor;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 32f;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool Wrap { get; set; }
    public bool BestFit { get; set; }
    public float MinFontSize { get; set; } = 10f;

    /// <summary>Draws in the display face (titles, big numbers) with <see cref="Outline"/> and <see cref="Shadow"/>.</summary>
    public bool Display { get; set; }

    /// <summary>Outline width of display text in canvas units (0 for none).</summary>
    public float Outline { get; set; }

    /// <summary>Drop-shadow offset of display text in canvas units, X right and Y down (zero for none).</summary>
    public Vector2 Shadow { get; set; }

    /// <summary>Colour of the outline and the shadow; its alpha follows the text's.</summary>
    public Color EdgeColor { get; set; } = new(0.05f, 0.07f, 0.12f);

    /// <summary>Size of <see cref="Value"/> at <see cref="FontSize"/> in canvas units.</summary>
    public Vector2 PreferredSize => Measure(_text, FontSize);

    private Vector2 Measure(string text, float size) =>
        Display ? TextMetrics.Current.MeasureDisplay(text, size) : TextMetrics.Current.Measure(text, size);

    internal override void Populate(UiDrawList list, UiRect r)
    {
        if (_text.Length == 0) return;
        var color = DrawnColor;
        if (color.A <= 0f) return;
        var ppu = RectTransform.PixelsPerUnitCached;
        var size = BestFit ? FittedSize(r.Size / MathF.Max(ppu, 1e-6f)) : FontSize;
        if (Display)
        {
            var edge = EdgeColor with { A = EdgeColor.A * color.A };
            list.DisplayText(r.Position, r.Size, _text, size * ppu, color, Alignment, Outline * ppu, Shadow * ppu, edge);
        }
        else list.Text(r.Position, r.Size, _text, size * ppu, color, Alignment, Wrap);
    }

    /// <summary>Font size in canvas units that fits the box, cached until the text, box or size changes.</summary>
    internal float FittedSize(Vector2 box)
    {
        if (ReferenceEquals(_fitText, _text) && _fitBox == box && _fitFor == FontSize) return _fitSize;
        var size = FontSize;
        var min = MathF.Min(MinFontSize, FontSize);
        while (size > min)
        {
            var m = Measure(_text, size);
            if (m.X <= box.X && m.Y <= box.Y) break;
            size = MathF.Max(min, size - 1f);
        }
        _fitText = _text;
        _fitBox = box;
        _fitFor = FontSize;
        _fitSize = size;
        return size;
    }
}
