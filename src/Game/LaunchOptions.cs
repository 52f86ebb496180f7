/*
 * Turns the game's argument list into one options object, or into a single error text when an
 * argument is wrong. Parse walks the list once from left to right, and each option sets its
 * property and consumes its own value. Rules that involve two options wait until the walk is over,
 * so the order in which the player writes them does not matter. The setters are private, so Parse
 * alone fills the properties, and callers must test its result for null before reading them. A
 * combination that is merely useless goes into Warnings and still yields a result.
 */
using System.Globalization;
using Curbside.Engine.Core;

namespace Curbside.Game;

/// <summary>The command line of the game, parsed.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// The closing quotes set the margin: their indentation is stripped from every line, so no line
    /// of text may start left of them. Nothing ties this text to the switch in Parse, so a new
    /// option has to be added in both places.
    /// </summary>
    public const string Usage = """
        Usage: TruckGame [options]
          --help                 show this text and exit
          --version              print the game's version and exit
          --data-dir DIR         keep saves and logs in DIR instead of the player's data folder
          --headless             no window and no sound; the clock is simulated and runs flat out
          --seconds S            quit after S seconds (real time in the window, simulated time headless)
          --frames N             quit after N frames
          --screenshot FILE      write a PNG of the last frame before quitting (window only)
          --offline              behave as if the machine had no network
          --fullscreen           start in full screen (F11 toggles)
          --log-level LEVEL      info, warning, error or none (default info)
          --level MODE:INDEX     start level INDEX (0-9) of mode MODE (0 levels, 1 checkpoints)
          --autoplay             drive the level to its complete screen, then quit (exit 1 if it could not,
                                 at the latest after 30 minutes of game clock); closes the ads and declines
                                 the consent form as it goes
          --script FILE          play the timed steps in FILE (wait, wait-for, click, press, hold, screenshot),
                                 then quit (exit 1 if a step could not be done); with --autoplay
                                 the autopilot drives and the script decides when to stop
          --remote-config FILE   the remote configuration "server" values (default: content/remote-config.json)
          --sdk-profile FILE     latency, failures and answers of the simulated services (default: content/sdk-profile.json)
          --ads-demo             show the simulated ads in turn (banners, countdown, interstitial, rewarded)
          --diagnostics          start with the frame-rate and system figures shown (F3 shows and hides them)
          --level-file FILE      play the level in FILE (format: docs/level-format.md) in mode 0, or in the mode
                                 given by --level MODE; nothing of it is stored
          --check-levels [PATH]  check the level file PATH, every level file under the folder PATH, or the
                                 shipped levels; print each problem and exit 1 if there are any
        """;

    public bool Help { get; private set; }
    public bool Version { get; private set; }
    public string? DataDir { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given; a given value is above 0 and at most MaxSeconds.
    /// </summary>
    public double? Seconds { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Offline { get; private set; }
    public bool Fullscreen { get; private set; }
    public LogLevel LogLevel { get; private set; } = LogLevel.Info;

    /// <summary>True when the player asked for a log level; the game then keeps it as asked.</summary>
    public bool LogLevelChosen { get; private set; }
    /// <summary>
    /// Set by the full MODE:INDEX form only, and never together with LevelFile in a returned
    /// result; a bare mode ends up in LevelFileMode.
    /// </summary>
    public (int Mode, int Index)? Level { get; private set; }
    public bool Autoplay { get; private set; }
    public string? Script { get; private set; }
    public bool AdsDemo { get; private set; }
    public bool Diagnostics { get; private set; }
    /// <summary>A level file to play instead of the shipped levels (its mode from --level MODE, else 0).</summary>
    public string? LevelFile { get; private set; }
    /// <summary>The mode of <see cref="LevelFile"/>.</summary>
    public int LevelFileMode { get; private set; }
    public bool CheckLevels { get; private set; }
    /// <summary>The file or folder to check; null checks the shipped levels.</summary>
    public string? CheckLevelsPath { get; private set; }

    /// <summary>Combinations that run but do not do what they seem to ask; the game logs each at start.</summary>
    public List<string> Warnings { get; } = [];
    public string? RemoteConfig { get; private set; }
    public string? SdkProfile { get; private set; }

    /// <summary>Longest run --seconds may ask for: a day.</summary>
    public const double MaxSeconds = 24 * 3600;

    /// <summary>Most frames --frames may ask for: a day at a high frame rate.</summary>
    public const int MaxFrames = 24 * 3600 * 240;

    /// <summary>Parses the arguments; on a mistake returns null with the reason in <paramref name="error"/>.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        // Holds the mode from a bare "--level 1" until the loop ends, because --level-file may
        // come later in the list.
        int? levelModeOnly = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Fetches the current option's value by moving the loop's own index onto it, so the
            // loop then continues after the value. Call it exactly once per value: a second call
            // would take the next argument as well.
            string Value()
            {
                if (i + 1 >= args.Count) throw new FormatException($"{a} needs a value");
                var value = args[++i];
                // "--data-dir --headless" is a forgotten value, not a folder named --headless.
                if (value.StartsWith("--", StringComparison.Ordinal) || (value.Length > 1 && value[0] == '-' && char.IsAsciiLetter(value[1])))
                    throw new FormatException($"{a} needs a value, not the option '{value}' (write ./{value} for a file of that name)");
                // A lone "-" and negative numbers get this far, so "--seconds -5" is answered with
                // the allowed range and not with "needs a value".
                return value;
            }
            // FormatException is the one way a case, or Value, reports a mistake; the catch turns
            // it into the error text. Other exception types pass through to the caller.
            try
            {
                // Names must match exactly, including case, and "--frames=5" is not split, so it
                // counts as unknown. When an option with a value is repeated, the last one wins.
                switch (a)
                {
                    // Parsing goes on after this, so a mistake further along still makes the whole
                    // result null.
                    case "--help" or "-h": o.Help = true; break;
                    case "--version": o.Version = true; break;
                    case "--data-dir":
                        var dir = Value();
                        // An empty folder name would quietly mean the folder the game was started from.
                        if (string.IsNullOrWhiteSpace(dir)) throw new FormatException("--data-dir needs a folder name");
                        if (Engine.Persistence.DataFolder.Unsuitable(dir) is { } why)
                            throw new FormatException($"--data-dir: {why}; choose a folder of your own, such as ~/curbside-data");
                        o.DataDir = dir;
                        break;
                    case "--headless": o.Headless = true; break;
                    case "--seconds":
                        // Written as !(s > 0) so that NaN, which fails every comparison, is
                        // refused too; infinity fails the upper bound. The invariant culture makes
                        // "1.5" mean one and a half on every machine.
                        if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !(s > 0) || s > MaxSeconds)
                            throw new FormatException($"--seconds needs a number of seconds above 0 and at most {MaxSeconds:0} (a day)");
                        o.Seconds = s;
                        break;
                    case "--frames":
                        // Text too large for an int makes TryParse return false, so it gets the
                        // same message as a value out of range.
                        if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var f) || f <= 0 || f > MaxFrames)
                            throw new FormatException($"--frames needs a whole number from 1 to {MaxFrames}");
                        o.Frames = f;
                        break;
                    case "--screenshot": o.Screenshot = Value(); break;
                    case "--offline": o.Offline = true; break;
                    case "--fullscreen": o.Fullscreen = true; break;
                    case "--log-level":
                        o.LogLevel = Value().ToLowerInvariant() switch
                        {
                            "info" => LogLevel.Info,
                            "warning" or "warn" => LogLevel.Warning,
                            "error" => LogLevel.Error,
                            "none" or "off" => LogLevel.None,
                            var other => throw new FormatException($"--log-level needs info, warning, error or none, not '{other}'"),
                        };
                        // Lets the game tell an explicit "info" from the default, which has the
                        // same value.
                        o.LogLevelChosen = true;
                        break;
                    // Has to stand before the plain --level case, which would reject a mode
                    // without an index. "--level 1" matches here, while "--level 1:3" falls to the
                    // next case.
                    case "--level" when i + 1 < args.Count && args[i + 1] is "0" or "1":
                        levelModeOnly = args[++i][0] - '0';
                        break;
                    case "--level":
                        var parts = Value().Split(':');
                        // NumberStyles.None admits digits only, so signs and spaces are refused:
                        // "1:3" gives mode 1, index 3, but "1:+3" and "1:3:0" fail. The upper
                        // bound follows LevelCount, whereas the messages and Usage spell out 0 to
                        // 9.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var mode) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index) ||
                            mode is < 0 or > 1 || index is < 0 or >= Gameplay.LevelProgress.LevelCount)
                            throw new FormatException("--level needs MODE:INDEX with MODE 0 or 1 and INDEX 0 to 9");
                        o.Level = (mode, index);
                        break;
                    case "--autoplay": o.Autoplay = true; break;
                    case "--script": o.Script = Value(); break;
                    case "--remote-config": o.RemoteConfig = Value(); break;
                    case "--sdk-profile": o.SdkProfile = Value(); break;
                    case "--ads-demo": o.AdsDemo = true; break;
                    case "--diagnostics": o.Diagnostics = true; break;
                    case "--level-file":
                        var levelFile = Value();
                        if (string.IsNullOrWhiteSpace(levelFile)) throw new FormatException("--level-file needs a file name");
                        o.LevelFile = levelFile;
                        break;
                    case "--check-levels":
                        o.CheckLevels = true;
                        // The path is optional: without one the shipped levels are checked.
                        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CheckLevelsPath = args[++i];
                        break;
                    // Stray words land here as well, since a value is consumed together with its
                    // option.
                    default: throw new FormatException($"unknown option '{a}'");
                }
            }
            catch (FormatException ex)
            {
                // The first mistake ends parsing, and the options gathered so far are dropped.
                error = ex.Message;
                return null;
            }
        }
        if (levelModeOnly is { } onlyMode)
        {
            if (o.LevelFile is null)
            {
                error = "--level needs MODE:INDEX with MODE 0 or 1 and INDEX 0 to 9 (MODE alone goes with --level-file)";
                return null;
            }
            o.LevelFileMode = onlyMode;
        }
        // Only MODE:INDEX sets Level, so "--level 1 --level-file FILE" passes and "--level 1:3
        // --level-file FILE" is refused.
        if (o.LevelFile is not null && o.Level is not null)
        {
            error = "--level-file plays its own level: give its mode as --level MODE, without an index";
            return null;
        }
        // Screenshot keeps its value here; only the warning is added.
        if (o.Headless && o.Screenshot is not null)
            o.Warnings.Add("--screenshot has no effect with --headless: nothing is drawn, so no picture is written.");
        return o;
    }
}
