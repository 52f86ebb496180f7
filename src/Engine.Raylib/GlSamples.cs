using System.Runtime.InteropServices;

namespace Curbside.Engine.Raylib;

/// <summary>
/// Asks OpenGL how many samples the window's surface has: the multisampling hint is only a hint, and a display
/// without multisampled surfaces silently gives a plain one.
/// </summary>
internal static partial class GlSamples
{
    private const int GlSamplesQuery = 0x80A9;

    public static int? OfWindow()
    {
        try
        {
            int samples = 0;
            if (OperatingSystem.IsWindows()) WinGetIntegerv(GlSamplesQuery, ref samples);
            else if (OperatingSystem.IsLinux()) LinuxGetIntegerv(GlSamplesQuery, ref samples);
            else return null;
            return samples;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private const int GlMultisample = 0x809D;

    /// <summary>
    /// Draws with the window's samples or, off, one sample a pixel (edges unsmoothed, as in a plain window; the samples
    /// are still stored and resolved, so it saves only part of their cost). Returns whether drawing now uses them,
    /// null where OpenGL cannot be asked.
    /// </summary>
    public static bool? UseSamples(bool on)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                if (on) WinEnable(GlMultisample); else WinDisable(GlMultisample);
                return WinIsEnabled(GlMultisample) != 0;
            }
            if (!OperatingSystem.IsLinux()) return null;
            if (on) LinuxEnable(GlMultisample); else LinuxDisable(GlMultisample);
            return LinuxIsEnabled(GlMultisample) != 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glEnable")]
    private static partial void LinuxEnable(int cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glDisable")]
    private static partial void LinuxDisable(int cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glIsEnabled")]
    private static partial byte LinuxIsEnabled(int cap);

    [LibraryImport("opengl32.dll", EntryPoint = "glEnable")]
    private static partial void WinEnable(int cap);

    [LibraryImport("opengl32.dll", EntryPoint = "glDisable")]
    private static partial void WinDisable(int cap);

    [LibraryImport("opengl32.dll", EntryPoint = "glIsEnabled")]
    private static partial byte WinIsEnabled(int cap);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void LinuxGetIntegerv(int name, ref int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetIntegerv")]
    private static partial void WinGetIntegerv(int name, ref int value);
}
