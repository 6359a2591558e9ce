using Bonebrew.Game.Persistence;

namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    /// <summary>The scenario catalogue; scene data.</summary>
    public ScenarioDatabase? scenarios;

    /// <summary>The level's unit runtime; found on the manager's own object at level set-up when not set.</summary>
    public IUnitSpawner? unitSpawner;

    /// <summary>The level's team-wide effects; found on the manager's own object at level set-up when not set.</summary>
    public ITeamEffects? teamEffects;

    /// <summary>Where each team's units appear; read from the level's markers at level set-up when not set.</summary>
    public ScenarioSites? sites;

    private ScenarioPlayer? _scenarioPlayer;

    /// <summary>The scenario player of this level, from level set-up on.</summary>
    public ScenarioPlayer? ScenarioPlayer => _scenarioPlayer;

    /// <summary>The scenario selected for this level, from level set-up on.</summary>
    public ScenarioData? GetCurrentScenario() => _scenarioPlayer?.GetCurrentScenario();

    public ScenarioDatabase? GetScenarioConfig() => scenarios;

    /// <summary>The level duration in seconds; the remote level timer before a scenario is selected.</summary>
    public int GetScenarioDuration() => _scenarioPlayer?.GetScenarioDuration() ?? State.Tuning.level_timer_seconds;

    /// <summary>A unit of the player's team entered the enemy's territory: the enemy may send its defenders.</summary>
    public void OnEnterEnemyTerritory() => _scenarioPlayer?.TriggerDefence();

    /// <summary>Selects and prepares this level's scenario, when a catalogue and a unit runtime are there.</summary>
    private void StartScenario()
    {
        unitSpawner ??= GetComponent<IUnitSpawner>();
        teamEffects ??= GetComponent<ITeamEffects>();
        if (scenarios == null || unitSpawner == null)
        {
            return;
        }

        sites ??= State.Level is { } level ? ScenarioSites.FromLevel(level) : new ScenarioSites();
        _scenarioPlayer = new ScenarioPlayer(scenarios, SaveController.General.GetLevelIndex(), unitSpawner, sites, teamEffects, State.Tuning);
    }
}
