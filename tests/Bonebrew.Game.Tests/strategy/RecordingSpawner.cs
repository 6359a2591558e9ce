using System.Numerics;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Tests.Strategy;

/// <summary>A unit runtime that only writes down what the scenario player asked of it, in order.</summary>
internal sealed class RecordingSpawner : IUnitSpawner, ITeamEffects
{
    public readonly List<string> calls = [];
    public readonly List<Vector3> positions = [];

    /// <summary>How many more units of team 0 are accepted; negative for no limit.</summary>
    public int playerRoom = -1;

    public bool CreateUnit(string unitId, int team, Vector3 position, StrategyManager.Orders orders, bool instant)
    {
        if (team == 0 && playerRoom == 0)
        {
            calls.Add($"refused {unitId}");
            return false;
        }

        if (team == 0 && playerRoom > 0)
        {
            playerRoom--;
        }

        calls.Add($"create {unitId} team {team} {orders}{(instant ? " instant" : string.Empty)}");
        positions.Add(position);
        return true;
    }

    public void SetOrders(int team, StrategyManager.Orders orders) => calls.Add($"orders team {team} {orders}");

    public void PlaceInstantUnits() => calls.Add("place");

    public void AddTeamStatusEffect(int team, string statusEffectId) => calls.Add($"effect {statusEffectId} team {team}");

    /// <summary>The calls that created units, one line each.</summary>
    public List<string> Created() => calls.FindAll(static c => c.StartsWith("create ", StringComparison.Ordinal));

    public string Dump() => string.Join(" | ", calls);
}
