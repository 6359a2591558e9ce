using System.Text.Json;

namespace Bonebrew.Game.Core;

/// <summary>
/// A level as authored in <c>content/levels/*.json</c>: a grid of tiles given as rows of letters
/// (the first row is the far end, largest z) and the placed objects with their kind, team,
/// template key, position, rotation and settings.
/// </summary>
public sealed class LevelFile
{
    /// <summary>Letters of the rows, one per tile type.</summary>
    public static readonly IReadOnlyDictionary<char, LevelTileType> Legend = new Dictionary<char, LevelTileType>
    {
        ['.'] = LevelTileType.Empty,
        ['P'] = LevelTileType.PlayerBase,
        ['E'] = LevelTileType.EnemyBase,
        ['p'] = LevelTileType.PlayerBuilding,
        ['e'] = LevelTileType.EnemyBuilding,
        ['M'] = LevelTileType.Mana,
        ['B'] = LevelTileType.Bridge,
        ['A'] = LevelTileType.Arena,
        ['F'] = LevelTileType.Forest,
        ['#'] = LevelTileType.Path,
        ['~'] = LevelTileType.River,
    };

    public string name = string.Empty;
    public float tileSize = 10f;
    public int width;
    public int depth;
    public List<string> rows = [];
    public List<LevelObjectEntry> objects = [];

    /// <summary>The template key of a tile type's visual.</summary>
    public static string TileTemplateKey(LevelTileType type) => "Tile_" + type;

    /// <summary>Reads a level file; fails naming the file when the text is not a level.</summary>
    public static LevelFile Parse(string source, string text)
    {
        try
        {
            return GameJson.Deserialize<LevelFile>(text, GameJson.Content) ?? throw new InvalidDataException($"{source}: the file is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{source}: not a valid level file: {e.Message}", e);
        }
    }

    /// <summary>Checks the file against the registered templates; every problem is listed in one error.</summary>
    public void Validate(string source, TemplateCatalogue templates)
    {
        var problems = new List<string>();
        if (width <= 0 || depth <= 0)
        {
            problems.Add($"`width` and `depth` must be positive, not {width} × {depth}");
        }

        if (!(tileSize > 0))
        {
            problems.Add($"`tileSize` must be positive, not {tileSize}");
        }

        if (rows.Count != depth)
        {
            problems.Add($"`rows` has {rows.Count} rows but `depth` is {depth}");
        }

        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            if (row.Length != width)
            {
                problems.Add($"row {r} has {row.Length} tiles but `width` is {width}");
            }

            foreach (var c in row)
            {
                if (!Legend.ContainsKey(c))
                {
                    problems.Add($"row {r}: tile letter `{c}` is unknown; known letters: {string.Join(" ", Legend.Keys)}");
                    break;
                }
            }
        }

        var cauldrons = new bool[2];
        for (var i = 0; i < objects.Count; i++)
        {
            var entry = objects[i];
            var where = $"object {i} (`{entry.kind}`)";
            if (string.IsNullOrEmpty(entry.template))
            {
                problems.Add($"{where}: `template` is missing");
            }
            else if (!templates.Contains(entry.template))
            {
                problems.Add($"{where}: template `{entry.template}` is not registered");
            }

            if (entry.position is not { Length: 3 } || Array.Exists(entry.position, static v => !float.IsFinite(v)))
            {
                problems.Add($"{where}: `position` must be three finite numbers");
            }

            if (entry.rotation is { Length: not 3 })
            {
                problems.Add($"{where}: `rotation` must be three angles in degrees");
            }

            if (entry.scale != null && (entry.scale.Length != 3 || Array.Exists(entry.scale, static v => !(v > 0) || !float.IsFinite(v))))
            {
                problems.Add($"{where}: `scale` must be three positive numbers");
            }

            if (entry.settings != null && entry.settings.TryGetValue(MapDecoration.ObstacleSetting, out var obstacle) && !MapDecoration.TryRead(obstacle, out _))
            {
                problems.Add($"{where}: `settings.{MapDecoration.ObstacleSetting}` must be five numbers: centre x, y, z, a positive height and a positive radius");
            }

            if (entry.kind == LevelObjectKinds.Cauldron)
            {
                if (entry.team is 0 or 1)
                {
                    cauldrons[entry.team] = true;
                }
                else
                {
                    problems.Add($"{where}: a cauldron's `team` must be 0 or 1, not {entry.team}");
                }
            }
        }

        if (!cauldrons[0])
        {
            problems.Add("the level has no cauldron of team 0 (the player's)");
        }

        if (!cauldrons[1])
        {
            problems.Add("the level has no cauldron of team 1 (the enemy's)");
        }

        if (problems.Count > 0)
        {
            throw new InvalidDataException($"{source}: " + string.Join("; ", problems) + ".");
        }
    }

    /// <summary>The tile grid indexed [x, z], z = 0 the near end (the last row of the file).</summary>
    public LevelTileType[,] ReadTiles(string source)
    {
        var tiles = new LevelTileType[width, depth];
        for (var r = 0; r < depth; r++)
        {
            var z = depth - 1 - r;
            for (var x = 0; x < width; x++)
            {
                tiles[x, z] = Legend.TryGetValue(rows[r][x], out var type) ? type : throw new InvalidDataException($"{source}: row {r}: unknown tile letter `{rows[r][x]}`.");
            }
        }

        return tiles;
    }
}
