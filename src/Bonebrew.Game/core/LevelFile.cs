using Bonebrew.Game.Content;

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

    /// <summary>Most tiles across (<see cref="width"/>) or along (<see cref="depth"/>) a level.</summary>
    public const int MaxTilesPerSide = 256;

    /// <summary>Most tiles of a level in all (<see cref="width"/> × <see cref="depth"/>).</summary>
    public const int MaxTiles = 65_536;

    /// <summary>Most placed objects of a level.</summary>
    public const int MaxObjects = 4_096;

    /// <summary>Longest side of a level on the ground, in world units (the navigation grid has a node per unit).</summary>
    public const float MaxSideLength = 1_024f;

    /// <summary>Longest level file, in characters; a longer one is refused before it is parsed.</summary>
    public const int MaxFileChars = 8 * 1024 * 1024;

    public string name = string.Empty;
    public float tileSize = 10f;
    public int width;
    public int depth;
    public List<string?>? rows = [];
    public List<LevelObjectEntry?>? objects = [];

    /// <summary>The template key of a tile type's visual.</summary>
    public static string TileTemplateKey(LevelTileType type) => "Tile_" + type;

    /// <summary>Reads a level file; fails naming the file when the text is not a level.</summary>
    public static LevelFile Parse(string source, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length > MaxFileChars)
        {
            throw new InvalidDataException($"{source}: the file has {text.Length} characters; a level file holds at most {MaxFileChars} (levels are at most {MaxTilesPerSide} × {MaxTilesPerSide} tiles with {MaxObjects} objects).");
        }

        return ContentReader.Parse<LevelFile>(source, text, "not a valid level file");
    }

    /// <summary>
    /// Checks the file before anything of it is built: its size against the limits, its tiles, and
    /// every object against the known kinds and teams, the registered templates and, when given,
    /// the defined units and formations. Every problem is collected and reported in one
    /// <see cref="Bonebrew.Game.Units.DefinitionException"/> naming the file, the entry and the field.
    /// </summary>
    public void Validate(string source, TemplateCatalogue templates, LevelReferences? references = null) =>
        LevelFileChecks.Validate(this, source, templates, references);

    /// <summary>The tile grid indexed [x, z], z = 0 the near end (the last row of the file).</summary>
    public LevelTileType[,] ReadTiles(string source)
    {
        var tiles = new LevelTileType[width, depth];
        var lines = rows ?? [];
        for (var r = 0; r < depth; r++)
        {
            var z = depth - 1 - r;
            var row = lines[r] ?? string.Empty;
            for (var x = 0; x < width; x++)
            {
                tiles[x, z] = Legend.TryGetValue(row[x], out var type) ? type : throw new InvalidDataException($"{source}: row {r}: unknown tile letter `{row[x]}`.");
            }
        }

        return tiles;
    }
}
