using System.Collections;

namespace Curbside.Engine.Core;

/// <summary>Waits <see cref="Seconds"/> of game (scaled) time. Safe to cache and yield again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits <see cref="Seconds"/> of real (unscaled) time; goes on while the game is paused.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes at the end of the current frame, after the camera step.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes on the first frame where the condition holds (tested once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes on the first frame where the condition no longer holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>A wait object of its own: the routine waits while <see cref="KeepWaiting"/> is true.</summary>
public abstract class CustomYield
{
    public abstract bool KeepWaiting { get; }
}

/// <summary>Shared helpers for common routines.</summary>
public static class Routines
{
    /// <summary>Yield this for "one frame" (same as yielding null).</summary>
    public static readonly object? NextFrame = null;

    public static IEnumerator DelayedCall(Action action, float delaySeconds, bool realtime)
    {
        if (realtime) yield return new WaitForSecondsRealtime(delaySeconds);
        else yield return new WaitForSeconds(delaySeconds);
        action();
    }

    public static IEnumerator RepeatingCall(Action action, float delaySeconds, float repeatSeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        var wait = new WaitForSeconds(repeatSeconds);
        while (true)
        {
            action();
            yield return wait;
        }
    }
}

public enum RoutineState { Running, Finished, Stopped }

/// <summary>
/// Handle of a running routine. Handles are never reused, so a stale handle cannot stop a newer routine.
/// Yield a handle from another routine to wait for it to end.
/// </summary>
public sealed class Routine
{
    // The body, and under it the routines it yielded into; the stack is made only when one nests (most never do).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;
    internal object? Wait;
    internal double WaitStart;
    internal bool AtEndOfFrame;
    internal int LastStepFrame = -1;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    internal IEnumerator? Top => _top;

    internal void Push(IEnumerator nested)
    {
        if (_top is not null) (_below ??= new Stack<IEnumerator>()).Push(_top);
        _top = nested;
    }

    internal void Pop() => _top = _below is { Count: > 0 } below ? below.Pop() : null;

    public Component? Owner { get; }
    public RoutineState State { get; internal set; } = RoutineState.Running;
    public bool IsRunning => State == RoutineState.Running;

    /// <summary>Stops the routine; idempotent and safe to call from inside it.</summary>
    public void Stop()
    {
        if (State != RoutineState.Running) return;
        State = RoutineState.Stopped;
        _top = null;
        _below?.Clear();
        Wait = null;
    }
}

/// <summary>Runs every routine of one engine; resumed after the update phase, end-of-frame waits after the camera step.</summary>
public sealed class RoutineScheduler
{
    private readonly GameEngine _engine;
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _added = [];
    private bool _running;

    internal RoutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _routines.Count + _added.Count;

    internal Routine Start(Component? owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body);
        if (owner is not null && !owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: {owner} is inactive.");
            r.State = RoutineState.Stopped;
            return r;
        }
        r.LastStepFrame = _engine.Time.FrameCount;
        Advance(r, resumedFrom: null);
        if (r.State == RoutineState.Running)
        {
            if (_running) _added.Add(r); else _routines.Add(r);
        }
        return r;
    }

    /// <summary>A routine owned by no component (delayed destroys and engine work); it ends with the engine.</summary>
    internal Routine ScheduleDetached(Action action, float delaySeconds, bool realtime) =>
        Start(null, Routines.DelayedCall(action, delaySeconds, realtime));

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines) if (ReferenceEquals(r.Owner, owner)) r.Stop();
        foreach (var r in _added) if (ReferenceEquals(r.Owner, owner)) r.Stop();
        for (var i = 0; i < _calls.Count; i++)
            if (ReferenceEquals(_calls[i].Owner, owner)) _calls[i] = default;
    }

    // Delayed calls without a routine: for sequences that repeat while playing (a cutscene per pickup, a timer
    // re-armed again and again), where a routine per run would allocate its handle, iterator and wait.
    private struct DelayedCall
    {
        public Component? Owner;
        public Action? Action;
        public double Start;
        public float Seconds;
        public int Frame;
        public bool Realtime;
    }

    private readonly List<DelayedCall> _calls = new(16);

    internal void Call(Component owner, Action action, float delaySeconds, bool realtime)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Call not scheduled: {owner} is inactive.");
            return;
        }
        _calls.Add(new DelayedCall
        {
            Owner = owner, Action = action, Seconds = delaySeconds, Realtime = realtime, Frame = _engine.Time.FrameCount,
            Start = realtime ? _engine.Time.UnscaledTimeSinceStart : _engine.Time.TimeSinceStart,
        });
    }

    internal void Cancel(Component owner, Action action)
    {
        for (var i = 0; i < _calls.Count; i++)
            if (ReferenceEquals(_calls[i].Owner, owner) && _calls[i].Action == action) _calls[i] = default;
    }

    internal bool IsPending(Component owner, Action action)
    {
        foreach (var c in _calls)
            if (ReferenceEquals(c.Owner, owner) && c.Action == action) return true;
        return false;
    }

    // After the routines of the frame, by the same rule as a routine's wait: not in the frame the call was made,
    // then once the elapsed time reaches the delay.
    private void RunCalls()
    {
        const double epsilon = 1e-5;
        var frame = _engine.Time.FrameCount;
        for (var i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.Action is null || c.Frame == frame) continue;
            var now = c.Realtime ? _engine.Time.UnscaledTimeSinceStart : _engine.Time.TimeSinceStart;
            if (now - c.Start < c.Seconds - epsilon) continue;
            // Cleared first, so the call may schedule itself again.
            _calls[i] = default;
            try { c.Action(); }
            catch (Exception ex) when (!_engine.RethrowExceptions)
            {
                Log.Error($"Delayed call of {c.Owner} threw: {ex}");
            }
        }
        _calls.RemoveAll(static c => c.Action is null);
    }

    internal void StopAllDetached()
    {
        foreach (var r in _routines) if (r.Owner is null) r.Stop();
    }

    /// <summary>Resume routines whose wait is over (normal phase or end-of-frame phase).</summary>
    internal void Tick(bool endOfFrame)
    {
        _running = true;
        var frame = _engine.Time.FrameCount;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.State != RoutineState.Running || r.AtEndOfFrame != endOfFrame) continue;
            // A routine resumes at most once per phase per frame, and not in the frame it yielded a plain wait.
            if (!endOfFrame && r.LastStepFrame == frame) continue;
            if (!IsWaitOver(r)) continue;
            r.LastStepFrame = frame;
            Advance(r, r.Wait);
        }
        _running = false;
        _routines.RemoveAll(static r => r.State != RoutineState.Running);
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
        if (!endOfFrame && _calls.Count > 0) RunCalls();
    }

    private bool IsWaitOver(Routine r)
    {
        const double epsilon = 1e-5;
        switch (r.Wait)
        {
            case null: return true;
            case WaitForEndOfFrame: return true;
            case WaitForSeconds w: return _engine.Time.TimeSinceStart - r.WaitStart >= w.Seconds - epsilon;
            case WaitForSecondsRealtime w: return _engine.Time.UnscaledTimeSinceStart - r.WaitStart >= w.Seconds - epsilon;
            case WaitUntil w: return w.Condition();
            case WaitWhile w: return !w.Condition();
            case Routine other: return other.State != RoutineState.Running;
            case CustomYield y: return !y.KeepWaiting;
            default: return true;
        }
    }

    private void Advance(Routine r, object? resumedFrom)
    {
        _ = resumedFrom;
        while (r.State == RoutineState.Running)
        {
            if (r.Top is not { } top) { r.State = RoutineState.Finished; return; }
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex) when (!_engine.RethrowExceptions)
            {
                Log.Error($"Routine of {r.Owner?.ToString() ?? "the engine"} threw: {ex}");
                r.Stop();
                return;
            }
            if (r.State != RoutineState.Running) return;
            if (!moved)
            {
                r.Pop();
                continue;
            }
            var y = top.Current;
            if (y is IEnumerator nested)
            {
                r.Push(nested);
                continue;
            }
            r.Wait = y;
            r.AtEndOfFrame = y is WaitForEndOfFrame;
            r.WaitStart = y is WaitForSecondsRealtime ? _engine.Time.UnscaledTimeSinceStart : _engine.Time.TimeSinceStart;
            // Waits already over are still a yield: the routine resumes no earlier than its next phase.
            return;
        }
    }
}
