namespace Bonebrew.Game.World;

/// <summary>On a tile template: the ground object that the level scales to its tile size.</summary>
public sealed class TileVisual : Component
{
    /// <summary>The ground, one unit square before scaling.</summary>
    public Transform? terrain;
}
