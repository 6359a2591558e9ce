/*
 * Starts whole games at high level numbers, where the scenario comes from the comma-separated
 * `levels_repeating` setting. One test plays such a level and the other puts an unknown id in the
 * list and reads the loading screen's error.
 */
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.UI;
using VantorSpace;

namespace Bonebrew.Game.Tests.Core;

/// <summary>Levels past the last level file and the last scenario, through the game's start-up.</summary>
public sealed class LaterLevelsTests
{
    private static GameOptions At(int level) => new() { ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"), Level = level, MinLoadingTime = 0f };

    [Fact]
    public void ALevelPastEveryFileAndScenarioPlaysTheLastFileWithAScenarioOfTheRepeatList()
    {
        using var log = new LogRecorder();
        using var host = new GameFlowHost(At(40));
        host.RunUntilReady();
        var manager = host.Manager!;
        Assert.Equal("levels/level_20.json", manager.CurrentLevel!.source);
        var scenario = The.Find<StrategyManager>(false)!.ScenarioPlayer!.GetCurrentScenario();
        var repeating = VantorManager.remoteConfig.levels_repeating.Split(',');
        // The check accepts any listed id, so it does not depend on which one is picked. Entries
        // are compared untrimmed, so a space after a comma would break the match.
        Assert.Contains(scenario.id, repeating);
        manager.DismissLevelStart();
        // Three seconds outlast the start steps, so the level is in play when the log is checked
        // for errors.
        host.RunSeconds(3);
        Assert.Equal(GameState.Playing, manager.State);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ARepeatListNamingAnUnknownScenarioStopsTheStartUpWithAMessage()
    {
        using var host = new GameFlowHost(At(18));
        // Must come after the host is built, because its constructor resets `VantorManager`, and
        // before the first tick moves the start-up along.
        VantorManager.remoteConfig.levels_repeating = "sc_tutor_12,sc_nowhere";
        Assert.True(host.RunUntil(() => host.Manager is { State: GameState.Failed }), $"state {host.Manager?.State}");
        var shown = CoreSceneManager.loadingObject!.Error!;
        Assert.Contains("`levels_repeating`", shown, StringComparison.Ordinal);
        Assert.Contains("`sc_nowhere`", shown, StringComparison.Ordinal);
    }
}
