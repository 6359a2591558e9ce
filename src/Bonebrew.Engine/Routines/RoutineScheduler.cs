/*
 * Steps routines through their waits and drops those that have ended. Start runs a body at once up
 * to its first open wait and parks it in a list of newcomers; Run merges that list, then tests
 * each wait and steps the routines whose wait is over. Stopping by owner only marks routines as
 * ended, and the next Run removes them.
 */
namespace Bonebrew.Engine;

/// <summary>
/// Runs routines once per frame, after the per-frame components. A routine runs to its first wait
/// when started; seconds waits count scaled game time (or real time for real-seconds waits).
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly List<Routine> _added = [];

    /// <summary>Routines running now.</summary>
    public int Count
    {
        get
        {
            // Stopped routines stay in the lists until the next Run, so list lengths alone would
            // count too many.
            var n = 0;
            foreach (var r in _routines)
            {
                n += r.IsRunning ? 1 : 0;
            }

            foreach (var r in _added)
            {
                n += r.IsRunning ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Starts <paramref name="body"/>, owned by <paramref name="owner"/> (a component or scene object, or null).</summary>
    public Routine Start(IEnumerator<Wait> body, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(body, owner, this);
        if (owner is Component { IsActiveAndEnabled: false } component)
        {
            Log.Warning($"A routine was started on `{component}`, which is not active; it will not run.");
            // Stopping disposes the body without ever stepping it, so the caller gets a routine
            // whose IsRunning is already false.
            routine.Stop();
            return routine;
        }

        if (routine.Step())
        {
            // Kept out of the main list because Start may be called by a routine that Run is
            // stepping; the newcomer is first advanced in the next Run.
            _added.Add(routine);
        }

        return routine;
    }

    /// <summary>Stops every routine owned by <paramref name="owner"/>.</summary>
    public void StopOwnedBy(object owner)
    {
        if (_routines.Count == 0 && _added.Count == 0)
        {
            return;
        }

        foreach (var r in _routines)
        {
            if (ReferenceEquals(r.Owner, owner) || (owner is SceneObject so && r.Owner is Component c && c.SceneObjectOrNull == so))
            {
                r.Stop();
            }
        }

        foreach (var r in _added)
        {
            if (ReferenceEquals(r.Owner, owner) || (owner is SceneObject so && r.Owner is Component c && c.SceneObjectOrNull == so))
            {
                r.Stop();
            }
        }
    }

    /// <summary>Stops every routine.</summary>
    public void StopAll()
    {
        foreach (var r in _routines)
        {
            r.Stop();
        }

        foreach (var r in _added)
        {
            r.Stop();
        }

        _routines.Clear();
        _added.Clear();
    }

    internal void Run(float deltaTime, float unscaledDeltaTime)
    {
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }

        // Compacts in place and keeps the order: with A, B, C where B ends, C moves to index 1,
        // write ends at 2 and one trailing entry is removed.
        var write = 0;
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine.IsRunning && Advance(routine, deltaTime, unscaledDeltaTime))
            {
                _routines[write++] = routine;
            }
        }

        _routines.RemoveRange(write, _routines.Count - write);
    }

    private static bool Advance(Routine routine, float deltaTime, float unscaledDeltaTime)
    {
        var wait = routine.Current;
        // Seconds(0.05) at 0.02 per frame leaves 0.03, 0.01, then -0.01, so it is over on the
        // third Run; the overshoot is not carried into the next wait.
        var ready = wait.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => (routine.Remaining -= deltaTime) <= 0f,
            WaitKind.RealSeconds => (routine.Remaining -= unscaledDeltaTime) <= 0f,
            WaitKind.Until => wait.Condition == null || wait.Condition(),
            WaitKind.While => wait.Condition == null || !wait.Condition(),
            WaitKind.Routine => wait.Other is not Routine { IsRunning: true },
            WaitKind.Task => wait.Other is not Task { IsCompleted: false },
            _ => true,
        };
        return !ready || routine.Step();
    }
}
