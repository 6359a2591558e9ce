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
        _engine.Clock.UnixTimeSource = () => 5;
        _engine.Step(3, 1.0);
        Assert.Equal(1_000_003, GameTime.Now);
        Assert.Equal(GameTime.Now, GameTime.Now);
    }
}
