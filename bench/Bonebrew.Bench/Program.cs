using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Bonebrew.Bench;

// Usage: Bonebrew.Bench [filter ...] [--json FILE] [--list]
// Runs every benchmark whose name contains one of the filters (all when none is given).
var filters = new List<string>();
string? jsonPath = null;
var listOnly = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--json" when i + 1 < args.Length:
            jsonPath = args[++i];
            break;
        case "--list":
            listOnly = true;
            break;
        default:
            filters.Add(args[i]);
            break;
    }
}

var benchmarks = typeof(Benchmark).Assembly.GetTypes()
    .Where(t => t.IsSubclassOf(typeof(Benchmark)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null)
    .Select(t => (Benchmark)Activator.CreateInstance(t)!)
    .Where(b => filters.Count == 0 || filters.Exists(f => b.Name.Contains(f, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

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

var results = new List<BenchmarkResult>();
Console.WriteLine($"{"benchmark",-40} {"median",12} {"min",12} {"max",12} {"bytes/op",12}");
foreach (var benchmark in benchmarks)
{
    var result = BenchmarkRunner.Measure(benchmark);
    results.Add(result);
    Console.WriteLine(string.Create(
        CultureInfo.InvariantCulture,
        $"{result.Name + " (per " + result.OperationName + ")",-40} {BenchmarkRunner.FormatTime(result.MedianNanoseconds),12} {BenchmarkRunner.FormatTime(result.MinNanoseconds),12} {BenchmarkRunner.FormatTime(result.MaxNanoseconds),12} {result.AllocatedBytesPerOperation,12:0.##}"));
    foreach (var note in benchmark.Notes(result))
    {
        Console.WriteLine("    " + note);
    }
}

if (jsonPath != null)
{
    File.WriteAllText(jsonPath, JsonSerializer.Serialize(results, new JsonSerializerOptions { WriteIndented = true }));
}

return 0;
