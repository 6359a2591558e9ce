namespace Bonebrew.Engine.Navigation;

/// <summary>What a path search found.</summary>
public enum PathStatus
{
    /// <summary>No path: no walkable node near the start, or the destination lies in an area the start cannot reach.</summary>
    Unreachable = 0,

    /// <summary>A path that ends exactly at the destination.</summary>
    Complete = 1,

    /// <summary>
    /// The destination lies off the grid or on a blocked node: the path ends at the nearest
    /// walkable node the start can reach.
    /// </summary>
    Nearest = 2,
}
