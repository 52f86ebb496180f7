using System.Runtime.InteropServices;
using Curbside.Engine.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Curbside.Engine.Raylib;

/// <summary>The open window's display: refresh rate, size and full-screen state, and the driver's name for the GPU.</summary>
internal sealed partial class RaylibDisplay : IDisplayDevice
{
    private const int GlRenderer = 0x1F01;
    // Asked once: the driver's answer does not change while the window is open.
    private readonly string _device = ReadRenderer();

    public int RefreshRate
    {
        get
        {
            var rate = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
            return rate > 0 ? rate : 0;
        }
    }

    public (int Width, int Height) Size => (Rl.GetScreenWidth(), Rl.GetScreenHeight());

    public bool FullScreen => Rl.IsWindowFullscreen() || Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public string GraphicsDeviceName => _device;

    // OpenGL has no portable query for the card's memory.
    public int GraphicsMemoryMegabytes => 0;

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (FullScreen != fullScreen) Rl.ToggleBorderlessWindowed();
        if (!fullScreen) Rl.SetWindowSize(width, height);
    }

    private static string ReadRenderer()
    {
        try
        {
            var text = OperatingSystem.IsWindows() ? WinGetString(GlRenderer) : OperatingSystem.IsLinux() ? LinuxGetString(GlRenderer) : 0;
            return text == 0 ? "unknown" : Marshal.PtrToStringAnsi(text) ?? "unknown";
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint LinuxGetString(int name);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint WinGetString(int name);
}
