using Curbside.Engine.Core;

namespace Curbside.Engine.Platform;

/// <summary>What the window backend knows of the display and lets the game change.</summary>
public interface IDisplayDevice
{
    /// <summary>Refresh rate of the display the window is on, in hertz; 0 when it cannot be told.</summary>
    int RefreshRate { get; }

    /// <summary>The window's current size in pixels.</summary>
    (int Width, int Height) Size { get; }

    bool FullScreen { get; }

    /// <summary>Name of the graphics device as its driver reports it.</summary>
    string GraphicsDeviceName { get; }

    /// <summary>Memory of the graphics device in megabytes; 0 when the driver does not say.</summary>
    int GraphicsMemoryMegabytes { get; }

    void SetResolution(int width, int height, bool fullScreen);
}

/// <summary>
/// The display as the game sees it. The window host puts its device here when the window opens; headless runs
/// have none and answer with a plain 1280×720 display at 60 Hz, remembering a requested resolution.
/// </summary>
public static class Display
{
    private static (int Width, int Height) _headlessSize = (1280, 720);
    private static bool _headlessFullScreen;

    static Display() => StaticState.Register(nameof(Display), static () =>
    {
        Device = null;
        _headlessSize = (1280, 720);
        _headlessFullScreen = false;
    });

    public static IDisplayDevice? Device { get; set; }

    public static int RefreshRate => Device?.RefreshRate ?? 60;
    public static int Width => Device?.Size.Width ?? _headlessSize.Width;
    public static int Height => Device?.Size.Height ?? _headlessSize.Height;
    public static bool FullScreen => Device?.FullScreen ?? _headlessFullScreen;
    public static string GraphicsDeviceName => Device?.GraphicsDeviceName ?? "none (headless)";
    public static int GraphicsMemoryMegabytes => Device?.GraphicsMemoryMegabytes ?? 0;

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (Device is { } device) device.SetResolution(width, height, fullScreen);
        else (_headlessSize, _headlessFullScreen) = ((width, height), fullScreen);
    }
}
