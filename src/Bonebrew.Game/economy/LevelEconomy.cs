namespace Bonebrew.Game.Economy;

/// <summary>
/// Starts a level's economy once the level is set up: the level's mine and circle markers become
/// mines and summoning circles (each team's record gets its circle), both teams' inventories are
/// reset to the scenario's starting gold, and the scenario's number of player mines is switched on
/// so that income flows. Lives on the scene core's object beside the strategy manager.
/// </summary>
public sealed class LevelEconomy : Component
{
    private static readonly ScenarioData s_defaults = new();

    private readonly List<LevelObject> _markers = [];
    private StrategyManager? _strategy;

    /// <summary>The level controller whose mines are chosen; the one on this object when not set.</summary>
    public LevelController? levelController;

    /// <summary>True once this level's economy has started.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Raised once per level, after the inventories are reset and the mines chosen.</summary>
    public event Action? Ready;

    /// <summary>Sets the economy up for <paramref name="level"/> with <paramref name="scenario"/> (the defaults of a scenario when none).</summary>
    public void SetUp(Level level, ScenarioData? scenario)
    {
        ArgumentNullException.ThrowIfNull(level);
        var controller = levelController ??= GetComponent<LevelController>() ?? The.Find<LevelController>(false);
        _markers.Clear();
        level.SceneObject.GetComponentsInChildren(_markers, includeInactive: true);
        SummoningCircle? playerCircle = null;
        SummoningCircle? enemyCircle = null;
        var hasCauldronIncome = false;
        foreach (var marker in _markers)
        {
            switch (marker.kind)
            {
                case LevelObjectKinds.Mine:
                    ResourceMine.AttachTo(marker);
                    break;
                case LevelObjectKinds.SummoningCircle when marker.team == 0:
                    // The player's circle stays visible even when units should appear round the
                    // player character: until the character exists, they appear at the circle.
                    playerCircle = SummoningCircle.AttachTo(marker);
                    break;
                case LevelObjectKinds.SummoningCircle when marker.team == 1:
                    enemyCircle = SummoningCircle.AttachTo(marker);
                    break;
                case LevelObjectKinds.Cauldron when marker.team == 0:
                    hasCauldronIncome |= marker.GetComponent<ResourceGenerator>() is { IsMine: false };
                    break;
                default:
                    break;
            }
        }

        _markers.Clear();
        _strategy ??= GetComponent<StrategyManager>() ?? The.Find<StrategyManager>(false);
        if (_strategy is { } strategy)
        {
            if (strategy.TryGetTeam(0, out var player))
            {
                player.summoningCircle = playerCircle;
            }

            if (strategy.TryGetTeam(1, out var enemy))
            {
                enemy.summoningCircle = enemyCircle;
            }
        }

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

    protected override void OnEnable()
    {
        _strategy ??= GetComponent<StrategyManager>() ?? The.Find<StrategyManager>(false);
        if (_strategy != null)
        {
            _strategy.LevelSetUp += OnLevelSetUp;
        }
    }

    protected override void OnDisable()
    {
        if (_strategy != null)
        {
            _strategy.LevelSetUp -= OnLevelSetUp;
        }
    }

    private void OnLevelSetUp()
    {
        if (The.Find<Level>(false) is { } level)
        {
            SetUp(level, _strategy?.GetCurrentScenario());
        }
    }
}
