using Bonebrew.Game.Ai;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units.Visuals;

namespace AIBehaviour;

/// <summary>With a target in reach and leave to fight (attack order, or defending): stand and face it.</summary>
public sealed class AttackBehaviour : AgentNode
{
    public AttackBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        var combat = aiUnit.Combat;
        if (combat is not { HasTarget: true } || !(aiUnit.Orders == StrategyManager.Orders.Attack || aiUnit.Defending) || !combat.InAttackRange())
        {
            return State.Failure;
        }

        // Standing still is all the tree does for the fight: the combat component, which runs before
        // the tree each frame, starts the cast itself on its next pass (see AIUnit.GameUpdate).
        if (aiUnit.PathFinder is { HasPath: true } || aiUnit.HasDestination)
        {
            aiUnit.Stop();
        }

        var look = combat.Target!.GetPosition(UnitBone.Root) - aiUnit.Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-6f)
        {
            aiUnit.Transform.Rotation = MathX.LookRotation(look);
        }

        return State.Success;
    }
}
