namespace Bonebrew.Game.UI.Anim;

/// <summary>
/// Base of the from-to animations: a clock that runs <see cref="loops"/> loops of
/// <see cref="duration"/> seconds (a negative count loops forever) and hands each frame's eased
/// progress to <see cref="SendUpdate"/>. A long frame carries its overshoot into the next loop (and
/// may finish several), so a looping animation keeps time however the frames fall.
/// </summary>
public abstract class FromToTimer : Component
{
    private Func<float, float, float, float> _easing = static (start, end, value) => start + ((end - start) * value);
    private bool _initialReverse;
    private bool _lastLoopReverse;

    /// <summary>Maps linear progress to eased progress. Linear by default.</summary>
    public Func<float, float, float, float> easing
    {
        get => _easing;
        set => _easing = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Play from the end to the start.</summary>
    public bool reverse;

    public bool loopStarted = true;

    /// <summary>Seconds into the current loop.</summary>
    public float timeElapsed;

    /// <summary>Seconds of one loop; 0 disables the component.</summary>
    public float duration = 1f;

    /// <summary>Number of loops; 0 plays nothing, a negative value loops forever.</summary>
    public int loops = -1;

    public int loopsPassed;

    /// <summary>Deactivation restarts the loop.</summary>
    public bool resetTimeAfterDisable;

    /// <summary>Advance by unscaled time.</summary>
    public bool useUnscaledTime;

    public event Action? onLoopStarted;

    public event Action? onLoopCompleted;

    public event Action? onAllLoopsCompleted;

    /// <summary>True once a positive number of loops has been played.</summary>
    public bool IsDone => loops > 0 && loopsPassed >= loops;

    /// <summary>The eased progress of now, 0 ... 1 (reversed when <see cref="reverse"/>).</summary>
    public float GetT()
    {
        var linear = duration > 0f ? Math.Clamp(timeElapsed / duration, 0f, 1f) : 1f;
        var eased = _easing(0f, 1f, linear);
        return reverse ? 1f - eased : eased;
    }

    /// <summary>Applies the animation at eased progress <paramref name="time"/>.</summary>
    public abstract void SendUpdate(float time);

    /// <summary>Ends a loop: the overshoot stays, the loop counts, the loop events fire.</summary>
    public virtual void CompleteStep()
    {
        timeElapsed = duration > 0f ? timeElapsed % duration : 0f;
        loopsPassed++;
        _lastLoopReverse = reverse;
        if (IsDone)
        {
            onAllLoopsCompleted?.Invoke();
        }
        else
        {
            onLoopCompleted?.Invoke();
        }

        loopStarted = true;
    }

    /// <summary>Enables the component and starts from the first loop again.</summary>
    public virtual void Restart()
    {
        Enabled = true;
        timeElapsed = 0f;
        loopsPassed = 0;
        reverse = _initialReverse;
        loopStarted = true;
        SendUpdate(GetT());
    }

    /// <summary>With a positive loop count: marks every loop done, fires the last event and shows the end value.</summary>
    public virtual void FastForward()
    {
        if (loops <= 0)
        {
            return;
        }

        loopsPassed = loops;
        onAllLoopsCompleted?.Invoke();
        if (Enabled)
        {
            SendUpdate(EndT());
        }
    }

    protected override void Awake() => _initialReverse = reverse;

    protected override void OnEnable()
    {
        loopsPassed = 0;
        SendUpdate(GetT());
    }

    protected override void OnDisable()
    {
        if (resetTimeAfterDisable)
        {
            timeElapsed = 0f;
            loopStarted = true;
        }
    }

    protected override void Update()
    {
        if (duration <= 0f || loops == 0 || IsDone)
        {
            return;
        }

        if (loopStarted)
        {
            loopStarted = false;
            onLoopStarted?.Invoke();
        }

        timeElapsed += useUnscaledTime ? Engine.Clock.UnscaledDeltaTime : Engine.Clock.FrameDeltaTime;
        while (timeElapsed >= duration && !IsDone)
        {
            CompleteStep();
        }

        SendUpdate(IsDone ? FinalT() : GetT());
    }

    /// <summary>The value at the end of all loops: the end of the last loop's direction.</summary>
    protected float FinalT() => _lastLoopReverse ? 1f - _easing(0f, 1f, 1f) : _easing(0f, 1f, 1f);

    /// <summary>The value a fast-forward shows; the kinds with a loop type override it.</summary>
    protected virtual float EndT() => reverse ? 0f : 1f;
}
