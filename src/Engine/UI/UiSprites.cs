using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Engine.UI;

/// <summary>
/// Generated white pictures the menus tint: a rounded rectangle with a soft edge (nine-sliced for panels and
/// buttons) and a soft circle (slider handles, toggle marks). Made once on first use and shared.
/// </summary>
public static class UiSprites
{
    private const int RoundedSize = 64;
    private const float RoundedRadius = 20f;
    // Copied on write: images read it every frame, borders are set once per picture.
    private static volatile Dictionary<Picture, Vector4> _borders = [];
    private static readonly object BordersGate = new();
    private static Sprite? _rounded;
    private static Sprite? _circle;

    /// <summary>Rounded rectangle, corner radius 20 picture pixels; draw it with <see cref="ImageType.Sliced"/>.</summary>
    public static Sprite RoundedRect => _rounded ??= MakeRounded();

    public static Sprite Circle => _circle ??= MakeCircle();

    /// <summary>Nine-slice borders registered for a picture, or a third of its size on each side.</summary>
    public static Vector4 BorderOf(Picture picture)
    {
        return _borders.TryGetValue(picture, out var b) ? b : new Vector4(picture.Width / 3f, picture.Height / 3f, picture.Width / 3f, picture.Height / 3f);
    }

    /// <summary>Records the nine-slice borders (left, top, right, bottom, picture pixels) of a picture.</summary>
    public static void SetBorder(Picture picture, Vector4 border)
    {
        lock (BordersGate) _borders = new Dictionary<Picture, Vector4>(_borders) { [picture] = border };
    }

    private static Sprite MakeRounded()
    {
        var p = new Picture("ui-rounded", RoundedSize, RoundedSize);
        var half = RoundedSize / 2f;
        p.Fill((x, y) =>
        {
            // Signed distance to a rounded box, sampled at the pixel centre; one pixel of soft edge.
            var q = new Vector2(MathF.Abs(x + 0.5f - half), MathF.Abs(y + 0.5f - half)) - new Vector2(half - RoundedRadius);
            var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - RoundedRadius;
            return new Color(1, 1, 1, Math.Clamp(0.5f - outside, 0f, 1f));
        });
        var b = RoundedRadius + 4f;
        SetBorder(p, new Vector4(b, b, b, b));
        return new Sprite("ui-rounded", p);
    }

    private static Sprite MakeCircle()
    {
        const int size = 64;
        var p = new Picture("ui-circle", size, size);
        var c = size / 2f;
        p.Fill((x, y) =>
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(c)) - (c - 1f);
            return new Color(1, 1, 1, Math.Clamp(0.5f - d, 0f, 1f));
        });
        return new Sprite("ui-circle", p);
    }
}
