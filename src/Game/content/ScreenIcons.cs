using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// White icons for buttons and badges, drawn once on first use from a few shapes and smoothed at their edges, so
/// they stay clean when the canvas scales them. Tinted where they are used.
/// </summary>
public static class ScreenIcons
{
    private const int Size = 96;

    private static readonly Lazy<Sprite> LockIcon = new(() => Make("icon-lock", p =>
        Box(p, new Vector2(0.5f, 0.66f), new Vector2(0.3f, 0.24f), 0.06f) && !Keyhole(p) ||
        Ring(p, new Vector2(0.5f, 0.42f), 0.2f, 0.075f) && p.Y < 0.44f));
    private static readonly Lazy<Sprite> CheckIcon = new(() => Make("icon-check", p =>
        Segment(p, new Vector2(0.2f, 0.52f), new Vector2(0.42f, 0.74f), 0.085f) ||
        Segment(p, new Vector2(0.42f, 0.74f), new Vector2(0.82f, 0.28f), 0.085f)));
    private static readonly Lazy<Sprite> HornIcon = new(() => Make("icon-horn", p =>
    {
        // A trumpet bell opening to the right, with two sound arcs.
        var body = p.X is >= 0.12f and <= 0.62f && MathF.Abs(p.Y - 0.5f) <= 0.09f + MathF.Max(0f, p.X - 0.32f) * 0.75f;
        var arc1 = Ring(p, new Vector2(0.6f, 0.5f), 0.26f, 0.045f) && p.X > 0.74f;
        var arc2 = Ring(p, new Vector2(0.6f, 0.5f), 0.38f, 0.045f) && p.X > 0.84f;
        return body || arc1 || arc2;
    }));
    private static readonly Lazy<Sprite> GearIcon = new(() => Make("icon-gear", p =>
    {
        var d = p - new Vector2(0.5f);
        var r = d.Length();
        var angle = MathF.Atan2(d.Y, d.X);
        var tooth = MathF.Cos(angle * 8f) > 0.25f;
        return r < (tooth ? 0.42f : 0.33f) && r > 0.14f;
    }));
    private static readonly Lazy<Sprite> NoteIcon = new(() => Make("icon-note", p =>
        Ellipse(p, new Vector2(0.33f, 0.74f), new Vector2(0.14f, 0.1f)) ||
        Ellipse(p, new Vector2(0.71f, 0.66f), new Vector2(0.14f, 0.1f)) ||
        Box(p, new Vector2(0.445f, 0.46f), new Vector2(0.035f, 0.3f), 0f) ||
        Box(p, new Vector2(0.825f, 0.38f), new Vector2(0.035f, 0.3f), 0f) ||
        Segment(p, new Vector2(0.445f, 0.2f), new Vector2(0.825f, 0.12f), 0.06f)));
    private static readonly Lazy<Sprite> PauseIcon = new(() => Make("icon-pause-bars", p =>
        Box(p, new Vector2(0.34f, 0.5f), new Vector2(0.1f, 0.32f), 0.03f) || Box(p, new Vector2(0.66f, 0.5f), new Vector2(0.1f, 0.32f), 0.03f)));
    private static readonly Lazy<Sprite> TruckIcon = new(() => Make("icon-truck", p =>
    {
        var body = Box(p, new Vector2(0.38f, 0.47f), new Vector2(0.3f, 0.2f), 0.03f);
        var cab = Box(p, new Vector2(0.8f, 0.52f), new Vector2(0.12f, 0.15f), 0.04f);
        var glass = Box(p, new Vector2(0.83f, 0.46f), new Vector2(0.06f, 0.05f), 0.01f);
        var wheels = Circle(p, new Vector2(0.26f, 0.72f), 0.09f) || Circle(p, new Vector2(0.76f, 0.72f), 0.09f);
        return (body || cab) && !glass && !Circle(p, new Vector2(0.26f, 0.72f), 0.12f) && !Circle(p, new Vector2(0.76f, 0.72f), 0.12f) || wheels;
    }));
    private static readonly Lazy<Sprite> FlagIcon = new(() => Make("icon-flag", p =>
    {
        var pole = Box(p, new Vector2(0.24f, 0.52f), new Vector2(0.035f, 0.38f), 0.01f);
        var cloth = p.X is > 0.27f and < 0.82f && p.Y is > 0.16f and < 0.56f;
        // A chequered flag: the dark squares are cut out.
        var chequer = ((int)((p.X - 0.27f) / 0.11f) + (int)((p.Y - 0.16f) / 0.1f)) % 2 == 0;
        return pole || cloth && chequer;
    }));
    private static readonly Lazy<Sprite> CoinIcon = new(() => Make("icon-coin", p =>
        Circle(p, new Vector2(0.5f), 0.44f) && !Ring(p, new Vector2(0.5f), 0.34f, 0.03f) && !Dollar(p)));
    private static readonly Lazy<Sprite> StarIcon = new(() =>
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = MathF.PI * i / 5f;
            var r = i % 2 == 0 ? 0.46f : 0.19f;
            points[i] = new Vector2(0.5f + r * MathF.Sin(angle), 0.54f - r * MathF.Cos(angle));
        }
        return Make("icon-star", p => InPolygon(p, points));
    });

    private static readonly Lazy<Sprite> NoteOffIcon = new(() => Make("icon-note-off", p =>
        (Ellipse(p, new Vector2(0.33f, 0.74f), new Vector2(0.14f, 0.1f)) ||
         Ellipse(p, new Vector2(0.71f, 0.66f), new Vector2(0.14f, 0.1f)) ||
         Box(p, new Vector2(0.445f, 0.46f), new Vector2(0.035f, 0.3f), 0f) ||
         Box(p, new Vector2(0.825f, 0.38f), new Vector2(0.035f, 0.3f), 0f) ||
         Segment(p, new Vector2(0.445f, 0.2f), new Vector2(0.825f, 0.12f), 0.06f)) && !Segment(p, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), 0.1f) ||
        Segment(p, new Vector2(0.12f, 0.12f), new Vector2(0.88f, 0.88f), 0.05f)));

    // The steering wheel: a rim, three spokes and a hub; white, so the HUD tints it.
    private static readonly Lazy<Sprite> WheelArt = new(() => Make("hud-wheel", p =>
    {
        var c = new Vector2(0.5f);
        var rim = Ring(p, c, 0.42f, 0.065f);
        var hub = Circle(p, c, 0.13f);
        var spokes = Segment(p, c, new Vector2(0.1f, 0.5f), 0.05f) || Segment(p, c, new Vector2(0.9f, 0.5f), 0.05f) ||
                     Segment(p, c, new Vector2(0.5f, 0.92f), 0.06f);
        // A mark at the top of the rim shows how far the wheel is turned.
        var mark = Box(p, new Vector2(0.5f, 0.08f), new Vector2(0.05f, 0.05f), 0.01f);
        return rim && !mark || hub || spokes;
    }, 256));
    private static readonly Lazy<Sprite> WheelMarkArt = new(() => Make("hud-wheel-mark", p => Box(p, new Vector2(0.5f, 0.08f), new Vector2(0.05f, 0.05f), 0.01f), 256));

    // A pedal plate, and the ribs across it drawn over it in a darker tone, seen from the driver's seat.
    private static readonly Lazy<Sprite> PedalArt = new(() => Make("hud-pedal", p => Box(p, new Vector2(0.5f), new Vector2(0.46f, 0.47f), 0.14f), 128));
    private static readonly Lazy<Sprite> PedalRibsArt = new(() => Make("hud-pedal-ribs", p =>
        p.X is > 0.2f and < 0.8f && MathF.Abs((p.Y * 7f) % 1f - 0.5f) < 0.14f && p.Y is > 0.14f and < 0.86f, 128));

    public static Sprite NoteOff => NoteOffIcon.Value;
    public static Sprite Wheel => WheelArt.Value;
    public static Sprite WheelMark => WheelMarkArt.Value;
    public static Sprite Pedal => PedalArt.Value;
    public static Sprite PedalRibs => PedalRibsArt.Value;
    public static Sprite Lock => LockIcon.Value;
    public static Sprite Check => CheckIcon.Value;
    public static Sprite Horn => HornIcon.Value;
    public static Sprite Gear => GearIcon.Value;
    public static Sprite Note => NoteIcon.Value;
    public static Sprite Pause => PauseIcon.Value;
    public static Sprite Truck => TruckIcon.Value;
    public static Sprite Flag => FlagIcon.Value;
    public static Sprite Coin => CoinIcon.Value;
    public static Sprite Star => StarIcon.Value;

    private static bool Keyhole(Vector2 p) => Circle(p, new Vector2(0.5f, 0.62f), 0.055f) || Box(p, new Vector2(0.5f, 0.72f), new Vector2(0.025f, 0.08f), 0f);

    private static bool Dollar(Vector2 p) =>
        Ring(p, new Vector2(0.5f, 0.4f), 0.1f, 0.035f) && !(p.X > 0.5f && p.Y > 0.4f) ||
        Ring(p, new Vector2(0.5f, 0.6f), 0.1f, 0.035f) && !(p.X < 0.5f && p.Y < 0.6f) ||
        Box(p, new Vector2(0.5f, 0.5f), new Vector2(0.02f, 0.26f), 0f);

    private static bool InPolygon(Vector2 p, Vector2[] v)
    {
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        return inside;
    }

    private static bool Circle(Vector2 p, Vector2 c, float r) => Vector2.DistanceSquared(p, c) <= r * r;

    private static bool Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        var d = (p - c) / r;
        return d.LengthSquared() <= 1f;
    }

    private static bool Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) <= halfWidth;

    private static bool Box(Vector2 p, Vector2 c, Vector2 half, float round)
    {
        var q = Vector2.Abs(p - c) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round <= 0f;
    }

    private static bool Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) <= halfWidth;
    }

    // Four by four samples per pixel: edges come out smooth at any scale the canvas draws them.
    private static Sprite Make(string name, Func<Vector2, bool> inside, int size = Size)
    {
        var picture = new Picture(name, size, size).Fill((x, y) =>
        {
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
                for (var sx = 0; sx < 4; sx++)
                    if (inside(new Vector2((x + (sx + 0.5f) / 4f) / size, (y + (sy + 0.5f) / 4f) / size))) hits++;
            return new Color(1f, 1f, 1f, hits / 16f);
        });
        return new Sprite(name, picture);
    }
}
