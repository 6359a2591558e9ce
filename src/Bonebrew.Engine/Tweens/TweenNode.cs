namespace Bonebrew.Engine.Tweens;

/// <summary>
/// The state every tween shares: its timeline (delay, duration, loops), its easing, its flags and
/// its callbacks. A tween's position runs from 0 to <see cref="Total"/> (duration × loops) after the
/// delay. Nodes are pooled by their manager; <see cref="Version"/> changes whenever a node ends, so
/// that handles to a finished tween go quiet instead of steering the node's next use.
/// </summary>
internal abstract class TweenNode
{
    /// <summary>How many loop wraps one update may play out one by one before skipping to the last.</summary>
    private const int MaxLoopWrapsPerUpdate = 64;

    public TweenManager Manager = null!;
    public int Version;
    public SequenceNode? Parent;

    /// <summary>Held by the manager's update list; a pooled node must leave the list first.</summary>
    public bool InList;
    public bool PoolWhenDropped;

    public bool Killed;
    public bool Playing;
    public bool Started;
    public bool CompleteFired;

    /// <summary>The next render includes the very start of the timeline (fires callbacks at time 0).</summary>
    public bool AtStart;
    public bool AutoKill;
    public bool Unscaled;
    public float Delay;
    public float DelayLeft;
    public float Duration;
    public int Loops;
    public LoopType LoopType;
    public double Position;
    public EaseSettings Easing;
    public bool SpeedBased;
    public object? Id;
    public object? Target;
    public Action? OnStart;
    public Action? OnUpdate;
    public Action? OnComplete;
    public Action? OnKill;

    /// <summary>The length of the whole timeline in seconds, without the delay; infinite for endless loops.</summary>
    public double Total => Duration <= 0f ? 0.0 : Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    /// <summary>Puts the node back in its first state, keeping <see cref="Version"/>.</summary>
    public virtual void Reset(TweenManager manager)
    {
        Manager = manager;
        Parent = null;
        Killed = false;
        Playing = true;
        Started = false;
        CompleteFired = false;
        AtStart = true;
        AutoKill = manager.DefaultAutoKill;
        Unscaled = manager.DefaultUnscaled;
        Delay = 0f;
        DelayLeft = 0f;
        Duration = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Position = 0;
        Easing = EaseSettings.Named(manager.DefaultEase);
        SpeedBased = false;
        Id = null;
        Target = null;
        OnStart = null;
        OnUpdate = null;
        OnComplete = null;
        OnKill = null;
    }

    /// <summary>Drops references so that a pooled node keeps nothing alive.</summary>
    public virtual void Clear()
    {
        Parent = null;
        Id = null;
        Target = null;
        OnStart = null;
        OnUpdate = null;
        OnComplete = null;
        OnKill = null;
        Easing = default;
    }

    /// <summary>One frame of a top-level tween.</summary>
    public void Advance(float deltaTime)
    {
        if (!Playing || Killed)
        {
            return;
        }

        if (!TweenTargets.IsAlive(Target))
        {
            Kill();
            return;
        }

        if (DelayLeft > 0f)
        {
            DelayLeft -= deltaTime;
            if (DelayLeft > 0f)
            {
                return;
            }

            deltaTime = -DelayLeft;
            DelayLeft = 0f;
        }

        if (Started && !AtStart && deltaTime <= 0f)
        {
            // Frozen time (time scale 0): nothing moves, so nothing is written or called.
            return;
        }

        if (!EnsureStarted())
        {
            return;
        }

        var total = Total;
        GoTo(Math.Min(Position + deltaTime, total), false);
        if (!Killed && Position >= Total)
        {
            Finish();
        }
    }

    /// <summary>Runs the first-start work (capturing start values, on-start) once; false when that killed the tween.</summary>
    public bool EnsureStarted()
    {
        if (Started)
        {
            return !Killed;
        }

        Started = true;
        OnFirstStart();
        if (!Killed)
        {
            Invoke(OnStart);
        }

        return !Killed;
    }

    /// <summary>Moves to <paramref name="target"/> on the timeline and writes what lies there.</summary>
    public void GoTo(double target, bool includeStart)
    {
        if (!EnsureStarted())
        {
            return;
        }

        includeStart |= AtStart;
        AtStart = false;
        var previous = Position;
        Position = target;
        Render(previous, target, includeStart);
        if (Killed)
        {
            return;
        }

        Invoke(OnUpdate);
        if (Killed)
        {
            return;
        }

        if (target >= Total)
        {
            if (!CompleteFired)
            {
                CompleteFired = true;
                OnEndReached();
                if (!Killed)
                {
                    Invoke(OnComplete);
                }
            }
        }
        else
        {
            CompleteFired = false;
        }
    }

    /// <summary>Jumps to the end (the end of the current loop for endless loops), firing what lies between.</summary>
    public void Complete()
    {
        if (Killed)
        {
            return;
        }

        DelayLeft = 0f;
        if (!EnsureStarted())
        {
            return;
        }

        if (Loops < 0)
        {
            // An endless tween ends with the loop it is in.
            Loops = Duration > 0f ? (int)Math.Min(int.MaxValue, Math.Floor(Position / Duration) + 1) : 1;
        }

        GoTo(Total, false);
        if (!Killed)
        {
            Finish();
        }
    }

    /// <summary>Ends the tween where it is: on-kill fires, handles go quiet, the manager drops it next update.</summary>
    public void Kill()
    {
        if (Killed)
        {
            return;
        }

        Killed = true;
        Playing = false;
        Version++;
        KillChildren();
        Invoke(OnKill);
    }

    /// <summary>Back to the start of the timeline (and its delay), writing the start values without callbacks.</summary>
    public void Restart()
    {
        if (Killed)
        {
            return;
        }

        if (Started)
        {
            Rewind();
        }

        DelayLeft = Delay;
        Playing = true;
    }

    /// <summary>Writes the start values and returns to position 0 without callbacks.</summary>
    public virtual void Rewind()
    {
        Position = 0;
        CompleteFired = false;
        AtStart = true;
    }

    /// <summary>Splits a timeline position into a loop index and the time inside that loop (0 to <see cref="Duration"/>).</summary>
    public void SplitLoop(double position, out long loop, out double local)
    {
        if (Duration <= 0f)
        {
            loop = 0;
            local = 0;
            return;
        }

        if (position >= Total)
        {
            loop = Math.Max(0, Loops - 1);
            local = Duration;
            return;
        }

        loop = (long)Math.Floor(position / Duration);
        local = position - (loop * (double)Duration);
    }

    /// <summary>Whether a loop plays backward (the odd loops of a yo-yo).</summary>
    public bool IsBackward(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Invokes a user callback; a throwing callback is logged and does not stop the others.</summary>
    public void Invoke(Action? callback)
    {
        if (callback == null)
        {
            return;
        }

        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception($"Tween {Describe()}: a callback threw: ", e);
        }
    }

    public string Describe() => Id != null ? $"`{Id}`" : Target != null ? $"on `{Target}`" : $"({GetType().Name})";

    /// <summary>How many loop wraps to play out one by one between two loops.</summary>
    protected static long FirstLoopToPlay(long fromLoop, long toLoop) =>
        toLoop - fromLoop > MaxLoopWrapsPerUpdate ? toLoop - MaxLoopWrapsPerUpdate : fromLoop + 1;

    /// <summary>Captures start values when the tween first plays.</summary>
    protected virtual void OnFirstStart()
    {
    }

    /// <summary>Writes the state between two timeline positions (both within [0, <see cref="Total"/>]).</summary>
    protected abstract void Render(double previous, double now, bool includeStart);

    /// <summary>Runs just before on-complete when the end is reached.</summary>
    protected virtual void OnEndReached()
    {
    }

    protected virtual void KillChildren()
    {
    }

    private void Finish()
    {
        if (AutoKill)
        {
            Kill();
        }
        else
        {
            Playing = false;
        }
    }
}
