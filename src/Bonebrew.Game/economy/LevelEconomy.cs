using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;

namespace Bonebrew.Game.Economy;

/// <summary>
/// Starts a level's economy once the level is set up: the level's mine and circle sites become
/// mines and summoning circles (each team's record gets its circle), both teams' inventories are
/// reset to the scenario's starting gold, and the scenario's number of player mines is switched on
/// so that income flows. Lives on the scene core's object beside the strategy manager, and
/// advances both teams' recruiters in the level's dispatch, so recruit cooldowns run on the level clock.
/// </summary>
public sealed class LevelEconomy : Component, IUpdatable
{
    private static readonly ScenarioData s_defaults = new();

    private LevelState? _state;
    private StrategyManager? _strategy;
    private Action? _onLevelSetUp;

    /// <summary>The level controller whose mines are chosen; the level's when not set.</summary>
    public LevelController? levelController;

    /// <summary>The level this economy runs; the current level when it was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>True once this level's economy has started.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Raised once per level, after the inventories are reset and the mines chosen.</summary>
    public event Action? Ready;

    /// <summary>Sets the economy up for <paramref name="level"/> with <paramref name="scenario"/> (the defaults of a scenario when none).</summary>
    public void SetUp(Level level, ScenarioData? scenario)
    {
        ArgumentNullException.ThrowIfNull(level);
        var state = State;
        var controller = levelController ?? state.Controller;
        var sites = level.Sites.All.Count > 0 ? level.Sites : level.BindSites();
        SummoningCircle? playerCircle = null;
        SummoningCircle? enemyCircle = null;
        var hasCauldronIncome = false;
        foreach (var marker in sites.All)
        {
            switch (marker.kind)
            {
                case LevelObjectKind.Mine:
                    ResourceMine.AttachTo(marker);
                    break;
                case LevelObjectKind.SummoningCircle when marker.team == TeamId.Player:
                    // The player's circle stays visible even when units should appear round the
                    // player character: until the character exists, they appear at the circle.
                    playerCircle = SummoningCircle.AttachTo(marker, controller);
                    break;
                case LevelObjectKind.SummoningCircle when marker.team == TeamId.Enemy:
                    enemyCircle = SummoningCircle.AttachTo(marker, controller);
                    break;
                case LevelObjectKind.Cauldron when marker.team == TeamId.Player:
                    hasCauldronIncome |= marker.GetComponent<ResourceGenerator>() is { IsMine: false };
                    break;
                default:
                    break;
            }
        }

        state.Team(TeamId.Player).summoningCircle = playerCircle;
        state.Team(TeamId.Enemy).summoningCircle = enemyCircle;
        InstanceInventory.Init(scenario);
        if (controller != null)
        {
            if (hasCauldronIncome)
            {
                controller.SetMines((scenario ?? s_defaults).mines);
            }
            else
            {
                Log.Error($"{level.source}: the player's `Cauldron` has no gold generator, so the level has no income; use the `Cauldron_Player` template.");
            }
        }

        IsReady = true;
        Ready?.Invoke();
    }

    /// <summary>Advances both teams' recruiters: their cooldowns and queued summons.</summary>
    public void GameUpdate(float deltaTime)
    {
        var teams = State.Teams;
        for (var i = 0; i < teams.Count; i++)
        {
            teams[i].recruiter?.GameUpdate(deltaTime);
        }
    }

    protected override void Awake()
    {
        _state ??= LevelState.Current;
        _state.Economy ??= this;
    }

    protected override void OnEnable()
    {
        The.GameManager?.SubscribeForUpdate(this);
        _strategy ??= GetComponent<StrategyManager>() ?? State.Strategy;
        if (_strategy != null)
        {
            _strategy.LevelSetUp += _onLevelSetUp ??= OnLevelSetUp;
        }
    }

    protected override void OnDisable()
    {
        The.GameManager?.UnsubscribeForUpdate(this);
        if (_strategy != null && _onLevelSetUp != null)
        {
            _strategy.LevelSetUp -= _onLevelSetUp;
        }
    }

    private void OnLevelSetUp()
    {
        if (State.Level is { } level)
        {
            SetUp(level, _strategy?.GetCurrentScenario());
        }
    }
}
