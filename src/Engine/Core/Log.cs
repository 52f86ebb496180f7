namespace Curbside.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info = 0, Warning = 1, Error = 2, None = 3 }

/// <summary>A destination for log lines (console, file, test recorder).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// Process-wide logger. Lines below <see cref="MinimumLevel"/> are dropped; <see cref="Enabled"/> switches
/// logging off at run time. Safe to call from any thread.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>False drops every line (the game switches logging off outside debug builds).</summary>
    public static bool Enabled { get; set; } = true;

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled || level < MinimumLevel) return;
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch (Exception) { /* a failing sink must never take the game down */ }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Replaces every sink (tests use this to keep the console quiet).</summary>
    public static void SetSinks(params ILogSink[] sinks)
    {
        lock (Gate) _sinks = sinks.ToArray();
    }

    public static IReadOnlyList<ILogSink> Sinks => _sinks;
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        if (level == LogLevel.Error) Console.Error.WriteLine(prefix + message);
        else Console.WriteLine(prefix + message);
    }
}
