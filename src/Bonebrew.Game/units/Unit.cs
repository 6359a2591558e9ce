using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>
/// The run-time object of everything that fights or can be fought. It holds its definition, team
/// and order, base stats and integer health, its own status effects and its combat component; it
/// turns every delivered effect into health changes, status effects and death, and sends the
/// feedback effects back to itself as the attacker. Made only by the level controller, which calls
/// <see cref="Setup"/> once and <see cref="GameUpdate"/> once a frame.
/// </summary>
public class Unit : Component, ITargetable, IStatusEffectReceiver
{
    /// <summary>Physics layers of targetable bodies (the player character and both teams' units: 9, 11, 12).</summary>
    public const int TargetLayerMask = 6656;

    /// <summary>Layer of the player team's unit bodies.</summary>
    public const int PlayerUnitLayer = 11;

    /// <summary>Layer of the enemy team's unit bodies.</summary>
    public const int EnemyUnitLayer = 12;

    private static readonly int s_statCount = Enum.GetValues<EffectType>().Length;

    private readonly float[] _generalStats = new float[s_statCount];
    // PERF: the effect lists start with room for the few kinds a unit carries, so that its first
    // status effects in battle do not grow them.
    private readonly List<StatusEffect> _allEffects = new(8);
    private readonly List<StatusEffect> _teamScratch = [];

    // PERF: stats are read every frame (speed, damage, maximum health) but change only when an
    // effect arrives, ends or is upgraded, a base value is set, or the team's effects or the
    // unit's order change; the effect list and each final stat are kept until then.
    private readonly float[] _finalStats = new float[s_statCount];
    private ulong _finalKnown;
    private bool _effectsStale = true;
    private UnitEffectsManager? _cachedTeamEffects;
    private int _cachedTeamEffectsVersion;
    private StrategyManager.Team? _cachedTeam;
    private int _cachedTeamId;
    private UnitData? _cachedData;
    private StrategyManager.Orders _cachedOrders;

#pragma warning disable IDE1006 // The documented field names.
    protected CombatComponent? _combat;
    protected UnitData? _data;
    protected StrategyManager.Orders _orders;
    protected readonly List<StatusEffect> _statusEffects = new(4);

    // PERF: the first status effects a unit gains are made with the unit, so that a hit in battle
    // allocates nothing; a unit that gains more kinds than this makes the rest when they come.
    private const int SpareStatusEffects = 4;
    private readonly Stack<StatusEffect> _spareStatusEffects = new(SpareStatusEffects);
    private Template? _damageNumbers;
    private bool _damageNumbersLooked;
    protected readonly List<StrategyManager.Territory> _currentTerritory = [];
    protected int _health;
    protected bool _ignoreTeamOrders;
    protected string _uid = string.Empty;
#pragma warning restore IDE1006

    /// <summary>Where projectiles are launched from; none: in front of the unit.</summary>
    public Transform? attackPoint;

    /// <summary>The behaviour tree the unit runs: its creator's override, else the definition's.</summary>
    public BehaviourType behaviourType;

    /// <summary>Set by the level controller at creation: place the unit at its first destination at once.</summary>
    public bool instantSetup;

    /// <summary>The unit's team; set by <see cref="Setup"/>.</summary>
    public StrategyManager.Team? teamInfo;

    /// <summary>The level the unit is registered with; null for a unit outside a level (tests).</summary>
    public LevelController? levelController;

    /// <summary>The definitions the unit's starting effects and visuals are looked up in.</summary>
    public CombatDefinitions? definitions;

    /// <summary>The team-wide status effects that also shape this unit's stats; none: only its own.</summary>
    public UnitEffectsManager? teamEffects;

    /// <summary>Where the unit's outcome rolls (effect chances) draw from; the engine's shared generator unless set.</summary>
    public RandomGenerator random = EngineRandom.Shared;

    /// <summary>Raised first when the unit dies.</summary>
    public event Action<Unit>? onKilled;

    /// <summary>Raised with the new health when health changes.</summary>
    public event Action<float> onHealthChanged = static _ => { };

    /// <summary>Order or work-status notification for the icon over the unit.</summary>
    public event Action<UnitStatusDisplay.Status>? onStatusChanged;

    /// <summary>Raised with the health removed by one delivery, for the floating damage number.</summary>
    public event Action<Unit, int>? onDamageNumbers;

    /// <summary>Current health; 0 or less is dead.</summary>
    public int Health => _health;

    public UnitData? Data => _data;

    /// <summary>The unit id, <see cref="UnitData.ToId"/> of its definition.</summary>
    public string Uid => _uid;

    public StrategyManager.Orders Orders => _orders;

    public CombatComponent? Combat => _combat;

    /// <summary>The unit's own status effects in arrival order; ended ones stay, inactive.</summary>
    public IReadOnlyList<StatusEffect> StatusEffects => _statusEffects;

    /// <summary>Territory volumes the unit is inside, in entry order.</summary>
    public List<StrategyManager.Territory> Territories => _currentTerritory;

    public bool IgnoresTeamOrders => _ignoreTeamOrders;

    public bool IsAvailable => _health > 0;

    public StrategyManager.Territory CurrentTerritory => _currentTerritory.Count > 0 ? _currentTerritory[0] : StrategyManager.Territory.Invalid;

    /// <summary>A float amount of health as whole health: to nearest, ties to even (2.5 → 2, 3.5 → 4, −2.5 → −2).</summary>
    public static int RoundHealth(float value)
    {
        if (float.IsNaN(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), "A health amount is NaN; effect values must be finite numbers.");
        }

        return (int)Math.Clamp(MathF.Round(value, MidpointRounding.ToEven), int.MinValue / 2f, int.MaxValue / 2f);
    }

    /// <summary>
    /// Sets the unit up once: its definition, team and order, its combat component, base stats, full
    /// health, and its starting status effects (after health, so a starting maximum-health effect
    /// raises the maximum without filling it).
    /// </summary>
    public virtual void Setup(StrategyManager.Team team, UnitData data, StrategyManager.Orders orders)
    {
        ArgumentNullException.ThrowIfNull(team);
        ArgumentNullException.ThrowIfNull(data);
        _uid = data.ToId();
        teamInfo = team;
        while (_spareStatusEffects.Count < SpareStatusEffects)
        {
            _spareStatusEffects.Push(StatusEffect.Spare(this));
        }

        _data = data;
        _orders = orders;
        _combat ??= GetComponent<CombatComponent>() ?? SceneObject.AddComponent<CombatComponent>();
        _combat.Setup(this, data);
        SetStatValue(EffectType.Speed, data.movementSpeed);
        SetStatValue(EffectType.MaxHealth, data.maxHealth);
        SetStatValue(EffectType.Damage, data.damage);
        SetStatValue(EffectType.Armor, 0);
        _health = RoundHealth(GetFinalStatValue(EffectType.MaxHealth));
        ResetBars();
        _ignoreTeamOrders = (data.type & UnitType.Tower) != 0;
        var statusDatabase = definitions?.statusEffects;
        for (var i = 0; i < data.effects.Count; i++)
        {
            var effect = statusDatabase?.Search(data.effects[i]) ?? Effect.Empty;
            if (effect.application == EffectApplication.ApplyAsStatus)
            {
                ApplyStatusEffect(effect);
            }
        }
    }

    /// <summary>
    /// Gives the unit its own copy of its definition (same id; a level's guard with its own aggro
    /// radii) and whether it ignores team orders. The combat component is bound to the copy.
    /// </summary>
    public void UseOwnDefinition(UnitData copy, bool ignoreTeamOrders)
    {
        ArgumentNullException.ThrowIfNull(copy);
        _data = copy;
        _ignoreTeamOrders = ignoreTeamOrders;
        _combat?.Setup(this, copy);
    }

    /// <summary>One frame: combat, then the own status effects, then (enemy units) the call to attack.</summary>
    public virtual void GameUpdate(float deltaTime)
    {
        if (_health <= 0)
        {
            return;
        }

        _combat?.GameUpdate(deltaTime);
        // PERF: by index with the count re-read; a tick may add to the list while it is walked.
        for (var i = 0; i < _statusEffects.Count; i++)
        {
            _statusEffects[i].GameUpdate(deltaTime);
        }

        if (teamInfo is { teamId: TeamId.EnemyValue } && _combat is { HasTarget: true } && _orders == StrategyManager.Orders.Defend && !_ignoreTeamOrders)
        {
            // An enemy unit that engages anything while defending turns its whole team to attack.
            // Through the strategy manager, so that the team's stored order is what its units hold.
            if (levelController?.State.Strategy is { } strategy)
            {
                strategy.SetOrders(teamInfo.teamId, StrategyManager.Orders.Attack);
            }
            else
            {
                levelController?.SetTeamOrders(teamInfo.teamId, StrategyManager.Orders.Attack);
            }
        }
    }

    /// <summary>
    /// Delivers effects in order, each target stat of each effect on its own: the receiver filter
    /// (and its chance roll) per stat, then heal, maximum health, damage (after armour, never more
    /// than the health left) or a status effect. Stops once the unit is dead.
    /// </summary>
    public EffectResult ApplyEffects(ReadOnlySpan<Effect> effects)
    {
        if (_health <= 0 || _data == null)
        {
            return EffectResult.Empty;
        }

        var damageTaken = 0;
        for (var e = 0; e < effects.Length && _health > 0; e++)
        {
            ref readonly var effect = ref effects[e];
            var stats = effect.targetStats.Span;
            for (var s = 0; s < stats.Length && _health > 0; s++)
            {
                if (!effect.CanEffect(_data, random))
                {
                    continue;
                }

                switch (stats[s])
                {
                    case EffectType.Heal:
                        if (effect.application == EffectApplication.ApplyAsStatus)
                        {
                            ApplyStatusEffect(effect);
                        }
                        else
                        {
                            var heal = UnitEffectsManager.ReceiveEffect(effect, GetAllEffects());
                            ModifyHealth(RoundHealth(heal.value));
                        }

                        break;
                    case EffectType.MaxHealth:
                        ApplyStatusEffect(effect);
                        var b = GetOriginalStatValue(EffectType.MaxHealth);
                        var gain = effect.operationType == StatOperation.Multiplicative ? (b * effect.value) - b : b + effect.value - b;
                        ModifyHealth(gain);
                        break;
                    case EffectType.DealDamage:
                        if (effect.application == EffectApplication.ApplyAsStatus)
                        {
                            ApplyStatusEffect(effect);
                        }
                        else
                        {
                            damageTaken += TakeDamage(UnitEffectsManager.ReceiveEffect(effect, GetAllEffects()).value);
                        }

                        break;
                    default:
                        ApplyStatusEffect(effect);
                        break;
                }
            }
        }

        if (damageTaken > 0)
        {
            DisplayDamageNumbers(damageTaken);
        }

        return new EffectResult(damageTaken, this, _statusEffects);
    }

    /// <summary>Adds a status effect, or lets a held one with the same uid absorb it. Nothing for a dead unit or an instant effect.</summary>
    public void ApplyStatusEffect(in Effect effect)
    {
        if (_health <= 0 || effect.application == EffectApplication.Instant)
        {
            return;
        }

        if (!string.IsNullOrEmpty(effect.uid) && UnitEffectsManager.StackEffect(effect.uid, effect, _statusEffects))
        {
            MarkEffectsChanged();
            return;
        }

        if (_spareStatusEffects.TryPop(out var spare))
        {
            // Told of first and listed after, as a newly made one is.
            spare.Begin(effect);
            _statusEffects.Add(spare);
            MarkEffectsChanged();
            return;
        }

        _statusEffects.Add(new StatusEffect(this, effect, StatusEffectRequirement.None));
        MarkEffectsChanged();
    }

    /// <summary>
    /// Adds a signed amount of health, rounded half to even and held to [0, maximum]. The death
    /// handling runs when health reaches 0 from above, once; a positive amount revives a dead unit.
    /// </summary>
    public virtual void ModifyHealth(float value)
    {
        var old = _health;
        var delta = RoundHealth(value);
        var max = Math.Max(RoundHealth(GetFinalStatValue(EffectType.MaxHealth)), 0);
        _health = (int)Math.Clamp((long)old + delta, 0, max);
        if (_health != old)
        {
            onHealthChanged((float)_health);
        }

        if (_health <= 0 && old > 0)
        {
            OnKilled();
        }
    }

    /// <summary>Kills at once; nothing for a dead unit.</summary>
    public virtual void ForceKill()
    {
        if (_health <= 0)
        {
            return;
        }

        _health = 0;
        OnKilled();
    }

    /// <summary>Death: <see cref="onKilled"/>, the combat component drops everything, the hub hears of it, the level lets the unit go.</summary>
    protected virtual void OnKilled()
    {
        onKilled?.Invoke(this);
        _combat?.OnKilled();
        GameEvents.RaiseUnitDied(this);
        // TODO: the death sound, once the sound set is reachable from the unit runtime.
        levelController?.KillUnit(this);
    }

    /// <summary>Ends every own status effect (character units do this when they die).</summary>
    protected void DeactivateStatusEffects()
    {
        for (var i = 0; i < _statusEffects.Count; i++)
        {
            _statusEffects[i].Deactivate();
        }
    }

    /// <summary>
    /// The attacker's side of one delivery: its active own status effects, then the ability's
    /// definition effects, as feedback (life steal, heal on kill, convert on kill). Nothing while dead.
    /// </summary>
    public void ApplyFeedbackResult(AbilityData ability, in EffectResult result)
    {
        ArgumentNullException.ThrowIfNull(ability);
        if (_health <= 0)
        {
            return;
        }

        for (var i = 0; i < _statusEffects.Count; i++)
        {
            var statusEffect = _statusEffects[i];
            if (statusEffect.Active)
            {
                ApplyFeedback(statusEffect.Data, result);
            }
        }

        var effects = ability.effectsForApplying;
        for (var i = 0; i < effects.Length; i++)
        {
            ApplyFeedback(effects[i], result);
        }
    }

    /// <summary>Base value of a stat; 0 when never set.</summary>
    public float GetOriginalStatValue(EffectType stat) => _generalStats[(int)stat];

    public void SetStatValue(EffectType stat, float value)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), $"Unit `{_uid}`: stat `{stat}` set to {value}; stats must be finite numbers.");
        }

        _generalStats[(int)stat] = value;
        _finalKnown &= ~(1UL << (int)stat);
    }

    /// <summary>Adds <paramref name="additive"/> to a stat's base value (perks).</summary>
    public void ModifyStatValue(EffectType stat, float additive) => SetStatValue(stat, GetOriginalStatValue(stat) + additive);

    /// <summary>The base value folded through every active status effect of <see cref="GetAllEffects()"/>, in order.</summary>
    public float GetFinalStatValue(EffectType stat)
    {
        var all = GetAllEffects();
        var bit = 1UL << (int)stat;
        if ((_finalKnown & bit) != 0)
        {
            return _finalStats[(int)stat];
        }

        var value = GetOriginalStatValue(stat);
        for (var i = 0; i < all.Count; i++)
        {
            var statusEffect = all[i];
            if (statusEffect.Active)
            {
                value = statusEffect.Data.Evaluate(stat, value);
            }
        }

        _finalStats[(int)stat] = value;
        _finalKnown |= bit;
        return value;
    }

    /// <summary>Whether an active own status effect lists the stat (team-wide effects are not consulted).</summary>
    public bool HasActiveEffect(EffectType stat)
    {
        for (var i = 0; i < _statusEffects.Count; i++)
        {
            if (_statusEffects[i].Active && _statusEffects[i].Data.Touches(stat))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The own status effects, then the team-wide ones that apply to this unit now, without
    /// duplicates. The list is reused: it holds until the next call.
    /// </summary>
    public IReadOnlyList<StatusEffect> GetAllEffects()
    {
        // PERF: one list per unit, refilled only when what it is made of has changed.
        var teamVersion = teamEffects?.Version ?? 0;
        if (_effectsStale
            || _cachedTeamEffects != teamEffects
            || _cachedTeamEffectsVersion != teamVersion
            || _cachedTeam != teamInfo
            || _cachedTeamId != (teamInfo?.teamId ?? 0)
            || _cachedData != _data
            || _cachedOrders != _orders)
        {
            FillAllEffects(_allEffects);
            _effectsStale = false;
            _finalKnown = 0;
            _cachedTeamEffects = teamEffects;
            _cachedTeamEffectsVersion = teamVersion;
            _cachedTeam = teamInfo;
            _cachedTeamId = teamInfo?.teamId ?? 0;
            _cachedData = _data;
            _cachedOrders = _orders;
        }

        return _allEffects;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with <see cref="GetAllEffects()"/>.</summary>
    public void GetAllEffects(List<StatusEffect> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        var all = GetAllEffects();
        results.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            results.Add(all[i]);
        }
    }

    /// <summary>Lets the next stat read fold the effects afresh (an own status effect started, ended or changed).</summary>
    protected void MarkEffectsChanged()
    {
        _effectsStale = true;
        _finalKnown = 0;
    }

    void IStatusEffectReceiver.OnStatusEffectChanged(StatusEffect statusEffect) => MarkEffectsChanged();

    private void FillAllEffects(List<StatusEffect> results)
    {
        results.Clear();
        results.AddRange(_statusEffects);
        if (teamEffects == null || teamInfo == null || !teamEffects.GetStatusList(teamInfo.teamId, this, _teamScratch))
        {
            return;
        }

        for (var i = 0; i < _teamScratch.Count; i++)
        {
            if (!_statusEffects.Contains(_teamScratch[i]))
            {
                results.Add(_teamScratch[i]);
            }
        }
    }

    /// <summary>Sets the order; with <paramref name="invokeDisplay"/> the icon shows Attack for the attack order and Defence for any other.</summary>
    public void SetOrders(StrategyManager.Orders order, bool invokeDisplay)
    {
        _orders = order;
        if (invokeDisplay)
        {
            onStatusChanged?.Invoke(order == StrategyManager.Orders.Attack ? UnitStatusDisplay.Status.Attack : UnitStatusDisplay.Status.Defence);
        }
    }

    /// <summary>Raises the order or work-status notification.</summary>
    public void RaiseStatusChanged(UnitStatusDisplay.Status status) => onStatusChanged?.Invoke(status);

    /// <summary>False while an active own status effect stuns the unit.</summary>
    public virtual bool CanUseAbilities() => !HasActiveEffect(EffectType.Stun);

    /// <summary>Whether distance alone lets a target go.</summary>
    public virtual bool CanAutoDeaggro() => true;

    /// <summary>Called when an ability fires; unit kinds play their attack here.</summary>
    public virtual void Attack(AbilityData ability, ITargetable target)
    {
    }

    /// <summary>Shows the health one delivery removed as a floating number.</summary>
    public virtual void DisplayDamageNumbers(int damage)
    {
        onDamageNumbers?.Invoke(this, damage);
        if (!_damageNumbersLooked)
        {
            // Looked up once, found or not: a level without the template shows no numbers.
            _damageNumbers = Engine.Templates.TryGet(Visuals.UnitVisualKeys.FloatingNumber, out var found) ? found : null;
            _damageNumbersLooked = true;
        }

        if (_damageNumbers == null)
        {
            return;
        }

        FloatingNumber.SpawnDamageTaken(_damageNumbers, damage, DamageNumberAnchor(), DamageNumberSize, 0.5f);
    }

    /// <summary>Height of a unit's damage numbers above its root, in world units.</summary>
    public const float DamageNumberHeight = 2.5f;

    /// <summary>Size of a unit's damage numbers against a plain floating number; large enough to read from the battle camera.</summary>
    public const float DamageNumberScale = 1.6f;

    /// <summary>Where this unit's damage numbers start (they spread half a unit sideways from it).</summary>
    protected virtual Vector3 DamageNumberAnchor() => GetPosition(UnitBone.Root) + new Vector3(0f, DamageNumberHeight, 0f);

    /// <summary>Size of this unit's damage numbers against a plain floating number.</summary>
    protected virtual float DamageNumberSize => DamageNumberScale;

    /// <summary>Where projectiles leave from: the attack point, else 1 up and 1 ahead of the unit.</summary>
    public Vector3 GetAttackPosition() => attackPoint != null ? attackPoint.Position : Transform.Position + Vector3.UnitY + MathX.Rotate(Transform.Rotation, Vector3.UnitZ);

    /// <summary>Where the health bar floats: 1 above the head.</summary>
    public virtual Vector3 GetHealthBarPosition() => GetPosition(UnitBone.Head) + Vector3.UnitY;

    /// <summary>The unit's health bar over it, or null before <see cref="SetupHealthBar"/> and once it went back to its pool.</summary>
    public UI.World.UIUnitHealthBar? HealthBar => _uiHealthBar is { } bar && bar.Unit == this ? bar : null;

    private UI.World.UIUnitHealthBar? _uiHealthBar;

    /// <summary>Gives the unit its pooled health bar (none when the interface's templates are not registered); called by the subclasses' set-up.</summary>
    public void SetupHealthBar() => _uiHealthBar = HealthBar ?? UI.World.UIUnitHealthBar.Spawn(this);

    /// <summary>Rebuilds the unit's info panel; the world-space interface fills this in.</summary>
    public virtual void ResetBars()
    {
    }

    public virtual Vector3 GetPosition(UnitBone bone) => Transform.Position;

    public virtual float GetRadius() => _data?.sizeRadius ?? 0f;

    public bool CanBeResurrected()
    {
        for (var i = 0; i < _statusEffects.Count; i++)
        {
            if (_statusEffects[i].Data.uid == StatusEffectDatabase.SummonSicknessId)
            {
                return false;
            }
        }

        return true;
    }

    public void ApplyAggro(Unit from, int amount) => _combat?.AddAggro(from, amount);

    public int GetTeamId() => teamInfo?.teamId ?? -1;

    public virtual void OnTargeted(Unit by)
    {
    }

    public virtual int GetPriority() => 1;

    public virtual bool CanBeTargeted() => true;

    /// <summary>Whether the unit meets a zone's condition; without a condition, whether it is alive.</summary>
    public virtual bool FitsCondition(ApplyCondition condition) => condition switch
    {
        ApplyCondition.DefendingNonEngaged => _combat is not { HasTarget: true },
        ApplyCondition.DefendingNonEngagedNonFullHealth => _combat is not { HasTarget: true } && _health < RoundHealth(GetFinalStatValue(EffectType.MaxHealth)),
        _ => _health > 0,
    };

    public virtual void OnStatusEffectGained(StatusEffect statusEffect)
    {
    }

    /// <summary>A summon's sickness running out kills it; a lost maximum-health effect takes health down to the new maximum, silently.</summary>
    public virtual void OnStatusEffectDeactivate(StatusEffect statusEffect)
    {
        ArgumentNullException.ThrowIfNull(statusEffect);
        var stats = statusEffect.Data.targetStats.Span;
        for (var i = 0; i < stats.Length; i++)
        {
            if (stats[i] == EffectType.SummonSickness)
            {
                ForceKill();
            }
            else if (stats[i] == EffectType.MaxHealth)
            {
                var max = GetFinalStatValue(EffectType.MaxHealth);
                if (max < _health)
                {
                    _health = RoundHealth(max);
                }
            }
        }
    }

    /// <summary>A tick delivers the status effect's effect once, as an instant hit through the same path (armour included).</summary>
    public virtual void OnStatusEffectTick(StatusEffect statusEffect)
    {
        ArgumentNullException.ThrowIfNull(statusEffect);
        var once = statusEffect.Effect;
        once.application = EffectApplication.Instant;
        ApplyEffects(new ReadOnlySpan<Effect>(ref once));
    }

    public Template? GetStatusEffectVisual(string uid)
    {
        var key = definitions?.statusEffects.GetEffectVfx(uid);
        return key != null && SceneObject.Engine.Templates.TryGet(key, out var template) ? template : null;
    }

    protected override void Awake() => _combat = GetComponent<CombatComponent>();

    private int TakeDamage(float value)
    {
        // A hit never heals: what armour or a negative value leaves below 0 deals nothing.
        if (!(value > 0))
        {
            return 0;
        }

        var d = RoundHealth(MathF.Min(value, _health));
        ModifyHealth(-d);
        return d;
    }

    private void ApplyFeedback(in Effect effect, in EffectResult result)
    {
        var stats = effect.targetStats.Span;
        var receiver = result.receiver;
        for (var i = 0; i < stats.Length && _health > 0; i++)
        {
            switch (stats[i])
            {
                case EffectType.LifeStealDmg:
                    ModifyHealth(effect.operationType == StatOperation.Multiplicative ? result.damageTaken * effect.value : result.damageTaken + effect.value);
                    break;
                case EffectType.LifeStealMaxHp:
                    // Additive: a flat amount per hit. Read as max + value it would heal fully on every
                    // hit whatever the value, since health is capped at the maximum.
                    var max = GetFinalStatValue(EffectType.MaxHealth);
                    ModifyHealth(effect.operationType == StatOperation.Multiplicative ? max * effect.value : effect.value);
                    break;
                case EffectType.HealOnKill:
                    if (receiver is { Health: <= 0 } && result.damageTaken > 0)
                    {
                        ModifyHealth(effect.value);
                    }

                    break;
                case EffectType.ConvertOnKill:
                    if (receiver is { Health: <= 0, Data: { } receiverData } && result.damageTaken > 0 && receiver.CanBeResurrected()
                        && effect.CanEffect(receiverData, random) && levelController != null && teamInfo != null)
                    {
                        levelController.CreateUnit(teamInfo.teamId, receiver.Uid, receiver.Transform.Position, _orders, false, BehaviourType.Unset);
                    }

                    break;
                default:
                    break;
            }
        }
    }
}
