/*
 * Stores log lines in a list guarded by one lock, so that several threads may write while a test
 * reads.
 */
using Curbside.Engine.Core;

namespace Curbside.TestFixtures;

/// <summary>Keeps lines in memory; tests assert on them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Returns a copy, so a caller can loop over it while new lines arrive.
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>
    /// Matches the whole message, not a part; a null level accepts any.
    /// </summary>
    public bool Contains(string message, LogLevel? level = null)
    {
        lock (_lines) return _lines.Any(l => l.Message == message && (level is null || l.Level == level));
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
