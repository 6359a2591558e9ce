namespace Bonebrew.Game.World;

/// <summary>A named set of decoration templates a marker draws one from.</summary>
public sealed class MapObjectVariantData
{
    /// <summary>Template keys of the variants.</summary>
    public List<string> variants = [];

    /// <summary>Whether these may stand on a river tile (water, reeds); nothing else is placed on water.</summary>
    public bool onWater;
}
