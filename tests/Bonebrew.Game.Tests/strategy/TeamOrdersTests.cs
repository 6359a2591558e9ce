/*
 * Runs the game flow to its first level and checks that `SetOrders` changes the living units of
 * the named team and no others.
 */
using System.Numerics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;

namespace Bonebrew.Game.Tests.Strategy;

public sealed class TeamOrdersTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TogglingOrdersTwiceReturnsLivingUnitsToDefendAndDeadUnitsKeepTheirLastOrder()
    {
        _host.RunUntilReady();
        _host.Manager!.DismissLevelStart();
        _host.RunSeconds(3);
        var controller = _host.Manager.LvlController!;
        var strategy = _host.Manager.GetComponent<StrategyManager>()!;
        // `ToList` takes a snapshot, so the unit killed below stays in the list and its orders can
        // still be read.
        var army = controller.Units.Where(u => u.GetTeamId() == 0 && u.IsAvailable).ToList();
        Assert.True(army.Count >= 2, $"the first level starts with an army, found {army.Count}");
        var enemies = new List<Bonebrew.Game.Units.Unit>();
        for (var i = 0; i < 2; i++)
        {
            // The enemies start on Attack, so a Defend order leaking across teams would show.
            enemies.Add(controller.CreateUnit(1, "footman", Vector3.Zero, StrategyManager.Orders.Attack, true, Bonebrew.Game.Units.BehaviourType.Unset)!);
        }

        strategy.SetOrders(0, StrategyManager.Orders.Attack);
        Assert.All(army, u => Assert.Equal(StrategyManager.Orders.Attack, u.Orders));

        // Killed between the two toggles: it holds Attack, and the Defend order must pass it by
        // while the rest of the army switches.
        var fallen = army[0];
        fallen.ForceKill();
        strategy.SetOrders(0, StrategyManager.Orders.Defend);
        Assert.Equal(StrategyManager.Orders.Attack, fallen.Orders);
        Assert.All(army.Skip(1), u => Assert.Equal(StrategyManager.Orders.Defend, u.Orders));
        // The other team's orders are its own: both toggles left the enemy's attackers attacking.
        Assert.All(enemies, u => Assert.Equal(StrategyManager.Orders.Attack, u.Orders));
    }
}
