using System.Runtime.InteropServices;

namespace Curbside.Engine.Persistence;

/// <summary>Makes a folder's entries (a rename, a new file) durable. Unix only; elsewhere the rename is enough.</summary>
internal static partial class FolderSync
{
    private const int ReadOnly = 0;
    private static bool _unavailable;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows() || _unavailable) return;
        try
        {
            var fd = Open(folder, ReadOnly);
            if (fd < 0) return; // the data is written; only its durability across a power cut is less sure
            try { _ = FSync(fd); }
            finally { _ = Close(fd); }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // a C library under another name: saving still works, one step less durable
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
