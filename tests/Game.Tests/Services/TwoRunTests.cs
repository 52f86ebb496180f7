/*
 * Starts the whole app on a headless host, once or several times over one data folder, to check
 * what survives a quit. Boot wires a host with parsed launch options, a preference file and a
 * silent audio device and loads the start scene; Run adds the wait for remote config, a callback
 * while the app is alive, and the shutdown. Preferences, cached remote values and the analytics
 * file lie under Data, so a later run in the same test finds what an earlier one left. Tests that
 * need to look at moments during start-up call Boot directly.
 */
using System.Text.Json;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;
using Curbside.Game.Scenes;
using Curbside.Game.Services;
using Curbside.Sdk.Android;
using Curbside.Sdk.Simulation;

namespace Curbside.Game.Tests.Services;

/// <summary>Two runs of the start-up chain on one data folder, each set up the way the app sets itself up.</summary>
public sealed class TwoRunTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each gets a folder of its own and
    /// no saved state crosses between tests.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "curbside-runs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// One log collects the lines of all runs in a test, so counts such as "asked once" span both
    /// runs.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    public TwoRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        Log.SetSinks();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Kept apart from the files WriteFile makes, which lie directly in the test folder. The
    /// constructor does not create it.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    private string WriteFile(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>One run wired as the app wires it, from the start scene, then a normal quit.</summary>
    private void Run(string[] args, bool offline = false, Action<HeadlessHost>? during = null)
    {
        // Disposal goes in reverse order: the host quits first, while the preference file is still
        // open to take what the quit saves.
        using var prefs = PreferenceFile.Open(Data);
        using var host = Boot(args, prefs, offline);
        Assert.True(host.RunUntil(() => FirebaseRemoteConfigHandler.Instance is { initialized: true }, 400));
        // The extra seconds leave room for what follows the config load, such as a permission
        // answer that takes 0.5 seconds.
        host.Step(3f);
        // Runs before the host is disposed, since the handlers' Instance properties and the
        // permission list are to be read from a live app.
        during?.Invoke(host);
    }

    private HeadlessHost Boot(string[] args, PreferenceFile prefs, bool offline = false)
    {
        // Exceptions thrown inside the engine are passed on, so a failing component fails the
        // test.
        var host = new HeadlessHost(frameSeconds: 0.05f) { Engine = { RethrowExceptions = true } };
        Log.SetSinks(_log);
        // Parse returns null on bad arguments and gives the reason through error, which becomes
        // the exception's message.
        var options = LaunchOptions.Parse(args, out var error) ?? throw new InvalidOperationException(error);
        Connectivity.Override = offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
        FirebaseRemoteConfigHandler.MediationDebugMode = static () => true;
        GameApp.Install(host.Engine, options, prefs, new NullAudioDevice());
        // Loading comes last because the options, overrides and services must be in place before
        // the first scene starts.
        host.Engine.LoadFirstScene();
        return host;
    }

    [Fact]
    public void The_start_scene_holds_until_the_tracking_prompt_is_answered_then_moves_on_to_the_splash()
    {
        var profile = WriteFile("p.json", """{ "tracking": { "answerSeconds": 2, "answer": "Denied" } }""");
        using var prefs = PreferenceFile.Open(Data);
        using var host = Boot(["--sdk-profile", profile], prefs);
        // The answer comes at 2 seconds, so 1.5 is still before it and the next step, to 2.5, is
        // past it.
        host.Step(1.5f);
        Assert.Equal(SceneNames.Tracking, host.Engine.Scenes.ActiveScene.Name);
        host.Step(1f);
        Assert.Equal(SceneNames.Splash, host.Engine.Scenes.ActiveScene.Name);
        Assert.Single(_log.Lines, l => l.Message == "DENIED Splash Loading");
        // The services live on past the start scene.
        Assert.True(FirebaseRemoteConfigHandler.Instance.IsAlive() && FirebaseAnalyticsHandler.Instance.IsAlive());
    }

    [Fact]
    public void The_notification_permission_is_asked_once_across_runs_even_when_refused()
    {
        var profile = WriteFile("p.json", """{ "android": { "answerSeconds": 0.5, "answer": "Deny" } }""");
        var requested = new List<int>();
        Run(["--sdk-profile", profile], during: _ => requested.Add(Permission.Requested.Count));
        Run(["--sdk-profile", profile], during: _ => requested.Add(Permission.Requested.Count));
        // The request list starts empty in the second run, so 0 means that run did not ask,
        // although the first answer was a refusal.
        Assert.Equal([1, 0], requested);
        Assert.Single(_log.Lines, l => l.Message.Contains("Requesting Android POST_NOTIFICATIONS permission..."));
    }

    [Fact]
    public void A_granted_permission_is_remembered_by_the_device()
    {
        var profile = WriteFile("p.json", """{ "android": { "answerSeconds": 0.5, "answer": "Grant" } }""");
        var granted = new List<bool>();
        Run(["--sdk-profile", profile], during: _ => granted.Add(Permission.HasUserAuthorizedPermission(Permission.PostNotifications)));
        Run(["--sdk-profile", profile], during: _ => granted.Add(Permission.HasUserAuthorizedPermission(Permission.PostNotifications)));
        // The second true comes from the data folder or a new grant; what counts is that the
        // permission holds in both runs.
        Assert.Equal([true, true], granted);
    }

    [Fact]
    public void Values_activated_in_one_run_are_used_offline_in_the_next()
    {
        var server = WriteFile("server.json", """{ "InterstitialCooldown": 45, "ShowReward_MAX": true }""");
        var seen = new List<(string, bool)>();
        // Position 0 is read here as InterstitialCooldown, whose default is 30.
        void Look(HeadlessHost _) => seen.Add((FirebaseRemoteConfigHandler.Instance!.GetRemoteDataValueByIndex(0),
            FirebaseRemoteConfigHandler.Instance.IsKeyMatchValue("ShowReward_MAX", "true")));
        Run(["--remote-config", server], offline: true, during: Look);
        Run(["--remote-config", server], during: Look);
        Run(["--remote-config", WriteFile("gone.json", "{}")], offline: true, during: Look);
        // Offline with nothing cached gives the defaults, 30 and false. The online run fetches 45
        // and true, and the third run still has them although it is offline and its server file is
        // empty.
        Assert.Equal([("30", false), ("45", true), ("45", true)], seen);
    }

    [Fact]
    public void Every_event_accepted_before_a_normal_quit_is_in_the_file()
    {
        Run([], during: _ =>
        {
            // All events are logged in one go with no frame between them, and the quit follows
            // directly, so the quit itself must write out whatever is still buffered.
            for (var i = 0; i < 5000; i++) FirebaseAnalyticsHandler.Instance!.LogFirebaseEvent("tick", "n", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        var lines = File.ReadAllLines(Path.Combine(Data, AnalyticsFileWriter.FileName));
        // 5000 ticks plus the app_open that comes first. Counting from 0 makes 4999 the last
        // value, which also shows that order is kept.
        Assert.Equal(5001, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("app_open", first.RootElement.GetProperty("event").GetString());
        using var last = JsonDocument.Parse(lines[^1]);
        Assert.Equal("4999", last.RootElement.GetProperty("params").GetProperty("n").GetString());
    }

    [Fact]
    public void Pausing_hands_the_buffered_events_to_the_file()
    {
        using var prefs = PreferenceFile.Open(Data);
        using var host = Boot([], prefs);
        host.Step(1f);
        var writer = Assert.IsType<AnalyticsFileWriter>(AnalyticsLog.Sink);
        host.Engine.NotifyPause(true);
        Assert.Equal(1, writer.FlushRequests);
        host.Engine.NotifyPause(false);
        // Resuming must not ask for another flush; the count stays at the one made by the pause.
        Assert.Equal(1, writer.FlushRequests);
    }

    [Theory]
    [InlineData("not json at all", "is not valid JSON")]
    [InlineData("[1, 2]", "must be one JSON object")]
    public void A_bad_profile_or_server_file_is_reported_and_the_run_goes_on_with_defaults(string text, string message)
    {
        var bad = WriteFile("bad.json", text);
        var cooldown = "";
        // The same bad file serves as both profile and server file, so two errors naming its path
        // are expected, one from each reader. Run itself also requires that remote config still
        // becomes ready.
        Run(["--sdk-profile", bad, "--remote-config", bad], during: _ => cooldown = FirebaseRemoteConfigHandler.Instance!.GetRemoteDataValueByIndex(0));
        Assert.Equal("30", cooldown);
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains(bad) && l.Message.Contains(message)));
    }
}
