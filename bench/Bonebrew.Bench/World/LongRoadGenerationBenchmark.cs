/*
 * Runs the inherited map generation benchmark on the long_road template.
 */
namespace Bonebrew.Bench.World;

public sealed class LongRoadGenerationBenchmark : MapGenerationBenchmark
{
    protected override string Template => "long_road";
}
