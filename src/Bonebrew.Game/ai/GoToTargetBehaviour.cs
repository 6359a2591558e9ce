using Bonebrew.Game.Ai;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units.Visuals;

namespace AIBehaviour;

/// <summary>With a target and leave to fight: walk to within reach of it, following it every frame.</summary>
public sealed class GoToTargetBehaviour : AgentNode
{
    /// <summary>How far inside its largest range a chaser stops, in world units.</summary>
    public const float RangeMargin = 0.2f;

    public GoToTargetBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        var combat = aiUnit.Combat;
        if (combat is not { HasTarget: true } || !(aiUnit.Orders == StrategyManager.Orders.Attack || aiUnit.Defending))
        {
            return State.Failure;
        }

        var stop = Math.Max(combat.GetAbilityRange() - RangeMargin, 0f);
        aiUnit.SetDestination(combat.Target!.GetPosition(UnitBone.Root), stop, StrategyManager.Territory.Invalid);
        return State.Running;
    }
}
