/*
 * Checks the list of draw commands that the UI produces for a frame: its order, colours, fills,
 * slices, rotation and memory use. A test builds a canvas tree, steps the host once so that layout
 * and drawing run, then reads the commands through the Commands helper or DrawList.Count.
 * Positions and font sizes in the commands are window pixels, while sizes given to the builder are
 * canvas units, two thirds of a pixel each at 1280×720. Two tests also move the pointer, because
 * hit testing has to agree with what was drawn.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.UI;

public sealed class DrawTests : UiFixture
{
    /// <summary>
    /// Copies the commands into a list that LINQ can query. Call it after StepFrame, since it reads
    /// what the draw list holds at that moment.
    /// </summary>
    private List<UiCommand> Commands()
    {
        var list = new List<UiCommand>();
        foreach (var c in DrawList.Commands) list.Add(c);
        return list;
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_creation_and_children_over_parents()
    {
        var top = Ui.Canvas("Popup", sortOrder: 5);
        Ui.Panel(top, Color.Red, rounded: false);
        var bottom = Ui.Canvas("Hud", sortOrder: 1);
        var back = Ui.Panel(bottom, Color.Green, rounded: false);
        Ui.Panel(back, Color.Blue, rounded: false);
        var sameOrder = Ui.Canvas("Late", sortOrder: 5);
        Ui.Panel(sameOrder, Color.Yellow, rounded: false);
        Host.StepFrame();

        // Hud has the lowest order, so its panel and nested child come first. Popup and Late share
        // order 5, so creation order puts Late last.
        Assert.Equal([Color.Green, Color.Blue, Color.Red, Color.Yellow], Commands().Select(c => c.Color).ToList());
        Host.Input.SetMousePosition(new Vector2(640, 360));
        Host.StepFrame();
        Assert.Equal("Panel", UiSys.HoveredObject!.Name);
        // Panels here share the name "Panel", so the parent canvas tells them apart. The hit must
        // be the panel drawn last, the one on Late.
        Assert.Same(sameOrder.Transform, UiSys.HoveredObject.Transform.Parent);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_into_the_commands()
    {
        var canvas = Ui.Canvas("Menu");
        var outer = Ui.Rect(canvas, "Outer");
        outer.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var inner = Ui.Panel(outer, new Color(1, 1, 1, 0.8f), rounded: false);
        inner.SceneObject.AddComponent(new CanvasGroup { Alpha = 0.5f });
        var label = Ui.Text(inner, "Coins", 40, new Color(1, 1, 0));
        Host.StepFrame();

        var cmds = Commands();
        // The outer rect only carries a group and draws nothing itself, which leaves the panel and
        // its text.
        Assert.Equal(2, cmds.Count);
        // The panel's own alpha times both groups: 0.8 × 0.5 × 0.5 = 0.2. The text gets only the
        // group factors, 1 × 0.5 × 0.5 = 0.25, because the panel's colour is not passed down to
        // its children.
        Assert.Equal(0.2f, cmds[0].Color.A, 4);
        Assert.Equal(UiCommandKind.Text, cmds[1].Kind);
        Assert.Equal(0.25f, cmds[1].Color.A, 4);
        // Font size in window pixels: 40 canvas units at 1280×720 is 40 × 2/3.
        Assert.Equal(40f * 2 / 3, cmds[1].FontSize, 3);
        Assert.Equal("Coins", cmds[1].Text);
        Assert.NotNull(label);
    }

    [Fact]
    public void Filled_and_sliced_images_carry_their_fill_and_slices()
    {
        var canvas = Ui.Canvas("Menu");
        var bar = Ui.Image(canvas, null, Color.Green, new Vector2(400, 40));
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var button = Ui.Button(canvas, "Play");
        // The label is switched off so that the button contributes only its picture, which follows
        // the bar as the second command.
        button.SceneObject.GetComponentInChildren<Text>()!.Enabled = false;
        Host.StepFrame();

        var cmds = Commands();
        Assert.Equal(UiCommandKind.Picture, cmds[0].Kind);
        Assert.Equal(0.25f, cmds[0].FillAmount);
        // An image with no sprite is drawn with the shared white pixel, tinted by its colour.
        Assert.Same(Picture.WhitePixel, cmds[0].Picture);
        Assert.Same(UiSprites.RoundedRect.Texture, cmds[1].Picture);
        Assert.NotEqual(Vector4.Zero, cmds[1].Slice);
        Assert.True(cmds[1].SliceScale > 0);
    }

    [Fact]
    public void Inactive_disabled_and_transparent_elements_draw_nothing()
    {
        var canvas = Ui.Canvas("Menu");
        // Five separate reasons to draw nothing: an inactive object, a disabled component, a clear
        // colour, an empty string and a disabled canvas. A single command from one of them fails
        // the count.
        Ui.Panel(canvas).SceneObject.SetActive(false);
        Ui.Panel(canvas).Enabled = false;
        Ui.Panel(canvas, Color.Clear);
        Ui.Text(canvas, "");
        var hidden = Ui.Canvas("Hidden");
        Ui.Panel(hidden);
        hidden.Enabled = false;
        Host.StepFrame();
        Assert.Equal(0, DrawList.Count);
    }

    [Fact]
    public void Splash_canvas_with_a_moving_slider_and_text_allocates_nothing_per_frame()
    {
        var canvas = Ui.Canvas("Splash");
        var slider = Ui.Slider(canvas);
        var label = Ui.Text(canvas, "Loading").At(AnchorPreset.Bottom, new Vector2(0, 100), new Vector2(600, 80));
        // The strings are built before measuring, because formatting a percentage inside Tick
        // would allocate and be counted against the UI.
        var percents = new string[101];
        for (var i = 0; i < percents.Length; i++) percents[i] = i + "%";
        var frame = 0;
        void Tick()
        {
            frame++;
            slider.Value = frame % 300 / 300f;
            label.Value = percents[frame % 101];
            Host.Input.SetMousePosition(new Vector2(frame % 1280, 360));
            Host.StepFrame();
        }
        // Warm-up frames take the one-time costs, such as growing buffers and first-run work. 120
        // ticks also show each of the 101 strings at least once before counting starts.
        for (var i = 0; i < 120; i++) Tick();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Tick();
        // The difference is taken before the assertions run, so their own allocations are not
        // included. The counter covers the current thread only.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a pass that means nothing, since a UI that drew nothing would also
        // allocate nothing.
        Assert.True(DrawList.Count >= 4);
    }

    [Fact]
    public void Rotation_turns_an_object_and_its_children_about_its_pivot_for_drawing_and_pointer_hits()
    {
        var canvas = Ui.Canvas("Hud");
        var arm = Ui.Panel(canvas, Color.Red, rounded: false).At(AnchorPreset.Center, Vector2.Zero, new Vector2(200, 100));
        var tip = Ui.Panel(arm, Color.Blue, rounded: false).At(AnchorPreset.Center, new Vector2(150, 0), new Vector2(40, 40));
        var cap = Ui.Panel(tip, Color.Green, rounded: false).At(AnchorPreset.Center, Vector2.Zero, new Vector2(10, 10));
        Host.StepFrame();
        var pivot = arm.RectTransform.ScreenCenter;
        var upright = tip.RectTransform.ScreenCenter;
        // The tip sits 150 units right of the arm's centre, which is 100 pixels at this window
        // size.
        var reach = upright.X - pivot.X;
        Assert.True(reach > 50f);

        arm.RectTransform.Rotation = 90f;
        cap.RectTransform.Rotation = 30f;
        Host.StepFrame();

        // A quarter turn counter-clockwise takes the tip from the pivot's right to straight above it (Y runs down).
        var turned = pivot + new Vector2(0, -reach);
        var cmds = Commands();
        // Angles add up down the tree: the arm has 90, the tip inherits 90, and the cap has 90 +
        // 30 = 120.
        Assert.Equal([90f, 90f, 120f], cmds.Select(c => MathF.Round(c.RotationDegrees, 3)).ToList());
        // A command holds an unturned rectangle plus an angle, so the middle of that rectangle
        // must already be at the turned position.
        Assert.True(Vector2.Distance(turned, cmds[1].Position + cmds[1].Size * 0.5f) < 0.01f);
        Assert.True(Vector2.Distance(turned, tip.RectTransform.ScreenCenter) < 0.01f);
        // The pointer finds the tip where it is drawn, and nothing where it used to be.
        Host.Input.SetMousePosition(turned + new Vector2(12, 0));
        Host.StepFrame();
        Assert.Same(tip.SceneObject, UiSys.HoveredObject);
        Host.Input.SetMousePosition(upright);
        Host.StepFrame();
        Assert.Null(UiSys.HoveredObject);

        // Turning back must restore the first layout, which shows that rotation does not build up
        // from frame to frame.
        arm.RectTransform.Rotation = 0f;
        cap.RectTransform.Rotation = 0f;
        Host.StepFrame();
        Assert.All(Commands(), c => Assert.Equal(0f, c.RotationDegrees));
        Assert.True(Vector2.Distance(upright, tip.RectTransform.ScreenCenter) < 0.01f);
    }
}
