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

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void LinuxGetIntegerv(int name, ref int value);

    [LibraryImport("opengl32.dll", EntryPoint = "glGetIntegerv")]
    private static partial void WinGetIntegerv(int name, ref int value);
}
