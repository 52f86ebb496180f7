using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Support;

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
