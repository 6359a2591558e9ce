/*
 * Checks the engine's frame loop: the order of phases in a tick, how many fixed steps a frame
 * yields, how the clocks advance, and where awaited work resumes. Each test drives a fresh engine
 * by calling Tick, Step or TickUntil with chosen frame lengths, so the timing tests do not wait on
 * real time. The private components and the system at the bottom are probes that write to a shared
 * journal or count steps.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Tests.Scenes;

namespace Bonebrew.Engine.Tests.Timing;

public sealed class LoopTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly List<string> _journal = [];

    public void Dispose() => _engine.Dispose();

    [Fact]
    public void TickRunsPhasesInOrder()
    {
        _engine.AddSystem(new JournalSystem(_journal));
        var obj = new SceneObject("a");
        obj.AddComponent(new Recorder { Journal = _journal, Label = "c" });
        obj.AddComponent(new RoutineAndAsync { Journal = _journal });
        // The warm-up tick lets Start run and the routine reach its first wait. Clearing the
        // journal then leaves only the entries of one steady frame.
        _engine.Tick(0.02);
        _journal.Clear();
        _engine.Tick(0.02);
        Assert.Equal(
            ["system.Input", "system.FixedBegin", "c.FixedUpdate", "system.FixedEnd", "c.Update", "routine", "async", "system.AfterUpdate", "c.LateUpdate", "system.AfterLate", "system.EndOfFrame"],
            _journal);
    }

    /// <summary>
    /// The cases fit a fixed step of 0.02 s: 0.05 s holds 2 steps with 0.01 s left over. The 5 s
    /// frame gives 16, which is what fits in the third of a second that the clock test below shows
    /// a long frame is cut to.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1f, 1)]
    [InlineData(0.05, 1f, 2)]
    [InlineData(0.02, 0f, 0)]
    [InlineData(0.02, 2f, 2)]
    [InlineData(5.0, 1f, 16)]
    public void FixedStepsFollowScaledTimeAndAreCapped(double frame, float timeScale, int expectedSteps)
    {
        var counter = new SceneObject("a").AddComponent<FixedCounter>();
        _engine.Clock.TimeScale = timeScale;
        _engine.Tick(frame);
        Assert.True(expectedSteps == counter.Steps, $"frame {frame}s at scale {timeScale}: expected {expectedSteps} steps, got {counter.Steps}");
    }

    [Fact]
    public void ClocksAdvanceScaledUnscaledAndReal()
    {
        _engine.Clock.TimeScale = 0.5f;
        // Ten frames of 0.1 s make 1.0 s unscaled and 0.5 s at half scale.
        _engine.Step(10, 0.1);
        Assert.Equal(0.5, _engine.Clock.Elapsed, 5);
        Assert.Equal(1.0, _engine.Clock.UnscaledElapsed, 5);
        Assert.Equal(1.0, _engine.Clock.Realtime, 5);
        Assert.Equal(10, _engine.Clock.FrameCount);

        // An overlong frame moves Realtime by the full 2 s but UnscaledElapsed by only a third of
        // a second, while UnscaledDeltaTime still reports 2.
        _engine.Tick(2.0);
        Assert.Equal(2.0, _engine.Clock.Realtime - 1.0, 5);
        Assert.Equal(1f / 3f, _engine.Clock.UnscaledElapsed - 1.0, 4);
        Assert.Equal(2f, _engine.Clock.UnscaledDeltaTime);
    }

    [Fact]
    public void NegativeOrNaNTimeScaleIsRejected()
    {
        // A refused scale throws nothing and leaves the earlier value, here the default of 1.
        _engine.Clock.TimeScale = -1;
        Assert.Equal(1f, _engine.Clock.TimeScale);
        _engine.Clock.TimeScale = float.NaN;
        Assert.Equal(1f, _engine.Clock.TimeScale);
    }

    [Fact]
    public void AwaitResumesInsideTickOnTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var frameOfResume = -1L;

        async Task Work()
        {
            // The await captures the current synchronization context. Without one, the rest of the
            // method would continue on a pool thread and the thread check below would fail.
            await Task.Run(() => Thread.Sleep(1));
            resumedOn = Environment.CurrentManagedThreadId;
            frameOfResume = _engine.Clock.FrameCount;
        }

        var task = Work();
        // Ticking is what runs the posted continuation. Blocking on the task here would deadlock,
        // because this thread has to do the resuming; maxFrames bounds the wait.
        Assert.True(_engine.TickUntil(() => task.IsCompleted, maxFrames: 100_000));
        Assert.Equal(mainThread, resumedOn);
        Assert.True(frameOfResume >= 0);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void FixedUpdate() => Steps++;
    }

    private sealed class RoutineAndAsync : Component
    {
        public List<string> Journal { get; set; } = [];

        protected internal override void Start()
        {
            StartRoutine(Body());
        }

        protected internal override void Update()
        {
            // Posting instead of adding directly puts "async" where the engine drains its queue:
            // after the routines and before AfterUpdate.
            SynchronizationContext.Current!.Post(_ => Journal.Add("async"), null);
        }

        private IEnumerator<Wait> Body()
        {
            while (true)
            {
                // The wait comes first, so starting the routine adds no entry; each later resume
                // adds one.
                yield return Wait.NextFrame;
                Journal.Add("routine");
            }
        }
    }

    /// <summary>
    /// Writes one entry per engine hook, with a "system." prefix that tells them apart from the
    /// component entries in the same journal.
    /// </summary>
    private sealed class JournalSystem(List<string> journal) : EngineSystem
    {
        public override void Input() => journal.Add("system.Input");

        public override void FixedStepBegin() => journal.Add("system.FixedBegin");

        public override void FixedStepEnd() => journal.Add("system.FixedEnd");

        public override void AfterUpdate() => journal.Add("system.AfterUpdate");

        public override void AfterLateUpdate() => journal.Add("system.AfterLate");

        public override void EndOfFrame() => journal.Add("system.EndOfFrame");
    }
}
