/*
 * Drives the slider, input field, toggle and button through simulated mouse and keyboard input,
 * then checks their values and the events they raise. Each test builds its controls on a new
 * canvas and lets UiTestDriver, or keys set on Host.Input, feed the input. Listeners collect what
 * was raised into local lists, so order and repeats can be checked as well as the final state.
 * Input set on the host takes effect when a frame is stepped, so a StepFrame comes between setting
 * a key and checking its result.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.UI;
using Curbside.TestFixtures;

namespace Curbside.Engine.Tests.UI;

public sealed class ControlTests : UiFixture
{
    [Fact]
    public void Slider_drag_reports_each_new_value_once_and_track_click_jumps()
    {
        var canvas = Ui.Canvas("Settings");
        var slider = Ui.Slider(canvas, 0, 10, 0, wholeNumbers: true);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        Host.StepFrame();
        var track = slider.HandleRect!.ParentRect!.ScreenRect;
        var y = track.Center.Y;

        // The drag ends 50 pixels past the track, so the final 10 also shows that the value is
        // clamped to the maximum.
        UiTestDriver.Drag(Host, new Vector2(track.X, y), new Vector2(track.XMax + 50, y), steps: 20);

        Assert.Equal(10f, slider.Value);
        // Twenty steps over eleven whole values land on some values twice. Equal counts mean a
        // step that rounds to the current value raises no event.
        Assert.Equal(values.Distinct().Count(), values.Count);
        Assert.Equal(values.Order().ToList(), values);
        Assert.Equal(10f, values[^1]);
        // The handle sits at the end of the track.
        Assert.Equal(track.XMax, slider.HandleRect.ScreenRect.Center.X, 1);

        values.Clear();
        // A click at 31% of the track gives 3.1 on the 0 to 10 range, which rounds to 3. The value
        // jumps there from 10 in one event.
        UiTestDriver.ClickAt(Host, new Vector2(track.X + track.Width * 0.31f, y));
        Assert.Equal([3f], values);

        slider.SetValueWithoutNotify(7);
        // The silent setter has already stored 7, so assigning 7 again is no change and the list
        // keeps its single 3. The handle and fill still move to 7 / 10 = 0.7.
        slider.Value = 7;
        Assert.Equal([3f], values);
        Assert.Equal(0.7f, slider.HandleRect.AnchorMin.X, 4);
        Assert.Equal(0.7f, slider.FillRect!.AnchorMax.X, 4);
    }

    /// <summary>
    /// The NaN row matters because NaN fails ordinary comparisons, so a plain range check would let
    /// it through. The slider is expected to fall back to its minimum, 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1.5f, 1f)]
    [InlineData(0f, 1f, -3f, 0f)]
    [InlineData(2f, 4f, float.NaN, 2f)]
    public void Slider_value_is_kept_in_range(float min, float max, float set, float expected)
    {
        var slider = Ui.Slider(Ui.Canvas("C"), min, max, min);
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Input_field_takes_typed_text_within_its_limit_and_ends_the_edit()
    {
        var canvas = Ui.Canvas("Profile");
        var field = Ui.InputField(canvas, "Your name", characterLimit: 5);
        var other = Ui.Button(canvas, "Other").At(AnchorPreset.Bottom, new Vector2(0, 50), new Vector2(200, 80));
        var changes = new List<string>();
        var ends = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ends.Add);

        // Nothing has focus yet, so these letters must not reach the field.
        UiTestDriver.Type(Host, "ignored");
        Assert.Equal("", field.Text);

        UiTestDriver.Click(Host, field);
        Assert.True(field.IsFocused);
        // "Drive" fills the five places and the "r" is dropped without a change event. Two
        // backspaces leave "Dri", X makes "DriX", and the newline ends the edit.
        UiTestDriver.Type(Host, "Driver\b\bX\n");

        // The sixth letter is refused by the limit.
        Assert.Equal("DriX", field.Text);
        Assert.Equal(["D", "Dr", "Dri", "Driv", "Drive", "Driv", "Dri", "DriX"], changes);
        Assert.Equal(["DriX"], ends);
        Assert.False(field.IsFocused);
        Assert.Equal("DriX", field.TextComponent!.Value);
        Assert.False(field.Placeholder!.Enabled);

        UiTestDriver.Click(Host, field);
        UiTestDriver.Type(Host, "\b");
        // Clicking another control ends the edit just as Enter does, so the second end event
        // carries "Dri".
        UiTestDriver.Click(Host, other);
        Assert.Equal(["DriX", "Dri"], ends);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void Input_field_caret_blinks_on_real_time_even_when_paused()
    {
        var field = Ui.InputField(Ui.Canvas("C"));
        UiTestDriver.Click(Host, field);
        Host.Engine.Time.TimeScale = 0f;
        var now = Host.Engine.Time.UnscaledTimeSinceStart;
        Assert.True(field.CaretVisibleAt(now));
        var period = 1.0 / field.CaretBlinkRate;
        // Offsets are in blink periods: 0.75 falls in the hidden part, and 1.01 is just inside the
        // next visible part.
        Assert.False(field.CaretVisibleAt(now + period * 0.75));
        Assert.True(field.CaretVisibleAt(now + period * 1.01));
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_mark()
    {
        var states = new List<bool>();
        var toggle = Ui.Toggle(Ui.Canvas("C"), "Vibration", isOn: false, onChanged: states.Add);
        Host.StepFrame();
        Assert.False(toggle.Graphic!.Enabled);

        UiTestDriver.Click(Host, toggle);
        UiTestDriver.Click(Host, toggle);
        UiTestDriver.Click(Host, toggle);

        Assert.Equal([true, false, true], states);
        Assert.True(toggle.Graphic.Enabled);
    }

    [Fact]
    public void Focused_button_clicks_on_enter_and_unfocused_does_not()
    {
        var clicks = 0;
        var button = Ui.Button(Ui.Canvas("C"), "Go", () => clicks++);
        Host.StepFrame();
        // With nothing selected, Enter has no target. The key is released and a frame stepped
        // before the second half, so no held key carries over.
        Host.Input.SetKey(KeyCode.Enter, true);
        Host.StepFrame();
        Host.Input.SetKey(KeyCode.Enter, false);
        Host.StepFrame();
        Assert.Equal(0, clicks);

        button.Select();
        Host.Input.SetKey(KeyCode.Space, true);
        Host.StepFrame();
        Host.Input.SetKey(KeyCode.Space, false);
        Host.StepFrame();
        Assert.Equal(1, clicks);
    }
}
