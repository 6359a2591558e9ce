namespace Bonebrew.Bench;

/// <summary>What one benchmark measured: medians over its samples, per operation.</summary>
/// <param name="Name">The benchmark's name.</param>
/// <param name="OperationName">What one operation is.</param>
/// <param name="MedianNanoseconds">Median time of one operation, in nanoseconds.</param>
/// <param name="MinNanoseconds">Fastest sample's time of one operation, in nanoseconds.</param>
/// <param name="MaxNanoseconds">Slowest sample's time of one operation, in nanoseconds.</param>
/// <param name="AllocatedBytesPerOperation">Bytes allocated on the benchmark's thread per operation, over all measured runs.</param>
public sealed record BenchmarkResult(
    string Name,
    string OperationName,
    double MedianNanoseconds,
    double MinNanoseconds,
    double MaxNanoseconds,
    double AllocatedBytesPerOperation);
