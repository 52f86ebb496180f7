using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Core;

/// <summary>Platform services: opening addresses, reachability, language, memory and device facts.</summary>
public static partial class Application
{
    private static readonly Lazy<int> MemoryMegabytes = new(ReadSystemMemoryMegabytes);
    private static readonly Lazy<string> Model = new(ReadDeviceModel);
    private static readonly Lazy<(string Type, int Megahertz)> Processor = new(ReadProcessor);

    /// <summary>Opens checked addresses; tests put a recording one here.</summary>
    public static IUrlLauncher UrlLauncher { get; set; } = new SystemUrlLauncher();

    /// <summary>
    /// Opens an absolute http, https or mailto address in the system's browser or mail program. Anything else
    /// (other schemes, relative text, whitespace or control characters) is refused with a warning. Returns whether
    /// the opener was started. Main thread.
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsOpenableUrl(url))
        {
            Log.Warning($"Refused to open '{Printable(url)}': only absolute http, https and mailto addresses are opened.");
            return false;
        }
        try
        {
            if (UrlLauncher.Launch(url!)) return true;
            Log.Warning($"Could not open '{url}': the system opener did not start.");
        }
        catch (Exception ex)
        {
            Log.Warning($"Could not open '{url}': {ex.Message}");
        }
        return false;
    }

    /// <summary>True for an address <see cref="OpenURL"/> would hand to the system opener.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 8192) return false;
        // A real address has no blanks or control characters (they are written %20 etc.); refusing them keeps
        // anything from being read as a second argument or a second line.
        foreach (var c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || c is '\u2028' or '\u2029' or '"' or '`') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return uri.Scheme switch
        {
            "http" or "https" => !string.IsNullOrEmpty(uri.Host) && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase),
            "mailto" => url.Length > "mailto:".Length && url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase),
            _ => false,
        };
    }

    /// <summary>How the internet can be reached now (see <see cref="Connectivity"/>; no connection is made).</summary>
    public static NetworkReachability InternetReachability => Connectivity.Reachability;

    /// <summary>The user's interface language as the engine's language name; <see cref="SystemLanguage.Unknown"/> when not known.</summary>
    public static SystemLanguage SystemLanguage => Languages.FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The machine's memory in megabytes.</summary>
    public static int SystemMemorySize => MemoryMegabytes.Value;

    /// <summary>Asks the screen not to dim; desktops ignore it.</summary>
    public static bool KeepScreenAwake { get; set; }

    /// <summary>"LinuxPlayer", "WindowsPlayer" or "OSXPlayer".</summary>
    public static string Platform =>
        global::System.OperatingSystem.IsWindows() ? "WindowsPlayer" : global::System.OperatingSystem.IsMacOS() ? "OSXPlayer" : "LinuxPlayer";

    /// <summary>The computer's model name where the system tells it, else "PC".</summary>
    public static string DeviceModel => Model.Value;

    /// <summary>The operating system's description, for example "Debian GNU/Linux 12 (bookworm)".</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>The processor's model name (or its architecture when the system does not say).</summary>
    public static string ProcessorType => Processor.Value.Type;

    /// <summary>The processor's clock in megahertz; 0 when the system does not say.</summary>
    public static int ProcessorFrequency => Processor.Value.Megahertz;

    /// <summary>The game's version, as the build gave it to every assembly (without the source revision).</summary>
    public static string Version { get; } = BuildVersion();

    /// <summary>Puts the service switches back to their defaults (tests).</summary>
    public static void ResetServices()
    {
        UrlLauncher = new SystemUrlLauncher();
        KeepScreenAwake = false;
    }

    private static string BuildVersion()
    {
        var version = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = version.IndexOf('+');
        return plus < 0 ? version : version[..plus];
    }

    private static string Printable(string? s)
    {
        if (s is null) return "";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    private static int ReadSystemMemoryMegabytes()
    {
        try
        {
            if (File.Exists("/proc/meminfo"))
            {
                foreach (var line in File.ReadLines("/proc/meminfo"))
                {
                    if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
                    var digits = new string(line.Where(char.IsAsciiDigit).ToArray());
                    if (long.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var kb) && kb > 0)
                        return (int)Math.Min(int.MaxValue, kb / 1024);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return total > 0 ? (int)Math.Min(int.MaxValue, total / (1024 * 1024)) : 4096;
    }

    private static (string Type, int Megahertz) ReadProcessor()
    {
        var type = RuntimeInformation.ProcessArchitecture.ToString();
        var mhz = 0;
        try
        {
            if (File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    var colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    var key = line[..colon].Trim();
                    var value = line[(colon + 1)..].Trim();
                    if (key == "model name" && value.Length > 0) type = value;
                    else if (key == "cpu MHz" && mhz == 0 && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f))
                        mhz = (int)Math.Round(f);
                    if (type != RuntimeInformation.ProcessArchitecture.ToString() && mhz > 0) break;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return (type, mhz);
    }

    private static string ReadDeviceModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return "PC";
    }
}
