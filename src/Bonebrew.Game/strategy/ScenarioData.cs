using System.Globalization;
using System.Text.Json.Serialization;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// One level's script: when the enemy sends which units with what orders, the level's starting
/// values, the player's starting army, team-wide status effects, the defenders of an invasion and
/// the shop's roster. Shared and read-only once loaded; the player copies the waves it extends.
/// </summary>
public sealed class ScenarioData
{
    /// <summary>Scenario id, matched by the remote repeat list.</summary>
    public string id = string.Empty;

    /// <summary>Level duration in seconds; 0 or less takes the remote level timer. Default −1.</summary>
    public int duration = -1;

    /// <summary>Both teams' starting gold; below 0 takes the remote starting gold. Default −1.</summary>
    public int startingGold = -1;

    /// <summary>Number of player mines activated. Default 2.</summary>
    public int mines = 2;

    /// <summary>The player cauldron's maximum health, in percent of its design. Default 100.</summary>
    public int playerCauldronLife = 100;

    /// <summary>The enemy cauldron's maximum health, in percent of its design. Default 100.</summary>
    public int enemyCauldronLife = 100;

    /// <summary>Minimum seconds of level clock between two defence spawns; 0 or less disables the defence. Default 120.</summary>
    public int defenceCooldown = 120;

    /// <summary>Units the enemy spawns when the player invades.</summary>
    public List<UnitSpawn> defenders = [];

    /// <summary>Spacing of overtime waves in seconds; 0 or less disables overtime. Default 30.</summary>
    public int overtimeInterval = 30;

    /// <summary>The content of every overtime wave.</summary>
    public List<UnitSpawn> overtimeUnits = [];

    /// <summary>Units the player starts with, placed in formation before the clock opens.</summary>
    public List<UnitSpawn> initialPlayerUnits = [];

    /// <summary>Status effects applied to a whole team at the start.</summary>
    public List<InitialEffect> initialEffects = [];

    /// <summary>Unit ids the shop offers in this level (the shop's own list when empty); also the ids this level unlocks.</summary>
    public List<string> units = [];

    /// <summary>The enemy's waves, ordered by <see cref="Wave.timer"/>.</summary>
    public List<Wave> waves = [];

    /// <summary>Alias of <see cref="playerCauldronLife"/>.</summary>
    [JsonIgnore]
    public int playerProgress => playerCauldronLife;

    /// <summary>Alias of <see cref="enemyCauldronLife"/>.</summary>
    [JsonIgnore]
    public int enemyProgress => enemyCauldronLife;

    /// <summary>Orders <see cref="waves"/> by timer, keeping the authored order of equal timers.</summary>
    public void Sort() => StableSortByTimer(waves);

    /// <summary>A duration as "mm:ss", or a note that the remote timer is used for 0 or less.</summary>
    public static string ToTime(int seconds) =>
        seconds <= 0 ? "Duration is taken from config" : TimeSpan.FromSeconds(seconds).ToString(@"mm\:ss", CultureInfo.InvariantCulture);

    /// <summary>Insertion sort: stable, allocation-free, and the lists are short and nearly sorted.</summary>
    internal static void StableSortByTimer(List<Wave> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].timer > item.timer)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    public override string ToString() => $"scenario `{id}`";

    /// <summary>One wave of the enemy: when, with which order, which units.</summary>
    public sealed class Wave
    {
        /// <summary>Seconds of level clock; negative means before the start (spawned at once and placed instantly).</summary>
        public float timer;

        /// <summary>The wave's order; <c>AllAttack</c> and <c>AllDefend</c> also order every living enemy unit.</summary>
        public StrategyManager.Orders order = StrategyManager.Orders.Defend;

        public List<UnitSpawn> units = [];

        /// <summary>The wave time as "mm:ss", or a note for waves before the start.</summary>
        public string ToTime() =>
            timer < 0 ? "Will happen before game start" : TimeSpan.FromSeconds(timer).ToString(@"mm\:ss", CultureInfo.InvariantCulture);
    }

    /// <summary>A unit id and how many of it.</summary>
    public sealed class UnitSpawn
    {
        public string id = string.Empty;

        /// <summary>How many; default 1.</summary>
        public int amount = 1;

        /// <summary>Authoring icon only; never read in play.</summary>
        public string? visual;
    }

    /// <summary>A status effect held by a whole team from the start.</summary>
    public struct InitialEffect
    {
        /// <summary>Key of the status effect database.</summary>
        public string statusEffectId;

        /// <summary>0 the player's team, 1 the enemy's.</summary>
        public int team;
    }
}
