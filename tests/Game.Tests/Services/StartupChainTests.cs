/*
 * Runs the start-up chain of app check, remote values, analytics and messaging against simulated
 * services that are slow, failing, pending or offline. Tests call Start with a JSON profile and
 * server values, step the headless host, then read the static instances, the recorded analytics
 * and the log. The central rule is that remote values become ready in every listed case, with
 * fetched or default text, while analytics and messaging start only if the app check succeeds.
 * Other tests cover a second chain, a late analytics handler, and topic names.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Game.Services;
using Curbside.Sdk.Firebase.Messaging;

namespace Curbside.Game.Tests.Services;

public sealed class StartupChainTests : ServicesFixture
{
    /// <summary>
    /// The served cooldown of 45 differs from the table's default of 30, so the text at position 0
    /// tells whether the fetch was used.
    /// </summary>
    private static readonly (string, string)[] Server = [("InterstitialCooldown", "45"), ("ShowReward_MAX", "true"), ("RuntimeCommercialInterval", "90")];

    /// <summary>
    /// The earliest times are sums of the simulated delays: "slow" is 3 + 2 + 1 = 6 s, and a fetch
    /// that never ends is given up after 10 s. Each case has half a second of slack, which is ten
    /// frames of 0.05 s. An unavailable app stops analytics but not the fetch, so the cooldown is
    /// still 45 there.
    /// </summary>
    public static TheoryData<string, string, bool, string, double, double> Cases => new()
    {
        // name, profile, analytics starts, cooldown at position 0, earliest ready (s), latest ready (s)
        { "fast", "{}", true, "45", 0, 0.5 },
        { "slow", """{ "firebaseApp": { "checkSeconds": 3 }, "remoteConfig": { "fetchSeconds": 2, "activateSeconds": 1 } }""", true, "45", 6, 6.5 },
        { "dependencies unavailable", """{ "firebaseApp": { "dependencyStatus": "UnavailableMissing" } }""", false, "45", 0, 0.5 },
        { "dependency check throws", """{ "firebaseApp": { "checkThrows": true } }""", false, "45", 0, 0.5 },
        { "fetch fails", """{ "remoteConfig": { "fetch": "Failure" } }""", true, "30", 0, 0.5 },
        { "fetch throttled", """{ "remoteConfig": { "fetch": "Failure", "failureReason": "Throttled" } }""", true, "30", 0, 0.5 },
        { "fetch invalid", """{ "remoteConfig": { "fetch": "Failure", "failureReason": "Invalid" } }""", true, "30", 0, 0.5 },
        { "fetch pending for good", """{ "remoteConfig": { "fetch": "Pending" } }""", true, "30", 10, 10.5 },
        { "fetch pending, then done", """{ "remoteConfig": { "fetch": "Pending", "pendingSeconds": 2 } }""", true, "45", 2, 2.5 },
        { "defaults throw", """{ "remoteConfig": { "defaultsThrow": true } }""", true, "30", 0, 0.5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Remote_values_become_ready_whatever_the_services_do_and_analytics_follows_the_app(
        string name, string profile, bool analyticsStarts, string cooldown, double earliest, double latest)
    {
        var failed = 0;
        // Subscribed before the chain is built, because with no delays a failure can be raised
        // within the first frames.
        FirebaseRemoteConfigHandler.OnRemoteConfigFailed += () => failed++;
        Start(profile, Server);
        var took = RunUntilReady();
        // A null result, meaning not ready within 60 s, fails the pattern. The small tolerance
        // absorbs rounding in the summed frame times.
        Assert.True(took is { } t && t >= earliest - 1e-6 && t <= latest, $"{name}: ready after {took}");
        Assert.Equal(cooldown, Remote.GetRemoteDataValueByIndex(0));
        // Both values come from the same fetch, so the flag is on exactly when the cooldown is the
        // served 45.
        Assert.Equal(cooldown == "45", Remote.IsKeyMatchValue("ShowReward_MAX", "true"));
        // Readiness of the remote values says nothing about analytics or messaging; the extra time
        // lets them finish, and lets a second load or a second app_open show up.
        Host.Step(2f);

        Assert.Equal(analyticsStarts, FirebaseAnalyticsHandler.Instance!.isInitialized);
        Assert.Equal(analyticsStarts ? ["app_open"] : [], Analytics.Names());
        Assert.Equal(analyticsStarts, FirebaseMessaging.HasTokenListeners);
        if (analyticsStarts)
            Assert.True(IndexOf("[Firebase] Initialized successfully.") < IndexOf("Initializing Firebase Analytics...")
                        && IndexOf("Initializing Firebase Analytics...") < IndexOf("Build Version: 1.0.0"));
        // The failure event belongs to the fetch. Defaults that throw also end in table defaults,
        // yet raise no event, and a pending fetch that completes after 2 s counts as a success.
        var failures = name.StartsWith("fetch fails") || name.StartsWith("fetch throttled") || name.StartsWith("fetch invalid") || name == "fetch pending for good";
        Assert.Equal(failures ? 1 : 0, failed);
        // One load per run, whatever happened.
        Assert.Single(Lines, l => l == "LoadManual_RemoteData Called" || l.StartsWith("Fetched value for key InterstitialCooldown:"));
    }

    /// <summary>
    /// The throttled row depends on the fixture's clock: it stands at 12:00:00 on 1 June 2026, and
    /// 60 s of throttling gives 12:01:00.
    /// </summary>
    [Theory]
    [InlineData("""{ "firebaseApp": { "dependencyStatus": "UnavailableMissing" } }""", "[Firebase] Could not resolve dependencies: UnavailableMissing", LogLevel.Error)]
    [InlineData("""{ "remoteConfig": { "fetch": "Failure", "failureReason": "Throttled", "throttledForSeconds": 60 } }""", "Fetch throttled until 06/01/2026 12:01:00", LogLevel.Info)]
    [InlineData("""{ "remoteConfig": { "fetch": "Failure" } }""", "Fetch failed for unknown reason", LogLevel.Info)]
    [InlineData("""{ "firebaseApp": { "checkThrows": true } }""", "[Firebase] Start-up failed: The dependency check failed", LogLevel.Error)]
    [InlineData("""{ "remoteConfig": { "fetch": "Pending" } }""", "the fetch was still pending after 10 s", LogLevel.Warning)]
    [InlineData("""{ "remoteConfig": { "defaultsThrow": true } }""", "Remote Config Init Failed: The defaults could not be registered. So loading manual", LogLevel.Info)]
    public void Each_failure_says_what_happened(string profile, string line, LogLevel level)
    {
        Start(profile, Server);
        RunUntilReady();
        Assert.Contains(Log.Lines, l => l.Level == level && l.Message.Contains(line, StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_fetch_fails_with_the_error_reason_and_the_table_falls_back()
    {
        // The fixture has already reported a local network, so this switch has to win over that
        // override for the fetch to fail.
        Connectivity.ForceOffline = true;
        Start("{}", Server);
        RunUntilReady();
        Assert.Contains("Fetch failed for unknown reason", Lines);
        Assert.Equal("30", Remote.GetRemoteDataValueByIndex(0));
        Assert.False(Remote.IsKeyMatchValue("ShowReward_MAX", "true"));
    }

    [Fact]
    public void A_second_chain_in_a_later_scene_destroys_itself_and_starts_nothing_twice()
    {
        var first = Start("{}", Server);
        RunUntilReady();
        var second = Curbside.Game.Scenes.StartSceneBuilder.BuildServices();
        Host.Step(2f);
        // Accepts any of three outcomes: the whole object destroyed, the initializer gone from it,
        // or the initializer destroyed in place. What matters is that the first chain's instances
        // stay current, as the next asserts check.
        Assert.True(second.IsDestroyed || second.GetComponent<FirebaseInitializer>() is null or { IsDestroyed: true });
        Assert.Same(first.GetComponent<FirebaseInitializer>(), FirebaseInitializer.Instance);
        Assert.Same(first.GetComponent<FirebaseRemoteConfigHandler>(), FirebaseRemoteConfigHandler.Instance);
        Assert.Equal(["app_open"], Analytics.Names());
        Assert.Single(Lines, l => l == "[Firebase] Initialized successfully.");
    }

    [Fact]
    public void Analytics_created_after_the_app_is_ready_starts_at_once_and_only_once()
    {
        Start("{}");
        Host.Step(1f);
        // The app is ready by now, so the replacement handler cannot rely on a coming ready
        // signal. The frame after the destroy lets the old handler go before the new one is added.
        Component.Destroy(FirebaseAnalyticsHandler.Instance);
        Host.StepFrame();
        var handler = new SceneObject("late").AddComponent<FirebaseAnalyticsHandler>();
        // Checked before any further frame, so the late handler has to start while it is being
        // added.
        Assert.True(handler.isInitialized);
        Host.Step(1f);
        // One app_open comes from the destroyed handler and one from the late one; a third would
        // mean the late handler started twice.
        Assert.Equal(["app_open", "app_open"], Analytics.Names());
    }

    [Fact]
    public void Messaging_subscribes_to_a_valid_topic_and_logs_each_outcome_without_the_token()
    {
        // The permission request faults while a message arrives after 1 s. The 3 s step covers
        // both, and the asserts show that the fault stops neither the subscription nor the
        // delivery.
        Start("""{ "messaging": { "permission": "Fault", "message": { "afterSeconds": 1, "from": "/topics/news", "messageId": "m-1" } } }""");
        Host.Step(3f);
        Assert.Equal(["Build_version_1.0.0"], FirebaseMessaging.Topics);
        Assert.Contains("###FIREBASE_PUSH_NOTIFICATION### SubscribeAsync completed ###FIREBASE_PUSH_NOTIFICATION###", Lines);
        Assert.Contains("###FIREBASE_PUSH_NOTIFICATION### RequestPermissionAsync encounted an error. ###FIREBASE_PUSH_NOTIFICATION###", Lines);
        Assert.Contains(Lines, l => l.Contains("Error.PermissionDenied: ") && l.Contains("The permission request failed."));
        Assert.Contains("###FIREBASE_PUSH_NOTIFICATION### From: /topics/news ###FIREBASE_PUSH_NOTIFICATION###", Lines);
        Assert.Contains("###FIREBASE_PUSH_NOTIFICATION### Message ID: m-1 ###FIREBASE_PUSH_NOTIFICATION###", Lines);
        // The simulated token's text must not appear in the log, even as part of a longer line.
        Assert.DoesNotContain(Lines, l => l.Contains("simulated-registration-token"));
    }

    [Theory]
    [InlineData("Build version = 1.0.0", "Build_version_1.0.0")]
    [InlineData("Build version = 2.3.1-beta", "Build_version_2.3.1-beta")]
    [InlineData("already_valid~1%", "already_valid~1%")]
    public void Topic_names_are_made_valid_for_the_service(string text, string topic)
    {
        // Shows first that the raw text is refused. The space becomes one underscore and the three
        // characters " = " together become one, giving Build_version_1.0.0, while a name that is
        // already valid comes back unchanged.
        Assert.False(FirebaseMessaging.IsValidTopicName("Build version = 1.0.0"));
        Assert.Equal(topic, FirebaseMessagingHandler.TopicName(text));
        Assert.True(FirebaseMessaging.IsValidTopicName(topic));
    }
}
