namespace Bonebrew.Engine.Tweens;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks, built before its first
/// update and then played as one tween (loops, eases, delay and callbacks included). Times are in
/// seconds from the start of the sequence. Converts to <see cref="Tween"/> for nesting and storage.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly Tween _tween;

    internal Sequence(SequenceNode node)
    {
        _tween = new Tween(node);
    }

    public bool IsActive => _tween.IsActive;

    public bool IsPlaying => _tween.IsPlaying;

    public bool IsComplete => _tween.IsComplete;

    /// <summary>Seconds played on the timeline, delay excluded.</summary>
    public float Elapsed => _tween.Elapsed;

    /// <summary>Seconds of one loop of the sequence as built so far.</summary>
    public float Duration => _tween.Duration;

    public Tween Tween => _tween;

    private SequenceNode? Node => _tween.Live as SequenceNode;

    public static implicit operator Tween(Sequence sequence) => sequence._tween;

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence (after its own delay, if any).</summary>
    public Sequence Append(Tween tween)
    {
        if (Child(tween, "Append") is { } child)
        {
            Node!.Append(child);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at the start time of the last appended, joined or inserted tween.</summary>
    public Sequence Join(Tween tween)
    {
        if (Child(tween, "Join") is { } child)
        {
            Node!.Join(child);
        }

        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atSeconds"/>, overlapping whatever is there.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Child(tween, "Insert") is { } child && CheckTime(atSeconds, "Insert"))
        {
            Node!.Insert(atSeconds, child, "Insert");
        }

        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        Node?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the start, moving everything later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Node?.PrependInterval(seconds);
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches the current end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Node is { } node)
        {
            node.InsertCallback(node.Duration, callback, "AppendCallback");
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="atSeconds"/>.</summary>
    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Node is { } node && CheckTime(atSeconds, "InsertCallback"))
        {
            node.InsertCallback(atSeconds, callback, "InsertCallback");
        }

        return this;
    }

    /// <inheritdoc cref="Tween.SetEase(Ease)"/>
    public Sequence SetEase(Ease ease) => Wrap(_tween.SetEase(ease));

    /// <inheritdoc cref="Tween.SetEase(Ease, float)"/>
    public Sequence SetEase(Ease ease, float overshootOrAmplitude) => Wrap(_tween.SetEase(ease, overshootOrAmplitude));

    /// <inheritdoc cref="Tween.SetEase(AnimationCurve)"/>
    public Sequence SetEase(AnimationCurve curve) => Wrap(_tween.SetEase(curve));

    /// <inheritdoc cref="Tween.SetDelay"/>
    public Sequence SetDelay(float seconds) => Wrap(_tween.SetDelay(seconds));

    /// <summary>Loops the whole sequence (-1 for endless); <see cref="LoopType.Incremental"/> plays as restart.</summary>
    public Sequence SetLoops(int loops, LoopType loopType = LoopType.Restart) => Wrap(_tween.SetLoops(loops, loopType));

    /// <inheritdoc cref="Tween.SetUpdate"/>
    public Sequence SetUpdate(bool unscaled) => Wrap(_tween.SetUpdate(unscaled));

    /// <inheritdoc cref="Tween.SetId"/>
    public Sequence SetId(object? id) => Wrap(_tween.SetId(id));

    /// <inheritdoc cref="Tween.SetTarget"/>
    public Sequence SetTarget(object? target) => Wrap(_tween.SetTarget(target));

    /// <inheritdoc cref="Tween.SetAutoKill"/>
    public Sequence SetAutoKill(bool autoKill) => Wrap(_tween.SetAutoKill(autoKill));

    /// <inheritdoc cref="Tween.OnStart"/>
    public Sequence OnStart(Action? callback) => Wrap(_tween.OnStart(callback));

    /// <inheritdoc cref="Tween.OnUpdate"/>
    public Sequence OnUpdate(Action? callback) => Wrap(_tween.OnUpdate(callback));

    /// <inheritdoc cref="Tween.OnComplete"/>
    public Sequence OnComplete(Action? callback) => Wrap(_tween.OnComplete(callback));

    /// <inheritdoc cref="Tween.OnKill"/>
    public Sequence OnKill(Action? callback) => Wrap(_tween.OnKill(callback));

    /// <inheritdoc cref="Tween.Kill"/>
    public void Kill(bool complete = false) => _tween.Kill(complete);

    /// <inheritdoc cref="Tween.Complete"/>
    public void Complete() => _tween.Complete();

    public void Pause() => _tween.Pause();

    public void Play() => _tween.Play();

    /// <inheritdoc cref="Tween.Restart"/>
    public void Restart() => _tween.Restart();

    public bool Equals(Sequence other) => _tween.Equals(other._tween);

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => _tween.GetHashCode();

    public override string ToString() => _tween.ToString();

    private static bool CheckTime(float seconds, string operation)
    {
        if (seconds >= 0f && float.IsFinite(seconds))
        {
            return true;
        }

        Log.Error($"Sequence: `{operation}` at `{seconds}` refused: the time must be a finite number of seconds of at least 0.");
        return false;
    }

    private Sequence Wrap(Tween _) => this;

    private TweenNode? Child(Tween tween, string operation)
    {
        if (Node == null)
        {
            return null;
        }

        if (tween.Live is { } child)
        {
            return child;
        }

        Log.Error($"Sequence {Node.Describe()}: `{operation}` of an inactive tween refused: the tween has already ended or was never made.");
        return null;
    }
}
