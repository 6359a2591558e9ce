namespace Bonebrew.Engine.Tweens;

/// <summary>
/// A handle to a running tween, sequence or delayed call. Settings chain (<c>.SetEase(..).SetDelay(..)</c>)
/// and take effect before the next update. Once the tween has ended (completed, killed, or its
/// target destroyed), the handle is inactive and every call on it does nothing, also after the
/// manager has reused the tween for something else; <c>default(Tween)</c> is an inactive handle.
/// Tweens nested in a sequence are steered by their sequence: play controls on them are refused.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenNode? _node;
    private readonly int _version;

    internal Tween(TweenNode node)
    {
        _node = node;
        _version = node.Version;
    }

    /// <summary>True until the tween has ended.</summary>
    public bool IsActive => Live != null;

    /// <summary>True while the tween is active and not paused (also while it waits out its delay).</summary>
    public bool IsPlaying => Live is { } node && (node.Parent != null ? IsParentPlaying(node) : node.Playing);

    /// <summary>True when the tween has reached its end and stays alive (auto-kill off).</summary>
    public bool IsComplete => Live is { } node && node.Started && node.Position >= node.Total;

    /// <summary>Seconds played on the timeline, delay excluded (0 when inactive).</summary>
    public float Elapsed => Live is { } node ? (float)node.Position : 0f;

    /// <summary>Seconds of one loop (0 when inactive).</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Completed fraction of the whole timeline in [0, 1]; 0 for endless loops.</summary>
    public float Progress => Live is { } node ? node.Total <= 0 ? (node.Started ? 1f : 0f) : (float)Math.Clamp(node.Position / node.Total, 0, 1) : 0f;

    /// <summary>The id given with <see cref="SetId"/>, or null.</summary>
    public object? Id => Live?.Id;

    /// <summary>The target: given with <see cref="SetTarget"/>, or the object a transform or state tween writes to.</summary>
    public object? Target => Live?.Target;

    internal TweenNode? Live => _node != null && _node.Version == _version ? _node : null;

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);

    /// <summary>Eases with a named curve (<see cref="Ease.Unset"/> for the manager's default).</summary>
    public Tween SetEase(Ease ease)
    {
        if (Live is { } node)
        {
            node.Easing = EaseSettings.Named(ease == Ease.Unset ? node.Manager.DefaultEase : ease);
        }

        return this;
    }

    /// <summary>Eases with a named curve and its parameter: the back curves' overshoot (default 1.70158), or the elastic curves' amplitude (default 1).</summary>
    public Tween SetEase(Ease ease, float overshootOrAmplitude)
    {
        if (Live is { } node && CheckEaseParameter(node, overshootOrAmplitude))
        {
            var settings = EaseSettings.Named(ease == Ease.Unset ? node.Manager.DefaultEase : ease);
            if (settings.Ease is Ease.InElastic or Ease.OutElastic or Ease.InOutElastic)
            {
                settings.Amplitude = overshootOrAmplitude;
            }
            else
            {
                settings.Overshoot = overshootOrAmplitude;
            }

            node.Easing = settings;
        }

        return this;
    }

    /// <summary>An elastic curve with its amplitude (at least 1) and its period as a fraction of the duration (0 for the default).</summary>
    public Tween SetEase(Ease ease, float amplitude, float period)
    {
        if (Live is { } node && CheckEaseParameter(node, amplitude) && CheckEaseParameter(node, period))
        {
            var settings = EaseSettings.Named(ease == Ease.Unset ? node.Manager.DefaultEase : ease);
            settings.Amplitude = amplitude;
            settings.Period = period > 0f ? period : 0f;
            node.Easing = settings;
        }

        return this;
    }

    /// <summary>Eases along a keyframed curve, read across the curve's own time span.</summary>
    public Tween SetEase(AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (Live is { } node)
        {
            node.Easing = new EaseSettings { Curve = curve };
        }

        return this;
    }

    /// <summary>Eases with a function of progress in [0, 1]; it is called only strictly between 0 and 1.</summary>
    public Tween SetEase(Func<float, float> ease)
    {
        ArgumentNullException.ThrowIfNull(ease);
        if (Live is { } node)
        {
            node.Easing = new EaseSettings { Function = ease };
        }

        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop (not between loops). Default 0.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is not { } node)
        {
            return this;
        }

        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            Log.Error($"Tween {node.Describe()}: delay `{seconds}` refused: it must be a finite number of seconds of at least 0.");
            return this;
        }

        if (node.Started)
        {
            Log.Error($"Tween {node.Describe()}: `SetDelay` refused: the tween has already started.");
            return this;
        }

        node.Delay = seconds;
        node.DelayLeft = seconds;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1 for endless; default 1) of the given kind.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        if (Live is not { } node)
        {
            return this;
        }

        if (loops == 0 || loops < -1)
        {
            Log.Error($"Tween {node.Describe()}: loop count `{loops}` refused: use -1 for endless or a count of at least 1.");
            return this;
        }

        if (node.Parent != null && loops < 0)
        {
            Log.Error($"Tween {node.Describe()}: endless loops refused: the tween is nested in a sequence; loop the sequence instead.");
            return this;
        }

        if (node.Parent != null || (node.Started && node is SequenceNode))
        {
            Log.Error($"Tween {node.Describe()}: `SetLoops` refused: the tween is nested or has already started, so its timeline is fixed.");
            return this;
        }

        node.Loops = loops;
        node.LoopType = loopType == LoopType.Incremental && node is SequenceNode ? LoopType.Restart : loopType;
        return this;
    }

    /// <summary>Runs on unscaled (real) time when true, unaffected by the time scale; else on game time. Default from the manager.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Live is { } node)
        {
            node.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>An id to find the tween with (<see cref="TweenManager.Kill(object, bool)"/>); ids compare with Equals.</summary>
    public Tween SetId(object? id)
    {
        if (Live is { } node)
        {
            node.Id = id;
        }

        return this;
    }

    /// <summary>The object the tween belongs to, for kill-by-target; a dead <see cref="ITweenTarget"/> or scene object stops the tween.</summary>
    public Tween SetTarget(object? target)
    {
        if (Live is { } node)
        {
            node.Target = target;
        }

        return this;
    }

    /// <summary>Whether the tween ends itself when it completes (default true); a kept tween can be restarted.</summary>
    public Tween SetAutoKill(bool autoKill)
    {
        if (Live is { } node)
        {
            node.AutoKill = autoKill;
        }

        return this;
    }

    /// <summary>Reads the end as an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true)
    {
        if (Before("SetRelative") is { } node)
        {
            SetRelativeOn(node, relative);
        }

        return this;
    }

    /// <summary>Reads the duration as a speed in units per second (degrees per second for rotations); not inside sequences.</summary>
    public Tween SetSpeedBased(bool speedBased = true)
    {
        if (Before("SetSpeedBased") is { } node)
        {
            node.SpeedBased = speedBased;
        }

        return this;
    }

    /// <summary>Plays from the end value to the current one; the value jumps to the end at once.</summary>
    public Tween From()
    {
        if (Before("From") is { } node)
        {
            if (node is IReversible reversible)
            {
                reversible.Reverse();
            }
            else
            {
                Log.Error($"Tween {node.Describe()}: `From` refused: only value tweens can play in reverse.");
            }
        }

        return this;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value; the value is set to it at once.</summary>
    public Tween From<T>(T start)
        where T : struct
    {
        if (Before("From") is { } node)
        {
            if (node is Tweener<T> tweener)
            {
                tweener.SetStart(start);
            }
            else
            {
                Log.Error($"Tween {node.Describe()}: `From` refused: a start of type `{typeof(T).Name}` does not fit this tween.");
            }
        }

        return this;
    }

    /// <summary>Changes where the tween goes; before it starts, also relative ends.</summary>
    public Tween ChangeEndValue<T>(T end)
        where T : struct
    {
        if (Live is Tweener<T> tweener)
        {
            tweener.SetEnd(end);
        }
        else if (Live is { } node)
        {
            Log.Error($"Tween {node.Describe()}: `ChangeEndValue` refused: an end of type `{typeof(T).Name}` does not fit this tween.");
        }

        return this;
    }

    /// <summary>Called once, when the tween first plays (after its delay). Replaces an earlier one.</summary>
    public Tween OnStart(Action? callback)
    {
        if (Live is { } node)
        {
            node.OnStart = callback;
        }

        return this;
    }

    /// <summary>Called after every update that moved the tween. Replaces an earlier one.</summary>
    public Tween OnUpdate(Action? callback)
    {
        if (Live is { } node)
        {
            node.OnUpdate = callback;
        }

        return this;
    }

    /// <summary>Called when the tween reaches its end (also through <see cref="Complete"/>), after the end value is set. Replaces an earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (Live is { } node)
        {
            node.OnComplete = callback;
        }

        return this;
    }

    /// <summary>Called once when the tween ends for any reason (completed, killed, target destroyed). Replaces an earlier one.</summary>
    public Tween OnKill(Action? callback)
    {
        if (Live is { } node)
        {
            node.OnKill = callback;
        }

        return this;
    }

    /// <summary>Ends the tween; with <paramref name="complete"/> it first jumps to the end (end value, on-complete).</summary>
    public void Kill(bool complete = false)
    {
        if (TopLevel("Kill") is { } node)
        {
            if (complete)
            {
                node.Complete();
            }

            node.Kill();
        }
    }

    /// <summary>Jumps to the end: the end value is set, crossed callbacks and on-complete fire, then the tween ends (unless auto-kill is off).</summary>
    public void Complete() => TopLevel("Complete")?.Complete();

    public void Pause()
    {
        if (TopLevel("Pause") is { } node)
        {
            node.Playing = false;
        }
    }

    public void Play()
    {
        if (TopLevel("Play") is { } node && !(node.Started && node.Position >= node.Total))
        {
            node.Playing = true;
        }
    }

    /// <summary>Back to the start (and its delay) and playing; the start values are written without callbacks.</summary>
    public void Restart() => TopLevel("Restart")?.Restart();

    public bool Equals(Tween other) => _node == other._node && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_node, _version);

    public override string ToString() => Live is { } node ? $"Tween {node.Describe()} at {node.Position:0.###} s" : "Tween (inactive)";

    private static bool CheckEaseParameter(TweenNode node, float value)
    {
        if (float.IsFinite(value))
        {
            return true;
        }

        Log.Error($"Tween {node.Describe()}: ease parameter `{value}` refused: it must be a finite number.");
        return false;
    }

    private static bool IsParentPlaying(TweenNode node)
    {
        while (node.Parent != null)
        {
            node = node.Parent;
        }

        return node.Playing;
    }

    private static void SetRelativeOn(TweenNode node, bool relative)
    {
        if (node is IReversible reversible)
        {
            reversible.SetRelative(relative);
        }
        else
        {
            Log.Error($"Tween {node.Describe()}: `SetRelative` refused: only value tweens have relative ends.");
        }
    }

    private TweenNode? Before(string operation)
    {
        if (Live is not { } node)
        {
            return null;
        }

        if (node.Started)
        {
            Log.Error($"Tween {node.Describe()}: `{operation}` refused: the tween has already started.");
            return null;
        }

        return node;
    }

    private TweenNode? TopLevel(string operation)
    {
        if (Live is not { } node)
        {
            return null;
        }

        if (node.Parent != null)
        {
            Log.Warning($"Tween {node.Describe()}: `{operation}` ignored: the tween is nested in a sequence, which steers it; {operation.ToLowerInvariant()} the sequence instead.");
            return null;
        }

        return node;
    }
}
