using System.Diagnostics;

namespace Curbside.Engine.Platform;

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open, open, or the Windows URL handler), started directly
/// with the address as its single argument: no shell ever sees it.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(string url)
    {
        var psi = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            psi.FileName = "rundll32.exe";
            psi.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else psi.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        psi.ArgumentList.Add(url);
        using var process = Process.Start(psi);
        return process is not null;
    }
}
