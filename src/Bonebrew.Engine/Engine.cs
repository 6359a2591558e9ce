namespace Bonebrew.Engine;

/// <summary>
/// The engine: clocks, scenes, templates, routines, systems and the frame loop. One engine is
/// current at a time (<see cref="Current"/>); the desktop makes one for the run, tests one per test.
/// <see cref="Tick"/> runs one frame, in order: scene activation, input, fixed steps (each: systems'
/// begin, fixed-step components, systems' end), per-frame components, routines, async
/// continuations, systems after update (tweens), late components, systems after late update
/// (cameras, layout), destruction of objects destroyed this frame, systems' end of frame.
/// </summary>
public sealed class Engine : IDisposable
{
    private static readonly Action<EngineSystem> s_input = static s => s.Input();
    private static readonly Action<EngineSystem> s_fixedBegin = static s => s.FixedStepBegin();
    private static readonly Action<EngineSystem> s_fixedEnd = static s => s.FixedStepEnd();
    private static readonly Action<EngineSystem> s_afterUpdate = static s => s.AfterUpdate();
    private static readonly Action<EngineSystem> s_afterLate = static s => s.AfterLateUpdate();
    private static readonly Action<EngineSystem> s_endOfFrame = static s => s.EndOfFrame();

    private readonly List<EngineSystem> _systems = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _destroyComponentQueue = [];
    private readonly List<(SceneObject Target, double At)> _delayedDestroys = [];
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;

    public Engine()
    {
        if (Current is { _disposed: false })
        {
            Log.Warning("A new engine replaces the one that was current; dispose engines that are done.");
        }

        Current = this;
        Clock = new EngineClock();
        MainThread = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        Dispatch = new ComponentDispatcher();
        Routines = new RoutineScheduler();
        Templates = new TemplateCatalogue();
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine that is running, or null.</summary>
    public static Engine? Current { get; private set; }

    public EngineClock Clock { get; }

    public SceneManager Scenes { get; }

    public TemplateCatalogue Templates { get; }

    public RoutineScheduler Routines { get; }

    /// <summary>The main thread's synchronization context, drained inside <see cref="Tick"/>.</summary>
    public MainThreadContext MainThread { get; }

    /// <summary>Global systems in run order.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    internal ComponentDispatcher Dispatch { get; }

    /// <summary>Bumped whenever an existing object leaves its scene (moved to another, or destroyed), so that per-scene lists notice without scanning.</summary>
    internal int SceneMoves { get; set; }

    /// <summary>The current engine; throws with a clear message when none is running.</summary>
    public static Engine RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No engine is running: create a Bonebrew.Engine.Engine before making scene objects or reading Time.");

    /// <summary>Adds a global system (input, tweens, audio), kept in <see cref="EngineSystem.Order"/>.</summary>
    public T AddSystem<T>(T system)
        where T : EngineSystem
    {
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    /// <summary>The global system of kind T, or null.</summary>
    public T? GetSystem<T>()
        where T : EngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void Tick(double realSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Current = this;
        var clock = Clock;
        clock.BeginFrame(realSeconds);
        MainThread.BeginFrame();

        Scenes.Update();
        RunSystems(s_input);
        Dispatch.RunStarts();

        var fixedStep = clock.FixedDeltaTime;
        var maxSteps = Math.Max(1, (int)Math.Ceiling(clock.MaximumDeltaTime / fixedStep));
        var steps = 0;
        while (clock.FixedAccumulator >= fixedStep - 1e-9)
        {
            if (steps == maxSteps)
            {
                // Drop the backlog rather than fall further behind.
                clock.FixedAccumulator = 0;
                break;
            }

            clock.InFixedStep = true;
            RunSystems(s_fixedBegin);
            Dispatch.RunFixedUpdate();
            RunSystems(s_fixedEnd);
            clock.InFixedStep = false;
            clock.EndFixedStep();
            Dispatch.RunStarts();
            steps++;
        }

        Dispatch.RunStarts();
        Dispatch.RunUpdate();
        Routines.Run(clock.FrameDeltaTime, clock.UnscaledDeltaTime);
        MainThread.Drain();
        RunSystems(s_afterUpdate);
        Dispatch.RunLateUpdate();
        RunSystems(s_afterLate);
        ProcessDestroys();
        RunSystems(s_endOfFrame);
        clock.EndFrame();
    }

    /// <summary>Ticks <paramref name="frames"/> frames of <paramref name="secondsPerFrame"/> each.</summary>
    public void Step(int frames, double secondsPerFrame = 1.0 / 60.0)
    {
        for (var i = 0; i < frames; i++)
        {
            Tick(secondsPerFrame);
        }
    }

    /// <summary>Ticks until <paramref name="condition"/> holds (checked before each frame) or <paramref name="maxFrames"/> ran; returns whether it held.</summary>
    public bool TickUntil(Func<bool> condition, double secondsPerFrame = 1.0 / 60.0, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Tick(secondsPerFrame);
        }

        return condition();
    }

    /// <summary>Unloads every scene (disable and destroy hooks run), shuts systems down and stops being current.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        Current = this;
        Scenes.UnloadAll();
        Routines.StopAll();
        foreach (var system in _systems)
        {
            try
            {
                system.Shutdown();
            }
            catch (Exception e)
            {
                Log.Exception($"System `{system.GetType().Name}` failed to shut down: ", e);
            }
        }

        _systems.Clear();
        _disposed = true;
        if (SynchronizationContext.Current == MainThread)
        {
            SynchronizationContext.SetSynchronizationContext(_previousContext);
        }

        if (Current == this)
        {
            Current = null;
        }
    }

    internal void QueueDestroy(SceneObject target)
    {
        if (target.IsDestroyed || target.IsDestroyPending)
        {
            return;
        }

        target.IsDestroyPending = true;
        _destroyQueue.Add(target);
    }

    internal void QueueDestroy(SceneObject target, float delaySeconds)
    {
        if (!(delaySeconds > 0f))
        {
            QueueDestroy(target);
            return;
        }

        _delayedDestroys.Add((target, Clock.Elapsed + delaySeconds));
    }

    internal void QueueDestroy(Component target)
    {
        if (!target.IsDestroyed && !_destroyComponentQueue.Contains(target))
        {
            _destroyComponentQueue.Add(target);
        }
    }

    private void RunSystems(Action<EngineSystem> call)
    {
        for (var i = 0; i < _systems.Count; i++)
        {
            try
            {
                call(_systems[i]);
            }
            catch (Exception e)
            {
                Log.Exception($"System `{_systems[i].GetType().Name}`: ", e);
            }
        }

        Scenes.ForEachSystem(call);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = Clock.Elapsed;
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroys[i].At <= now)
                {
                    QueueDestroy(_delayedDestroys[i].Target);
                    _delayedDestroys.RemoveAt(i);
                }
            }
        }

        if (_destroyComponentQueue.Count > 0)
        {
            foreach (var component in _destroyComponentQueue)
            {
                if (!component.IsDestroyed)
                {
                    component.DestroyNow();
                    component.SceneObjectOrNull?.RemoveComponent(component);
                }
            }

            _destroyComponentQueue.Clear();
        }

        // Destroy hooks may destroy more objects; those go in the same frame.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            _destroyQueue[i].DestroyImmediate();
        }

        _destroyQueue.Clear();
    }
}
