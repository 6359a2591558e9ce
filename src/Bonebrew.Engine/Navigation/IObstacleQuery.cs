using System.Numerics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// What a <see cref="GridGraph"/> asks of the world when it scans: is any solid obstacle inside
/// an axis-aligned box. Triggers never block.
/// </summary>
public interface IObstacleQuery
{
    /// <summary>
    /// True when a solid collider on a layer in <paramref name="layerMask"/> overlaps the box at
    /// <paramref name="center"/> with <paramref name="halfExtents"/> (world units).
    /// </summary>
    bool IsBlocked(Vector3 center, Vector3 halfExtents, int layerMask);
}
