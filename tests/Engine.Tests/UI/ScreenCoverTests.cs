/*
 * Tests how the UI makes room for rectangles that cover part of the window. The Covers object is
 * registered with the UI system in the constructor, and tests change its list between frames to
 * make covers appear and go. A canvas that keeps clear shrinks its layout area past strips along
 * an edge, while a rect that keeps clear is moved off what still overlaps it.
 * ScreenCovers.Clearance computes that move and is also tested directly, without stepping a frame.
 * Cover rectangles are in window pixels with Y running down.
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public sealed class ScreenCoverTests : UiFixture
{
    /// <summary>
    /// Hands over whatever Rects holds at the time of the call, so a test only has to edit the list
    /// and step a frame.
    /// </summary>
    private sealed class Covers : IScreenCover
    {
        public readonly List<UiRect> Rects = [];
        public void AddCoveredRects(List<UiRect> into) => into.AddRange(Rects);
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so one test's rectangles do not carry over into
    /// another.
    /// </summary>
    private readonly Covers _covers = new();

    public ScreenCoverTests() => UiSys.AddCover(_covers);

    [Fact]
    public void A_keeping_canvas_lays_out_between_the_edge_strips_and_gets_the_window_back_when_they_go()
    {
        var canvas = Ui.Canvas("Hud");
        canvas.KeepsClearOfCovers = true;
        var plain = Ui.Canvas("Fader");
        var top = Ui.Rect(canvas, "Top").AnchorTo(AnchorPreset.TopRight, new Vector2(-30, -30), new Vector2(150, 110));
        var bottom = Ui.Rect(canvas, "Bottom").AnchorTo(AnchorPreset.Bottom, new Vector2(0, 30), new Vector2(300, 90));
        var fill = Ui.Rect(plain, "Fill");
        _covers.Rects.Add(new UiRect(0, 0, 1280, 54));
        // This strip spans only 480 of the 1280 pixels, but it lies along the bottom edge and
        // still raises the bottom row.
        _covers.Rects.Add(new UiRect(400, 670, 480, 50));
        // A box in a corner is not a strip: the canvas leaves it to the rectangles that step aside.
        _covers.Rects.Add(new UiRect(0, 470, 300, 250));
        Host.StepFrame();

        Assert.Equal(2f / 3f, canvas.ScaleFactor, 4);
        // Units are two thirds of a pixel: the top row sits under the top strip, the bottom row over the bottom one.
        AssertRect(new UiRect(1160, 74, 100, 73.333f), top.ScreenRect, 0.05f);
        AssertRect(new UiRect(540, 590, 200, 60), bottom.ScreenRect, 0.05f);
        // The plain canvas did not ask to keep clear, so its fill still covers the whole window,
        // strips included.
        AssertRect(new UiRect(0, 0, 1280, 720), fill.ScreenRect, 0.05f);

        _covers.Rects.Clear();
        Host.StepFrame();
        AssertRect(new UiRect(1160, 20, 100, 73.333f), top.ScreenRect, 0.05f);
        AssertRect(new UiRect(540, 640, 200, 60), bottom.ScreenRect, 0.05f);
    }

    /// <summary>
    /// Each row is a rectangle and the move expected against a 54 pixel top strip and a box in the
    /// lower left corner. In the second row, going right costs 300 - 240 = 60, while going up would
    /// cost 600 - 470 = 130.
    /// </summary>
    public static TheoryData<UiRect, Vector2> Moves => new()
    {
        // Clear already: stays.
        { new UiRect(400, 100, 400, 300), Vector2.Zero },
        // Overlapping the corner box by 60 px: the shortest way is right.
        { new UiRect(240, 200, 600, 400), new Vector2(60, 0) },
        // Reaching into the top strip by 20 px: down.
        { new UiRect(400, 34, 400, 300), new Vector2(0, 20) },
        // Both: right and down together.
        { new UiRect(250, 40, 700, 640), new Vector2(50, 14) },
    };

    [Theory, MemberData(nameof(Moves))]
    public void A_keeping_rectangle_takes_the_shortest_move_off_every_cover(UiRect rect, Vector2 move)
    {
        UiRect[] covers = [new(0, 0, 1280, 54), new(0, 470, 300, 250)];
        Assert.Equal(move, ScreenCovers.Clearance(rect, new UiRect(0, 0, 1280, 720), covers));
    }

    [Fact]
    public void A_rectangle_too_big_to_clear_stays_in_the_window_with_the_least_of_it_covered()
    {
        UiRect[] covers = [new(0, 470, 300, 250)];
        // Staying inside the window limits X to 280 and Y to 0 at the extremes. The box ends at X
        // 300 and starts at Y 470, so at least 20 × 30 pixels remain covered.
        var rect = new UiRect(140, 100, 1000, 500);
        var move = ScreenCovers.Clearance(rect, new UiRect(0, 0, 1280, 720), covers);
        var moved = rect with { X = rect.X + move.X, Y = rect.Y + move.Y };
        Assert.True(moved.X >= 0 && moved.XMax <= 1280 && moved.Y >= 0 && moved.YMax <= 720, $"{moved} left the window");
        var left = UiRect.Intersect(moved, covers[0]);
        // The extra 1 allows for rounding in the area.
        Assert.True(left.Width * left.Height <= 20 * 30 + 1, $"{left} of it is still covered");
    }

    [Fact]
    public void A_keeping_panel_steps_aside_with_its_buttons_and_comes_back_when_the_cover_goes()
    {
        var canvas = Ui.Canvas("Screens");
        canvas.KeepsClearOfCovers = true;
        // In pixels the box is about 733 × 640, centred from X 273 to 1007. It therefore overlaps
        // the corner cover, which ends at 300, and has to move right.
        var box = Ui.Rect(canvas, "Box").AnchorTo(AnchorPreset.Center, Vector2.Zero, new Vector2(1100, 960));
        box.KeepsClearOfCovers = true;
        var button = Ui.Rect(box, "Resume").AnchorTo(AnchorPreset.BottomLeft, new Vector2(50, 50), new Vector2(300, 100));
        Host.StepFrame();
        var before = button.ScreenRect;

        _covers.Rects.Add(new UiRect(0, 0, 1280, 54));
        _covers.Rects.Add(new UiRect(0, 470, 300, 250));
        Host.StepFrame();
        foreach (var c in _covers.Rects)
        {
            // Two rectangles overlap only if the intersection has both width and height, so one of
            // them being near zero is enough.
            Assert.True(UiRect.Intersect(box.ScreenRect, c).Width <= 0.01f || UiRect.Intersect(box.ScreenRect, c).Height <= 0.01f, $"{box.ScreenRect} under {c}");
        }
        Assert.True(box.ScreenRect.XMax <= 1280.5f && box.ScreenRect.YMax <= 720.5f);
        // The button is anchored 50 units from the box's left edge. Keeping that distance shows
        // that children move along with the box.
        Assert.Equal(box.ScreenRect.X + 50 * canvas.ScaleFactor, button.ScreenRect.X, 2);

        _covers.Rects.Clear();
        Host.StepFrame();
        AssertRect(before, button.ScreenRect, 0.05f);
    }

    [Fact]
    public void A_resting_pointer_hits_what_is_under_it_once_a_cover_moves_the_layout()
    {
        var canvas = Ui.Canvas("Screens");
        var box = Ui.Image(canvas, null, Curbside.Engine.Core.Color.White, new Vector2(600, 600), "Box");
        box.RectTransform.AnchorTo(AnchorPreset.Center, Vector2.Zero, new Vector2(600, 600));
        box.RaycastTarget = true;
        box.RectTransform.KeepsClearOfCovers = true;
        // The box spans 440..840 px; the pointer rests just inside its left edge.
        Host.Input.SetMousePosition(new Vector2(450, 400));
        Host.StepFrames(3);
        Assert.Same(box.SceneObject, UiSys.HoveredObject);

        // Reaches 20 pixels into the box from the left, so the shortest move is right, to X 460.
        // The resting pointer at 450 is then outside it.
        _covers.Rects.Add(new UiRect(0, 300, 460, 420));
        Host.StepFrame();
        Assert.True(box.RectTransform.ScreenRect.X >= 460f - 0.5f, $"{box.RectTransform.ScreenRect}");
        // The pointer itself never moved, so the hit test has to use the new layout within the
        // same frame. The cover is only a rectangle, not an object that could be hovered.
        Assert.Null(UiSys.HoveredObject);
    }
}
