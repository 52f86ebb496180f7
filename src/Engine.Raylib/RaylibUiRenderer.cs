/*
 * Turns a UI command list into raylib calls. Draw cuts the list at its clip commands and hands
 * each stretch between them to DrawRun, which has UiDrawOrder choose a drawing order from texture
 * keys; DrawOne then routes a command to the rectangle, picture or text code. The clip stack
 * carries over from stretch to stretch, while the index arrays are scratch refilled for each one.
 * Draw sets up the culling, depth and scissor state that the other instance methods rely on, so
 * they run only inside it.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Color = Curbside.Engine.Core.Color;
using Rl = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using static Curbside.Engine.Raylib.RaylibConversions;

namespace Curbside.Engine.Raylib;

/// <summary>
/// Draws the UI's command list over the 3-D frame: flat and sliced rectangles, partly filled and radial pictures,
/// text laid out by <see cref="TextLayout"/>, nested scissor clips, and commands turned about their centres.
/// </summary>
internal sealed class RaylibUiRenderer
{
    private readonly RaylibGpuCache _cache;
    private readonly RaylibFonts _fonts;
    private readonly TextWrapCache _wrap;
    /// <summary>
    /// Holds clips already cut down to their parents, so the top entry is the whole visible area
    /// and matches the scissor in force.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();

    public RaylibUiRenderer(RaylibGpuCache cache, RaylibFonts fonts)
    {
        _cache = cache;
        _fonts = fonts;
        _wrap = new TextWrapCache(fonts);
    }

    public void Draw(UiDrawList list)
    {
        // Geometry queued earlier must be drawn under the state it was queued for, so the batch is
        // flushed before culling and depth testing change.
        Rlgl.DrawRenderBatchActive();
        // The radial fan winds clockwise on screen, which raylib treats as a back face; with
        // culling on it would vanish.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        _clips.Clear();
        try
        {
            // Runs between clips are reordered by texture (where nothing overlaps); clips keep their place.
            var commands = list.Commands;
            var start = 0;
            // The index runs one past the end so that the last stretch is drawn too. For Rect,
            // PushClip, Text, PopClip, Rect the stretches are 0..1, 2..3 and 4..5.
            for (var i = 0; i <= commands.Length; i++)
            {
                if (i < commands.Length && commands[i].Kind is not (UiCommandKind.PushClip or UiCommandKind.PopClip)) continue;
                DrawRun(commands[start..i]);
                if (i == commands.Length) break;
                if (commands[i].Kind == UiCommandKind.PushClip) PushClip(commands[i]);
                else PopClip();
                start = i + 1;
            }
        }
        finally
        {
            // Clips still open, from a push without a pop or an exception, must not go on cutting
            // whatever is drawn after the UI.
            if (_clips.Count > 0) { _clips.Clear(); Rl.EndScissorMode(); }
            // The last queued UI triangles have to go out while culling is still off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    /// <summary>
    /// Parallel scratch arrays, reused to avoid allocating per frame. Entries past the current
    /// run's length are stale, hence the slices passed to Order.
    /// </summary>
    private int[] _keys = new int[64], _order = new int[64], _layers = new int[64];

    private void DrawRun(ReadOnlySpan<UiCommand> run)
    {
        if (run.Length == 0) return;
        if (_keys.Length < run.Length)
        {
            // At least doubles, so slowly growing runs seldom reallocate: 70 commands give 128
            // slots, 300 give 300. Old contents are dropped because every run refills what it
            // reads.
            var size = Math.Max(run.Length, _keys.Length * 2);
            (_keys, _order, _layers) = (new int[size], new int[size], new int[size]);
        }
        // For text the key comes from the same font choice as in DrawText; change both together,
        // or the order is worked out for a texture that is not the one drawn.
        for (var i = 0; i < run.Length; i++) _keys[i] = TextureOf(run[i]);
        UiDrawOrder.Order(run, _keys.AsSpan(0, run.Length), _order.AsSpan(0, run.Length), _layers.AsSpan(0, run.Length));
        for (var i = 0; i < run.Length; i++) DrawOne(run[_order[i]]);
    }

    // The texture a command draws from: what ends raylib's batch when it changes.
    private int TextureOf(in UiCommand c) => c.Kind switch
    {
        UiCommandKind.Picture when c.Picture is not null => (int)_cache.Texture(c.Picture).Id,
        UiCommandKind.Text => (int)(c.Display ? _fonts.PickDisplay(c.FontSize) : _fonts.Pick(c.FontSize)).Texture.Id,
        _ => (int)Rl.GetShapesTexture().Id,
    };

    private void DrawOne(in UiCommand c)
    {
        // A turned command draws upright inside a rotated frame about its centre; raylib applies the frame to
        // each vertex as it is queued, so turned and upright commands still share one batch.
        var turned = c.RotationDegrees != 0f;
        if (turned)
        {
            var centre = c.Position + c.Size * 0.5f;
            Rlgl.PushMatrix();
            // Transforms reach a vertex in reverse order of these calls: the centre moves to the
            // origin, the turn happens there, then the centre moves back.
            Rlgl.Translatef(centre.X, centre.Y, 0f);
            // Counter-clockwise on a screen whose Y runs down is a negative turn about Z.
            Rlgl.Rotatef(-c.RotationDegrees, 0f, 0f, 1f);
            Rlgl.Translatef(-centre.X, -centre.Y, 0f);
        }
        switch (c.Kind)
        {
            case UiCommandKind.Rect: DrawRect(c); break;
            case UiCommandKind.Picture: DrawPicture(c); break;
            case UiCommandKind.Text: DrawText(c); break;
        }
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>Nine-slice: corners keep their size (times the slice scale), edges stretch one way, the middle both.</summary>
    private static void DrawSliced(Texture2D tex, in UiCommand c, Raylib_cs.Color tint)
    {
        // Border in picture pixels: left, top, right, bottom.
        var b = c.Slice;
        // A scale of zero or less counts as unset and leaves the borders at their picture size.
        var k = c.SliceScale > 0f ? c.SliceScale : 1f;
        float l = b.X * k, t = b.Y * k, r = b.Z * k, bo = b.W * k;
        // Corners never overlap: shrink them together when the rectangle is smaller than both borders.
        var sx = l + r > c.Size.X ? c.Size.X / (l + r) : 1f;
        var sy = t + bo > c.Size.Y ? c.Size.Y / (t + bo) : 1f;
        // One factor for all four borders keeps the corners in proportion. Left and right borders
        // of 20 each in a width of 30 give 0.75, so each becomes 15 and the middle column has no
        // width.
        var s = MathF.Min(sx, sy);
        l *= s; r *= s; t *= s; bo *= s;
        Span<float> dx = [c.Position.X, c.Position.X + l, c.Position.X + c.Size.X - r, c.Position.X + c.Size.X];
        Span<float> dy = [c.Position.Y, c.Position.Y + t, c.Position.Y + c.Size.Y - bo, c.Position.Y + c.Size.Y];
        // The source cuts stay in unscaled picture pixels; only the cuts on screen take the slice
        // scale and the shrinking.
        Span<float> sxs = [0, b.X, tex.Width - b.Z, tex.Width];
        Span<float> sys = [0, b.Y, tex.Height - b.W, tex.Height];
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var w = dx[col + 1] - dx[col];
                var h = dy[row + 1] - dy[row];
                // A border of zero, or a middle squeezed out by the corners, leaves an empty cell
                // with nothing to draw.
                if (w <= 0f || h <= 0f) continue;
                var src = new Rectangle(sxs[col], sys[row], sxs[col + 1] - sxs[col], sys[row + 1] - sys[row]);
                Rl.DrawTexturePro(tex, src, new Rectangle(dx[col], dy[row], w, h), Vector2.Zero, 0f, tint);
            }
    }

    private static void DrawRect(in UiCommand c)
    {
        if (c.Color.A <= 0f || c.Size.X <= 0 || c.Size.Y <= 0) return;
        // X and Y hold the centre here, because raylib places the origin passed below, half the
        // size, on that point. The angle stays 0 as DrawOne's matrix does the turning.
        var rect = new Rectangle(c.Position.X + c.Size.X * 0.5f, c.Position.Y + c.Size.Y * 0.5f, c.Size.X, c.Size.Y);
        Rl.DrawRectanglePro(rect, c.Size * 0.5f, 0f, ToRl(c.Color));
    }

    private void DrawPicture(in UiCommand c)
    {
        if (c.Picture is null || c.Color.A <= 0f || c.Size.X <= 0 || c.Size.Y <= 0) return;
        var fill = Math.Clamp(c.FillAmount, 0f, 1f);
        if (fill <= 0f) return;
        var tex = _cache.Texture(c.Picture);
        var tint = ToRl(c.Color);
        var centre = c.Position + c.Size * 0.5f;
        // A full radial picture needs no fan and goes on to the ordinary paths below. A partial
        // one uses the whole texture, without Source or Slice.
        if (c.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(tex, c.Position, c.Size, fill, tint);
            return;
        }
        // Slicing applies only to a full picture, and wins over Source when both are set.
        if (fill >= 1f && c.Slice != Vector4.Zero)
        {
            DrawSliced(tex, c, tint);
            return;
        }
        Rectangle src, dst;
        Vector2 origin;
        if (fill >= 1f)
        {
            // Source is read as x, y, width and height in picture pixels; all zeros selects the
            // whole picture.
            src = c.Source == Vector4.Zero ? new Rectangle(0, 0, tex.Width, tex.Height) : new Rectangle(c.Source.X, c.Source.Y, c.Source.Z, c.Source.W);
            dst = new Rectangle(centre.X, centre.Y, c.Size.X, c.Size.Y);
            origin = c.Size * 0.5f;
        }
        else if (c.FillMethod == FillMethod.Horizontal)
        {
            // Fills from the left edge.
            src = new Rectangle(0, 0, tex.Width * fill, tex.Height);
            // The origin stays at half the full width, which pins the left edge. At width 200 and
            // fill 0.25 the strip is 50 wide and runs from 100 to 50 left of the centre.
            dst = new Rectangle(centre.X, centre.Y, c.Size.X * fill, c.Size.Y);
            origin = c.Size * 0.5f;
        }
        else
        {
            // Fills from the bottom edge.
            src = new Rectangle(0, tex.Height * (1f - fill), tex.Width, tex.Height * fill);
            dst = new Rectangle(centre.X, centre.Y, c.Size.X, c.Size.Y * fill);
            // Moves the strip down to the bottom edge. At height 100 and fill 0.25 the Y origin is
            // 50 - 75 = -25, so the strip covers 25 to 50 below the centre.
            origin = new Vector2(c.Size.X * 0.5f, c.Size.Y * 0.5f - c.Size.Y * (1f - fill));
        }
        Rl.DrawTexturePro(tex, src, dst, origin, 0f, tint);
    }

    // Radial fill: a fan from 12 o'clock, clockwise, clipped to the rectangle.
    private static void DrawRadial(Texture2D tex, Vector2 pos, Vector2 size, float fill, RlColor tint)
    {
        var centre = pos + size * 0.5f;
        // A full turn would take 64 slices, so a quarter takes 16 of 5.625 degrees each; tiny
        // fills still get two.
        var steps = Math.Max(2, (int)MathF.Ceiling(64 * fill));
        var total = MathF.Tau * fill;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var prev = EdgePoint(0f, size);
        for (var i = 1; i <= steps; i++)
        {
            // Each angle is worked out from the total rather than summed, so the last slice ends
            // exactly at the fill.
            var next = EdgePoint(total * i / steps, size);
            Vertex(Vector2.Zero);
            Vertex(prev);
            Vertex(next);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 local)
        {
            // Maps the rectangle onto the whole texture, centre to (0.5, 0.5), so filling uncovers
            // the picture in place instead of stretching it. DrawPicture has already turned away
            // zero sizes, which would divide by zero here.
            Rlgl.TexCoord2f(0.5f + local.X / size.X, 0.5f + local.Y / size.Y);
            Rlgl.Vertex2f(centre.X + local.X, centre.Y + local.Y);
        }
    }

    /// <summary>Point on the rectangle's edge (relative to its centre) in the direction <paramref name="angle"/> clockwise from up.</summary>
    private static Vector2 EdgePoint(float angle, Vector2 size)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        var half = size * 0.5f;
        // Distance along the direction to the left or right side; a nearly vertical direction
        // never meets them, so the other distance wins. For 200 by 100 at 45 degrees the distances
        // are 141.4 and 70.7, giving (50, -50).
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(tx, ty);
    }

    // Outline taps around each letter: eight directions read as a solid edge at title sizes.
    private static readonly Vector2[] OutlineTaps =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private void DrawText(in UiCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.Color.A <= 0f || c.FontSize <= 0f) return;
        var size = c.FontSize;
        var font = c.Display ? _fonts.PickDisplay(size) : _fonts.Pick(size);
        var spacing = c.Display ? 0f : _fonts.Spacing(size);
        // Display text ignores the Wrap flag: an infinite width leaves no limit to wrap at.
        var lines = c.Display ? _wrap.Lines(c.Text, size, float.PositiveInfinity) : _wrap.Lines(c.Text, size, c.Wrap ? c.Size.X : float.PositiveInfinity);
        var lineHeight = _fonts.LineHeight(size);
        var y = TextLayout.BlockY(c.Align, c.Position.Y, c.Size.Y, lines.Length * lineHeight);
        // Glyphs sit a little low in their line box; centre them on it.
        y += (lineHeight - size) * 0.5f;
        var leftAligned = TextLayout.HorizontalOf(c.Align) == TextLayout.Horizontal.Left;
        var color = ToRl(c.Color);
        var edge = ToRl(c.EdgeColor);
        foreach (var line in lines)
        {
            if (line.Length > 0)
            {
                var w = leftAligned ? 0f : c.Display ? _fonts.DisplayLineWidth(line, size) : _fonts.LineWidth(line, size);
                // Only the drawn position is rounded to whole pixels. The running y keeps its
                // fraction, so a line height of 20.4 from 0 gives rows at 0, 20 and 41 with no
                // build-up of error.
                var at = new Vector2(MathF.Round(TextLayout.LineX(c.Align, c.Position.X, c.Size.X, w)), MathF.Round(y));
                if (c.Shadow != Vector2.Zero)
                {
                    // Later calls cover earlier ones, so the order is shadow, outline, then
                    // letters. With both effects on, a line costs 18 text draws.
                    var shadowAt = at + c.Shadow;
                    Rl.DrawTextEx(font, line, shadowAt, size, spacing, edge);
                    if (c.Outline > 0f)
                        foreach (var tap in OutlineTaps) Rl.DrawTextEx(font, line, shadowAt + tap * c.Outline, size, spacing, edge);
                }
                if (c.Outline > 0f)
                    foreach (var tap in OutlineTaps) Rl.DrawTextEx(font, line, at + tap * c.Outline, size, spacing, edge);
                Rl.DrawTextEx(font, line, at, size, spacing, color);
            }
            // Empty lines advance too, so blank rows keep their height.
            y += lineHeight;
        }
    }

    private void PushClip(in UiCommand c)
    {
        var rect = new Rectangle(c.Position.X, c.Position.Y, Math.Max(0, c.Size.X), Math.Max(0, c.Size.Y));
        // Cutting against the top entry is enough, as it already lies within the clips beneath it.
        if (_clips.Count > 0) rect = Intersect(rect, _clips.Peek());
        _clips.Push(rect);
        Scissor(rect);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count == 0) Rl.EndScissorMode();
        else Scissor(_clips.Peek());
    }

    private static void Scissor(Rectangle r) =>
        Rl.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        // Clips that do not meet become zero-sized rather than negative: 0..10 against 20..30
        // gives x 20 and width 0. The empty clip is still pushed, so its pop stays paired.
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
