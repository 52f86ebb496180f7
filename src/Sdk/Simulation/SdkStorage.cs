using System.Text;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// What the services keep on the device between runs (activated remote values, granted permissions): small text
/// files in <see cref="Folder"/>, or in memory while no folder is set (tests that do not ask for one). Writes are
/// atomic; a file that cannot be written is reported once per file and the value stays in memory for this run.
/// </summary>
public static class SdkStorage
{
    private static readonly Dictionary<string, string> Memory = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);
    private static string? _folder;

    static SdkStorage() => StaticState.Register(nameof(SdkStorage), static () =>
    {
        _folder = null;
        Memory.Clear();
        Warned.Clear();
    });

    /// <summary>The data folder, or null to keep everything in memory. Set after creating the host.</summary>
    public static string? Folder
    {
        get => _folder;
        set
        {
            _folder = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
            Memory.Clear();
        }
    }

    /// <summary>The stored text under <paramref name="fileName"/> (a plain file name), or null when there is none.</summary>
    public static string? Read(string fileName)
    {
        DataFolder.CheckFileName(fileName);
        if (Memory.TryGetValue(fileName, out var kept)) return kept;
        if (_folder is null) return null;
        var path = Path.Combine(_folder, fileName);
        try { return File.Exists(path) ? SafeFile.ReadAllText(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            WarnOnce(fileName, $"'{path}' cannot be read: {SafeFile.Reason(ex)}");
            return null;
        }
    }

    /// <summary>Stores <paramref name="text"/>; false when it could only be kept in memory.</summary>
    public static bool Write(string fileName, string text)
    {
        DataFolder.CheckFileName(fileName);
        if (_folder is null)
        {
            Memory[fileName] = text;
            return true;
        }
        var path = Path.Combine(_folder, fileName);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = SafeFile.CreateTemporary(temp)) stream.Write(Encoding.UTF8.GetBytes(text));
            File.Move(temp, path, overwrite: true);
            Memory.Remove(fileName);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A full disk leaves an empty temporary file behind unless it is taken away.
            SafeFile.TryDelete(temp);
            Memory[fileName] = text;
            WarnOnce(fileName, $"'{path}' cannot be written: {SafeFile.Reason(ex)}; it is kept for this run only");
            return false;
        }
    }

    private static void WarnOnce(string fileName, string message)
    {
        if (Warned.Add(fileName)) Log.Warning("Service storage: " + message + ".");
    }
}
