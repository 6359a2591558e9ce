namespace Bonebrew.Engine.Tweens;

/// <summary>
/// A tween of one value of type T, read and written through a getter and a setter (plain, or taking
/// a state object so that no closure is needed). The start is read when the tween first plays,
/// unless one was given; start and end are stored as T, never boxed.
/// </summary>
internal sealed class Tweener<T> : TweenNode, IReversible
    where T : struct
{
    private TweenValueOps<T> _ops = null!;
    private Func<T>? _getter;
    private Action<T>? _setter;
    private Func<object, T>? _stateGetter;
    private Action<object, T>? _stateSetter;
    private object? _state;
    private T _from;
    private T _to;
    private bool _hasFrom;
    private bool _relative;

    public T StartValue => _from;

    public T EndValue => _to;

    public void Setup(TweenValueOps<T> ops, Func<T>? getter, Action<T> setter, T end, float duration)
    {
        _ops = ops;
        _getter = getter;
        _setter = setter;
        _to = end;
        Duration = duration;
    }

    public void Setup(TweenValueOps<T> ops, object state, Func<object, T> getter, Action<object, T> setter, T end, float duration)
    {
        _ops = ops;
        _state = state;
        _stateGetter = getter;
        _stateSetter = setter;
        _to = end;
        Duration = duration;
        Target = state;
    }

    public override void Reset(TweenManager manager)
    {
        base.Reset(manager);
        _hasFrom = false;
        _relative = false;
        _from = default;
        _to = default;
    }

    public override void Clear()
    {
        base.Clear();
        _getter = null;
        _setter = null;
        _stateGetter = null;
        _stateSetter = null;
        _state = null;
    }

    /// <summary>Starts from <paramref name="start"/> instead of the current value, written at once when <paramref name="writeNow"/>.</summary>
    public void SetStart(T start, bool writeNow = true)
    {
        _from = start;
        _hasFrom = true;
        if (writeNow)
        {
            Write(start);
        }
    }

    /// <summary>Plays from the end to the current value: the value jumps to the end at once.</summary>
    public void Reverse()
    {
        if (!CanRead("From()"))
        {
            return;
        }

        var current = Read();
        var start = _relative ? _ops.Add(current, _to) : _to;
        _relative = false;
        _to = current;
        SetStart(start);
    }

    public void SetEnd(T end) => _to = end;

    public void SetRelative(bool relative) => _relative = relative;

    protected override void OnFirstStart()
    {
        if (!_hasFrom)
        {
            if (!CanRead("start"))
            {
                Kill();
                return;
            }

            _from = Read();
            _hasFrom = true;
        }

        if (_relative)
        {
            _to = _ops.Add(_from, _to);
            _relative = false;
        }

        if (SpeedBased)
        {
            // The duration was given as units per second.
            var speed = Duration;
            Duration = speed > 0f ? _ops.Distance(_from, _to) / speed : 0f;
            SpeedBased = false;
        }
    }

    protected override void Render(double previous, double now, bool includeStart) => WriteAt(now);

    public override void Rewind()
    {
        if (Started)
        {
            Write(_from);
        }

        base.Rewind();
    }

    private void WriteAt(double position)
    {
        SplitLoop(position, out var loop, out var local);
        var t = Duration > 0f ? (float)(local / Duration) : 1f;
        if (IsBackward(loop))
        {
            t = 1f - t;
        }

        var from = _from;
        var to = _to;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            var shift = _ops.Repeat(_ops.Difference(_from, _to), loop);
            from = _ops.Add(from, shift);
            to = _ops.Add(to, shift);
        }

        var eased = Easing.Evaluate(t);
        Write(eased == 1f ? to : eased == 0f ? from : _ops.Lerp(from, to, eased));
    }

    private bool CanRead(string what)
    {
        if (_getter != null || _stateGetter != null)
        {
            return true;
        }

        Log.Error($"Tween {Describe()}: it has no getter to read its {what} from; give it a start value.");
        return false;
    }

    private T Read() => _stateGetter != null ? _stateGetter(_state!) : _getter!();

    private void Write(T value)
    {
        if (!TweenTargets.IsAlive(Target))
        {
            return;
        }

        if (_stateSetter != null)
        {
            _stateSetter(_state!, value);
        }
        else
        {
            _setter?.Invoke(value);
        }
    }
}
