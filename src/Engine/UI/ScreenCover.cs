using System.Numerics;

namespace Curbside.Engine.UI;

/// <summary>
/// Something drawn over the game's own interface that the player cannot see through (an ad's banner). Canvases and
/// rectangles that keep clear of covers (<see cref="Canvas.KeepsClearOfCovers"/>,
/// <see cref="RectTransform.KeepsClearOfCovers"/>) lay out around what it reports.
/// </summary>
public interface IScreenCover
{
    /// <summary>Adds the window rectangles (pixels, top-left corner, Y down) covered right now.</summary>
    void AddCoveredRects(List<UiRect> into);
}

/// <summary>The arithmetic of keeping clear of covers.</summary>
public static class ScreenCovers
{
    private const int MaxCovers = 8;

    /// <summary>
    /// A strip is a cover along the top or bottom edge at least twice as wide as it is tall: a canvas keeping clear
    /// gives it the whole edge. Anything else (a box in a corner) is avoided by the rectangles that keep clear.
    /// </summary>
    public static (float Top, float Bottom) EdgeStrips(IReadOnlyList<UiRect> covers, Vector2 screen)
    {
        float top = 0f, bottom = 0f;
        for (var i = 0; i < covers.Count; i++)
        {
            var c = covers[i];
            if (c.Width < 2f * c.Height || c.Width <= 0f) continue;
            if (c.Y <= 1f) top = MathF.Max(top, c.YMax);
            else if (c.YMax >= screen.Y - 1f) bottom = MathF.Max(bottom, screen.Y - c.Y);
        }
        // Whatever is up, half of the window stays the game's.
        var room = screen.Y * 0.5f;
        if (top + bottom > room && top + bottom > 0f)
        {
            var k = room / (top + bottom);
            top *= k;
            bottom *= k;
        }
        return (top, bottom);
    }

    /// <summary>
    /// The shortest move (window pixels, Y down) that takes <paramref name="rect"/> off every cover without leaving
    /// <paramref name="bounds"/> further than it already does. When no move clears them all, the one leaving the
    /// least of it covered; zero when it is clear already.
    /// </summary>
    public static Vector2 Clearance(UiRect rect, UiRect bounds, IReadOnlyList<UiRect> covers)
    {
        var n = Math.Min(covers.Count, MaxCovers);
        if (CoveredArea(rect, covers, n) <= 0f) return Vector2.Zero;
        // Candidate moves: none, flush with either edge of the bounds, or flush with either side of a cover.
        Span<float> xs = stackalloc float[3 + 2 * MaxCovers];
        Span<float> ys = stackalloc float[3 + 2 * MaxCovers];
        xs[0] = 0f;
        ys[0] = 0f;
        xs[1] = bounds.X - rect.X;
        ys[1] = bounds.Y - rect.Y;
        xs[2] = bounds.XMax - rect.XMax;
        ys[2] = bounds.YMax - rect.YMax;
        var count = 3;
        for (var i = 0; i < n; i++)
        {
            var c = covers[i];
            xs[count] = c.XMax - rect.X;
            ys[count] = c.YMax - rect.Y;
            xs[count + 1] = c.X - rect.XMax;
            ys[count + 1] = c.Y - rect.YMax;
            count += 2;
        }
        var slack = Overflow(rect, bounds);
        var best = Vector2.Zero;
        var bestCovered = float.MaxValue;
        var bestCost = float.MaxValue;
        for (var i = 0; i < count; i++)
        for (var j = 0; j < count; j++)
        {
            var moved = rect with { X = rect.X + xs[i], Y = rect.Y + ys[j] };
            if (!Within(moved, bounds, slack)) continue;
            var covered = CoveredArea(moved, covers, n);
            var cost = MathF.Abs(xs[i]) + MathF.Abs(ys[j]);
            if (covered < bestCovered - 0.5f || (MathF.Abs(covered - bestCovered) <= 0.5f && cost < bestCost))
            {
                best = new Vector2(xs[i], ys[j]);
                bestCovered = covered;
                bestCost = cost;
            }
        }
        return best;
    }

    private static float CoveredArea(UiRect r, IReadOnlyList<UiRect> covers, int n)
    {
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var o = UiRect.Intersect(r, covers[i]);
            if (o.Width > 0.01f && o.Height > 0.01f) area += o.Width * o.Height;
        }
        return area;
    }

    // How far a rectangle already reaches past each side of the bounds (a move may not make it worse).
    private static (float L, float T, float R, float B) Overflow(UiRect r, UiRect b) =>
        (MathF.Max(0f, b.X - r.X), MathF.Max(0f, b.Y - r.Y), MathF.Max(0f, r.XMax - b.XMax), MathF.Max(0f, r.YMax - b.YMax));

    private static bool Within(UiRect r, UiRect b, (float L, float T, float R, float B) slack) =>
        r.X >= b.X - slack.L - 0.5f && r.Y >= b.Y - slack.T - 0.5f &&
        r.XMax <= b.XMax + slack.R + 0.5f && r.YMax <= b.YMax + slack.B + 0.5f;
}
