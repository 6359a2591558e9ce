using Bonebrew.Game.Ai;
using Bonebrew.Game.Strategy;

namespace AIBehaviour;

/// <summary>Clears a fighter's walk when its order changes; ends the tree for a dead unit (success) and lets a living one on (failure).</summary>
public sealed class StateCheckBehaviour : AgentNode
{
    private StrategyManager.Orders _lastOrder = StrategyManager.Orders.Defend;

    public StateCheckBehaviour(AIUnit unit)
        : base(unit)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        if (aiUnit.Orders != _lastOrder && aiUnit is not AIWorker)
        {
            aiUnit.Stop();
            _lastOrder = aiUnit.Orders;
        }

        return aiUnit.IsAvailable ? State.Failure : State.Success;
    }
}
