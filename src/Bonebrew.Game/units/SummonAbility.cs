using Bonebrew.Engine.Physics;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>
/// An ability of type <see cref="AbilityData.Type.Summon"/>: it brings a unit of the definition's
/// <see cref="AbilityData.summon"/> id onto the caster's team, near the caster or, for necromancy,
/// out of a dead body within range. It keeps at most <see cref="AbilityData.limit"/> living summons,
/// each carrying summon sickness (its lifetime); the combat target plays no part. When the caster
/// dies or loses the ability, its summons die with it.
/// </summary>
public class SummonAbility : Ability
{
    /// <summary>Nearest distance from the caster a plain summon appears at, in world units.</summary>
    public const float MinSummonDistance = 2f;

    /// <summary>Farthest distance from the caster a plain summon appears at, in world units.</summary>
    public const float MaxSummonDistance = 4f;

    // PERF: the body search shares one buffer among every summon ability.
    private static readonly Collider[] s_bodies = new Collider[ResultBufferSize];

#pragma warning disable IDE1006 // The documented field names.
    protected readonly List<Unit> _summons = [];
    protected ITargetable? _activeSummonTarget;
#pragma warning restore IDE1006

    private readonly Action<Unit> _removeFromList;

    public SummonAbility(string id, AbilityData data, CombatComponent combat)
        : base(id, data, combat)
    {
        _removeFromList = RemoveFromList;
    }

    /// <summary>The living summons, in creation order.</summary>
    public IReadOnlyList<Unit> Summons => _summons;

    public override bool CanActivate(ITargetable? target, float sqrDistance) => !_active && _cooldownProgress <= 0 && CanSummon();

    /// <summary>Fewer living summons than the limit, and (for necromancy) a body to raise.</summary>
    public bool CanSummon() => _summons.Count < _data.limit && HasTarget();

    public bool HasTarget() => _data.summonType != SummonType.Necromancy || FindDeadTarget() != null;

    /// <summary>
    /// The body to raise: the one already chosen while it is still lying there, else the first dead
    /// body within range (of either team) that may be raised.
    /// </summary>
    public ITargetable? FindDeadTarget()
    {
        if (_activeSummonTarget is { IsAvailable: false } chosen && chosen.SceneObject.ActiveInHierarchy && !chosen.SceneObject.IsDestroyed)
        {
            return chosen;
        }

        // A remembered body that got up again (healed) or was taken is no longer one to raise.
        _activeSummonTarget = null;
        var count = Physics.OverlapSphere(Caster.GetPosition(UnitBone.Root), _data.range, s_bodies, Unit.TargetLayerMask);
        for (var i = 0; i < count; i++)
        {
            var candidate = s_bodies[i].GetComponentInParent<ITargetable>();
            if (_activeSummonTarget == null && candidate is { IsAvailable: false } && candidate.CanBeResurrected())
            {
                _activeSummonTarget = candidate;
            }

            s_bodies[i] = null!;
        }

        return _activeSummonTarget;
    }

    public override void HandleCastType(ITargetable? target)
    {
        if (_data.type != AbilityData.Type.Summon)
        {
            base.HandleCastType(target);
            return;
        }

        if (_data.summonType == SummonType.Necromancy)
        {
            SummonDead();
            return;
        }

        var random = Caster.random;
        var angle = random.Range(0f, MathF.Tau);
        var distance = random.Range(MinSummonDistance, MaxSummonDistance);
        var offset = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * distance;
        Summon(Caster.GetPosition(UnitBone.Root) + offset);
    }

    /// <summary>Raises the chosen body, if it is still there, and hides it so it is not found again.</summary>
    public void SummonDead()
    {
        var body = FindDeadTarget();
        if (body == null)
        {
            return;
        }

        var raised = Summon(body.GetPosition(UnitBone.Root));
        if (raised != null)
        {
            body.SceneObject.SetActive(false);
            _activeSummonTarget = null;
        }
    }

    /// <summary>
    /// Asks the level for a new unit of the caster's team at <paramref name="point"/>; when it agrees,
    /// the unit gets summon sickness and then the definition's effects as they are, and is tracked
    /// until it dies. Returns the unit, or null when the level refused (the team's limits).
    /// </summary>
    public Unit? Summon(Vector3 point)
    {
        var caster = Caster;
        var level = caster.levelController;
        if (level == null || _data.summon == null)
        {
            return null;
        }

        var unit = level.CreateUnit(caster.GetTeamId(), _data.summon, point, caster.Orders, false, BehaviourType.Unset);
        if (unit == null)
        {
            return null;
        }

        _summons.Add(unit);
        var statusEffects = (caster.definitions ?? level.definitions)?.statusEffects;
        PlaySummonEffect(point);
        if (statusEffects != null && statusEffects.Contains(StatusEffectDatabase.SummonSicknessId))
        {
            var sickness = statusEffects.Search(StatusEffectDatabase.SummonSicknessId);
            unit.ApplyEffects(new ReadOnlySpan<Effect>(ref sickness));
        }
        else
        {
            Log.Warning($"Ability `{_uid}`: status effect `{StatusEffectDatabase.SummonSicknessId}` is not defined; the summon `{_data.summon}` lives until killed.");
        }

        unit.ApplyEffects(_data.effectsForApplying);
        unit.onKilled += _removeFromList;
        return unit;
    }

    /// <summary>Shows the definition's own visual at <paramref name="point"/>, if it has one.</summary>
    public void PlaySummonEffect(Vector3 point)
    {
        if (_data.spellVfx != null)
        {
            ShowVisual(_data.spellVfx, point);
        }
    }

    /// <summary>A summon died: it no longer counts toward the limit.</summary>
    public void RemoveFromList(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        unit.onKilled -= _removeFromList;
        _summons.Remove(unit);
    }

    /// <summary>Stops the cast and kills every living summon, the last made first.</summary>
    public override void Kill()
    {
        base.Kill();
        for (var i = _summons.Count - 1; i >= 0; i--)
        {
            if (i < _summons.Count)
            {
                _summons[i].ForceKill();
            }
        }
    }
}
