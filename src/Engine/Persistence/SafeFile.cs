using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Curbside.Engine.Persistence;

/// <summary>A file the game will not read or write as asked: not a regular file, too large, or a link; the message says which.</summary>
public sealed class FileRefusedException(string message) : IOException(message);

/// <summary>
/// How the game opens files. Every read goes through <see cref="ReadAllBytes"/>: only regular files are opened (a
/// pipe would block the open for ever, a device never ends), and the limit is counted while reading, because a
/// device or a file in /proc reports a length of 0. Files the game creates in its data folder are never reached
/// through a link planted in their place.
/// </summary>
public static unsafe partial class SafeFile
{
    /// <summary>The limit for small text files: scripts, profiles, configuration.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    private static bool _noStat;

    /// <summary>Reads all of the regular file at <paramref name="path"/>; throws <see cref="FileRefusedException"/> past <paramref name="maxBytes"/>.</summary>
    public static byte[] ReadAllBytes(string path, long maxBytes = DefaultMaxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Looked at before opening: opening a pipe for reading waits for a writer.
        RefuseUnlessRegular(path, Kind(path, handle: null));
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // And again on what was opened, in case the name was swapped in between.
        RefuseUnlessRegular(path, Kind(path, stream.SafeFileHandle));
        var length = stream.Length;
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        var buffer = new byte[Math.Max(0, Math.Min(length, maxBytes)) + 1];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(Math.Max(4096L, (long)buffer.Length * 2), maxBytes + 1));
            }
            var read = stream.Read(buffer, total, buffer.Length - total);
            if (read == 0) break;
            total += read;
        }
        if (total > maxBytes) throw TooLarge(path, maxBytes);
        Array.Resize(ref buffer, total);
        return buffer;
    }

    /// <summary><see cref="ReadAllBytes"/> as text: UTF-8, or UTF-16 in either byte order when the file starts with its mark.</summary>
    public static string ReadAllText(string path, long maxBytes = DefaultMaxBytes) => DecodeText(ReadAllBytes(path, maxBytes));

    /// <summary>Text from bytes by their byte-order mark (UTF-8 without one); invalid sequences become U+FFFD.</summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Encoding.UTF8.GetString(bytes[3..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(bytes[2..]);
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(bytes[2..]);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Throws <see cref="FileRefusedException"/> when <paramref name="path"/> is a link (a file the game writes must be its own).</summary>
    public static void RefuseLink(string path)
    {
        if (IsLink(path))
            throw new FileRefusedException($"'{path}' is a link; the game does not write through links. Remove it and start again");
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link or another reparse point (dangling or not).</summary>
    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget is not null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Opens <paramref name="path"/> for appending, refusing a link in its place. The lock, the log and the analytics
    /// file use it.
    /// </summary>
    public static FileStream OpenAppend(string path, FileShare share = FileShare.ReadWrite | FileShare.Delete)
    {
        RefuseLink(path);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, share);
        return CheckOpened(path, stream);
    }

    /// <summary>Opens (creating when missing) <paramref name="path"/> for reading and writing, refusing a link in its place.</summary>
    public static FileStream OpenOrCreate(string path, FileShare share)
    {
        RefuseLink(path);
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, share);
        return CheckOpened(path, stream);
    }

    /// <summary>
    /// Creates a fresh temporary file: a leftover file or a link at <paramref name="path"/> is removed first (the link
    /// itself, never what it points to) and the file is created new, so the open can never follow one.
    /// </summary>
    public static FileStream CreateTemporary(string path)
    {
        if (IsLink(path) || File.Exists(path)) File.Delete(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Deletes <paramref name="path"/> when it is there; false when it could not be (nothing thrown).</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            if (IsLink(path) || File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>An exception's message without its closing full stop, for use inside a sentence.</summary>
    public static string Reason(Exception ex) => ex.Message.TrimEnd().TrimEnd('.');

    /// <summary>What is at <paramref name="path"/> when it is not a regular file ("a folder", "a pipe"...), or null.</summary>
    public static string? NotRegular(string path) => Describe(Kind(path, handle: null));

    // Something swapped in between the check and the open would otherwise be written to.
    private static FileStream CheckOpened(string path, FileStream stream)
    {
        var what = Describe(Kind(path, stream.SafeFileHandle));
        if (what is null) return stream;
        stream.Dispose();
        throw new FileRefusedException($"'{path}' is {what}, not a regular file");
    }

    private static void RefuseUnlessRegular(string path, int kind)
    {
        if (Describe(kind) is { } what) throw new FileRefusedException($"'{path}' is {what}, not a regular file");
    }

    private static FileRefusedException TooLarge(string path, long maxBytes) =>
        new($"'{path}' is larger than {Size(maxBytes)}");

    private static string Size(long bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0
        ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB";

    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;

    private static string? Describe(int kind) => kind switch
    {
        0 or Regular => null, // 0: unknown (missing files are left to the open to report)
        Folder => "a folder",
        Fifo => "a pipe (FIFO)",
        CharDevice or BlockDevice => "a device",
        Socket => "a socket",
        _ => "a special file",
    };

    // The file type bits of a path or an open handle; 0 when they cannot be learned.
    private static int Kind(string path, SafeFileHandle? handle)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var attributes = handle is null ? File.GetAttributes(path) : File.GetAttributes(handle);
                return attributes.HasFlag(FileAttributes.Directory) ? Folder : attributes.HasFlag(FileAttributes.Device) ? CharDevice : Regular;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        }
        if (_noStat) return 0;
        try
        {
            // The runtime's own portable stat: the file type is in the same bits on every Unix.
            var status = stackalloc byte[512];
            var result = handle is null ? Stat(path, status) : FStat(handle, status);
            return result == 0 ? *(int*)(status + 4) & TypeMask : 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _noStat = true; // the byte count still bounds every read
            return 0;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static partial int FStat(SafeFileHandle handle, byte* status);
}
