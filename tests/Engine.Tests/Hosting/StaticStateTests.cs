/*
 * Checks that building a HeadlessHost brings static settings, overrides and event listeners back
 * to their start values. The theory spoils one of them per case, builds a host and then checks the
 * whole set, so a reset that disturbs another value shows up as well. The second test goes to
 * StaticState directly, where resets are registered by name and ResetAll runs them, and shows that
 * one failing reset does not stop another.
 */
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Engine.Platform;

namespace Curbside.Engine.Tests.Hosting;

/// <summary>Whatever an earlier run left in class-wide state, a new host starts from the start values.</summary>
public sealed class StaticStateTests
{
    /// <summary>
    /// One value for each piece of state that is left dirty. A new one needs a row in the theory,
    /// an arm in the switch that spoils the value, and an assertion that it is back.
    /// </summary>
    public enum Leftover { ListenerVolume, ListenerPause, VehicleInputMode, VehicleModeListener, QuitListener, UrlLauncher, Offline, ReachabilityOverride, DataFolder }

    [Theory]
    [InlineData(Leftover.ListenerVolume)]
    [InlineData(Leftover.ListenerPause)]
    [InlineData(Leftover.VehicleInputMode)]
    [InlineData(Leftover.VehicleModeListener)]
    [InlineData(Leftover.QuitListener)]
    [InlineData(Leftover.UrlLauncher)]
    [InlineData(Leftover.Offline)]
    [InlineData(Leftover.ReachabilityOverride)]
    [InlineData(Leftover.DataFolder)]
    public void A_new_host_forgets_what_the_last_run_left(Leftover leftover)
    {
        // Both listener cases count into this variable, so it must still be zero once the mode has
        // been changed and the engine shut down.
        var heard = 0;
        switch (leftover)
        {
            case Leftover.ListenerVolume: AudioListener.volume = 0.2f; break;
            case Leftover.ListenerPause: AudioListener.pause = true; break;
            case Leftover.VehicleInputMode: VehicleSettings.InputMode = VehicleInputMode.Tilt; break;
            case Leftover.VehicleModeListener: VehicleSettings.InputModeChanged += _ => heard++; break;
            case Leftover.QuitListener: Application.Quitting += () => heard++; break;
            case Leftover.UrlLauncher: Application.UrlLauncher = new RecordingUrlLauncher(); break;
            case Leftover.Offline: Connectivity.ForceOffline = true; break;
            case Leftover.ReachabilityOverride: Connectivity.Override = NetworkReachability.ReachableViaCarrierDataNetwork; break;
            case Leftover.DataFolder: DataFolder.Override = Path.Combine(Path.GetTempPath(), "curbside-leftover"); break;
        }

        // Building the host is the act under test, so the state has to be spoiled before this line
        // and checked after it.
        using var host = new HeadlessHost();
        // Has to be checked here, because the next step changes the mode in order to raise its
        // event. That step needs a mode other than the start value, or there would be no change to
        // announce.
        Assert.Equal(VehicleInputMode.SteeringWheel, VehicleSettings.InputMode);
        // Old listeners would hear these.
        VehicleSettings.InputMode = VehicleInputMode.TouchButtons;
        host.Engine.Dispose();

        Assert.Equal(1f, AudioListener.volume);
        Assert.False(AudioListener.pause);
        Assert.Equal(0, heard);
        // Only the leftover launcher is ruled out; which one takes its place is not pinned down
        // here.
        Assert.IsNotType<RecordingUrlLauncher>(Application.UrlLauncher);
        Assert.False(Connectivity.ForceOffline);
        Assert.Null(Connectivity.Override);
        Assert.Null(DataFolder.Override);
    }

    [Fact]
    public void A_reset_that_throws_is_logged_and_the_others_still_run()
    {
        var log = new MemoryLogSink();
        Log.SetSinks(log);
        try
        {
            var later = false;
            StaticState.Register("Broken for a test", static () => throw new InvalidOperationException("boom"));
            StaticState.Register("Later for a test", () => later = true);
            StaticState.ResetAll();
            // The registry is class-wide and outlives this test, so harmless actions are
            // registered under the same names; otherwise the throwing one would run again with
            // later resets. This is done before the assertions so that a failed one can't skip it.
            StaticState.Register("Broken for a test", static () => { });
            StaticState.Register("Later for a test", static () => { });

            Assert.True(later);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Broken for a test") && l.Message.Contains("boom"));
        }
        finally { Log.SetSinks(new ConsoleLogSink()); }
    }
}
