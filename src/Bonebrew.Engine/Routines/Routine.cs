namespace Bonebrew.Engine;

/// <summary>A running routine started by <see cref="RoutineScheduler.Start"/>; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    // PERF: the running body is held on its own; only a routine that waits for a nested one makes
    // the stack of the bodies it will return to, so a plain routine is one object and its body.
    private IEnumerator<Wait>? _top;
    private Stack<IEnumerator<Wait>>? _outer;

    internal Routine(IEnumerator<Wait> body, object? owner, RoutineScheduler scheduler)
    {
        _top = body;
        Owner = owner;
        Scheduler = scheduler;
    }

    /// <summary>The component or object whose end stops this routine, or null.</summary>
    public object? Owner { get; }

    /// <summary>True until the routine ends, is stopped or throws.</summary>
    public bool IsRunning { get; private set; } = true;

    internal RoutineScheduler Scheduler { get; }

    internal Wait Current { get; private set; }

    internal float Remaining { get; set; }

    /// <summary>Ends the routine; it will not resume.</summary>
    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        while (_top != null)
        {
            var body = _top;
            Pop();
            body.Dispose();
        }
    }

    /// <summary>Runs the routine until its next wait that is not already over. Returns false when it ended.</summary>
    internal bool Step()
    {
        while (IsRunning && _top != null)
        {
            var top = _top;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception($"Routine of `{Owner}` failed: ", e);
                Stop();
                return false;
            }

            if (!IsRunning)
            {
                // The body stopped its own routine.
                return false;
            }

            if (!moved)
            {
                Pop();
                top.Dispose();
                if (_top == null)
                {
                    IsRunning = false;
                    return false;
                }

                continue;
            }

            var wait = top.Current;
            if (wait.Kind == WaitKind.Routine && wait.Other is IEnumerator<Wait> nested)
            {
                (_outer ??= new Stack<IEnumerator<Wait>>()).Push(top);
                _top = nested;
                continue;
            }

            Current = wait;
            Remaining = wait.Duration;
            if (IsSatisfiedAtOnce(wait))
            {
                continue;
            }

            return true;
        }

        return false;
    }

    private void Pop() => _top = _outer is { Count: > 0 } outer ? outer.Pop() : null;

    private static bool IsSatisfiedAtOnce(Wait wait) => wait.Kind switch
    {
        WaitKind.Until => wait.Condition == null || wait.Condition(),
        WaitKind.While => wait.Condition == null || !wait.Condition(),
        WaitKind.Routine => wait.Other is Routine { IsRunning: false },
        WaitKind.Task => wait.Other is Task { IsCompleted: true } or null,
        _ => false,
    };
}
