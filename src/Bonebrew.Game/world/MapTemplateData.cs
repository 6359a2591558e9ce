using System.Text.Json;
using Bonebrew.Game.Content;
using Bonebrew.Game.Core;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.World;

/// <summary>
/// A map template as a level designer draws it (<c>content/maps/*.json</c>): a small grid of cell
/// categories and, for each category, the tile types it may become. Cell (x, y) is entry
/// y × W + x of <see cref="tiles"/>, y = 0 the near (player's) end. In the file the grid is given as
/// <c>rows</c> of letters like a level file, the first row the far end.
/// </summary>
public sealed class MapTemplateData
{
    /// <summary>The cell categories of a template; the values are stored in template data.</summary>
    public enum TemplateTile
    {
        Empty = 0,
        PlayerBase = 1,
        EnemyBase = 2,
        PlayerBuilding = 3,
        EnemyBuilding = 4,
        Forest = 11,
        Arena = 12,
        River = 13,
        Path = 14,
        Bridge = 15,
    }

    /// <summary>The tile types one category may become, drawn with equal chance (list a type twice to double it).</summary>
    public sealed class TileRules
    {
        public List<LevelTileType> availableTypes = [];
    }

    /// <summary>Letters of the template rows, one per category.</summary>
    public static readonly IReadOnlyDictionary<char, TemplateTile> Legend = new Dictionary<char, TemplateTile>
    {
        ['.'] = TemplateTile.Empty,
        ['P'] = TemplateTile.PlayerBase,
        ['E'] = TemplateTile.EnemyBase,
        ['p'] = TemplateTile.PlayerBuilding,
        ['e'] = TemplateTile.EnemyBuilding,
        ['F'] = TemplateTile.Forest,
        ['A'] = TemplateTile.Arena,
        ['~'] = TemplateTile.River,
        ['#'] = TemplateTile.Path,
        ['B'] = TemplateTile.Bridge,
    };

    /// <summary>The largest map a level may hold, in tiles along either side.</summary>
    public const int MaxSide = 128;

    /// <summary>The file the template came from, for messages.</summary>
    public string source = "map template";

    /// <summary>The level's name, written into the generated level.</summary>
    public string name = string.Empty;

    /// <summary>The tile set (<c>content/maps/NAME.json</c>) that gives each tile type its layouts.</summary>
    public string tileSet = "tileset";

    /// <summary>Scale of tiles and object positions; a tile is 10 × this world units.</summary>
    public float tileScale = 1f;

    /// <summary>How many animal spawner sites the generator places.</summary>
    public int animalSpawners = 2;

    /// <summary>Size of the grid in cells (W, H).</summary>
    public Vector2Int resolution;

    /// <summary>The cells, row after row from y = 0, W per row.</summary>
    public TemplateTile[] tiles = [];

    /// <summary>For each category, the tile types it may become.</summary>
    public Dictionary<TemplateTile, TileRules> generationRules = [];

    public Vector2Int GetResolution() => resolution;

    /// <summary>The category's tile types, or null when the template has no rules for it.</summary>
    public List<LevelTileType>? GetTileRulesByType(TemplateTile category) =>
        generationRules.TryGetValue(category, out var rules) ? rules.availableTypes : null;

    /// <summary>The category of cell (x, y).</summary>
    public TemplateTile At(int x, int y) => tiles[(y * resolution.x) + x];

    /// <summary>
    /// A fresh editing view indexed [x, y′] with y′ = H − 1 − y, so that the first stored row shows
    /// at the top of the editor.
    /// </summary>
    public TemplateTile[,] GetMapTiles()
    {
        var (w, h) = (resolution.x, resolution.y);
        var view = new TemplateTile[w, h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                view[x, h - 1 - y] = tiles[(y * w) + x];
            }
        }

        return view;
    }

    /// <summary>
    /// Writes an editing view back, row by row from its top; a view that is all <c>Empty</c> (a
    /// fresh, unedited grid) leaves the stored cells as they were. Returns whether it wrote.
    /// </summary>
    public bool SaveEditingView(TemplateTile[,] view)
    {
        ArgumentNullException.ThrowIfNull(view);
        var (w, h) = (view.GetLength(0), view.GetLength(1));
        var any = false;
        foreach (var cell in view)
        {
            any |= cell != TemplateTile.Empty;
        }

        if (!any)
        {
            return false;
        }

        var written = new TemplateTile[w * h];
        var k = 0;
        for (var yView = h - 1; yView >= 0; yView--)
        {
            for (var x = 0; x < w; x++)
            {
                written[k++] = view[x, yView];
            }
        }

        resolution = new Vector2Int(w, h);
        tiles = written;
        return true;
    }

    /// <summary>
    /// Changes the grid's size. Every cell that lies inside both the old and the new grid keeps its
    /// category at its (x, y); new cells are <c>Empty</c>. (Keeping the stored list whenever its
    /// length still fits would shear the map when only the product W × H stays the same.)
    /// </summary>
    public void SetResolution(int width, int height)
    {
        if (width < 1 || height < 1 || width > MaxSide || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{source}: a map is 1 to {MaxSide} cells along each side, not {width} × {height}.");
        }

        if (width == resolution.x && height == resolution.y && tiles.Length == width * height)
        {
            return;
        }

        var resized = new TemplateTile[width * height];
        var oldOk = tiles.Length == resolution.x * resolution.y;
        for (var y = 0; y < Math.Min(height, oldOk ? resolution.y : 0); y++)
        {
            for (var x = 0; x < Math.Min(width, resolution.x); x++)
            {
                resized[(y * width) + x] = tiles[(y * resolution.x) + x];
            }
        }

        resolution = new Vector2Int(width, height);
        tiles = resized;
    }

    /// <summary>
    /// Every problem that would stop a map from being built: the size, the cells, and a rule for
    /// every category that occurs (<c>Empty</c> included), each with at least one tile type.
    /// </summary>
    public List<string> FindProblems()
    {
        var problems = new List<string>();
        if (resolution.x < 1 || resolution.y < 1 || resolution.x > MaxSide || resolution.y > MaxSide)
        {
            problems.Add($"`resolution` must be 1 to {MaxSide} cells along each side, not {resolution.x} × {resolution.y}");
            return problems;
        }

        if (tiles.Length != resolution.x * resolution.y)
        {
            problems.Add($"`tiles` holds {tiles.Length} cells but `resolution` {resolution.x} × {resolution.y} needs {resolution.x * resolution.y}");
            return problems;
        }

        if (!(tileScale > 0) || !float.IsFinite(tileScale))
        {
            problems.Add($"`tileScale` must be a positive number, not {tileScale}");
        }

        if (animalSpawners is < 0 or > 64)
        {
            problems.Add($"`animalSpawners` must be 0 to 64, not {animalSpawners}");
        }

        var seen = new HashSet<TemplateTile>();
        foreach (var cell in tiles)
        {
            if (!Enum.IsDefined(cell))
            {
                problems.Add($"`tiles`: {(int)cell} is not a cell category");
                continue;
            }

            if (seen.Add(cell))
            {
                if (!generationRules.TryGetValue(cell, out var rules) || rules == null)
                {
                    problems.Add($"`generationRules` has no entry for `{cell}`, which the map uses");
                }
                else if (rules.availableTypes == null || rules.availableTypes.Count == 0)
                {
                    problems.Add($"`generationRules.{cell}.availableTypes` is empty");
                }
                else
                {
                    foreach (var type in rules.availableTypes)
                    {
                        if (!Enum.IsDefined(type))
                        {
                            problems.Add($"`generationRules.{cell}.availableTypes` holds {(int)type}, which is not a tile type");
                        }
                    }
                }
            }
        }

        foreach (var needed in (ReadOnlySpan<TemplateTile>)[TemplateTile.PlayerBase, TemplateTile.EnemyBase])
        {
            if (!seen.Contains(needed))
            {
                problems.Add($"`rows` has no `{needed}` cell; every map needs both bases");
            }
        }

        return problems;
    }

    /// <summary>Reads and checks a template file; every problem is listed in one error that names the file.</summary>
    public static MapTemplateData Parse(string source, string text)
    {
        var file = ContentReader.Parse<MapTemplateFile>(source, text, "not a valid map template");
        var problems = new List<string>();
        var template = new MapTemplateData
        {
            source = source,
            name = file.name ?? string.Empty,
            tileSet = string.IsNullOrWhiteSpace(file.tileSet) ? "tileset" : file.tileSet,
            tileScale = file.tileScale,
            animalSpawners = file.animalSpawners,
        };
        var rows = file.rows ?? [];
        if (file.resolution is not { Length: 2 })
        {
            problems.Add("`resolution` must be two whole numbers, width and height");
        }
        else
        {
            template.resolution = new Vector2Int(file.resolution[0], file.resolution[1]);
            var (w, h) = (file.resolution[0], file.resolution[1]);
            if (w is >= 1 and <= MaxSide && h is >= 1 and <= MaxSide)
            {
                if (rows.Count != h)
                {
                    problems.Add($"`rows` has {rows.Count} rows but `resolution` says {h}");
                }

                template.tiles = new TemplateTile[w * h];
                for (var r = 0; r < Math.Min(rows.Count, h); r++)
                {
                    var row = rows[r] ?? string.Empty;
                    if (row.Length != w)
                    {
                        problems.Add($"`rows[{r}]` has {row.Length} cells but `resolution` says {w}");
                    }

                    for (var x = 0; x < Math.Min(row.Length, w); x++)
                    {
                        if (Legend.TryGetValue(row[x], out var cell))
                        {
                            template.tiles[((h - 1 - r) * w) + x] = cell;
                        }
                        else
                        {
                            problems.Add($"`rows[{r}]`: letter `{row[x]}` is not a cell category; known letters: {string.Join(" ", Legend.Keys)}");
                            break;
                        }
                    }
                }
            }
        }

        foreach (var (key, rules) in file.generationRules ?? [])
        {
            if (!Enum.TryParse<TemplateTile>(key, ignoreCase: false, out var category) || !Enum.IsDefined(category) || int.TryParse(key, out _))
            {
                problems.Add($"`generationRules.{key}`: `{key}` is not a cell category; known: {string.Join(", ", Enum.GetNames<TemplateTile>())}");
                continue;
            }

            var parsed = new TileRules();
            foreach (var name in rules?.availableTypes ?? [])
            {
                if (Enum.TryParse<LevelTileType>(name, ignoreCase: false, out var type) && Enum.IsDefined(type) && !int.TryParse(name, out _))
                {
                    parsed.availableTypes.Add(type);
                }
                else
                {
                    problems.Add($"`generationRules.{key}.availableTypes`: `{name}` is not a tile type; known: {string.Join(", ", Enum.GetNames<LevelTileType>())}");
                }
            }

            template.generationRules[category] = parsed;
        }

        if (problems.Count == 0)
        {
            problems.AddRange(template.FindProblems());
        }

        if (problems.Count > 0)
        {
            throw new InvalidDataException($"{source}: " + string.Join("; ", problems) + ".");
        }

        return template;
    }

    /// <summary>The template as written in its file.</summary>
    private sealed class MapTemplateFile
    {
        public string? name = null;
        public string? tileSet = null;
        public float tileScale = 1f;
        public int animalSpawners = 2;
        public int[]? resolution = null;
        public List<string>? rows = null;
        public Dictionary<string, RulesFile?>? generationRules = null;
    }

    private sealed class RulesFile
    {
        public List<string>? availableTypes = null;
    }
}
