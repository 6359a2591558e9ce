using Bonebrew.Game.Util;
using Bonebrew.Game.World;

namespace Bonebrew.Game.Core;

/// <summary>
/// Reads level files (JSON under the content folder), checks them, and turns each into a
/// <see cref="Template"/> that builds the level: a root with <see cref="Level"/>, the tiles, and the
/// placed objects from their templates. A file that does not parse, names an unknown template or
/// lacks a cauldron of either team fails with the file, the entry and the field named, before anything is built;
/// so does an object whose kind or settings do not read into their types.
/// </summary>
public sealed class LevelLoader
{
    private readonly AssetLoader _assets;
    private readonly TemplateCatalogue _templates;

    public LevelLoader(AssetLoader assets, TemplateCatalogue templates)
    {
        _assets = assets;
        _templates = templates;
    }

    /// <summary>The loader the level files are read through.</summary>
    public AssetLoader Assets => _assets;

    /// <summary>Loads and checks a level file (against <paramref name="references"/> too, when given), then makes its template.</summary>
    public async Task<Template> LoadTemplateAsync(string reference, LevelReferences? references = null) =>
        (await LoadCheckedAsync(reference, references)).Template;

    /// <summary>The level file read and checked as <see cref="LoadTemplateAsync"/> does it, with the template made from it.</summary>
    public async Task<(LevelFile File, Template Template)> LoadCheckedAsync(string reference, LevelReferences? references = null)
    {
        var text = await _assets.LoadTextAsync(new AssetReference(reference)).Task;
        var file = LevelFile.Parse(reference, text);
        file.Validate(reference, _templates, references);
        return (file, BuildTemplate(reference, file));
    }

    /// <summary>The template that builds a checked level file.</summary>
    public Template BuildTemplate(string reference, LevelFile file)
    {
        var tiles = file.ReadTiles(reference);
        var typed = LevelSiteReader.Read(reference, file);
        return new Template("Level_" + Path.GetFileNameWithoutExtension(reference), root =>
        {
            var level = root.AddComponent<Level>();
            level.source = reference;
            level.tileSize = file.tileSize;
            level.width = file.width;
            level.depth = file.depth;
            level.File = file;

            var tileRoot = new SceneObject("Tiles", root.Transform);
            for (var z = 0; z < file.depth; z++)
            {
                for (var x = 0; x < file.width; x++)
                {
                    var type = tiles[x, z];
                    var key = LevelFile.TileTemplateKey(type);
                    var tile = _templates.TryGet(key, out var tileTemplate) ? tileTemplate.Instantiate(tileRoot.Transform) : new SceneObject(key, tileRoot.Transform);
                    tile.Transform.LocalPosition = new Vector3((x + 0.5f) * file.tileSize, 0, (z + 0.5f) * file.tileSize);
                    if (tile.GetComponent<TileVisual>() is { terrain: { } terrain })
                    {
                        // Only the ground takes the tile size; trees and rocks keep their own.
                        terrain.LocalScale *= new Vector3(file.tileSize, 1, file.tileSize);
                    }
                    var marker = tile.AddComponent<LevelTile>();
                    marker.type = type;
                    marker.x = x;
                    marker.z = z;
                    tile.AddComponent<MapTile>().Setup(type, new Vector2Int(x, z));
                }
            }

            tileRoot.AddComponent<GroundTileMap>().Setup(tiles, file.tileSize);
            LevelBackdrop.Build(root, file.width * file.tileSize, file.depth * file.tileSize);
            var objectRoot = new SceneObject("Objects", root.Transform);
            var objects = file.objects ?? [];
            for (var i = 0; i < objects.Count; i++)
            {
                var entry = objects[i] ?? throw new InvalidDataException($"{reference}: object {i} is null.");
                var placed = _templates.Get(entry.template).Instantiate(objectRoot.Transform);
                placed.Transform.LocalPosition = entry.Position;
                placed.Transform.LocalRotation = MathX.Euler(entry.Rotation);
                if (entry.scale != null)
                {
                    placed.Transform.LocalScale *= entry.Scale;
                }

                MapDecoration.TryApply(placed, entry.settings);
                var marker = placed.AddComponent<LevelObject>();
                marker.kind = typed[i].Kind;
                marker.team = entry.team;
                marker.settings = entry.settings;
                marker.Settings = typed[i].Settings;
            }
        });
    }
}
