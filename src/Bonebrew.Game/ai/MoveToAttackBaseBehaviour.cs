using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace AIBehaviour;

/// <summary>Under the attack order: march on the enemy's base and stop at the largest ability range from it.</summary>
public sealed class MoveToAttackBaseBehaviour : AgentNode
{
    public MoveToAttackBaseBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        if (aiUnit.Orders != StrategyManager.Orders.Attack)
        {
            return State.Failure;
        }

        // The goal is set once, and again only when the walk was ended (a stun, or a fight whose
        // target died): otherwise such a unit would stand where it stopped for good.
        if (aiUnit.DestinationTerritory != GetAttackTerritory() || !aiUnit.HasDestination)
        {
            var controller = aiUnit.levelController;
            var baseObject = aiUnit.GetTeamId() == TeamId.Enemy ? controller?.PlayerCauldron : controller?.EnemyCauldron;
            if (baseObject != null)
            {
                aiUnit.SetDestination(baseObject.Transform.Position, aiUnit.Combat?.GetAbilityRange() ?? 0f, GetAttackTerritory());
            }
        }

        return State.Running;
    }
}
