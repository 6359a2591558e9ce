using System.Numerics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Tests.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

/// <summary>Auras in the real game: cast by units the level controller made, advanced by the scene core's dispatch.</summary>
public sealed class AuraInLevelTests : IDisposable
{
    private readonly GameFlowHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EveryShieldsmansWallGuardsItFromItsFirstCastOnIncludingTheOnesThatGrewThePool()
    {
        var (controller, near) = StartPlaying();

        // Six casts in one level: the first and the fifth each grow the effector pool, which
        // switches a fresh copy off and on again within one frame.
        var shieldsmen = new List<Unit>();
        for (var i = 0; i < 6; i++)
        {
            var unit = controller.CreateUnit(1, "shieldsman", near + new Vector3(i * 12f, 0f, 0f), StrategyManager.Orders.Defend, true, BehaviourType.Unset);
            Assert.NotNull(unit);
            shieldsmen.Add(unit);
        }

        _host.RunSeconds(1.0);

        for (var i = 0; i < shieldsmen.Count; i++)
        {
            var unit = shieldsmen[i];
            var aura = unit.Combat!.Abilities.OfType<AuraAbility>().Single();
            Assert.True(aura.Effector != null, $"shieldsman {i} never cast its wall");
            Assert.True(_host.Manager!.IsSubscribedForUpdate(aura.Effector), $"shieldsman {i}'s wall is not advanced by the dispatch");
            Assert.True(unit.StatusEffects.Any(s => s.Effect.uid == "guarded" && s.Active), $"shieldsman {i} is not guarded by its own wall: {string.Join(", ", unit.StatusEffects.Select(s => s.Effect.uid))}");
        }
    }

    [Fact]
    public void AnAuraCastInTheFrameAnotherEndsKeepsDeliveringOnTheEffectorGivenBack()
    {
        var (controller, near) = StartPlaying();
        var first = controller.CreateUnit(1, "shieldsman", near, StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;
        _host.RunSeconds(0.5);
        var effector = first.Combat!.Abilities.OfType<AuraAbility>().Single().Effector;
        Assert.True(effector != null && _host.Manager!.IsSubscribedForUpdate(effector), "the first wall never ran");

        // The second shieldsman's wall starts its cast in one frame and completes it in the next;
        // in that next frame, before the units move, the first shieldsman falls, so its wall gives
        // the effector back just before the second wall takes it.
        var second = controller.CreateUnit(1, "shieldsman", near + new Vector3(12f, 0f, 0f), StrategyManager.Orders.Defend, true, BehaviourType.Unset)!;
        var secondAura = second.Combat!.Abilities.OfType<AuraAbility>().Single();
        var killer = new KillWhenCasting(secondAura, first);
        _host.Manager!.SubscribeForUpdate(killer);
        Assert.True(_host.RunUntil(() => secondAura.Effector != null, 200), "the second wall was never cast");

        Assert.True(killer.Killed, "the first shieldsman was not killed in the frame of the second cast");
        Assert.Same(effector, secondAura.Effector);
        _host.RunSeconds(0.5);
        Assert.True(_host.Manager.IsSubscribedForUpdate(effector), "the effector given back and taken again in one frame is not advanced");
        Assert.True(second.StatusEffects.Any(s => s.Effect.uid == "guarded" && s.Active), "the second wall does not guard its holder");
    }

    /// <summary>Starts the first level and plays until the clock runs; returns the controller and a free spot by the enemy's cauldron.</summary>
    private (LevelController Controller, Vector3 Near) StartPlaying()
    {
        _host.RunUntilReady();
        _host.Manager!.DismissLevelStart();
        Assert.True(_host.RunUntil(() => _host.Manager.State == GameState.Playing), "the level never started");
        var cauldrons = new List<CauldronUnit>();
        Bonebrew.Engine.SceneObject.FindAllOfKind(cauldrons);
        var enemy = cauldrons.Single(c => c.GetTeamId() == 1);
        return (_host.Manager.LvlController!, enemy.Transform.Position + new Vector3(-20f, 0f, -6f));
    }

    /// <summary>Kills <c>victim</c> in the first dispatch that finds <c>aura</c>'s cast under way (subscribed objects run before the units).</summary>
    private sealed class KillWhenCasting(AuraAbility aura, Unit victim) : IUpdatable
    {
        public bool Killed { get; private set; }

        public void GameUpdate(float deltaTime)
        {
            if (!Killed && aura.IsActive && aura.Effector == null)
            {
                Killed = true;
                victim.ForceKill();
            }
        }
    }
}
