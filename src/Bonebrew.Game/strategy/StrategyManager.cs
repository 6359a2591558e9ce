namespace Bonebrew.Game.Strategy;

/// <summary>
/// The scene's registry of the two teams (0 the player's, 1 the enemy's) and the owner of the
/// level's strategic state. Advanced by the scene core while the level clock runs.
/// </summary>
public partial class StrategyManager : Component, IUpdatable
{
    private readonly Dictionary<int, Team> _teamMap = [];

    /// <summary>Whether the scenario is advanced.</summary>
    public bool _receiveUpdate = true;

    /// <summary>The teams by id, team 0 first.</summary>
    public IReadOnlyDictionary<int, Team> Teams => _teamMap;

    /// <summary>Raised once per level when the level has loaded (the level set-up hangs here).</summary>
    public event Action? LevelSetUp;

    /// <summary>Stores a team under its id, replacing one with the same id.</summary>
    public void AddTeam(Team team) => _teamMap[team.teamId] = team;

    /// <summary>The team with that id; asking for a team the level did not register is a content error.</summary>
    public Team GetTeam(int teamId) =>
        _teamMap.TryGetValue(teamId, out var team) ? team : throw new InvalidOperationException($"Team {teamId} is not registered; the level needs a cauldron of both teams.");

    public bool TryGetTeam(int teamId, out Team team) => _teamMap.TryGetValue(teamId, out team!);

    public virtual void GameUpdate(float deltaTime)
    {
        if (_receiveUpdate)
        {
            _scenarioPlayer?.GameUpdate(deltaTime);
        }
    }

    /// <summary>The level set-up, run when <see cref="GameEvents.OnGameLoaded"/> is raised.</summary>
    public virtual void OnGameLoaded()
    {
        if (The.Find<Level>(false) is { } level)
        {
            SetUpUnitAreas(level);
        }

        StartScenario();
        ApplyCauldronLife();
        _receiveUpdate = true;
        LevelSetUp?.Invoke();
    }

    protected override void OnEnable()
    {
        The.GameManager?.SubscribeForUpdate(this);
        GameEvents.OnGameLoaded += OnGameLoaded;
    }

    protected override void OnDisable()
    {
        The.GameManager?.UnsubscribeForUpdate(this);
        GameEvents.OnGameLoaded -= OnGameLoaded;
    }
}
