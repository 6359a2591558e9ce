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
        var player = cauldrons.Single(c => c.GetTeamId() == 0);
        var enemy = cauldrons.Single(c => c.GetTeamId() == 1);
        var scenario = _host.Manager!.GetComponent<StrategyManager>()!.GetCurrentScenario()!;

        Assert.Equal(Expected(player, scenario.playerCauldronLife), player.Health);
        Assert.Equal(Expected(enemy, scenario.enemyCauldronLife), enemy.Health);
        Assert.Equal(player.Health, (int)player.GetFinalStatValue(EffectType.MaxHealth));
    }

    private static int Expected(Unit unit, int percent) => (int)Math.Round(unit.GetOriginalStatValue(EffectType.MaxHealth) * percent / 100f, MidpointRounding.ToEven);
}
