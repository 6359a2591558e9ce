using Bonebrew.Engine.Physics;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Units;

/// <summary>
/// The run-time instance of one <see cref="AbilityData"/> held by one unit's combat component. It
/// waits out its cooldown, starts against the combat target once that is in reach, casts for the
/// definition's cast time and then fires: a melee hit, a projectile, a ranged strike (subclasses:
/// an aura or a summon), on the target, an area around it or a cone toward it. Every delivery adds
/// aggro on the receiver, scales the effects by the caster's damage and feeds back to the caster.
/// A started cast keeps the target it started with.
/// </summary>
public class Ability : IAbility
{
    /// <summary>Most colliders one area, cone or body search sees; more in range are not seen.</summary>
    public const int ResultBufferSize = 20;

    /// <summary>Seconds a spell or impact visual stays before it goes back to its pool.</summary>
    public const float VisualLifetime = 1f;

    private const float RadiansToDegrees = 57.29578f;

    // PERF: one search buffer shared by every ability; searches never overlap on the main thread.
    private static readonly Collider[] s_results = new Collider[ResultBufferSize];

#pragma warning disable IDE1006 // The documented field names.
    protected readonly AbilityData _data;
    protected readonly CombatComponent _combat;
    protected readonly string _uid;
    protected float _cooldownProgress;
    protected float _castProgress;
    protected bool _active;
    protected ITargetable? _target;
#pragma warning restore IDE1006

    // PERF: the delivery is built in these per ability and reused; deliveries never nest within one ability.
    private readonly Effect[] _byCaster;
    private readonly Effect[] _delivery;
    private readonly List<ITargetable> _hits = new(ResultBufferSize);

    // PERF: the visual and projectile templates are looked up by key on the first fire and kept
    // (as units keep their damage-number template); a key that is not registered is asked once.
    private string? _visualKey;
    private Template? _visual;
    private bool _projectileLooked;
    private Template? _projectile;

    public Ability(string id, AbilityData data, CombatComponent combat)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(combat);
        _uid = id;
        _data = data;
        _combat = combat;
        _byCaster = new Effect[data.effectsForApplying.Length];
        _delivery = new Effect[_byCaster.Length];
    }

    public AbilityData Data => _data;

    /// <summary>The unit that holds the ability.</summary>
    public Unit Caster => _combat.owner ?? throw new InvalidOperationException($"Ability `{_uid}` belongs to a combat component that is not set up; call Setup first.");

    public CombatComponent Combat => _combat;

    /// <summary>Reach between body edges, in world units.</summary>
    public float Range => _data.range;

    /// <summary>Cooldown left, in seconds; above 0 means cooling down.</summary>
    public float Cooldown => _cooldownProgress;

    /// <summary>Time cast so far, in seconds.</summary>
    public float CastProgress => _castProgress;

    public bool IsActive => _active;

    public string UID => _uid;

    /// <summary>The target the cast in progress fires at.</summary>
    public ITargetable? CurrentTarget => _target;

    public bool OnCooldown => _cooldownProgress > 0;

    public bool Interruptable => _data.interruptable;

    /// <summary>
    /// Whether <paramref name="point"/> lies within <paramref name="halfAngle"/> degrees of
    /// <paramref name="direction"/> seen from <paramref name="origin"/>. The origin itself counts
    /// as inside any cone with a positive angle.
    /// </summary>
    public static bool IsPointInsideCone(Vector3 point, Vector3 origin, Vector3 direction, float halfAngle)
    {
        var v = point - origin;
        var n = MathF.Sqrt(direction.LengthSquared() * v.LengthSquared());
        var angle = n < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(direction, v) / n, -1f, 1f)) * RadiansToDegrees;
        return angle < halfAngle;
    }

    /// <summary>Advances the cooldown and a cast in progress; a finished cast fires. <paramref name="deltaTime"/> in seconds.</summary>
    public virtual void GameUpdate(float deltaTime)
    {
        if (_cooldownProgress > 0)
        {
            _cooldownProgress -= deltaTime;
        }

        if (!_active)
        {
            return;
        }

        if (_castProgress < _data.castTime)
        {
            _castProgress += deltaTime;
        }

        if (_data.castTime <= _castProgress)
        {
            Complete();
        }
    }

    /// <summary>Whether a cast may start now against <paramref name="target"/>: idle, cooled down, and the target within range.</summary>
    public virtual bool CanActivate(ITargetable? target, float sqrDistance) => !_active && _cooldownProgress <= 0 && IsTargetValid(target);

    /// <summary>Starts a cast; the target is fixed now.</summary>
    public void Activate(ITargetable? suggested)
    {
        _active = true;
        _target = GetTarget(suggested);
    }

    /// <summary>The suggested target for an enemy ability; the caster itself otherwise.</summary>
    public virtual ITargetable? GetTarget(ITargetable? suggested) => _data.target == AbilityData.Target.Enemy ? suggested : FindTarget();

    public virtual ITargetable? FindTarget() => _combat.owner;

    /// <summary>Stops the cast in progress without a cooldown (the caster moved).</summary>
    public void Cancel()
    {
        _active = false;
        _castProgress = 0;
    }

    /// <summary>Stops the cast in progress; the caster died or lost the ability.</summary>
    public virtual void Kill()
    {
        _active = false;
        _castProgress = 0;
    }

    /// <summary>Fires at the cast's target, then cools down.</summary>
    public void Complete()
    {
        var target = _target;
        _castProgress = 0;
        _active = false;
        GoOnCooldown();
        PlayAbility(target);
    }

    public void GoOnCooldown()
    {
        _castProgress = 0;
        _cooldownProgress = _data.cooldown;
    }

    /// <summary>Told of every ability that fires, with its target (the sound of the battle listens).</summary>
    public static event Action<Ability, ITargetable?>? AnyFired;

    /// <summary>The caster plays its attack, then the ability fires its way.</summary>
    public void PlayAbility(ITargetable? target)
    {
        _combat.PlayAbility(this, target);
        HandleCastType(target);
        AnyFired?.Invoke(this, target);
    }

    /// <summary>Fires by the definition's type; auras and summons are their subclasses' business.</summary>
    public virtual void HandleCastType(ITargetable? target)
    {
        if (target == null)
        {
            return;
        }

        switch (_data.type)
        {
            case AbilityData.Type.Range:
                if (_data.impact == AbilityData.Impact.AoE)
                {
                    EffectArea(target.GetPosition(UnitBone.Root));
                }
                else
                {
                    ApplyEffects(target);
                }

                ShowVisual(_data.spellVfx ?? ProjectileTemplates.DefaultLaunchEffect, target.GetPosition(UnitBone.Chest));
                break;
            case AbilityData.Type.Projectile:
                LaunchProjectile(target);
                break;
            case AbilityData.Type.Melee:
                // A target that died or stepped away during the cast is missed; the cooldown still runs.
                if (!target.IsAvailable || !CombatRange.IsInRangeWithRadius(Caster, target, _data.range, out _))
                {
                    return;
                }

                switch (_data.impact)
                {
                    case AbilityData.Impact.Cone:
                        EffectCone(target.GetPosition(UnitBone.Root));
                        break;
                    case AbilityData.Impact.AoE:
                        EffectArea(target.GetPosition(UnitBone.Root));
                        break;
                    default:
                        ApplyEffects(target);
                        break;
                }

                if (_data.spellVfx != null)
                {
                    ShowVisual(_data.spellVfx, target.GetPosition(UnitBone.Chest));
                }

                break;
            default:
                break;
        }
    }

    /// <summary>The ability's projectile struck <paramref name="target"/>: an area around the projectile for area abilities, else the target.</summary>
    public void OnProjectileHit(ITargetable target, Projectile projectile)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(projectile);
        if (_data.impact == AbilityData.Impact.AoE)
        {
            EffectArea(projectile.Transform.Position);
        }
        else
        {
            ApplyEffects(target);
        }
    }

    /// <summary>Delivers to every enemy of the caster within the area radius of <paramref name="point"/>, each once however many colliders it has there.</summary>
    public void EffectArea(Vector3 point)
    {
        CollectEnemies(point);
        ApplyEffects(_hits);
        _hits.Clear();
    }

    /// <summary>Like <see cref="EffectArea"/>, but only to those within half the cone angle of the caster-to-<paramref name="point"/> direction.</summary>
    public void EffectCone(Vector3 point)
    {
        CollectEnemies(point);
        var origin = Caster.GetPosition(UnitBone.Root);
        var direction = point - origin;
        var halfAngle = _data.coneAngle / 2f;
        for (var i = _hits.Count - 1; i >= 0; i--)
        {
            if (!IsPointInsideCone(_hits[i].GetPosition(UnitBone.Root), origin, direction, halfAngle))
            {
                _hits.RemoveAt(i);
            }
        }

        ApplyEffects(_hits);
        _hits.Clear();
    }

    /// <summary>Delivers to each target in list order.</summary>
    public void ApplyEffects(IReadOnlyList<ITargetable> targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        for (var i = 0; i < targets.Count; i++)
        {
            ApplyEffects(targets[i]);
        }
    }

    /// <summary>One delivery: aggro on the receiver, the effects scaled by the caster and by their own modifiers, then the caster's feedback.</summary>
    public void ApplyEffects(ITargetable target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAvailable)
        {
            return;
        }

        var caster = Caster;
        target.ApplyAggro(caster, _data.aggro);
        ModifyByCaster(_data.effectsForApplying, _byCaster);
        ModifyEffects(_byCaster, _delivery);
        var result = target.ApplyEffects(_delivery);
        _combat.ApplyFeedbackResult(_data, result);
    }

    /// <summary>
    /// Copies <paramref name="effects"/> into <paramref name="into"/>, each with a ranged value drawn
    /// once and every <see cref="EffectType.DealDamage"/> value combined with the caster's damage stat.
    /// </summary>
    public void ModifyByCaster(ReadOnlySpan<Effect> effects, Span<Effect> into)
    {
        if (into.Length < effects.Length)
        {
            throw new ArgumentException($"Ability `{_uid}`: the buffer holds {into.Length} effects, the delivery needs {effects.Length}.", nameof(into));
        }

        var caster = Caster;
        for (var i = 0; i < effects.Length; i++)
        {
            var effect = effects[i];
            if (effect.valueType == EffectValueType.Range)
            {
                effect.value = caster.random.Range(effect.valueRange.X, effect.valueRange.Y);
            }

            var stats = effect.targetStats.Span;
            for (var s = 0; s < stats.Length; s++)
            {
                if (stats[s] != EffectType.DealDamage)
                {
                    continue;
                }

                var damage = caster.GetFinalStatValue(EffectType.Damage);
                effect.value = effect.operationType switch
                {
                    StatOperation.Additive => effect.value + damage,
                    StatOperation.Multiplicative => effect.value * damage,
                    _ => damage,
                };
            }

            into[i] = effect;
        }
    }

    /// <summary>Copies <paramref name="effects"/> into <paramref name="into"/>, every damage value adjusted by the list's own damage modifiers.</summary>
    public static void ModifyEffects(ReadOnlySpan<Effect> effects, Span<Effect> into)
    {
        for (var i = 0; i < effects.Length; i++)
        {
            into[i] = UnitEffectsManager.ModifyEffect(effects[i], effects);
        }
    }

    /// <summary>Whether <paramref name="target"/> is set and within range between body edges.</summary>
    protected bool IsTargetValid(ITargetable? target) =>
        target != null && _combat.owner != null && CombatRange.IsInRangeWithRadius(_combat.owner, target, _data.range, out _);

    /// <summary>Shows the pooled visual of <paramref name="key"/> at <paramref name="position"/> when such a template is registered.</summary>
    protected void ShowVisual(string key, Vector3 position)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!string.Equals(key, _visualKey, StringComparison.Ordinal))
        {
            _visual = _combat.Engine.Templates.TryGet(key, out var found) ? found : null;
            _visualKey = key;
        }

        var template = _visual;
        if (template == null)
        {
            return;
        }

        var visual = PoolManager.Spawn<PoolableVFX>(template, PoolManager.BattleVisualBatch, PoolManager.BattleVisualBatch);
        visual._prefab = template;
        visual.Transform.Position = position;
        if (visual is TimedVisual timed)
        {
            timed.Play(VisualLifetime, Caster.GetTeamId());
        }
    }

    private void LaunchProjectile(ITargetable target)
    {
        var key = _data.projectilePrefab ?? ProjectileTemplates.DefaultProjectile;
        if (!_projectileLooked)
        {
            _projectile = _combat.Engine.Templates.TryGet(key, out var found) ? found : null;
            _projectileLooked = true;
        }

        var template = _projectile;
        if (template == null)
        {
            Log.Warning($"Ability `{_uid}`: projectile template `{key}` is not registered; the shot is lost.");
            return;
        }

        var caster = Caster;
        var projectile = PoolManager.Spawn<Projectile>(template, PoolManager.BattleVisualBatch, PoolManager.BattleVisualBatch);
        projectile.prefab = template;
        var start = caster.GetAttackPosition();
        var aim = target.GetPosition(UnitBone.Root) - new Vector3(start.X, 0, start.Z);
        projectile.Transform.Position = start;
        projectile.Transform.Rotation = aim.LengthSquared() > 1e-10f ? MathX.LookRotation(Vector3.Normalize(aim)) : caster.Transform.Rotation;
        projectile.Setup(caster.GetTeamId(), caster, target, this);
    }

    private void CollectEnemies(Vector3 point)
    {
        _hits.Clear();
        var team = Caster.GetTeamId();
        var count = Physics.OverlapSphere(point, _data.aoeRadius, s_results, Unit.TargetLayerMask);
        for (var i = 0; i < count; i++)
        {
            var candidate = s_results[i].GetComponentInParent<ITargetable>();
            s_results[i] = null!;
            // A unit with several colliders in the area is hit once.
            if (candidate == null || !candidate.IsAvailable || candidate.GetTeamId() == team || _hits.Contains(candidate))
            {
                continue;
            }

            _hits.Add(candidate);
        }
    }
}
