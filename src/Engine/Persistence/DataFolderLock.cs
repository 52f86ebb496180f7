namespace Curbside.Engine.Persistence;

/// <summary>
/// Keeps one copy of the game per data folder: two copies saving into one folder overwrite each other's progress.
/// The lock is an open "curbside.lock" shared with nobody; the system lets it go when the process ends, however it
/// ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "curbside.lock";

    // What the runtime reports for a file another process holds: a sharing violation on Windows, EWOULDBLOCK from
    // the lock elsewhere (11 on Linux, 35 on macOS).
    private static readonly int[] HeldElsewhere = [unchecked((int)0x80070020), 11, 35];

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock, or returns null with the reason when another copy holds it or it cannot be taken.</summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var stream = SafeFile.OpenOrCreate(path, FileShare.None);
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (FileRefusedException ex)
        {
            problem = $"the lock file cannot be used: {ex.Message}";
            return null;
        }
        catch (IOException ex) when (!HeldElsewhere.Contains(ex.HResult))
        {
            problem = $"the data folder '{folder}' cannot be locked ({PreferenceFile.Reason(ex)})";
            return null;
        }
        catch (IOException)
        {
            problem = $"another copy of the game is already using the data folder '{folder}'. Close it first, or give this one its own folder with --data-dir DIR";
            return null;
        }
        catch (UnauthorizedAccessException ex)
        {
            problem = $"the data folder '{folder}' cannot be locked ({PreferenceFile.Reason(ex)})";
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
