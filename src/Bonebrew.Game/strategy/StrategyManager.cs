using Bonebrew.Game.Core;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// The scene's registry of the two teams (0 the player's, 1 the enemy's) and the owner of the
/// level's strategic state. Advanced by the scene core while the level clock runs. The teams
/// themselves belong to the level's state; the manager is the view the game reaches them through.
/// </summary>
public partial class StrategyManager : Component, IUpdatable
{
    private LevelState? _state;

    /// <summary>Whether the scenario is advanced.</summary>
    public bool _receiveUpdate = true;

    /// <summary>The level's two teams, the player's first (registered or not).</summary>
    public IReadOnlyList<Team> Teams => State.Teams;

    /// <summary>Raised once per level when the level has loaded (the level set-up hangs here).</summary>
    public event Action? LevelSetUp;

    /// <summary>The level this manager belongs to; the current level when it was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>Registers a team with the level under its id, replacing one with the same id.</summary>
    public void AddTeam(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        State.Register(team);
    }

    /// <summary>The team with that id; asking for a team the level did not register is a content error.</summary>
    public Team GetTeam(int teamId) =>
        State.IsRegistered(teamId) ? State.Team(teamId) : throw new InvalidOperationException($"Team {teamId} is not registered; the level needs a cauldron of both teams.");

    public bool TryGetTeam(int teamId, out Team team)
    {
        var registered = State.IsRegistered(teamId);
        team = registered ? State.Team(teamId) : null!;
        return registered;
    }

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
        if (State.Level is { } level)
        {
            SetUpUnitAreas(level);
        }

        StartScenario();
        ApplyCauldronLife();
        _receiveUpdate = true;
        LevelSetUp?.Invoke();
    }

    protected override void Awake()
    {
        _state ??= LevelState.Current;
        _state.Strategy ??= this;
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
