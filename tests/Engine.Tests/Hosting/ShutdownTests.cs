/*
 * Checks that disposing a host raises Application.Quitting for both listeners although one throws,
 * and that the exception is logged as one error instead of reaching the caller.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Hosting;

public sealed class ShutdownTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    public ShutdownTests() => Log.SetSinks(_log);

    public void Dispose() => Log.SetSinks(new ConsoleLogSink());

    [Fact]
    public void A_quit_listener_that_fails_is_reported_and_the_others_still_hear_the_quit()
    {
        var host = new HeadlessHost();
        var heard = 0;
        // Added first on purpose: a plain event call would stop here and never reach the counter.
        Application.Quitting += () => throw new IOException("No space left on device");
        Application.Quitting += () => heard++;

        host.Dispose();

        Assert.Equal(1, heard);
        Assert.Contains("No space left on device", Assert.Single(_log.Lines, l => l.Level == LogLevel.Error).Message);
    }
}
