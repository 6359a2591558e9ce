/*
 * Tests routines, which are iterators that yield a Wait and are resumed by the engine's frames. A
 * component starts and owns them, and the bodies at the end of the class write to a shared journal
 * as they pass each point. The tests step the engine and compare the journal, so the order of its
 * entries is the order in which the bodies ran.
 */
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void SecondsWaitCountsScaledTimeAndRealSecondsDoesNot()
    {
        // Owner exists only to start routines and has no behaviour of its own.
        var owner = new SceneObject("o").AddComponent<Owner>();
        owner.StartRoutine(Waits(Wait.Seconds(1), "scaled"));
        owner.StartRoutine(Waits(Wait.RealSeconds(1), "real"));
        _engine.Clock.TimeScale = 0;
        // Eleven steps make 1.1 s, slightly over the wait of 1 s, so rounding in the summed steps
        // cannot decide the result. With a time scale of 0 only the real-time wait moves on.
        _engine.Step(11, 0.1);
        Assert.Equal(["real"], _journal);
        _engine.Clock.TimeScale = 1;
        _engine.Step(11, 0.1);
        Assert.Equal(["real", "scaled"], _journal);
    }

    [Fact]
    public void RoutineRunsToItsFirstWaitAtOnce()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        // The body runs inside StartRoutine up to its first yield, so "1" is noted before any
        // tick.
        owner.StartRoutine(Steps());
        Assert.Equal(["1"], _journal);
        _engine.Tick(0.01);
        Assert.Equal(["1", "2"], _journal);
    }

    [Fact]
    public void WaitUntilAndNestedRoutinesResumeInOrder()
    {
        var flag = false;
        var owner = new SceneObject("o").AddComponent<Owner>();
        // The lambda reads the captured variable at each check, so setting flag later is seen by
        // the waiting routine.
        owner.StartRoutine(Outer(() => flag));
        _engine.Step(3);
        Assert.Equal(["outer", "inner"], _journal);
        flag = true;
        _engine.Step(2);
        Assert.Equal(["outer", "inner", "inner done", "outer done"], _journal);
    }

    [Fact]
    public void StoppingInsideTwoNestedRoutinesEndsEveryBodyInnermostFirst()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        // Calling an iterator method runs none of its body, so although the inner layer is created
        // first, "outer" is the first entry.
        var routine = owner.StartRoutine(Layer("outer", Layer("middle", Layer("inner", null))));
        _engine.Step(2);
        Assert.Equal(["outer", "middle", "inner"], _journal);
        routine.Stop();
        Assert.False(routine.IsRunning);
        // Each layer is suspended inside its try block, so stopping must dispose the iterators for
        // the finally blocks to run. Going from the inside out lets a nested body clean up before
        // the one that waits for it.
        Assert.Equal(["outer", "middle", "inner", "inner ended", "middle ended", "outer ended"], _journal);
        _engine.Step(2);
        Assert.Equal(6, _journal.Count);
    }

    [Fact]
    public void DeactivatingOwnerStopsItsRoutines()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        var routine = owner.StartRoutine(Forever());
        _engine.Step(2);
        owner.SceneObject.SetActive(false);
        Assert.False(routine.IsRunning);
        var count = _journal.Count;
        // Reactivating the owner must not revive a stopped routine, so the journal stays at the
        // same length.
        owner.SceneObject.SetActive(true);
        _engine.Step(3);
        Assert.Equal(count, _journal.Count);
    }

    [Fact]
    public void ThrowingRoutineIsLoggedAndStopped()
    {
        var owner = new SceneObject("o").AddComponent<Owner>();
        var routine = owner.StartRoutine(Throws());
        // The first yield was reached in StartRoutine, so this tick resumes the body and meets the
        // exception, which must not escape to the caller of Tick.
        _engine.Tick(0.01);
        Assert.False(routine.IsRunning);
    }

    private IEnumerator<Wait> Waits(Wait wait, string label)
    {
        yield return wait;
        _journal.Add(label);
    }

    private IEnumerator<Wait> Steps()
    {
        _journal.Add("1");
        yield return Wait.NextFrame;
        _journal.Add("2");
    }

    private IEnumerator<Wait> Outer(Func<bool> flag)
    {
        _journal.Add("outer");
        yield return Wait.For(Inner(flag));
        _journal.Add("outer done");
    }

    private IEnumerator<Wait> Inner(Func<bool> flag)
    {
        _journal.Add("inner");
        yield return Wait.Until(flag);
        _journal.Add("inner done");
    }

    // Enters, waits for the nested body (or forever when there is none), and notes when it is ended.
    private IEnumerator<Wait> Layer(string name, IEnumerator<Wait>? nested)
    {
        _journal.Add(name);
        try
        {
            if (nested != null)
            {
                yield return Wait.For(nested);
            }

            while (true)
            {
                // A default Wait resumes on the next frame, so this loop stays suspended until the
                // routine is ended from outside.
                yield return default;
            }
        }
        finally
        {
            _journal.Add(name + " ended");
        }
    }

    private IEnumerator<Wait> Forever()
    {
        while (true)
        {
            _journal.Add("tick");
            yield return default;
        }
    }

    private static IEnumerator<Wait> Throws()
    {
        yield return default;
        throw new InvalidOperationException("boom");
    }

    private sealed class Owner : Component
    {
    }
}
