/*
 * Turns a footprint, a height and a style into a dressed building. Build picks one method per
 * style; that method places the walls as boxes directly under the transform and gathers nearly
 * everything else in the shared parts list, which Build emits last. Faces describes the four sides
 * of a block, and the window, door and roof helpers work from those values, so they need not know
 * which way a side points. Two random streams are used: one decides shape, the other only which
 * windows are lit, so a building keeps its form by day and by night.
 */
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Content;

/// <summary>
/// Dresses one building from a small kit: its shape (a few per style), windows on every floor (some lit after
/// dark), doors, shop fronts with awnings and signs, balconies, roof edges and rooftop clutter. Everything but the
/// walls goes into <see cref="KitParts"/>, so a building is three or four objects however detailed.
/// </summary>
internal sealed class BuildingKit(Random shape, Random windows, bool afterDark, float litShare, bool snow)
{
    /// <summary>
    /// Storey height in metres. Window rows, floor bands, balconies and the shop's floor count all
    /// step by it, so they stay aligned with one another.
    /// </summary>
    private const float Floor = 3.2f;

    private static readonly Color Frame = Color.FromBytes(0xe9, 0xe4, 0xd8);
    private static readonly Color DayGlass = Color.FromBytes(0x6f, 0x8f, 0xaa);
    private static readonly Color NightGlass = Color.FromBytes(0x26, 0x2e, 0x3c);
    private static readonly Color Parapet = Color.FromBytes(0x8a, 0x8d, 0x92);
    private static readonly Color RoofTar = Color.FromBytes(0x4b, 0x4f, 0x55);
    private static readonly Color Vent = Color.FromBytes(0xb9, 0xbd, 0xc2);
    private static readonly Color Tank = Color.FromBytes(0x9b, 0x7b, 0x5a);
    private static readonly Color Aerial = Color.FromBytes(0x3a, 0x3d, 0x42);
    private static readonly Color Shutter = Color.FromBytes(0x9a, 0xa0, 0xa8);
    /// <summary>
    /// Picked with a draw from the shape stream, while the awnings below are picked by the caller's
    /// number modulo the array length.
    /// </summary>
    private static readonly Color[] Signs = [Color.FromBytes(0xd6, 0x2d, 0x20), Color.FromBytes(0x1f, 0x6f, 0xb5), Color.FromBytes(0x2e, 0x9e, 0x5b), Color.FromBytes(0xf2, 0xa9, 0x1f), Color.FromBytes(0x8e, 0x44, 0xad)];
    private static readonly Color[] Awnings = [Color.FromBytes(0xc0, 0x39, 0x2b), Color.FromBytes(0x27, 0xae, 0x60), Color.FromBytes(0x29, 0x80, 0xb9), Color.FromBytes(0xf3, 0x9c, 0x12)];

    /// <summary>
    /// Filled by the style methods and their helpers; nothing in it reaches the scene until Build
    /// calls Emit.
    /// </summary>
    private readonly KitParts _parts = new();

    /// <summary>
    /// Uniform from a up to, but not including, b. Each call advances the shape stream, so adding,
    /// removing or reordering calls changes every later choice made from the same seed.
    /// </summary>
    private float R(float a, float b) => a + (float)shape.NextDouble() * (b - a);

    /// <summary>
    /// Builds the building under <paramref name="t"/> (local frame, ground at 0), its street face toward
    /// <paramref name="front"/> (a local axis).
    /// </summary>
    public void Build(Transform t, float w, float d, float h, Color wall, BuildingStyle style, Vector3 front, int roofPick)
    {
        // The front must be a unit vector along a local X or Z axis: the style methods find the
        // street face by a dot product above 0.9, which is 1 for that face and 0 or -1 for the
        // other three.
        switch (style)
        {
            case BuildingStyle.House: House(t, w, d, h, wall, front, roofPick); break;
            case BuildingStyle.Shop: Shop(t, w, d, h, wall, front, roofPick); break;
            case BuildingStyle.Tower: Tower(t, w, d, h, wall, front); break;
            case BuildingStyle.Warehouse: Warehouse(t, w, d, h, wall, front); break;
            // Any style not named above also becomes a depot.
            default: Depot(t, w, d, h, wall); break;
        }
        // This must come after the style method, since parts added later would miss this call.
        _parts.Emit(t);
    }

    private static void Walls(Transform t, Vector3 center, Vector3 size, Color wall) => GameArt.Box(t, "Walls", center, size, wall, true);

    /// <summary>The four faces of a block: centre of the face at ground level, outward normal, width along it.</summary>
    private static IEnumerable<(Vector3 Base, Vector3 Normal, Vector3 Along, float Width)> Faces(Vector3 c, float w, float d)
    {
        // Along is always UnitY cross the normal, so a positive offset moves to the right for a
        // viewer facing the wall from outside. The centre c is expected at ground level, as
        // callers add their own heights to Base.
        yield return (c + new Vector3(0, 0, -d * 0.5f), -Vector3.UnitZ, -Vector3.UnitX, w);
        yield return (c + new Vector3(0, 0, d * 0.5f), Vector3.UnitZ, Vector3.UnitX, w);
        yield return (c + new Vector3(w * 0.5f, 0, 0), Vector3.UnitX, -Vector3.UnitZ, d);
        yield return (c + new Vector3(-w * 0.5f, 0, 0), -Vector3.UnitX, Vector3.UnitZ, d);
    }

    private Color GlassFor(out bool lit)
    {
        // By day the && stops before the draw, so the window stream stays untouched. NextDouble is
        // below 1, so a share of 0 lights no window and a share of 1 lights all of them.
        lit = afterDark && windows.NextDouble() < litShare;
        return lit ? GameArt.LitWindow : afterDark ? NightGlass : DayGlass;
    }

    /// <summary>A framed window with a sill, flat on a face.</summary>
    private void Window(Vector3 at, Vector3 normal, float ww, float wh)
    {
        // The point given is the window's centre. Frame and glass stand 0.03 and 0.06 off the
        // wall, because panes in the same plane would flicker against each other.
        var q = KitParts.Facing(normal);
        _parts.Add(KitParts.Pane, at + normal * 0.03f, new Vector3(ww + 0.24f, wh + 0.24f, 1), Frame, q);
        var glass = GlassFor(out var lit);
        // A lit window glows plain; by day and unlit at night the pane shows its glazing bars.
        _parts.Add(KitParts.Pane, at + normal * 0.06f, new Vector3(ww, wh, 1), glass, q, lit, lit ? null : CityAtlas.Window);
        // The sill is 0.2 deep and centred 0.1 out, so its back touches the wall. It sits on the
        // frame's lower edge, 0.12 below the glass.
        _parts.Add(Engine.Rendering.Mesh.UnitBox, at + normal * 0.1f - new Vector3(0, wh * 0.5f + 0.12f, 0), new Vector3(ww + 0.4f, 0.1f, 0.2f), Frame, q);
    }

    /// <summary>Rows of windows over a face from <paramref name="fromY"/> up to <paramref name="toY"/>.</summary>
    private void WindowGrid(Vector3 faceBase, Vector3 normal, Vector3 along, float width, float fromY, float toY, float spacing, float ww, float wh)
    {
        // A margin of 0.6 is kept at both ends and the columns are spread evenly between. For a
        // width of 10 and a spacing of 3.2, 8.8 / 3.2 gives 2 columns with a step of 4.4, centred
        // at -2.2 and +2.2. A narrow face still gets one column, in the middle.
        var columns = Math.Max(1, (int)((width - 1.2f) / spacing));
        var step = (width - 1.2f) / columns;
        // A row is added only if its top stays 0.4 below toY. With fromY 0, toY 6 and windows 1.2
        // tall, rows are centred at 1.2 and 4.4; the next, at 7.6, is too high.
        for (var y = fromY + wh * 0.5f + 0.6f; y + wh * 0.5f < toY - 0.4f; y += Floor)
            for (var c = 0; c < columns; c++)
                Window(faceBase + along * (-width * 0.5f + 0.6f + step * (c + 0.5f)) + Vector3.UnitY * y, normal, ww, wh);
    }

    private void Door(Vector3 faceBase, Vector3 normal, float x, Vector3 along, Color color)
    {
        var q = KitParts.Facing(normal);
        // Here x is measured from the middle of the face, positive towards Along.
        var at = faceBase + along * x;
        _parts.Add(KitParts.Pane, at + normal * 0.03f + new Vector3(0, 1.2f, 0), new Vector3(1.5f, 2.5f, 1), Frame, q);
        _parts.Add(KitParts.Pane, at + normal * 0.05f + new Vector3(0, 1.1f, 0), new Vector3(1.1f, 2.2f, 1), color, q);
        // A canopy over the door, reaching from the wall to 1 metre out.
        _parts.Add(Engine.Rendering.Mesh.UnitBox, at + normal * 0.5f + new Vector3(0, 2.55f, 0), new Vector3(1.9f, 0.12f, 1.0f), Frame, q);
    }

    /// <summary>A low wall round a flat roof, and what stands on roofs: vents, a water tank, an aerial.</summary>
    private void FlatRoof(Vector3 c, float w, float d, float top, bool clutter)
    {
        // The deck lies just above the wall top and takes the snow; the wall round it keeps its
        // own colour.
        _parts.Box(c + new Vector3(0, top + 0.01f, 0), new Vector3(w - 0.3f, 0.02f, d - 0.3f), snow ? GameArt.Snow : RoofTar);
        // Each side is moved inwards by half its 0.3 thickness, so its outer surface is flush with
        // the wall below. Abs is needed because the direction vectors can be negative and a size
        // cannot: an Along of -X and a width of 10 give a box of 10 by 0.7 by 0.3.
        foreach (var (b, n, along, width) in Faces(c, w, d))
            _parts.Box(b + Vector3.UnitY * (top + 0.35f) - n * 0.15f, Abs(along * width) + Abs(n * 0.3f) + new Vector3(0, 0.7f, 0), Parapet);
        // Returning here uses no shape draws, so only roofs with clutter advance the stream.
        if (!clutter) return;
        // One to three vents, since the upper bound of Next is exclusive.
        var vents = 1 + shape.Next(3);
        for (var i = 0; i < vents; i++)
            _parts.Box(c + new Vector3(R(-w * 0.3f, w * 0.3f), top + 0.5f, R(-d * 0.3f, d * 0.3f)), new Vector3(R(0.8f, 1.6f), 1f, R(0.8f, 1.4f)), Vent);
        if (shape.NextDouble() < 0.6)
        {
            // The tank is stacked by height above the roof: legs from 0 to 1.2, the barrel from
            // 1.2 to 3.0 and the cone from 3.0 to 3.5. Changing one means moving those above it.
            var p = c + new Vector3(R(-w * 0.25f, w * 0.25f), top, R(-d * 0.25f, d * 0.25f));
            foreach (var (lx, lz) in new[] { (-0.6f, -0.6f), (0.6f, -0.6f), (-0.6f, 0.6f), (0.6f, 0.6f) })
                _parts.Box(p + new Vector3(lx, 0.6f, lz), new Vector3(0.1f, 1.2f, 0.1f), Aerial);
            _parts.Cylinder(p + new Vector3(0, 2.1f, 0), 0.95f, 1.8f, Tank);
            _parts.Add(Engine.Rendering.Mesh.Shared("cone"), p + new Vector3(0, 3.25f, 0), new Vector3(2f, 0.5f, 2f), (Tank * 0.8f) with { A = 1 }, Quaternion.Identity);
        }
        if (shape.NextDouble() < 0.5)
        {
            // A mast 3 metres tall with two crossbars near its top, set at right angles to each
            // other.
            var p = c + new Vector3(R(-w * 0.35f, w * 0.35f), top, R(-d * 0.35f, d * 0.35f));
            _parts.Box(p + new Vector3(0, 1.5f, 0), new Vector3(0.06f, 3f, 0.06f), Aerial);
            _parts.Box(p + new Vector3(0, 2.6f, 0), new Vector3(1.2f, 0.05f, 0.05f), Aerial);
            _parts.Box(p + new Vector3(0, 2.2f, 0), new Vector3(0.05f, 0.05f, 0.9f), Aerial);
        }
    }

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private void House(Transform t, float w, float d, float h, Color wall, Vector3 front, int roofPick)
    {
        // Bungalow, two-storey or a house with a side wing.
        var wing = shape.NextDouble() < 0.35 && w > 9f;
        // Main block and wing share the full width and meet without a gap: for w = 10 the main
        // block runs from -5 to 1.5 and the wing from 1.5 to 5.
        var mainW = wing ? w * 0.65f : w;
        var mainC = wing ? new Vector3(-w * 0.175f, 0, 0) : Vector3.Zero;
        Walls(t, mainC + new Vector3(0, h * 0.5f, 0), new Vector3(mainW, h, d), wall);
        // The pick must not be negative, because % keeps the sign and the index would fall outside
        // the array.
        var roof = snow ? GameArt.Snow : GameArt.Roofs[roofPick % GameArt.Roofs.Length];
        // The ridge runs along the longer side.
        var ridgeAlongX = mainW >= d;
        // The rise follows the shorter side, which the slopes span, so the pitch stays the same
        // for every footprint.
        var rise = Math.Min(mainW, d) * 0.38f;
        // The prism's ridge lies along its own X. When depth is the longer side, the two sizes are
        // swapped and the prism is turned a quarter to match.
        _parts.Add(KitParts.Prism, mainC + new Vector3(0, h + rise * 0.5f, 0), ridgeAlongX ? new Vector3(mainW + 0.5f, rise, d + 0.7f) : new Vector3(d + 0.5f, rise, mainW + 0.7f), roof,
            ridgeAlongX ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        _parts.Box(mainC + new Vector3(mainW * 0.25f, h + rise * 0.7f, d * 0.15f), new Vector3(0.7f, rise + 0.8f, 0.7f), Color.FromBytes(0x8c, 0x5a, 0x46));
        if (wing)
        {
            // The wing is 0.8 of the depth and shifted by -0.1 of it, which puts its -Z face level
            // with the main block's.
            var wc = new Vector3(w * 0.325f, 0, -d * 0.1f);
            var ww = w * 0.35f;
            var wd = d * 0.8f;
            Walls(t, wc + new Vector3(0, h * 0.35f, 0), new Vector3(ww, h * 0.7f, wd), (wall * 0.94f) with { A = 1 });
            FlatRoof(wc, ww, wd, h * 0.7f, false);
        }
        // Only the main block's faces are dressed; the wing gets walls and a flat roof.
        foreach (var (b, n, along, width) in Faces(mainC, mainW, d))
        {
            var isFront = Vector3.Dot(n, front) > 0.9f;
            WindowGrid(b, n, along, width, 0f, h, 3.2f, 1.3f, 1.2f);
            if (isFront) Door(b, n, width * 0.18f, along, GameArt.Door);
        }
    }

    private void Shop(Transform t, float w, float d, float h, Color wall, Vector3 front, int awningPick)
    {
        // The height is rounded to whole floors, at least two, plus 0.6. For h = 11 that is 3
        // floors and a top of 10.2, so everything below measures from top and not from h.
        var floors = Math.Max(2, (int)(h / Floor));
        var top = floors * Floor + 0.6f;
        Walls(t, new Vector3(0, top * 0.5f, 0), new Vector3(w, top, d), wall);
        FlatRoof(Vector3.Zero, w, d, top, true);
        foreach (var (b, n, along, width) in Faces(Vector3.Zero, w, d))
        {
            var isFront = Vector3.Dot(n, front) > 0.9f;
            if (!isFront)
            {
                // The ground floor stays blank on the sides away from the street.
                WindowGrid(b, n, along, width, Floor, top, 3f, 1.2f, 1.4f);
                continue;
            }
            var q = KitParts.Facing(n);
            // The shop front: a wide window, its door, a striped awning and a sign above it.
            _parts.Add(KitParts.Pane, b + n * 0.03f + new Vector3(0, 1.55f, 0), new Vector3(width - 1.2f, 3.1f, 1), Color.FromBytes(0x3b, 0x3f, 0x46), q);
            var shopLit = afterDark;
            _parts.Add(KitParts.Pane, b + n * 0.05f + new Vector3(0, 1.5f, 0) + along * (width * 0.1f), new Vector3(width * 0.62f, 2.2f, 1), shopLit ? Color.FromBytes(0xff, 0xe6, 0xa8) : DayGlass, q, shopLit);
            _parts.Add(KitParts.Pane, b + n * 0.05f + new Vector3(0, 1.1f, 0) - along * (width * 0.36f), new Vector3(1.1f, 2.2f, 1), GameArt.Door, q);
            var awning = Awnings[awningPick % Awnings.Length];
            // Stripes are about 1.2 wide and fill the face less 0.4 at each end: a width of 10
            // gives 8 stripes of 1.15. Each box is 0.01 wider than its share, which closes the
            // seams.
            var stripes = Math.Max(3, (int)(width / 1.2f));
            var sw = (width - 0.8f) / stripes;
            // The right-hand rotation applies first: the awning tips about its own X axis,
            // lowering the outer edge, and is then turned to face the street.
            var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-n.X, -n.Z)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);
            for (var s = 0; s < stripes; s++)
                _parts.Add(Engine.Rendering.Mesh.UnitBox, b + n * 0.75f + new Vector3(0, 3.35f, 0) + along * (-width * 0.5f + 0.4f + sw * (s + 0.5f)), new Vector3(sw + 0.01f, 0.08f, 1.6f), s % 2 == 0 ? awning : Frame, tilt);
            var sign = Signs[shape.Next(Signs.Length)];
            var signW = Math.Min(width * 0.7f, 7f);
            _parts.Add(Engine.Rendering.Mesh.UnitBox, b + n * 0.12f + new Vector3(0, 4.3f, 0), new Vector3(signW, 0.9f, 0.2f), sign, q);
            // The shop's word on a dark fascia across the board; it glows after dark.
            var word = shape.Next(CityAtlas.ShopWords.Length);
            var wordH = 0.62f;
            // A long word is narrowed to fit the board, and its height is then worked out from the
            // width, so the letters keep their proportions.
            var wordW = Math.Min(signW - 0.3f, wordH * CityAtlas.WordAspect(word));
            _parts.Add(KitParts.Pane, b + n * 0.23f + new Vector3(0, 4.3f, 0), new Vector3(wordW, wordW / CityAtlas.WordAspect(word), 1), Color.FromBytes(0xfb, 0xf6, 0xe8), q, afterDark, CityAtlas.Word(word));
            // Starting at 4.8 keeps the windows above the sign board, whose top is at 4.75.
            WindowGrid(b, n, along, width, Floor + 1.6f, top, 3f, 1.2f, 1.4f);
            // Balconies on the upper floors of some shops.
            if (shape.NextDouble() < 0.5)
                for (var y = Floor * 2f; y < top - 1f; y += Floor)
                {
                    // The slab reaches from the wall to 1.1 out, with the railing at its outer
                    // edge. A shop of three floors has room for one such balcony.
                    _parts.Add(Engine.Rendering.Mesh.UnitBox, b + n * 0.55f + new Vector3(0, y - 0.1f, 0), new Vector3(width * 0.5f, 0.15f, 1.1f), Parapet, q);
                    _parts.Add(Engine.Rendering.Mesh.UnitBox, b + n * 1.05f + new Vector3(0, y + 0.4f, 0), new Vector3(width * 0.5f, 0.9f, 0.06f), Aerial, q);
                }
        }
    }

    private void Tower(Transform t, float w, float d, float h, Color wall, Vector3 front)
    {
        // A plain block, a block on a podium or one that steps back near the top.
        var kind = shape.Next(3);
        // Blocks are listed from the ground up, and the code below relies on that order: the first
        // gets the lobby, the last gets the roof clutter and the warning light.
        var blocks = new List<(Vector3 C, float W, float D, float From, float To)>();
        switch (kind)
        {
            case 0: blocks.Add((Vector3.Zero, w, d, 0, h)); break;
            case 1:
                // The upper block starts exactly where the podium ends, at 6.8, so h must be
                // greater than that.
                blocks.Add((Vector3.Zero, w, d, 0, Floor * 2 + 0.4f));
                blocks.Add((new Vector3(0, 0, d * 0.08f), w * 0.75f, d * 0.7f, Floor * 2 + 0.4f, h));
                break;
            default:
                // The step is at 65 per cent of the height but never below three floors: h = 30
                // steps at 19.5. The height must exceed 9.6 for the upper block to have any.
                var step = MathF.Max(Floor * 3, h * 0.65f);
                blocks.Add((Vector3.Zero, w, d, 0, step));
                blocks.Add((new Vector3(w * 0.1f, 0, d * 0.1f), w * 0.7f, d * 0.7f, step, h));
                break;
        }
        var trim = (wall * 0.8f) with { A = 1 };
        for (var i = 0; i < blocks.Count; i++)
        {
            var (c, bw, bd, from, to) = blocks[i];
            Walls(t, c + new Vector3(0, (from + to) * 0.5f, 0), new Vector3(bw, to - from, bd), wall);
            FlatRoof(c, bw, bd, to, i == blocks.Count - 1);
            foreach (var (b, n, along, width) in Faces(c, bw, bd))
            {
                var isFront = i == 0 && Vector3.Dot(n, front) > 0.9f;
                // Floor bands between the window rows.
                for (var y = from + Floor; y < to - 0.5f; y += Floor)
                    _parts.Add(KitParts.Pane, b + n * 0.02f + new Vector3(0, y, 0), new Vector3(width, 0.25f, 1), trim, KitParts.Facing(n));
                if (isFront)
                {
                    // A glass lobby at street level.
                    var q = KitParts.Facing(n);
                    _parts.Add(KitParts.Pane, b + n * 0.04f + new Vector3(0, 1.45f, 0), new Vector3(width * 0.5f, 2.7f, 1), afterDark ? GameArt.LitWindow : DayGlass, q, afterDark);
                    _parts.Add(KitParts.Pane, b + n * 0.06f + new Vector3(0, 1.15f, 0), new Vector3(1.8f, 2.3f, 1), Color.FromBytes(0x2b, 0x2f, 0x35), q);
                    _parts.Add(Engine.Rendering.Mesh.UnitBox, b + n * 0.8f + new Vector3(0, 3.0f, 0), new Vector3(width * 0.6f, 0.2f, 1.6f), trim, q);
                    // The first floor's height is left to the lobby on this face.
                    WindowGrid(b, n, along, width, from + Floor, to, 2.8f, 1.6f, 1.7f);
                }
                else WindowGrid(b, n, along, width, from + (i == 0 ? Floor * 0.15f : 0f), to, 2.8f, 1.6f, 1.7f);
            }
        }
        if (afterDark)
        {
            // A warning light on the tallest roof.
            var (c, _, _, _, to) = blocks[^1];
            // The light sits on top of the 3 metre mast added next.
            _parts.Box(c + new Vector3(0, to + 3.1f, 0), new Vector3(0.25f, 0.25f, 0.25f), GameArt.SignalRed, glow: true);
            _parts.Box(c + new Vector3(0, to + 1.5f, 0), new Vector3(0.08f, 3f, 0.08f), Aerial);
        }
    }

    private void Warehouse(Transform t, float w, float d, float h, Color wall, Vector3 front)
    {
        Walls(t, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), wall);
        var roof = snow ? GameArt.Snow : GameArt.WarehouseRoof;
        if (shape.NextDouble() < 0.5)
        {
            // Saw-tooth roof: a row of small ridges.
            var teeth = Math.Max(2, (int)(d / 5f));
            // The teeth divide the depth exactly: d = 22 gives 4 teeth of 5.5 each.
            var tw = d / teeth;
            for (var i = 0; i < teeth; i++)
                _parts.Add(KitParts.Prism, new Vector3(0, h + 0.9f, -d * 0.5f + tw * (i + 0.5f)), new Vector3(w, 1.8f, tw), roof, Quaternion.Identity);
        }
        else _parts.Add(KitParts.Prism, new Vector3(0, h + 1.2f, 0), new Vector3(w + 0.4f, 2.4f, d + 0.4f), roof, Quaternion.Identity);
        foreach (var (b, n, along, width) in Faces(Vector3.Zero, w, d))
        {
            var q = KitParts.Facing(n);
            // Ribbed cladding and a strip of high windows.
            for (var x = -width * 0.5f + 1f; x < width * 0.5f - 0.5f; x += 2f)
                _parts.Add(KitParts.Pane, b + n * 0.02f + along * x + new Vector3(0, h * 0.5f, 0), new Vector3(0.12f, h - 0.4f, 1), (wall * 0.85f) with { A = 1 }, q);
            // One draw per face, so a whole strip is lit or dark together.
            var strip = GlassFor(out var lit);
            _parts.Add(KitParts.Pane, b + n * 0.04f + new Vector3(0, h - 1.2f, 0), new Vector3(width * 0.8f, 0.8f, 1), strip, q, lit);
            if (Vector3.Dot(n, front) <= 0.9f) continue;
            // Roller shutters with their slats, and a side door with a lamp over it.
            var doors = width > 18f ? 2 : 1;
            for (var k = 0; k < doors; k++)
            {
                // With two shutters, each 0.3 of the width, the pair covers 0.07 to 0.37 on either
                // side of the middle, which leaves the side door its place at 0.42.
                var x = doors == 1 ? 0f : (k == 0 ? -width * 0.22f : width * 0.22f);
                // On a low building the shutter is shortened to end 0.2 under the window strip: h
                // = 6 gives 4.2, and the strip begins at 4.4.
                var sh = Math.Min(4.5f, h - 1.8f);
                _parts.Add(KitParts.Pane, b + n * 0.05f + along * x + new Vector3(0, sh * 0.5f, 0), new Vector3(width * 0.3f, sh, 1), Shutter, q);
                for (var y = 0.4f; y < sh; y += 0.45f)
                    _parts.Add(KitParts.Pane, b + n * 0.07f + along * x + new Vector3(0, y, 0), new Vector3(width * 0.3f, 0.06f, 1), (Shutter * 0.75f) with { A = 1 }, q);
                _parts.Add(Engine.Rendering.Mesh.UnitBox, b + n * 0.15f + along * x + new Vector3(0, sh + 0.2f, 0), new Vector3(width * 0.32f, 0.4f, 0.3f), GameArt.SafetyOrange, q);
            }
            Door(b, n, width * 0.42f, along, GameArt.Steel);
            _parts.Add(Engine.Rendering.Mesh.UnitBox, b + n * 0.2f + along * (width * 0.42f) + new Vector3(0, 3.0f, 0), new Vector3(0.4f, 0.15f, 0.3f), afterDark ? GameArt.Glow : Vent, q, afterDark);
        }
    }

    private static void Depot(Transform t, float w, float d, float h, Color wall)
    {
        // The depot takes no front and makes no random choices: shutter and sign are on the -Z
        // side, so the transform itself must be turned to face the street.
        Walls(t, new Vector3(0, h * 0.5f, 0), new Vector3(w, h, d), wall);
        GameArt.Box(t, "Shutter", new Vector3(0, 2.6f, -d * 0.5f - 0.03f), new Vector3(w * 0.5f, 5.0f, 0.08f), GameArt.DepotShutter, true);
        GameArt.Box(t, "Sign", new Vector3(0, h + 0.9f, -d * 0.5f), new Vector3(w * 0.6f, 1.6f, 0.3f), GameArt.GateGreen, true);
    }
}
