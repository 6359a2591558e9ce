namespace Bonebrew.Game.World;

/// <summary>
/// The kinds of ground surface the ground shader draws, each with its own pattern. A ground
/// material carries its kind in the alpha of its colour (the ground is never see-through):
/// kind k is stored as (k + 0.5) / 8, and a full alpha reads as grass.
/// </summary>
public enum GroundSurface
{
    Grass = 0,
    Dirt = 1,
    Path = 2,
    Stone = 3,
    Water = 4,
    Bridge = 5,
    Mana = 6,
    Meadow = 7,
}
