using System.Text.Json;
using Bonebrew.Game.Core;
using Bonebrew.Game.Util;
using TemplateTile = Bonebrew.Game.World.MapTemplateData.TemplateTile;

namespace Bonebrew.Game.World;

/// <summary>
/// The level-authoring map generator. From a map template, its tile set and a seed it draws a tile
/// type for every cell, chooses each tile's layout and scatters that layout's decorations, places
/// the level's sites (both cauldrons, summoning circles, unit areas, territories, the hero's spawn,
/// mines, towers with their guards, animal spawner sites), adds the four invisible walls and joins
/// neighbouring walkable tiles with path pieces, and returns it all as a <see cref="LevelFile"/>.
/// Every random choice comes from one MT19937 generator seeded with <see cref="seed"/>, in a fixed
/// order, so a template and a seed always give the same level.
/// </summary>
public sealed class MapGenerator
{
    /// <summary>Edge length of a tile at scale 1, in world units.</summary>
    public const float TileSize = 10f;

    /// <summary>Random cells tried for one site before the generator takes the first free one in scan order.</summary>
    public const int PlacementAttemptsPerSite = 64;

    /// <summary>The physics layer of obstacles; a decoration's added collider goes there.</summary>
    public const int ObstacleLayer = 14;

    /// <summary>A decoration whose meshes reach no higher than this gets no collider of its own.</summary>
    public const float LowDecorationHeight = 0.3f;

    private const float CircleDistance = 12f;
    private const float AreaDistance = 16f;
    private const float SpawnDistance = 10f;
    private const float SpawnSide = 8f;
    private const float GuardDistance = 3f;

    private readonly MapTemplateData _template;
    private readonly MapTileSet _tileSet;
    private readonly IDecorationShapes _shapes;
    private readonly List<LevelObjectEntry> _sites = [];
    private readonly List<LevelObjectEntry> _decorations = [];
    private readonly List<LevelObjectEntry> _paths = [];
    private readonly List<LevelObjectEntry> _walls = [];
    private readonly HashSet<Vector2Int> _reserved = [];
    private readonly HashSet<Vector2Int> _covered = [];
    private readonly List<Vector2Int> _pathCells = [];
    private readonly HashSet<Vector2Int> _pathTileMap = [];
    private MTRandom? _random;
    private LevelTileType[,]? _tileset;
    private Vector3 _playerCauldron;
    private Vector3 _enemyCauldron;
    private Vector3 _playerSpawn;
    private Vector3 _enemyCircle;

    public MapGenerator(MapTemplateData mapTemplate, MapTileSet tileSet, IDecorationShapes shapes, int seed)
    {
        ArgumentNullException.ThrowIfNull(mapTemplate);
        ArgumentNullException.ThrowIfNull(tileSet);
        ArgumentNullException.ThrowIfNull(shapes);
        _template = mapTemplate;
        _tileSet = tileSet;
        _shapes = shapes;
        this.seed = seed;
    }

    /// <summary>The map's seed.</summary>
    public int seed;

    /// <summary>The drawn tile types, indexed [x, y]; empty until <see cref="GenerateTileset"/>.</summary>
    public LevelTileType[,] Tileset => _tileset ?? new LevelTileType[0, 0];

    private float Scale => _template.tileScale;

    private float Tile => TileSize * _template.tileScale;

    public static bool IsTraversableTile(LevelTileType type) =>
        type is LevelTileType.PlayerBase or LevelTileType.EnemyBase or LevelTileType.Bridge or LevelTileType.Path;

    /// <summary>The map's box on the ground: centre (W × 10 × s ÷ 2, 0, H × 10 × s ÷ 2), height 0.</summary>
    public Bounds GetMapBounds()
    {
        var size = new Vector3(_template.resolution.x * Tile, 0, _template.resolution.y * Tile);
        return new Bounds(size / 2f, size);
    }

    /// <summary>Checks, seeds, draws the tileset and builds the level.</summary>
    public LevelFile GenerateLevel()
    {
        Validate();
        GenerateTileset();
        return GenerateMap();
    }

    /// <summary>
    /// Everything that would stop the map half-built is checked before anything is drawn: the
    /// template (size, cells, a rule for every category), a tile set entry for every type the rules
    /// can produce, and a mesh or a collider in every decoration those types may place.
    /// </summary>
    public void Validate()
    {
        var problems = new List<string>();
        foreach (var problem in _template.FindProblems())
        {
            problems.Add($"{_template.source}: {problem}");
        }

        if (problems.Count == 0)
        {
            var types = new SortedSet<LevelTileType>();
            foreach (var cell in _template.tiles)
            {
                types.UnionWith(_template.GetTileRulesByType(cell)!);
            }

            var measured = new HashSet<string>(StringComparer.Ordinal);
            foreach (var type in types)
            {
                if (!_tileSet.tileMap.TryGetValue(type, out var tile))
                {
                    problems.Add($"{_tileSet.source}: `tiles` has no entry for `{type}`, which the rules of {_template.source} can produce");
                    continue;
                }

                foreach (var layout in tile.layouts)
                {
                    foreach (var marker in layout)
                    {
                        if (marker.variantData == null || !_tileSet.variants.TryGetValue(marker.variantData, out var data) || !measured.Add(marker.variantData))
                        {
                            continue;
                        }

                        foreach (var key in data.variants)
                        {
                            var shape = _shapes.Measure(key);
                            if (!shape.HasMeshes && !shape.HasColliders)
                            {
                                problems.Add($"{_tileSet.source}: `variants.{marker.variantData}`: template `{key}` has neither meshes nor colliders, so it can be neither seen nor given a collider");
                            }
                        }
                    }
                }
            }

            CheckSides(problems);
        }

        if (problems.Count > 0)
        {
            throw new InvalidDataException(string.Join("; ", problems) + ".");
        }
    }

    /// <summary>Seeds the generator and draws a tile type for every cell, category by category in order of first appearance.</summary>
    public LevelTileType[,] GenerateTileset()
    {
        _random = new MTRandom(seed);
        var (w, h) = (_template.resolution.x, _template.resolution.y);
        var order = new List<TemplateTile>();
        var cells = new Dictionary<TemplateTile, List<Vector2Int>>();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var category = _template.At(x, y);
                if (!cells.TryGetValue(category, out var list))
                {
                    list = [];
                    cells[category] = list;
                    order.Add(category);
                }

                list.Add(new Vector2Int(x, y));
            }
        }

        _tileset = new LevelTileType[w, h];
        foreach (var category in order)
        {
            var types = _template.GetTileRulesByType(category)
                ?? throw new InvalidDataException($"{_template.source}: `generationRules` has no entry for `{category}`, which the map uses.");
            foreach (var cell in cells[category])
            {
                _tileset[cell.x, cell.y] = types[Pick(types.Count)];
            }
        }

        return _tileset;
    }

    /// <summary>Builds the level from the drawn tileset: sites, tiles with their layouts and decorations, walls and paths.</summary>
    public LevelFile GenerateMap()
    {
        if (_tileset == null || _random == null)
        {
            GenerateTileset();
        }

        Clear();
        var (w, h) = (_template.resolution.x, _template.resolution.y);
        PlaceSites();
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var type = _tileset![x, y];
                var cell = new Vector2Int(x, y);
                if (!_reserved.Contains(cell) && _tileSet.tileMap.TryGetValue(type, out var tile) && tile.layouts.Count > 0)
                {
                    SpawnDecorations(cell, type, tile.layouts[Pick(tile.layouts.Count)]);
                }

                if (IsTraversableTile(type))
                {
                    _pathTileMap.Add(cell);
                    _pathCells.Add(cell);
                }
            }
        }

        AddBoundaries();
        GeneratePaths();
        CheckWalkable();

        var level = new LevelFile
        {
            name = _template.name,
            tileSize = Tile,
            width = w,
            depth = h,
        };
        var rows = new List<string?>(h);
        for (var y = h - 1; y >= 0; y--)
        {
            var row = new char[w];
            for (var x = 0; x < w; x++)
            {
                row[x] = LetterOf(_tileset![x, y]);
            }

            rows.Add(new string(row));
        }

        var objects = new List<LevelObjectEntry?>(_sites.Count + _decorations.Count + _paths.Count + _walls.Count);
        objects.AddRange(_sites);
        objects.AddRange(_decorations);
        objects.AddRange(_paths);
        objects.AddRange(_walls);
        level.rows = rows;
        level.objects = objects;
        return level;
    }

    private void Clear()
    {
        _sites.Clear();
        _decorations.Clear();
        _paths.Clear();
        _walls.Clear();
        _reserved.Clear();
        _covered.Clear();
        _pathCells.Clear();
        _pathTileMap.Clear();
    }

    /// <summary>One of <paramref name="count"/> entries: the 31-bit draw modulo the count.</summary>
    private int Pick(int count) => _random!.GenrandInt31() % count;

    /// <summary>A uniform whole number in [min, max].</summary>
    private int Range(int min, int max) => min + (_random!.GenrandInt31() % (max - min + 1));

    private Vector3 CellCentre(Vector2Int cell) => new((cell.x + 0.5f) * Tile, 0, (cell.y + 0.5f) * Tile);

    private Vector2Int CellOf(Vector3 point) => new((int)MathF.Floor(point.X / Tile), (int)MathF.Floor(point.Z / Tile));

    private bool IsInside(Vector2Int cell) => cell.x >= 0 && cell.y >= 0 && cell.x < _template.resolution.x && cell.y < _template.resolution.y;

    private static char LetterOf(LevelTileType type)
    {
        foreach (var (letter, known) in LevelFile.Legend)
        {
            if (known == type)
            {
                return letter;
            }
        }

        return '.';
    }

    private List<Vector2Int> CellsOf(TemplateTile category)
    {
        var found = new List<Vector2Int>();
        for (var y = 0; y < _template.resolution.y; y++)
        {
            for (var x = 0; x < _template.resolution.x; x++)
            {
                if (_template.At(x, y) == category)
                {
                    found.Add(new Vector2Int(x, y));
                }
            }
        }

        return found;
    }

    /// <summary>The player's base must lie nearer the map's start (y = 0) than the enemy's, and the player needs room for two mines.</summary>
    private void CheckSides(List<string> problems)
    {
        var player = MeanRow(CellsOf(TemplateTile.PlayerBase));
        var enemy = MeanRow(CellsOf(TemplateTile.EnemyBase));
        if (!(player < enemy))
        {
            problems.Add($"{_template.source}: the `PlayerBase` cells must lie below the `EnemyBase` cells in `rows` (the player's end is the last row)");
        }

        if (CellsOf(TemplateTile.PlayerBuilding).Count < 2)
        {
            problems.Add($"{_template.source}: `rows` needs at least two `PlayerBuilding` cells (`p`), where the player's mines stand");
        }
    }

    private static float MeanRow(List<Vector2Int> cells)
    {
        var sum = 0f;
        foreach (var cell in cells)
        {
            sum += cell.y;
        }

        return cells.Count > 0 ? sum / cells.Count : float.NaN;
    }

    /// <summary>The middle of a base: the mean of its cells when that lies on the base, else the base cell nearest to it.</summary>
    private Vector3 BaseCentre(TemplateTile category)
    {
        var cells = CellsOf(category);
        var mean = Vector3.Zero;
        foreach (var cell in cells)
        {
            mean += CellCentre(cell);
        }

        mean /= cells.Count;
        var under = CellOf(mean);
        if (IsInside(under) && _template.At(under.x, under.y) == category)
        {
            return mean;
        }

        var best = cells[0];
        foreach (var cell in cells)
        {
            if (Vector3.DistanceSquared(CellCentre(cell), mean) < Vector3.DistanceSquared(CellCentre(best), mean))
            {
                best = cell;
            }
        }

        return CellCentre(best);
    }

    private void PlaceSites()
    {
        var problems = new List<string>();
        _playerCauldron = BaseCentre(TemplateTile.PlayerBase);
        _enemyCauldron = BaseCentre(TemplateTile.EnemyBase);
        var s = Scale;
        var forward = new Vector3(0, 0, s);
        var right = new Vector3(s, 0, 0);
        var back = new float[] { 0, 180, 0 };

        Site(problems, "Cauldron", "Cauldron_Player", 0, _playerCauldron, null, null);
        Site(problems, "Cauldron", "Cauldron_Enemy", 1, _enemyCauldron, back, null);
        Site(problems, "SummoningCircle", "SummoningCircle", 0, _playerCauldron + (forward * CircleDistance), null, Settings(("radius", 3)));
        _enemyCircle = _enemyCauldron - (forward * CircleDistance);
        Site(problems, "SummoningCircle", "SummoningCircle_Enemy", 1, _enemyCircle, null, Settings(("radius", 3)));
        Site(problems, "UnitArea", "UnitArea", 0, _playerCauldron + (forward * AreaDistance), null, Settings(("formation", "player_default")));
        Site(problems, "UnitArea", "UnitArea", 1, _enemyCauldron - (forward * AreaDistance), back, Settings(("formation", "enemy_default")));
        Territories();
        foreach (var cell in CellsOf(TemplateTile.PlayerBuilding))
        {
            Site(problems, "Mine", "Mine", 0, CellCentre(cell), null, Settings(("slots", 6)));
        }

        _playerSpawn = _playerCauldron + (forward * SpawnDistance) + (right * SpawnSide);
        Site(problems, "PlayerSpawn", "PlayerSpawn", 0, _playerSpawn, null, null);
        var guard = 0;
        foreach (var cell in CellsOf(TemplateTile.EnemyBuilding))
        {
            var tower = CellCentre(cell);
            Site(problems, "Tower", "Watchtower", 1, tower, back, null);
            var unit = guard++ % 2 == 0 ? "guardsman" : "crossbowman";
            Site(problems, "UnitSpawner", "UnitSpawner", 1, tower + (forward * GuardDistance), back, Settings(("unit", unit), ("aggroOnRadius", 10), ("aggroOffRadius", 20)));
        }

        for (var i = 0; i < _template.animalSpawners; i++)
        {
            if (FindAnimalCell() is { } cell)
            {
                Site(problems, "AnimalSpawner", "AnimalSpawner", -1, CellCentre(cell), null, null);
            }
            else
            {
                problems.Add($"no free cell of land for animal spawner site {i + 1} of {_template.animalSpawners}: every cell is water, path, forest or taken");
                break;
            }
        }

        if (problems.Count > 0)
        {
            throw new InvalidDataException($"{_template.source} (seed {seed}): " + string.Join("; ", problems) + ".");
        }
    }

    /// <summary>The player's territory up to the end of its base, the enemy's from the start of its base, the neutral ground between.</summary>
    private void Territories()
    {
        var width = _template.resolution.x * Tile;
        var playerEnd = 0;
        foreach (var cell in CellsOf(TemplateTile.PlayerBase))
        {
            playerEnd = Math.Max(playerEnd, cell.y + 1);
        }

        var enemyStart = _template.resolution.y;
        foreach (var cell in CellsOf(TemplateTile.EnemyBase))
        {
            enemyStart = Math.Min(enemyStart, cell.y);
        }

        enemyStart = Math.Max(enemyStart, playerEnd);
        var depth = _template.resolution.y * Tile;
        Territory("Player", 0, playerEnd * Tile, width);
        if (enemyStart > playerEnd)
        {
            Territory("Neutral", playerEnd * Tile, enemyStart * Tile, width);
        }

        Territory("Enemy", enemyStart * Tile, depth, width);
    }

    private void Territory(string territory, float from, float to, float width)
    {
        var settings = new Dictionary<string, JsonElement>
        {
            ["territory"] = JsonSerializer.SerializeToElement(territory),
            ["size"] = JsonSerializer.SerializeToElement(new[] { Round(width), 10f, Round(to - from) }),
        };
        _sites.Add(Entry("Territory", "Territory", -1, new Vector3(width / 2f, 0, (from + to) / 2f), null, null, settings));
    }

    /// <summary>A site on land inside the map; its cell gets no decorations.</summary>
    private void Site(List<string> problems, string kind, string template, int team, Vector3 position, float[]? rotation, Dictionary<string, JsonElement>? settings)
    {
        var cell = CellOf(position);
        if (!IsInside(cell))
        {
            problems.Add($"the `{kind}` of team {team} at ({Round(position.X)}, {Round(position.Z)}) falls outside the map; give the base more room");
            return;
        }

        if (_tileset![cell.x, cell.y] == LevelTileType.River)
        {
            problems.Add($"the `{kind}` of team {team} at ({Round(position.X)}, {Round(position.Z)}) falls on water; give the base more room");
            return;
        }

        _reserved.Add(cell);
        _sites.Add(Entry(kind, template, team, position, rotation, null, settings));
    }

    /// <summary>
    /// A cell of open land (not water, bridge, path, base or forest) that nothing stands on yet:
    /// random cells first, at most <see cref="PlacementAttemptsPerSite"/> of them, then the first
    /// free one in scan order; null when there is none.
    /// </summary>
    private Vector2Int? FindAnimalCell()
    {
        var (w, h) = (_template.resolution.x, _template.resolution.y);
        for (var attempt = 0; attempt < PlacementAttemptsPerSite; attempt++)
        {
            var cell = new Vector2Int(Pick(w), Pick(h));
            if (IsOpenLand(cell))
            {
                return cell;
            }
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                if (IsOpenLand(new Vector2Int(x, y)))
                {
                    return new Vector2Int(x, y);
                }
            }
        }

        return null;
    }

    private bool IsOpenLand(Vector2Int cell) =>
        !_reserved.Contains(cell)
        && _tileset![cell.x, cell.y] is LevelTileType.Empty or LevelTileType.Arena or LevelTileType.Mana
        && _template.At(cell.x, cell.y) is not (TemplateTile.PlayerBuilding or TemplateTile.EnemyBuilding);

    /// <summary>Fills a layout's markers: each is kept when a draw in [0, 100] does not exceed its weight, then one of its variants is drawn.</summary>
    private void SpawnDecorations(Vector2Int cell, LevelTileType type, List<MapObject> layout)
    {
        var centre = CellCentre(cell);
        var s = Scale;
        foreach (var marker in layout)
        {
            var roll = Range(0, 100);
            if (marker.weight < roll || marker.variantData == null || !_tileSet.variants.TryGetValue(marker.variantData, out var data))
            {
                continue;
            }

            var key = data.variants[Pick(data.variants.Count)];
            if (type == LevelTileType.River && !data.onWater)
            {
                continue;
            }

            var local = new Vector3(marker.position[0], marker.position[1], marker.position[2]) * s;
            var scale = marker.scale is { Length: 3 } m ? new Vector3(m[0], m[1], m[2]) : Vector3.One;
            if (marker.scaleWithTile)
            {
                scale *= s;
            }

            Dictionary<string, JsonElement>? settings = null;
            var shape = _shapes.Measure(key);
            if (!shape.HasColliders && shape.HasMeshes && shape.MeshBounds.Max.Y > LowDecorationHeight)
            {
                // A capsule round the meshes' box, so walkers and the path graph go round it.
                var box = shape.MeshBounds;
                var radius = 0.8f * MathF.Max(box.Extents.X, box.Extents.Z);
                settings = new Dictionary<string, JsonElement>
                {
                    [MapDecoration.ObstacleSetting] = JsonSerializer.SerializeToElement(new[] { Round(box.Center.X), Round(box.Center.Y), Round(box.Center.Z), Round(box.Size.Y), Round(radius) }),
                };
            }

            if (marker.scaleWithTile && (shape.HasColliders || settings != null))
            {
                _covered.Add(cell);
            }

            var rotation = marker.rotation is { Length: 3 } r ? new[] { r[0], r[1], r[2] } : null;
            var entryScale = scale == Vector3.One ? null : new[] { Round(scale.X), Round(scale.Y), Round(scale.Z) };
            _decorations.Add(Entry(LevelObjectKinds.Decoration, key, -1, centre + local, rotation, entryScale, settings));
        }
    }

    /// <summary>Four invisible walls just outside the map, each a unit box scaled to its size.</summary>
    private void AddBoundaries()
    {
        var bounds = GetMapBounds();
        var (wm, dm) = (bounds.Size.X, bounds.Size.Z);
        var (cx, cz) = (bounds.Center.X, bounds.Center.Z);
        Wall("Boundary_Top", new Vector3(cx, 5, dm + 1), new Vector3(wm + 4, 10, 2));
        Wall("Boundary_Back", new Vector3(cx, 5, -1), new Vector3(wm + 4, 10, 2));
        Wall("Boundary_Left", new Vector3(-1, 5, cz), new Vector3(2, 10, dm));
        Wall("Boundary_Right", new Vector3(wm + 1, 5, cz), new Vector3(2, 10, dm));
    }

    private void Wall(string name, Vector3 centre, Vector3 size)
    {
        var entry = Entry(LevelObjectKinds.Decoration, _tileSet.boundary, -1, centre, null, [Round(size.X), Round(size.Y), Round(size.Z)], Settings(("name", name)));
        _walls.Add(entry);
    }

    /// <summary>For every walkable tile, in the order they were placed, a path piece towards each walkable neighbour, in direction order.</summary>
    private void GeneratePaths()
    {
        var resolution = _template.resolution;
        foreach (var cell in _pathCells)
        {
            var centre = CellCentre(cell);
            foreach (var (direction, offset) in s_directions)
            {
                var neighbour = cell + offset;
                if (!GameUtils.IsCoordinateValid(neighbour, resolution) || !_pathTileMap.Contains(neighbour))
                {
                    continue;
                }

                var position = centre + (new Vector3(offset.x, 0, offset.y) * (Tile / 4f));
                var turn = direction is Direction.Right or Direction.Left ? 90f : 0f;
                float[]? scale = Scale == 1f ? null : [Round(Scale), 1f, Round(Scale)];
                _paths.Add(Entry(LevelObjectKinds.Decoration, _tileSet.pathPiece, -1, position, turn == 0f ? null : [0, turn, 0], scale, null));
            }
        }
    }

    private static readonly (Direction, Vector2Int)[] s_directions =
    [
        (Direction.Top, GameUtils.directionCoordMap[Direction.Top]),
        (Direction.Right, GameUtils.directionCoordMap[Direction.Right]),
        (Direction.Bottom, GameUtils.directionCoordMap[Direction.Bottom]),
        (Direction.Left, GameUtils.directionCoordMap[Direction.Left]),
    ];

    /// <summary>
    /// A rough check on the cells before anyone plays the level: the enemy's units must reach the
    /// player's cauldron and the hero the enemy's, over cells not covered by water or thicket.
    /// </summary>
    private void CheckWalkable()
    {
        var problems = new List<string>();
        if (!CellsConnected(CellOf(_enemyCircle), CellOf(_playerCauldron)))
        {
            problems.Add("no walkable way from the enemy's summoning circle to the player's cauldron");
        }

        if (!CellsConnected(CellOf(_playerSpawn), CellOf(_enemyCauldron)))
        {
            problems.Add("no walkable way from the hero's spawn to the enemy's cauldron");
        }

        if (problems.Count > 0)
        {
            throw new InvalidDataException($"{_template.source} (seed {seed}): " + string.Join("; ", problems) + ".");
        }
    }

    private bool CellsConnected(Vector2Int from, Vector2Int to)
    {
        var seen = new HashSet<Vector2Int> { from };
        var open = new Queue<Vector2Int>();
        open.Enqueue(from);
        while (open.Count > 0)
        {
            var cell = open.Dequeue();
            if (cell == to)
            {
                return true;
            }

            foreach (var offset in GameUtils.neighbours)
            {
                var next = cell + offset;
                if (IsInside(next) && !IsBlocked(next) && seen.Add(next))
                {
                    open.Enqueue(next);
                }
            }
        }

        return false;
    }

    private bool IsBlocked(Vector2Int cell) => _covered.Contains(cell) || (_tileset![cell.x, cell.y] == LevelTileType.River && !_reserved.Contains(cell));

    private static LevelObjectEntry Entry(string kind, string template, int team, Vector3 position, float[]? rotation, float[]? scale, Dictionary<string, JsonElement>? settings) => new()
    {
        kind = kind,
        template = template,
        team = team,
        position = [Round(position.X), Round(position.Y), Round(position.Z)],
        rotation = rotation,
        scale = scale,
        settings = settings,
    };

    private static Dictionary<string, JsonElement> Settings(params (string Name, object Value)[] values)
    {
        var settings = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (var (name, value) in values)
        {
            settings[name] = JsonSerializer.SerializeToElement(value);
        }

        return settings;
    }

    /// <summary>Three decimals: enough for placement, and the file stays the same from run to run.</summary>
    private static float Round(float value)
    {
        var rounded = MathF.Round(value, 3, MidpointRounding.ToEven);
        return rounded == 0f ? 0f : rounded;
    }
}
