using System.Diagnostics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Curbside.Engine.Raylib;

/// <summary>
/// The run loop in a native window: opens it, steps the engine on the real clock (paced to
/// <see cref="Time.TargetFrameRate"/>), draws each frame with <see cref="RaylibRenderer"/> and reports window events
/// to the engine (close → quit, focus, minimise → pause). F11 toggles full screen; Esc is left to the game.
/// </summary>
public sealed class RaylibHost : EngineHost
{
    private static bool _windowOpen;
    // raylib keeps the multisampling hint for the rest of the process once a window asked for it.
    private static bool _askedForSamples;
    private readonly HashSet<string> _reported = [];
    private Stopwatch _clock = new();
    private double _lastFrameStart;
    private double _frameStart;
    private bool _focused;
    private bool _minimised;
    private FrameWork? _frameWork;

    public RaylibHost(GameEngine? engine = null) : base(engine) => _onQualityChanged = () => _samplingChanged = true;

    public string Title { get; set; } = "Curbside";
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Where the window was when the game last closed; the window opens there again when it fits the display.</summary>
    public WindowPlacement? Placement { get; set; }

    /// <summary>Where the window was when it closed (null before, and after a run in full screen).</summary>
    public WindowPlacement? ClosedPlacement { get; private set; }

    /// <summary>Start in (borderless) full screen.</summary>
    public bool FullScreen { get; set; }

    /// <summary>
    /// 4× multisampling. Null follows the quality level in force when the window opens, none while that level is
    /// still a guess (raylib takes it only at window creation, so a later change of level shows from the next start).
    /// </summary>
    public bool? Msaa { get; set; }

    /// <summary>Write the last drawn frame to this PNG file (relative paths are to the working directory).</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>A PNG for the window's icon (title bar, task bar), or null for the system's default.</summary>
    public byte[]? IconPng { get; set; }

    /// <summary>True once the screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Milliseconds from opening the window to the end of the first drawn frame (null before).</summary>
    public double? FirstFrameMilliseconds { get; private set; }

    /// <summary>Milliseconds from the process's start to the end of the first drawn frame (null before).</summary>
    public double? FirstFrameAfterProcessStartMilliseconds { get; private set; }

    /// <summary>Samples per pixel of the open window (0 or 1 without multisampling; null when it cannot be asked).</summary>
    public int? Samples { get; private set; }

    /// <summary>Whether the open window asked for multisampling (what it got is <see cref="Samples"/>).</summary>
    public bool Multisampled { get; private set; }

    /// <summary>
    /// Whether drawing uses the window's samples: a window that has them stops using them while the level in force
    /// has none (a level lowered after the window opened), so that level costs nearly what it does in a plain window.
    /// </summary>
    public bool DrawsSamples { get; private set; }

    private bool _samplingChanged;
    private readonly Action _onQualityChanged;

    public int FramesDrawn { get; private set; }

    /// <summary>Called after every drawn frame with the milliseconds its step and drawing took (not the waiting).</summary>
    public Action<double>? FrameWorkMeasured { get; set; }

    /// <summary>Called once the window and renderer are ready, before the first frame (scene set-up that needs them).</summary>
    public Action<RaylibHost>? WindowOpened { get; set; }

    /// <summary>The renderer while <see cref="EngineHost.Run"/> is running.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    public override bool DrawsFrames => true;

    /// <summary>Opens the window. Throws <see cref="WindowUnavailableException"/> when none can be opened.</summary>
    protected override void Open()
    {
        if (_windowOpen) throw new InvalidOperationException("A window is already open in this process.");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new WindowUnavailableException("No display: DISPLAY is not set (run under a desktop session or xvfb-run).");

        _clock = Stopwatch.StartNew();
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        var multisampled = Msaa ?? QualitySettings.WindowMultisampling;
        if (!multisampled && _askedForSamples) Log.Warning("An earlier window in this process had multisampling; this one gets it too.");
        _askedForSamples |= multisampled;
        Multisampled = multisampled;
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | (multisampled ? ConfigFlags.Msaa4xHint : 0));
        Rl.InitWindow(Math.Max(160, Width), Math.Max(120, Height), Title);
        if (!Rl.IsWindowReady() && multisampled)
        {
            // A display without multisampled surfaces still gets a window, just without the smoothing.
            Log.Warning("No multisampled window could be opened; opening one without multisampling.");
            Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
            Rl.InitWindow(Math.Max(160, Width), Math.Max(120, Height), Title);
        }
        if (!Rl.IsWindowReady()) throw new WindowUnavailableException("The window could not be opened (no display or no OpenGL 3.3).");
        _windowOpen = true;
        Samples = GlSamples.OfWindow();
        DrawsSamples = Samples >= 2;
        if (DrawsSamples)
        {
            QualitySettings.Changed += _onQualityChanged;
            _samplingChanged = true;
        }
        if (multisampled) Log.Info(Samples is < 2 ? "The window has no multisampling (the display offers none); edges stay unsmoothed." : $"The window draws with {Samples?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "an unknown number of"} samples per pixel.");
        try
        {
            Rl.SetExitKey(KeyboardKey.Null);
            SetIcon();
            FitToDisplay();
            if (FullScreen) Rl.ToggleBorderlessWindowed();
            Renderer = new RaylibRenderer();
            _frameWork = Engine.GetSystem<FrameWork>();
            Engine.InputDevice = new RaylibInputDevice();
            Engine.Input.ScreenSize = new System.Numerics.Vector2(Rl.GetScreenWidth(), Rl.GetScreenHeight());
            Curbside.Engine.Platform.Display.Device = new RaylibDisplay();
            WindowOpened?.Invoke(this);
        }
        catch
        {
            Close();
            throw;
        }
        _focused = Rl.IsWindowFocused();
        _minimised = false;
        _lastFrameStart = _clock.Elapsed.TotalSeconds;
    }

    // A display smaller than the window would hide the controls along its edges: the window shrinks to the display
    // and asks the window manager to maximise it, which leaves room for the title bar and the desktop's panels.
    private void FitToDisplay()
    {
        var monitor = Rl.GetCurrentMonitor();
        var origin = Rl.GetMonitorPosition(monitor);
        int dw = Rl.GetMonitorWidth(monitor), dh = Rl.GetMonitorHeight(monitor);
        var wanted = Placement;
        var fit = WindowPlacement.Fit(wanted?.Width ?? Width, wanted?.Height ?? Height,
            wanted is { } p ? p.X - (int)origin.X : null, wanted is { } q ? q.Y - (int)origin.Y : null, dw, dh);
        if (fit.Width != Rl.GetScreenWidth() || fit.Height != Rl.GetScreenHeight()) Rl.SetWindowSize(fit.Width, fit.Height);
        Rl.SetWindowPosition(fit.X + (int)origin.X, fit.Y + (int)origin.Y);
        if (dw > 0 && dh > 0 && (Width > dw || Height > dh) && wanted is null) Rl.MaximizeWindow();
        Rl.SetWindowMinSize(Math.Min(WindowPlacement.MinWidth, Math.Max(1, dw)), Math.Min(WindowPlacement.MinHeight, Math.Max(1, dh)));
    }

    // macOS takes the icon from the application bundle and ignores this; a picture raylib cannot read leaves the default.
    private void SetIcon()
    {
        if (IconPng is not { Length: > 0 } png) return;
        var image = Rl.LoadImageFromMemory(".png", png);
        if (!Rl.IsImageValid(image))
        {
            Log.Warning("The window icon could not be read; the window keeps the system's default icon.");
            return;
        }
        Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Rl.SetWindowIcon(image);
        Rl.UnloadImage(image);
    }

    protected override void Close()
    {
        if (!_windowOpen) return;
        try { Engine.NotifyQuit(); }
        finally
        {
            if (!Rl.IsWindowFullscreen() && !Rl.IsWindowState(ConfigFlags.BorderlessWindowMode) && !Rl.IsWindowMinimized())
            {
                var at = Rl.GetWindowPosition();
                ClosedPlacement = new WindowPlacement((int)at.X, (int)at.Y, Rl.GetScreenWidth(), Rl.GetScreenHeight());
            }
            Engine.InputDevice = null;
            Curbside.Engine.Platform.Display.Device = null;
            MouseButtonEdges.Uninstall();
            QualitySettings.Changed -= _onQualityChanged;
            Renderer?.Dispose();
            Renderer = null;
            Rl.CloseWindow();
            _windowOpen = false;
        }
    }

    protected override double BeginFrame(out bool closing)
    {
        _frameStart = _clock.Elapsed.TotalSeconds;
        closing = Rl.WindowShouldClose();
        if (!closing)
        {
            bool nowFocused = Rl.IsWindowFocused();
            if (nowFocused != _focused) { _focused = nowFocused; Engine.NotifyFocus(_focused); }
            bool nowMinimised = Rl.IsWindowMinimized();
            if (nowMinimised != _minimised) { _minimised = nowMinimised; Engine.NotifyPause(_minimised); }
            if (Rl.IsKeyPressed(KeyboardKey.F11)) Rl.ToggleBorderlessWindowed();
        }
        var seconds = _frameStart - _lastFrameStart;
        _lastFrameStart = _frameStart;
        return seconds;
    }

    protected override void EndFrame(bool last)
    {
        if (_samplingChanged) UseSamples();
        Rl.BeginDrawing();
        try { Renderer!.DrawFrame(Engine); }
        catch (Exception ex) { Report("frame", ex); }
        // By index: a foreach over the read-only view would allocate its enumerator every frame.
        var shots = RequestedScreenshots;
        for (var i = 0; i < shots.Count; i++) WriteScreenshot(shots[i]);
        if (last && ScreenshotPath is not null) ScreenshotWritten = WriteScreenshot(ScreenshotPath);
        Rl.EndDrawing();
        FramesDrawn++;
        if (FirstFrameMilliseconds is null)
        {
            FirstFrameMilliseconds = _clock.Elapsed.TotalMilliseconds;
            FirstFrameAfterProcessStartMilliseconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        var work = (_clock.Elapsed.TotalSeconds - _frameStart) * 1000.0;
        _frameWork?.Record(work);
        FrameWorkMeasured?.Invoke(work);
    }

    // Samples are fixed with the window, but whether drawing uses them is not.
    private void UseSamples()
    {
        _samplingChanged = false;
        var wanted = Msaa ?? QualitySettings.WindowMultisampling;
        if (GlSamples.UseSamples(wanted) is not { } now || now == DrawsSamples) return;
        DrawsSamples = now;
        Log.Info(now ? "Drawing with the window's multisampling." : $"Drawing without the window's multisampling at {QualitySettings.names[QualitySettings.GetQualityLevel()]}; it leaves the window at the next start.");
    }

    protected override void WaitForNextFrame() => Pace(_clock, _frameStart);

    // Sleeps the wait in whole milliseconds and never spins: a frame that starts under a millisecond early costs
    // nothing (the engine steps by the real time that passed), a core spinning costs the driver's threads.
    private void Pace(Stopwatch clock, double frameStart)
    {
        var target = Engine.Time.TargetFrameRate;
        if (target <= 0) return;
        var left = frameStart + 1.0 / target - clock.Elapsed.TotalSeconds;
        var ms = (int)(left * 1000.0);
        if (ms > 0) Thread.Sleep(ms);
    }

    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (!Path.HasExtension(full)) full += ".png";
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Flush what raylib still holds in its batch, or the last UI commands would be missing.
            Rlgl.DrawRenderBatchActive();
            var image = Rl.LoadImageFromScreen();
            try
            {
                var written = Rl.ExportImage(image, full);
                if (written) Log.Info($"Screenshot written to {full}");
                else Log.Error($"Could not write the screenshot to {full}");
                return written;
            }
            finally { Rl.UnloadImage(image); }
        }
        catch (Exception ex)
        {
            Log.Error($"Could not write the screenshot to {path}: {ex.Message}");
            return false;
        }
    }

    private void Report(string what, Exception ex)
    {
        if (_reported.Add(what + ex.Message)) Log.Error($"Drawing the {what} failed: {ex.Message}");
    }
}
