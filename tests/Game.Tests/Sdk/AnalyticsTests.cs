/*
 * Checks what happens to an analytics event between the logging call and its destination. The
 * logging facades validate and pass events to the static AnalyticsLog.Sink, which is a recording
 * sink in the first tests and an AnalyticsFileWriter where the JSON file matters. The last two
 * tests append to the writer directly, to see what it does when the disk refuses. Log sinks, the
 * analytics sink and the clock are static, so the constructor sets them for each case; warnings
 * are counted through the in-memory log.
 */
using System.Text.Json;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;
using Curbside.Sdk.Firebase.Analytics;
using Curbside.Sdk.SolarEngine;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Sdk;

public sealed class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private readonly RecordingAnalyticsSink _events = new();
    /// <summary>
    /// A new name for each test case, so runs do not meet each other's files. The folder is not
    /// created here; tests that need it do so.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-analytics-" + Guid.NewGuid().ToString("N"));

    public AnalyticsTests()
    {
        Log.SetSinks(_log);
        AnalyticsLog.Sink = _events;
        // A fixed clock lets the file test compare the written time as an exact string.
        WallClock.Current = new ManualWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        Log.SetSinks();
        _host.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The two long rows sit on the length limit: 40 characters pass and 41 do not. The others
    /// cover an empty name, a wrong first character, forbidden characters, reserved prefixes and
    /// names the service keeps for itself.
    /// </summary>
    [Theory]
    [InlineData("app_open", true)]
    [InlineData("Mode1_Level3_Completed", true)]
    [InlineData("a234567890123456789012345678901234567890", true)]
    [InlineData("a2345678901234567890123456789012345678901", false)]
    [InlineData("", false)]
    [InlineData("3rd_level", false)]
    [InlineData("_hidden", false)]
    [InlineData("Level:3", false)]
    [InlineData("level 3", false)]
    [InlineData("firebase_custom", false)]
    [InlineData("ga_thing", false)]
    [InlineData("first_open", false)]
    [InlineData("session_start", false)]
    public void Event_names_follow_the_services_rules(string name, bool accepted)
    {
        FirebaseAnalytics.LogEvent(name);
        // The repeat shows that an accepted name is recorded both times, while a refused one is
        // warned about once and not on each call.
        FirebaseAnalytics.LogEvent(name);
        Assert.Equal(accepted ? 2 : 0, _events.Events.Count);
        Assert.Equal(accepted ? 0 : 1, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("refused")));
    }

    [Fact]
    public void Bad_parameters_are_left_out_long_text_is_cut_and_only_25_are_kept_each_problem_warned_once()
    {
        var many = Enumerable.Range(0, 30).Select(i => new Parameter($"p{i}", i)).ToArray();
        // The second round repeats the same mistakes to show that they are not reported again.
        for (var round = 0; round < 2; round++)
        {
            FirebaseAnalytics.LogEvent("level_start", new Parameter("level", "3"), new Parameter("bad name", "x"),
                new Parameter("google_id", "y"), new Parameter("text", new string('a', 150)), new Parameter("value", 0.0025));
            FirebaseAnalytics.LogEvent("many", many);
        }
        var e = _events.Events[0];
        Assert.Equal(["level", "text", "value"], e.Parameters.Select(p => p.Name));
        Assert.Equal(100, e.Text("text")!.Length);
        Assert.Equal(0.0025, e.Number("value"));
        Assert.Equal(25, _events.Events[1].Parameters.Length);
        // Four problems over two rounds: the name with a space, the reserved prefix, the text cut
        // from 150 to 100 characters, and the 30 parameters reduced to 25.
        Assert.Equal(4, _log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void Events_are_dropped_while_collection_is_off()
    {
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(false);
        FirebaseAnalytics.LogEvent("app_open");
        FirebaseAnalytics.SetAnalyticsCollectionEnabled(true);
        FirebaseAnalytics.LogEvent("app_open");
        // One event and not two: what is logged while collection is off is discarded, not held
        // back until it is switched on.
        Assert.Single(_events.Events);
    }

    [Fact]
    public void The_file_holds_one_json_object_a_line_with_time_service_event_and_parameters()
    {
        var path = Path.Combine(_dir, AnalyticsFileWriter.FileName);
        Directory.CreateDirectory(_dir);
        var writer = new AnalyticsFileWriter(path);
        // From here both services write to the file through the shared sink, and _events receives
        // nothing more.
        AnalyticsLog.Sink = writer;
        FirebaseAnalytics.LogEvent("app_open");
        FirebaseAnalytics.LogEvent("ad_impression", new Parameter("ad_platform", "AdMob"), new Parameter("value", 0.0025));
        SolarEngineAnalytics.TrackAdImpression(new ImpressionAttributes
        {
            ad_platform = "ADMOB", ad_id = "unit-1", ad_type = 3, ad_ecpm = 2.5f, currency_type = "USD", is_rendered = true,
            customProperties = new() { ["precision"] = "Precise", ["country"] = "English" },
        });
        // Close has to come before the read, because it writes out what the writer still holds.
        writer.Close();

        var lines = File.ReadAllLines(path);
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-06-01T12:00:00.000Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("firebase", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("app_open", first.RootElement.GetProperty("event").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("AdMob", second.RootElement.GetProperty("params").GetProperty("ad_platform").GetString());
        Assert.Equal(0.0025, second.RootElement.GetProperty("params").GetProperty("value").GetDouble());
        using var third = JsonDocument.Parse(lines[2]);
        var record = third.RootElement.GetProperty("params");
        Assert.Equal("solarengine", third.RootElement.GetProperty("service").GetString());
        Assert.Equal(3, record.GetProperty("ad_type").GetInt32());
        Assert.Equal(2.5, record.GetProperty("ad_ecpm").GetDouble());
        Assert.True(record.GetProperty("is_rendered").GetBoolean());
        // mediation_platform was not set above; it is still written, as null, so the record keeps
        // the field.
        Assert.Equal(JsonValueKind.Null, record.GetProperty("mediation_platform").ValueKind);
        Assert.Equal("English", record.GetProperty("customProperties").GetProperty("country").GetString());
    }

    [Fact]
    public void An_unwritable_file_costs_one_warning_and_the_events_are_written_once_it_can_be()
    {
        // The folder is a plain file at first, so nothing can be created under it.
        Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
        File.WriteAllText(_dir, "in the way");
        var path = Path.Combine(_dir, AnalyticsFileWriter.FileName);
        var writer = new AnalyticsFileWriter(path);
        try
        {
            for (var i = 0; i < 50; i++) writer.Append(Event(i));
            // True means that the attempt has finished, not that it succeeded: WrittenCount is
            // still 0 after two such flushes.
            Assert.True(writer.FlushAndWait(TimeSpan.FromSeconds(10)));
            for (var i = 50; i < 100; i++) writer.Append(Event(i));
            Assert.True(writer.FlushAndWait(TimeSpan.FromSeconds(10)));
            Assert.Equal(0, writer.WrittenCount);
            // The obstacle is replaced by a real folder while the writer still holds the 100
            // events, so the Close in the finally block can write them.
            File.Delete(_dir);
            Directory.CreateDirectory(_dir);
        }
        finally { writer.Close(); }
        // Exactly 0 to 99 in order shows that events from the failed flushes were kept, neither
        // lost, repeated nor overtaken by later ones.
        var numbers = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("n").GetInt32());
        Assert.Equal(Enumerable.Range(0, 100), numbers);
        // Two flushes failed, yet the log holds a single line.
        var warning = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal(0, writer.DroppedCount);
    }

    [Fact]
    public void A_full_disk_keeps_the_newest_events_up_to_the_limit_and_says_at_close_how_many_were_lost()
    {
        // This Linux device answers writes with "no space left". On systems without it the test
        // returns early and passes without checking anything.
        if (!File.Exists("/dev/full")) return;
        var writer = new AnalyticsFileWriter("/dev/full", maxBuffered: 60);
        for (var i = 0; i < 100; i++) writer.Append(Event(i));
        Assert.True(writer.FlushAndWait(TimeSpan.FromSeconds(10)));
        // 100 events into a buffer of 60 leaves 40 dropped before the close.
        Assert.Equal(40, writer.DroppedCount);
        writer.Close();
        Assert.Equal([LogLevel.Warning, LogLevel.Error], _log.Lines.Select(l => l.Level));
        // The 60 still held cannot be written at close either, so the total is 40 + 60 = 100. The
        // warning came with the first failure, the error with the close.
        Assert.Contains("100 events could not be written", _log.Lines[1].Message);
    }

    /// <summary>
    /// The number n identifies the event when the file is read back. The time comes from the real
    /// clock, which is harmless here because these tests do not compare it.
    /// </summary>
    private static AnalyticsEvent Event(int n) => new(DateTime.UtcNow, "firebase", "e", [AnalyticsValue.Of("n", n)]);
}
