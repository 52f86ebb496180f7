/*
 * Tests moving keyboard focus over a grid of six buttons and pressing the focused one. Grid builds
 * the buttons on the canvas made in the constructor, Key plays one full key press over two frames,
 * and Focused reads the label of the selected button. Presses are recorded by name in _pressed, so
 * a test can tell which button reacted. A frame is stepped after the grid is built and before the
 * first key, so that the buttons have been laid out.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Engine.UI;
using Curbside.TestFixtures;

namespace Curbside.Engine.Tests.UI;

/// <summary>Keyboard focus: Tab order, arrows to the nearest control, what counts as reachable, Enter and the ring.</summary>
public sealed class NavigationTests : UiFixture
{
    private readonly Canvas _canvas;
    private readonly List<string> _pressed = [];

    public NavigationTests() => _canvas = Ui.Canvas("Menu");

    // A 3×2 grid of buttons A..F (A top left, reading order A B C / D E F).
    private Button[] Grid()
    {
        var names = new[] { "A", "B", "C", "D", "E", "F" };
        // Column is i % 3 - 1, giving -400, 0 or 400, and the first three sit in the upper row at
        // Y 200. Index 4, "E", lands at (0, -200). The later At call sets both place and size.
        return [.. names.Select((n, i) => Ui.Button(_canvas, n, () => _pressed.Add(n), new Vector2(300, 120))
            .At(AnchorPreset.Center, new Vector2((i % 3 - 1) * 400, i < 3 ? 200 : -200), new Vector2(300, 120)))];
    }

    /// <summary>
    /// The key is held for one frame and up for the next, so a second call with the same key counts
    /// as a new press. Shift goes down before the key, so both are held in the same frame.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        if (shift) Host.Input.SetKey(KeyCode.LeftShift, true);
        Host.Input.SetKey(key, true);
        Host.StepFrame();
        Host.Input.SetKey(key, false);
        Host.Input.SetKey(KeyCode.LeftShift, false);
        Host.StepFrame();
    }

    /// <summary>
    /// Null when nothing is selected, when the selection is not a button, or when the button has no
    /// active label to find.
    /// </summary>
    private string? Focused => (EventSystem.CurrentSelected as Button)?.GetComponentInChildren<Text>()?.Value;

    [Fact]
    public void Tab_walks_in_reading_order_and_shift_tab_walks_back()
    {
        Grid();
        Host.StepFrame();
        var seen = new List<string?>();
        // Seven presses over six buttons: the first enters at A from no focus, and the last wraps
        // from F back to A.
        for (var i = 0; i < 7; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(Focused);
        }
        Assert.Equal(["A", "B", "C", "D", "E", "F", "A"], seen);
        Key(KeyCode.Tab, shift: true);
        Assert.Equal("F", Focused);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, "C")]
    [InlineData(KeyCode.LeftArrow, "A")]
    [InlineData(KeyCode.DownArrow, "E")]
    [InlineData(KeyCode.UpArrow, "B")]
    public void Arrows_go_to_the_nearest_control_that_way_and_stop_at_the_edge(KeyCode arrow, string expected)
    {
        var grid = Grid();
        Host.StepFrame();
        // Starts on B, the middle of the upper row, which has neighbours to the left, right and
        // below but none above.
        EventSystem.SetSelected(grid[1]);
        Key(arrow);
        Assert.Equal(expected, Focused);
        // Two more presses the same way must change nothing. For Up, even the first press leaves B
        // selected.
        Key(arrow);
        Key(arrow);
        Assert.Equal(expected, Focused);
    }

    [Fact]
    public void Covered_hidden_and_disabled_controls_are_skipped_and_enter_presses_the_focused_one()
    {
        var grid = Grid();
        grid[1].Interactable = false;
        grid[3].SceneObject.SetActive(false);
        // A popup over C: C cannot be clicked, so the keyboard cannot reach it either.
        var popup = Ui.Canvas("Popup", sortOrder: 5);
        // The 360×200 panel is centred on C and larger than its 300×120, so it covers C completely
        // without touching B or F.
        Ui.Panel(popup, Color.Black).At(AnchorPreset.Center, new Vector2(400, 200), new Vector2(360, 200));
        Host.StepFrame();
        var seen = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            Key(KeyCode.Tab);
            seen.Add(Focused);
        }
        // B is not interactable, C is covered and D is inactive, so A, E and F remain and the
        // fourth Tab wraps to A. That leaves A focused for the Enter below.
        Assert.Equal(["A", "E", "F", "A"], seen);

        Key(KeyCode.Enter);
        Assert.Equal(["A"], _pressed);
        // A click elsewhere drops the keyboard focus.
        UiTestDriver.ClickAt(Host, new Vector2(5, 5));
        Assert.Null(EventSystem.CurrentSelected);
    }

    [Fact]
    public void The_focused_control_is_tinted_and_ringed()
    {
        var grid = Grid();
        Host.StepFrame();
        var before = DrawList.Count;
        Key(KeyCode.Tab);
        // Focus adds exactly four draw commands for the ring. The tint only recolours what is
        // already drawn, so it adds none.
        Assert.Equal(before + 4, DrawList.Count);
        Assert.Equal(grid[0].Colors.Highlighted, grid[0].CurrentTint);
    }
}
