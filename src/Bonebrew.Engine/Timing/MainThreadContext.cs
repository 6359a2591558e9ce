using System.Collections.Concurrent;

namespace Bonebrew.Engine;

/// <summary>
/// The synchronization context of the engine's main thread: continuations of awaited work posted
/// from any thread run inside <see cref="Engine.Tick"/>, after the routines.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _arrivals = new();
    private readonly int _mainThreadId;

    public MainThreadContext()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>True when called on the thread that created the engine.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Work items waiting for the next drain.</summary>
    public int Pending => _queue.Count + _arrivals.Count;

    /// <summary>
    /// When true, work that other threads post during a frame waits for the next frame, so what a
    /// frame drains depends only on what was posted before it began, never on how fast a worker
    /// was. Hosts that repeat runs exactly (fixed steps, replays) turn it on; off by default.
    /// </summary>
    public bool HoldWorkerPostsUntilNextFrame { get; set; }

    public override void Post(SendOrPostCallback d, object? state)
    {
        if (HoldWorkerPostsUntilNextFrame && !IsMainThread)
        {
            _arrivals.Enqueue((d, state));
            return;
        }

        _queue.Enqueue((d, state));
    }

    /// <summary>Moves the work other threads posted before this frame into the frame's drain (the start of every tick).</summary>
    internal void BeginFrame()
    {
        while (_arrivals.TryDequeue(out var item))
        {
            _queue.Enqueue(item);
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Exception? failure = null;
        Post(
            _ =>
            {
                try
                {
                    d(state);
                }
                catch (Exception e)
                {
                    failure = e;
                }
                finally
                {
                    done.Set();
                }
            },
            null);
        done.Wait();
        if (failure != null)
        {
            throw new AggregateException("A call sent to the main thread failed.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work that was queued when the drain began; work queued by it waits for the next
    /// drain, so a continuation that posts itself cannot stall the frame.
    /// </summary>
    internal void Drain()
    {
        var count = _queue.Count;
        for (var i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                Log.Exception("Async continuation failed: ", e);
            }
        }
    }
}
