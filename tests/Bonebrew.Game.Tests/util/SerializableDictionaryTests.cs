/*
 * Checks that SerializableDictionary reads and writes its JSON form of parallel "keys" and
 * "values" lists through GameJson.
 */
using System.Text.Json;
using Bonebrew.Engine;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Tests.Util;

public sealed class SerializableDictionaryTests
{
    [Fact]
    public void ParallelListsFillTheMapInOrderAndComeBack()
    {
        var map = GameJson.Deserialize<SerializableDictionary<string, int>>("{\"keys\":[\"a\",\"b\",\"a\"],\"values\":[1,2,3]}", GameJson.Content)!;

        // The duplicate key "a" takes the later value, 3, but keeps its first position, so it is
        // still written ahead of "b".
        Assert.Equal(3, map["a"]);
        Assert.Equal(2, map["b"]);
        Assert.Equal("{\"keys\":[\"a\",\"b\"],\"values\":[3,2]}", GameJson.Serialize(map, GameJson.Content));
    }

    [Fact]
    public void ListsOfDifferentLengthsAreRejected()
    {
        var error = Assert.Throws<JsonException>(() => GameJson.Deserialize<SerializableDictionary<string, int>>("{\"keys\":[\"a\",\"b\"],\"values\":[1]}", GameJson.Content));
        Assert.Contains("2 entries", error.Message);
    }

    /// <summary>
    /// An absent list is tolerated, unlike two lists of unequal length, which throw.
    /// </summary>
    [Fact]
    public void AMissingListLeavesTheMapEmpty() =>
        Assert.Empty(GameJson.Deserialize<SerializableDictionary<string, int>>("{\"keys\":[\"a\"]}", GameJson.Content)!);
}
