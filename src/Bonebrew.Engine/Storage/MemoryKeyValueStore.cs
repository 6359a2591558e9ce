namespace Bonebrew.Engine;

/// <summary>A store that keeps everything in memory; for tests and runs that must leave no trace.</summary>
public sealed class MemoryKeyValueStore : KeyValueStore
{
    /// <summary>How many flushes actually wrote something.</summary>
    public int WriteCount { get; private set; }

    protected override void Persist(IReadOnlyDictionary<string, StoreValue> entries) => WriteCount++;
}
