/*
 * Takes a whole game through loading, start, play, end and reload by ticking a headless host in
 * steps of 0.02 s. Every test first runs to the ready state, then acts on the manager and checks
 * its state, the game clock, the store or the open panel. Hosts share static state, so tests that
 * need other options dispose the default host before building their own.
 */
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.Tests.Core;

public sealed class GameFlowTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LoadingScreenStaysAtLeastItsMinimumAndTheLevelWaitsWithItsClockStopped()
    {
        var seconds = _host.RunUntilReady();
        // Measured in engine time rather than real time: 1.5 s is 75 ticks.
        Assert.True(seconds >= 1.5, $"ready after {seconds} s");
        Assert.NotNull(_host.Manager!.CurrentLevel);
        Assert.False(GameTime.canProgressTime);
        // Nobody dismisses the start panel here, so three more seconds of ticking must leave the
        // level clock at zero.
        _host.RunSeconds(3);
        Assert.Equal(0f, GameTime.TimePassed);
        Assert.False(CoreSceneManager.loadingObject!.IsShown);
    }

    [Fact]
    public void DismissingStartsTheSequenceOnceAndOpensTheClockAfterItsSteps()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        var starts = 0;
        manager.LevelStarted += () => starts++;
        manager.DismissLevelStart();
        // The second call is deliberate: `starts` must still be 1 at the end.
        manager.DismissLevelStart();
        // The start steps finish between 2.0 and 2.3 s after dismissal. The clock then runs for
        // the final second plus whatever was left of the 0.3 s, which the range below allows for.
        _host.RunSeconds(2.0);
        Assert.Equal(GameState.Starting, manager.State);
        _host.RunSeconds(0.3);
        Assert.Equal(GameState.Playing, manager.State);
        Assert.True(GameTime.canProgressTime);
        _host.RunSeconds(1.0);
        Assert.Equal(1, starts);
        Assert.InRange(GameTime.TimePassed, 0.8f, 1.2f);
    }

    [Fact]
    public void VictorySavesTheNextLevelBeforeTheEndIsAnnounced()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        string? storedAtEnd = null;
        // Reading the store inside the handler proves the order; a read after `OnLevelEnded`
        // returns would also pass if the save came late.
        manager.LevelEnded += _ => storedAtEnd = _host.Store.GetString(SaveController.GENERAL_DATA);
        Assert.True(manager.OnLevelEnded(true, ""));
        Assert.Equal("{\"level\":2}", storedAtEnd);
        Assert.False(GameTime.canProgressTime);
    }

    [Fact]
    public void DefeatSavesNothingAndTheFirstEndWins()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        var before = _host.Store.GetString(SaveController.GENERAL_DATA);
        Assert.True(manager.OnLevelEnded(false, "YOU RAN OUT OF TIME"));
        Assert.False(manager.OnLevelEnded(true, ""));
        Assert.Equal(before, _host.Store.GetString(SaveController.GENERAL_DATA));
        // The seconds are 0 because the start was never dismissed and the clock never opened. The
        // refused second call leaves the defeat in place.
        Assert.Equal(new LevelResult(1, false, "YOU RAN OUT OF TIME", 0f, "levels/level_01.json"), manager.Result);
        Assert.Single(GameSetup.Results);
    }

    [Fact]
    public void ClosingTheEndPanelReloadsTheMainSceneAtTheNextLevel()
    {
        _host.RunUntilReady();
        var first = _host.Manager!;
        first.OnLevelEnded(true, "");
        first.RestartLevel();
        // One tick carries out the reload and destroys the old manager, so the next wait can only
        // find the new scene's manager.
        _host.Engine.Tick(GameFlowHost.Step);
        Assert.True(first.IsDestroyed);
        _host.RunUntilReady();
        Assert.Equal(2, _host.Manager!.LevelNumber);
    }

    [Fact]
    public void AutoplayDismissesTheStartPanelAndClosesTheEndPanel()
    {
        // The default host must go first, because building or disposing a host resets the same
        // statics. The test's own `Dispose` will dispose it a second time.
        _host.Dispose();
        using var host = new GameFlowHost(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Autoplay = true });
        host.RunUntilReady();
        Assert.IsType<Bonebrew.Game.UI.UILevelStartPanel>(The.UIManager!.ActivePanel);
        host.RunSeconds(4);
        Assert.Equal(GameState.Playing, host.Manager!.State);

        host.Manager.OnLevelEnded(false, "YOU RAN OUT OF TIME");
        Assert.IsType<Bonebrew.Game.UI.UILevelFailedPanel>(The.UIManager!.ActivePanel);
        var ended = host.Manager;
        // Waiting for the old manager's destruction as well proves that a new level is playing.
        // Its number stays 1 after a defeat.
        Assert.True(host.RunUntil(() => ended.IsDestroyed && host.Manager is { State: GameState.Playing }), $"after the end panel: state {host.Manager?.State}");
        Assert.Equal(1, host.Manager!.LevelNumber);
    }

    [Fact]
    public void LevelsBeyondTheCatalogueUseTheLastLevel()
    {
        _host.Dispose();
        using var host = new GameFlowHost(new GameOptions { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Level = 25 });
        host.RunUntilReady();
        // The level number is kept at 25 while the file falls back to the last one.
        Assert.Equal(25, host.Manager!.LevelNumber);
        Assert.Equal("levels/level_20.json", host.Manager.CurrentLevel!.source);
    }
}
