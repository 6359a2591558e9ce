using Bonebrew.Engine.Input;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Character;

/// <summary>
/// The person playing: owns the player character, hands it the stick input, places it at the
/// level's hero spawn site (hidden until the level begins), brings it back after death, and turns
/// the orders key into the army's attack and defend order. Registered in the level's state as
/// <see cref="LevelState.Player"/>.
/// </summary>
public sealed class Player : Component, IUpdatable
{
    /// <summary>Distance in front of the own cauldron the hero stands when a level has no spawn site.</summary>
    public const float CauldronSpawnDistance = 5f;

    private readonly List<string> _perks = [];
    private PlayerCharacter? _character;
    private LevelState? _state;
    private StrategyManager.Orders _announcedOrders = StrategyManager.Orders.Defend;
    private Action<Vector2>? _onInput;
    private Action<bool>? _onToggled;
    private Action? _onGameLoaded;
    private Vector3 _spawn;
    private bool _hasSpawn;

    /// <summary>Offset added to the spawn point (debug).</summary>
    public Vector3 _debugSpawnPosOffset;

    /// <summary>The scene core this player is advanced by.</summary>
    public CoreSceneManager? gameManager;

    /// <summary>The key that toggles the army between attack and defend. Default Space.</summary>
    public Key ordersKey = Key.Space;

    /// <summary>What the current hero did this level.</summary>
    public HeroStats Stats { get; } = new();

    public IReadOnlyList<string> Perks => _perks;

    public LevelState State
    {
        get => _state ??= LevelState.Current;
        set => _state = value;
    }

    public PlayerCharacter? GetCharacter() => _character is { IsDestroyed: false } c ? c : null;

    /// <summary>The spawn point: the level's hero spawn site, else in front of the own cauldron, plus the debug offset.</summary>
    public Vector3 GetTempSpawnPos()
    {
        if (!_hasSpawn)
        {
            _spawn = FindSpawn(State);
            _hasSpawn = true;
        }

        return _spawn + _debugSpawnPosOffset;
    }

    /// <summary>
    /// Makes the hero of <paramref name="data"/> at the spawn point (the previous one goes), a unit of
    /// the player's team on <c>Defend</c>, hidden until <see cref="Respawn"/>, and the follow camera's target.
    /// </summary>
    public PlayerCharacter SetCharacter(UnitData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_character is { IsDestroyed: false } old)
        {
            old.SceneObject.Destroy();
        }

        var state = State;
        var spawn = GetTempSpawnPos();
        var forward = state.Level is { } level ? CameraPlacement.LevelForward(level) : MathX.Forward;
        var root = new SceneObject("Hero", Transform);
        root.Transform.SetPositionAndRotation(spawn, MathX.LookRotation(forward));
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = MathF.Max(data.sizeRadius, 0.4f);
        capsule.Height = 2.2f;
        capsule.Center = new Vector3(0f, 1.1f, 0f);
        root.AddComponent<CharacterMotor>();
        root.AddComponent<CharacterMovement>();
        root.AddComponent<PlayerCombatComponent>();
        var character = root.AddComponent<PlayerCharacter>();
        character.stats = Stats;
        var templates = Engine.Templates;
        var visualKey = data.prefab ?? state.Definitions?.units.GetDefaultPrefab();
        if (visualKey != null && templates.TryGet(visualKey, out var visual))
        {
            visual.Instantiate(root.Transform).GetComponent<Units.Visuals.UnitBody>()?.SetTeam(TeamId.PlayerValue);
        }

        character.definitions = state.Definitions;
        character.teamEffects = SceneObject.FindFirstOfKind<UnitEffectsManager>();
        character.random = state.Random;
        character.levelController = state.Controller;
        character.Setup(state.Team(TeamId.Player), data, StrategyManager.Orders.Defend);
        character.behaviourType = BehaviourType.Unset;
        _character = character;
        _announcedOrders = state.Team(TeamId.Player).orders;
        The.CameraManager?.SetFollowTarget(root.Transform);
        HideCharacter();
        return character;
    }

    /// <summary>Takes the hero off the field (until the level begins).</summary>
    public void HideCharacter() => GetCharacter()?.SceneObject.SetActive(false);

    /// <summary>Brings the hero to the spawn point with full health (the level start and the death popup's revive).</summary>
    public void Respawn() => GetCharacter()?.Respawn(GetTempSpawnPos());

    /// <summary>The stick input, passed on while the hero is there and alive.</summary>
    public void HandleControlsInput(Vector2 input)
    {
        if (GetCharacter() is { IsAvailable: true } character)
        {
            character.HandleInput(input);
        }
    }

    /// <summary>Makes <paramref name="unit"/> the hero's preferred target when it is alive (a tap on it).</summary>
    public void SetSuggestedTarget(Unit unit)
    {
        if (unit is { IsAvailable: true } && GetCharacter()?.Combat is { } combat)
        {
            combat.suggestedTarget = unit;
            SuggestedTarget = unit;
        }
    }

    /// <summary>The unit last made the hero's preferred target.</summary>
    public Unit? SuggestedTarget { get; private set; }

    /// <summary>Sends the army to attack, or calls it back to defend; what the orders key does.</summary>
    public void ToggleOrders()
    {
        if (State.Strategy is not { } strategy)
        {
            return;
        }

        var next = strategy.GetOrders(TeamId.Player) == StrategyManager.Orders.Attack ? StrategyManager.Orders.Defend : StrategyManager.Orders.Attack;
        strategy.SetOrders(TeamId.Player, next);
    }

    public bool HasPerk(string perk) => _perks.Contains(perk);

    public void AddPerk(string perk)
    {
        ArgumentException.ThrowIfNullOrEmpty(perk);
        _perks.Add(perk);
    }

    /// <summary>One dispatch: the hero's own update, and the order change told to it.</summary>
    public void GameUpdate(float deltaTime)
    {
        if (GetCharacter() is not { } character || !character.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        character.GameUpdate(deltaTime);
        var orders = State.Team(TeamId.Player).orders;
        if (orders != _announcedOrders)
        {
            _announcedOrders = orders;
            character.OnAttackOrderChange(orders);
        }
    }

    protected override void Awake()
    {
        _state ??= LevelState.Current;
        _state.Player = this;
        _onInput = HandleControlsInput;
        _onToggled = OnControlsToggled;
        _onGameLoaded = OnGameLoaded;
    }

    protected override void OnEnable()
    {
        Controls.OnInputChanged += _onInput;
        Controls.OnControlsToggled += _onToggled;
        GameEvents.OnGameLoaded += _onGameLoaded;
        (gameManager ?? The.GameManager)?.SubscribeForUpdate(this);
    }

    protected override void OnDisable()
    {
        Controls.OnInputChanged -= _onInput;
        Controls.OnControlsToggled -= _onToggled;
        GameEvents.OnGameLoaded -= _onGameLoaded;
        (gameManager ?? The.GameManager)?.UnsubscribeForUpdate(this);
    }

    protected override void OnDestroy()
    {
        if (_state?.Player == this)
        {
            _state.Player = null;
        }
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ordersKey) && GameTime.canProgressTime && Engine.Clock.TimeScale > 0f)
        {
            ToggleOrders();
        }
    }

    private void OnControlsToggled(bool enabled)
    {
        if (!enabled)
        {
            GetCharacter()?.ClearInput();
        }
    }

    private void OnGameLoaded()
    {
        _hasSpawn = false;
        if (State.Definitions?.units.playerData is { } data && State.IsRegistered(TeamId.PlayerValue))
        {
            SetCharacter(data);
        }
    }

    private static Vector3 FindSpawn(LevelState state)
    {
        if (state.Sites.First(LevelObjectKind.PlayerSpawn) is { } site)
        {
            return site.Transform.Position;
        }

        var forward = state.Level is { } level ? CameraPlacement.LevelForward(level) : MathX.Forward;
        if (state.Team(TeamId.Player).cauldron is { IsDestroyed: false } cauldron)
        {
            return cauldron.Transform.Position + (forward * CauldronSpawnDistance);
        }

        return state.Level?.Transform.Position ?? Vector3.Zero;
    }
}
