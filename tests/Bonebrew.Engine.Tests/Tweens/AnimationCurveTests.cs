/*
 * Checks keyframe curves by comparing Evaluate with values worked out by hand. The tests cover the
 * ready-made ease and linear curves, the effect of tangents, how keys are sorted and replaced,
 * reading beyond the last key, and refusal of a NaN key. Keyframe arguments run time, value,
 * incoming tangent, outgoing tangent, and most comparisons allow a small float tolerance.
 */
using Bonebrew.Engine.Tweens;

namespace Bonebrew.Engine.Tests.Tweens;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// With flat tangents the curve is 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625. Times
    /// -3 and 4 lie outside the keys and read as the first and last value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.156250f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(4f, 1f)]
    public void EaseInOutCurveIsTheSmoothStepWithFlatTangents(float time, float expected)
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var actual = curve.Evaluate(time);
        Assert.True(MathF.Abs(actual - expected) < 1e-5f, $"EaseInOut({time}) = {actual}, expected {expected}");
    }

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(3f, 15f)]
    [InlineData(5.5f, 27.5f)]
    public void LinearCurveIsAStraightLine(float time, float expected)
    {
        // The slope is (30 - 10) / (6 - 2) = 5 per second, so time 5.5 gives 10 + 3.5 * 5 = 27.5.
        var curve = AnimationCurve.Linear(2f, 10f, 6f, 30f);
        Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-4f, $"Linear({time}) = {curve.Evaluate(time)}, expected {expected}");
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // Steep tangents at both ends: the curve still meets the chord at the middle but rises
        // above it early on; the early value is the Hermite sum worked out by hand at u = 0.25.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 4f), new Keyframe(1f, 1f, 4f, 0f));
        // At the middle the two tangent weights are 0.125 and -0.125, so equal tangents cancel and
        // only the average of the values is left.
        Assert.True(MathF.Abs(curve.Evaluate(0.5f) - 0.5f) < 1e-5f, $"middle = {curve.Evaluate(0.5f)}");
        var early = curve.Evaluate(0.25f);
        // The terms weigh start value, outgoing tangent, end value and incoming tangent. They add
        // up to 0.5625 + 0.15625 - 0.1875 = 0.53125, well above the chord's 0.25.
        var expected = (0.84375f * 0f) + (0.140625f * 4f) + (0.15625f * 1f) + (-0.046875f * 4f);
        Assert.True(MathF.Abs(early - expected) < 1e-5f, $"Evaluate(0.25) = {early}, expected {expected}");
    }

    [Fact]
    public void KeysAreSortedAndAKeyAtTheSameTimeReplacesTheOld()
    {
        // Keys are given out of order and two share time 1; the later one, with value 7, must win.
        var curve = new AnimationCurve(new Keyframe(1f, 5f), new Keyframe(0f, 1f), new Keyframe(1f, 7f));
        Assert.Equal(2, curve.Length);
        Assert.Equal(0f, curve[0].Time);
        Assert.Equal(7f, curve[1].Value);
        Assert.Equal(7f, curve.Evaluate(1f));
        // Removes the key at time 0. The single key left, at time 1, then supplies the value for
        // times before it too.
        curve.RemoveKey(0);
        Assert.Equal(7f, curve.Evaluate(0f));
    }

    [Fact]
    public void InfiniteTangentHoldsTheValueUntilTheNextKey()
    {
        // An infinite tangent needs its own branch, since putting it into the Hermite sum could
        // not give a finite value.
        var curve = new AnimationCurve(new Keyframe(0f, 2f, 0f, float.PositiveInfinity), new Keyframe(1f, 9f));
        Assert.Equal(2f, curve.Evaluate(0.99f));
        Assert.Equal(9f, curve.Evaluate(1f));
    }

    /// <summary>
    /// Loop takes 2.25 to 0.25. PingPong runs the second lap backwards, so 1.25 reads 0.75, and the
    /// third forwards, so 2.25 reads 0.25. Clamp stays at the last key.
    /// </summary>
    [Theory]
    [InlineData(CurveWrapMode.Loop, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(CurveWrapMode.Clamp, 2.25f, 1f)]
    public void WrapModesReadPastTheLastKey(CurveWrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        curve.PostWrapMode = mode;
        Assert.True(MathF.Abs(curve.Evaluate(time) - expected) < 1e-5f, $"{mode} at {time} = {curve.Evaluate(time)}, expected {expected}");
    }

    [Fact]
    public void NaNKeyIsRefusedWithAMessage()
    {
        var messages = new List<string>();
        void Listen(LogMessage m) => messages.Add(m.Text);
        Log.MessageReceived += Listen;
        try
        {
            var curve = new AnimationCurve();
            // A refused key returns -1 instead of an index and leaves the curve empty; an empty
            // curve evaluates to 0.
            Assert.Equal(-1, curve.AddKey(float.NaN, 1f));
            Assert.Equal(0, curve.Length);
            Assert.Equal(0f, curve.Evaluate(0.5f));
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        Assert.Contains(messages, m => m.Contains("`Time`", StringComparison.Ordinal));
    }
}
