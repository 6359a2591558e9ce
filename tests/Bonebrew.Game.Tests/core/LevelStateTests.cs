/*
 * Drives a full game through GameFlowHost with scripted key presses, to check what belongs to one
 * level and when the player may buy. The first test changes gold, orders, the unit queue and the
 * event listeners, restarts the level, and compares the new LevelState with the old one. The
 * second presses the same number key before the start, during play, while paused and after the
 * end, and expects a purchase only in running play. Both begin with RunUntilReady, since the
 * manager and its LevelState are used straight after it.
 */
using Bonebrew.Engine;
using Bonebrew.Engine.Input;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI.Hud;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Core;

/// <summary>The level's state as the game's own start-up makes it, and as the reload drops it.</summary>
public sealed class LevelStateTests : IDisposable
{
    /// <summary>
    /// Handed to the host in the constructor and kept here, so that keys pressed by a test reach
    /// the running engine.
    /// </summary>
    private readonly ScriptedInputSource _input = new();
    private readonly GameFlowHost _host;

    public LevelStateTests() => _host = new GameFlowHost(input: _input);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Leaves a mark in each kind of level state, restarts, and looks for those marks in the new
    /// level.
    /// </summary>
    [Fact]
    public void AReloadedLevelStartsFromNothingTheLastOneLeft()
    {
        _host.RunUntilReady();
        var first = _host.Manager!;
        // Kept across the restart so that the old and new objects can be compared by identity.
        var state = first.LevelState;
        Assert.Same(state, LevelState.Current);
        Assert.Same(first.LvlController, state.Controller);
        // Taken before the 500 is added; the reloaded level has to return to exactly this amount.
        var startingGold = InstanceInventory.GetResourceCount(TeamId.Player, LootElement.Type.Gold);
        var stale = 0;
        // A listener that never leaves: it must not hear the next level.
        GameEvents.OnUnitCreated += _ => stale++;
        InstanceInventory.AddResource(TeamId.Player, LootElement.Type.Gold, 500);
        state.Strategy!.SetOrders(TeamId.Player, StrategyManager.Orders.Attack);
        GameEvents.RaiseQueueUnit("pikeman");

        first.OnLevelEnded(false, string.Empty);
        first.RestartLevel();
        _host.Engine.Tick(GameFlowHost.Step);
        _host.RunUntilReady();

        var next = _host.Manager!.LevelState;
        Assert.NotSame(state, next);
        Assert.Same(next, LevelState.Current);
        Assert.NotSame(state.Team(TeamId.Player), next.Team(TeamId.Player));
        Assert.Equal(startingGold, InstanceInventory.GetResourceCount(TeamId.Player, LootElement.Type.Gold));
        // Attack was set on the old level, so Defend here can only be the new level's own starting
        // order.
        Assert.Equal(StrategyManager.Orders.Defend, next.Strategy!.GetOrders(TeamId.Player));
        Assert.False(next.Controller!.Queue.ContainsKey("pikeman"), "the old level's queue count carried over");
        // Also gives the next check its meaning: units were created in the new level, so a
        // listener left over would have counted them.
        Assert.True(next.Controller.Units.Count > 0, "the new level made its starting army");
        Assert.True(stale == 0, $"a listener of the old level heard the new level's units {stale} times");
        Assert.True(next.Controller.combatChecker is CombatChecker, "the level start creates the combat checker");
    }

    /// <summary>
    /// Buying needs the level to be playing and its clock to be running, so each condition is taken
    /// away in turn around the one press that must succeed.
    /// </summary>
    [Fact]
    public void ANumberKeyBuysAtThePlayersCircleOnlyWhileTheLevelClockRuns()
    {
        _host.RunUntilReady();
        var manager = _host.Manager!;
        var state = manager.LevelState;
        var shop = SceneObject.FindFirstOfKind<UIUnitShop>(includeInactive: true)!;
        // The first button's unit is the one Digit1 is expected to buy.
        var unitId = shop.Buttons[0].GetUnitId();
        var recruiter = state.Team(TeamId.Player).recruiter!;
        // Ample gold, so a refused purchase cannot be put down to its price.
        InstanceInventory.AddResource(TeamId.Player, LootElement.Type.Gold, 10_000);
        var made = new List<Unit>();
        // The hero's own spells summon skeletons on the way; only what the shop made counts here.
        GameEvents.OnUnitCreated += unit =>
        {
            if (unit.Uid != "skeleton")
            {
                made.Add(unit);
            }
        };

        PressDigit1();
        Assert.True(made.Count == 0, "a number key bought before the level started");

        // As the player does: the start panel's button hides it, which starts the level.
        The.UIManager!.GetPanel<Bonebrew.Game.UI.UILevelStartPanel>()!.Hide(false);
        Assert.True(_host.RunUntil(() => manager.State == GameState.Playing), $"state {manager.State}");
        // The state stays Playing and only time stops, which separates a pause from a level that
        // has not started.
        _host.Engine.Clock.TimeScale = 0f;
        PressDigit1();
        Assert.True(made.Count == 0, "a number key bought while the game was paused");

        _host.Engine.Clock.TimeScale = 1f;
        // Read just before the press, so the difference afterwards is the price alone.
        var gold = InstanceInventory.GetResourceCount(TeamId.Player, LootElement.Type.Gold);
        PressDigit1();
        Assert.True(made.Count == 1, $"shop active {shop.SceneObject.ActiveInHierarchy} enabled {shop.Enabled}, clock {GameTime.canProgressTime}, scale {_host.Engine.Clock.TimeScale}, can buy {recruiter.CanBuy(unitId)}, frame {_input.Frame}");
        Assert.Equal(unitId, made[0].Data!.ToId());
        Assert.Equal(0, made[0].GetTeamId());
        Assert.Equal(gold - recruiter.Price(unitId), InstanceInventory.GetResourceCount(TeamId.Player, LootElement.Type.Gold));
        Assert.True(recruiter.OnCooldown(unitId) && shop.Buttons[0].OnCooldown, "the purchase started the recruiter's cooldown, and the button shows it");
        var circle = state.Team(TeamId.Player).summoningCircle!.GetSpawnPoint();
        var distance = System.Numerics.Vector3.Distance(made[0].Transform.Position, circle);
        Assert.True(distance < 1.5f, $"the unit appeared {distance} from the player's circle");

        // The last report is the current level's; the skeletons left out of `made` must not count
        // as recruited there either.
        Assert.Equal(1, GameSetup.LevelReports()[^1].UnitsRecruited);

        // The recruiter runs its cooldown in the level's dispatch.
        _host.RunSeconds(recruiter.CooldownTimer(unitId) + 0.1);
        // The run above lasts 0.1 s longer than the time left on the cooldown, which leaves room
        // for the frame step.
        Assert.False(recruiter.OnCooldown(unitId), $"the cooldown never ended: {recruiter.CooldownTimer(unitId)} s left");

        // The cooldown is over by now, so only the ended level can stop this press. The empty
        // queue shows that the order was not put off until later either.
        manager.OnLevelEnded(false, string.Empty);
        PressDigit1();
        Assert.Single(made);
        Assert.Equal(0, recruiter.QueueCount(unitId));
    }

    /// <summary>
    /// A full key stroke: down for one tick, then up for one, so the next call is a new press.
    /// Frame is read again for the release because a tick lies between the two. The engine is
    /// ticked even when TimeScale is 0, so input is still handled during a pause.
    /// </summary>
    private void PressDigit1()
    {
        _input.PressKey(_input.Frame, Key.Digit1);
        _host.Engine.Tick(GameFlowHost.Step);
        _input.ReleaseKey(_input.Frame, Key.Digit1);
        _host.Engine.Tick(GameFlowHost.Step);
    }
}
