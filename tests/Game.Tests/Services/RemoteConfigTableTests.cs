/*
 * Checks how the remote config table gets its stored texts and how lookups answer from them. Load
 * installs a profile and a set of server values, adds a handler holding the given table and runs
 * the host until the handler is ready; the tests then read the entries' values, the lookup results
 * and the log. Stored text, the entry's own default and the literal answer "default" are three
 * different things, and most cases turn on which one appears. The later tests use the start
 * scene's own table and the shipped files instead of hand-made ones.
 */
using Curbside.Engine.Core;
using Curbside.Game.Services;
using Curbside.Sdk.Firebase.RemoteConfig;
using Curbside.Sdk.Simulation;
using Curbside.Sdk.Android;
using Curbside.Sdk.Firebase;
using Curbside.Sdk.Firebase.Messaging;
using Curbside.Sdk.Gadsme;
using Curbside.Sdk.Tracking;
using Type = Curbside.Game.Services.remoteData.Type;

namespace Curbside.Game.Tests.Services;

public sealed class RemoteConfigTableTests : ServicesFixture
{
    /// <summary>
    /// Builds a ready handler from a table, a profile and server pairs. Leaving out the pairs means
    /// the server has no values, so entries take their own defaults.
    /// </summary>
    private FirebaseRemoteConfigHandler Load(remoteData[] table, string profile = "{}", params (string, string)[] server)
    {
        // Profile and server are set before the handler exists, so that its first load already
        // sees them.
        SdkProfile.Current = SdkProfile.Parse(profile);
        RemoteConfigServer.Current = RemoteConfigServer.FromValues(server.Select(p => new KeyValuePair<string, string>(p.Item1, p.Item2)));
        new SceneObject("services").AddComponent(new FirebaseRemoteConfigHandler { RemoteData = table });
        // A null result means the handler did not become ready, which would make each later check
        // meaningless.
        Assert.NotNull(RunUntilReady());
        return Remote;
    }

    /// <summary>
    /// Bool and Number texts are parsed and written back in one form: " FALSE " becomes False, 45.0
    /// becomes 45 and 2.50 becomes 2.5. String text is kept as served, spaces included. A value of
    /// the wrong type leaves the entry empty instead of falling back to its default.
    /// </summary>
    public static TheoryData<string, Type, string, string, string, string?> Entries => new()
    {
        // server value, entry type, entry key, default, stored text, error line (null: none)
        { "true", Type.Bool, "checkinternet", "False", "True", null },
        { " FALSE ", Type.Bool, "CheckInternet", "True", "False", null },
        { "yes", Type.Bool, "CheckInternet", "True", "", "Type mismatch for key 'CheckInternet': Expected Bool, got incompatible value. Using empty." },
        { "45", Type.Number, "CheckInternet", "30", "45", null },
        { "45.0", Type.Number, "CheckInternet", "30", "45", null },
        { "45.5", Type.Number, "CheckInternet", "30", "45.5", null },
        { "2.50", Type.Number, "CheckInternet", "30", "2.5", null },
        { "soon", Type.Number, "CheckInternet", "30", "", "Type mismatch for key 'CheckInternet': Expected Number, got incompatible value. Using empty." },
        { " TRUE ", Type.String, "CHECKINTERNET", "x", " TRUE ", null },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void A_fetched_value_is_stored_by_its_entrys_type_with_keys_matched_ignoring_case(
        string served, Type type, string key, string fallback, string stored, string? error)
    {
        // The server key is spelled CheckInternet in each row while the entry's spelling varies,
        // which is what tests the case-blind match.
        var remote = Load([new remoteData(key, type, fallback)], "{}", ("CheckInternet", served));
        Assert.Equal(stored, remote.RemoteData[0].value);
        var errors = Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // The whole error list is compared, so a row with null also fails on an unexpected error.
        Assert.Equal(error is null ? [] : [error], errors);
    }

    [Fact]
    public void Sources_decide_between_the_fetched_text_and_the_default()
    {
        // One entry for each source: on the server, only in the profile's defaults, listed without
        // a value, and unknown. For OnlyDefault the table's d2 wins over the profile's "bundled".
        var remote = Load(
            [new("OnServer", Type.String, "d1"), new("OnlyDefault", Type.String, "d2"), new("Listed", Type.String, "d3"), new("Nowhere", Type.Number, "7")],
            """{ "remoteConfig": { "defaults": { "OnlyDefault": "bundled" }, "keysWithoutValue": ["Listed"] } }""",
            ("OnServer", "served"));
        Assert.Equal(["served", "d2", "d3", "7"], remote.RemoteData.Select(e => e.value));
        Assert.Contains("Fetched value for key 'OnServer': served (from server)", Lines);
        Assert.Contains("Key 'OnlyDefault' found only in defaults — using default: d2", Lines);
        Assert.Contains("Key 'Listed' does NOT exist on server — using default: d3", Lines);
        Assert.Contains("Key 'Nowhere' not found in Remote Config — using default: 7", Lines);
    }

    [Fact]
    public void With_duplicate_keys_the_flag_test_takes_the_first_filled_entry_and_the_text_lookup_the_first_entry()
    {
        // "yes" is no Bool, so the first entry ends up empty, while the String entry keeps it. The
        // flag test skips the empty entry and matches the second; the text lookup stops at the
        // first and answers "default".
        var remote = Load([new("Dup", Type.Bool, "False"), new("Dup", Type.String, "x")], "{}", ("Dup", "yes"));
        Assert.Equal(["", "yes"], remote.RemoteData.Select(e => e.value));
        Assert.True(remote.IsKeyMatchValue("dup", "YES"));
        Assert.Equal("default", remote.GetRemoteDataValueByString("Dup"));
        Assert.Contains("GetRemoteDataValueByString: Value for key 'Dup' is empty. Returning default.", Lines);
    }

    [Theory]
    [InlineData(" TRUE ", "true", true)]
    [InlineData("True", "TRUE", true)]
    [InlineData("false", "true", false)]
    [InlineData("true", " true", false)]
    public void The_flag_test_trims_the_stored_text_but_not_the_expected_one(string stored, string expected, bool answer)
    {
        // No server value is given, so the stored text is the entry's default, and the String type
        // keeps the spaces of " TRUE ". Only the stored side is trimmed, hence the expected text "
        // true" does not match a stored "true".
        var remote = Load([new("Flag", Type.String, stored)]);
        Assert.Equal(answer, remote.IsKeyMatchValue("FLAG", expected));
    }

    /// <summary>
    /// Both ends of the two-entry table are probed just outside, at -1 and 2. The answer is the
    /// word "default", not the entry's default value.
    /// </summary>
    [Theory]
    [InlineData(-1, "default", "GetRemoteDataValueByIndex: Index -1 out of range (0 to 1).")]
    [InlineData(2, "default", "GetRemoteDataValueByIndex: Index 2 out of range (0 to 1).")]
    [InlineData(1, "default", "At GetRemoteDataValueByIndex: Value at index 1 is empty. Returning default.")]
    [InlineData(0, "45", null)]
    public void Lookups_by_position_answer_default_with_a_line_outside_the_table_or_on_empty_text(int index, string answer, string? line)
    {
        var remote = Load([new("A", Type.Number, "45"), new("B", Type.String, "")]);
        Assert.Equal(answer, remote.GetRemoteDataValueByIndex(index));
        if (line is not null) Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message == line);
    }

    [Fact]
    public void Text_lookups_miss_with_default_and_before_the_first_load_every_flag_is_off()
    {
        // A 5 second check keeps the first load unfinished at the 1 second mark, where the early
        // answers are read.
        SdkProfile.Current = SdkProfile.Parse("""{ "firebaseApp": { "checkSeconds": 5 } }""");
        RemoteConfigServer.Current = RemoteConfigServer.FromValues([new("ShowReward_MAX", "true")]);
        var remote = Curbside.Game.Scenes.StartSceneBuilder.BuildServices().GetComponent<FirebaseRemoteConfigHandler>()!;
        Host.Step(1f);
        Assert.False(remote.initialized);
        // The server already holds "true" for this key, so the false answer shows that the load
        // has not happened, not that the key is missing.
        Assert.False(remote.IsKeyMatchValue("ShowReward_MAX", "true"));
        Assert.Equal("default", remote.GetRemoteDataValueByIndex(0));
        RunUntilReady();
        Assert.True(remote.IsKeyMatchValue("ShowReward_MAX", "true"));
        Assert.Equal("default", remote.GetRemoteDataValueByString("NoSuchKey"));
        // An empty key takes its own path with its own log line instead of being searched for and
        // reported as not found.
        Assert.Equal("default", remote.GetRemoteDataValueByString(""));
        Assert.Contains("GetRemoteDataValueByString: Key 'NoSuchKey' not found.", Lines);
        Assert.Contains("GetRemoteDataValueByString: Key is null or empty.", Lines);
    }

    [Fact]
    public void Adding_a_key_answers_the_services_text_when_known_and_else_registers_it_without_touching_the_table()
    {
        var remote = Load([new("Known", Type.String, "d")], "{}", ("Known", "served"));
        // A known key answers with the service's text and ignores both arguments after it. The log
        // uses the table's spelling, Known, not the caller's KNOWN.
        Assert.Equal("served", remote.AddOrUpdateKey("KNOWN", "mine", "fallback"));
        Assert.Contains("Already have this key: Known", Lines);

        // For a new key the second argument is returned at once, while the third is what gets
        // registered as the service's default, here 12.5 read back as text.
        Assert.Equal("mine", remote.AddOrUpdateKey("Fresh", "mine", 12.5));
        Host.Step(0.5f);
        Assert.Contains("Key added to Remote Config: Fresh", Lines);
        Assert.Equal("12.5", FirebaseRemoteConfig.DefaultInstance.GetValue("Fresh").StringValue);
        Assert.Equal(["served"], remote.RemoteData.Select(e => e.value));
    }

    [Fact]
    public void The_shipped_server_file_and_table_agree_and_parse_cleanly()
    {
        var server = RemoteConfigServer.Load(ServiceSetup.ContentPath(ServiceSetup.ServerFileName));
        var table = Curbside.Game.Scenes.RemoteConfigTable.Build();
        Assert.False(server.Broken);
        Assert.True(table.Length >= 20);
        // The keys must agree in order as well as in content, because callers also look values up
        // by position.
        Assert.Equal(table.Select(e => e.key), server.Values.Select(v => v.Key));
        // These two positions must hold whole numbers in both the table and the server file, which
        // is why the table needs at least 20 entries.
        foreach (var position in new[] { 0, 19 })
        {
            Assert.Equal(Type.Number, table[position].valueType);
            Assert.True(int.TryParse(table[position].defaultvalue, out _));
            Assert.True(int.TryParse(server.Values[position].Value, out _));
        }
        var profile = SdkProfile.Load(ServiceSetup.ContentPath(ServiceSetup.ProfileFileName));
        // The sections are read only for what reading them logs; a bad one would show up in the
        // final check for lines above Info.
        profile.Section<FirebaseAppProfile>(FirebaseAppProfile.SectionName);
        profile.Section<MessagingProfile>(MessagingProfile.SectionName);
        profile.Section<RemoteConfigProfile>(RemoteConfigProfile.SectionName);
        profile.Section<AndroidProfile>(AndroidProfile.SectionName);
        profile.Section<TrackingProfile>(TrackingProfile.SectionName);
        profile.Section<GadsmeProfile>(GadsmeProfile.SectionName);
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [InlineData("InterstitialCooldown", "-5", "30")]
    [InlineData("InterstitialCooldown", "1e9", "30")]
    [InlineData("RuntimeCommercialInterval", "0", "60")]
    [InlineData("FullScreenAdSpacing", "99999", "0")]
    [InlineData("FullScreenAdPressGrace", "5", "0")]
    [InlineData("FullScreenAdPressGrace", "0.5", "0.5")]
    public void A_served_number_outside_its_range_in_the_start_scenes_table_is_reported_and_gets_its_default(string key, string served, string stored)
    {
        Start(server: (key, served));
        Assert.NotNull(RunUntilReady());
        Assert.Equal(stored, Remote.GetRemoteDataValueByString(key));
        // An error is expected exactly when the stored text differs from the served one. New rows
        // must therefore serve numbers in their short form: 0.50 would be stored as 0.5 and
        // wrongly call for an error.
        Assert.Equal(stored != served, Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.StartsWith($"Key '{key}' holds ", StringComparison.Ordinal) && l.Message.Contains("outside", StringComparison.Ordinal)));
    }

    [Fact]
    public void Every_number_of_the_start_scenes_table_has_a_range_its_default_lies_in()
    {
        foreach (var entry in Curbside.Game.Scenes.RemoteConfigTable.Build().Where(e => e.valueType == Type.Number))
        {
            // NotNull hands back the unwrapped range, so a Number entry without one fails here
            // before its default is compared.
            var range = Assert.NotNull(entry.range);
            Assert.InRange(double.Parse(entry.defaultvalue, System.Globalization.CultureInfo.InvariantCulture), range.Min, range.Max);
        }
    }
}
