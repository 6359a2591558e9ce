namespace Bonebrew.Game.World;

/// <summary>
/// What the generator places on one tile type beside its ground (the level's tile template): the
/// alternative layouts, each a list of decoration markers. A tile type without layouts gets none.
/// </summary>
public sealed class MapTileTemplate
{
    public List<List<MapObject>> layouts = [];
}
