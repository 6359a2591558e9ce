/*
 * Reads the arguments, creates the selected benchmarks and then takes one of several ways out:
 * printing names, reporting that nothing matched, handing over to BenchmarkDotNet, or measuring
 * with the plain harness. The plain harness prints a line and notes per benchmark, then a summary
 * over all results, and writes JSON last if a path was given. The exit code is 2 when nothing
 * matches and 0 otherwise.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using BenchmarkDotNet.Jobs;
using Bonebrew.Bench;

// Usage: Bonebrew.Bench [filter ...] [--json FILE] [--list] [--bdn]
// Runs every benchmark whose name contains one of the filters (all when none is given), with the
// plain harness, or under BenchmarkDotNet with --bdn.
var filters = new List<string>();
string? jsonPath = null;
var listOnly = false;
var useBenchmarkDotNet = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a following argument, which ++i then consumes. A trailing --json fails
        // the guard and becomes a filter through the default case, as does any unknown option.
        case "--json" when i + 1 < args.Length:
            jsonPath = args[++i];
            break;
        case "--list":
            listOnly = true;
            break;
        case "--bdn":
            useBenchmarkDotNet = true;
            break;
        default:
            filters.Add(args[i]);
            break;
    }
}

var benchmarks = BenchmarkCatalogue.Select(filters).Select(BenchmarkCatalogue.Create).ToList();

// Comes before the check for an empty selection, so listing with a filter that matches nothing
// prints nothing and returns 0.
if (listOnly)
{
    foreach (var b in benchmarks)
    {
        Console.WriteLine(b.Name);
    }

    return 0;
}

if (benchmarks.Count == 0)
{
    Console.Error.WriteLine("No benchmark matches " + string.Join(", ", filters) + "; --list shows them.");
    return 2;
}

if (useBenchmarkDotNet)
{
    // The names travel through a static list, so they must be added before Run. The in-process
    // toolchain keeps the benchmarks in this process, where that list is filled. This branch
    // returns before any JSON is written.
    BenchmarkDotNetAdapter.SelectedNames.AddRange(benchmarks.Select(b => b.Name));
    var config = BenchmarkDotNet.Configs.ManualConfig.Create(BenchmarkDotNet.Configs.DefaultConfig.Instance)
        .AddJob(BenchmarkDotNet.Jobs.Job.ShortRun.WithToolchain(BenchmarkDotNet.Toolchains.InProcess.Emit.InProcessEmitToolchain.Instance));
    BenchmarkDotNet.Running.BenchmarkRunner.Run<BenchmarkDotNetAdapter>(config);
    return 0;
}

var results = new List<BenchmarkResult>();
Console.WriteLine($"{"benchmark",-40} {"median",12} {"min",12} {"max",12} {"bytes/op",12}");
foreach (var benchmark in benchmarks)
{
    var result = BenchmarkRunner.Measure(benchmark);
    results.Add(result);
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture,
        $"{result.Name + " (per " + result.OperationName + ")",-40} {BenchmarkRunner.FormatTime(result.MedianNanoseconds),12} {BenchmarkRunner.FormatTime(result.MinNanoseconds),12} {BenchmarkRunner.FormatTime(result.MaxNanoseconds),12} {result.AllocatedBytesPerOperation,12:0.##}"));
    // Notes are asked for only after Measure, because benchmarks build them from fields their runs
    // have filled.
    foreach (var note in benchmark.Notes(result))
    {
        Console.WriteLine("    " + note);
    }
}

foreach (var line in Bonebrew.Bench.Battle.BattleScaling.Summarise(results))
{
    Console.WriteLine(line);
}

if (jsonPath != null)
{
    // Written after the whole loop, so a benchmark that throws leaves no new file.
    File.WriteAllText(jsonPath, JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
}

return 0;
