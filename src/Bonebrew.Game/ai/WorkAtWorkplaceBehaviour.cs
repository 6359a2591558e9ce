/*
 * Calls Work once for a worker that has a slot and has stopped moving, then reports running while
 * it works.
 */
using Bonebrew.Game.Ai;

namespace AIBehaviour;

/// <summary>A worker standing at its slot works there.</summary>
public sealed class WorkAtWorkplaceBehaviour : WorkerNode
{
    public WorkAtWorkplaceBehaviour(AIWorker worker)
        : base(worker)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        // A worker still walking fails here and in GoToWorkBehaviour, so its walk simply
        // continues.
        if (!aiUnit.CanWork() || aiUnit.workplace == null || aiUnit.IsMoving)
        {
            return State.Failure;
        }

        if (aiUnit.working)
        {
            return State.Running;
        }

        aiUnit.Work();
        return State.Success;
    }
}
