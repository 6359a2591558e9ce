using System.Numerics;
using Bonebrew.Engine.Navigation;

namespace Bonebrew.Engine.Tests.Navigation;

/// <summary>A stand-in obstacle world: axis-aligned boxes on layers, with a count of queries asked.</summary>
public sealed class BoxObstacles : IObstacleQuery
{
    private readonly List<(Vector3 Min, Vector3 Max, int Layer)> _boxes = [];

    public int Queries { get; private set; }

    /// <summary>Adds a box from <paramref name="min"/> to <paramref name="max"/> on <paramref name="layer"/>; returns its index.</summary>
    public int Add(Vector3 min, Vector3 max, int layer = 0)
    {
        _boxes.Add((min, max, layer));
        return _boxes.Count - 1;
    }

    /// <summary>Adds a box one unit tall standing on the ground, given on the ground plane.</summary>
    public int AddFootprint(float minX, float minZ, float maxX, float maxZ, int layer = 0) =>
        Add(new Vector3(minX, 0f, minZ), new Vector3(maxX, 1f, maxZ), layer);

    public void Remove(int index) => _boxes[index] = (Vector3.Zero, Vector3.Zero, -1);

    public bool IsBlocked(Vector3 center, Vector3 halfExtents, int layerMask)
    {
        Queries++;
        var min = center - halfExtents;
        var max = center + halfExtents;
        foreach (var (bMin, bMax, layer) in _boxes)
        {
            if (layer < 0 || (layerMask & (1 << layer)) == 0)
            {
                continue;
            }

            // Touching faces do not overlap, as with real colliders resting side by side.
            if (min.X < bMax.X && max.X > bMin.X && min.Y < bMax.Y && max.Y > bMin.Y && min.Z < bMax.Z && max.Z > bMin.Z)
            {
                return true;
            }
        }

        return false;
    }
}
