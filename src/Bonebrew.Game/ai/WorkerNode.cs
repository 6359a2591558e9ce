/*
 * Holds the worker that the flee, work and go-to-work leaves share, and the walk that
 * GoToWorkBehaviour starts after claiming a slot.
 */
using Bonebrew.Game.Ai;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace AIBehaviour;

/// <summary>A leaf that moves a worker to and from its work slot.</summary>
public class WorkerNode : Node
{
#pragma warning disable IDE1006 // The documented field names.
    protected readonly AIWorker aiUnit;
#pragma warning restore IDE1006

    public WorkerNode(AIWorker worker)
    {
        ArgumentNullException.ThrowIfNull(worker);
        aiUnit = worker;
    }

    public void GoToWork(WorkerSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        // The 0.01 stop distance brings the worker almost exactly onto the slot.
        aiUnit.SetDestination(slot.position, 0.01f, StrategyManager.Territory.Invalid);
    }
}
