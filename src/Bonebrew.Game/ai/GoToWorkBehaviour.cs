using Bonebrew.Game.Ai;

namespace AIBehaviour;

/// <summary>A worker without a slot asks the level for a free one and walks to it; with none free it idles and asks again next frame.</summary>
public sealed class GoToWorkBehaviour : WorkerNode
{
    public GoToWorkBehaviour(AIWorker worker)
        : base(worker)
    {
    }

    public override State Evaluate(float deltaTime)
    {
        if (!aiUnit.CanWork() || aiUnit.workplace != null || aiUnit.working)
        {
            return State.Failure;
        }

        if (aiUnit.levelController?.GetFreeWorkerSlot(aiUnit) is not { } slot)
        {
            return State.Failure;
        }

        aiUnit.SetWorkplace(slot);
        GoToWork(slot);
        return State.Success;
    }
}
