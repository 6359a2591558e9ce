namespace Bonebrew.Game.Core;

/// <summary>One tile of a loaded level: its type and its cell.</summary>
public sealed class LevelTile : Component
{
    public LevelTileType type;
    public int x;
    public int z;
}
