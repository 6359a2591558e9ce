using Bonebrew.Game.World;

namespace Bonebrew.Bench.World;

/// <summary>
/// The map generator making one whole level from a shipped template (the largest, 5 × 30 cells,
/// and a river map): tileset, layouts, decorations, sites, walls, path pieces and the level text.
/// The templates, tile set and decoration measurements are read once, as an authoring session does.
/// </summary>
public abstract class MapGenerationBenchmark : Benchmark
{
    private Bonebrew.Engine.Engine? _engine;
    private MapTemplateData? _template;
    private MapTileSet? _tileSet;
    private TemplateDecorationShapes? _shapes;
    private int _seed;
    private long _bytes;

    protected abstract string Template { get; }

    public override string Name => "world/generate-level-" + Template;

    public override string OperationName => "level";

    public override int WarmupRuns => 20;

    public override int Samples => 15;

    public override int RunsPerSample => 5;

    public override void Setup()
    {
        var maps = FindMaps();
        _engine = new Bonebrew.Engine.Engine();
        LevelTemplates.Register(_engine.Templates);
        _template = MapTemplateData.Parse(Template, File.ReadAllText(Path.Combine(maps, Template + ".json")));
        _tileSet = MapTileSet.Parse("tileset", File.ReadAllText(Path.Combine(maps, "tileset.json")), _engine.Templates);
        _shapes = new TemplateDecorationShapes(_engine.Templates);
    }

    public override void Run()
    {
        var level = new MapGenerator(_template!, _tileSet!, _shapes!, _seed++).GenerateLevel();
        _bytes += Bonebrew.Game.Core.LevelFileWriter.Write(level).Length;
    }

    public override void Teardown() => _engine?.Dispose();

    private static string FindMaps()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var maps = Path.Combine(folder.FullName, "content", "maps");
            if (File.Exists(Path.Combine(maps, "tileset.json")))
            {
                return maps;
            }
        }

        throw new DirectoryNotFoundException($"No `content/maps` folder with `tileset.json` in {AppContext.BaseDirectory} or any folder above it.");
    }

    public override IEnumerable<string> Notes(BenchmarkResult result) => [$"{_bytes / Math.Max(1, _seed)} characters of level text per level"];
}
