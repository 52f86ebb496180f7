/*
 * Computes avatar and flag sprites from formulas instead of loading image files. Each set is made
 * when its property is first read and then kept in a static field. Both makers work alike: they
 * hand Picture.Fill a function from pixel position to colour, then wrap the picture in a sprite of
 * the same name. Avatars use coordinates from -1 to 1 around the centre, flags use 0 to 1 from the
 * lower left corner.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Content;

/// <summary>
/// The profile pictures, drawn once at start-up: round avatars (a face with hair and a cap or none on a
/// coloured disc) and flags of simple patterns (stripes, crosses, discs, diagonals).
/// </summary>
public static class MenuArt
{
    private const int AvatarSize = 128, FlagWidth = 120, FlagHeight = 80;
    private static Sprite[]? _avatars, _flags;

    public static IReadOnlyList<Sprite> Avatars => _avatars ??= MakeAvatars();
    public static IReadOnlyList<Sprite> Flags => _flags ??= MakeFlags();

    /// <summary>
    /// Indexed by avatar number without wrapping, as is Hair, so both need an entry for each of the
    /// eight avatars.
    /// </summary>
    private static readonly Color[] Discs =
    [
        Color.FromBytes(0x2f, 0x8f, 0xd8), Color.FromBytes(0xf2, 0xa9, 0x1f), Color.FromBytes(0x3f, 0xc4, 0x6a), Color.FromBytes(0xe0, 0x4e, 0x3c),
        Color.FromBytes(0x8e, 0x44, 0xad), Color.FromBytes(0x16, 0xa0, 0x85), Color.FromBytes(0x34, 0x49, 0x5e), Color.FromBytes(0xf3, 0x9c, 0x12),
    ];

    private static readonly Color[] Hair =
    [
        Color.FromBytes(0x2b, 0x1d, 0x14), Color.FromBytes(0x8a, 0x5a, 0x2b), Color.FromBytes(0xe3, 0xc1, 0x6f), Color.FromBytes(0x1a, 0x1a, 0x1a),
        Color.FromBytes(0xa3, 0x3b, 0x20), Color.FromBytes(0x55, 0x55, 0x5a), Color.FromBytes(0x2b, 0x1d, 0x14), Color.FromBytes(0xc9, 0xa0, 0x60),
    ];

    private static Sprite[] MakeAvatars()
    {
        var sprites = new Sprite[8];
        for (var i = 0; i < sprites.Length; i++)
        {
            var disc = Discs[i];
            var skin = GameArt.SkinColors[i % GameArt.SkinColors.Length];
            var hair = Hair[i];
            // Avatars 1, 4 and 7 get a cap and the odd ones long hair, so 1 and 7 have both.
            var cap = i % 3 == 1;
            var longHair = i % 2 == 1;
            var p = new Picture($"avatar-{i}", AvatarSize, AvatarSize);
            p.Fill((x, y) =>
            {
                // Pixel centres in a unit square, y up.
                var u = (x + 0.5f) / AvatarSize * 2f - 1f;
                // Flipped because v grows as y falls: row 0 gives about 0.992 and row 127 about
                // -0.992.
                var v = 1f - (y + 0.5f) / AvatarSize * 2f;
                var r = MathF.Sqrt(u * u + v * v);
                if (r > 1f) return Color.Clear;
                // From here each matching test paints over the colour chosen before it, so the
                // order of the tests is the order of the layers.
                var c = disc;
                // Shoulders in the disc's darker tone.
                if (v < -0.55f && MathF.Abs(u) < 0.75f - (v + 0.55f) * 0.3f) c = (disc * 0.6f) with { A = 1 };
                var head = new Vector2(u, v - 0.05f);
                var hr = head.Length();
                // Comes before the face, which covers its middle and leaves a band from 0.45 to
                // 0.55 showing at the sides.
                if (longHair && hr < 0.55f && v < 0.1f && v > -0.45f) c = hair;
                if (hr < 0.45f) c = skin;
                if (hr < 0.5f && v > 0.22f) c = cap ? GameArt.TruckBody[i % 3] : hair;
                // The brim runs to u = 0.62, past the head's edge, so the cap points to one side.
                if (cap && v > 0.18f && v < 0.28f && u > -0.1f && u < 0.62f) c = (GameArt.TruckBody[i % 3] * 0.8f) with { A = 1 };
                // Eyes and a smile.
                if (Vector2.Distance(new Vector2(u, v), new Vector2(-0.16f, 0.08f)) < 0.055f || Vector2.Distance(new Vector2(u, v), new Vector2(0.16f, 0.08f)) < 0.055f) c = Color.FromBytes(0x22, 0x22, 0x28);
                // The ring from 0.17 to 0.22 around this point is kept only below v = -0.12, which
                // leaves the lower arc as the smile.
                var m = Vector2.Distance(new Vector2(u, v), new Vector2(0, -0.05f));
                if (m is > 0.17f and < 0.22f && v < -0.12f) c = Color.FromBytes(0x7a, 0x2a, 0x2a);
                // A soft rim.
                var alpha = Math.Clamp((1f - r) * AvatarSize * 0.5f, 0f, 1f);
                return c with { A = alpha };
            });
            sprites[i] = new Sprite(p.Name, p);
        }
        return sprites;
    }

    private delegate Color FlagPattern(float u, float v);

    private static Color C(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    private static Sprite[] MakeFlags()
    {
        var red = C(0xd2, 0x2b, 0x2b); var white = C(0xf5, 0xf5, 0xf0); var blue = C(0x1f, 0x4e, 0xa8); var green = C(0x1d, 0x8a, 0x4a);
        var yellow = C(0xf7, 0xc9, 0x2a); var black = C(0x1e, 0x1e, 0x1e); var orange = C(0xf0, 0x7d, 0x1a); var sky = C(0x5d, 0xa9, 0xe6);
        // In the disc, 2.25 is the square of the 120 to 80 aspect ratio, which keeps it round:
        // 0.09 is 0.3 squared, a radius of 24 pixels both ways. Stripes count from the bottom, so
        // v = 0.2 times 6 truncates to 1, an odd stripe, and gives white.
        FlagPattern[] patterns =
        [
            (u, _) => u < 1f / 3 ? blue : u < 2f / 3 ? white : red,                              // vertical tricolour
            (_, v) => v > 2f / 3 ? black : v > 1f / 3 ? red : yellow,                            // horizontal tricolour
            (u, v) => MathF.Abs(v - 0.5f) < 0.1f || MathF.Abs(u - 0.36f) < 0.07f ? yellow : blue,  // nordic cross
            (u, v) => (u - 0.5f) * (u - 0.5f) * 2.25f + (v - 0.5f) * (v - 0.5f) < 0.09f ? red : white, // disc
            (u, _) => u < 1f / 3 ? green : u < 2f / 3 ? white : orange,                          // vertical tricolour
            (_, v) => (int)(v * 6f) % 2 == 0 ? red : white,                                      // stripes
            (u, v) => MathF.Abs(v - 0.5f) < 0.12f || MathF.Abs(u - 0.5f) < 0.08f ? white : red,  // centred cross
            (u, v) => v > u * 0.67f + 0.17f ? green : v < u * 0.67f + 0.09f ? blue : yellow,     // diagonal band
            (u, v) => u < 0.4f && v > 0.5f ? blue : (int)(v * 7f) % 2 == 0 ? white : red,        // canton and stripes
            (_, v) => v > 0.5f ? white : red,                                                    // bicolour
            (u, v) => u < 0.3f ? green : v > 0.5f ? white : sky,                                 // hoist band
            (u, v) => MathF.Abs(v - 0.5f) < 0.5f - u * 0.85f ? yellow : (v > 0.5f ? black : green), // triangle at the hoist
        ];
        var sprites = new Sprite[patterns.Length];
        for (var i = 0; i < patterns.Length; i++)
        {
            // A fresh variable on each pass, so the lambda keeps its own pattern and does not
            // depend on the changing i.
            var pattern = patterns[i];
            var p = new Picture($"flag-{i}", FlagWidth, FlagHeight);
            // Sampling at pixel centres keeps u and v strictly between 0 and 1, so v * 6 never
            // reaches a seventh stripe.
            p.Fill((x, y) => pattern((x + 0.5f) / FlagWidth, 1f - (y + 0.5f) / FlagHeight));
            sprites[i] = new Sprite(p.Name, p);
        }
        return sprites;
    }
}
