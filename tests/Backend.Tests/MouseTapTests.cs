/*
 * Checks that a press and release arriving between two event polls still reach the game as one
 * click, by sending fake X events to a real window. Tapper, a component in the test scene, moves
 * the pointer, taps, and counts the edges Input reports while the host runs. The other two tests
 * call MouseButtonEdges.FunctionSymbols directly, with the shipped Linux library and with bytes
 * that are no readable ELF file.
 */
using System.Runtime.InteropServices;
using Curbside.Engine.Core;
using Curbside.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Curbside.Backend.Tests;

public sealed class MouseTapTests
{
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);

    /// <summary>Counts the left button's edges the game sees, and taps once the pointer is over the window.</summary>
    private sealed class Tapper(nint display) : Component
    {
        public int Frame, Downs, Ups;

        protected override void Update()
        {
            if (Input.GetMouseButtonDown(MouseButton.Left)) Downs++;
            if (Input.GetMouseButtonUp(MouseButton.Left)) Ups++;
            var at = Rl.GetWindowPosition();
            // Frame becomes 1 in the first update, so the pointer moves in the second and has four
            // frames to settle before the tap. The offset 200, 150 is the middle of the 400 by 300
            // window.
            if (++Frame == 2) XTestFakeMotionEvent(display, -1, (int)at.X + 200, (int)at.Y + 150, 0);
            if (Frame == 6)
            {
                // Press and release sent together: both reach the window before its next event poll.
                XTestFakeButtonEvent(display, 1, 1, 0);
                XTestFakeButtonEvent(display, 1, 0, 0);
            }
            // Sends the queued fake events and waits until the X server has processed them;
            // otherwise they could sit in this connection's buffer.
            XSync(display, 0);
        }
    }

    [SkippableFact]
    public void A_tap_between_two_event_polls_reaches_the_game_as_a_click()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "No X display (DISPLAY is unset); run under xvfb-run to include the window test.");
        nint display;
        // This call loads only libX11. libXtst is loaded at Tapper's first fake event, which is
        // why host.Run has its own catch for a missing library.
        try { display = XOpenDisplay(0); }
        catch (DllNotFoundException ex) { throw new SkipException("No X test extension: " + ex.Message); }
        Skip.If(display == 0, "The X display could not be opened.");
        try
        {
            var tapper = new Tapper(display);
            using var host = new RaylibHost { MaxFrames = 14, Width = 400, Height = 300 };
            host.Engine.Time.TargetFrameRate = 0;
            host.Engine.Scenes.AddToBuild("Tap", _ => new SceneObject("Tapper").AddComponent(tapper));
            host.Engine.LoadFirstScene();
            try { host.Run(); }
            catch (WindowUnavailableException ex) { throw new SkipException("No window could be opened: " + ex.Message); }
            catch (DllNotFoundException ex) { throw new SkipException("No X test extension: " + ex.Message); }
            // A lost tap would give 0 and 0, a repeated one more than 1.
            Assert.Equal((1, 1), (tapper.Downs, tapper.Ups));
        }
        finally { XCloseDisplay(display); }
    }

    [SkippableFact]
    public void The_shipped_window_library_keeps_the_symbols_the_tap_hook_needs()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "The hook is made for the Linux library only.");
        var file = new[] { "runtimes/linux-x64/native/libraylib.so", "libraylib.so" }.Select(p => Path.Combine(AppContext.BaseDirectory, p)).First(File.Exists);
        var symbols = MouseButtonEdges.FunctionSymbols(File.ReadAllBytes(file), MouseButtonEdges.Needed);
        Assert.NotNull(symbols);
        // Two names that resolved to the same value would lower the distinct count.
        Assert.Equal(MouseButtonEdges.Needed.Length, symbols.Values.Distinct().Count());
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 })]
    [InlineData(new byte[] { (byte)'M', (byte)'Z', 0x90, 0, 3, 0, 0, 0, 4, 0, 0, 0, 0xFF, 0xFF, 0, 0 })]
    public void A_library_that_is_not_a_readable_elf_is_left_unhooked(byte[] file)
    {
        // The 6-byte ELF start grows to 86 bytes, enough for a 64-byte header whose remaining
        // fields are all ones. The empty input stays empty.
        var padded = file.Length < 6 ? file : file.Concat(Enumerable.Repeat((byte)0xFF, 80)).ToArray();
        Assert.Null(MouseButtonEdges.FunctionSymbols(padded, ["InitWindow"]));
    }
}
