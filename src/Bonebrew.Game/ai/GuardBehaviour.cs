using Bonebrew.Game.Ai;

namespace AIBehaviour;

/// <summary>Holds the unit's post (where it was set up) and turns it to the team facing there.</summary>
public sealed class GuardBehaviour : AgentNode
{
    private float _rotateProgress;

    public GuardBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        _destination = aiUnit.GetSpawnedAtPoint();
        aiUnit.SetDestination(_destination, 0f, aiUnit.HomeTerritory);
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
