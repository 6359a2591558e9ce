/*
 * Checks how units enter the level for either side: bought through a team's recruiter, or sent by
 * a wave through the level's unit spawner. Each test builds its own EconomyWorld and starts it,
 * which gives the teams their recruiters and circles. The recruiter tests look at payment, queue
 * and cooldown and at the separation of the two teams. The wave tests look at where units appear
 * and which orders they carry.
 */
using System.Numerics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Economy;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Economy;

public sealed class RecruiterTests
{
    [Fact]
    public void The_enemy_buys_through_its_own_recruiter_at_its_own_circle_and_the_player_hears_nothing()
    {
        using var world = new EconomyWorld();
        world.Start(200);
        world.Frame();
        var heard = 0;
        void Heard(LootElement.Type type, bool increased) => heard++;
        GameEvents.OnResourceAmountChanged += Heard;
        Unit? made = null;
        // Keeps only the first unit created, so a later one cannot replace the one examined below.
        void Made(Unit unit) => made ??= unit;
        GameEvents.OnUnitCreated += Made;
        var recruiter = world.State.Team(TeamId.Enemy).recruiter!;

        var first = recruiter.Buy("pikeman");
        var second = recruiter.Buy("pikeman");

        // Unhooked before the assertions, so a failing one leaves no handler on these static
        // events for later tests.
        GameEvents.OnResourceAmountChanged -= Heard;
        GameEvents.OnUnitCreated -= Made;
        Assert.Equal((Recruiter.Outcome.Summoned, Recruiter.Outcome.Queued), (first, second));
        // Both pikemen are paid for at once, the queued one too: 200 - 2 × 40 = 120.
        Assert.Equal(120, InstanceInventory.GetResourceCount(TeamId.Enemy, LootElement.Type.Gold));
        Assert.Equal(200, EconomyWorld.Gold);
        Assert.True(heard == 0, $"the enemy's spending was announced {heard} times");
        Assert.NotNull(made);
        Assert.Equal(1, made!.GetTeamId());
        var distance = Vector3.Distance(made.Transform.Position, EconomyWorld.EnemyCirclePosition);
        // The unit appears in a ring around the circle. The 1e-4 is slack for float rounding at
        // its edges.
        Assert.True(distance is >= 0.1f - 1e-4f and <= 0.5f + 1e-4f, $"the enemy's unit appeared {distance} from its circle, outside the 0.1 to 0.5 ring");
        Assert.Equal(1, recruiter.QueueCount("pikeman"));
        Assert.Equal(0, world.State.Team(TeamId.Player).recruiter!.QueueCount("pikeman"));
        // The controller's queue belongs to the player's side, so an enemy purchase must leave no
        // entry in it.
        Assert.False(world.Controller.Queue.ContainsKey("pikeman"), "the enemy's queue counted against the player's army");
    }

    [Fact]
    public void Cooldowns_stand_still_while_the_level_clock_does()
    {
        using var world = new EconomyWorld();
        world.Start(500);
        world.Frame();
        var recruiter = world.State.Team(TeamId.Player).recruiter!;
        recruiter.Buy("pikeman");
        var timer = recruiter.CooldownTimer("pikeman");

        // Frames go on and the engine steps, but the level behind the clock does not, so the
        // cooldown must stay exactly equal.
        GameTime.canProgressTime = false;
        world.Seconds(2f);

        Assert.Equal(timer, recruiter.CooldownTimer("pikeman"));
        GameTime.canProgressTime = true;
        world.Seconds(1f);
        // One second of level time should take about 1 off the timer; 0.9 leaves room for
        // rounding.
        Assert.True(recruiter.CooldownTimer("pikeman") < timer - 0.9f, $"the cooldown did not run again with the clock: {recruiter.CooldownTimer("pikeman")} of {timer}");
    }

    [Fact]
    public void Waves_summon_through_the_teams_circle_and_a_team_without_one_appears_at_its_site()
    {
        using var world = new EconomyWorld();
        world.Start(0);
        var sites = new ScenarioSites();
        // Both sites lie far from the circles, so a unit's position shows which of the two it came
        // from.
        sites.Set(0, new Vector3(50, 0, 50), 0f);
        sites.Set(1, new Vector3(-50, 0, -50), 0f);

        // The world was started with 0 gold, so this also shows that a wave's units are not paid
        // for.
        Assert.True(world.Spawner.Summon("pikeman", 0, sites, StrategyManager.Orders.Defend, false));
        // Without a circle the spawner falls back to the team's site, and the unit then stands
        // exactly on it, with no ring offset.
        world.State.Team(TeamId.Enemy).summoningCircle = null;
        Assert.True(world.Spawner.Summon("pikeman", 1, sites, StrategyManager.Orders.Attack, false));

        var player = world.Controller.Units[0];
        var enemy = world.Controller.Units[1];
        var distance = Vector3.Distance(player.Transform.Position, EconomyWorld.CirclePosition);
        Assert.True(distance <= 0.5f + 1e-4f, $"the wave's unit appeared {distance} from the circle, not in its ring");
        Assert.Equal(new Vector3(-50, 0, -50), enemy.Transform.Position);
        Assert.Equal(StrategyManager.Orders.Attack, enemy.Orders);
    }

    [Fact]
    public void A_wave_that_orders_the_whole_army_goes_through_the_strategy_manager()
    {
        using var world = new EconomyWorld();
        world.Start(0);
        // Created with Defend, so the later Attack can only come from the order given to the whole
        // team.
        world.Controller.CreateUnit(1, "pikeman", Vector3.Zero, StrategyManager.Orders.Defend, false, BehaviourType.Unset);

        world.Spawner.SetOrders(1, StrategyManager.Orders.Attack);

        // The order must be stored for the team and also reach the unit that already exists.
        Assert.Equal(StrategyManager.Orders.Attack, world.Strategy.GetOrders(1));
        Assert.Equal(StrategyManager.Orders.Attack, world.Controller.Units[0].Orders);
    }
}
