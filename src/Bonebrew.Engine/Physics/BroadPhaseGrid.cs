
namespace Bonebrew.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane (x and z), hashed into a fixed number of buckets so that
/// the map needs no bounds. A collider sits in every cell its bounds cover; one that would cover
/// too many cells (a territory volume, a floor) sits in a short list every query looks at. Hash
/// collisions only add candidates, which the bounds test drops.
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>Cell side in world units: a little above a unit query's diameter share, so a radius-5 query reads about nine cells.</summary>
    public const float CellSize = 6f;

    private const int BucketCount = 4096;
    private const int MaxCellsPerCollider = 64;
    private const float InverseCell = 1f / CellSize;

    private readonly List<Collider>[] _buckets = new List<Collider>[BucketCount];
    private readonly List<Collider> _oversized = [];
    private readonly List<Collider> _all = [];

    public BroadPhaseGrid()
    {
        for (var i = 0; i < BucketCount; i++)
        {
            _buckets[i] = [];
        }
    }

    public int Count => _all.Count;

    /// <summary>Puts the collider where its cached bounds say, moving it if it was elsewhere.</summary>
    public void Update(Collider c)
    {
        var b = c.CachedBounds;
        CellRange(b, out var minX, out var minZ, out var maxX, out var maxZ);
        var oversized = (long)(maxX - minX + 1) * (maxZ - minZ + 1) > MaxCellsPerCollider;
        if (c.InGrid)
        {
            if (oversized && c.Oversized)
            {
                return;
            }

            if (!oversized && !c.Oversized && minX == c.CellMinX && minZ == c.CellMinZ && maxX == c.CellMaxX && maxZ == c.CellMaxZ)
            {
                return;
            }

            Remove(c);
        }

        c.InGrid = true;
        c.Oversized = oversized;
        c.CellMinX = minX;
        c.CellMinZ = minZ;
        c.CellMaxX = maxX;
        c.CellMaxZ = maxZ;
        _all.Add(c);
        if (oversized)
        {
            _oversized.Add(c);
            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                _buckets[Hash(x, z)].Add(c);
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid)
        {
            return;
        }

        c.InGrid = false;
        SwapRemove(_all, c);
        if (c.Oversized)
        {
            SwapRemove(_oversized, c);
            return;
        }

        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                SwapRemove(_buckets[Hash(x, z)], c);
            }
        }
    }

    /// <summary>Adds to <paramref name="results"/> every collider whose bounds meet <paramref name="area"/>, each once (by <paramref name="stamp"/>).</summary>
    public void Query(in Bounds area, int stamp, List<Collider> results)
    {
        CellRange(area, out var minX, out var minZ, out var maxX, out var maxZ);
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > BucketCount)
        {
            // A query wider than the table reads every collider once instead.
            Collect(_all, area, stamp, results);
            return;
        }

        for (var x = minX; x <= maxX; x++)
        {
            for (var z = minZ; z <= maxZ; z++)
            {
                Collect(_buckets[Hash(x, z)], area, stamp, results);
            }
        }

        Collect(_oversized, area, stamp, results);
    }

    private static void Collect(List<Collider> list, in Bounds area, int stamp, List<Collider> results)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp)
            {
                continue;
            }

            c.QueryStamp = stamp;
            if (c.CachedBounds.Intersects(area))
            {
                results.Add(c);
            }
        }
    }

    private static void CellRange(in Bounds b, out int minX, out int minZ, out int maxX, out int maxZ)
    {
        minX = Cell(b.Min.X);
        minZ = Cell(b.Min.Z);
        maxX = Cell(b.Max.X);
        maxZ = Cell(b.Max.Z);
    }

    private static int Cell(float v)
    {
        // Far-off or infinite values land in the edge cells rather than overflowing.
        var c = MathF.Floor(v * InverseCell);
        return c < -1e8f ? -100_000_000 : c > 1e8f ? 100_000_000 : (int)c;
    }

    private static int Hash(int x, int z) => ((x * 73856093) ^ (z * 19349663)) & (BucketCount - 1);

    private static void SwapRemove(List<Collider> list, Collider c)
    {
        var i = list.IndexOf(c);
        if (i < 0)
        {
            return;
        }

        var last = list.Count - 1;
        list[i] = list[last];
        list.RemoveAt(last);
    }
}
