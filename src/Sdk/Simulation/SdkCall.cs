using Curbside.Engine.Core;

namespace Curbside.Sdk.Simulation;

/// <summary>
/// How a stand-in answers an asynchronous call: a task that settles on the game thread after a latency of unscaled
/// time, through the engine's <see cref="MainThreadDispatcher"/>. The result is computed when the task settles,
/// so it reflects the state at that moment (the network switched off meanwhile, say).
/// </summary>
public static class SdkCall
{
    /// <summary>The dispatcher of the running engine; the stand-ins need one.</summary>
    public static MainThreadDispatcher Dispatcher => GameEngine.Current.Dispatcher;

    /// <summary>Runs <paramref name="callback"/> on the game thread after <paramref name="seconds"/>.</summary>
    public static void After(double seconds, Action callback) => Dispatcher.PostAfter(seconds, callback);

    /// <summary>
    /// A task that, after <paramref name="seconds"/>, takes the outcome <paramref name="settle"/> gives:
    /// a result, or an exception (it faults), or <see cref="OperationCanceledException"/> (it is cancelled).
    /// </summary>
    public static Task<T> Settle<T>(double seconds, Func<T> settle)
    {
        var tcs = new TaskCompletionSource<T>();
        After(seconds, () =>
        {
            try { tcs.TrySetResult(settle()); }
            catch (OperationCanceledException) { tcs.TrySetCanceled(); }
            catch (Exception ex) { tcs.TrySetException(ex); }
        });
        return tcs.Task;
    }

    /// <summary>As <see cref="Settle{T}"/> for a call with no result.</summary>
    public static Task Settle(double seconds, Action settle) => Settle<bool>(seconds, () =>
    {
        settle();
        return true;
    });

    /// <summary>A task that settles after <paramref name="seconds"/> as <paramref name="outcome"/> says.</summary>
    public static Task Settle(double seconds, SdkOutcome outcome, Func<Exception> fault) => Settle(seconds, () =>
    {
        switch (outcome)
        {
            case SdkOutcome.Fault: throw fault();
            case SdkOutcome.Cancel: throw new OperationCanceledException();
        }
    });
}

/// <summary>How a simulated asynchronous call ends.</summary>
public enum SdkOutcome
{
    Complete,
    Fault,
    Cancel,
}
