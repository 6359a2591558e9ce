/*
 * Runs the inherited map generation benchmark on the river_bridges template.
 */
namespace Bonebrew.Bench.World;

public sealed class RiverGenerationBenchmark : MapGenerationBenchmark
{
    protected override string Template => "river_bridges";
}
