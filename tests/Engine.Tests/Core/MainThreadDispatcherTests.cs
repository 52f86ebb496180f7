/*
 * Checks the dispatcher that runs posted callbacks on the game thread once per frame. Tests post
 * work directly, with a delay, or indirectly through an await in a component, then step the host
 * in 0.1 s frames. Entries carry Time.FrameCount, so _log shows both the order and the frame in
 * which work ran.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;

namespace Curbside.Engine.Tests.Core;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f) { Engine = { RethrowExceptions = true } };
    private readonly List<string> _log = [];

    public MainThreadDispatcherTests()
    {
        _host.Engine.Scenes.AddToBuild("Test", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose() => _host.Dispose();

    private sealed class Probe(List<string> log) : Component
    {
        protected internal override void Start() => log.Add($"start {Time.FrameCount}");
        protected internal override void Update() => log.Add($"update {Time.FrameCount}");
    }

    private sealed class Awaiter(List<string> log, Task gate) : Component
    {
        public int ThreadId;

        /// <summary>
        /// The code after the await must run on the game thread, so the thread id is taken there
        /// for the test to compare.
        /// </summary>
        protected internal override async void Start()
        {
            log.Add("before await");
            await gate;
            ThreadId = Environment.CurrentManagedThreadId;
            log.Add($"resumed {Time.FrameCount}");
        }
    }

    [Fact]
    public void Posted_work_runs_after_input_and_before_first_frame_hooks_and_updates()
    {
        new SceneObject("probe").AddComponent(new Probe(_log));
        _host.Engine.Dispatcher.Post(() => _log.Add($"posted {Time.FrameCount}"));
        _host.StepFrame();
        Assert.Equal(["posted 1", "start 1", "update 1"], _log);
    }

    [Theory]
    [InlineData(0.0, 1)]
    [InlineData(0.1, 1)]
    [InlineData(0.25, 3)]
    [InlineData(1.0, 10)]
    public void Delayed_work_runs_at_the_first_pump_where_its_unscaled_delay_has_passed(double seconds, int expectedFrame)
    {
        // Game time stands still, so the delay can only pass on unscaled time. Frames end at 0.1,
        // 0.2 and 0.3 s, so a delay of 0.25 s is first met in frame 3.
        Time.TimeScale = 0f;
        var ranAt = -1;
        _host.Engine.Dispatcher.PostAfter(seconds, () => ranAt = Time.FrameCount);
        // Stops at the first run and gives up after 20 frames, leaving -1, so lost work fails the
        // test and does not hang it.
        for (var i = 0; i < 20 && ranAt < 0; i++) _host.StepFrame();
        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void Work_due_together_runs_in_due_then_post_order_and_work_posted_while_pumping_waits_a_frame()
    {
        var d = _host.Engine.Dispatcher;
        d.PostAfter(0.2, () => _log.Add("late"));
        d.PostAfter(0.1, () => _log.Add("early a"));
        d.PostAfter(0.1, () =>
        {
            _log.Add("early b");
            d.Post(() => _log.Add($"chained {Time.FrameCount}"));
        });
        _host.StepFrames(3);
        // Both 0.1 s callbacks run in frame 1 in the order posted. The chained one waits for frame
        // 2 but still precedes "late", which falls due later, at 0.2 s.
        Assert.Equal(["early a", "early b", "chained 2", "late"], _log);
    }

    [Fact]
    public void Await_in_component_code_resumes_on_the_game_thread_at_the_pump()
    {
        var gate = new TaskCompletionSource();
        var awaiter = new SceneObject("awaiter").AddComponent(new Awaiter(_log, gate.Task));
        _host.StepFrame();
        // The service completes its task from another thread; the continuation still comes back to the game.
        var other = new Thread(() => gate.SetResult());
        other.Start();
        // Join makes sure the task is complete before the log is checked, so the missing "resumed"
        // entry shows that the continuation did not run on the other thread.
        other.Join();
        Assert.Equal(["before await"], _log);
        _host.StepFrame();
        Assert.Equal(["before await", "resumed 2"], _log);
        Assert.Equal(Environment.CurrentManagedThreadId, awaiter.ThreadId);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_rest_still_run()
    {
        // Must be off here: the exception should be logged and not leave StepFrame, so that the
        // second callback gets its turn.
        _host.Engine.RethrowExceptions = false;
        var sink = new MemoryLogSink();
        Log.SetSinks(sink);
        try
        {
            _host.Engine.Dispatcher.Post(() => throw new InvalidOperationException("boom"));
            _host.Engine.Dispatcher.Post(() => _log.Add("second"));
            _host.StepFrame();
        }
        finally { Log.SetSinks(); }
        Assert.Equal(["second"], _log);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
    }
}
