using Curbside.Engine.Core;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// The one place the analytics stand-ins deliver to. The app points it at the data folder's analytics file; tests
/// put a <see cref="RecordingAnalyticsSink"/> here. Hosts put the dropping sink back.
/// </summary>
public static class AnalyticsLog
{
    private static IAnalyticsSink _sink = NullAnalyticsSink.Instance;

    static AnalyticsLog() => StaticState.Register(nameof(AnalyticsLog), static () => _sink = NullAnalyticsSink.Instance);

    public static IAnalyticsSink Sink
    {
        get => _sink;
        set => _sink = value ?? NullAnalyticsSink.Instance;
    }

    public static void Append(AnalyticsEvent analyticsEvent) => _sink.Append(analyticsEvent);

    private sealed class NullAnalyticsSink : IAnalyticsSink
    {
        public static readonly NullAnalyticsSink Instance = new();
        public void Append(AnalyticsEvent analyticsEvent) { }
        public void Flush() { }
        public void Close() { }
    }
}

/// <summary>Keeps every event in memory, in order (tests).</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    /// <summary>Names of the events of <paramref name="service"/> ("firebase" unless said), in order.</summary>
    public List<string> Names(string service = "firebase") => [.. _events.Where(e => e.Service == service).Select(e => e.Name)];

    public void Append(AnalyticsEvent analyticsEvent) => _events.Add(analyticsEvent);
    public void Flush() { }
    public void Close() { }
}
