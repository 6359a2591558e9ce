namespace Bonebrew.Engine;

/// <summary>A running routine started by <see cref="RoutineScheduler.Start"/>; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator<Wait>> _stack = new();

    internal Routine(IEnumerator<Wait> body, object? owner, RoutineScheduler scheduler)
    {
        _stack.Push(body);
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
        while (_stack.Count > 0)
        {
            _stack.Pop().Dispose();
        }
    }

    /// <summary>Runs the routine until its next wait that is not already over. Returns false when it ended.</summary>
    internal bool Step()
    {
        while (IsRunning)
        {
            var top = _stack.Peek();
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
                _stack.Pop().Dispose();
                if (_stack.Count == 0)
                {
                    IsRunning = false;
                    return false;
                }

                continue;
            }

            var wait = top.Current;
            if (wait.Kind == WaitKind.Routine && wait.Other is IEnumerator<Wait> nested)
            {
                _stack.Push(nested);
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

    private static bool IsSatisfiedAtOnce(Wait wait) => wait.Kind switch
    {
        WaitKind.Until => wait.Condition == null || wait.Condition(),
        WaitKind.While => wait.Condition == null || !wait.Condition(),
        WaitKind.Routine => wait.Other is Routine { IsRunning: false },
        WaitKind.Task => wait.Other is Task { IsCompleted: true } or null,
        _ => false,
    };
}
