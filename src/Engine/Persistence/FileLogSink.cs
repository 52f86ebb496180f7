using System.Globalization;
using System.Text;
using Curbside.Engine.Core;

namespace Curbside.Engine.Persistence;

/// <summary>
/// Writes log lines to "curbside.log" in the data folder, one timestamped line each (continuation lines
/// indented). When the file passes <see cref="MaxBytes"/> it becomes "curbside.log.1" (replacing the older one)
/// and a fresh file starts. Safe from any thread; a file that cannot be written silently stops this sink only.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "curbside.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private FileStream? _stream;
    private long _length;
    private bool _broken;

    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        MaxBytes = Math.Max(4096, maxBytes);
        OpenStream();
    }

    public string FilePath { get; }
    public string RotatedPath => FilePath + ".1";
    public long MaxBytes { get; }

    /// <summary>Opens the log file in <paramref name="folder"/> and adds it to <see cref="Log"/>'s sinks.</summary>
    public static FileLogSink Install(string folder, long maxBytes = DefaultMaxBytes)
    {
        var sink = new FileLogSink(folder, maxBytes);
        Log.AddSink(sink);
        return sink;
    }

    public void Write(LogLevel level, string message)
    {
        var tag = level switch { LogLevel.Warning => "warn ", LogLevel.Error => "error", _ => "info " };
        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        var text = (message ?? "").ReplaceLineEndings("\n    ");
        var bytes = Utf8.GetBytes($"{stamp} [{tag}] {text}\n");
        lock (_gate)
        {
            if (_broken || _stream is null) return;
            try
            {
                if (_length > 0 && _length + bytes.Length > MaxBytes) Rotate();
                if (_stream is null) return;
                _stream.Write(bytes);
                _stream.Flush();
                _length += bytes.Length;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _broken = true;
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (_gate)
        {
            _stream?.Dispose();
            _stream = null;
            _broken = true;
        }
    }

    private void Rotate()
    {
        _stream?.Dispose();
        _stream = null;
        File.Move(FilePath, RotatedPath, overwrite: true);
        OpenStream();
    }

    private void OpenStream()
    {
        try
        {
            _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _length = _stream.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _broken = true;
        }
    }
}
