using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>One place where a worker works: a mine's seat or a cauldron's follower spot.</summary>
public sealed class WorkerSlot
{
    /// <summary>Where the worker stands, in world units.</summary>
    public Vector3 position;

    /// <summary>The direction the worker faces while working; +z unless set.</summary>
    public Vector3 forward = Vector3.UnitZ;

    /// <summary>The worker holding the slot, or null when free.</summary>
    public Unit? worker;

    public bool IsFree => worker is not { IsAvailable: true };
}
