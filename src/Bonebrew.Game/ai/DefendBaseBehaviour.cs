using Bonebrew.Game.Ai;
using Bonebrew.Game.Strategy;

namespace AIBehaviour;

/// <summary>
/// Under the defend order: walk back to the formation point (again when the formation changes or the
/// walk was ended), then, standing there, turn to the team facing after a second.
/// </summary>
public sealed class DefendBaseBehaviour : AgentNode
{
    private float _rotateProgress;

    public DefendBaseBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        if (aiUnit.Orders != StrategyManager.Orders.Defend)
        {
            _rotateProgress = 0f;
            return State.Failure;
        }

        if (aiUnit.DestinationTerritory != GetDefendTerritory())
        {
            _rotateProgress = 0f;
            FallbackToBase();
            return State.Running;
        }

        if (Vector3.DistanceSquared(_destination, GetFormationPoint()) >= 1e-10f || !aiUnit.HasDestination)
        {
            aiUnit.Stop();
            FallbackToBase();
        }

        if (aiUnit.instantSetup)
        {
            aiUnit.InstantPlacement();
        }
        else if (!aiUnit.IsMoving)
        {
            TurnToTeamFacing(aiUnit, ref _rotateProgress, deltaTime);
        }

        return State.Running;
    }
}
