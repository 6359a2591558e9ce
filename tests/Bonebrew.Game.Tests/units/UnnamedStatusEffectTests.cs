using System.Numerics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

/// <summary>
/// A status effect without an id never stacks: each arrival is a status effect of its own, whatever
/// its stacking rule says, on units and team-wide alike; one with an id is absorbed by the held one.
/// Played in the real game's first level.
/// </summary>
public sealed class UnnamedStatusEffectTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EachUnnamedArrivalIsItsOwnStatusEffectWhileNamedOnesAreAbsorbed()
    {
        _host.RunUntilReady();
        _host.Manager!.DismissLevelStart();
        Assert.True(_host.RunUntil(() => _host.Manager.State == GameState.Playing), "the level never started");
        var controller = _host.Manager!.LvlController!;
        var footman = controller.CreateUnit(1, "footman", new Vector3(2f, 0f, 2f), StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;
        var unnamed = Slow(uid: string.Empty, duration: 4f);

        footman.ApplyEffects([unnamed]);
        _host.RunSeconds(1.0);
        footman.ApplyEffects([unnamed]);

        // A footman walks at 4.5; two halvings leave 1.125.
        Assert.Equal(2, footman.StatusEffects.Count(s => s.Active));
        Assert.Equal(1.125f, footman.GetFinalStatValue(EffectType.Speed), 4);

        // Each keeps its own clock: the first ends after its 4 s, the second a second later.
        _host.RunSeconds(3.1);
        Assert.Equal(1, footman.StatusEffects.Count(s => s.Active));
        Assert.Equal(2.25f, footman.GetFinalStatValue(EffectType.Speed), 4);

        var named = Slow(uid: "mud", duration: 4f);
        footman.ApplyEffects([named]);
        footman.ApplyEffects([named]);
        Assert.Single(footman.StatusEffects, s => s.Effect.uid == "mud");
    }

    [Fact]
    public void UnnamedTeamWideEffectsAddUpOnePerArrival()
    {
        _host.RunUntilReady();
        var effects = _host.Manager!.GetComponent<UnitEffectsManager>()!;
        var controller = _host.Manager.LvlController!;
        var footman = controller.CreateUnit(1, "footman", new Vector3(2f, 0f, 2f), StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;

        effects.AddEffect(1, Slow(uid: string.Empty, duration: 0f), StatusEffectRequirement.None);
        effects.AddEffect(1, Slow(uid: string.Empty, duration: 0f), StatusEffectRequirement.None);

        Assert.Equal(2, effects.GetStatusList(1, footman)!.Count);
        Assert.Equal(1.125f, footman.GetFinalStatValue(EffectType.Speed), 4);
    }

    private static Effect Slow(string uid, float duration) => new()
    {
        uid = uid,
        targetStats = new[] { EffectType.Speed },
        value = 0.5f,
        operationType = StatOperation.Multiplicative,
        application = EffectApplication.ApplyAsStatus,
        duration = duration,
        stacking = Stacking.Refresh,
        effectedCategories = UnitCategory.Common | UnitCategory.Building | UnitCategory.Worker,
    };
}
