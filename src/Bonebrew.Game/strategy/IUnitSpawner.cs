namespace Bonebrew.Game.Strategy;

/// <summary>
/// What the scenario player needs from the level's unit runtime: create a unit, order a team, and
/// put freshly made instant units on their formation places. The level controller implements it.
/// </summary>
public interface IUnitSpawner
{
    /// <summary>
    /// Creates a unit of <paramref name="unitId"/> for <paramref name="team"/> at
    /// <paramref name="position"/> (world units) holding <paramref name="orders"/> (only
    /// <c>Defend</c> or <c>Attack</c>). With <paramref name="instant"/> the unit skips its summoning
    /// and is placed by the next <see cref="PlaceInstantUnits"/>. Returns false when the unit was
    /// refused (the player's army is at its limit).
    /// </summary>
    bool CreateUnit(string unitId, int team, Vector3 position, StrategyManager.Orders orders, bool instant);

    /// <summary>
    /// Summons a unit the way the shop does: through the team's summoning circle (its ring round
    /// the spawn point and its summon effect). A runtime without circles makes it at a point of the
    /// team's site in <paramref name="sites"/>, which is all this default does. Returns false when refused.
    /// </summary>
    bool Summon(string unitId, int team, ScenarioSites sites, StrategyManager.Orders orders, bool instant) =>
        CreateUnit(unitId, team, sites.NextPoint(team), orders, instant);

    /// <summary>Gives <paramref name="orders"/> to <paramref name="team"/> and every living unit of it.</summary>
    void SetOrders(int team, StrategyManager.Orders orders);

    /// <summary>Moves every unit still waiting for its instant set-up onto its formation place, at once.</summary>
    void PlaceInstantUnits();
}
