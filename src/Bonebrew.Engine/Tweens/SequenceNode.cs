/*
 * Plays a timeline of child tweens and callbacks as if it were one tween. While it is being built,
 * the insert, append and join methods add items and stretch Duration; once Started is set,
 * CanChange refuses further edits. OnFirstStart then sorts the items, and the playback passes rely
 * on that order. Render splits a move into loops, RenderLoop applies yo-yo mirroring and the ease,
 * and RenderForward or RenderBackward positions the children and fires callbacks. An inserted
 * child belongs to this sequence through Parent until Clear recycles it.
 */
namespace Bonebrew.Engine.Tweens;

/// <summary>
/// A timeline of nested tweens and callbacks. Children are driven by absolute positions, so a frame
/// that jumps over part of the timeline still leaves every child exactly where it belongs and
/// fires every callback it crossed once. Going forward, items are visited in start order (insertion
/// order among equal starts) so that a later tween on the same value wins; going backward (yo-yo), in
/// the reverse order. A restarted loop first rewinds every child silently, last to first.
/// </summary>
internal sealed class SequenceNode : TweenNode
{
    private readonly List<SequenceItem> _items = [];
    /// <summary>
    /// Where Join places its tween: the requested time of the last inserted child, without that
    /// child's delay. Callbacks and appended intervals leave it alone.
    /// </summary>
    private double _lastStart;

    public IReadOnlyList<SequenceItem> Items => _items;

    public override void Reset(TweenManager manager)
    {
        base.Reset(manager);
        _items.Clear();
        _lastStart = 0;
        // A sequence's own ease is linear unless asked: its children carry their eases.
        Easing = EaseSettings.Named(Ease.Linear);
    }

    public override void Clear()
    {
        base.Clear();
        foreach (var item in _items)
        {
            if (item.Node != null)
            {
                Manager.Recycle(item.Node);
            }
        }

        _items.Clear();
    }

    /// <summary>
    /// Every check comes before the first change to the child, so a refused tween keeps its own
    /// settings.
    /// </summary>
    public void Insert(double at, TweenNode child, string operation)
    {
        if (!CanChange(operation))
        {
            return;
        }

        if (child == this || child.Killed || child.Parent != null || child.Started || child.Manager != Manager)
        {
            var why = child == this ? "a sequence cannot hold itself"
                : child.Killed ? "it has already ended"
                : child.Parent != null ? "it already belongs to a sequence"
                : child.Started ? "it has already started playing"
                : "it belongs to another tween manager";
            Log.Error($"Sequence {Describe()}: {operation} of tween {child.Describe()} refused: {why}. Nest a tween right after creating it.");
            return;
        }

        // Must be settled before child.Total is read below, because that length sizes the
        // sequence.
        if (child.Loops < 0)
        {
            Log.Warning($"Sequence {Describe()}: nested tween {child.Describe()} has endless loops, which a sequence cannot hold; it plays one loop.");
            child.Loops = 1;
        }

        if (child.SpeedBased)
        {
            Log.Warning($"Sequence {Describe()}: nested tween {child.Describe()} is speed-based, which a sequence cannot time in advance; its duration is read as seconds.");
        }

        child.SpeedBased = false;
        child.Parent = this;
        // The child's delay becomes part of its start and is then zeroed so it is not waited out
        // twice. Appending a child with delay 0.5 and total 1 to a 2-second sequence gives start
        // 2.5, _lastStart 2 and Duration 3.5.
        var start = Math.Max(0, at) + Math.Max(0f, child.Delay);
        child.Delay = 0f;
        child.DelayLeft = 0f;
        child.Playing = true;
        _items.Add(new SequenceItem(start, child, null, _items.Count));
        _lastStart = Math.Max(0, at);
        Duration = (float)Math.Max(Duration, start + child.Total);
    }

    public void Append(TweenNode child) => Insert(Duration, child, "Append");

    public void Join(TweenNode child) => Insert(_lastStart, child, "Join");

    public void InsertCallback(double at, Action callback, string operation)
    {
        if (!CanChange(operation))
        {
            return;
        }

        var start = Math.Max(0, at);
        _items.Add(new SequenceItem(start, null, callback, _items.Count));
        Duration = (float)Math.Max(Duration, start);
    }

    /// <summary>
    /// Only Duration grows and no item is stored; the gap exists because the next Append starts at
    /// the new Duration.
    /// </summary>
    public void AppendInterval(float seconds)
    {
        if (CanChange("AppendInterval") && CheckInterval(seconds))
        {
            Duration += seconds;
        }
    }

    public void PrependInterval(float seconds)
    {
        if (!CanChange("PrependInterval") || !CheckInterval(seconds))
        {
            return;
        }

        for (var i = 0; i < _items.Count; i++)
        {
            _items[i] = _items[i] with { Start = _items[i].Start + seconds };
        }

        // Moves along with the items, so a following Join still lines up with the same tween.
        _lastStart += seconds;
        Duration += seconds;
    }

    public override void Rewind()
    {
        RewindChildren();
        base.Rewind();
    }

    protected override void OnFirstStart()
    {
        // PERF: an insertion sort keeps equal starts in insertion order without allocating.
        for (var i = 1; i < _items.Count; i++)
        {
            var item = _items[i];
            var j = i - 1;
            while (j >= 0 && (_items[j].Start > item.Start || (_items[j].Start == item.Start && _items[j].Order > item.Order)))
            {
                _items[j + 1] = _items[j];
                j--;
            }

            _items[j + 1] = item;
        }
    }

    protected override void Render(double previous, double now, bool includeStart)
    {
        // With no length, every item sits at 0 and RenderLoop's ease would divide by zero, so the
        // items are rendered directly, without loops or ease.
        if (Duration <= 0f)
        {
            RenderForward(0, 0, includeStart);
            return;
        }

        SplitLoop(previous, out var fromLoop, out var fromLocal);
        SplitLoop(now, out var toLoop, out var toLocal);
        if (fromLoop == toLoop)
        {
            RenderLoop(toLoop, fromLocal, toLocal, includeStart);
            return;
        }

        // Yo-yo loops meet at their turning points, whose callbacks fired as the last loop ended.
        var restartAtWrap = LoopType != LoopType.Yoyo;
        // With restarting loops, Duration 2 and a move from loop 0 at 1.5 to loop 2 at 0.5, the
        // first loop plays 1.5 to 2. If FirstLoopToPlay returns 1, the children are then rewound
        // and play 0 to 2, and rewound again to play 0 to 0.5. Killed is checked between loops
        // because a callback may end the sequence.
        if (toLoop > fromLoop)
        {
            RenderLoop(fromLoop, fromLocal, Duration, includeStart);
            for (var loop = FirstLoopToPlay(fromLoop, toLoop); loop <= toLoop && !Killed; loop++)
            {
                if (restartAtWrap)
                {
                    RewindChildren();
                }

                RenderLoop(loop, 0, loop == toLoop ? toLocal : Duration, restartAtWrap);
            }
        }
        else
        {
            // Moving back in time leaves each loop through its start and enters the one before at
            // its end, without rewinding the children.
            RenderLoop(fromLoop, fromLocal, 0, false);
            for (var loop = fromLoop - 1; loop >= toLoop && !Killed; loop--)
            {
                RenderLoop(loop, Duration, loop == toLoop ? toLocal : 0, false);
            }
        }
    }

    protected override void KillChildren()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            _items[i].Node?.Kill();
        }
    }

    private bool CanChange(string operation)
    {
        // A started sequence logs an error, while a killed one is refused silently.
        if (Started)
        {
            Log.Error($"Sequence {Describe()}: {operation} refused: the sequence has already started playing. Build a sequence completely before its first update.");
            return false;
        }

        return !Killed;
    }

    private bool CheckInterval(float seconds)
    {
        // NaN fails the comparison and infinity fails IsFinite; zero is accepted.
        if (seconds >= 0f && float.IsFinite(seconds))
        {
            return true;
        }

        Log.Error($"Sequence {Describe()}: interval `{seconds}` refused: it must be a finite number of seconds of at least 0.");
        return false;
    }

    private void RenderLoop(long loop, double from, double to, bool includeStart)
    {
        // A backward loop is mirrored before easing, so it retraces the forward path: with
        // Duration 4, local 1 to 3 becomes 3 to 1.
        if (IsBackward(loop))
        {
            from = Duration - from;
            to = Duration - to;
            includeStart = false;
        }

        if (!Easing.IsLinear)
        {
            from = Easing.Evaluate((float)(from / Duration)) * (double)Duration;
            to = Easing.Evaluate((float)(to / Duration)) * (double)Duration;
        }

        // Direction is decided after easing, since an overshooting ease can move the timeline back
        // while time advances. Equal positions go forward, so includeStart still works on a step
        // of no length.
        if (to >= from)
        {
            RenderForward(from, to, includeStart);
        }
        else
        {
            RenderBackward(from, to);
        }
    }

    private void RenderForward(double from, double to, bool includeStart)
    {
        for (var i = 0; i < _items.Count && !Killed; i++)
        {
            var item = _items[i];
            if (item.Start > to)
            {
                continue;
            }

            if (item.Callback != null)
            {
                // The range excludes from and includes to, so a callback at 1.0 fires in the step
                // 0.9 to 1.0 and not again in 1.0 to 1.1. includeStart also admits a callback
                // exactly at from.
                if (item.Start > from || (includeStart && item.Start >= from))
                {
                    Invoke(item.Callback);
                }

                continue;
            }

            var child = item.Node!;
            var position = Math.Clamp(to - item.Start, 0, child.Total);
            // Skips a child already in place, such as a finished one held at its Total. An
            // unstarted child still gets GoTo, even at position 0.
            if (child.Started && child.Position == position && !child.AtStart)
            {
                continue;
            }

            child.GoTo(position, false);
        }
    }

    private void RenderBackward(double from, double to)
    {
        for (var i = _items.Count - 1; i >= 0 && !Killed; i--)
        {
            var item = _items[i];
            if (item.Callback != null)
            {
                // The mirror of the forward range: to is included and from is not, so turning
                // around exactly on a callback does not fire it twice.
                if (item.Start >= to && item.Start < from)
                {
                    Invoke(item.Callback);
                }

                continue;
            }

            var child = item.Node!;
            // A child the timeline has not reached has nothing to undo.
            if (!child.Started)
            {
                continue;
            }

            var position = Math.Clamp(to - item.Start, 0, child.Total);
            if (child.Position != position)
            {
                child.GoTo(position, false);
            }
        }
    }

    private void RewindChildren()
    {
        // Last to first, so where two children drive the same value, the earlier one is rewound
        // last and its start value remains.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var child = _items[i].Node;
            if (child is { Started: true })
            {
                child.Rewind();
            }
        }
    }
}
