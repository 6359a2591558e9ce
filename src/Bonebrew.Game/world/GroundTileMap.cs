using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.World;

/// <summary>
/// One pixel per tile of the level, in the colour of the tile's ground, handed to the ground shader
/// as the global texture <see cref="TextureName"/>, so each tile can blend its colour softly into
/// its neighbours' near the edges it shares with them. <see cref="RectName"/> holds the level's
/// corner (x, z), its tile size and 1 while a level shows; <see cref="SizeName"/> its tiles across
/// and deep.
/// </summary>
public sealed class GroundTileMap : Component
{
    public const string TextureName = "_TileMap";
    public const string RectName = "_TileMapRect";
    public const string SizeName = "_TileMapSize";

    private Texture2D? _map;
    private float _tileSize;

    /// <summary>The map; null until <see cref="Setup"/>.</summary>
    public Texture2D? Map => _map;

    /// <summary>Fills the map from <paramref name="tiles"/> (x across, z deep) with the colour each tile type's ground is drawn in.</summary>
    public void Setup(LevelTileType[,] tiles, float tileSize)
    {
        ArgumentNullException.ThrowIfNull(tiles);
        var width = tiles.GetLength(0);
        var depth = tiles.GetLength(1);
        _map = new Texture2D(width, depth, "tile map") { Smooth = false };
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                _map.SetPixel(x, z, LevelTemplates.TileGroundColor(tiles[x, z]) with { A = 1f });
            }
        }

        _map.Apply();
        _tileSize = tileSize;
    }

    protected override void OnEnable() => Publish();

    protected override void Update()
    {
        // Global values are cleared between scenes; put them back if that happened.
        if (_map != null && !ReferenceEquals(ShaderGlobals.GetTexture(TextureName), _map))
        {
            Publish();
        }
    }

    protected override void OnDisable()
    {
        if (_map != null && ReferenceEquals(ShaderGlobals.GetTexture(TextureName), _map))
        {
            ShaderGlobals.SetTexture(TextureName, null);
            ShaderGlobals.SetVector(RectName, Vector4.Zero);
        }
    }

    private void Publish()
    {
        if (_map == null)
        {
            return;
        }

        var corner = Transform.Position;
        ShaderGlobals.SetTexture(TextureName, _map);
        ShaderGlobals.SetVector(RectName, new Vector4(corner.X, corner.Z, _tileSize, 1f));
        ShaderGlobals.SetVector(SizeName, new Vector4(_map.Width, _map.Height, 0f, 0f));
    }
}
