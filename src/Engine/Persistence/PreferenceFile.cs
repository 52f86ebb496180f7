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
/// the old file as it was. Main thread only.
/// </summary>
public sealed class PreferenceFile : IDisposable
{
    public const string FileName = "prefs.json";

    private int _generation;
    private int _savedGeneration;
    private bool _writeFailing;
    private bool _disposed;

    private PreferenceFile(string folder, Preferences preferences)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        TempPath = FilePath + ".tmp";
        Preferences = preferences;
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

    /// <summary>Loads the store from <paramref name="folder"/> (created when missing) and makes it <see cref="PreferenceStore.Current"/>.</summary>
    public static PreferenceFile Open(string folder)
    {
        var file = Load(folder, new Preferences());
        PreferenceStore.Current = file.Preferences;
        return file;
    }

    /// <summary>Loads into <paramref name="preferences"/> without installing it anywhere.</summary>
    public static PreferenceFile Load(string folder, Preferences preferences)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the data folder '{folder}': {Reason(ex)}. Preferences will not be saved.");
        }
        var file = new PreferenceFile(folder, preferences);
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
        try
        {
            var bytes = PreferenceJson.Write(Preferences.Values);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
            // The rename lives in the folder: without this a power cut can still bring back the old file.
            FolderSync.Flush(Folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(TempPath);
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
        Preferences.Changed -= OnChanged;
        Preferences.SaveRequested -= OnSaveRequested;
    }

    private void OnChanged() => _generation++;

    private void OnSaveRequested() => SaveNow();

    private void ReadFromDisk()
    {
        if (File.Exists(TempPath))
        {
            // Beside a real file, a temporary one is a save that never finished and the real file is the truth; alone,
            // it is a first save stopped before its rename, and may be whole.
            if (File.Exists(FilePath)) TryDelete(TempPath);
            else RecoverTemporary();
        }
        if (!File.Exists(FilePath)) return;
        Dictionary<string, PreferenceValue> values;
        List<string> dropped;
        try
        {
            values = PreferenceJson.ReadLenient(File.ReadAllBytes(FilePath), out dropped);
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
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
        var what = $"Preferences file '{FilePath}' had {dropped.Count} unreadable {(dropped.Count == 1 ? "entry" : "entries")}, dropped: {string.Join("; ", dropped)}. Kept the other {values.Count}";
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

    private void RecoverTemporary()
    {
        try
        {
            PreferenceJson.Read(File.ReadAllBytes(TempPath));
            File.Move(TempPath, FilePath, overwrite: false);
            Log.Warning($"Preferences recovered from '{TempPath}', a save that had not finished.");
            return;
        }
        catch (Exception ex) when (ex is FormatException or IOException or UnauthorizedAccessException)
        {
            var aside = MoveAside(TempPath, out var error);
            Log.Error(aside is not null
                ? $"An unfinished save '{TempPath}' could not be read ({Reason(ex)}); kept it as '{aside}'."
                : $"An unfinished save '{TempPath}' could not be read ({Reason(ex)}) nor moved aside ({error}); it is left in place.");
        }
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
    internal static string Reason(Exception ex) => ex.Message.TrimEnd().TrimEnd('.');

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
