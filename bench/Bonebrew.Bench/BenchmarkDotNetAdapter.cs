using BenchmarkDotNet.Attributes;

namespace Bonebrew.Bench;

/// <summary>
/// Runs the same <see cref="Benchmark"/> classes under BenchmarkDotNet (<c>--bdn</c>), one case per
/// benchmark name. BenchmarkDotNet reports per call of <see cref="Benchmark.Run"/>; divide by the
/// benchmark's operations per run for the per-operation figures the plain harness prints.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkDotNetAdapter
{
    private Benchmark? _benchmark;

    /// <summary>The names to run, set from the command line's filters before BenchmarkDotNet starts.</summary>
    public static List<string> SelectedNames { get; } = [];

    public static IEnumerable<string> Names => SelectedNames;

    [ParamsSource(nameof(Names))]
    public string Name { get; set; } = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _benchmark = BenchmarkCatalogue.Create(Name);
        _benchmark.Setup();
    }

    [Benchmark]
    public void Run() => _benchmark!.Run();

    [GlobalCleanup]
    public void Cleanup() => _benchmark?.Teardown();
}
