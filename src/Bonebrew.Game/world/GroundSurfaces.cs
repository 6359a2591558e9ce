using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.World;

/// <summary>Encoding and decoding of <see cref="GroundSurface"/> in a ground colour.</summary>
public static class GroundSurfaces
{
    /// <summary><paramref name="color"/> carrying <paramref name="surface"/> in its alpha.</summary>
    public static Color WithSurface(this Color color, GroundSurface surface) => color with { A = ((int)surface + 0.5f) / 8f };

    /// <summary>The surface a ground colour carries, as the shader reads it.</summary>
    public static GroundSurface SurfaceOf(Color color) => color.A > 0.99f ? GroundSurface.Grass : (GroundSurface)Math.Clamp((int)MathF.Floor((color.A * 8f) + 0.01f), 0, 7);

    /// <summary>The surface of each tile type.</summary>
    public static GroundSurface For(LevelTileType type) => type switch
    {
        LevelTileType.Path => GroundSurface.Path,
        LevelTileType.EnemyBase or LevelTileType.EnemyBuilding => GroundSurface.Dirt,
        LevelTileType.Mana => GroundSurface.Mana,
        LevelTileType.Bridge => GroundSurface.Bridge,
        LevelTileType.Arena => GroundSurface.Stone,
        LevelTileType.River => GroundSurface.Water,
        _ => GroundSurface.Grass,
    };
}
