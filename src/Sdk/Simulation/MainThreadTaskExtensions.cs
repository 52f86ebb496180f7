using Curbside.Engine.Core;

namespace Curbside.Sdk.Simulation;

/// <summary>Continuations that run on the game thread, as the services' own helpers offer.</summary>
public static class MainThreadTaskExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> on the game thread once <paramref name="task"/> has settled. The returned
    /// task settles after the continuation has run (faulted if it threw).
    /// </summary>
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        Continue(task, () => continuation(task));

    /// <summary>As above, for a task with a result.</summary>
    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        Continue(task, () => continuation(task));

    private static Task Continue(Task task, Action run)
    {
        var dispatcher = GameEngine.Current.Dispatcher;
        var done = new TaskCompletionSource();
        task.ContinueWith(_ => dispatcher.Post(() =>
        {
            try
            {
                run();
                done.TrySetResult();
            }
            catch (Exception ex) { done.TrySetException(ex); }
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return done.Task;
    }
}
