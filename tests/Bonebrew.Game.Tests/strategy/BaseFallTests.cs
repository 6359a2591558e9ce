/*
 * Checks that a level ends exactly once when a cauldron falls, with the right winner, save and
 * panel, even when the timer or a second fall competes. StartPlaying brings the host to the
 * Playing state and gathers each LevelEnded result in _ends; a test then kills a cauldron and runs
 * game time forward. Team 0 is the player and team 1 the enemy. The end comes about 1.6 s after
 * the fall, so a test must run past that before it reads _ends.
 */
using Bonebrew.Game.Character;
using Bonebrew.Game.Core;
using Bonebrew.Game.Persistence;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>A base falling in the shipped first level, through the whole game.</summary>
public sealed class BaseFallTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the host and the list of results start fresh
    /// every time.
    /// </summary>
    private readonly GameFlowHost _host = new();
    private readonly List<LevelResult> _ends = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The host must be ready before Manager is read. The handler is attached before the level
    /// start is dismissed, so no result can slip by unrecorded.
    /// </summary>
    private GameManager StartPlaying()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        manager.LevelEnded += _ends.Add;
        manager.DismissLevelStart();
        Assert.True(_host.RunUntil(() => manager.State == GameState.Playing), $"state {manager.State}");
        return manager;
    }

    /// <summary>
    /// Returns the first match and throws when there is none, so a level without the expected
    /// cauldron fails here with a clear message and not later on a null.
    /// </summary>
    private static CauldronUnit Cauldron(GameManager manager, int team)
    {
        foreach (var tower in manager.LvlController!.Towers)
        {
            if (tower is CauldronUnit cauldron && cauldron.Team == team)
            {
                return cauldron;
            }
        }

        throw new InvalidOperationException($"no cauldron of team {team} among {manager.LvlController.Towers.Count} towers");
    }

    [Fact]
    public void BothCauldronsAreSetUpTowersWithTheirBuildingLooks()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        var cauldrons = 0;
        foreach (var tower in manager.LvlController!.Towers)
        {
            // Counts by the IsCauldron flag, while the helper used below looks for the
            // CauldronUnit type, so the two ways of telling a cauldron must agree.
            cauldrons += tower.IsCauldron ? 1 : 0;
        }

        Assert.Equal(2, cauldrons);
        for (var team = 0; team < 2; team++)
        {
            var cauldron = Cauldron(manager, team);
            Assert.True(cauldron.Health > 0, $"team {team} cauldron health {cauldron.Health}");
            Assert.Equal(team == 0 ? "player_cauldron" : "enemy_cauldron", cauldron.Uid);
            Assert.Equal(0, cauldron.CurrentStage);
        }
    }

    /// <summary>
    /// Steps along the sequence: at 0.12 s the cauldron has exploded, at 1.56 s the level has not
    /// ended yet, and at 1.66 s it has. The time in the result must then lie between 1.58 and 1.66
    /// s after the fall.
    /// </summary>
    [Fact]
    public void KillingTheEnemyCauldronWinsOnePointSixSecondsLaterWithTheLevelSavedOneHigher()
    {
        var manager = StartPlaying();
        var cauldron = Cauldron(manager, 1);
        var killedAt = GameTime.TimePassed;
        cauldron.ForceKill();

        Assert.True(manager.IsEnding);
        Assert.Equal(GameCamera.Tower, The.CameraManager!.GetActiveGameCamera());
        Assert.False(cauldron.Exploded, "the explosion waits 0.1 s");
        _host.RunSeconds(0.12);
        Assert.True(cauldron.Exploded, $"no explosion {GameTime.TimePassed - killedAt} s after the fall");
        Assert.Equal(3, cauldron.CurrentStage);
        _host.RunSeconds(1.44);
        Assert.True(_ends.Count == 0, $"ended {GameTime.TimePassed - killedAt} s after the fall");
        // The level clock has to keep running through the ending, since the result's own time is
        // measured on it.
        Assert.True(GameTime.TimePassed > killedAt + 1.5f, $"the level clock stopped during the sequence: {GameTime.TimePassed} s, fall at {killedAt} s");
        _host.RunSeconds(0.1);

        var result = Assert.Single(_ends);
        Assert.True(result.Victory);
        Assert.Equal(string.Empty, result.Reason);
        Assert.InRange(result.Seconds - killedAt, 1.58f, 1.66f);
        // The first level is number 1, so a win moves the save to 2. The stored text is checked as
        // well, because the value in memory could change without being written.
        Assert.Equal(2, SaveController.General.level);
        Assert.Contains("\"level\":2", _host.Store.GetString(SaveController.GENERAL_DATA), StringComparison.Ordinal);
    }

    [Fact]
    public void KillingThePlayersCauldronShowsTheFailedPanelWithItsDesignedTextAndSavesNothing()
    {
        var manager = StartPlaying();
        // Read before the fall, to show later that an empty reason leaves the label's designed
        // text in place and does not blank it.
        var designed = The.UIManager!.GetPanel<UILevelFailedPanel>()!.reasonLabel!.Value;
        var saved = _host.Store.GetString(SaveController.GENERAL_DATA);
        Cauldron(manager, 0).ForceKill();
        _host.RunSeconds(1.7);

        var result = Assert.Single(_ends);
        Assert.False(result.Victory);
        Assert.Equal(string.Empty, result.Reason);
        Assert.IsType<UILevelFailedPanel>(The.UIManager.ActivePanel);
        Assert.Equal(designed, The.UIManager.GetPanel<UILevelFailedPanel>()!.reasonLabel!.Value);
        Assert.Equal(saved, _host.Store.GetString(SaveController.GENERAL_DATA));
        Assert.Equal(1, SaveController.General.level);
    }

    [Fact]
    public void ACauldronFallingAsTheTimerRunsOutEndsTheLevelOnceAsTheFallSaysWithOneSaveAndOnePanel()
    {
        var manager = StartPlaying();
        var duration = manager.GetComponent<StrategyManager>()!.GetScenarioDuration();
        // Stops one second before the time limit. The fall's ending takes about 1.6 s, so the
        // timer runs out in the middle of it, and the 3 s run below covers both.
        _host.RunSeconds(duration - 1);
        // Saves may already have happened during start-up, so the test counts the difference.
        var savesBefore = SaveController.SaveCount;
        Cauldron(manager, 1).ForceKill();
        _host.RunSeconds(3);

        var result = Assert.Single(_ends);
        Assert.True(result.Victory, "the fall began the level's end before the timer ran out, so the fall ends it");
        Assert.Equal(2, SaveController.General.level);
        Assert.Equal(1, SaveController.SaveCount - savesBefore);
        Assert.Equal(1, The.UIManager!.GetPanel<UILevelCompletePanel>()!.TimesOpened);
        Assert.IsType<UILevelCompletePanel>(The.UIManager.ActivePanel);
        Assert.False(The.UIManager.GetPanel<UILevelFailedPanel>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void TheTimerAndAFallingCauldronEndingTheLevelInOneFrameGiveOnePanelAndOneLevelForward()
    {
        var manager = StartPlaying();
        // Calls the manager directly, with no game time between the calls, so all of them land in
        // one frame. The first OnLevelEnded returns true and settles the result; later ones return
        // false whatever outcome they claim.
        manager.PreLevelEnded();
        Assert.True(manager.OnLevelEnded(true, string.Empty));
        Assert.False(manager.OnLevelEnded(false, LevelTimer.TimeOutReason));
        Assert.False(manager.OnLevelEnded(true, string.Empty));
        _host.RunSeconds(0.5);

        Assert.True(Assert.Single(_ends).Victory);
        Assert.Equal(2, SaveController.General.level);
        Assert.Equal(1, The.UIManager!.GetPanel<UILevelCompletePanel>()!.TimesOpened);
        Assert.False(The.UIManager.GetPanel<UILevelFailedPanel>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void BothCauldronsFallingTogetherEndTheLevelOnceAsTheFirstFallSays()
    {
        var manager = StartPlaying();
        Cauldron(manager, 0).ForceKill();
        // Half a second is well inside the ending sequence, so the enemy's cauldron falls while
        // the player's defeat is already under way.
        _host.RunSeconds(0.5);
        Cauldron(manager, 1).ForceKill();
        _host.RunSeconds(3);

        Assert.False(Assert.Single(_ends).Victory);
        Assert.True(Cauldron(manager, 1).Exploded, "the second cauldron shows its ruin");
        // The later fall still plays its explosion but has no say in the result, which stays a
        // defeat.
        Assert.False(Cauldron(manager, 1).EndsLevel);
    }
}
