/*
 * Checks the platform layer: opening addresses, network reachability, language names, device
 * facts, low-memory warnings and the wall clock. These services hang on static members, so tests
 * put fakes into those members, drive them by hand and restore them afterwards through
 * StaticState.ResetAll or Dispose. Time and background work are replaced too: clocks are plain
 * variables, and work meant for another thread is caught in a list and run when the test chooses.
 * This makes counts of lookups and events exact.
 */
using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Tests.Platform;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly RecordingUrlLauncher _launcher = new();
    private readonly MemoryLogSink _log = new();

    public PlatformServicesTests()
    {
        Log.SetSinks(_log);
        // The recording launcher stands in before each test, so no accepted address opens a real
        // browser or mail program.
        Application.UrlLauncher = _launcher;
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// Opened must hold the very string passed in, so the address is neither normalised nor split;
    /// the upper-case scheme shows that case is ignored when the scheme is checked.
    /// </summary>
    [Theory]
    [InlineData("https://play.example.com/store/apps/details?id=com.curbside.truck")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://Example.com/a%20b")]
    [InlineData("mailto:support@example.com?subject=Hello%20there")]
    public void Opens_absolute_web_and_mail_addresses_as_one_argument(string url)
    {
        Assert.True(Application.OpenURL(url));
        Assert.Equal([url], _launcher.Opened);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// Covers other schemes, missing schemes, null and empty text, white space, quotes, a missing
    /// host or mail recipient, and a leading dash. Each must be stopped before the launcher is
    /// reached.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("www.example.com")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("relative/page.html")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("https://example.com --new-window file:///etc/passwd")]
    [InlineData("https://example.com\n--help")]
    [InlineData("https://example.com\t-x")]
    [InlineData("https://example.com/\"; rm -rf ~")]
    [InlineData("https:///no-host")]
    [InlineData("https:example.com")]
    [InlineData("mailto:")]
    [InlineData("-https://example.com")]
    public void Refuses_everything_else_with_a_warning(string? url)
    {
        Assert.False(Application.OpenURL(url));
        Assert.Empty(_launcher.Opened);
        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        // Some inputs contain a line break, and the warning must still be a single line in the
        // log.
        Assert.DoesNotContain('\n', line.Message);
    }

    [Fact]
    public void A_launcher_that_fails_is_a_warning_and_false()
    {
        Application.UrlLauncher = new ThrowingLauncher();
        Assert.False(Application.OpenURL("https://example.com"));
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Lines).Level);
    }

    /// <summary>
    /// Throws the exception type that starting a missing program raises, so OpenURL has to catch it
    /// and report false.
    /// </summary>
    private sealed class ThrowingLauncher : IUrlLauncher
    {
        public bool Launch(string url) => throw new System.ComponentModel.Win32Exception("xdg-open not found");
    }

    [Fact]
    public void Offline_option_and_test_override_decide_reachability()
    {
        _ = NetworkProbe.Current; // reading the real machine must not throw
        Connectivity.Override = NetworkReachability.ReachableViaCarrierDataNetwork;
        Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, Application.InternetReachability);
        // Set while the override is still in place, to show that the forced offline state wins
        // over it.
        Connectivity.ForceOffline = true;
        Assert.Equal(NetworkReachability.NotReachable, Application.InternetReachability);
    }

    [Fact]
    public void A_stale_network_answer_is_looked_up_again_off_the_asking_thread()
    {
        var now = 1_000L;
        var looks = 0;
        var answer = NetworkReachability.ReachableViaLocalAreaNetwork;
        // Holds the lookups that would run in the background, so the test decides when one
        // finishes.
        var started = new List<Action>();
        NetworkProbe.Look = () =>
        {
            looks++;
            return answer;
        };
        NetworkProbe.Clock = () => now;
        NetworkProbe.StartLook = started.Add;
        try
        {
            // Drops any answer kept from earlier, so the next read has nothing to return and must
            // look on the calling thread: looks becomes 1 while started stays empty.
            NetworkProbe.Invalidate();
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkProbe.Current);
            now += 1_000;
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkProbe.Current);
            Assert.Equal((1, 0), (looks, started.Count));

            // Past the two seconds the kept answer comes back at once and one look is started elsewhere, however
            // often the game asks before it ends.
            answer = NetworkReachability.NotReachable;
            // The clock is now 2,500 ms past the first look. Both reads still return the old
            // answer, and the second starts nothing because a look is already pending.
            now += 1_500;
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkProbe.Current);
            Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, NetworkProbe.Current);
            Assert.Equal((1, 1), (looks, started.Count));

            // Runs the pending look by hand; only now does the changed answer become visible.
            started[0]();
            Assert.Equal(NetworkReachability.NotReachable, NetworkProbe.Current);
            Assert.Equal((2, 1), (looks, started.Count));
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    [Fact]
    public async Task The_look_made_ahead_answers_the_first_read_which_waits_for_it_rather_than_looking_again()
    {
        var looks = 0;
        var ahead = new List<Action>();
        NetworkProbe.Look = () =>
        {
            // Interlocked because a read on the pool thread could also call this if it failed to
            // wait for the look made ahead.
            Interlocked.Increment(ref looks);
            return NetworkReachability.ReachableViaCarrierDataNetwork;
        };
        NetworkProbe.StartAhead = ahead.Add;
        try
        {
            NetworkProbe.Invalidate();
            NetworkProbe.LookAhead();
            NetworkProbe.LookAhead(); // one look on its way is enough
            Assert.Single(ahead);
            // The read may begin before or after the look runs on the next line. In the first
            // order it has to wait, in the second it finds the answer kept; looks must be 1 either
            // way.
            var firstRead = Task.Run(() => NetworkProbe.Current);
            ahead[0]();
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, await firstRead);
            Assert.Equal(NetworkReachability.ReachableViaCarrierDataNetwork, NetworkProbe.Current);
            Assert.Equal(1, looks);
            NetworkProbe.LookAhead(); // an answer is kept: nothing to do
            Assert.Single(ahead);
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    /// <summary>
    /// The region is ignored for French but separates the two Chinese names. The empty name is the
    /// invariant culture, which maps to Unknown just as an unlisted language does.
    /// </summary>
    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("de-DE", "German")]
    [InlineData("fr-CA", "French")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("nb-NO", "Norwegian")]
    [InlineData("", "Unknown")]
    [InlineData("sw-KE", "Unknown")]
    public void Language_name_comes_from_the_culture(string culture, string name)
    {
        Assert.Equal(name, Languages.FromCulture(CultureInfo.GetCultureInfo(culture)).ToString());
    }

    [Fact]
    public void Device_facts_are_filled()
    {
        Assert.InRange(Application.SystemMemorySize, 256, int.MaxValue);
        Assert.Contains(Application.Platform, new[] { "LinuxPlayer", "WindowsPlayer", "OSXPlayer" });
        Assert.False(string.IsNullOrWhiteSpace(Application.DeviceModel));
        Assert.False(string.IsNullOrWhiteSpace(Application.OperatingSystem));
        Assert.True(Application.ProcessorCount >= 1);
        // The pattern is anchored only at the start, so a suffix after the three numbers is
        // allowed.
        Assert.Matches(@"^\d+\.\d+\.\d+", Application.Version);
    }

    [Fact]
    public void Memory_watch_raises_low_memory_at_most_once_per_quiet_period()
    {
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var load = 0.5;
        var watch = host.Engine.GetSystem<MemoryWatch>();
        // The lambda reads the local variable at each call, so assigning load later changes what
        // the watch sees.
        watch.MemoryLoad = () => load;
        watch.QuietSeconds = 10f;
        var raised = 0;
        Application.LowMemory += () => raised++;

        host.StepFrames(20);
        Assert.Equal(0, raised);
        load = 0.95;
        host.StepFrames(20); // 5 s of real time under pressure
        Assert.Equal(1, raised);
        // Another 11 s, 16 s under pressure in all. That is enough for a second event after the 10
        // s quiet period but too short for a third.
        host.StepFrames(44);
        Assert.Equal(2, raised);
        load = 0.2;
        // Twenty seconds at low load, twice the quiet period, so only the load can be what keeps
        // the count at 2.
        host.StepFrames(80);
        Assert.Equal(2, raised);
    }
}

/// <summary>
/// Kept apart from the tests above because it replaces just the static clock, which Dispose sets
/// back to the system one.
/// </summary>
public sealed class WallClockTests : IDisposable
{
    public void Dispose() => WallClock.Current = WallClock.System;

    [Fact]
    public void A_manual_clock_reads_the_same_through_the_shared_seam_and_a_new_host_puts_the_system_clock_back()
    {
        // Starts 30 s before midnight, so advancing 45 s must roll over to 00:00:15 on the next
        // day.
        var clock = new ManualWallClock(new DateTime(2026, 3, 1, 23, 59, 30));
        WallClock.Current = clock;
        clock.Advance(TimeSpan.FromSeconds(45));
        Assert.Equal(new DateTime(2026, 3, 2, 0, 0, 15).Ticks, WallClock.Current.Now.Ticks);
        Assert.Equal(clock.Now.ToUniversalTime(), WallClock.Current.UtcNow);
        clock.Now = new DateTime(2027, 1, 1);
        Assert.Equal(2027, WallClock.Current.Now.Year);

        // Creating a host replaces the shared clock, so a test that needs both must set its manual
        // clock after the host is built.
        using var host = new HeadlessHost();
        Assert.Same(WallClock.System, WallClock.Current);
        Assert.InRange((WallClock.Current.UtcNow - DateTime.UtcNow).Duration().TotalSeconds, 0, 5);
    }
}
