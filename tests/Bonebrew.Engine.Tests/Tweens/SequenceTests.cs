/*
 * Checks tween sequences: placing tweens, callbacks and intervals on one timeline, then looping,
 * easing, completing, killing and reusing them. Tests build a sequence through the fixture's
 * Tweens, advance time with Step(frames, seconds), and compare the float fields and the journal
 * that Note callbacks write to. The expected numbers are positions on the timeline, so changing an
 * offset or duration means working out the later assertions again. The Linear helper keeps those
 * values simple proportions of elapsed time.
 */
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Engine.Tests.Tweens;

public sealed class SequenceTests : TweenFixture
{
    /// <summary>
    /// Targets the tweens write to. xUnit creates a new instance for each test, so they start at 0.
    /// </summary>
    private float _a;
    private float _b;
    private float _c;
    private float _d;

    [Fact]
    public void AppendJoinAndInsertPlaceTweensOnTheTimeline()
    {
        // Resulting spans: a from 0 to 1 s, b from 1 to 2 s, c joined to b's start from 1 to 1.5
        // s, and d from 0.25 to 0.75 s. The latest end gives the duration of 2.
        var sequence = Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .Append(Linear(() => _b, v => _b = v, 1f, 1f))
            .Join(Linear(() => _c, v => _c = v, 1f, 0.5f))
            .Insert(0.25f, Linear(() => _d, v => _d = v, 1f, 0.5f));
        Assert.Equal(2f, sequence.Duration);

        Step(1, 0.5f);
        Assert.Equal((0.5f, 0f, 0f, 0.5f), (_a, _b, _c, _d));
        // Now at 1.25 s: b is a quarter through its 1 s, c is halfway through its 0.5 s, and d has
        // ended.
        Step(1, 0.75f);
        Assert.Equal((1f, 0.25f, 0.5f, 1f), (_a, _b, _c, _d));
        Step(1, 0.75f);
        Assert.Equal((1f, 1f, 1f, 1f), (_a, _b, _c, _d));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void LaterTweensStartFromWhereEarlierOnesLeftTheValue()
    {
        _a = 0f;
        Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 4f, 1f))
            .Append(Linear(() => _a, v => _a = v, 2f, 1f));
        // The second tween must read its start when its turn comes: halfway from 4 to 2 is 3. Had
        // it read 0 when it was created, the result would be 1.
        Step(1, 1.5f);
        Assert.Equal(3f, _a);
    }

    /// <summary>
    /// Frame lengths run from much shorter than the gaps to 10 s, where all steps fall due in a
    /// single frame and must still fire in order.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(1f)]
    [InlineData(10f)]
    public void TimedStepsFireOnceEachInOrderAtTheirTimes(float frame)
    {
        var times = new List<(string Step, float At)>();
        var clock = 0f;
        Tweens.Sequence()
            .AppendInterval(0.25f)
            .AppendCallback(() => times.Add(("respawn", clock)))
            .AppendInterval(1.1f)
            .AppendCallback(() => times.Add(("camera", clock)))
            .AppendInterval(0.8f)
            .AppendCallback(() => times.Add(("start", clock)))
            .OnComplete(() => times.Add(("complete", clock)));
        // Ends when the sequence is done; the limit of 1000 keeps a sequence that never finishes
        // from hanging the test.
        for (var i = 0; i < 1000 && Tweens.ActiveCount > 0; i++)
        {
            // Advanced before the step, so a callback records the time at the end of the frame it
            // fires in.
            clock += frame;
            Step(1, frame);
        }

        Assert.Equal(["respawn", "camera", "start", "complete"], times.ConvertAll(t => t.Step));
        // Running sums of the intervals: 0.25, then 1.35, then 2.15. Completion has no interval of
        // its own and shares the last time.
        float[] due = [0.25f, 1.35f, 2.15f, 2.15f];
        for (var i = 0; i < due.Length; i++)
        {
            // Each step happens in the first frame that reaches its time.
            Assert.True(times[i].At >= due[i] - 1e-4f && times[i].At < due[i] + frame + 1e-4f, $"`{times[i].Step}` at {times[i].At} s with frames of {frame} s; due at {due[i]} s");
        }
    }

    [Fact]
    public void CallbacksAtTheStartAndTheEndFireAroundTheTweens()
    {
        Tweens.Sequence()
            .AppendCallback(Note("first"))
            .Append(Linear(() => _a, v => _a = v, 1f, 0.5f).OnStart(Note("tween start")).OnComplete(Note("tween complete")))
            .InsertCallback(0.25f, Note("middle"))
            .AppendCallback(Note("last"))
            .OnStart(Note("sequence start"))
            .OnComplete(Note("sequence complete"));
        Step(1, 0.125f);
        Assert.Equal(["sequence start", "first", "tween start"], Journal);
        // Reaches 0.5 s, where three events fall together. The tween completes first, then the
        // callback appended after it, then the sequence.
        Step(3, 0.125f);
        Assert.Equal(["sequence start", "first", "tween start", "middle", "tween complete", "last", "sequence complete"], Journal);
    }

    [Fact]
    public void PrependIntervalMovesEverythingLater()
    {
        Tweens.Sequence()
            .AppendCallback(Note("was first"))
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .PrependInterval(0.5f);
        Step(1, 0.25f);
        Assert.Empty(Journal);
        Assert.Equal(0f, _a);
        // At 0.75 s the tween, moved to start at 0.5, is a quarter done.
        Step(1, 0.5f);
        Assert.Equal(["was first"], Journal);
        Assert.Equal(0.25f, _a);
    }

    [Fact]
    public void NestedTweenDelayAndNestedSequencesKeepTheirOffsets()
    {
        var inner = Tweens.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(Note("inner"))
            .Append(Linear(() => _b, v => _b = v, 1f, 1f));
        // The delay counts as part of the first tween, which moves from 0.5 to 1.5 s. The inner
        // sequence starts at 1.5, so its callback is due at 2 s and b runs from 2 to 3 s.
        Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f).SetDelay(0.5f))
            .Append(inner);
        Step(1, 1f);
        Assert.Equal(0.5f, _a);
        Step(1, 1f);
        Assert.Equal(["inner"], Journal);
        Assert.Equal((1f, 0f), (_a, _b));
        Step(1, 0.5f);
        Assert.Equal(0.5f, _b);
    }

    [Fact]
    public void RestartLoopsRewindTheValuesAndRepeatEveryCallback()
    {
        _a = 0f;
        var sequence = Tweens.Sequence()
            .AppendCallback(Note("begin"))
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .Append(Linear(() => _a, v => _a = v, 2f, 1f))
            .AppendCallback(Note("end"))
            .SetLoops(3)
            .OnComplete(Note("complete"));
        // One lap lasts 2 s, so this is 0.5 s into the second. Reading 0.5 requires that the value
        // was rewound to 0 and that both tweens kept their first start values.
        Step(1, 2.5f);
        Assert.Equal(0.5f, _a);
        Assert.Equal(["begin", "end", "begin"], Journal);
        Step(1, 1f);
        Assert.Equal(1.5f, _a);
        // Goes to 7.5 s, past the 6 s of three laps. The value stays at the last lap's end and
        // completion fires once.
        Step(4, 1f);
        Assert.Equal(2f, _a);
        Assert.Equal(["begin", "end", "begin", "end", "begin", "end", "complete"], Journal);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void YoyoSequencePlaysBackAndFiresCrossedCallbacksBothWays()
    {
        _a = 0f;
        Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .InsertCallback(0.5f, Note("middle"))
            .SetLoops(2, LoopType.Yoyo)
            .OnComplete(Note("complete"));
        Step(1, 0.75f);
        Assert.Equal(0.75f, _a);
        // At 1.25 s the second lap has run back 0.25 s from the end, so the value is again 0.75.
        Step(1, 0.5f);
        Assert.Equal(0.75f, _a);
        Assert.Equal(["middle"], Journal);
        // At 1.75 s the backward lap has passed the callback's place at 0.5, which fires it a
        // second time.
        Step(1, 0.5f);
        Assert.Equal(0.25f, _a);
        Step(1, 0.5f);
        Assert.Equal(0f, _a);
        Assert.Equal(["middle", "middle", "complete"], Journal);
    }

    [Fact]
    public void EndlessSequenceLoopsUntilKilledAndKillEndsItsChildren()
    {
        var child = Linear(() => _a, v => _a = v, 1f, 0.5f).OnKill(Note("child killed"));
        var sequence = Tweens.Sequence().Append(child).AppendCallback(Note("lap")).SetLoops(-1);
        // Forty frames of 0.25 s make 10 s, or 20 laps of 0.5 s with one entry each.
        Step(40, 0.25f);
        Assert.Equal(20, Journal.Count);
        Assert.True(sequence.IsPlaying);
        // Killing the sequence must also end the child and fire its own OnKill, which is why that
        // entry comes last.
        sequence.Kill();
        Assert.False(child.IsActive);
        Assert.Equal("child killed", Journal[^1]);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void CompletingASequenceFiresWhatIsLeftOnceAndSetsEveryEnd()
    {
        var sequence = Tweens.Sequence()
            .Append(Linear(() => _a, v => _a = v, 3f, 1f))
            .AppendCallback(Note("one"))
            .Append(Linear(() => _b, v => _b = v, 4f, 1f))
            .AppendCallback(Note("two"))
            .OnComplete(Note("complete"));
        Step(1, 1.5f);
        // At 1.5 s "one" has already fired and b is halfway. Completing sets b to 4 and fires only
        // "two" and "complete"; the further step shows that nothing fires afterwards.
        sequence.Kill(complete: true);
        Step(1, 1f);
        Assert.Equal((3f, 4f), (_a, _b));
        Assert.Equal(["one", "two", "complete"], Journal);
    }

    [Fact]
    public void NestedTweensAreSteeredByTheirSequenceOnly()
    {
        var child = Linear(() => _a, v => _a = v, 1f, 1f);
        Tweens.Sequence().Append(child);
        // Both calls on the nested child are ignored with a warning, so the value still reaches
        // 0.5 on time.
        child.Kill();
        child.Pause();
        Step(1, 0.5f);
        Assert.Equal(0.5f, _a);
        Assert.True(child.IsPlaying);
        Assert.Contains(Logged, m => m.Kind == LogKind.Warning && m.Text.Contains("nested", StringComparison.Ordinal));
        // Only the sequence counts as active; the child it owns is not counted.
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void ChangesAfterTheSequenceStartedAreRefusedWithAReason()
    {
        var sequence = Tweens.Sequence().Append(Linear(() => _a, v => _a = v, 1f, 1f));
        Step(1, 0.25f);
        // The sequence has already run for a frame, so this is refused with a logged error and the
        // duration stays 1.
        sequence.Append(Linear(() => _b, v => _b = v, 1f, 1f));
        var playing = Linear(() => _c, v => _c = v, 1f, 1f);
        // This step starts the loose tween, after which it can no longer be placed in a sequence.
        Step(1, 0.25f);
        Tweens.Sequence().Append(playing);
        Assert.Contains(Logged, m => m.Kind == LogKind.Error && m.Text.Contains("already started", StringComparison.Ordinal));
        Assert.Equal(1f, sequence.Duration);
        Assert.True(playing.IsPlaying, "a tween refused by a sequence keeps playing on its own");
    }

    [Fact]
    public void UnscaledSequenceRunsWhileGameTimeIsFrozen()
    {
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(Note("shown")).SetUpdate(true);
        Tweens.Sequence().AppendInterval(0.5f).AppendCallback(Note("frozen"));
        // Passes 0 s of scaled and 0.25 s of unscaled time per frame. After 1 s unscaled only the
        // sequence with SetUpdate(true) has passed its 0.5 s interval.
        Step(4, 0f, 0.25f);
        Assert.Equal(["shown"], Journal);
    }

    [Fact]
    public void EasedSequenceMapsItsWholeTimeline()
    {
        // The ease bends the sequence's position, not the child's: InQuad turns 0.5 into 0.25, and
        // the linear child reads 0.25 there.
        Tweens.Sequence().Append(Linear(() => _a, v => _a = v, 1f, 1f)).SetEase(Ease.InQuad);
        Step(1, 0.5f);
        Assert.Equal(0.25f, _a);
    }

    [Fact]
    public void PooledSequencesStayCorrectAcrossReuse()
    {
        // Repeating the same steps exposes state left over from a finished sequence, such as an
        // old position or callback, if its object is used again.
        for (var round = 0; round < 3; round++)
        {
            _a = 0f;
            Journal.Clear();
            Tweens.Sequence().Append(Linear(() => _a, v => _a = v, 1f, 0.5f)).AppendCallback(Note("done"));
            Step(1, 0.25f);
            Assert.Equal(0.5f, _a);
            Step(2, 0.25f);
            Assert.Equal(["done"], Journal);
            Assert.Equal(0, Tweens.ActiveCount);
        }
    }

    [Fact]
    public void KillingEverythingFromACallbackStopsTheRestOfTheSequence()
    {
        Tweens.To(() => _b, v => _b = v, 1f, 1f).OnKill(Note("other killed"));
        Tweens.Sequence()
            .AppendCallback(Note("before"))
            .AppendInterval(0.25f)
            .AppendCallback(() => Tweens.KillAll())
            .AppendCallback(Note("after"))
            .Append(Linear(() => _a, v => _a = v, 1f, 1f))
            .OnKill(Note("sequence killed"));
        Step(1, 0.5f);
        // Extra frames show that the killed sequence neither resumes nor repeats its OnKill.
        Step(2, 0.5f);
        Assert.Equal(["before", "other killed", "sequence killed"], Journal);
        Assert.Equal(0f, _a);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(Logged, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    /// <summary>
    /// Creates the tween on the shared Tweens, so it plays on its own unless a sequence takes it
    /// over. The linear ease makes each value start + (end - start) * elapsed / duration.
    /// </summary>
    private Tween Linear(Func<float> getter, Action<float> setter, float end, float duration) =>
        Tweens.To(getter, setter, end, duration).SetEase(Ease.Linear);
}
