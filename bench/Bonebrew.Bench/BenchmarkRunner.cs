/*
 * Drives one benchmark through setup, warm-up, timed samples and teardown on the calling thread,
 * and reduces the samples to per-operation figures. FormatTime turns such nanosecond figures into
 * report text.
 */
using System.Diagnostics;

namespace Bonebrew.Bench;

/// <summary>Warm-up, repeated samples, medians and allocated bytes for every <see cref="Benchmark"/>.</summary>
public static class BenchmarkRunner
{
    public static BenchmarkResult Measure(Benchmark benchmark)
    {
        benchmark.Setup();
        // Setup stays outside the try, so Teardown runs only once Setup has returned, even if a
        // later run throws.
        try
        {
            for (var i = 0; i < benchmark.WarmupRuns; i++)
            {
                benchmark.Run();
            }

            // The second collection frees what finalizers released after the first, so warm-up
            // garbage weighs less on the samples.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();

            var samples = new double[benchmark.Samples];
            var operationsPerSample = (double)benchmark.RunsPerSample * benchmark.OperationsPerRun;
            // Read after the samples array is created, so that array is not counted; allocations
            // on other threads are not counted either.
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var s = 0; s < samples.Length; s++)
            {
                var start = Stopwatch.GetTimestamp();
                for (var r = 0; r < benchmark.RunsPerSample; r++)
                {
                    benchmark.Run();
                }

                var elapsed = Stopwatch.GetElapsedTime(start);
                samples[s] = elapsed.TotalNanoseconds / operationsPerSample;
            }

            var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Array.Sort(samples);
            // Needs the sorted order: 15 samples give index 7, 20 give the mean of indexes 9 and
            // 10.
            var median = samples.Length % 2 == 1
                ? samples[samples.Length / 2]
                : (samples[(samples.Length / 2) - 1] + samples[samples.Length / 2]) / 2;
            return new BenchmarkResult(
                benchmark.Name,
                benchmark.OperationName,
                median,
                samples[0],
                samples[^1],
                allocated / (operationsPerSample * samples.Length));
        }
        finally
        {
            benchmark.Teardown();
        }
    }

    /// <summary>
    /// The unit is chosen before rounding: 1,500 gives "1.50 µs".
    /// </summary>
    public static string FormatTime(double nanoseconds) => nanoseconds switch
    {
        < 1_000 => $"{nanoseconds:0.0} ns",
        < 1_000_000 => $"{nanoseconds / 1_000:0.00} µs",
        < 1_000_000_000 => $"{nanoseconds / 1_000_000:0.00} ms",
        _ => $"{nanoseconds / 1_000_000_000:0.00} s",
    };
}
