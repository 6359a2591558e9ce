/*
 * Drives a UILevelTimer in a bare engine, with no game scene around it. Start sets the timer up
 * with a callback that counts into _calls, and Clock then moves the level clock and the engine
 * together in small steps. GameTime is shared static state, so it is reset both before and after
 * each test.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Rendering;
using Bonebrew.Engine.UI;
using Bonebrew.Game.Core;
using Bonebrew.Game.UI.Hud;

namespace Bonebrew.Game.Tests.UI;

/// <summary>The HUD's level timer on the level clock, advanced by hand.</summary>
public sealed class LevelTimerTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine;
    private readonly UILevelTimer _timer;
    private int _calls;

    public LevelTimerTests()
    {
        GameTime.ResetForNewRun();
        _engine = new Bonebrew.Engine.Engine();
        StandardSystems.AddTo(_engine);
        var root = new SceneObject("Timer");
        _timer = root.AddComponent<UILevelTimer>();
        _timer.text = SceneObject.Create<Text>("Text", root.Transform);
        GameTime.canProgressTime = true;
    }

    public void Dispose()
    {
        _engine.Dispose();
        GameTime.ResetForNewRun();
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 65.9 reads 1:05 and 59.99 reads 0:59. Negative values
    /// and NaN read as zero.
    /// </summary>
    [Theory]
    [InlineData(65.9f, "1:05")]
    [InlineData(59.99f, "0:59")]
    [InlineData(600f, "10:00")]
    [InlineData(0.4f, "0:00")]
    [InlineData(-1.2f, "0:00")]
    [InlineData(float.NaN, "0:00")]
    public void TheTimeLeftReadsAsMinutesAndTwoDigitSeconds(float seconds, string text) => Assert.Equal(text, UILevelTimer.Format(seconds));

    [Fact]
    public void TheLastFrameReadsZeroAndTheTimeUpIsCalledOnce()
    {
        Start(120f);
        // Half a second is left, which already reads 0:00 although time is not up. The next 1.5 s
        // carry the clock past 120, where Remaining stops at 0.
        Clock(119.5f);
        Assert.Equal("0:00", _timer.text!.Value);
        Clock(1.5f);

        Assert.Equal("0:00", _timer.text.Value);
        Assert.Equal(0f, _timer.Remaining);
        Assert.Equal(1, _calls);
        Clock(5f);
        Assert.Equal(1, _calls);
        Assert.Equal("0:00", _timer.text.Value);
    }

    [Fact]
    public void TheTextTurnsRedUnderAMinuteAndPulsesUnderHalfOneAndAnExtensionCalmsIt()
    {
        Start(120f);
        // 59.9 s are left, just under the red limit of 60; the next 30 s leave 29.9, just under
        // the pulse limit of 30.
        Clock(60.1f);
        Assert.True(_timer.IsRed);
        Assert.Equal(Color.Red, _timer.text!.Color);
        Assert.False(_timer.IsPulsing);
        Clock(30f);
        Assert.True(_timer.IsPulsing);
        Clock(0.2f);
        Assert.NotEqual(1f, _timer.text.RectTransform.Scale.X);

        Assert.True(_timer.ExtendTimer(60f));
        Assert.False(_timer.IsRed);
        Assert.False(_timer.IsPulsing);
        Assert.Equal(Color.White, _timer.text.Color);
        Assert.Equal(1f, _timer.text.RectTransform.Scale.X);
        Assert.True(_timer.IsCountingUp);
        // These ticks add 1.2 s of engine time without a call to ProgressTime, long enough for the
        // count-up to end. The text must then agree with the extended length of 180 s.
        for (var i = 0; i < 60; i++)
        {
            _engine.Tick(0.02);
        }

        Assert.False(_timer.IsCountingUp);
        Assert.Equal(UILevelTimer.Format(180f - GameTime.TimePassed), _timer.text.Value);
    }

    [Fact]
    public void AnExtensionAfterTheTimeRanOutIsRefusedSoTheRewardIsNotSpent()
    {
        Start(10f);
        Clock(11f);
        Assert.Equal(1, _calls);

        Assert.False(_timer.ExtendTimer(60f));
        // A refused extension must leave the length as it was, or the timer would come back to
        // life and could call time up again.
        Assert.Equal(10f, _timer.Length);
        Clock(1f);
        Assert.Equal("0:00", _timer.text!.Value);
        Assert.Equal(1, _calls);
    }

    private void Start(float seconds)
    {
        _timer.Init(seconds, 60f, 30f, () => _calls++);
        _engine.Tick(0.02);
    }

    private void Clock(float seconds)
    {
        // The level clock moves by itself here; the timer reads it each frame.
        var frames = (int)MathF.Ceiling(seconds / 0.1f);
        // Steps are at most 0.1 s of level time, so 0.2 s takes two frames. The engine gets 0.02 s
        // per frame whatever the step, so animations advance by frame count, not by the seconds
        // asked for.
        for (var i = 0; i < frames; i++)
        {
            GameTime.ProgressTime(seconds / frames);
            _engine.Tick(0.02);
        }
    }
}
