using System.Globalization;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Engine.UI;

namespace Curbside.Engine.Hosting;

/// <summary>A script that cannot be read: the message names the file, the line and what is wrong.</summary>
public sealed class InputScriptException(string message) : FormatException(message);

/// <summary>
/// Timed steps a host plays into the input, one line each, so a whole road through the game can be driven and
/// checked without a person: <c>wait S</c>, <c>wait-for "TEXT" [S]</c>, <c>click "CAPTION" [S]</c>,
/// <c>press KEY</c>, <c>hold KEY S</c>, <c>screenshot FILE</c>. Blank lines and lines starting with # are skipped.
/// Time is the host's clock (real in the window, simulated headless). The run ends when the script does; a step
/// that cannot be done ends it with exit code 1 and an error naming the line. A <c>wait-for</c> right after a
/// <c>click</c> whose text is already shown when the click lands waits until the shown words change, so it cannot
/// be satisfied by the screen the click is leaving.
/// </summary>
public sealed class InputScript
{
    /// <summary>How long <c>wait-for</c> and <c>click</c> wait for their words to be shown, unless the line says.</summary>
    public const double DefaultWaitSeconds = 10;

    private const double MaxSeconds = 24 * 3600;
    private const int MaxBytes = 1 << 20;

    private readonly List<Step> _steps;
    private readonly HashSet<KeyCode> _heldKeys = [];
    private EngineHost? _host;
    private int _index;
    private int _phase;
    private double _stepStart = double.NaN;
    private Vector2? _pointer;
    private bool _pointerDown;
    private string[]? _textsAtClick;

    private InputScript(string name, List<Step> steps)
    {
        Name = name;
        _steps = steps;
    }

    public enum StepKind { Wait, WaitFor, Click, Press, Hold, Screenshot }

    /// <summary>One line of the script.</summary>
    public sealed record Step(int Line, StepKind Kind, double Seconds = 0, string Text = "", KeyCode Key = KeyCode.None);

    /// <summary>The file the script came from (for messages).</summary>
    public string Name { get; }

    public IReadOnlyList<Step> Steps => _steps;

    /// <summary>Every step was done.</summary>
    public bool Completed { get; private set; }

    /// <summary>A step could not be done; the run was ended with exit code 1.</summary>
    public bool Failed { get; private set; }

    /// <summary>The line of the step being played (0 once the script has ended).</summary>
    public int CurrentLine => _index < _steps.Count ? _steps[_index].Line : 0;

    /// <summary>Reads a script file; a missing, unreadable or faulty file throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) throw new InputScriptException($"{path}: no such script file.");
            text = SafeFile.ReadAllText(path, MaxBytes);
        }
        catch (FileRefusedException ex)
        {
            throw new InputScriptException($"{path}: the script cannot be read: {SafeFile.Reason(ex)}.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"{path}: the script cannot be read ({SafeFile.Reason(ex)}).");
        }
        return Parse(text, path);
    }

    /// <summary>Parses script text; the first faulty line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Parse(string text, string name = "script")
    {
        var steps = new List<Step>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = i + 1;
            var words = Words(lines[i], name, line);
            if (words.Count == 0) continue;
            try { steps.Add(ParseStep(line, words)); }
            catch (FormatException ex) { throw new InputScriptException($"{name} line {line}: {ex.Message}"); }
        }
        if (steps.Count == 0) throw new InputScriptException($"{name}: the script has no steps.");
        return new InputScript(name, steps);
    }

    private static Step ParseStep(int line, List<string> w)
    {
        var verb = w[0].ToLowerInvariant();
        switch (verb)
        {
            case "wait":
                Count(w, 2, 2, "wait SECONDS");
                return new Step(line, StepKind.Wait, Seconds(w[1], allowZero: true));
            case "wait-for":
                Count(w, 2, 3, "wait-for \"TEXT\" [SECONDS]");
                return new Step(line, StepKind.WaitFor, w.Count == 3 ? Seconds(w[2], allowZero: false) : DefaultWaitSeconds, Caption(w[1]));
            case "click":
                Count(w, 2, 3, "click \"CAPTION\" [SECONDS]");
                return new Step(line, StepKind.Click, w.Count == 3 ? Seconds(w[2], allowZero: false) : DefaultWaitSeconds, Caption(w[1]));
            case "press":
                Count(w, 2, 2, "press KEY");
                return new Step(line, StepKind.Press, Key: Key(w[1]));
            case "hold":
                Count(w, 3, 3, "hold KEY SECONDS");
                return new Step(line, StepKind.Hold, Seconds(w[2], allowZero: false), Key: Key(w[1]));
            case "screenshot":
                Count(w, 2, 2, "screenshot FILE");
                return new Step(line, StepKind.Screenshot, Text: w[1]);
            default:
                throw new FormatException($"unknown step '{Cut(w[0])}' (known: wait, wait-for, click, press, hold, screenshot)");
        }
    }

    private static void Count(List<string> w, int min, int max, string form)
    {
        if (w.Count < min || w.Count > max) throw new FormatException($"'{Cut(w[0])}' is written {form}");
    }

    private static string Caption(string s) =>
        s.Trim().Length == 0 ? throw new FormatException("the caption is empty") : s.Trim();

    private static double Seconds(string s, bool allowZero)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !double.IsFinite(v))
            throw new FormatException($"'{Cut(s)}' is not a number of seconds");
        if (v < 0 || (!allowZero && v == 0)) throw new FormatException($"the seconds must be {(allowZero ? "zero or more" : "more than zero")}, not {Cut(s)}");
        if (v > MaxSeconds) throw new FormatException($"{Cut(s)} seconds is more than a day");
        return v;
    }

    private static KeyCode Key(string s)
    {
        var name = s.ToLowerInvariant() switch
        {
            "up" => nameof(KeyCode.UpArrow),
            "down" => nameof(KeyCode.DownArrow),
            "left" => nameof(KeyCode.LeftArrow),
            "right" => nameof(KeyCode.RightArrow),
            "esc" => nameof(KeyCode.Escape),
            "return" => nameof(KeyCode.Enter),
            "shift" => nameof(KeyCode.LeftShift),
            "ctrl" or "control" => nameof(KeyCode.LeftControl),
            "alt" => nameof(KeyCode.LeftAlt),
            [var d] when char.IsAsciiDigit(d) => "Alpha" + d,
            _ => s,
        };
        // Enum.TryParse also takes numbers; only names are keys here.
        if (name.Length > 0 && char.IsAsciiLetter(name[0]) && Enum.TryParse<KeyCode>(name, ignoreCase: true, out var key) &&
            key is not KeyCode.None and not KeyCode.Count)
            return key;
        throw new FormatException($"unknown key '{Cut(s)}' (letters, digits, Space, Enter, Escape, Tab, Backspace, arrows Up/Down/Left/Right, F1-F12, Shift, Ctrl, Alt)");
    }

    /// <summary>Words from a script as they appear in a message: at most 80 characters, the rest cut to an ellipsis.</summary>
    internal static string Cut(string s) => s.Length <= 80 ? s : s[..79] + "…";

    // Splits a line into words; a word in double quotes may hold blanks. A # outside quotes starts a comment.
    private static List<string> Words(string line, string name, int lineNumber)
    {
        var words = new List<string>();
        var i = 0;
        line = line.TrimEnd('\r');
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '#') break;
            if (line[i] == '"')
            {
                var end = line.IndexOf('"', i + 1);
                if (end < 0) throw new InputScriptException($"{name} line {lineNumber}: a quote is not closed");
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line[start..i]);
        }
        return words;
    }

    // ---- playing ----------------------------------------------------------------------------------------------

    /// <summary>Starts playing on <paramref name="host"/>; returns the device the engine reads input from meanwhile.</summary>
    internal IInputDevice Start(EngineHost host, IInputDevice? device)
    {
        _host = host;
        _index = 0;
        _phase = 0;
        _stepStart = double.NaN;
        _heldKeys.Clear();
        _pointer = null;
        _pointerDown = false;
        _textsAtClick = null;
        Completed = false;
        Failed = false;
        return new ScriptedDevice(this, device);
    }

    private void Advance()
    {
        var host = _host!;
        var now = host.SecondsRun;
        while (!Completed && !Failed)
        {
            if (_index >= _steps.Count)
            {
                Completed = true;
                Log.Info($"{Name}: all {_steps.Count} steps done.");
                host.Engine.RequestQuit(host.Engine.ExitCode);
                return;
            }
            var step = _steps[_index];
            if (double.IsNaN(_stepStart)) _stepStart = now;
            if (!Play(step, now - _stepStart, host)) return;
            _index++;
            // The press lands in the frame after this one: what is shown now is the screen the click leaves.
            _textsAtClick = step.Kind == StepKind.Click && _index < _steps.Count && _steps[_index] is { Kind: StepKind.WaitFor } next
                            && UiQuery.IsShowing(next.Text)
                ? [.. UiQuery.ShownTexts()]
                : null;
            _phase = 0;
            _stepStart = double.NaN;
        }
    }

    // True when the step is done; false to go on with it next frame.
    private bool Play(Step step, double elapsed, EngineHost host)
    {
        switch (step.Kind)
        {
            case StepKind.Wait:
                return elapsed >= step.Seconds - 1e-9;
            case StepKind.WaitFor:
                var showing = UiQuery.IsShowing(step.Text);
                if (showing && (_textsAtClick is null || !UiQuery.ShownTexts().SequenceEqual(_textsAtClick))) return true;
                if (elapsed >= step.Seconds - 1e-9)
                    Fail(step, showing
                        ? $"'{Cut(step.Text)}' was shown only as before the click: nothing on screen changed within {step.Seconds:0.###} s"
                        : $"'{Cut(step.Text)}' was not shown within {step.Seconds:0.###} s");
                return false;
            case StepKind.Click:
                return Click(step, elapsed);
            case StepKind.Press:
                if (_phase++ == 0) { _heldKeys.Add(step.Key); return false; }
                _heldKeys.Remove(step.Key);
                return true;
            case StepKind.Hold:
                if (_phase == 0) { _phase = 1; _heldKeys.Add(step.Key); return false; }
                if (elapsed < step.Seconds - 1e-9) return false;
                _heldKeys.Remove(step.Key);
                return true;
            case StepKind.Screenshot:
                host.RequestScreenshot(step.Text);
                return true;
            default:
                return true;
        }
    }

    // Move over the button, press, release: one frame each, through the same pointer path a player's mouse takes.
    private bool Click(Step step, double elapsed)
    {
        switch (_phase)
        {
            case 0:
                var button = UiQuery.FindButton(step.Text);
                if (button is null || !button.IsInteractable())
                {
                    if (elapsed >= step.Seconds - 1e-9)
                    {
                        var shown = UiQuery.ShownCaptions();
                        Fail(step, button is null
                            ? $"no button reads '{Cut(step.Text)}' (shown: {(shown.Count == 0 ? "none" : string.Join(", ", shown.Select(c => $"'{Cut(c)}'")))})"
                            : $"the button '{Cut(step.Text)}' cannot be pressed");
                    }
                    return false;
                }
                var centre = button.RectTransform.ScreenCenter;
                // A person waits while something covers the button (an advertisement, a dialog); so does the script.
                if (!IsUncovered(button, centre))
                {
                    if (elapsed >= step.Seconds - 1e-9) Fail(step, $"the button '{Cut(step.Text)}' stayed covered by something else");
                    return false;
                }
                _pointer = centre;
                _phase = 1;
                return false;
            case 1:
                _pointerDown = true;
                _phase = 2;
                return false;
            default:
                _pointerDown = false;
                return true;
        }
    }

    private bool IsUncovered(Button button, Vector2 point)
    {
        var ui = _host!.Engine.GetSystem<UiSystem>();
        foreach (var cover in ui.CoveredRects)
            if (cover.Contains(point)) return false;
        var hit = ui.Raycast(point);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, button.SceneObject)) return true;
        return hit is null;
    }

    private void Fail(Step step, string message)
    {
        Failed = true;
        _heldKeys.Clear();
        _pointerDown = false;
        Log.Error($"{Name} line {step.Line}: {message}.");
        _host!.Engine.RequestQuit(1);
    }

    /// <summary>Plays the script into the input on top of the real device (which keeps its window size and text).</summary>
    private sealed class ScriptedDevice(InputScript script, IInputDevice? device) : IInputDevice
    {
        private readonly InputState _real = new();

        public void Poll(InputState state)
        {
            if (device is not null)
            {
                _real.BeginFrame();
                device.Poll(_real);
                state.ScreenSize = _real.ScreenSize;
                if (_real.MouseWheel != 0) state.AddWheel(_real.MouseWheel);
                foreach (var c in _real.TypedCharacters) state.AddTypedCharacter(c);
            }
            script.Advance();
            for (var k = KeyCode.None + 1; k < KeyCode.Count; k++)
                state.SetKey(k, script._heldKeys.Contains(k) || (device is not null && _real.GetKey(k)));
            state.SetMouseButton(MouseButton.Left, script._pointerDown || (device is not null && _real.GetMouseButton(MouseButton.Left)));
            if (device is not null)
            {
                state.SetMouseButton(MouseButton.Right, _real.GetMouseButton(MouseButton.Right));
                state.SetMouseButton(MouseButton.Middle, _real.GetMouseButton(MouseButton.Middle));
            }
            if (script._pointer is { } p) state.SetMousePosition(p);
            else if (device is not null) state.SetMousePosition(_real.MousePosition);
        }
    }
}
