/*
 * Checks the tween manager on plain values, without an engine: the fixture makes a manager and
 * Step calls its Update directly with chosen scaled and unscaled seconds. Tweens read and write
 * through getter and setter lambdas over fields or locals, so a test can look at the value after
 * any step. Callback order is recorded with Note in Journal, and errors arrive in Logged. Many
 * step sizes are binary fractions such as 0.25 or 0.125, which add up without rounding and allow
 * exact comparison.
 */
using System.Numerics;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Engine.Tests.Tweens;

public sealed class TweenTests : TweenFixture
{
    private float _value;
    private Vector3 _vector;

    /// <summary>
    /// Expected values are the eased fraction times 10. OutQuad at 0.25 is 1 - 0.75² = 0.4375, so
    /// 4.375; OutBack at 0.5 gives about 1.0877, which is past the end and must not be clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 5f)]
    [InlineData(Ease.InQuad, 0.5f, 2.5f)]
    [InlineData(Ease.OutQuad, 0.25f, 4.375f)]
    [InlineData(Ease.OutBack, 0.5f, 10.876975f)]
    public void ValueFollowsTheEaseAndLandsExactlyOnTheEnd(Ease ease, float at, float expected)
    {
        _value = 0f;
        var end = 10f;
        Tweens.To(() => _value, v => _value = v, end, 1f).SetEase(ease);
        Step(1, at);
        Assert.True(MathF.Abs(_value - expected) < 1e-4f, $"{ease} at {at} s: {_value}, expected {expected}");
        // Steps to well past 1 s, so the end value has to be written as it is and not
        // extrapolated.
        Step(1, 1f);
        Assert.Equal(end, _value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void EndIsExactEvenWhenFloatStepsDoNotAddUp()
    {
        _vector = new Vector3(0.1f, 0.2f, 0.3f);
        var end = new Vector3(0.7f, -13.37f, 1e6f);
        Tweens.To(() => _vector, v => _vector = v, end, 1f).SetEase(Ease.InOutSine);
        // Seven float steps of 1/7 may sum to slightly less than 1, so one more step makes sure
        // the tween has finished before the end is compared exactly.
        Step(7, 1f / 7f);
        Step(1, 1f / 7f);
        Assert.Equal(end, _vector);
    }

    [Fact]
    public void TypedValuesInterpolateInTheirOwnKind()
    {
        var q = Quaternion.Identity;
        var color = Color.Black;
        var count = 0;
        var turned = MathX.Euler(0f, 90f, 0f);
        Tweens.To(() => q, v => q = v, turned, 1f).SetEase(Ease.Linear);
        Tweens.To(() => color, v => color = v, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.To(() => count, v => count = v, 10, 1f).SetEase(Ease.Linear);
        Step(1, 0.25f);
        Assert.True(MathF.Abs(MathX.Angle(q, MathX.Euler(0f, 22.5f, 0f))) < 0.01f, $"a quarter of the way the rotation is {MathX.ToEuler(q)}, expected 22.5 about y (spherical)");
        Assert.Equal(0.25f, color.G, 5);
        // A quarter of 10 is 2.5 and the expected count is 3, so integers round half away from
        // zero; truncating or rounding to even would give 2.
        Assert.Equal(3, count);
        Step(1, 1f);
        Assert.Equal(turned, q);
        Assert.Equal(Color.White, color);
        Assert.Equal(10, count);
    }

    [Fact]
    public void DelayWaitsBeforeStartAndCallbacksFireOnceInOrder()
    {
        _value = 1f;
        Tweens.To(() => _value, v => { _value = v; Journal.Add("update"); }, 3f, 0.5f)
            .SetDelay(0.5f).SetEase(Ease.Linear)
            .OnStart(Note("start")).OnComplete(Note("complete")).OnKill(Note("kill"));
        // The second step ends exactly at the 0.5 s delay. The tween starts in that step and
        // writes its start value once, which is why an update is logged while the value is still
        // 1.
        Step(2, 0.25f);
        Assert.Equal(1f, _value);
        Assert.Equal(["start", "update"], Journal);
        Step(1, 0.25f);
        Assert.Equal(2f, _value);
        // Only the first of these steps still plays: it updates, completes and kills. The other
        // two must add nothing to the journal.
        Step(3, 0.25f);
        Assert.Equal(["start", "update", "update", "update", "complete", "kill"], Journal);
    }

    [Fact]
    public void StartIsReadWhenTheTweenFirstPlaysNotWhenItIsMade()
    {
        _value = 0f;
        Tweens.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);
        // Changed after the tween is made but before its delay ends, so the start is 6. The single
        // 1.5 s step uses 1 s for the delay and passes the remaining 0.5 s on to the tween: 6 + 4
        // × 0.5 = 8.
        _value = 6f;
        Step(1, 1.5f);
        Assert.Equal(8f, _value);
    }

    /// <summary>
    /// Samples are taken every 0.5 s over two loops of 1 s. At 1 s a restarting tween already shows
    /// the next loop's 0, yet at 2 s it stays on 1, because the last loop ends on its end value.
    /// Incremental adds the whole range per loop and so reaches 2.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, new[] { 0.5f, 0f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, new[] { 0.5f, 1f, 0.5f, 0f })]
    [InlineData(LoopType.Incremental, new[] { 0.5f, 1f, 1.5f, 2f })]
    public void CountedLoopsPlayTheirKind(LoopType loopType, float[] expected)
    {
        _value = 0f;
        var loops = 0;
        // Counts OnComplete calls, which must come once for the whole tween and not once per loop.
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(2, loopType).OnComplete(() => loops++);
        var seen = new List<float>();
        for (var i = 0; i < 4; i++)
        {
            Step(1, 0.5f);
            seen.Add(_value);
        }

        Assert.Equal(expected, seen);
        Assert.Equal(1, loops);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void YoyoPlaysTheEaseBackwardInTime()
    {
        _value = 0f;
        // Playing time backward gives 0.75² = 0.5625; easing the way back afresh would give 1 -
        // 0.25² = 0.9375 instead.
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Step(1, 1.25f);
        // A quarter into the way back is the same place as three quarters into the way out.
        Assert.Equal(0.5625f, _value, 5);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteUntilKilled()
    {
        _value = 0f;
        var completed = false;
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed = true);
        // 125 s is 250 loops of 0.5 s. An even count of yoyo loops ends at the start, so the value
        // is exactly 0, and one more step is a quarter of the way out.
        Step(1000, 0.125f);
        Assert.True(tween.IsPlaying, "an endless tween is still playing after 125 s");
        Assert.False(completed);
        Assert.Equal(0f, _value);
        Step(1, 0.125f);
        Assert.Equal(0.25f, _value);
        tween.Kill();
        Assert.False(tween.IsActive);
        Assert.False(completed);
    }

    [Fact]
    public void CompletingAnEndlessTweenEndsItsCurrentLoop()
    {
        _value = 0f;
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo).OnComplete(Note("complete"));
        // At 1.5 s the yoyo is in its second loop, heading back, so completing it lands on 0 and
        // not on 1.
        Step(1, 1.5f);
        tween.Complete();
        Assert.Equal(0f, _value);
        Assert.Equal(["complete"], Journal);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void UnscaledTweensIgnoreTheTimeScale()
    {
        var scaled = 0f;
        var unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(true);
        // Scaled time stands still while 0.5 s of unscaled time passes; the next step advances the
        // two clocks by different amounts.
        Step(2, 0f, 0.25f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled);
        Step(1, 0.125f, 0.25f);
        Assert.Equal(0.125f, scaled);
        Assert.Equal(0.75f, unscaled);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledTweensWithoutRepeatingCallbacks()
    {
        var updates = 0;
        Tweens.To(() => _value, v => _value = v, 1f, 1f).OnUpdate(() => updates++);
        Step(1, 0.25f);
        var frozen = _value;
        // Zero scaled time must skip the tween altogether: the one update counted comes from the
        // step before.
        Step(10, 0f, 0.25f);
        Assert.Equal(frozen, _value);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void KillByIdOrTargetEndsOnlyThoseTweens()
    {
        var owner = new object();
        var a = 0f;
        var b = 0f;
        var c = 0f;
        Tweens.To(() => a, v => a = v, 1f, 1f).SetId(123321123);
        Tweens.To(() => b, v => b = v, 1f, 1f).SetTarget(owner);
        var kept = Tweens.To(() => c, v => c = v, 1f, 1f).SetId("PauseScreenOpen");
        Step(1, 0.5f);
        // Kill returns how many tweens it ended, so an id that nobody uses gives 0 and touches
        // nothing.
        Assert.Equal(1, Tweens.Kill(123321123));
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.Equal(0, Tweens.Kill("other"));
        var (killedA, killedB) = (a, b);
        Step(1, 0.25f);
        Assert.Equal(killedA, a);
        Assert.Equal(killedB, b);
        Assert.True(kept.IsPlaying);
        Assert.True(Tweens.IsTweening("PauseScreenOpen"));
        Assert.False(Tweens.IsTweening(owner));
    }

    [Fact]
    public void KillWithCompleteAndCompleteByIdApplyTheEndValue()
    {
        var a = 0f;
        var b = 0f;
        var first = Tweens.To(() => a, v => a = v, 5f, 1f).OnComplete(Note("a done")).OnKill(Note("a killed"));
        Tweens.To(() => b, v => b = v, 7f, 1f).SetId("b").OnComplete(Note("b done"));
        Step(1, 0.25f);
        // Completing through Kill writes the end value, then runs OnComplete before OnKill, all
        // inside the call and without another step.
        first.Kill(complete: true);
        Assert.Equal(1, Tweens.Complete("b"));
        Assert.Equal(5f, a);
        Assert.Equal(7f, b);
        Assert.Equal(["a done", "a killed", "b done"], Journal);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void KillWithoutCompleteLeavesTheValueAndSkipsOnComplete()
    {
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear).SetId(1).OnComplete(Note("complete")).OnKill(Note("kill"));
        Step(1, 0.5f);
        // The step after this would have finished the tween, so a value still at 0.5 shows that it
        // is really gone.
        Tweens.KillAll();
        Step(1, 0.5f);
        Assert.Equal(0.5f, _value);
        Assert.Equal(["kill"], Journal);
    }

    [Fact]
    public void CompleteBeforeTheFirstUpdateStartsAndEnds()
    {
        _value = 2f;
        var tween = Tweens.To(() => _value, v => _value = v, 4f, 1f).SetDelay(3f).OnStart(Note("start")).OnComplete(Note("complete"));
        // Completing skips the 3 s delay but must still start the tween, so that OnStart comes
        // before OnComplete.
        tween.Complete();
        Assert.Equal(4f, _value);
        Assert.Equal(["start", "complete"], Journal);
    }

    [Fact]
    public void PauseHoldsAndPlayResumes()
    {
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear);
        Step(1, 0.25f);
        tween.Pause();
        // These four steps add up to 1 s, enough to finish the tween if pausing did not hold its
        // time.
        Step(4, 0.25f);
        Assert.Equal(0.25f, _value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        tween.Play();
        Step(1, 0.25f);
        Assert.Equal(0.5f, _value);
    }

    [Fact]
    public void FromRelativeAndSpeedBasedChangeWhereTheTweenGoes()
    {
        var a = 3f;
        var b = 3f;
        var c = 3f;
        var d = 0f;
        // From swaps the direction, so this runs from 10 back to 3, and the first value is written
        // at once, before any step.
        Tweens.To(() => a, v => a = v, 10f, 1f).SetEase(Ease.Linear).From();
        Assert.Equal(10f, a);
        // Relative adds the end to the start: 3 to 5, which is 4 halfway.
        Tweens.To(() => b, v => b = v, 2f, 1f).SetEase(Ease.Linear).SetRelative();
        Tweens.To(() => c, v => c = v, 9f, 1f).SetEase(Ease.Linear).From(1f);
        Assert.Equal(1f, c);
        // When speed based, the 4 is units per second and not seconds: covering 8 units takes 2 s,
        // so 0.5 s gives 2, and Duration reports the computed time.
        var fast = Tweens.To(() => d, v => d = v, 8f, 4f).SetEase(Ease.Linear).SetSpeedBased();
        Step(1, 0.5f);
        Assert.Equal(6.5f, a);
        Assert.Equal(4f, b);
        Assert.Equal(5f, c);
        Assert.Equal(2f, d);
        Assert.Equal(2f, fast.Duration);
        Step(1, 1.5f);
        Assert.Equal((3f, 5f, 9f, 8f), (a, b, c, d));
    }

    [Fact]
    public void RestartPlaysAKeptTweenAgainFromItsStart()
    {
        // Without auto kill the finished tween stays active, which is what lets Restart replay it.
        // Restart writes the start value at once, and OnComplete fires again at the second end.
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(Note("complete"));
        Step(2, 0.75f);
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        tween.Restart();
        Assert.Equal(0f, _value);
        Step(1, 0.5f);
        Assert.Equal(0.5f, _value);
        Step(1, 0.5f);
        Assert.Equal(["complete", "complete"], Journal);
    }

    [Fact]
    public void StaleHandleCannotSteerTheTweenThatReusedItsSlot()
    {
        var a = 0f;
        var b = 0f;
        var old = Tweens.To(() => a, v => a = v, 1f, 0.25f);
        Step(2, 0.25f);
        // Made after the first tween has ended, so it can take over that tween's slot. Calls
        // through the old handle must be ignored, or the kill, delay or pause would hit this one.
        var fresh = Tweens.To(() => b, v => b = v, 1f, 1f).SetEase(Ease.Linear);
        old.Kill();
        old.SetDelay(5f).Pause();
        Assert.False(old.IsActive);
        Assert.NotEqual(old, fresh);
        Step(1, 0.5f);
        Assert.Equal(0.5f, b);
        Assert.True(fresh.IsPlaying);
    }

    [Fact]
    public void CallbacksMayKillTheirOwnTweenAndMakeNewOnes()
    {
        var x = 0f;
        var y = 0f;
        // Declared before the tween is made so that the callback can capture it; by the time the
        // callback runs, it holds the real handle.
        Tween self = default;
        self = Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            if (x >= 0.5f)
            {
                self.Kill();
                Tweens.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear);
            }
        });
        Step(1, 0.5f);
        // A tween made inside a callback is not advanced in the same update, so y is still 0 here.
        // The next 0.25 s is half of its 0.5 s, while x stays where it was killed.
        Assert.False(self.IsActive);
        Assert.Equal(0f, y);
        Step(1, 0.25f);
        Assert.Equal((0.5f, 0.5f), (x, y));
    }

    [Fact]
    public void ThrowingCallbackIsLoggedAndTheTweenStillCompletes()
    {
        // An exception in a callback must not get out of Update or stop the tween; it is only
        // reported through the log.
        Tweens.To(() => _value, v => _value = v, 1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("boom")).OnComplete(Note("complete"));
        Step(1, 0.5f);
        Assert.Equal(1f, _value);
        Assert.Equal(["complete"], Journal);
        Assert.Contains(Logged, m => m.Kind == LogKind.Exception || m.Text.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void ThrowingSetterStopsOnlyThatTween()
    {
        // A failing setter differs from a failing callback: the tween cannot do its work, so it is
        // killed, and OnKill still runs. The tween after it must play on in the same update.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f).OnKill(Note("bad killed"));
        Tweens.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear);
        Step(1, 0.5f);
        Assert.Equal(0.5f, _value);
        Assert.Equal(["bad killed"], Journal);
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void DeadTargetStopsTheTweenQuietly()
    {
        var target = new Mortal();
        // The accessors receive the target as an argument, so the static lambdas capture nothing,
        // and the manager knows the object whose IsAlive it has to ask.
        Tweens.To(target, static o => ((Mortal)o).Value, static (o, v) => ((Mortal)o).Value = v, 1f, 1f)
            .OnComplete(Note("complete")).OnKill(Note("kill"));
        Step(1, 0.25f);
        var last = target.Value;
        target.IsAlive = false;
        // Once the target is dead, its setter must not be called again, so the value keeps what
        // the first step wrote.
        Step(2, 0.25f);
        Assert.Equal(last, target.Value);
        Assert.Equal(["kill"], Journal);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.DoesNotContain(Logged, m => m.Kind is LogKind.Error or LogKind.Exception);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void BadDurationIsLoggedAndTheTweenEndsAtOnce(float duration)
    {
        // A duration that is negative or not finite is reported with its value and treated as
        // already over, so the first short step writes the end.
        Tweens.To(() => _value, v => _value = v, 3f, duration);
        Step(1, 0.01f);
        Assert.Equal(3f, _value);
        Assert.Contains(Logged, m => m.Kind == LogKind.Error && m.Text.Contains($"`{duration}`", StringComparison.Ordinal));
    }

    [Fact]
    public void BadDelayAndLoopsAreRefusedWithTheirValue()
    {
        // Both refused settings leave the defaults, no delay and one loop, so a single step of 1 s
        // finishes the tween.
        var tween = Tweens.To(() => _value, v => _value = v, 1f, 1f).SetDelay(float.NaN).SetLoops(0);
        Assert.Contains(Logged, m => m.Text.Contains("delay `NaN`", StringComparison.Ordinal));
        Assert.Contains(Logged, m => m.Text.Contains("loop count `0`", StringComparison.Ordinal));
        Step(1, 1f);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, _value);
    }

    [Fact]
    public void ValueTweenReportsItsValueWithoutAProperty()
    {
        var seen = new List<float>();
        Tweens.Value(1f, 0f, 1f, seen.Add).SetEase(Ease.Linear);
        Step(4, 0.25f);
        Assert.Equal([0.75f, 0.5f, 0.25f, 0f], seen);
    }

    [Fact]
    public void DelayedCallRunsOnceAfterItsTimeOnItsClock()
    {
        Tweens.DelayedCall(0.5f, Note("scaled"));
        Tweens.DelayedCall(0.5f, Note("real"), unscaled: true);
        var skipped = Tweens.DelayedCall(0.25f, Note("skipped"));
        var early = Tweens.DelayedCall(10f, Note("early"));
        skipped.Kill();
        // Only unscaled time moves here, so the real call fires and the scaled one has to wait for
        // the later steps.
        Step(3, 0f, 0.25f);
        Assert.Equal(["real"], Journal);
        // Completing a delayed call runs its action immediately, 10 s early, while the killed one
        // never runs.
        early.Complete();
        Step(3, 0.25f);
        Assert.Equal(["real", "early", "scaled"], Journal);
    }

    /// <summary>
    /// A target whose life the test can end by hand through IsAlive.
    /// </summary>
    private sealed class Mortal : ITweenTarget
    {
        public float Value { get; set; }

        public bool IsAlive { get; set; } = true;
    }
}
