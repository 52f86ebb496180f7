using System.Globalization;
using System.Text;
using Curbside.Engine.Core;

namespace Curbside.Engine.Persistence;

/// <summary>
/// Writes log lines to "curbside.log" in the data folder, one timestamped line each (continuation lines
/// indented). When the file passes <see cref="MaxBytes"/> it becomes "curbside.log.1" (replacing the older one)
/// and a fresh file starts. Safe from any thread; a file that cannot be written (a full disk, a link in its place)
/// stops this sink only, with one line through the other sinks saying so; closing never throws.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "curbside.log";
    public const long DefaultMaxBytes = 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private readonly object _gate = new();
    private readonly Func<string, Stream> _open;
    private Stream? _stream;
    private long _length;
    private bool _broken;
    private string? _problem;
    private bool _reported;

    public FileLogSink(string folder, long maxBytes = DefaultMaxBytes) : this(folder, maxBytes, static path => SafeFile.OpenAppend(path)) { }

    /// <summary>Tests: <paramref name="open"/> stands in for opening the file (a stream that fails is a full disk).</summary>
    internal FileLogSink(string folder, long maxBytes, Func<string, Stream> open)
    {
        Directory.CreateDirectory(folder);
        FilePath = Path.Combine(folder, FileName);
        MaxBytes = Math.Max(4096, maxBytes);
        _open = open;
        lock (_gate) OpenStream();
        ReportProblem();
    }

    /// <summary>Why the file is no longer written, or null while it is.</summary>
    public string? Problem
    {
        get { lock (_gate) return _problem; }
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
                Break(ex);
            }
        }
        ReportProblem();
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (_gate)
        {
            _broken = true;
            CloseStream();
        }
    }

    private void Rotate()
    {
        CloseStream();
        File.Move(FilePath, RotatedPath, overwrite: true);
        OpenStream();
    }

    private void OpenStream()
    {
        try
        {
            _stream = _open(FilePath);
            _length = _stream.Length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Break(ex);
        }
    }

    // A stream whose last write failed still holds those bytes and fails again on close (a full disk).
    private void CloseStream()
    {
        try { _stream?.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException) { }
        _stream = null;
    }

    private void Break(Exception ex)
    {
        _broken = true;
        CloseStream();
        _problem ??= SafeFile.Reason(ex);
    }

    // Outside the lock: the line goes through the other sinks, and this one ignores it.
    private void ReportProblem()
    {
        string? problem;
        lock (_gate)
        {
            if (_reported || _problem is null) return;
            _reported = true;
            problem = _problem;
        }
        Log.Error($"The log file '{FilePath}' cannot be written ({problem}); log lines go to the console only.");
    }
}
