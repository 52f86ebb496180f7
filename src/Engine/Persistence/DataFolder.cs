using System.Runtime.InteropServices;

namespace Curbside.Engine.Persistence;

/// <summary>
/// The player's data folder: preferences, the log file and the analytics file live here. By default
/// "Curbside" under the platform's per-user data place (XDG_DATA_HOME or ~/.local/share on Linux, %APPDATA% on
/// Windows, ~/Library/Application Support on macOS); <c>--data-dir DIR</c> replaces it. Created on first use.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "Curbside";

    private static string? _override;

    static DataFolder() => Core.StaticState.Register(nameof(DataFolder), static () => _override = null);

    /// <summary>The folder chosen on the command line, or null for the default. Set before the engine starts.</summary>
    public static string? Override
    {
        get => _override;
        set => _override = string.IsNullOrWhiteSpace(value) ? null : System.IO.Path.GetFullPath(value);
    }

    /// <summary>The folder in use (not necessarily existing yet).</summary>
    public static string Path => _override ?? DefaultPath(Environment.GetEnvironmentVariable, CurrentOs());

    /// <summary>Creates the folder when missing and returns its path.</summary>
    public static string Ensure()
    {
        var path = Path;
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>
    /// Path of a file directly inside the data folder (created when missing). Only plain file names are accepted,
    /// so a name that came from data or the network can never reach outside the folder.
    /// </summary>
    public static string GetFilePath(string fileName) => System.IO.Path.Combine(Ensure(), CheckFileName(fileName));

    /// <summary>Throws unless <paramref name="fileName"/> is one plain file name (no folders, no "..", no rooted path).</summary>
    public static string CheckFileName(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0 || fileName is "." or ".." || fileName.Trim() != fileName
            || fileName.IndexOfAny(['/', '\\', ':', '\0']) >= 0
            || fileName.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0
            || fileName.Any(char.IsControl))
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return fileName;
    }

    /// <summary>
    /// The default folder for <paramref name="os"/> with environment lookups from <paramref name="env"/> and the
    /// system's own idea of the user's folders from <paramref name="systemFolder"/> (the real one when null). Throws
    /// <see cref="DataFolderException"/> when no absolute place is known: a folder relative to wherever the game was
    /// started would scatter saves and lose them.
    /// </summary>
    public static string DefaultPath(Func<string, string?> env, OSPlatform os, Func<Environment.SpecialFolder, string>? systemFolder = null)
    {
        systemFolder ??= Environment.GetFolderPath;
        // The path rules are the target platform's, not the running one's, so each platform's choice can be checked anywhere.
        var windows = os == OSPlatform.Windows;
        string? Absolute(string? path) => string.IsNullOrWhiteSpace(path) ? null
            : windows ? IsWindowsAbsolute(path) ? path : null
            : path.StartsWith('/') ? path : null;
        string Join(string root, params string[] parts) =>
            string.Join(windows ? '\\' : '/', [root.TrimEnd(windows ? ['\\', '/'] : ['/']), .. parts]);

        string? root;
        if (windows)
            root = Absolute(env("APPDATA")) ?? Absolute(systemFolder(Environment.SpecialFolder.ApplicationData));
        else
        {
            // A user without a home gets "/" from the system: not a place to keep a player's saves.
            var home = Absolute(env("HOME")) ?? NotRoot(Absolute(systemFolder(Environment.SpecialFolder.UserProfile)));
            if (os == OSPlatform.OSX) root = home is null ? null : Join(home, "Library", "Application Support");
            // A relative XDG_DATA_HOME is invalid by its own rules and is ignored.
            else root = Absolute(env("XDG_DATA_HOME")) ?? (home is null ? null : Join(home, ".local", "share"));
        }
        if (root is null)
            throw new DataFolderException(windows
                ? "no user data folder is known (APPDATA is not set); start the game with --data-dir DIR"
                : "no home folder is known (HOME is not set and the user has none); set HOME or start the game with --data-dir DIR");
        return Join(root, AppFolderName);
    }

    // Folders of the system: never a place for a player's files (and /proc, /sys, /dev are not even real folders).
    private static readonly string[] UnixSystemTrees = ["/proc", "/sys", "/dev", "/bin", "/sbin", "/boot", "/etc", "/lib", "/lib32", "/lib64", "/libx32", "/usr", "/System", "/Library", "/Applications", "/private/etc", "/private/var/db"];
    private static readonly string[] UnixSystemFolders = ["/var", "/run", "/opt", "/srv", "/mnt", "/media", "/home", "/Users", "/Volumes", "/private", "/private/var", "/snap"];

    /// <summary>
    /// Why <paramref name="path"/> cannot be a data folder (a file-system root or a system folder), or null when it
    /// can. A link is judged by where it leads.
    /// </summary>
    public static string? Unsuitable(string path)
    {
        string full;
        try
        {
            full = System.IO.Path.GetFullPath(path);
            if (Directory.Exists(full) && new DirectoryInfo(full).ResolveLinkTarget(returnFinalTarget: true) is { } target)
                full = System.IO.Path.GetFullPath(target.FullName);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"'{path}' is not a usable folder name ({Persistence.SafeFile.Reason(ex)})";
        }
        var trimmed = System.IO.Path.TrimEndingDirectorySeparator(full);
        if (System.IO.Path.GetPathRoot(full) is { } root && string.Equals(System.IO.Path.TrimEndingDirectorySeparator(root), trimmed, StringComparison.OrdinalIgnoreCase))
            return $"'{full}' is the root of a file system";
        if (OperatingSystem.IsWindows())
        {
            foreach (var special in new[] { Environment.SpecialFolder.Windows, Environment.SpecialFolder.ProgramFiles, Environment.SpecialFolder.ProgramFilesX86, Environment.SpecialFolder.System })
            {
                var folder = Environment.GetFolderPath(special);
                if (folder.Length > 0 && IsAtOrUnder(trimmed, System.IO.Path.TrimEndingDirectorySeparator(folder), StringComparison.OrdinalIgnoreCase))
                    return $"'{full}' is a system folder";
            }
            return null;
        }
        var comparison = OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (UnixSystemTrees.Any(t => IsAtOrUnder(trimmed, t, comparison)) || UnixSystemFolders.Any(f => string.Equals(trimmed, f, comparison)))
            return $"'{full}' is a system folder";
        return null;
    }

    private static bool IsAtOrUnder(string path, string folder, StringComparison comparison) =>
        string.Equals(path, folder, comparison)
        || (path.StartsWith(folder, comparison) && path.Length > folder.Length && (path[folder.Length] == '/' || path[folder.Length] == '\\'));

    private static string? NotRoot(string? path) => path is null || path.TrimEnd('/').Length == 0 ? null : path;

    // "C:\x" or "C:/x", or a network share "\\server\share"; "C:x" and "\\x" are relative to something else.
    private static bool IsWindowsAbsolute(string path) =>
        path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/'
        || path.Length >= 3 && path[0] is '\\' or '/' && path[1] is '\\' or '/' && path[2] is not ('\\' or '/');

    private static OSPlatform CurrentOs() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;
}

/// <summary>The data folder cannot be found or used; the message says what to do.</summary>
public sealed class DataFolderException(string message) : Exception(message);
