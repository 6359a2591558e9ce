namespace Bonebrew.Bench;

/// <summary>
/// One benchmark: <see cref="Setup"/> once, then <see cref="Run"/> many times. A run may do several
/// operations (say 10,000 queries); <see cref="OperationsPerRun"/> turns run times into times per
/// operation. Subclasses are found by reflection, so a new benchmark is only a new class.
/// </summary>
public abstract class Benchmark
{
    /// <summary>Name used in the report and for filtering on the command line, like "engine/tick-10k".</summary>
    public abstract string Name { get; }

    /// <summary>How many operations one <see cref="Run"/> performs. Default 1.</summary>
    public virtual int OperationsPerRun => 1;

    /// <summary>What one operation is, for the report ("tick", "query").</summary>
    public virtual string OperationName => "op";

    /// <summary>Runs done before measuring, so that tiered compilation and caches settle.</summary>
    public virtual int WarmupRuns => 50;

    /// <summary>Samples taken; the report gives their median.</summary>
    public virtual int Samples => 15;

    /// <summary>Runs per sample.</summary>
    public virtual int RunsPerSample => 20;

    public virtual void Setup()
    {
    }

    public abstract void Run();

    public virtual void Teardown()
    {
    }

    /// <summary>Extra lines for the report (for example "times faster than real time").</summary>
    public virtual IEnumerable<string> Notes(BenchmarkResult result) => [];
}
