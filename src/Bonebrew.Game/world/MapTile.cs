using Bonebrew.Game.Core;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.World;

/// <summary>
/// On every tile of a loaded level: its drawn type, its cell and its owner (the player's base
/// tiles belong to the player, the enemy's to the enemy, every other tile to nobody). Capturing a
/// tile changes its owner and switches the faction looks under it.
/// </summary>
public sealed class MapTile : Component
{
#pragma warning disable IDE1006 // The documented field names.
    /// <summary>The border pieces of the tile's four edges, where it has them.</summary>
    public readonly Dictionary<Direction, SceneObject> borderMap = [];

    public Vector2Int _coords;

    public Faction _owner;

    public LevelTileType _tileType;
#pragma warning restore IDE1006

    public LevelTileType TileType => _tileType;

    public Faction GetOwner() => _owner;

    public void SetOwner(Faction faction) => _owner = faction;

    public Vector2Int GetCoordinates() => _coords;

    /// <summary>Sets the type and the cell; the owner follows from the type.</summary>
    public void Setup(LevelTileType type, Vector2Int coords)
    {
        _tileType = type;
        _coords = coords;
        _owner = type switch
        {
            LevelTileType.PlayerBase => Faction.Player,
            LevelTileType.EnemyBase => Faction.Enemy,
            _ => Faction.Neutral,
        };
    }

    /// <summary>Gives the tile to <paramref name="faction"/> and switches every faction look under it; nothing happens when it already owns it.</summary>
    public void Capture(Faction faction)
    {
        if (faction == _owner)
        {
            return;
        }

        _owner = faction;
        Corruptibles.CorruptAll(SceneObject, faction);
    }

    /// <summary>Shows or hides the border piece on one edge, if the tile has one there.</summary>
    public void ToggleBorder(Direction direction, bool shown)
    {
        if (borderMap.TryGetValue(direction, out var border))
        {
            border.SetActive(shown);
        }
    }
}
