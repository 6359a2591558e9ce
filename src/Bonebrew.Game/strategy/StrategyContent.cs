using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// The authored strategy data of a run: the scenario catalogue and the formation grids by name.
/// Loaded once, after the unit definitions it is checked against, and shared read-only by every level.
/// </summary>
public sealed class StrategyContent
{
    public StrategyContent(ScenarioDatabase scenarios, IReadOnlyDictionary<string, UnitGridData> formations)
    {
        ArgumentNullException.ThrowIfNull(scenarios);
        ArgumentNullException.ThrowIfNull(formations);
        Scenarios = scenarios;
        Formations = formations;
    }

    public ScenarioDatabase Scenarios { get; }

    /// <summary>Formation name (a unit area's <c>formation</c> setting) → its grid.</summary>
    public IReadOnlyDictionary<string, UnitGridData> Formations { get; }

    /// <summary>
    /// Loads the catalogue and the named formations through <paramref name="assets"/>, checking the
    /// unit and status-effect ids against <paramref name="definitions"/>. Both are loaded and checked
    /// before failing, so one start-up reports the problems of both.
    /// </summary>
    public static async Task<StrategyContent> LoadAsync(AssetLoader assets, CombatDefinitions definitions, IEnumerable<string> formationNames)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(definitions);
        ArgumentNullException.ThrowIfNull(formationNames);
        var scenarios = ScenarioLoader.LoadAsync(assets, definitions.units, definitions.statusEffects);
        var formations = FormationLoader.LoadAsync(assets, formationNames, definitions.units);
        try
        {
            await Task.WhenAll(scenarios, formations);
        }
        catch (DefinitionException)
        {
            if (scenarios.Exception?.InnerException is DefinitionException scenarioErrors && formations.Exception?.InnerException is DefinitionException formationErrors)
            {
                throw new DefinitionException("Scenarios and formations failed to load", [.. scenarioErrors.Problems, .. formationErrors.Problems]);
            }

            throw;
        }

        return new StrategyContent(await scenarios, await formations);
    }
}
