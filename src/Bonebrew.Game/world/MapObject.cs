namespace Bonebrew.Game.World;

/// <summary>
/// A decoration marker inside a tile layout: where a decoration may stand, which variants it is
/// drawn from, and how likely it is filled (weight 50 fills it in 51 cases out of 101, 100
/// always, 0 in 1 case out of 101).
/// </summary>
public sealed class MapObject
{
    /// <summary>The name of the variant set in the tile set; none leaves the marker empty.</summary>
    public string? variantData;

    public float weight = 50f;

    /// <summary>Position in the tile, in world units at tile scale 1, relative to the tile's centre.</summary>
    public float[] position = [0, 0, 0];

    /// <summary>Euler angles in degrees.</summary>
    public float[]? rotation;

    public float[]? scale;

    /// <summary>True for a decoration that covers the tile (water, thicket): its scale grows with the tile's.</summary>
    public bool scaleWithTile;
}
