namespace Bonebrew.Engine;

/// <summary>
/// Counts the content work out on worker threads (file reads, and work the game hands off with
/// <see cref="Run"/>). A piece of work stops counting only after its result has been posted to the
/// main thread, so once <see cref="InFlight"/> is 0 every result is waiting for the next drain:
/// a host that waits for that before each frame of a fixed-step run makes loading take the same
/// frames however fast the disk is.
/// </summary>
public static class WorkerLoads
{
    private static int s_inFlight;

    /// <summary>Pieces of work started and not yet handed back to the main thread.</summary>
    public static int InFlight => Volatile.Read(ref s_inFlight);

    /// <summary>
    /// Runs <paramref name="work"/> on a worker; the task completes through the synchronization
    /// context current now (the main thread's), like a content load.
    /// </summary>
    public static Task Run(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        var context = SynchronizationContext.Current;
        var done = new TaskCompletionSource();
        Begin();
        _ = Task.Run(() =>
        {
            Exception? error = null;
            try
            {
                work();
            }
            catch (Exception e)
            {
                error = e;
            }

            try
            {
                if (context == null)
                {
                    Complete(done, error);
                }
                else
                {
                    context.Post(static state =>
                    {
                        var (task, failure) = ((TaskCompletionSource, Exception?))state!;
                        Complete(task, failure);
                    }, (done, error));
                }
            }
            finally
            {
                End();
            }
        });
        return done.Task;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on a worker for callers that poll the task (or wait for it):
    /// it stops counting only once the task has completed, so a host that waited for idle workers
    /// finds <see cref="Task.IsCompleted"/> true on its next frame.
    /// </summary>
    public static Task<T> RunPolled<T>(Func<T> work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Begin();
        var task = Task.Run(work);
        task.ContinueWith(static _ => End(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }

    /// <summary>
    /// Blocks until no work is out, or <paramref name="timeout"/> passed; returns whether none is.
    /// Only for hosts between frames: the main thread does nothing meanwhile.
    /// </summary>
    public static bool WaitForIdle(TimeSpan timeout) => SpinWait.SpinUntil(static () => InFlight == 0, timeout);

    internal static void Begin() => Interlocked.Increment(ref s_inFlight);

    internal static void End() => Interlocked.Decrement(ref s_inFlight);

    private static void Complete(TaskCompletionSource done, Exception? error)
    {
        if (error == null)
        {
            done.SetResult();
        }
        else
        {
            done.SetException(error);
        }
    }
}
