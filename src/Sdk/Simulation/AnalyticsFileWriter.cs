using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Curbside.Engine.Core;
using Curbside.Engine.Persistence;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// Writes accepted analytics events to a JSON-lines file, one object a line:
/// <c>{"time":"…Z","service":"firebase","event":"app_open","params":{…}}</c>. The game thread only adds the
/// event to a buffer under a short lock; a background thread formats and writes batches. A file that cannot be
/// written (missing folder, no permission, full disk) costs one warning: the events stay buffered and are written
/// once the file can be written again, up to <see cref="MaxBuffered"/> events, beyond which the oldest are given up
/// and counted. <see cref="Close"/> writes everything accepted before it returns.
/// </summary>
public sealed class AnalyticsFileWriter : IAnalyticsSink, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private const int WakeMilliseconds = 200;
    private const int RetryMilliseconds = 2000;
    private const int WakeAtCount = 4096;

    private readonly object _gate = new();
    private readonly Thread _thread;
    // Room for a busy second of events, so appending does not grow the buffer during play.
    private List<AnalyticsEvent> _incoming = new(WakeAtCount);
    private List<AnalyticsEvent> _spare = new(WakeAtCount);
    private readonly List<AnalyticsEvent> _unwritten = [];
    private readonly ArrayBufferWriter<byte> _buffer = new(64 * 1024);
    private bool _flushRequested;
    private bool _closing;
    private bool _closed;
    private bool _warned;
    private long _dropped;
    private long _written;
    private long _requests;
    private long _served;
    private FileStream? _stream;

    public AnalyticsFileWriter(string path, int maxBuffered = 100_000)
    {
        FilePath = Path.GetFullPath(path);
        MaxBuffered = Math.Max(1, maxBuffered);
        _thread = new Thread(Run) { IsBackground = true, Name = "Analytics writer" };
        _thread.Start();
    }

    public string FilePath { get; }

    /// <summary>Most events kept while the file cannot be written.</summary>
    public int MaxBuffered { get; }

    /// <summary>Events written to the file so far.</summary>
    public long WrittenCount
    {
        get { lock (_gate) return _written; }
    }

    /// <summary>Events given up because the file stayed unwritable and the buffer was full.</summary>
    public long DroppedCount
    {
        get { lock (_gate) return _dropped; }
    }

    public void Append(AnalyticsEvent analyticsEvent)
    {
        lock (_gate)
        {
            if (_closed) return;
            _incoming.Add(analyticsEvent);
            if (_incoming.Count == WakeAtCount) Monitor.PulseAll(_gate);
        }
    }

    /// <summary>How many times <see cref="Flush"/> was asked for.</summary>
    public int FlushRequests { get; private set; }

    public void Flush()
    {
        lock (_gate)
        {
            FlushRequests++;
            _flushRequested = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Writes what is buffered and waits (at most <paramref name="timeout"/>) until the writer has tried it: on disk,
    /// or refused and kept. True when the attempt finished in time. For quitting paths and tests, not for frames.
    /// </summary>
    public bool FlushAndWait(TimeSpan timeout)
    {
        lock (_gate)
        {
            if (_closed) return true;
            var ticket = ++_requests;
            _flushRequested = true;
            Monitor.PulseAll(_gate);
            var deadline = DateTime.UtcNow + timeout;
            while (_served < ticket)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return _served >= ticket;
            }
            return true;
        }
    }

    /// <summary>Writes what is buffered and waits until it is on disk or the file has refused it.</summary>
    public void Close()
    {
        lock (_gate)
        {
            if (_closing) return;
            _closing = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join();
        long left;
        lock (_gate)
        {
            _closed = true;
            _served = _requests;
            Monitor.PulseAll(_gate);
            left = _unwritten.Count + _dropped;
        }
        if (left > 0) Log.Error($"Analytics: {left.ToString(CultureInfo.InvariantCulture)} events could not be written to '{FilePath}'.");
    }

    public void Dispose() => Close();

    private void Run()
    {
        while (true)
        {
            List<AnalyticsEvent> batch;
            bool closing;
            long requests;
            lock (_gate)
            {
                if (!_closing && !_flushRequested) Monitor.Wait(_gate, _unwritten.Count > 0 ? RetryMilliseconds : WakeMilliseconds);
                closing = _closing;
                _flushRequested = false;
                requests = _requests;
                batch = TakeIncoming();
            }
            WriteBatch(batch);
            batch.Clear();
            lock (_gate)
            {
                _served = requests;
                Monitor.PulseAll(_gate);
            }
            if (closing)
            {
                // Anything appended while the last batch was written still belongs to this run; later appends
                // come after the quit and are not taken.
                lock (_gate)
                {
                    batch = TakeIncoming();
                    _closed = true;
                }
                WriteBatch(batch);
                batch.Clear();
                try { _stream?.Dispose(); }
                catch (IOException) { }
                _stream = null;
                return;
            }
        }
    }

    // Under the lock: hands the filled buffer to the writer and gives appends the empty one.
    private List<AnalyticsEvent> TakeIncoming()
    {
        var batch = _incoming;
        _incoming = _spare;
        _spare = batch;
        return batch;
    }

    // Writer thread only. Earlier refused events go first, so the file keeps the order they were accepted in.
    private void WriteBatch(List<AnalyticsEvent> batch)
    {
        if (batch.Count == 0 && _unwritten.Count == 0) return;
        _unwritten.AddRange(batch);
        _buffer.Clear();
        using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            foreach (var e in _unwritten)
            {
                WriteLine(json, e);
                json.Flush();
                json.Reset();
                _buffer.Write("\n"u8);
            }
        }
        long start = 0;
        try
        {
            _stream ??= SafeFile.OpenAppend(FilePath);
            start = _stream.Length;
            _stream.Write(_buffer.WrittenSpan);
            _stream.Flush();
            lock (_gate) _written += _unwritten.Count;
            _unwritten.Clear();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Refused(ex, start);
        }
    }

    private void Refused(Exception ex, long start)
    {
        // A half-written line would spoil the file for line readers; cut it off if the file lets us.
        try { _stream?.SetLength(start); }
        catch (Exception) { }
        try { _stream?.Dispose(); }
        catch (Exception) { }
        _stream = null;
        if (!_warned)
        {
            _warned = true;
            Log.Warning($"Analytics: '{FilePath}' cannot be written ({SafeFile.Reason(ex)}); events are kept and written when it can be.");
        }
        var over = _unwritten.Count - MaxBuffered;
        if (over > 0)
        {
            _unwritten.RemoveRange(0, over);
            lock (_gate) _dropped += over;
        }
    }

    private static void WriteLine(Utf8JsonWriter json, AnalyticsEvent e)
    {
        json.WriteStartObject();
        json.WriteString("time"u8, e.TimeUtc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteString("service"u8, e.Service);
        json.WriteString("event"u8, e.Name);
        json.WritePropertyName("params"u8);
        WriteValues(json, e.Parameters);
        json.WriteEndObject();
    }

    private static void WriteValues(Utf8JsonWriter json, AnalyticsValue[] values)
    {
        json.WriteStartObject();
        foreach (var v in values)
        {
            json.WritePropertyName(v.Name);
            switch (v.Kind)
            {
                case AnalyticsValueKind.Text: json.WriteStringValue(v.Text); break;
                case AnalyticsValueKind.Number:
                    if (double.IsFinite(v.Number)) json.WriteNumberValue(v.Number);
                    else json.WriteNullValue();
                    break;
                case AnalyticsValueKind.Bool: json.WriteBooleanValue(v.Flag); break;
                case AnalyticsValueKind.Object: WriteValues(json, v.Children ?? []); break;
                default: json.WriteNullValue(); break;
            }
        }
        json.WriteEndObject();
    }
}
