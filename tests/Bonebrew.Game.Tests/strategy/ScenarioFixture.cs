using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>Small scenarios built in code, each showing one rule.</summary>
internal static class ScenarioFixture
{
    public static ScenarioData.UnitSpawn Spawn(string id, int amount = 1) => new() { id = id, amount = amount };

    public static ScenarioData.Wave Wave(float timer, StrategyManager.Orders order, params ScenarioData.UnitSpawn[] units) =>
        new() { timer = timer, order = order, units = [.. units] };

    public static ScenarioDatabase Catalogue(params ScenarioData[] scenarios)
    {
        var database = new ScenarioDatabase();
        database.data.AddRange(scenarios);
        return database;
    }

    /// <summary>A catalogue of <paramref name="count"/> empty scenarios with ids s0, s1, ...</summary>
    public static ScenarioDatabase Numbered(int count)
    {
        var database = new ScenarioDatabase();
        for (var i = 0; i < count; i++)
        {
            database.data.Add(new ScenarioData { id = "s" + i });
        }

        return database;
    }
}
