/*
 * Builds two JSON level texts once and then measures how long it takes to parse and validate both.
 * Setup has to come first, because it registers the templates the validation looks up and fills
 * both strings through Level. Each run expects the largest text to pass, so an exception from it
 * is not caught and ends the run, while the oversized text is expected to end in a
 * FormatException.
 */
using System.Text;
using Bonebrew.Engine;
using Bonebrew.Game.Core;
using Bonebrew.Game.World;

namespace Bonebrew.Bench.Core;

/// <summary>
/// Reading and checking the largest level file the game accepts (256 × 256 tiles, 4,096 objects)
/// and refusing a 1,000 × 1,000 one: what a level costs before anything of it is built.
/// </summary>
public sealed class LevelCheckBenchmark : Benchmark
{
    private readonly TemplateCatalogue _templates = new();
    private string _largest = string.Empty;
    private string _oversized = string.Empty;
    private int _sink;

    public override string Name => "core/level-check-largest-and-oversized";

    public override string OperationName => "check of both files";

    public override int WarmupRuns => 5;

    public override int RunsPerSample => 2;

    public override void Setup()
    {
        LevelTemplates.Register(_templates);
        _largest = Level(LevelFile.MaxTilesPerSide, 4f, LevelFile.MaxObjects);
        _oversized = Level(1000, 10f, 2);
    }

    public override void Run()
    {
        var file = LevelFile.Parse("levels/largest.json", _largest);
        file.Validate("levels/largest.json", _templates);
        // Using the parsed width and counting the refusal gives both halves of the run a visible
        // result.
        _sink += file.width;
        try
        {
            // Parse and Validate sit in the same try, so the refusal counts whichever of them
            // throws it.
            LevelFile.Parse("levels/oversized.json", _oversized).Validate("levels/oversized.json", _templates);
        }
        catch (FormatException)
        {
            _sink++;
        }
    }

    public override IEnumerable<string> Notes(BenchmarkResult result) => [$"largest file {_largest.Length / 1024} KiB, oversized {_oversized.Length / 1024} KiB"];

    private static string Level(int side, float tileSize, int objects)
    {
        var text = new StringBuilder();
        // The invariant culture keeps a decimal point in a fractional tile size; a decimal comma
        // would break the JSON.
        text.Append("{\"tileSize\": ").Append(tileSize.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Append(", \"width\": ").Append(side).Append(", \"depth\": ").Append(side).Append(", \"rows\": [");
        var row = new string('.', side);
        for (var r = 0; r < side; r++)
        {
            text.Append(r == 0 ? "\"" : ", \"").Append(row).Append('"');
        }

        text.Append("], \"objects\": [")
            .Append("{\"kind\": \"Cauldron\", \"template\": \"Cauldron_Player\", \"team\": 0, \"position\": [5, 0, 5]}, ")
            .Append("{\"kind\": \"Cauldron\", \"template\": \"Cauldron_Enemy\", \"team\": 1, \"position\": [15, 0, 15]}");
        // Starts at 2 because the two cauldrons above already count towards objects; with objects
        // = 2 no banner is added. Banners fill x first, then z: for side 256, i = 300 lands at
        // [44, 0, 1].
        for (var i = 2; i < objects; i++)
        {
            text.Append(", {\"kind\": \"Decoration\", \"template\": \"FactionBanner\", \"position\": [").Append(i % side).Append(", 0, ").Append(i / side).Append("]}");
        }

        return text.Append("]}").ToString();
    }
}
