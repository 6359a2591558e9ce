using System.Text.Json;
using Bonebrew.Game.Content;
using Bonebrew.Game.Core;

namespace Bonebrew.Game.World;

/// <summary>
/// The tile object templates of the map generator (<c>content/maps/tileset.json</c>): for each tile
/// type its layouts of decoration markers, the named variant sets the markers draw from, and the
/// templates of path pieces and boundary walls.
/// </summary>
public sealed class MapTileSet
{
    public string source = "tile set";

    /// <summary>Variant sets by name.</summary>
    public Dictionary<string, MapObjectVariantData> variants = new(StringComparer.Ordinal);

    /// <summary>The layouts of each tile type.</summary>
    public Dictionary<LevelTileType, MapTileTemplate> tileMap = [];

    /// <summary>The template of one path piece, laid from a tile's centre to one edge.</summary>
    public string pathPiece = "PathPiece";

    /// <summary>The template of an invisible wall: a unit box scaled to the wall's size.</summary>
    public string boundary = "Boundary";

    /// <summary>
    /// Every authoring problem: an unknown variant set, a variant set without variants, a template
    /// key that is not registered (when <paramref name="templates"/> is given), a bad number, or a
    /// river layout marker whose variants may not stand on water.
    /// </summary>
    public List<string> FindProblems(TemplateCatalogue? templates)
    {
        var problems = new List<string>();
        foreach (var (name, data) in variants)
        {
            if (data?.variants is not { Count: > 0 })
            {
                problems.Add($"`variants.{name}.variants` is empty");
                continue;
            }

            foreach (var key in data.variants)
            {
                if (string.IsNullOrEmpty(key) || (templates != null && !templates.Contains(key)))
                {
                    problems.Add($"`variants.{name}`: template `{key}` is not registered");
                }
            }
        }

        if (templates != null)
        {
            foreach (var (field, key) in (ReadOnlySpan<(string, string)>)[("pathPiece", pathPiece), ("boundary", boundary)])
            {
                if (!templates.Contains(key))
                {
                    problems.Add($"`{field}`: template `{key}` is not registered");
                }
            }
        }

        foreach (var (type, tile) in tileMap)
        {
            for (var l = 0; l < (tile?.layouts?.Count ?? 0); l++)
            {
                var layout = tile!.layouts[l] ?? [];
                for (var m = 0; m < layout.Count; m++)
                {
                    var where = $"`tiles.{type}.layouts[{l}][{m}]`";
                    var marker = layout[m];
                    if (marker == null)
                    {
                        problems.Add($"{where} is null");
                        continue;
                    }

                    if (!float.IsFinite(marker.weight))
                    {
                        problems.Add($"{where}: `weight` must be a number");
                    }

                    if (marker.position is not { Length: 3 } || Array.Exists(marker.position, static v => !float.IsFinite(v))
                        || marker.rotation is { Length: not 3 } || marker.scale is { Length: not 3 }
                        || (marker.scale != null && Array.Exists(marker.scale, static v => !(v > 0) || !float.IsFinite(v))))
                    {
                        problems.Add($"{where}: `position` and `rotation` need three finite numbers, `scale` three positive ones");
                    }

                    if (marker.variantData == null)
                    {
                        continue;
                    }

                    if (!variants.TryGetValue(marker.variantData, out var data))
                    {
                        problems.Add($"{where}: variant set `{marker.variantData}` is not defined under `variants`");
                    }
                    else if (type == LevelTileType.River && !data.onWater)
                    {
                        problems.Add($"{where}: variant set `{marker.variantData}` may not stand on water (set `onWater` to allow it)");
                    }
                }
            }
        }

        return problems;
    }

    /// <summary>Reads and checks a tile set; every problem is listed in one error that names the file.</summary>
    public static MapTileSet Parse(string source, string text, TemplateCatalogue? templates)
    {
        var file = ContentReader.Parse<TileSetFile>(source, text, "not a valid tile set");
        var problems = new List<string>();
        var set = new MapTileSet { source = source };
        if (!string.IsNullOrEmpty(file.pathPiece))
        {
            set.pathPiece = file.pathPiece;
        }

        if (!string.IsNullOrEmpty(file.boundary))
        {
            set.boundary = file.boundary;
        }

        foreach (var (name, data) in file.variants ?? [])
        {
            set.variants[name] = data ?? new MapObjectVariantData();
        }

        foreach (var (key, tile) in file.tiles ?? [])
        {
            if (Enum.TryParse<LevelTileType>(key, ignoreCase: false, out var type) && Enum.IsDefined(type) && !int.TryParse(key, out _))
            {
                set.tileMap[type] = tile ?? new MapTileTemplate();
            }
            else
            {
                problems.Add($"`tiles.{key}`: `{key}` is not a tile type; known: {string.Join(", ", Enum.GetNames<LevelTileType>())}");
            }
        }

        problems.AddRange(set.FindProblems(templates));
        if (problems.Count > 0)
        {
            throw new InvalidDataException($"{source}: " + string.Join("; ", problems) + ".");
        }

        return set;
    }

    private sealed class TileSetFile
    {
        public string? pathPiece = null;
        public string? boundary = null;
        public Dictionary<string, MapObjectVariantData?>? variants = null;
        public Dictionary<string, MapTileTemplate?>? tiles = null;
    }
}
