namespace Curbside.Sdk.Simulation;

/// <summary>Where accepted analytics events go. Appends come from the game thread and must not block it.</summary>
public interface IAnalyticsSink
{
    void Append(AnalyticsEvent analyticsEvent);

    /// <summary>Starts writing what is buffered (the application is pausing); does not wait.</summary>
    void Flush();

    /// <summary>Writes everything accepted so far and stops (the application is quitting).</summary>
    void Close();
}
