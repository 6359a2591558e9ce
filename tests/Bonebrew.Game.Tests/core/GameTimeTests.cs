/*
 * Checks the static game clock against an engine ticked by hand: the level time, which moves only
 * while it is open, and the whole-second `Now`. The statics are reset before and after each test.
 */
using Bonebrew.Engine;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.Tests.Core;

public sealed class GameTimeTests : IDisposable
{
    private readonly Bonebrew.Engine.Engine _engine = new();

    public GameTimeTests()
    {
        GameTime.ResetForNewRun();
        _engine.Clock.UnixTimeSource = () => 1_000_000;
    }

    public void Dispose()
    {
        GameTime.ResetForNewRun();
        _engine.Dispose();
    }

    [Fact]
    public void StoppedClockDoesNotAdvance()
    {
        GameTime.ResetTimeProgress();
        // Refused time is dropped, not owed: the later 1.5 s gives 1.5, not 2.5.
        Assert.False(GameTime.ProgressTime(1f));
        Assert.Equal(0f, GameTime.TimePassed);
        GameTime.canProgressTime = true;
        Assert.True(GameTime.ProgressTime(1.5f));
        Assert.Equal(1.5f, GameTime.TimePassed);
    }

    [Fact]
    public void NowFollowsTheRealTimeCounterAndIgnoresLaterWallClockChanges()
    {
        var start = GameTime.Now;
        Assert.Equal(1_000_000, start);
        // The first read of `Now` has fixed the base, so only the three ticked seconds count from
        // here.
        _engine.Clock.UnixTimeSource = () => 5;
        _engine.Step(3, 1.0);
        Assert.Equal(1_000_003, GameTime.Now);
        Assert.Equal(GameTime.Now, GameTime.Now);
    }

    [Theory]
    [InlineData(0.4)]
    [InlineData(0.7)]
    [InlineData(2.45)]
    public void After_a_rebase_whole_seconds_tick_from_the_rebase_whatever_came_before(double before)
    {
        _engine.Tick(before);
        var at = GameTime.Now;
        GameTime.Rebase();
        Assert.Equal(at, GameTime.Now);
        // `Now` rounds to the nearest second since the rebase: 0.49 adds 0, 0.51 adds 1 and 1.51
        // adds 2. Without the rebase, a prior 0.4 would already reach 0.89 here and round up.
        _engine.Tick(0.49);
        Assert.Equal(at, GameTime.Now);
        _engine.Tick(0.02);
        Assert.Equal(at + 1, GameTime.Now);
        _engine.Tick(1.0);
        Assert.Equal(at + 2, GameTime.Now);
    }
}
