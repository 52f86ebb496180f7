/*
 * Draws a set of white icons from geometric tests and hands them out as sprites cut from one
 * shared sheet. Each entry in Shapes has a test that says whether a point of the unit square is
 * inside the icon. The first request for an icon runs LayOutSheet, which gives each shape a cell
 * and creates the sprites; DrawPixels, passed along as a callback, fills the cells by sampling the
 * tests. Layout and drawing must agree on cell order and gutter, or a sprite would show the wrong
 * part of the sheet.
 */
using System.Numerics;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// White icons for buttons and badges, drawn once on first use from a few shapes and smoothed at their edges, so
/// they stay clean when the canvas scales them. Tinted where they are used. All of them share one picture, so a
/// HUD with several icons still draws them in one batch.
/// </summary>
public static class ScreenIcons
{
    /// <summary>
    /// Worked out once, because the star's test runs sixteen times for each pixel of its cell.
    /// </summary>
    private static readonly Vector2[] StarPoints = MakeStar();

    // The icons in the order they are laid out: small ones in rows of four, the large ones (the wheel) below.
    private static readonly (string Name, Func<Vector2, bool> Inside, bool Large)[] Shapes =
    [
        ("lock", p => Box(p, new Vector2(0.5f, 0.66f), new Vector2(0.3f, 0.24f), 0.06f) && !Keyhole(p) ||
                      Ring(p, new Vector2(0.5f, 0.42f), 0.2f, 0.075f) && p.Y < 0.44f, false),
        ("check", p => Segment(p, new Vector2(0.2f, 0.52f), new Vector2(0.42f, 0.74f), 0.085f) ||
                       Segment(p, new Vector2(0.42f, 0.74f), new Vector2(0.82f, 0.28f), 0.085f), false),
        ("horn", HornShape, false),
        ("gear", GearShape, false),
        ("note", NoteShape, false),
        ("note-off", p => NoteShape(p) && !Segment(p, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), 0.1f) ||
                          Segment(p, new Vector2(0.12f, 0.12f), new Vector2(0.88f, 0.88f), 0.05f), false),
        ("pause", p => Box(p, new Vector2(0.34f, 0.5f), new Vector2(0.1f, 0.32f), 0.03f) || Box(p, new Vector2(0.66f, 0.5f), new Vector2(0.1f, 0.32f), 0.03f), false),
        ("truck", TruckShape, false),
        ("flag", FlagShape, false),
        ("coin", p => Circle(p, new Vector2(0.5f), 0.44f) && !Ring(p, new Vector2(0.5f), 0.34f, 0.03f) && !Dollar(p), false),
        ("star", p => InPolygon(p, StarPoints), false),
        // A pedal plate, and the ribs across it drawn over it in a darker tone, seen from the driver's seat.
        ("pedal", p => Box(p, new Vector2(0.5f), new Vector2(0.46f, 0.47f), 0.14f), false),
        ("pedal-ribs", p => p.X is > 0.2f and < 0.8f && MathF.Abs((p.Y * 7f) % 1f - 0.5f) < 0.14f && p.Y is > 0.14f and < 0.86f, false),
        // The steering wheel: a rim, three spokes and a hub, and apart from it the mark showing how far it is turned.
        ("wheel", WheelShape, true),
        ("wheel-mark", WheelMarkShape, true),
    ];

    /// <summary>
    /// Sizes are in pixels. Two large cells must fill the width of one row of small ones (2 * 256 =
    /// 4 * 128), since the sheet's width is taken from the small ones alone.
    /// </summary>
    private const int Small = 128, Large = 256, Columns = 4, Gutter = 2;
    private static readonly Lazy<(Picture Sheet, Dictionary<string, Sprite> Sprites)> Sheet = new(LayOutSheet);

    public static Sprite Lock => Get("lock");
    public static Sprite Check => Get("check");
    public static Sprite Horn => Get("horn");
    public static Sprite Gear => Get("gear");
    public static Sprite Note => Get("note");
    public static Sprite NoteOff => Get("note-off");
    public static Sprite Pause => Get("pause");
    public static Sprite Truck => Get("truck");
    public static Sprite Flag => Get("flag");
    public static Sprite Coin => Get("coin");
    public static Sprite Star => Get("star");
    public static Sprite Pedal => Get("pedal");
    public static Sprite PedalRibs => Get("pedal-ribs");
    public static Sprite Wheel => Get("wheel");
    public static Sprite WheelMark => Get("wheel-mark");

    /// <summary>
    /// The name must match an entry in Shapes exactly; an unknown one throws a
    /// KeyNotFoundException.
    /// </summary>
    private static Sprite Get(string name) => Sheet.Value.Sprites[name];

    private static (Picture, Dictionary<string, Sprite>) LayOutSheet()
    {
        var smalls = Shapes.Count(s => !s.Large);
        // Rounds up, so a part-filled row still gets its space. The 13 small icons need (13 + 3) /
        // 4 = 4 rows, and with one row for the two large ones the sheet is 512 by 768.
        var smallRows = (smalls + Columns - 1) / Columns;
        var larges = Shapes.Length - smalls;
        var width = Columns * Small;
        var height = smallRows * Small + (larges + 1) / 2 * Large;
        var cells = new (int X, int Y, int Size)[Shapes.Length];
        int si = 0, li = 0;
        // In each tuple the column is worked out before the ++ in the row expression takes effect,
        // so both use the same index. The small icon with index 5, note-off, lands in column 1 of
        // row 1, at (128, 128).
        for (var i = 0; i < Shapes.Length; i++)
            cells[i] = Shapes[i].Large
                ? (li % 2 * Large, smallRows * Small + li++ / 2 * Large, Large)
                : (si % Columns * Small, si++ / Columns * Small, Small);
        var sheet = Picture.Later("screen-icons", width, height, () => DrawPixels(width, height, cells));
        var sprites = new Dictionary<string, Sprite>();
        for (var i = 0; i < Shapes.Length; i++)
        {
            // The region leaves out the gutter and so covers just the pixels that DrawPixels
            // fills: for the lock, 124 by 124 pixels from (2, 2).
            var (cx, cy, size) = cells[i];
            sprites[Shapes[i].Name] = new Sprite("icon-" + Shapes[i].Name, sheet)
            {
                Region = new Vector4(cx + Gutter, cy + Gutter, size - 2 * Gutter, size - 2 * Gutter),
            };
        }
        return (sheet, sprites);
    }

    private static byte[] DrawPixels(int width, int height, (int X, int Y, int Size)[] cells)
    {
        // Four bytes a pixel, all zero at first, so gutters and unused cells stay fully
        // transparent.
        var pixels = new byte[width * height * 4];
        // Four by four samples per pixel: edges come out smooth at any scale the canvas draws them. Rows do not
        // depend on one another, so every core draws some. A gutter round each cell keeps smoothing from borrowing
        // a neighbour's edge.
        Parallel.For(0, height, y =>
        {
            for (var k = 0; k < cells.Length; k++)
            {
                var (cx, cy, size) = cells[k];
                var inner = size - 2 * Gutter;
                // Row inside the cell's drawn area; it is negative or too large when this line of
                // the sheet misses the cell.
                var row = y - cy - Gutter;
                if (row < 0 || row >= inner) continue;
                var inside = Shapes[k].Inside;
                for (var x = 0; x < inner; x++)
                {
                    // Counts the samples inside the shape, 0 to 16, each taken at the middle of
                    // its sixteenth of the pixel and scaled to the unit square. The count becomes
                    // the opacity: 8 hits give 127, 16 give 255.
                    var hits = 0;
                    for (var sy = 0; sy < 4; sy++)
                        for (var sx = 0; sx < 4; sx++)
                            if (inside(new Vector2((x + (sx + 0.5f) / 4f) / inner, (row + (sy + 0.5f) / 4f) / inner))) hits++;
                    var i = (y * width + cx + Gutter + x) * 4;
                    // Colour is white even where opacity is zero, so blending between neighbouring
                    // pixels does not darken the edges.
                    pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                    pixels[i + 3] = (byte)(hits * 255 / 16);
                }
            }
        });
        return pixels;
    }

    // ---- shapes (unit square, Y down) ---------------------------------------------------------------------

    // A trumpet bell opening to the right, with two sound arcs.
    private static bool HornShape(Vector2 p)
    {
        // The half height is 0.09 along the tube and widens from x 0.32 on, reaching 0.315 at the
        // bell's mouth.
        var body = p.X is >= 0.12f and <= 0.62f && MathF.Abs(p.Y - 0.5f) <= 0.09f + MathF.Max(0f, p.X - 0.32f) * 0.75f;
        // The rings are centred near the mouth, and the limit on x leaves just their right-hand
        // part as an arc.
        var arc1 = Ring(p, new Vector2(0.6f, 0.5f), 0.26f, 0.045f) && p.X > 0.74f;
        var arc2 = Ring(p, new Vector2(0.6f, 0.5f), 0.38f, 0.045f) && p.X > 0.84f;
        return body || arc1 || arc2;
    }

    private static bool GearShape(Vector2 p)
    {
        var d = p - new Vector2(0.5f);
        var r = d.Length();
        // The cosine of eight times the angle peaks eight times in a turn, which gives eight
        // teeth, each a little narrower than the gap beside it.
        var tooth = MathF.Cos(MathF.Atan2(d.Y, d.X) * 8f) > 0.25f;
        return r < (tooth ? 0.42f : 0.33f) && r > 0.14f;
    }

    /// <summary>
    /// Two note heads, a stem at the right of each, and a slanting beam that joins the stems' tops.
    /// </summary>
    private static bool NoteShape(Vector2 p) =>
        Ellipse(p, new Vector2(0.33f, 0.74f), new Vector2(0.14f, 0.1f)) ||
        Ellipse(p, new Vector2(0.71f, 0.66f), new Vector2(0.14f, 0.1f)) ||
        Box(p, new Vector2(0.445f, 0.46f), new Vector2(0.035f, 0.3f), 0f) ||
        Box(p, new Vector2(0.825f, 0.38f), new Vector2(0.035f, 0.3f), 0f) ||
        Segment(p, new Vector2(0.445f, 0.2f), new Vector2(0.825f, 0.12f), 0.06f);

    private static bool TruckShape(Vector2 p)
    {
        var body = Box(p, new Vector2(0.38f, 0.47f), new Vector2(0.3f, 0.2f), 0.03f);
        var cab = Box(p, new Vector2(0.8f, 0.52f), new Vector2(0.12f, 0.15f), 0.04f);
        var glass = Box(p, new Vector2(0.83f, 0.46f), new Vector2(0.06f, 0.05f), 0.01f);
        var rear = new Vector2(0.26f, 0.72f);
        var front = new Vector2(0.76f, 0.72f);
        var wheels = Circle(p, rear, 0.09f) || Circle(p, front, 0.09f);
        // The body is cut away to 0.12 round each wheel centre and wheels of 0.09 are added
        // afterwards, which leaves a clear ring of 0.03 between them.
        return (body || cab) && !glass && !Circle(p, rear, 0.12f) && !Circle(p, front, 0.12f) || wheels;
    }

    // A chequered flag on its pole: the dark squares are cut out.
    private static bool FlagShape(Vector2 p)
    {
        var pole = Box(p, new Vector2(0.24f, 0.52f), new Vector2(0.035f, 0.38f), 0.01f);
        var cloth = p.X is > 0.27f and < 0.82f && p.Y is > 0.16f and < 0.56f;
        // Squares of 0.11 by 0.1 make five columns and four rows on the cloth; those whose column
        // and row add up to an even number stay white.
        var chequer = ((int)((p.X - 0.27f) / 0.11f) + (int)((p.Y - 0.16f) / 0.1f)) % 2 == 0;
        return pole || cloth && chequer;
    }

    private static bool WheelShape(Vector2 p)
    {
        var c = new Vector2(0.5f);
        var rim = Ring(p, c, 0.42f, 0.065f);
        var hub = Circle(p, c, 0.13f);
        var spokes = Segment(p, c, new Vector2(0.1f, 0.5f), 0.05f) || Segment(p, c, new Vector2(0.9f, 0.5f), 0.05f) ||
                     Segment(p, c, new Vector2(0.5f, 0.92f), 0.06f);
        // The mark's place is cut out of the rim, so the separate wheel-mark icon, laid over the
        // wheel at the same size, fills the notch. Hub and spokes are added after the cut.
        return rim && !WheelMarkShape(p) || hub || spokes;
    }

    /// <summary>
    /// Shared by the wheel's notch and the mark's own icon, so moving it here keeps the two
    /// matched.
    /// </summary>
    private static bool WheelMarkShape(Vector2 p) => Box(p, new Vector2(0.5f, 0.08f), new Vector2(0.05f, 0.05f), 0.01f);

    private static bool Keyhole(Vector2 p) => Circle(p, new Vector2(0.5f, 0.62f), 0.055f) || Box(p, new Vector2(0.5f, 0.72f), new Vector2(0.025f, 0.08f), 0f);

    /// <summary>
    /// Two rings that touch at the middle form the S: the upper one loses its lower right quarter
    /// and the lower one its upper left. The upright bar runs through both.
    /// </summary>
    private static bool Dollar(Vector2 p) =>
        Ring(p, new Vector2(0.5f, 0.4f), 0.1f, 0.035f) && !(p.X > 0.5f && p.Y > 0.4f) ||
        Ring(p, new Vector2(0.5f, 0.6f), 0.1f, 0.035f) && !(p.X < 0.5f && p.Y < 0.6f) ||
        Box(p, new Vector2(0.5f, 0.5f), new Vector2(0.02f, 0.26f), 0f);

    private static Vector2[] MakeStar()
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, starting at the top, alternate between tip and notch.
            // The centre is at 0.54 because a star reaches less far down than up: it spans about
            // 0.08 to 0.91, nearly even in the cell.
            var angle = MathF.PI * i / 5f;
            var r = i % 2 == 0 ? 0.46f : 0.19f;
            points[i] = new Vector2(0.5f + r * MathF.Sin(angle), 0.54f - r * MathF.Cos(angle));
        }
        return points;
    }

    /// <summary>
    /// Counts the edges that a ray to the right of the point would cross; an odd number means
    /// inside. An edge is used only if its ends lie on different sides of the point's height, so
    /// the division never meets a level edge.
    /// </summary>
    private static bool InPolygon(Vector2 p, Vector2[] v)
    {
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        return inside;
    }

    private static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    private static bool Ellipse(Vector2 p, Vector2 c, Vector2 r) => ((p - c) / r).LengthSquared() <= 1f;

    /// <summary>
    /// The band reaches halfWidth to both sides of the radius, so it is twice that thick.
    /// </summary>
    private static bool Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) <= halfWidth;

    /// <summary>
    /// Signed distance to a box with rounded corners, where half includes the rounding, so round
    /// should not exceed the smaller half. At the lock body's corner q is (0.06, 0.06), whose
    /// length of 0.085 exceeds the rounding of 0.06, so that point is outside.
    /// </summary>
    private static bool Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round <= 0f;
    }

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Position of the nearest point on the line, held between the two ends, which gives the
        // stroke round caps. The ends must differ, since their squared distance is the divisor.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }
}
