/*
 * Checks where rects land for a given window size. A test sets the screen size, builds rects on a
 * canvas and steps a frame so that the layout runs. It then compares Rect, in canvas units with Y
 * up from the bottom, and ScreenRect, in window pixels with Y down from the top. The canvas scale
 * factor converts between the two.
 */
using System.Numerics;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// Window width, window height and the expected factor against a 1920 x 1080 layout, so 1280 x
    /// 720 gives 2/3.
    /// </summary>
    public static TheoryData<float, float, float> Scales => new()
    {
        { 1280, 720, 2f / 3f },
        { 1920, 1080, 1f },
        { 3840, 2160, 2f },
        // Square window: the log-average of 1000/1920 and 1000/1080 would leave the sides of a 16:9 layout
        // outside, so the width decides.
        { 1000, 1000, 1000f / 1920f },
        // Ultra-wide: the height decides.
        { 2560, 1080, 1f },
    };

    [Theory, MemberData(nameof(Scales))]
    public void Canvas_scales_by_log_average_and_places_anchored_rects(float w, float h, float k)
    {
        Host.Input.ScreenSize = new Vector2(w, h);
        var canvas = Ui.Canvas("Menu");
        var centred = Ui.Rect(canvas, "Centred").AnchorTo(AnchorPreset.Center, new Vector2(100, 50), new Vector2(400, 100));
        var topRight = Ui.Rect(canvas, "TopRight").AnchorTo(AnchorPreset.TopRight, new Vector2(-20, -30), new Vector2(200, 80));
        var stretched = Ui.Rect(canvas, "Strip");
        stretched.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        stretched.Pivot = new Vector2(0.5f, 0);
        // On X the anchors span the parent, so -40 means 40 narrower than it, 20 on either side.
        // On Y the anchors coincide and 120 is the height itself.
        stretched.SizeDelta = new Vector2(-40, 120);
        stretched.AnchoredPosition = new Vector2(0, 10);
        Host.StepFrame();

        Assert.Equal(k, canvas.ScaleFactor, 4);
        // The canvas size in layout units: a 1000 x 1000 window with factor 1000/1920 is 1920 x
        // 1920.
        var cw = w / k;
        var ch = h / k;
        AssertRect(new UiRect(cw / 2 + 100 - 200, ch / 2 + 50 - 50, 400, 100), centred.Rect);
        // Window pixels: Y runs down from the top.
        AssertRect(new UiRect((cw / 2 - 100) * k, h - (ch / 2 + 100) * k, 400 * k, 100 * k), centred.ScreenRect, 0.05f);
        AssertRect(new UiRect(cw - 20 - 200, ch - 30 - 80, 200, 80), topRight.Rect);
        AssertRect(new UiRect(20, 10, cw - 40, 120), stretched.Rect);
        AssertRect(new UiRect(20 * k, h - 130 * k, (cw - 40) * k, 120 * k), stretched.ScreenRect, 0.05f);
    }

    [Fact]
    public void Local_scale_scales_about_the_pivot_and_carries_to_children()
    {
        // At this size the factor is 1, so units and pixels match and only local scale changes the
        // numbers.
        Host.Input.ScreenSize = new Vector2(1920, 1080);
        var canvas = Ui.Canvas("Menu");
        var box = Ui.Rect(canvas, "Box").AnchorTo(AnchorPreset.BottomLeft, new Vector2(100, 100), new Vector2(200, 100));
        var child = Ui.Rect(box, "Child");
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        Host.StepFrame();

        // Pivot at the lower-left corner stays put: (100, 100) canvas = (100, 980) window.
        AssertRect(new UiRect(100, 1080 - 100 - 200, 400, 200), box.ScreenRect);
        AssertRect(box.ScreenRect, child.ScreenRect);
        // Layout units ignore scale.
        AssertRect(new UiRect(100, 100, 200, 100), box.Rect);
    }

    [Fact]
    public void Stretch_fill_with_margins_follows_parent_resize()
    {
        Host.Input.ScreenSize = new Vector2(1920, 1080);
        var canvas = Ui.Canvas("Menu");
        // The margins run left, top, right, bottom: X is 10, the bottom edge is at 40, and the
        // size shrinks by 10 + 30 and 20 + 40.
        var panel = Ui.Rect(canvas, "Panel").StretchFill(10, 20, 30, 40);
        Host.StepFrame();
        AssertRect(new UiRect(10, 40, 1920 - 40, 1080 - 60), panel.Rect);

        Host.Input.ScreenSize = new Vector2(1280, 720);
        Host.StepFrame();
        // The window shrinks by 2/3 in both directions, so the canvas remains 1920 x 1080 units
        // and just the pixels change.
        AssertRect(new UiRect(10, 40, 1920 - 40, 1080 - 60), panel.Rect);
        AssertRect(new UiRect(10 * 2 / 3f, 20 * 2 / 3f, (1920 - 40) * 2 / 3f, (1080 - 60) * 2 / 3f), panel.ScreenRect, 0.05f);
    }
}
