/*
 * Pins down the contract of the in-memory key-value store: typed reads with fallbacks, replacement
 * across types, deletion, flushing that tracks changes, and refusal of non-finite floats. Each
 * test builds its own store, so no state passes between them. Results are observed through the
 * getters, HasKey, Count and WriteCount.
 */
using Bonebrew.Engine;

namespace Bonebrew.Engine.Tests.Storage;

public sealed class MemoryKeyValueStoreTests
{
    [Fact]
    public void ValuesReadBackAsTheTypeTheyWereWrittenWith()
    {
        var store = new MemoryKeyValueStore();
        store.SetString("name", "bones");
        store.SetInt("level", 7);
        store.SetFloat("volume", 0.25f);

        Assert.Equal("bones", store.GetString("name"));
        Assert.Equal(7, store.GetInt("level"));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        // Another type gives the fallback, never a conversion.
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal("none", store.GetString("level", "none"));
        Assert.Equal(9f, store.GetFloat("level", 9f));
        Assert.Equal(3, store.GetInt("missing", 3));
    }

    [Fact]
    public void WritingAnotherTypeReplacesTheValue()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("key", 1);
        store.SetString("key", "text");

        // The integer is gone, so GetInt gives its default of 0. The count of 1 below shows that
        // both types share one set of keys.
        Assert.Equal(0, store.GetInt("key"));
        Assert.Equal("text", store.GetString("key"));
        Assert.Equal(1, store.Count);
    }

    [Fact]
    public void DeleteAndDeleteAllRemoveKeys()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("a", 1);
        store.SetInt("b", 2);

        store.DeleteKey("a");
        // Removing a key that was never set must pass without an exception.
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void FlushWritesOnlyWhenSomethingChanged()
    {
        var store = new MemoryKeyValueStore();
        store.Flush();
        Assert.Equal(0, store.WriteCount);

        store.SetInt("a", 1);
        store.Flush();
        // The first flush cleared the pending change, so this one must not raise WriteCount.
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        // Writing the value it already holds, deleting a missing key or clearing an empty store is no change.
        store.SetInt("a", 1);
        store.DeleteKey("missing");
        store.Flush();
        Assert.Equal(1, store.WriteCount);

        // The first call removes "a" and is a change; the second finds nothing to remove. Together
        // they must lead to one write, taking the count from 1 to 2.
        store.DeleteAll();
        store.DeleteAll();
        store.Flush();
        Assert.Equal(2, store.WriteCount);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void NonFiniteFloatsAreRejected(float value)
    {
        var store = new MemoryKeyValueStore();
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("volume", value));
        Assert.Contains("`volume`", error.Message);
        // The value must be checked before it is stored, so a rejected write leaves no key behind.
        Assert.False(store.HasKey("volume"), $"value {value} was stored");
    }
}
