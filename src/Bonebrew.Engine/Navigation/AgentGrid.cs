using System.Numerics;

namespace Bonebrew.Engine.Navigation;

/// <summary>
/// A hashed uniform grid of agent positions on the ground, rebuilt every step by a counting sort
/// into flat arrays, so that finding neighbours costs a few cells instead of every agent. The
/// grid is unbounded: cells fold into a fixed number of buckets, and callers filter by distance.
/// </summary>
internal sealed class AgentGrid
{
    private const int BucketBits = 12;
    private const int BucketMask = (1 << BucketBits) - 1;

    private readonly int[] _start = new int[(1 << BucketBits) + 1];
    private int[] _items = new int[64];
    private int[] _bucketOf = new int[64];
    private Vector2[] _sortedPositions = new Vector2[64];
    private float _inverseCell = 1f;

    /// <summary>Agent indices grouped by bucket; a bucket's run is given by <see cref="Range"/>.</summary>
    public int[] Items => _items;

    /// <summary>The position of each entry of <see cref="Items"/>, in the same order, so that a walk of a bucket reads memory in sequence.</summary>
    public Vector2[] SortedPositions => _sortedPositions;

    public void Build(Vector2[] positions, int count, float cellSize)
    {
        _inverseCell = 1f / cellSize;
        if (_items.Length < count)
        {
            // PERF: grows to the largest crowd seen, then reused every step.
            var size = Math.Max(count, _items.Length * 2);
            _items = new int[size];
            _bucketOf = new int[size];
            _sortedPositions = new Vector2[size];
        }

        Array.Clear(_start);
        for (var i = 0; i < count; i++)
        {
            var bucket = Bucket(CellOf(positions[i].X), CellOf(positions[i].Y));
            _bucketOf[i] = bucket;
            _start[bucket + 1]++;
        }

        for (var b = 0; b < BucketMask + 1; b++)
        {
            _start[b + 1] += _start[b];
        }

        // Fill each bucket from its end so that the start offsets come back to where they began.
        for (var i = count - 1; i >= 0; i--)
        {
            var bucket = _bucketOf[i];
            var at = --_start[bucket + 1];
            _items[at] = i;
            _sortedPositions[at] = positions[i];
        }

        // _start[b + 1] now holds the start of bucket b; shift back into place.
        for (var b = 0; b < BucketMask + 1; b++)
        {
            _start[b] = _start[b + 1];
        }

        _start[BucketMask + 1] = count;
    }

    public int CellOf(float coordinate) => (int)MathF.Floor(coordinate * _inverseCell);

    public static int Bucket(int cx, int cz) => (int)(((uint)cx * 73856093u) ^ ((uint)cz * 19349663u)) & BucketMask;

    /// <summary>The run of <see cref="Items"/> that holds bucket <paramref name="bucket"/>.</summary>
    public void Range(int bucket, out int begin, out int end)
    {
        begin = _start[bucket];
        end = _start[bucket + 1];
    }
}
