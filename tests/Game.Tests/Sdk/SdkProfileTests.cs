/*
 * Checks how a JSON profile is turned into typed settings, one section for each service. A profile
 * is parsed or loaded, a section is requested as a Settings object, and the result is compared
 * with the initial values of that class. Problems do not throw; they go to the log, which the
 * constructor redirects to memory so the tests can count and read the lines.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Sdk;

public sealed class SdkProfileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    public SdkProfileTests() => Log.SetSinks(_log);

    public void Dispose()
    {
        Log.SetSinks();
        _host.Dispose();
    }

    public enum Answer { Yes, No }

    /// <summary>
    /// The initial values are the fallback: a member that is absent from the JSON, or a section
    /// that cannot be read, leaves them as they are.
    /// </summary>
    public sealed class Settings
    {
        public double LatencySeconds { get; set; } = 0.5;
        public Answer Answer { get; set; } = Answer.Yes;
        public List<string> Names { get; set; } = [];
    }

    [Fact]
    public void Each_service_reads_its_own_section_and_missing_members_keep_their_initial_values()
    {
        // The text also has a trailing comma and camel-case names, and both are accepted without a
        // log line.
        var profile = SdkProfile.Parse("""
            { // comments are allowed
              "mine": { "latencySeconds": 2, "answer": "No" },
              "other": { "whatever": true },
            }
            """);
        var mine = profile.Section<Settings>("mine");
        Assert.Equal(2, mine.LatencySeconds);
        Assert.Equal(Answer.No, mine.Answer);
        Assert.Empty(mine.Names);
        Assert.Equal(0.5, profile.Section<Settings>("absent").LatencySeconds);
        // Asking again returns the same object, so a change made to it is seen by later readers of
        // that profile.
        Assert.Same(mine, profile.Section<Settings>("mine"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Wrong values, a wrong shape and broken JSON are errors; an unknown member, here a misspelt
    /// latencySeconds, is just a warning.
    /// </summary>
    [Theory]
    [InlineData("""{ "s": { "latencySeconds": "slow" } }""", LogLevel.Error, "section 's'")]
    [InlineData("""{ "s": { "answer": "Maybe" } }""", LogLevel.Error, "section 's'")]
    [InlineData("""{ "s": [1, 2] }""", LogLevel.Error, "must be an object")]
    [InlineData("""{ "s": { "latencySecond": 3 } }""", LogLevel.Warning, "'latencySecond' is not a setting")]
    [InlineData("""{ "s": { "latencySeconds": 1 """, LogLevel.Error, "not valid JSON")]
    [InlineData("""[ "s" ]""", LogLevel.Error, "one JSON object")]
    public void A_bad_profile_or_section_is_reported_once_and_the_service_keeps_its_built_in_behaviour(string json, LogLevel level, string message)
    {
        // The second argument names the source, so the log line can say which file to correct.
        var settings = SdkProfile.Parse(json, "test.json").Section<Settings>("s");
        Assert.Equal(0.5, settings.LatencySeconds);
        Assert.Equal(Answer.Yes, settings.Answer);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(level, line.Level);
        Assert.Contains(message, line.Message);
        Assert.Contains("test.json", line.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_host_puts_the_empty_profile_back()
    {
        // Loading a path that does not exist logs an error naming it and does not throw.
        SdkProfile.Current = SdkProfile.Load("/nonexistent/profile.json");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("/nonexistent/profile.json"));
        SdkProfile.Current = SdkProfile.Parse("""{ "s": { "latencySeconds": 9 } }""");
        // Creating a host resets the static profile, so the 9 set above is gone and the initial
        // 0.5 is back.
        using (new HeadlessHost()) Assert.Equal(0.5, SdkProfile.Current.Section<Settings>("s").LatencySeconds);
    }
}
