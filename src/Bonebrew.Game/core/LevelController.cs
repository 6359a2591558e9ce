using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Ai;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Core;

/// <summary>
/// The level's registry of what lives on the battlefield and the only place units are made. It
/// holds the units, towers and gold generators and advances them each dispatch in a fixed order
/// (units, generators, standing towers, the combat checker); it wires the two teams when the level
/// is set; it keeps the summon queue counts and decides the summon limits; it hands out work
/// places; and it gives the two time-dependent economy multipliers.
/// </summary>
public class LevelController : Component, IUpdatable
{
    private readonly List<Unit> _units = [];
    private readonly List<Unit> _unitsToRemove = [];
    private readonly List<ILevelTower> _towers = [];
    private readonly List<IResourceGenerator> _resourceGenerators = [];
    private readonly Dictionary<string, int> _queue = new(StringComparer.Ordinal);
    private readonly Dictionary<StrategyManager.Territory, SceneObject> _territories = [];
    private Level? _level;
    private LevelState? _state;

    /// <summary>The unit, ability and status-effect definitions units are made from.</summary>
    public CombatDefinitions? definitions;

    /// <summary>The level's team-wide status effects, handed to every unit made; found in the scene when not set.</summary>
    public UnitEffectsManager? unitEffects;

    /// <summary>
    /// Where the units' outcome rolls draw from: the level's generator (<see cref="LevelState.Random"/>,
    /// the engine's seedable one unless set; tests seed their own).
    /// </summary>
#pragma warning disable IDE1006 // The documented field name, kept as a view onto the level's state.
    public RandomGenerator random
#pragma warning restore IDE1006
    {
        get => State.Random;
        set => State.Random = value;
    }

    /// <summary>The level's interstitial pacing checker, advanced after everything else.</summary>
    public IUpdatable? combatChecker;

    /// <summary>Every registered unit of both teams, in registration order; killed units stay until the next unit update.</summary>
    public IReadOnlyList<Unit> Units => _units;

    /// <summary>Every tower of the level, cauldrons included, in hierarchy order.</summary>
    public IReadOnlyList<ILevelTower> Towers => _towers;

    /// <summary>The generators advanced each dispatch: the taken player mines, then the player cauldron's income.</summary>
    public IReadOnlyList<IResourceGenerator> ResourceGenerators => _resourceGenerators;

    /// <summary>Unit id → units of that id waiting in the summon queue; may go below 0.</summary>
    public IReadOnlyDictionary<string, int> Queue => _queue;

    /// <summary>The level's territory volumes by territory.</summary>
    public IReadOnlyDictionary<StrategyManager.Territory, SceneObject> Territories => _territories;

    public Level? Level => _level;

    /// <summary>The level this controller registers units for; the current level when it was created.</summary>
    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    /// <summary>The player team's cauldron, held by the team in the level's state.</summary>
    public SceneObject? PlayerCauldron
    {
        get => State.Team(TeamId.Player).cauldron;
        private set => State.Team(TeamId.Player).cauldron = value;
    }

    /// <summary>The enemy team's cauldron, held by the team in the level's state.</summary>
    public SceneObject? EnemyCauldron
    {
        get => State.Team(TeamId.Enemy).cauldron;
        private set => State.Team(TeamId.Enemy).cauldron = value;
    }

    public SceneObject? PlayerCircle { get; private set; }

    public SceneObject? EnemyCircle { get; private set; }

    /// <summary>The player team's formation area, held by the team in the level's state.</summary>
    public SceneObject? PlayerArea
    {
        get => State.Team(TeamId.Player).unitArea;
        private set => State.Team(TeamId.Player).unitArea = value;
    }

    /// <summary>The enemy team's formation area, held by the team in the level's state.</summary>
    public SceneObject? EnemyArea
    {
        get => State.Team(TeamId.Enemy).unitArea;
        private set => State.Team(TeamId.Enemy).unitArea = value;
    }

    /// <summary>
    /// Registers a freshly built level: its territories, each team's summoning circle, unit area and
    /// cauldron (the last of each), then the two teams and the towers. A level without a cauldron of
    /// each team gets no teams and no towers.
    /// </summary>
    public void SetLevel(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _level = level;
        var sites = level.BindSites();
        State.Sites = sites;
        foreach (var (territory, marker) in sites.Territories)
        {
            _territories[territory] = marker.SceneObject;
            FactionTerritory.AttachTo(marker, territory, State.Strategy);
        }

        foreach (var marker in sites.All)
        {
            if (marker.kind == LevelObjectKind.UnitSpawner && marker.SceneObject.ActiveInHierarchy)
            {
                UnitSpawner.AttachTo(marker, this);
            }
        }

        PlayerCircle = sites.Last(LevelObjectKind.SummoningCircle, TeamId.Player)?.SceneObject;
        EnemyCircle = sites.Last(LevelObjectKind.SummoningCircle, TeamId.Enemy)?.SceneObject;
        PlayerArea = sites.Last(LevelObjectKind.UnitArea, TeamId.Player)?.SceneObject;
        EnemyArea = sites.Last(LevelObjectKind.UnitArea, TeamId.Enemy)?.SceneObject;
        PlayerCauldron = sites.Last(LevelObjectKind.Cauldron, TeamId.Player)?.SceneObject;
        EnemyCauldron = LastEnemyCauldron(sites);

        if (PlayerCauldron == null || EnemyCauldron == null)
        {
            Log.Warning($"{level.source}: the level needs a `Cauldron` of team 0 and of team 1; no teams or towers were set up.");
            return;
        }

        var state = State;
        state.Level = level;
        var player = state.Team(TeamId.Player);
        var enemy = state.Team(TeamId.Enemy);
        player.SetEnemy(enemy);
        enemy.SetEnemy(player);
        if (state.Strategy is { } strategy)
        {
            strategy.AddTeam(player);
            strategy.AddTeam(enemy);
        }
        else
        {
            state.Register(player);
            state.Register(enemy);
        }

        var towers = new List<ILevelTower>();
        level.SceneObject.GetComponentsInChildren(towers);
        for (var i = 0; i < towers.Count; i++)
        {
            towers[i].Init(this);
        }

        _towers.AddRange(towers);
    }

    // The enemy's cauldron is the last one of any team but the player's.
    private static SceneObject? LastEnemyCauldron(LevelSites sites)
    {
        for (var i = sites.All.Count - 1; i >= 0; i--)
        {
            var marker = sites.All[i];
            if (marker.kind == LevelObjectKind.Cauldron && marker.team != TeamId.Player)
            {
                return marker.SceneObject;
            }
        }

        return null;
    }

    /// <summary>
    /// Once after the level load, from the level start: the level's animal spawners start, then the
    /// interstitial pacing checker is made, bound to this controller and advanced last each dispatch.
    /// </summary>
    public void Init()
    {
        // TODO: initialise every active animal spawner under this object here once animals exist;
        // the level files already place `AnimalSpawner` sites for them.
        if (combatChecker == null)
        {
            var state = State;
            combatChecker = new CombatChecker(this) { config = () => state.Tuning };
        }
    }

    /// <summary>The team with that id; a level without both cauldrons has none.</summary>
    public StrategyManager.Team GetTeam(int team) =>
        State.IsRegistered(team)
            ? State.Team(team)
            : throw new InvalidOperationException($"Team {team} is not set up: the level `{_level?.source}` needs a `Cauldron` of team 0 and of team 1, and teams are 0 (player) or 1 (enemy).");

    /// <summary>
    /// One dispatch, in order: killed units leave, every unit is advanced (one registered during the
    /// walk included), then the generators, the standing towers and the combat checker.
    /// </summary>
    public void GameUpdate(float deltaTime)
    {
        if (_level == null)
        {
            return;
        }

        for (var i = 0; i < _unitsToRemove.Count; i++)
        {
            _units.Remove(_unitsToRemove[i]);
        }

        _unitsToRemove.Clear();
        // PERF: by index with the count re-read, so that units made during the walk run this dispatch.
        for (var i = 0; i < _units.Count; i++)
        {
            _units[i].GameUpdate(deltaTime);
        }

        for (var i = 0; i < _resourceGenerators.Count; i++)
        {
            _resourceGenerators[i].GameUpdate(deltaTime);
        }

        for (var i = 0; i < _towers.Count; i++)
        {
            if (_towers[i].IsAvailable)
            {
                _towers[i].GameUpdate(deltaTime);
            }
        }

        combatChecker?.GameUpdate(deltaTime);
    }

    /// <summary>
    /// Makes a unit: checks the summon limit, builds the unit (an AI worker or fighter unless its template brings a unit) from the worker or fighter template with
    /// its visual (a plain placeholder body when a template is missing), sets it up with its team,
    /// definition and order, gives it its behaviour tree, and registers it. Returns null when the limit refuses (never for team 1).
    /// An id the unit database does not define throws, naming the id.
    /// </summary>
    public Unit? CreateUnit(int team, string unitId, Vector3 position, StrategyManager.Orders orders, bool instantPosition, BehaviourType behaviourOverride)
    {
        var database = RequireDefinitions().units;
        if (!CanSummonUnit(team, unitId))
        {
            return null;
        }

        var data = database.GetUnitData(unitId);
        var teamInfo = GetTeam(team);
        var isWorker = (data.unitCategory & UnitCategory.Worker) != 0;
        var templates = Engine.Templates;
        var unitKey = isWorker ? database.unitWorkerPrefab : database.unitDefaultPrefab;
        var root = unitKey != null && templates.TryGet(unitKey, out var unitTemplate)
            ? unitTemplate.Instantiate(position, Quaternion.Identity)
            : new SceneObject(data.ToId()).At(position);
        var unit = root.GetComponent<Unit>() ?? (isWorker ? root.AddComponent<AIWorker>() : root.AddComponent<AIFighter>());
        var visualKey = data.prefab ?? database.GetDefaultPrefab();
        if (visualKey != null && templates.TryGet(visualKey, out var visual))
        {
            // One template serves both teams: the body takes the colours of the unit's team.
            visual.Instantiate(root.Transform).GetComponent<Bonebrew.Game.Units.Visuals.UnitBody>()?.SetTeam(team);
        }
        else
        {
            new SceneObject("Body (placeholder)", root.Transform);
        }

        if (root.GetComponentInChildren<Collider>(includeInactive: true) == null)
        {
            // A body the area queries can find, for units whose template brings no collider.
            var body = root.AddComponent<CapsuleCollider>();
            body.Radius = Math.Max(data.sizeRadius, Collider.MinimumSize);
            body.Height = Math.Max(2f, body.Radius * 2f);
            body.Center = Vector3.UnitY;
            body.IsTrigger = true;
            root.Layer = team == TeamId.Player ? Unit.PlayerUnitLayer : Unit.EnemyUnitLayer;
        }

        unit.definitions = definitions;
        unit.teamEffects = unitEffects;
        unit.random = random;
        unit.levelController = this;
        unit.Setup(teamInfo, data, orders);
        unit.behaviourType = behaviourOverride != BehaviourType.Unset ? behaviourOverride : data.behaviourType;
        unit.instantSetup = instantPosition;
        if (unit is AIUnit aiUnit)
        {
            aiUnit.SetupUnitBehaviour(unit.behaviourType);
        }
        if (team == TeamId.Player && database.statusPrefab != null && templates.TryGet(database.statusPrefab, out var statusTemplate))
        {
            var display = statusTemplate.Instantiate(root.Transform).GetComponent<UnitStatusDisplay>();
            display?.Init(unit);
        }

        AddUnit(unit);
        return unit;
    }

    /// <summary>Registers a unit: under this object (its position kept as local values), on the nearest walkable node, last in <see cref="Units"/>.</summary>
    public void AddUnit(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var local = unit.Transform.Position;
        unit.Transform.SetParent(Transform, worldPositionStays: false);
        unit.Transform.LocalPosition = local;
        if (SceneObject.Scene?.FindSystem<NavigationWorld>() is { Graph: not null } navigation
            && navigation.TryGetNearestWalkable(unit.Transform.Position, float.PositiveInfinity, out var node))
        {
            unit.Transform.Position = node;
        }

        unit.levelController = this;
        _units.Add(unit);
        GameEvents.RaiseUnitCreated(unit);
    }

    /// <summary>Marks a killed unit for removal at the start of the next unit update; until then it stays and is advanced.</summary>
    public void KillUnit(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        _unitsToRemove.Add(unit);
    }

    /// <summary>Sets the order of every living unit of a team, showing it over each.</summary>
    public void SetTeamOrders(int team, StrategyManager.Orders orders)
    {
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (unit.IsAvailable && unit.GetTeamId() == team)
            {
                unit.SetOrders(orders, true);
            }
        }
    }

    /// <summary>
    /// Whether a unit of <paramref name="id"/> may be summoned for <paramref name="team"/>: the enemy
    /// always may; the player's fighters are bounded by <see cref="CanSummonFighter"/>; a worker needs
    /// a free place for every living and queued worker of its kind (followers at the team's
    /// cauldrons, miners at its active mines).
    /// </summary>
    public bool CanSummonUnit(int team, string id)
    {
        if (team == TeamId.Enemy)
        {
            return true;
        }

        var data = RequireDefinitions().units.GetUnitData(id);
        if ((data.unitCategory & UnitCategory.Worker) == 0)
        {
            return CanSummonFighter(data);
        }

        var kind = data.behaviourType;
        var queued = _queue.GetValueOrDefault(data.ToId());
        var living = 0;
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (unit.IsAvailable && unit.Data is { } unitData && (unitData.unitCategory & UnitCategory.Worker) != 0 && unitData.behaviourType == kind)
            {
                living++;
            }
        }

        var slots = 0;
        if (kind == BehaviourType.Follower)
        {
            for (var i = 0; i < _towers.Count; i++)
            {
                if (_towers[i].IsCauldron && _towers[i].Team == team)
                {
                    slots += _towers[i].FollowerSlotCount;
                }
            }
        }
        else
        {
            for (var i = 0; i < _resourceGenerators.Count; i++)
            {
                if (_resourceGenerators[i].IsMine && _resourceGenerators[i].Team == team)
                {
                    slots += _resourceGenerators[i].WorkerSlotCount;
                }
            }
        }

        return living + queued < slots;
    }

    /// <summary>
    /// Whether the player may have another fighter: skeletons always; otherwise the living player
    /// fighters (dead ones not yet removed included, skeletons not) and every queued unit (none for a
    /// miner) must stay below the positions of the player's unit area. Without an area there is no bound.
    /// </summary>
    public bool CanSummonFighter(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if ((data.type & UnitType.Skeleton) != 0)
        {
            return true;
        }

        if (PlayerArea?.GetComponent<IUnitArea>() is not { } area)
        {
            return true;
        }

        var queued = 0;
        if ((data.type & UnitType.Miner) == 0)
        {
            foreach (var count in _queue.Values)
            {
                queued += count;
            }
        }

        var living = 0;
        for (var i = 0; i < _units.Count; i++)
        {
            var unit = _units[i];
            if (unit.GetTeamId() == TeamId.Player && unit.Data is { } unitData && (unitData.unitCategory & UnitCategory.Worker) == 0 && (unitData.type & UnitType.Skeleton) == 0)
            {
                living++;
            }
        }

        return queued + living < area.PositionCount;
    }

    /// <summary>A free work place for a worker by its kind: followers at cauldrons, miners at mines; null for other kinds.</summary>
    public WorkerSlot? GetFreeWorkerSlot(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return unit.Data?.behaviourType switch
        {
            BehaviourType.Follower => GetFreeFollowerSlot(unit.GetTeamId()),
            BehaviourType.Miner => GetFreeMinerSlot(unit.GetTeamId()),
            _ => null,
        };
    }

    /// <summary>The first free place at an advanced mine of the team that is not full.</summary>
    public WorkerSlot? GetFreeMinerSlot(int team)
    {
        for (var i = 0; i < _resourceGenerators.Count; i++)
        {
            var generator = _resourceGenerators[i];
            if (generator.IsMine && generator.Team == team && !generator.IsAtCapacity && generator.GetFreeWorkerSlot() is { } slot)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>The first free follower place at a cauldron of the team.</summary>
    public WorkerSlot? GetFreeFollowerSlot(int team)
    {
        for (var i = 0; i < _towers.Count; i++)
        {
            var tower = _towers[i];
            if (tower.IsCauldron && tower.Team == team && tower.GetFreeFollowerSlot() is { } slot)
            {
                return slot;
            }
        }

        return null;
    }

    /// <summary>
    /// Chooses the level's player mines: the first <paramref name="count"/> (all when fewer, none for 0
    /// or less) are switched on and advanced, the rest switched off; the player cauldron's income is
    /// always advanced, last. A level without that income is invalid content.
    /// </summary>
    public void SetMines(int count)
    {
        var generators = new List<IResourceGenerator>();
        SceneObject.GetComponentsInChildren(generators, includeInactive: true);
        IResourceGenerator? cauldron = null;
        _resourceGenerators.Clear();
        var taken = 0;
        for (var i = 0; i < generators.Count; i++)
        {
            var generator = generators[i];
            generator.BindTo(this);
            if (generator.IsPlayerCauldronGenerator)
            {
                cauldron ??= generator;
                continue;
            }

            if (!generator.IsMine || generator.Team != TeamId.Player)
            {
                continue;
            }

            var take = taken < count;
            generator.SceneObject.SetActive(take);
            if (take)
            {
                _resourceGenerators.Add(generator);
                taken++;
            }
        }

        if (cauldron == null)
        {
            throw new InvalidOperationException($"{_level?.source ?? "level"}: the player's `Cauldron` has no gold generator; every level needs one.");
        }

        _resourceGenerators.Add(cauldron);
    }

    /// <summary>The remote gold multiplier once the level clock is past its delay (strictly), else 1.</summary>
    public float GetGoldMultiplier()
    {
        var config = State.Tuning;
        return GameTime.TimePassed > config.gold_multiplier_delay ? config.gold_multiplier : 1f;
    }

    /// <summary>The remote recruit-cooldown multiplier once the level clock is past its delay (strictly), else 1.</summary>
    public float GetCooldownMultiplier()
    {
        var config = State.Tuning;
        return GameTime.TimePassed > config.cooldown_multiplier_delay ? config.cooldown_multiplier : 1f;
    }

    /// <summary>A unit id joined the summon queue.</summary>
    public void OnQueueUnit(string id) => _queue[id] = _queue.GetValueOrDefault(id) + 1;

    /// <summary>A unit id left the summon queue; the count is not held at 0.</summary>
    public void OnDequeueUnit(string id) => _queue[id] = _queue.GetValueOrDefault(id) - 1;

    protected override void Awake()
    {
        _state ??= LevelState.Current;
        _state.Controller ??= this;
    }

    protected override void OnEnable()
    {
        GameEvents.OnQueueUnit += OnQueueUnit;
        GameEvents.OnDequeueUnit += OnDequeueUnit;
    }

    protected override void OnDisable()
    {
        GameEvents.OnQueueUnit -= OnQueueUnit;
        GameEvents.OnDequeueUnit -= OnDequeueUnit;
    }

    private CombatDefinitions RequireDefinitions() =>
        definitions ?? throw new InvalidOperationException("The level controller has no unit definitions; load them (DefinitionLoader) and set `definitions` before units are made.");
}
