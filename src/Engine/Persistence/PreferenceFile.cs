using System.Globalization;
using Curbside.Engine.Core;

namespace Curbside.Engine.Persistence;

/// <summary>
/// Keeps a <see cref="Preferences"/> store in "prefs.json" in a folder. Saves are atomic (a flushed
/// "prefs.json.tmp" renamed over the old file), so a crash leaves either the old or the new file, never half of one.
/// Writes happen on <see cref="Preferences.Save"/> at once, and through <see cref="PreferenceAutosave"/> about a
/// second after a change and when the game pauses or quits. A file that cannot be read is moved aside as
/// "prefs.corrupt-YYYYMMDD-HHMMSS.json" and the game starts empty, or, when only some entries are unreadable, with
/// the others (written back at once); a failed write keeps the values in memory and
/// the old file as it was. A file that is there but may not be read (its permissions) or is no regular file is not
/// damage: <see cref="Load"/> throws <see cref="PreferenceFileException"/> and leaves it where it is. Main thread only.
/// </summary>
public sealed class PreferenceFile : IDisposable
{
    public const string FileName = "prefs.json";

    /// <summary>Largest file read; a store of this game is a few kilobytes.</summary>
    public const long MaxBytes = 16L << 20;

    private const int TemporaryNames = 9;

    private int _generation;
    private int _savedGeneration;
    private bool _writeFailing;
    private bool _disposed;
    private string? _blockedTemp;

    private readonly Func<string, long, byte[]> _read;

    private PreferenceFile(string folder, Preferences preferences, Func<string, long, byte[]>? read)
    {
        _read = read ?? SafeFile.ReadAllBytes;
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        Preferences = preferences;
        preferences.KeepAside = KeepAside;
        preferences.Changed += OnChanged;
        preferences.SaveRequested += OnSaveRequested;
    }

    public string Folder { get; }
    public string FilePath { get; }
    public string TempPath { get; }
    public Preferences Preferences { get; }

    /// <summary>True while changes are not yet on disk.</summary>
    public bool IsDirty => _generation != _savedGeneration;

    /// <summary>Counts changes; the autosave uses it to notice new ones.</summary>
    public int Generation => _generation;

    /// <summary>True after a write failed and until one succeeds.</summary>
    public bool WriteFailing => _writeFailing;

    /// <summary>Tests only: runs between writing the temporary file and renaming it (a throw stands for a crash).</summary>
    internal Action? BeforeReplace { get; set; }

    /// <summary>Tests only: creates the temporary file (a stream that fails stands for a full disk).</summary>
    internal Func<string, Stream> OpenTemporary { get; set; } = SafeFile.CreateTemporary;

    /// <summary>Loads the store from <paramref name="folder"/> (created when missing) and makes it <see cref="PreferenceStore.Current"/>.</summary>
    public static PreferenceFile Open(string folder)
    {
        var file = Load(folder, new Preferences());
        PreferenceStore.Current = file.Preferences;
        return file;
    }

    /// <summary>Loads into <paramref name="preferences"/> without installing it anywhere.</summary>
    public static PreferenceFile Load(string folder, Preferences preferences) => Load(folder, preferences, read: null);

    /// <summary>Tests: <paramref name="read"/> stands in for reading a file (to meet permissions an administrator never meets).</summary>
    internal static PreferenceFile Load(string folder, Preferences preferences, Func<string, long, byte[]>? read)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the data folder '{folder}': {Reason(ex)}. Preferences will not be saved.");
        }
        var file = new PreferenceFile(folder, preferences, read);
        file.ReadFromDisk();
        return file;
    }

    /// <summary>
    /// Lets <paramref name="engine"/> write changes about a second after they happen and at pause, focus loss,
    /// quit and shutdown; returns the autosave system.
    /// </summary>
    public PreferenceAutosave AttachTo(GameEngine engine)
    {
        var autosave = new PreferenceAutosave(this);
        engine.AddSystem(autosave);
        return autosave;
    }

    /// <summary>Writes now when something changed since the last save; true when the file is up to date.</summary>
    public bool Flush() => !IsDirty || SaveNow();

    /// <summary>Writes every value now, changed or not; false (one error line) when the write failed.</summary>
    public bool SaveNow()
    {
        if (_disposed) return false;
        var generation = _generation;
        var temp = TempPath;
        try
        {
            var bytes = PreferenceJson.Write(Preferences.Values);
            temp = FreeTemporaryName();
            var stream = OpenTemporary(temp);
            try
            {
                stream.Write(bytes);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            finally
            {
                // On a full disk the unwritten bytes fail once more on close; the first failure is the one reported.
                try { stream.Dispose(); }
                catch (IOException) { }
            }
            BeforeReplace?.Invoke();
            File.Move(temp, FilePath, overwrite: true);
            // The rename lives in the folder: without this a power cut can still bring back the old file.
            FolderSync.Flush(Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SafeFile.TryDelete(temp);
            if (!_writeFailing)
                Log.Error($"Could not save preferences to '{FilePath}': {Reason(ex)}. They are kept in memory and the previous file is unchanged.");
            _writeFailing = true;
            return false;
        }
        if (_writeFailing) Log.Info($"Preferences saved to '{FilePath}' again.");
        _writeFailing = false;
        _savedGeneration = generation;
        return true;
    }

    /// <summary>Saves pending changes and lets go of the store.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush();
        _disposed = true;
        if (Preferences.KeepAside == KeepAside) Preferences.KeepAside = null;
        Preferences.Changed -= OnChanged;
        Preferences.SaveRequested -= OnSaveRequested;
    }

    private void OnChanged() => _generation++;

    private void OnSaveRequested() => SaveNow();

    private void ReadFromDisk()
    {
        if (SafeFile.NotRegular(FilePath) is { } notFile)
            throw new PreferenceFileException($"the preferences file '{FilePath}' is {notFile}, not a file the game wrote. Nothing was changed; move it out of the way and start again");
        foreach (var temp in TemporaryNamesInUse())
        {
            // Beside a real file, a temporary one is a save that never finished and the real file is the truth; alone,
            // it is a first save stopped before its rename, and may be whole.
            if (File.Exists(FilePath)) SafeFile.TryDelete(temp);
            else RecoverTemporary(temp);
        }
        if (!File.Exists(FilePath)) return;
        Dictionary<string, PreferenceValue> values;
        List<string> dropped;
        try
        {
            values = PreferenceJson.ReadLenient(_read(FilePath, MaxBytes), out dropped);
        }
        catch (UnauthorizedAccessException ex)
        {
            // Not damage: the saves are whole, the game may only not read them. Moving them aside would look like a loss.
            throw new PreferenceFileException(
                $"the preferences file '{FilePath}' cannot be read ({Reason(ex)}). It was left as it is; give your user permission to read and write it "
                + (OperatingSystem.IsWindows() ? "(its Properties, Security tab)" : $"(for example: chmod u+rw '{FilePath}')") + " and start again");
        }
        catch (Exception ex) when (ex is FormatException or IOException)
        {
            var reason = Reason(ex);
            var aside = MoveAside(FilePath, out var moveError);
            Preferences.Load([]);
            Log.Error(aside is not null
                ? $"Preferences file '{FilePath}' could not be read ({reason}); moved it to '{aside}' and started with empty preferences."
                : $"Preferences file '{FilePath}' could not be read ({reason}) nor moved aside to '{Path.Combine(Folder, "prefs.corrupt-*.json")}' ({moveError}); started with empty preferences.");
            return;
        }
        Preferences.Load(values);
        if (dropped.Count == 0) return;
        var kept = MoveAside(FilePath, out var error);
        var what = $"Preferences file '{FilePath}' was not read exactly as written ({dropped.Count} {(dropped.Count == 1 ? "problem" : "problems")}): {string.Join("; ", dropped)}. Kept {values.Count} {(values.Count == 1 ? "entry" : "entries")}";
        if (kept is null)
        {
            // Writing now would overwrite the only copy of what was dropped; leave the file for a person to mend.
            Log.Error($"{what}; the original could not be moved aside ({error}) and stays as it is until the next save.");
            return;
        }
        Log.Error($"{what}; the original is in '{kept}'.");
        if (values.Count == 0) return;
        // The kept entries go back to disk at once, or a quit without changes would leave no file at all.
        _generation++;
        SaveNow();
    }

    private void RecoverTemporary(string temp)
    {
        try
        {
            PreferenceJson.Read(_read(temp, MaxBytes));
            File.Move(temp, FilePath, overwrite: false);
            Log.Warning($"Preferences recovered from '{temp}', a save that had not finished.");
            return;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            var aside = MoveAside(temp, out var error);
            Log.Error(aside is not null
                ? $"An unfinished save '{temp}' could not be read ({Reason(ex)}); kept it as '{aside}'."
                : $"An unfinished save '{temp}' could not be read ({Reason(ex)}) nor moved aside ({error}); it is left in place.");
        }
    }

    private string TemporaryName(int n) => n == 1 ? TempPath : $"{FilePath}.{n}.tmp";

    // Regular files only: a folder under a temporary name is in the way, not a save.
    private IEnumerable<string> TemporaryNamesInUse() =>
        Enumerable.Range(1, TemporaryNames).Select(TemporaryName)
            .Where(p => File.Exists(p) && SafeFile.NotRegular(p) is null && !SafeFile.IsLink(p)).ToList();

    // Something other than a file (a folder, say) under the temporary name would block every save of the run.
    private string FreeTemporaryName()
    {
        for (var n = 1; n <= TemporaryNames; n++)
        {
            var name = TemporaryName(n);
            if (!Directory.Exists(name) || SafeFile.IsLink(name))
            {
                if (n > 1 && _blockedTemp is null)
                {
                    _blockedTemp = TempPath;
                    Log.Warning($"'{TempPath}' is a folder, which is in the way of saving; saves go through '{name}' instead. Remove that folder when you can.");
                }
                return name;
            }
        }
        throw new IOException($"'{TempPath}' and the other temporary names beside it are folders, which are in the way of saving; remove them");
    }

    // The store's hook: a value about to be replaced by one of another kind goes into a file of its own.
    private string? KeepAside(string key, PreferenceValue value)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var bytes = PreferenceJson.Write([new(key, value)]);
        for (var n = 1; n < 1000; n++)
        {
            var target = Path.Combine(Folder, n == 1 ? $"prefs.kept-{stamp}.json" : $"prefs.kept-{stamp}-{n}.json");
            try
            {
                using (var stream = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None)) stream.Write(bytes);
                return target;
            }
            catch (IOException) when (File.Exists(target) || SafeFile.IsLink(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        }
        return null;
    }

    private string? MoveAside(string source, out string error)
    {
        error = "";
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; n < 1000; n++)
        {
            var name = n == 1 ? $"prefs.corrupt-{stamp}.json" : $"prefs.corrupt-{stamp}-{n}.json";
            var target = Path.Combine(Folder, name);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(source, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target)) { }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error = Reason(ex);
                return null;
            }
        }
        error = "too many set-aside files";
        return null;
    }

    /// <summary>An exception's message without its closing full stop, for use inside a sentence.</summary>
    internal static string Reason(Exception ex) => SafeFile.Reason(ex);

}

/// <summary>The preferences file is there but the game may not use it (permissions, not a regular file); the message names it and the fix.</summary>
public sealed class PreferenceFileException(string message) : Exception(message);
