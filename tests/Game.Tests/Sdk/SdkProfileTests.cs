/*
 * Checks how a simulation profile, a JSON text with one section per service, becomes typed
 * settings, and what is logged when it is wrong. The small Settings class stands in for a service
 * in most tests, so defaults, enums and lists can be checked apart from the real ones. Log lines
 * go to a memory sink, because a bad value is meant to leave the built-in one in force and the log
 * is where the mistake shows. The last tests turn to the real service profiles and the table of
 * ranges their numbers must keep to.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Sdk;

public sealed class SdkProfileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// The sinks belong to the static Log, so Dispose clears them again and later tests do not
    /// write into this list.
    /// </summary>
    public SdkProfileTests() => Log.SetSinks(_log);

    public void Dispose()
    {
        Log.SetSinks();
        _host.Dispose();
    }

    public enum Answer { Yes, No }

    /// <summary>
    /// The initial values are the built-in behaviour under test: a section that is missing or
    /// refused has to leave 0.5 and Yes.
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
        // Also covers the lenient syntax: a comment, trailing commas, camel-case names for the
        // properties and an enum given by its name.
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
        // A second request returns the same object, so a section is read once and its faults are
        // not logged again.
        Assert.Same(mine, profile.Section<Settings>("mine"));
        // Neither the absent section nor the unread "other" with its unknown member is worth a log
        // line.
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The first four rows fail inside the section and the last two fail for the whole text. The
    /// misspelt latencySecond is a mere warning, since nothing else in its section is wrong.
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
        var settings = SdkProfile.Parse(json, "test.json").Section<Settings>("s");
        Assert.Equal(0.5, settings.LatencySeconds);
        Assert.Equal(Answer.Yes, settings.Answer);
        // Exactly one line, although parsing and reading the section are separate steps that could
        // each report.
        var line = Assert.Single(_log.Lines);
        Assert.Equal(level, line.Level);
        Assert.Contains(message, line.Message);
        Assert.Contains("test.json", line.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_host_puts_the_empty_profile_back()
    {
        SdkProfile.Current = SdkProfile.Load("/nonexistent/profile.json");
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("/nonexistent/profile.json"));
        SdkProfile.Current = SdkProfile.Parse("""{ "s": { "latencySeconds": 9 } }""");
        // Building a host replaces the current profile with the empty one, so the 9 set just
        // before is gone and the built-in 0.5 returns.
        using (new HeadlessHost()) Assert.Equal(0.5, SdkProfile.Current.Section<Settings>("s").LatencySeconds);
    }

    public static TheoryData<Type> ServiceSettings => new()
    {
        typeof(Curbside.Sdk.Firebase.FirebaseAppProfile), typeof(Curbside.Sdk.Firebase.Messaging.MessagingProfile),
        typeof(Curbside.Sdk.Firebase.RemoteConfig.RemoteConfigProfile), typeof(Curbside.Sdk.Android.AndroidProfile),
        typeof(Curbside.Sdk.Tracking.TrackingProfile), typeof(Curbside.Sdk.Gadsme.GadsmeProfile), typeof(Curbside.Sdk.Ump.ConsentProfile),
        typeof(Curbside.Sdk.AppLovin.MaxProfile), typeof(Curbside.Sdk.GoogleMobileAds.AdMobProfile),
    };

    // A number added to a service without a row would take any value a profile gives it.
    [Theory]
    [MemberData(nameof(ServiceSettings))]
    public void Every_number_a_service_reads_from_its_profile_has_a_range_its_built_in_value_lies_in(Type settings)
    {
        // Read from a static field by name, so each type in ServiceSettings has to declare a
        // public SectionName.
        var section = (string)settings.GetField("SectionName")!.GetValue(null)!;
        var fresh = Activator.CreateInstance(settings)!;
        // Format is null for a number directly on the profile; otherwise it names the nested
        // settings object that holds the number, such as interstitial.
        foreach (var (format, member) in SdkProfileRanges.Numbers(settings))
        {
            // Profiles write names in camel case, so WatchSeconds is looked up as watchSeconds.
            var name = char.ToLowerInvariant(member.Name[0]) + member.Name[1..];
            var range = SdkProfileRanges.For(section, format, name);
            Assert.True(range is not null, $"{section}.{format}.{name} has no range");
            var holder = format is null ? fresh : settings.GetProperties().First(p => string.Equals(p.Name, format, StringComparison.OrdinalIgnoreCase)).GetValue(fresh);
            // A missing holder or a null number has no built-in value to compare, but its range
            // was still required above.
            if (holder is not null && member.GetValue(holder) is { } value)
                Assert.InRange(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), range!.Value.Min, range.Value.Max);
        }
    }

    [Fact]
    public void A_number_outside_its_range_is_reported_with_its_place_and_gets_the_built_in_value_while_the_rest_of_the_section_stays()
    {
        // Only watchSeconds is out of range: it falls back to 5, while its neighbour loadSeconds
        // and the outer initSeconds keep the profile's 3 and 2.
        var max = SdkProfile.Parse("""{ "max": { "initSeconds": 2, "interstitial": { "watchSeconds": 1e9, "loadSeconds": 3 } } }""", "p.json")
            .Section<Curbside.Sdk.AppLovin.MaxProfile>(Curbside.Sdk.AppLovin.MaxProfile.SectionName);
        Assert.Equal(5, max.Interstitial.WatchSeconds);
        Assert.Equal(3, max.Interstitial.LoadSeconds);
        Assert.Equal(2, max.InitSeconds);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        // The whole text is compared, which also fixes the number format: 1e9 is reported written
        // out as 1000000000.
        Assert.Equal("SDK profile 'p.json', section 'max': 'interstitial.watchSeconds' is 1000000000, outside 0 to 60; using 5.", line.Message);
    }
}
