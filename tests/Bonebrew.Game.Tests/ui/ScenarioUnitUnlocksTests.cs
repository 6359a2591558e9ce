/*
 * Checks which units ScenarioUnitUnlocks adds to the caller's list after a won level, using a
 * small hand-made database, and that nothing is added when no scenario list is found.
 */
using Bonebrew.Game.Strategy;
using Bonebrew.Game.UI;

namespace Bonebrew.Game.Tests.UI;

public sealed class ScenarioUnitUnlocksTests
{
    /// <summary>
    /// The level won, counted from 1, serves as the zero-based index of the next scenario: 1 picks
    /// "second". 2 picks "third", which names no units and so gives the defaults, and 9 is clamped
    /// to that same last entry.
    /// </summary>
    [Theory]
    [InlineData(1, "pikeman,miner,archer")]
    [InlineData(2, "pikeman,miner")]
    [InlineData(9, "pikeman,miner")]
    [InlineData(0, "pikeman")]
    public void A_won_level_unlocks_the_units_of_the_next_scenario_clamped_to_the_list_or_the_default_units(int playedLevel, string expected)
    {
        var list = new ScenarioDatabase { defaultUnits = ["pikeman", "miner"] };
        list.data.Add(new ScenarioData { id = "first", units = ["pikeman"] });
        list.data.Add(new ScenarioData { id = "second", units = ["pikeman", "miner", "archer"] });
        list.data.Add(new ScenarioData { id = "third" });
        var results = new List<string>();

        new ScenarioUnitUnlocks { scenarios = list }.GetUnitsUnlockedAfter(playedLevel, results);

        Assert.Equal(expected, string.Join(',', results));
    }

    [Fact]
    public void Without_a_scenario_list_nothing_is_unlocked()
    {
        using var engine = new Bonebrew.Engine.Engine();
        var results = new List<string>();
        new ScenarioUnitUnlocks().GetUnitsUnlockedAfter(1, results);
        Assert.Empty(results);
    }
}
