namespace Curbside.Engine.Core;

/// <summary>
/// Runs work on the game thread at one point of the frame: right after input is read, before first-frame hooks and
/// updates. Outside services post their callbacks here, and <c>await</c> in component code resumes here because the
/// dispatcher is the game thread's synchronisation context. Each pump runs the work that was queued (or came due)
/// before it began; work posted while it runs waits for the next frame, so a callback that posts itself cannot
/// stall a frame. Delays are measured on unscaled time, as outside services do not pause with the game.
/// Every engine has one (<see cref="GameEngine.Dispatcher"/>). Posting is safe from any thread.
/// </summary>
public sealed class MainThreadDispatcher : IEarlyUpdateSystem
{
    private readonly object _gate = new();
    private readonly List<Action> _queued = [];
    private readonly List<Action> _running = [];
    private readonly List<Delayed> _delayed = [];
    private readonly GameSynchronizationContext _context;
    private GameEngine? _engine;
    private long _sequence;

    public MainThreadDispatcher() => _context = new GameSynchronizationContext(this);

    /// <summary>The synchronisation context installed on the game thread.</summary>
    public SynchronizationContext Context => _context;

    /// <summary>Work waiting for a pump (queued now or delayed), for tests and diagnostics.</summary>
    public int PendingCount
    {
        get { lock (_gate) return _queued.Count + _delayed.Count; }
    }

    void IEngineSystem.Attach(GameEngine engine)
    {
        _engine = engine;
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    void IEngineSystem.Shutdown()
    {
        if (SynchronizationContext.Current == _context) SynchronizationContext.SetSynchronizationContext(null);
        lock (_gate)
        {
            _queued.Clear();
            _delayed.Clear();
        }
    }

    /// <summary>Runs <paramref name="work"/> on the game thread at the next pump.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        lock (_gate) _queued.Add(work);
    }

    /// <summary>
    /// Runs <paramref name="work"/> at the first pump at least <paramref name="seconds"/> of unscaled time from now
    /// (zero or less: the next pump). Work due at the same time runs in the order it was posted.
    /// </summary>
    public void PostAfter(double seconds, Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (!(seconds > 0))
        {
            Post(work);
            return;
        }
        var due = Now + seconds;
        lock (_gate) _delayed.Add(new Delayed(due, _sequence++, work));
    }

    /// <summary>A task that completes on the game thread after <paramref name="seconds"/> of unscaled time.</summary>
    public Task Delay(double seconds)
    {
        var done = new TaskCompletionSource();
        PostAfter(seconds, () => done.TrySetResult());
        return done.Task;
    }

    void IEarlyUpdateSystem.EarlyUpdate() => Pump();

    /// <summary>Runs the work that is due. The engine calls this once per frame; a throwing callback is logged.</summary>
    public void Pump()
    {
        if (SynchronizationContext.Current != _context) SynchronizationContext.SetSynchronizationContext(_context);
        var now = Now;
        lock (_gate)
        {
            if (_delayed.Count > 0) MoveDue(now);
            if (_queued.Count == 0) return;
            _running.AddRange(_queued);
            _queued.Clear();
        }
        try
        {
            for (var i = 0; i < _running.Count; i++)
            {
                try { _running[i](); }
                catch (Exception ex)
                {
                    if (_engine?.RethrowExceptions == true) throw;
                    Log.Error($"A main-thread callback failed: {ex}");
                }
            }
        }
        finally { _running.Clear(); }
    }

    private void MoveDue(double now)
    {
        var due = 0;
        for (var i = 0; i < _delayed.Count; i++)
            if (_delayed[i].Due <= now + 1e-9) due++;
        if (due == 0) return;
        _delayed.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Sequence.CompareTo(b.Sequence));
        for (var i = 0; i < due; i++) _queued.Add(_delayed[i].Work);
        _delayed.RemoveRange(0, due);
    }

    private double Now => _engine?.Time.UnscaledTimeSinceStart ?? 0;

    private readonly record struct Delayed(double Due, long Sequence, Action Work);

    private sealed class GameSynchronizationContext(MainThreadDispatcher owner) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => owner.Post(() => d(state));

        // Nothing waits on the game thread, so a send from it runs at once; from elsewhere it is posted.
        public override void Send(SendOrPostCallback d, object? state)
        {
            if (Current == this) d(state);
            else owner.Post(() => d(state));
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
