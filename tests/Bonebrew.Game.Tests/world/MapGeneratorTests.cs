/*
 * Checks that a map template, a tile set and a seed turn into a valid level. Most tests build
 * template JSON from rows of characters, parse it and run the generator, then count objects,
 * compare tiles or read the text of the `InvalidDataException`. Some go through
 * `LevelGeneration.Generate` on shipped map files instead, and two work on the template's own grid
 * without generating. The engine's template registry is shared by the helpers and must be filled
 * before a tile set is parsed, which the constructor does.
 */
using System.Text.Json;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.World;
using TemplateTile = Bonebrew.Game.World.MapTemplateData.TemplateTile;

namespace Bonebrew.Game.Tests.World;

public sealed class MapGeneratorTests : IDisposable
{
    /// <summary>
    /// The shipped maps are read from the test's output folder, so they must be copied there by the
    /// build.
    /// </summary>
    private static readonly string s_maps = Path.Combine(AppContext.BaseDirectory, "content", "maps");
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a template registered by
    /// one test, such as `Nothing`, does not reach another.
    /// </summary>
    private readonly Bonebrew.Engine.Engine _engine = new();

    public MapGeneratorTests() => LevelTemplates.Register(_engine.Templates);

    public void Dispose() => _engine.Dispose();

    // A small map: bases at both ends, a lane, forest and river on the sides.
    private static readonly string[] s_rows =
    [
        "F.EE.",
        ".eEEe",
        "..#..",
        "~~B~~",
        "..#..",
        ".PPPP",
        ".pPPp",
        "F.PP.",
    ];

    /// <summary>
    /// The `$$` raw string keeps single braces as JSON and fills in double ones. The scale is
    /// written with the invariant culture because a decimal comma would break the JSON. The
    /// resolution comes from the rows, so they must have equal lengths, and empty `rules` means
    /// `AllRules`.
    /// </summary>
    private static string TemplateJson(string[] rows, string rules = "", float tileScale = 1f, int animals = 2) =>
        $$"""
        { "name": "Test", "tileScale": {{tileScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "animalSpawners": {{animals}},
          "resolution": [{{rows[0].Length}}, {{rows.Length}}], "rows": [{{string.Join(",", Array.ConvertAll(rows, r => "\"" + r + "\""))}}],
          "generationRules": { {{(rules.Length > 0 ? rules : AllRules)}} } }
        """;

    /// <summary>
    /// One entry per category that the rows can use. Each has a single type, so its tiles are known
    /// whatever the seed, except `Empty`, which may become `Empty` or `Mana`. Two tests replace or
    /// rely on exact pieces of this text.
    /// </summary>
    private const string AllRules = """
        "Empty": { "availableTypes": ["Empty", "Empty", "Mana"] }, "PlayerBase": { "availableTypes": ["PlayerBase"] },
        "EnemyBase": { "availableTypes": ["EnemyBase"] }, "PlayerBuilding": { "availableTypes": ["PlayerBuilding"] },
        "EnemyBuilding": { "availableTypes": ["EnemyBuilding"] }, "Forest": { "availableTypes": ["Forest"] },
        "River": { "availableTypes": ["River"] }, "Path": { "availableTypes": ["Path"] }, "Bridge": { "availableTypes": ["Bridge"] },
        "Arena": { "availableTypes": ["Arena"] }
        """;

    /// <summary>
    /// The `!` only quiets the compiler about nullable entries; a null in the list would still
    /// surface in the caller's predicate.
    /// </summary>
    private static List<LevelObjectEntry> Objects(LevelFile level) => level.objects!.ConvertAll(static o => o!);

    /// <summary>
    /// Parses the file anew on each call, so a test may remove or add entries without touching
    /// another's tile set.
    /// </summary>
    private MapTileSet ShippedTileSet() => MapTileSet.Parse("tileset.json", File.ReadAllText(Path.Combine(s_maps, "tileset.json")), _engine.Templates);

    /// <summary>
    /// The name given to `Parse` is the one expected later in messages such as `test.json (seed
    /// 9)`.
    /// </summary>
    private LevelFile Generate(string json, int seed, MapTileSet? tileSet = null) =>
        new MapGenerator(MapTemplateData.Parse("test.json", json), tileSet ?? ShippedTileSet(), new TemplateDecorationShapes(_engine.Templates), seed).GenerateLevel();

    [Fact]
    public void TheSameTemplateAndSeedGiveTheSameBytesAndAnotherSeedAnotherLevel()
    {
        var path = Path.Combine(s_maps, "river_bridges.json");
        var first = LevelGeneration.Generate(path, 7, _engine.Templates);
        var again = LevelGeneration.Generate(path, 7, _engine.Templates);
        var other = LevelGeneration.Generate(path, 8, _engine.Templates);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>
    /// Two tiles of 10 units make a side of 20 at scale 1, with its centre at 10. Scale 2 makes 40
    /// and 20.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 20f)]
    public void ATwoByTwoTemplateDrawsEachCellFromItsCategoryAndBoundsTheMap(float scale, float centre)
    {
        // The cells avoid `.`, whose type depends on the draw, so the result is fixed. The indices
        // are [x, z] and z grows upwards from the last row: `P` is (0, 0) and `F` is (0, 1).
        var template = MapTemplateData.Parse("two.json", TemplateJson(["FE", "P#"], tileScale: scale));
        var generator = new MapGenerator(template, ShippedTileSet(), new TemplateDecorationShapes(_engine.Templates), 1);
        var tiles = generator.GenerateTileset();
        Assert.Equal(LevelTileType.PlayerBase, tiles[0, 0]);
        Assert.Equal(LevelTileType.Path, tiles[1, 0]);
        Assert.Equal(LevelTileType.Forest, tiles[0, 1]);
        Assert.Equal(LevelTileType.EnemyBase, tiles[1, 1]);
        var bounds = generator.GetMapBounds();
        Assert.Equal(new System.Numerics.Vector3(centre, 0, centre), bounds.Center);
        Assert.Equal(new System.Numerics.Vector3(centre * 2, 0, centre * 2), bounds.Size);
    }

    [Fact]
    public void EveryLevelHasItsSitesAndItsWalls()
    {
        var level = Generate(TemplateJson(s_rows), 3);
        level.Validate("generated", _engine.Templates);
        // A team of -2 is this helper's own wildcard: it counts the kind whatever its team.
        int Count(string kind, int team) => Objects(level).FindAll(o => o.kind == kind && (team == -2 || o.team == team)).Count;
        Assert.Equal(1, Count(LevelObjectKinds.Cauldron, 0));
        Assert.Equal(1, Count(LevelObjectKinds.Cauldron, 1));
        Assert.Equal(1, Count(LevelObjectKinds.SummoningCircle, 0));
        Assert.Equal(1, Count(LevelObjectKinds.SummoningCircle, 1));
        // The two mines and two towers match the two `p` and two `e` cells of `s_rows`; the two
        // animal spawners come from the default of `TemplateJson`.
        Assert.Equal(2, Count(LevelObjectKinds.Mine, 0));
        Assert.Equal(2, Count(LevelObjectKinds.Tower, 1));
        Assert.Equal(2, Count(LevelObjectKinds.AnimalSpawner, -2));
        Assert.Equal(1, Count(LevelObjectKinds.PlayerSpawn, -2));
        var walls = Objects(level).FindAll(o => o.template == MapTemplates.Boundary);
        Assert.Equal(4, walls.Count);
        Assert.Equal(8, level.rows!.Count);
        // The level keeps its rows in the template's order, top row first, so index 3 is the river
        // row, at z = 4.
        Assert.Equal("~~B~~", level.rows![3]);
    }

    [Fact]
    public void PathPiecesJoinExactlyTheWalkableNeighbours()
    {
        var level = Generate(TemplateJson(s_rows), 5);
        var tiles = level.ReadTiles("generated");
        // Looks only right and up from each walkable tile, so each neighbouring pair is counted
        // once; the bounds tests keep the last column and row inside the grid.
        var pairs = 0;
        for (var z = 0; z < level.depth; z++)
        {
            for (var x = 0; x < level.width; x++)
            {
                if (!MapGenerator.IsTraversableTile(tiles[x, z]))
                {
                    continue;
                }

                pairs += x + 1 < level.width && MapGenerator.IsTraversableTile(tiles[x + 1, z]) ? 1 : 0;
                pairs += z + 1 < level.depth && MapGenerator.IsTraversableTile(tiles[x, z + 1]) ? 1 : 0;
            }
        }

        var pieces = Objects(level).FindAll(o => o.template == MapTemplates.PathPiece);
        // Each of the two tiles in a pair lays its own piece towards the other, hence two pieces
        // per pair.
        Assert.Equal(2 * pairs, pieces.Count);
        foreach (var piece in pieces)
        {
            // A piece lies a quarter tile from its tile's centre, towards a walkable neighbour.
            var p = piece.Position / 10f;
            // Rounding finds the border between the two tiles. Tile 1 has its centre at 1.5, so
            // its piece to the right lies at 1.75, and the piece of tile 2 to the left at 2.25.
            // Both round to 2, which gives tiles 1 and 2. The other axis is at a centre, so
            // flooring gives the tile.
            var across = piece.Rotation.Y == 90f;
            var (x, z) = across ? ((int)MathF.Round(p.X), (int)MathF.Floor(p.Z)) : ((int)MathF.Floor(p.X), (int)MathF.Round(p.Z));
            var (a, b) = across ? (tiles[x - 1, z], tiles[x, z]) : (tiles[x, z - 1], tiles[x, z]);
            Assert.True(MapGenerator.IsTraversableTile(a) && MapGenerator.IsTraversableTile(b), $"a path piece at {piece.Position} joins {a} and {b}");
        }
    }

    [Fact]
    public void TileScaleTwoDoublesTheTilesTheSitesAndTheWalls()
    {
        // The same seed must give the same draws at either scale; otherwise the rows and sites
        // could not be compared.
        var one = Generate(TemplateJson(s_rows), 4);
        var two = Generate(TemplateJson(s_rows, tileScale: 2f), 4);
        Assert.Equal(20f, two.tileSize);
        Assert.Equal(one.rows, two.rows);
        var cauldron = Objects(one).Find(o => o.kind == LevelObjectKinds.Cauldron && o.team == 0)!.Position;
        Assert.Equal(cauldron * 2f, Objects(two).Find(o => o.kind == LevelObjectKinds.Cauldron && o.team == 0)!.Position);
        var right = Objects(two).Find(o => o.template == MapTemplates.Boundary && o.settings!["name"].GetString() == "Boundary_Right")!;
        // The map is 5 * 20 = 100 wide and 8 * 20 = 160 deep. The wall's centre is half its
        // thickness of 2 beyond the edge, at 101, half its height of 10 up, and halfway along, at
        // 80.
        Assert.Equal(new System.Numerics.Vector3((5 * 20) + 1, 5, 8 * 20 / 2f), right.Position);
        Assert.Equal([2f, 10f, 160f], right.scale!);
    }

    [Theory]
    [InlineData("Empty", "`generationRules` has no entry for `Empty`")]
    [InlineData("Path", "`generationRules` has no entry for `Path`")]
    public void ATemplateWithoutTheRulesOfACategoryFailsBeforeAnyCellIsBuilt(string missing, string expected)
    {
        var template = MapTemplateData.Parse("test.json", TemplateJson(s_rows));
        // The source is set after parsing, so the message must take the file name from this field
        // and not from the name given to `Parse`.
        template.source = "maps/broken.json";
        // The rule is removed from the parsed template because `Parse` itself refuses a file that
        // lacks one.
        template.generationRules.Remove(Enum.Parse<TemplateTile>(missing));
        var generator = new MapGenerator(template, ShippedTileSet(), new TemplateDecorationShapes(_engine.Templates), 1);
        var error = Assert.Throws<InvalidDataException>(generator.GenerateLevel);
        Assert.Contains("maps/broken.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // An empty tileset shows that the rules were checked before any cell was drawn.
        Assert.Empty(generator.Tileset);

        // Drawing without the check stops with the same message, not half a grid and a crash.
        var draw = Assert.Throws<InvalidDataException>(() => generator.GenerateTileset());
        Assert.Contains(expected, draw.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATemplateFileWithAnEmptyOrMissingRuleIsRefusedNamingTheFileAndField()
    {
        // Empties one rule and removes another together with its comma, so the text stays valid
        // JSON. The replaced strings must match `AllRules` to the letter: if they don't, nothing
        // changes and no exception comes.
        var rules = AllRules.Replace("\"Path\": { \"availableTypes\": [\"Path\"] }", "\"Path\": { \"availableTypes\": [] }", StringComparison.Ordinal)
            .Replace("\"Forest\": { \"availableTypes\": [\"Forest\"] },", string.Empty, StringComparison.Ordinal);
        var error = Assert.Throws<InvalidDataException>(() => MapTemplateData.Parse("maps/broken.json", TemplateJson(s_rows, rules)));
        // Both faults must stand in one message, so parsing has to collect them instead of
        // stopping at the first.
        Assert.StartsWith("maps/broken.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains("`generationRules.Path.availableTypes` is empty", error.Message, StringComparison.Ordinal);
        Assert.Contains("`generationRules` has no entry for `Forest`", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATileTypeMissingFromTheTileSetIsRefusedNamingTheTileSet()
    {
        var tileSet = ShippedTileSet();
        // In these rules `Mana` can come up only through the `Empty` category, so the check has to
        // follow the rules' types, not just the categories in the rows.
        tileSet.tileMap.Remove(LevelTileType.Mana);
        var error = Assert.Throws<InvalidDataException>(() => Generate(TemplateJson(s_rows), 1, tileSet));
        Assert.Contains("tileset.json: `tiles` has no entry for `Mana`", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADecorationWithNeitherMeshesNorCollidersIsRefusedNamingIt()
    {
        // An empty build action gives a template that exists by name but has nothing to show or to
        // collide with.
        _engine.Templates.Register("Nothing", static _ => { });
        var tileSet = ShippedTileSet();
        tileSet.variants["trees"].variants.Add("Nothing");
        var error = Assert.Throws<InvalidDataException>(() => Generate(TemplateJson(s_rows), 1, tileSet));
        Assert.Contains("`variants.trees`: template `Nothing` has neither meshes nor colliders", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ADecorationWithoutAColliderGetsACapsuleOnTheObstacleLayerAndALowOneNone()
    {
        var level = Generate(TemplateJson(s_rows), 2);
        var tree = Objects(level).Find(o => o.template == "Tree_Pine");
        Assert.NotNull(tree);
        // The generator stores the obstacle in the object's settings, and applying them to a fresh
        // instance builds the capsule. Low things such as grass and water carry no settings at
        // all.
        Assert.True(tree.settings!.ContainsKey(MapDecoration.ObstacleSetting));
        Assert.DoesNotContain(Objects(level), o => o.template == "Grass" && o.settings != null);
        Assert.DoesNotContain(Objects(level), o => o.template == "Water" && o.settings != null);

        var placed = _engine.Templates.Get(tree.template).Instantiate();
        Assert.True(MapDecoration.TryApply(placed, tree.settings));
        var capsule = placed.GetComponent<CapsuleCollider>()!;
        Assert.Equal(MapGenerator.ObstacleLayer, placed.Layer);
        // The pine is 3.7 high (a crown 2.6 high at 2.4) and 2 wide: radius 0.8 of its half-width.
        Assert.Equal(3.7f, capsule.Height, 3);
        Assert.Equal(0.8f, capsule.Radius, 3);
    }

    [Fact]
    public void AnimalSitesNeverStandOnWaterWhateverTheSeed()
    {
        // The single `.`, at (1, 3), is the only free land. The next test's map differs just in
        // that cell and can't be generated, so each of the 40 seeds has to find it.
        string[] wet =
        [
            "~~EE~",
            "~eEEe",
            "~~##~",
            "~~B~~",
            "~.##~",
            "~PPPP",
            "~pPPp",
            "~~PP~",
        ];
        for (var seed = 0; seed < 40; seed++)
        {
            var level = Generate(TemplateJson(wet, animals: 1), seed);
            var site = Objects(level).Find(o => o.kind == LevelObjectKinds.AnimalSpawner)!;
            var tiles = level.ReadTiles("generated");
            // Tiles are 10 units wide at scale 1, and the cast drops the fraction: a site at x =
            // 15 lies in column 1.
            var type = tiles[(int)(site.Position.X / 10f), (int)(site.Position.Z / 10f)];
            Assert.True(type is not LevelTileType.River and not LevelTileType.Bridge and not LevelTileType.Path, $"seed {seed}: the animal site stands on {type}");
        }
    }

    [Fact]
    public void AMapWithNoFreeLandForAnAnimalSiteFailsInsteadOfSearchingForever()
    {
        // The paths are land too, but they don't count as free, so the search has to end with an
        // error.
        string[] wet =
        [
            "~~EE~",
            "~eEEe",
            "~~##~",
            "~~B~~",
            "~~##~",
            "~PPPP",
            "~pPPp",
            "~~PP~",
        ];
        var error = Assert.Throws<InvalidDataException>(() => Generate(TemplateJson(wet, animals: 1), 9));
        Assert.Contains("test.json (seed 9): no free cell of land for animal spawner site 1 of 1", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMapWhoseBasesAreCutOffIsRefused()
    {
        // The forest row spans the full width at z = 4, where `s_rows` has its bridge. The bases
        // and sites are still there, so it is the check of the way between them that fails.
        string[] cut =
        [
            "F.EE.",
            ".eEEe",
            "..#..",
            "FFFFF",
            "..#..",
            ".PPPP",
            ".pPPp",
            "F.PP.",
        ];
        var error = Assert.Throws<InvalidDataException>(() => Generate(TemplateJson(cut), 1));
        Assert.Contains("no walkable way from the enemy's summoning circle to the player's cauldron", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ATileSetMayPutOnlyWaterDecorationsOnARiver()
    {
        // Puts a set meant for land where the shipped river layout has reeds. This depends on the
        // exact spacing in `tileset.json`: without a match the text stays valid and nothing is
        // thrown.
        var text = File.ReadAllText(Path.Combine(s_maps, "tileset.json"))
            .Replace("{ \"variantData\": \"reeds\"", "{ \"variantData\": \"rocks\"", StringComparison.Ordinal);
        var error = Assert.Throws<InvalidDataException>(() => MapTileSet.Parse("maps/tileset.json", text, _engine.Templates));
        Assert.Contains("`tiles.River.layouts[1][1]`: variant set `rocks` may not stand on water", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ChangingTheGridsShapeKeepsEveryCellAtItsPlaceEvenWhenTheCellCountStaysTheSame()
    {
        var template = new MapTemplateData { resolution = new(3, 2), tiles = new TemplateTile[6] };
        // Cells are stored as z * width + x, so with width 3 this is index 3 and the river below
        // is index 2.
        template.tiles[(1 * 3) + 0] = TemplateTile.Forest; // (0, 1)
        template.tiles[(0 * 3) + 2] = TemplateTile.River; // (2, 0)
        // With width 2, (0, 1) moves to index 2. Were the array kept because its length is still
        // 6, that index would read `River`. The river at x = 2 falls outside the new width and is
        // dropped.
        template.SetResolution(2, 3);
        Assert.Equal(6, template.tiles.Length);
        Assert.Equal(TemplateTile.Forest, template.At(0, 1));
        Assert.Equal(TemplateTile.Empty, template.At(1, 1));
        Assert.DoesNotContain(TemplateTile.River, template.tiles);
    }

    [Fact]
    public void TheEditingViewShowsTheFirstStoredRowAtTheTopAndAnEmptyViewWritesNothing()
    {
        var template = new MapTemplateData { resolution = new(2, 2), tiles = [TemplateTile.PlayerBase, TemplateTile.Path, TemplateTile.Forest, TemplateTile.EnemyBase] };
        // The view is indexed [x, y] with y turned round: stored cell (0, 0) appears at [0, 1],
        // and stored cell (1, 1), index 3, at [1, 0].
        var view = template.GetMapTiles();
        Assert.Equal(TemplateTile.PlayerBase, view[0, 1]);
        Assert.Equal(TemplateTile.EnemyBase, view[1, 0]);
        view[1, 0] = TemplateTile.Arena;
        Assert.True(template.SaveEditingView(view));
        Assert.Equal([TemplateTile.PlayerBase, TemplateTile.Path, TemplateTile.Forest, TemplateTile.Arena], template.tiles);
        // A new array holds only the enum's default value. Saving it must return false and leave
        // the tiles alone, or an unfilled view would wipe the map.
        Assert.False(template.SaveEditingView(new TemplateTile[2, 2]));
        Assert.Equal(TemplateTile.Arena, template.tiles[3]);
    }

    [Fact]
    public void AGeneratedLevelReadsBackThroughTheLevelFormat()
    {
        var text = LevelGeneration.Generate(Path.Combine(s_maps, "arena.json"), 1, _engine.Templates);
        var level = LevelFile.Parse("arena", text);
        level.Validate("arena", _engine.Templates);
        // Parsing and writing again must give the same text, so no field may be lost or formatted
        // differently on the way.
        Assert.Equal(LevelFileWriter.Write(level), text);
        Assert.All(Objects(level), o => Assert.True(o.settings == null || o.settings.Values.All(v => v.ValueKind != JsonValueKind.Undefined)));
    }
}
