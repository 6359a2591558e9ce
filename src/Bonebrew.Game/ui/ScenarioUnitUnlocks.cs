using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.UI;

/// <summary>
/// The units a won level unlocks, read from the scenario list of the running level: those of the
/// scenario at the next level's position (clamped to the list), or the list's default units when
/// that scenario names none. Without a scenario list (a scene without a strategy manager) nothing
/// is unlocked.
/// </summary>
public sealed class ScenarioUnitUnlocks : IUnitUnlockSource
{
    /// <summary>The list to read; the running level's strategy manager's when null.</summary>
    public ScenarioDatabase? scenarios;

    public void GetUnitsUnlockedAfter(int playedLevel, List<string> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var list = scenarios ?? LevelState.Current.Strategy?.GetScenarioConfig();
        if (list == null || list.data.Count == 0)
        {
            if (list != null)
            {
                results.AddRange(list.defaultUnits);
            }

            return;
        }

        // Saved level n is level index n - 1, so the next level's index is the played level number.
        var next = list.data[Math.Clamp(playedLevel, 0, list.data.Count - 1)];
        results.AddRange(next.units is { Count: > 0 } units ? units : list.defaultUnits);
    }
}
