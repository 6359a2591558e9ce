/*
 * Starts the full game flow through a host and checks that the first scenario sets each team's
 * cauldron health and its MaxHealth stat to the same figure.
 */
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Strategy;

public sealed class CauldronLifeTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheScenarioScalesEachCauldronAndItStartsAtFullHealth()
    {
        _host.RunUntilReady();
        var cauldrons = new List<CauldronUnit>();
        Bonebrew.Engine.SceneObject.FindAllOfKind(cauldrons);
        // `Single` throws when a team has no cauldron or more than one, so the test also requires
        // exactly one for team 0 and one for team 1.
        var player = cauldrons.Single(c => c.GetTeamId() == 0);
        var enemy = cauldrons.Single(c => c.GetTeamId() == 1);
        var scenario = _host.Manager!.GetComponent<StrategyManager>()!.GetCurrentScenario()!;
        Assert.Equal("sc_tutor_1", scenario.id);

        // Both cauldrons are designed with 2500 health; the first scenario gives the player's 100 %
        // (the default) and the enemy's 60 %: 2500 × 0.6 = 1500.
        Assert.Equal(2500, player.Health);
        Assert.Equal(1500, enemy.Health);
        Assert.Equal(2500, (int)player.GetFinalStatValue(EffectType.MaxHealth));
        Assert.Equal(1500, (int)enemy.GetFinalStatValue(EffectType.MaxHealth));
    }
}
