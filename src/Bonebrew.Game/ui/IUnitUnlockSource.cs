namespace Bonebrew.Game.UI;

/// <summary>
/// Which unit ids a finished level unlocks: the scenario list answers it (the units of the
/// scenario after the one played, or the default units when it lists none).
/// </summary>
public interface IUnitUnlockSource
{
    /// <summary>Adds to <paramref name="results"/> the unit ids that the level after saved level <paramref name="playedLevel"/> brings, in order.</summary>
    void GetUnitsUnlockedAfter(int playedLevel, List<string> results);
}
