using System.Numerics;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>How an image covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The picture stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size, edges and middle stretch (rounded panels and buttons).</summary>
    Sliced,
    /// <summary>Partly drawn by <see cref="Image.FillAmount"/> along <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

/// <summary>A picture or a flat colour on the object's rectangle, optionally sliced or partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Drawn part 0..1 for <see cref="ImageType.Filled"/> images.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Nine-slice borders in picture pixels (left, top, right, bottom); zero uses <see cref="UiSprites"/> defaults.</summary>
    public Vector4 SliceBorder { get; set; }

    /// <summary>Window pixels per picture pixel for the slice borders, before the canvas scale.</summary>
    public float SliceScale { get; set; } = 1f;

    internal override void Populate(UiDrawList list, UiRect r)
    {
        var color = DrawnColor;
        if (color.A <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        var picture = Sprite?.Texture;
        if (picture is not null && PreserveAspect)
        {
            var shown = Sprite!.Size;
            var aspect = shown.X / shown.Y;
            var w = r.Width;
            var h = w / aspect;
            if (h > r.Height) { h = r.Height; w = h * aspect; }
            r = new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
        }
        var fill = Type == ImageType.Filled ? _fillAmount : 1f;
        if (fill <= 0f) return;
        if (picture is null && fill >= 1f)
        {
            list.Rect(r.Position, r.Size, color);
            return;
        }
        var cmd = new UiCommand
        {
            Kind = UiCommandKind.Picture,
            Position = r.Position,
            Size = r.Size,
            Picture = picture ?? Picture.WhitePixel,
            Color = color,
            FillAmount = fill,
            FillMethod = FillMethod,
            // A region is drawn plain: fills and slices measure the whole picture.
            Source = fill >= 1f && Type != ImageType.Sliced && Sprite is { } sprite ? sprite.Region : Vector4.Zero,
        };
        if (Type == ImageType.Sliced && picture is not null)
        {
            var border = SliceBorder == Vector4.Zero ? UiSprites.BorderOf(picture) : SliceBorder;
            var scale = SliceScale * RectTransform.PixelsPerUnitCached;
            // Borders never overlap, however small the rectangle.
            var fit = MathF.Min(1f, MathF.Min(r.Width / MathF.Max(1e-3f, (border.X + border.Z) * scale),
                                              r.Height / MathF.Max(1e-3f, (border.Y + border.W) * scale)));
            cmd.Slice = border;
            cmd.SliceScale = scale * fit;
        }
        list.Add(cmd);
    }
}
