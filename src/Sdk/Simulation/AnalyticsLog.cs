using Curbside.Engine.Core;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// The one place the analytics stand-ins deliver to. The app points it at the data folder's analytics file; tests
/// put a recording sink here. Hosts put the dropping sink back.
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
