using System.Numerics;
using Bonebrew.Engine.Physics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// Answers a graph scan from a scene's <see cref="PhysicsWorld"/>: a node is blocked by solid
/// colliders only (triggers, such as territory volumes, never block). The tested box is shrunk by
/// a hair so that a collider whose face lies exactly on a node's edge blocks only its own side.
/// </summary>
public sealed class PhysicsObstacleQuery : IObstacleQuery
{
    private const float EdgeMargin = 1e-3f;

    public PhysicsObstacleQuery(PhysicsWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        World = world;
    }

    public PhysicsWorld World { get; }

    public bool IsBlocked(Vector3 center, Vector3 halfExtents, int layerMask) =>
        World.CheckBox(center, Vector3.Max(halfExtents - new Vector3(EdgeMargin), new Vector3(EdgeMargin)), Quaternion.Identity, layerMask, QueryTriggers.Ignore);
}
