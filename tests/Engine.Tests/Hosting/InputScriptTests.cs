/*
 * Tests scripted input from text to played frames. The parsing tests call InputScript directly;
 * the playing tests build a small UI, step one frame, set Host.Script, then call Host.Run and
 * judge it by exit code, clock and log. Helper components at the end of the class update with the
 * frames: two change the screen after a countdown, one records the keys it sees. Log output goes
 * to a memory sink, so the sink has to be set before anything under test logs.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Tests.UI;
using Curbside.Engine.UI;

namespace Curbside.Engine.Tests.Hosting;

public sealed class InputScriptTests : UiFixture, IDisposable
{
    private readonly MemoryLogSink _log = new();

    public InputScriptTests() => Log.SetSinks(_log);

    /// <summary>
    /// Implementing the interface again makes xUnit, which disposes through IDisposable, land here.
    /// The unqualified call inside reaches the inherited Dispose, not this method, so it does not
    /// recurse. The fixture goes down before the sink is swapped, so whatever it logs still lands
    /// in memory.
    /// </summary>
    void IDisposable.Dispose()
    {
        Dispose();
        Log.SetSinks(new ConsoleLogSink());
    }

    [Theory]
    [InlineData("wait", "line 1: 'wait' is written wait SECONDS")]
    [InlineData("wait soon", "line 1: 'soon' is not a number of seconds")]
    [InlineData("# start\n\nwait -1", "line 3: the seconds must be zero or more, not -1")]
    [InlineData("hold W 0", "line 1: the seconds must be more than zero, not 0")]
    [InlineData("wait 1e400", "line 1: '1e400' is not a number of seconds")]
    [InlineData("wait 100000", "line 1: 100000 seconds is more than a day")]
    [InlineData("press Nope", "line 1: unknown key 'Nope'")]
    [InlineData("press 12", "line 1: unknown key '12'")]
    [InlineData("press None", "line 1: unknown key 'None'")]
    [InlineData("click \"PLAY", "line 1: a quote is not closed")]
    [InlineData("click \"  \"", "line 1: the caption is empty")]
    [InlineData("wait 1\njump 3", "line 2: unknown step 'jump'")]
    [InlineData("click PLAY 5 6", "line 1: 'click' is written click \"CAPTION\" [SECONDS]")]
    [InlineData("# nothing but a comment\n", "the script has no steps")]
    public void A_faulty_script_is_refused_naming_its_line_and_fault(string text, string expected)
    {
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "road.txt"));
        Assert.StartsWith("road.txt", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// Covers what the parser fills in or translates: a click without seconds takes the default
    /// wait, "up" becomes UpArrow and the digit 7 becomes Alpha7. The text mixes \r\n with \n and
    /// has a trailing comment, and neither may shift the line numbers or end up in a caption.
    /// </summary>
    [Fact]
    public void Steps_read_keys_captions_and_default_waits()
    {
        var script = InputScript.Parse("click \"Level mode\"  # comment\r\npress up\nhold 7 0.5\nwait-for NEXT 3\n", "s");

        Assert.Equal(
        [
            new InputScript.Step(1, InputScript.StepKind.Click, InputScript.DefaultWaitSeconds, "Level mode"),
            new InputScript.Step(2, InputScript.StepKind.Press, Key: KeyCode.UpArrow),
            new InputScript.Step(3, InputScript.StepKind.Hold, 0.5, Key: KeyCode.Alpha7),
            new InputScript.Step(4, InputScript.StepKind.WaitFor, 3, "NEXT"),
        ], script.Steps);
        // An unquoted word ends at a blank: the file name is "shots/a" and "b.png" is one word too many.
        Assert.Throws<InputScriptException>(() => InputScript.Parse("screenshot shots/a b.png"));
        Assert.Equal("shots/a b.png", InputScript.Parse("screenshot \"shots/a b.png\"").Steps[0].Text);
    }

    [Fact]
    public void A_missing_file_is_refused_with_its_path()
    {
        // The fresh GUID makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), $"curbside-no-script-{Guid.NewGuid():N}.txt");
        var ex = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, ex.Message);
    }

    /// <summary>
    /// One script touches several kinds of step and is followed on the host's own clock. The
    /// caption "play" must find the button "PLAY", so matching ignores case.
    /// </summary>
    [Fact]
    public void The_run_plays_clicks_keys_and_waits_on_its_clock_then_ends_with_the_script()
    {
        var clickedAt = new List<double>();
        Ui.Button(Ui.Canvas("Menu"), "PLAY", () => clickedAt.Add(Host.SecondsRun));
        var keys = new SceneObject("keys").AddComponent<KeyRecorder>();
        Host.StepFrame();
        Host.Script = InputScript.Parse("""
            wait 0.5
            click "play"
            hold W 1
            press Space
            screenshot shot.png
            """, "road.txt");

        var exit = Host.Run();

        Assert.Equal(0, exit);
        Assert.True(Host.Script.Completed);
        var clicked = Assert.Single(clickedAt);
        // The click may not come before the 0.5 s wait is over, and has 0.1 s to get through.
        Assert.InRange(clicked, 0.5, 0.6);
        var heldSeconds = keys.HeldW * Host.FrameSeconds;
        // Frames are turned back into seconds. With frames of 0.02 s, for example, W must be down
        // for 50 to 52 of them: never short, at most two over. The 1e-6 only absorbs rounding.
        Assert.InRange(heldSeconds, 1.0 - 1e-6, 1.0 + 2 * Host.FrameSeconds);
        Assert.Equal(1, keys.SpaceDowns);
        // A headless run has no picture to save, so the step logs that and still counts as done;
        // the exit code stays 0.
        Assert.Contains(_log.Lines, l => l.Message.Contains("shot.png") && l.Message.Contains("headless"));
        Assert.True(Host.Engine.QuitRequested);
    }

    [Fact]
    public void A_click_waits_while_something_covers_its_button()
    {
        var clickedAt = new List<double>();
        Ui.Button(Ui.Canvas("Menu"), "PLAY", () => clickedAt.Add(Host.SecondsRun));
        // A full-window panel above the menu, as an advertisement or a dialog would be, gone after a second.
        var cover = Ui.Panel(Ui.Canvas("Cover", sortOrder: 10), new Color(0, 0, 0, 0.9f), "Cover");
        // Anchors on opposite corners with no extra size stretch the panel over its whole canvas,
        // and sort order 10 puts that canvas above the menu.
        cover.RectTransform.SetAnchors(Vector2.Zero, Vector2.One);
        cover.RectTransform.SizeDelta = Vector2.Zero;
        var hider = new SceneObject("hider").AddComponent<HideAfter>();
        hider.Target = cover.SceneObject;
        // One second as a number of updates: with frames of 0.02 s this is 50.
        hider.Frames = (int)Math.Round(1.0 / Host.FrameSeconds);
        Host.StepFrame();
        // The 5 is how long the click may wait for its button, well beyond the second for which
        // the cover stays.
        Host.Script = InputScript.Parse("click PLAY 5", "road.txt");

        var exit = Host.Run();

        Assert.Equal(0, exit);
        var clicked = Assert.Single(clickedAt);
        // A click before 1.0 would have gone through the cover.
        Assert.InRange(clicked, 1.0, 1.3);
    }

    /// <summary>
    /// Each value selects one script in the test below; CutShort is the one that falls to the
    /// default arm.
    /// </summary>
    public enum Fault { MissingButton, DisabledButton, TextNeverShown, CutShort }

    [Theory]
    [InlineData(Fault.MissingButton, "road.txt line 2: no button reads 'SETTINGS' (shown: 'PLAY')")]
    [InlineData(Fault.DisabledButton, "road.txt line 2: the button 'PLAY' cannot be pressed")]
    [InlineData(Fault.TextNeverShown, "road.txt line 3: 'LEVEL COMPLETE' was not shown within 2 s")]
    [InlineData(Fault.CutShort, "road.txt: the run ended before the script did (at line 2)")]
    public void A_step_that_cannot_be_done_ends_the_run_with_exit_code_1(Fault fault, string expected)
    {
        var play = Ui.Button(Ui.Canvas("Menu"), "PLAY");
        // The button is there in all cases, so MissingButton fails on the caption it asks for, and
        // only DisabledButton gets a button that refuses the press.
        play.Interactable = fault != Fault.DisabledButton;
        Host.StepFrame();
        Host.Script = InputScript.Parse(fault switch
        {
            Fault.MissingButton => "wait 0.1\nclick SETTINGS 1",
            Fault.DisabledButton => "wait 0.1\nclick PLAY 1",
            Fault.TextNeverShown => "wait 0.1\nclick PLAY\nwait-for \"LEVEL COMPLETE\" 2",
            _ => "wait 0.1\nwait 30",
        }, "road.txt");
        if (fault == Fault.CutShort) Host.MaxSeconds = 5;

        var exit = Host.Run();

        Assert.Equal(1, exit);
        Assert.False(Host.Script.Completed);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(expected));
        // The run stops at the fault, not at some later limit.
        Assert.InRange(Host.SecondsRun, 0.1, fault == Fault.TextNeverShown ? 2.3 : 5.1);
    }

    /// <summary>
    /// READY stands on both screens. If wait-for looked only at what is shown, the old screen would
    /// satisfy it at once and Space would be pressed before the swap.
    /// </summary>
    [Fact]
    public void A_wait_for_right_after_a_click_is_not_met_by_the_screen_the_click_leaves()
    {
        // The next screen comes half a second after the click, as a scene does while it loads, and shares a label with the old one.
        var old = Ui.Canvas("Complete");
        Ui.Text(old, "READY");
        var next = Ui.Canvas("Next");
        Ui.Text(next, "READY");
        Ui.Text(next, "LEVEL 2");
        next.SceneObject.SetActive(false);
        var swap = new SceneObject("loader").AddComponent<SwapAfter>();
        (swap.Old, swap.New) = (old.SceneObject, next.SceneObject);
        // The click only arms the countdown; until then Frames is -1 and the swapper idles.
        Ui.Button(old, "NEXT", () => swap.Frames = (int)Math.Round(0.5 / Host.FrameSeconds));
        var keys = new SceneObject("keys").AddComponent<KeyRecorder>();
        Host.StepFrame();
        Host.Script = InputScript.Parse("click NEXT\nwait-for READY 3\npress Space", "road.txt");

        Assert.Equal(0, Host.Run());
        Assert.True(next.SceneObject.ActiveSelf);
        // Half a second is when the new screen appears, so an earlier press means the old READY
        // was accepted.
        Assert.InRange(keys.SpaceAt, 0.5, 0.7);
    }

    [Fact]
    public void A_huge_caption_is_cut_short_in_messages()
    {
        var caption = new string('x', 900_000);
        // The caption stands where a step name belongs, so parsing fails and the message has to
        // quote it.
        var parsing = Assert.Throws<InputScriptException>(() => InputScript.Parse($"{caption} now", "road.txt")).Message;
        Ui.Button(Ui.Canvas("Menu"), "PLAY");
        Host.StepFrame();
        Host.Script = InputScript.Parse($"click \"{caption}\" 0.5", "road.txt");

        Assert.Equal(1, Host.Run());

        var playing = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.All([parsing, playing], m =>
        {
            Assert.InRange(m.Length, 1, 300);
            // The quoted text is cut to 79 characters and an ellipsis, 80 in all, before the
            // closing quote.
            Assert.Contains(new string('x', 79) + "…'", m);
        });
    }

    /// <summary>
    /// Swaps two objects on the Frames-th update after being armed. From 2, the first update leaves
    /// 1 and returns, and the second reaches 0 and swaps. At zero or below the guard returns first,
    /// so the swap happens once per arming.
    /// </summary>
    private sealed class SwapAfter : Component
    {
        public SceneObject? Old, New;
        public int Frames = -1;

        protected internal override void Update()
        {
            if (Frames <= 0 || --Frames > 0) return;
            Old?.SetActive(false);
            New?.SetActive(true);
        }
    }

    /// <summary>
    /// Hides its target on the update that brings Frames to exactly 0. Frames must start at 1 or
    /// more: a start of 0 goes straight to -1 and misses it.
    /// </summary>
    private sealed class HideAfter : Component
    {
        public SceneObject? Target;
        public int Frames;

        protected internal override void Update()
        {
            if (--Frames == 0) Target?.SetActive(false);
        }
    }

    /// <summary>
    /// HeldW counts frames with W down, while SpaceDowns counts only the frames in which Space goes
    /// down, so holding Space adds one.
    /// </summary>
    private sealed class KeyRecorder : Component
    {
        public int HeldW;
        public int SpaceDowns;
        /// <summary>
        /// NaN until Space is pressed; it sorts below all numbers, so a range check fails if the
        /// press never came.
        /// </summary>
        public double SpaceAt = double.NaN;

        protected internal override void Update()
        {
            if (Curbside.Engine.Core.Input.GetKey(KeyCode.W)) HeldW++;
            if (!Curbside.Engine.Core.Input.GetKeyDown(KeyCode.Space)) return;
            SpaceDowns++;
            SpaceAt = Time.UnscaledTimeSinceStart;
        }
    }
}
