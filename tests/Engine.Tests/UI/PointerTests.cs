/*
 * Checks what the pointer reaches in the UI: clicks, hover and press tints, masks, scrolling and
 * the questions gameplay code asks about the pointer. A test builds a canvas, moves and presses
 * the mouse through Host.Input or UiTestDriver, and then reads click counters or component state.
 * Input set between two frames is seen by the next StepFrame, so the order of input calls and
 * steps is part of each scenario. Probe records what EventSystem answers from inside a frame.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.TestFixtures;

namespace Curbside.Engine.Tests.UI;

public sealed class PointerTests : UiFixture
{
    /// <summary>
    /// One reason for each way a button can be out of reach. None is the control case, which shows
    /// that the same setup does click.
    /// </summary>
    public enum Obstacle { None, NotInteractable, CoveredBySibling, GroupNotInteractable, CoveredByHigherCanvas, Inactive }

    [Theory]
    [InlineData(Obstacle.None, 1)]
    [InlineData(Obstacle.NotInteractable, 0)]
    [InlineData(Obstacle.CoveredBySibling, 0)]
    [InlineData(Obstacle.GroupNotInteractable, 0)]
    [InlineData(Obstacle.CoveredByHigherCanvas, 0)]
    [InlineData(Obstacle.Inactive, 0)]
    public void Button_clicks_only_through_the_real_path_when_reachable(Obstacle obstacle, int expectedClicks)
    {
        var clicks = 0;
        var canvas = Ui.Canvas("Menu");
        var group = Ui.Rect(canvas, "Group");
        var button = Ui.Button(group, "Play", () => clicks++);
        // None has no case here and leaves the button as built.
        switch (obstacle)
        {
            case Obstacle.NotInteractable: button.Interactable = false; break;
            // Created after the group and under the same canvas, so it lies on top of the button.
            case Obstacle.CoveredBySibling: Ui.Panel(canvas, Color.Black, "Cover"); break;
            // The flag sits on the parent. The button's own Interactable stays untouched, so the
            // click must be refused by looking up the hierarchy.
            case Obstacle.GroupNotInteractable: group.SceneObject.AddComponent(new CanvasGroup { Interactable = false }); break;
            case Obstacle.CoveredByHigherCanvas: Ui.Panel(Ui.Canvas("Popup", sortOrder: 10), Color.Black, "Cover"); break;
            case Obstacle.Inactive: button.SceneObject.SetActive(false); break;
        }
        Host.StepFrame();

        UiTestDriver.Click(Host, button);

        Assert.Equal(expectedClicks, clicks);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(0.01f)]
    public void A_press_on_the_edge_two_neighbours_share_clicks_exactly_one_of_them(float offset)
    {
        int left = 0, right = 0;
        var canvas = Ui.Canvas("Menu");
        var a = Ui.Button(canvas, "A", () => left++, size: new Vector2(200, 80));
        var b = Ui.Button(canvas, "B", () => right++, size: new Vector2(200, 80));
        // Both are 200 wide, so A covers -200 to 0 and B covers 0 to 200: they meet at exactly one
        // line.
        a.RectTransform.AnchoredPosition = new Vector2(-100, 0);
        b.RectTransform.AnchoredPosition = new Vector2(100, 0);
        Host.StepFrame();
        var edge = a.RectTransform.ScreenRect.XMax;
        Assert.Equal(edge, b.RectTransform.ScreenRect.X, 3);

        UiTestDriver.ClickAt(Host, new Vector2(edge + offset, a.RectTransform.ScreenRect.Center.Y));

        // Which of the two wins is left open. A press that counts for both would give 2, and one
        // lost between them 0.
        Assert.Equal(1, left + right);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        var clicks = 0;
        var button = Ui.Button(Ui.Canvas("Menu"), "Play", () => clicks++);
        Host.StepFrame();
        Host.Input.SetMousePosition(UiTestDriver.ScreenCenterOf(button.RectTransform));
        // Lets the pointer arrive over the button first, so the next frame has nothing but the tap
        // to handle.
        Host.StepFrame();
        // A fast tap: the device saw the button go down and up before the frame began.
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Host.Input.SetMouseButton(MouseButton.Left, false);
        // The button is up again when this frame starts, so the held state shows nothing and the
        // click has to come from the recorded press and release.
        Host.StepFrame();
        Assert.Equal(1, clicks);
        // A further frame without input shows that the tap is used up and not counted twice.
        Host.StepFrame();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Cover_that_lets_raycasts_through_does_not_stop_the_click()
    {
        var clicks = 0;
        var canvas = Ui.Canvas("Menu");
        var button = Ui.Button(canvas, "Play", () => clicks++);
        var label = Ui.Panel(canvas, Color.Black, "Glass");
        // Two separate ways to let the pointer through: here the graphic itself opts out, below a
        // CanvasGroup does it for its object. Both panels lie over the button, so either one
        // blocking would lose the click.
        label.RaycastTarget = false;
        var faded = Ui.Panel(canvas, Color.Black, "Faded");
        faded.SceneObject.AddComponent(new CanvasGroup { BlocksRaycasts = false });

        UiTestDriver.Click(Host, button);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Release_away_from_the_button_is_no_click_and_tint_follows_hover_and_press()
    {
        var clicks = 0;
        var canvas = Ui.Canvas("Menu");
        var button = Ui.Button(canvas, "Play", () => clicks++);
        var image = (Image)button.TargetGraphic!;
        var centre = UiTestDriver.ScreenCenterOf(button.RectTransform);

        Host.Input.SetMousePosition(centre);
        Host.StepFrame();
        // The tint is multiplied with the image's own colour and shows up in DrawnColor; Color
        // itself is not what changes.
        Assert.Equal(button.Colors.Highlighted * image.Color, image.DrawnColor);
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Host.StepFrame();
        Assert.Equal(button.Colors.Pressed * image.Color, image.DrawnColor);
        // The pointer leaves with the button still held, and a frame passes before the release, so
        // press and release happen over different places.
        Host.Input.SetMousePosition(new Vector2(5, 5));
        Host.StepFrame();
        Host.Input.SetMouseButton(MouseButton.Left, false);
        Host.StepFrame();

        Assert.Equal(0, clicks);
        // Back to the plain colour, so the normal tint multiplies by white.
        Assert.Equal(image.Color, image.DrawnColor);
        button.Interactable = false;
        // Read without stepping a frame: the disabled tint has to apply as soon as Interactable
        // changes.
        Assert.Equal(button.Colors.Disabled * image.Color, image.DrawnColor);
    }

    [Fact]
    public void Pointer_over_ui_and_press_began_over_ui_answer_for_the_frame()
    {
        var canvas = Ui.Canvas("Hud");
        var panel = Ui.Panel(canvas).At(AnchorPreset.TopLeft, Vector2.Zero, new Vector2(300, 300));
        var seen = new List<(bool over, bool began)>();
        // Lives outside the canvas, as a gameplay object would, and gets the list in its
        // initializer so that it is set before the first Update.
        var probe = new SceneObject("Gameplay").AddComponent(new Probe { Seen = seen });
        var inside = UiTestDriver.ScreenCenterOf(panel.RectTransform);
        var outside = new Vector2(1000, 600);
        Host.Input.SetMousePosition(outside);
        Host.StepFrame();

        Host.Input.SetMousePosition(inside);
        Host.StepFrame();
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Host.StepFrame();
        Host.Input.SetMousePosition(outside);
        Host.StepFrame();
        Host.Input.SetMouseButton(MouseButton.Left, false);
        Host.StepFrame();
        Host.Input.SetMouseButton(MouseButton.Left, true);
        Host.StepFrame();

        // One pair per frame: outside; moved inside; pressed inside; dragged out while held;
        // released outside; pressed anew outside. The second value belongs to the press, not the
        // position, so it stays true through the release frame and turns false with the new press.
        Assert.Equal(
            [(false, false), (true, false), (true, true), (false, true), (false, true), (false, false)],
            seen);
        Assert.NotNull(probe);
    }

    /// <summary>
    /// Asks during Update, because the answers hold for the frame being run, and adds one pair each
    /// time.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<(bool, bool)> Seen = null!;
        protected internal override void Update() => Seen.Add((EventSystem.IsPointerOverGameObject(), EventSystem.PressBeganOverGameObject()));
    }

    [Fact]
    public void Mask_clips_drawing_and_hits()
    {
        var canvas = Ui.Canvas("Menu");
        var window = Ui.Panel(canvas).At(AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400));
        window.SceneObject.AddComponent<Mask>();
        var clicks = 0;
        // Half of it sticks out to the right of the window.
        var button = Ui.Button(window, "Wide", () => clicks++).At(AnchorPreset.Center, new Vector2(300, 0), new Vector2(400, 100));
        Host.StepFrame();
        // Measured from the window's centre, the button runs from 100 to 500 and the window ends
        // at 200. A point 5 pixels from the right end is therefore clipped away, and one 5 pixels
        // from the left end is visible.
        var r = button.RectTransform.ScreenRect;

        UiTestDriver.ClickAt(Host, new Vector2(r.XMax - 5, r.Center.Y));
        Assert.Equal(0, clicks);
        UiTestDriver.ClickAt(Host, new Vector2(r.X + 5, r.Center.Y));
        Assert.Equal(1, clicks);

        var kinds = new List<Curbside.Engine.Rendering.UiCommandKind>();
        foreach (var c in DrawList.Commands) kinds.Add(c.Kind);
        var push = kinds.IndexOf(Curbside.Engine.Rendering.UiCommandKind.PushClip);
        // Something is drawn before the clip starts, and the last pop is the final command, so the
        // clip does not stay open. A missing push gives -1 and fails as well.
        Assert.True(push > 0 && kinds.LastIndexOf(Curbside.Engine.Rendering.UiCommandKind.PopClip) == kinds.Count - 1);
        AssertRect(window.RectTransform.ScreenRect, new UiRect(DrawList.Commands[push].Position.X, DrawList.Commands[push].Position.Y,
            DrawList.Commands[push].Size.X, DrawList.Commands[push].Size.Y));
    }

    [Fact]
    public void Scroll_view_follows_wheel_and_drag_within_its_content_and_buttons_inside_do_not_click_on_drag()
    {
        Host.Input.ScreenSize = new Vector2(1920, 1080);
        var canvas = Ui.Canvas("Menu");
        var holder = Ui.Rect(canvas).At(AnchorPreset.Center, Vector2.Zero, new Vector2(400, 400));
        var scroll = Ui.ScrollView(holder, contentHeight: 1000);
        var clicks = 0;
        var item = Ui.Button(scroll.Content!, "Item", () => clicks++).At(AnchorPreset.Top, new Vector2(0, -250), new Vector2(300, 100));
        Host.StepFrame();
        var centre = UiTestDriver.ScreenCenterOf(scroll.RectTransform);

        // The content already is at its top, so scrolling up must leave the offset at 0.
        UiTestDriver.Scroll(Host, centre, 1f);
        Assert.Equal(0f, scroll.Content!.AnchoredPosition.Y);
        UiTestDriver.Scroll(Host, centre, -2f);
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.Y);

        // Taken after the wheel, since the item has moved along with the content.
        var start = UiTestDriver.ScreenCenterOf(item.RectTransform);
        // Pixels run down, so this pulls the content back towards its top, where it stops at 0
        // however far the drag goes.
        UiTestDriver.Drag(Host, start, start + new Vector2(0, 2000));
        Assert.Equal(0f, scroll.Content.AnchoredPosition.Y, 3);
        UiTestDriver.Drag(Host, centre, centre + new Vector2(0, -10000));
        // The limit is content height less view height: 1000 - 400 = 600.
        Assert.Equal(600f, scroll.Content.AnchoredPosition.Y, 3);
        // The first drag began on the item, so a press that turns into a drag must not count as
        // its click.
        Assert.Equal(0, clicks);
    }
}
