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

    /// <summary>Gives <paramref name="orders"/> to every living unit of <paramref name="team"/>.</summary>
    void SetOrders(int team, StrategyManager.Orders orders);

    /// <summary>Moves every unit still waiting for its instant set-up onto its formation place, at once.</summary>
    void PlaceInstantUnits();
}
