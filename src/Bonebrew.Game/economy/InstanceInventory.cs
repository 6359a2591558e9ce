using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Economy;

/// <summary>
/// Each team's bones and gold for the level under way (team 0 the player's, 1 the enemy's). Every
/// spending and earning goes through here; changes of the player's amounts are announced on
/// <see cref="GameEvents.OnResourceAmountChanged"/>, synchronously, so handlers read the new amount.
/// Reset by <see cref="Init(int)"/> at every level start. The amounts belong to the teams of the
/// current level's state (<see cref="LevelState"/>); these operations are a view onto them.
/// </summary>
public static class InstanceInventory
{
    /// <summary>One team's amounts; both 0 when made.</summary>
    public sealed class Resources
    {
        public int bone;
        public int gold;
    }

    /// <summary>
    /// Resets both teams for a new level from the scenario's starting gold, or the remote
    /// <c>starting_gold_value</c> when the scenario gives a negative one (or there is no scenario).
    /// </summary>
    public static void Init(ScenarioData? scenario) =>
        Init(scenario is { startingGold: >= 0 } ? scenario.startingGold : LevelState.Current.Tuning.starting_gold_value);

    /// <summary>Resets both teams to <paramref name="startingGold"/> gold and no bones, then announces the player's gold once (as a rise).</summary>
    public static void Init(int startingGold)
    {
        // Fresh records: nothing of a previous level survives.
        foreach (var team in LevelState.Current.Teams)
        {
            team.resources = new Resources { gold = startingGold, bone = 0 };
        }

        GameEvents.RaiseResourceAmountChanged(LootElement.Type.Gold, true);
    }

    /// <summary>The team's record (both amounts 0 when the level began). Teams are 0 and 1.</summary>
    public static Resources GetResourceData(int team)
    {
        if (!TeamId.IsTeam(team))
        {
            throw new ArgumentOutOfRangeException(nameof(team), $"Inventory: team {team} is not a team; use 0 (player) or 1 (enemy).");
        }

        return LevelState.Current.Team(team).resources;
    }

    /// <summary>
    /// Adds a signed amount. A withdrawal the team cannot cover in full, or a kind other than bones
    /// and gold, changes nothing and announces nothing; otherwise a change of the player's team is
    /// announced, as a rise only when <paramref name="amount"/> is above 0.
    /// </summary>
    public static void AddResource(int team, LootElement.Type type, int amount)
    {
        var record = GetResourceData(team);
        // Widened, so that int.MinValue cannot wrap into a requirement that is always met.
        if (amount < 0 && GetResourceCount(team, type) < -(long)amount)
        {
            return;
        }

        switch (type)
        {
            case LootElement.Type.Gold:
                record.gold += amount;
                break;
            case LootElement.Type.Bone:
                record.bone += amount;
                break;
            default:
                return;
        }

        if (team == TeamId.Player)
        {
            GameEvents.RaiseResourceAmountChanged(type, amount > 0);
        }
    }

    /// <summary>Takes a non-negative amount away, all or nothing; a negative amount is ignored.</summary>
    public static void RemoveResource(int team, LootElement.Type type, int amount)
    {
        if (amount >= 0)
        {
            AddResource(team, type, -amount);
        }
    }

    /// <summary>Whether the team holds more than 0 of the kind.</summary>
    public static bool HasResource(int team, LootElement.Type type) => GetResourceCount(team, type) > 0;

    /// <summary>Whether the team holds at least <paramref name="amount"/>; for a kind other than bones and gold the count is -1.</summary>
    public static bool HasEnough(int team, LootElement.Type type, int amount) => GetResourceCount(team, type) >= amount;

    /// <summary>The amount held, or -1 for a kind other than bones and gold.</summary>
    public static int GetResourceCount(int team, LootElement.Type type)
    {
        var record = GetResourceData(team);
        return type switch
        {
            LootElement.Type.Gold => record.gold,
            LootElement.Type.Bone => record.bone,
            _ => -1,
        };
    }
}
