using Bonebrew.Engine.Physics;
using Bonebrew.Game.Units.Visuals;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Units;

/// <summary>
/// A unit's combat: once a frame it keeps or drops its target (a forced target first, then the
/// aggro table, then an area search), and runs its abilities against that target. The aggro table
/// holds who attacked the unit and how hard since it last lost its target, in the order they first
/// attacked: of equal aggro the earlier attacker wins.
/// </summary>
public class CombatComponent : Component
{
    /// <summary>Most colliders one target search sees; more in range are not seen.</summary>
    public const int TargetBufferSize = 20;

    /// <summary>Aggro a forced target starts with, enough to outrank whatever the table held.</summary>
    public const int SuggestedTargetAggro = 1000;

    /// <summary>Shortest pause between two area searches, in seconds.</summary>
    public const float MinSearchPause = 0.5f;

    /// <summary>Longest pause between two area searches, in seconds.</summary>
    public const float MaxSearchPause = 1f;

    // PERF: one search buffer shared by every combat component; searches never overlap on the main thread.
    private static readonly Collider[] s_targets = new Collider[TargetBufferSize];
    private static readonly Predicate<KeyValuePair<Unit, int>> s_isGone = static entry => !entry.Key.IsAvailable;

    // Insertion order is part of the contract (the first of equal aggro wins), so a list, not a map.
    // PERF: room for a crowd of attackers from the start (a unit in the thick of a melee is hit by
    // a dozen), so that a unit's first fights do not grow it.
    private readonly List<KeyValuePair<Unit, int>> _aggro = new(16);
    private readonly List<Ability> _abilities = [];
    private readonly List<string> _abilitiesToRemove = [];
    private float _sqrDistanceToTarget;
    private float _targetLookingTimer;

    /// <summary>The unit this component fights for; set by <see cref="Setup"/>.</summary>
    public Unit? owner;

    /// <summary>The current target, or null. Prefer <see cref="SetTarget"/>, which also tells the target.</summary>
    public ITargetable? target;

    /// <summary>A target forced from outside (the player's tap); taken at the next frame it is alive, then cleared.</summary>
    public ITargetable? suggestedTarget;

    /// <summary>The definitions abilities are looked up in; the owner's unless set.</summary>
    public CombatDefinitions? definitions;

    /// <summary>Whether a living target is held.</summary>
    public bool HasTarget => target is { IsAvailable: true };

    public ITargetable? Target => target;

    public Unit? Unit => owner;

    /// <summary>The unit's abilities, in definition order (the order they are tried each frame).</summary>
    public IReadOnlyList<Ability> Abilities => _abilities;

    /// <summary>Aggro toward each attacker, in the order they first attacked.</summary>
    public IReadOnlyList<KeyValuePair<Unit, int>> Aggro => _aggro;

    /// <summary>Squared distance to the target, in world units squared, as of the last range test.</summary>
    public float SqrDistanceToTarget => _sqrDistanceToTarget;

    /// <summary>Seconds until the next area search is allowed.</summary>
    public float TargetLookingTimer => _targetLookingTimer;

    /// <summary>Whether a target is held and within attack range.</summary>
    public bool IsInAttackRange => HasTarget && InAttackRange();

    /// <summary>Binds the component to its unit and creates the unit's abilities in definition order.</summary>
    public virtual void Setup(Unit unit, UnitData data)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(data);
        owner = unit;
        for (var i = 0; i < _abilities.Count; i++)
        {
            _abilities[i].Kill();
        }

        _abilities.Clear();
        var database = (definitions ?? unit.definitions)?.abilities;
        if (database == null)
        {
            return;
        }

        for (var i = 0; i < data.abilities.Count; i++)
        {
            var id = data.abilities[i];
            AddAbility(id, database.GetAbility(id));
        }
    }

    /// <summary>Creates the run-time ability for <paramref name="data"/> by its type and appends it.</summary>
    public Ability AddAbility(string id, AbilityData data)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(data);
        Ability ability = data.type switch
        {
            AbilityData.Type.Aura => new AuraAbility(id, data, this),
            AbilityData.Type.Summon => new SummonAbility(id, data, this),
            _ => new Ability(id, data, this),
        };
        _abilities.Add(ability);
        return ability;
    }

    /// <summary>Queues the first ability with <paramref name="id"/> for removal after the next ability pass; an id the unit lacks does nothing.</summary>
    public void RemoveAbility(string id) => _abilitiesToRemove.Add(id);

    /// <summary>One frame of target keeping and abilities; <paramref name="deltaTime"/> in seconds.</summary>
    public virtual void GameUpdate(float deltaTime)
    {
        if (owner == null)
        {
            return;
        }

        var wasEngaged = HasTarget;
        LookForTarget();
        if (wasEngaged && !HasTarget)
        {
            // Back to idle: whoever hurt the unit during that fight no longer counts.
            _aggro.Clear();
        }

        RunAbilities(deltaTime);
        if (_targetLookingTimer > 0)
        {
            _targetLookingTimer -= deltaTime;
        }
    }

    /// <summary>Makes <paramref name="newTarget"/> the target and tells it; adds no aggro.</summary>
    public void SetTarget(ITargetable newTarget)
    {
        ArgumentNullException.ThrowIfNull(newTarget);
        target = newTarget;
        if (owner != null)
        {
            _sqrDistanceToTarget = Vector3.DistanceSquared(owner.GetPosition(UnitBone.Root), newTarget.GetPosition(UnitBone.Root));
            newTarget.OnTargeted(owner);
        }
    }

    /// <summary>Drops the target and its aggro entry.</summary>
    public void ResetTarget()
    {
        if (target == null)
        {
            return;
        }

        for (var i = 0; i < _aggro.Count; i++)
        {
            if (ReferenceEquals(_aggro[i].Key, target))
            {
                _aggro.RemoveAt(i);
                break;
            }
        }

        target = null;
    }

    /// <summary>Adds <paramref name="amount"/> aggro toward <paramref name="from"/>; an attacker of the own team is ignored.</summary>
    public virtual void AddAggro(Unit from, int amount)
    {
        ArgumentNullException.ThrowIfNull(from);
        if (owner != null && from.GetTeamId() == owner.GetTeamId())
        {
            return;
        }

        for (var i = 0; i < _aggro.Count; i++)
        {
            if (ReferenceEquals(_aggro[i].Key, from))
            {
                _aggro[i] = new KeyValuePair<Unit, int>(from, _aggro[i].Value + amount);
                return;
            }
        }

        _aggro.Add(new KeyValuePair<Unit, int>(from, amount));
    }

    /// <summary>Whether <paramref name="candidate"/> is of another team than the owner.</summary>
    public bool CanTarget(ITargetable candidate) => candidate != null && owner != null && candidate.GetTeamId() != owner.GetTeamId();

    /// <summary>The target's root position; the owner's own when there is no target.</summary>
    public Vector3 GetTargetPosition() => target?.GetPosition(UnitBone.Root) ?? Transform.Position;

    /// <summary>Distance at which an area search finds targets, in world units.</summary>
    public float GetAggroRadius() => owner?.Data?.aggroOnRadius ?? 0f;

    /// <summary>Distance beyond which a unit that may let go drops its target, in world units.</summary>
    public float GetDeAggroRadius() => owner?.Data?.aggroOffRadius ?? 0f;

    /// <summary>The largest range among the abilities, in world units; 0 when there are none.</summary>
    public float GetAbilityRange()
    {
        var range = 0f;
        for (var i = 0; i < _abilities.Count; i++)
        {
            if (i == 0 || _abilities[i].Range > range)
            {
                range = _abilities[i].Range;
            }
        }

        return range;
    }

    /// <summary>
    /// Whether the target is within the largest ability range, between body edges; refreshes the
    /// squared distance. A unit with no abilities reaches nothing.
    /// </summary>
    public bool InAttackRange()
    {
        if (owner == null || target == null)
        {
            return false;
        }

        var inRange = CombatRange.IsInRangeWithRadius(owner, target, GetAbilityRange(), out _sqrDistanceToTarget);
        return inRange && _abilities.Count > 0;
    }

    /// <summary>Whether the target is within the release radius of this component's position; refreshes the squared distance.</summary>
    public bool InDeAggroRange()
    {
        if (target == null)
        {
            return false;
        }

        return target.GetPosition(UnitBone.Root).InRange(Transform.Position, GetDeAggroRadius(), out _sqrDistanceToTarget);
    }

    /// <summary>An ability fires: the owner plays its attack.</summary>
    public void PlayAbility(Ability ability, ITargetable? abilityTarget)
    {
        ArgumentNullException.ThrowIfNull(ability);
        if (abilityTarget != null)
        {
            owner?.Attack(ability.Data, abilityTarget);
        }
    }

    /// <summary>Runs the feedback effects of <paramref name="ability"/> on the owner after one delivery.</summary>
    public virtual void ApplyFeedbackResult(AbilityData ability, in EffectResult result) => owner?.ApplyFeedbackResult(ability, result);

    /// <summary>The owner moved: every cast in progress that movement may interrupt is cancelled.</summary>
    public void OnUnitMove()
    {
        for (var i = 0; i < _abilities.Count; i++)
        {
            if (_abilities[i].IsActive && _abilities[i].Interruptable)
            {
                _abilities[i].Cancel();
            }
        }
    }

    /// <summary>The owner died: aggro and target are dropped and every ability stops.</summary>
    public virtual void OnKilled()
    {
        _aggro.Clear();
        target = null;
        suggestedTarget = null;
        for (var i = 0; i < _abilities.Count; i++)
        {
            _abilities[i].Kill();
        }
    }

    private void LookForTarget()
    {
        if (suggestedTarget is { IsAvailable: true } suggested)
        {
            SetTarget(suggested);
            _aggro.Clear();
            if (suggested is Unit attacker)
            {
                AddAggro(attacker, SuggestedTargetAggro);
            }

            suggestedTarget = null;
        }

        if (target != null && (!target.IsAvailable || !target.CanBeTargeted() || MayLetGo() || !IsHighestAggro(target)))
        {
            ResetTarget();
        }

        if (target != null)
        {
            return;
        }

        TakeAggroTarget();
        if (target == null && _targetLookingTimer <= 0)
        {
            SearchArea();
        }
    }

    private bool MayLetGo() => owner!.CanAutoDeaggro() ? !InDeAggroRange() : !InAttackRange();

    /// <summary>Whether <paramref name="candidate"/> is the first available entry of the largest aggro, or the table has no available entry.</summary>
    private bool IsHighestAggro(ITargetable candidate)
    {
        var best = -1;
        for (var i = 0; i < _aggro.Count; i++)
        {
            if (_aggro[i].Key.IsAvailable && (best < 0 || _aggro[i].Value > _aggro[best].Value))
            {
                best = i;
            }
        }

        return best < 0 || ReferenceEquals(_aggro[best].Key, candidate);
    }

    private void TakeAggroTarget()
    {
        var best = -1;
        var anyGone = false;
        for (var i = 0; i < _aggro.Count; i++)
        {
            if (!_aggro[i].Key.IsAvailable)
            {
                anyGone = true;
            }
            else if (best < 0 || _aggro[i].Value > _aggro[best].Value)
            {
                best = i;
            }
        }

        if (best >= 0)
        {
            SetTarget(_aggro[best].Key);
        }

        if (anyGone)
        {
            _aggro.RemoveAll(s_isGone);
        }
    }

    private void SearchArea()
    {
        var origin = owner!.GetPosition(UnitBone.Root);
        var count = Physics.OverlapSphere(origin, GetAggroRadius(), s_targets, Unit.TargetLayerMask);
        if (count == 0)
        {
            return;
        }

        var team = owner.GetTeamId();
        ITargetable? best = null;
        var bestPriority = 0;
        var bestDistance = 0f;
        for (var i = 0; i < count; i++)
        {
            var candidate = s_targets[i].GetComponentInParent<ITargetable>();
            s_targets[i] = null!;
            if (candidate == null || !candidate.IsAvailable || candidate.GetTeamId() == team || !candidate.CanBeTargeted())
            {
                continue;
            }

            var priority = candidate.GetPriority();
            if (priority < 0)
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(origin, candidate.GetPosition(UnitBone.Root));
            if (best == null || priority > bestPriority || (priority == bestPriority && distance < bestDistance))
            {
                best = candidate;
                bestPriority = priority;
                bestDistance = distance;
            }
        }

        if (best != null)
        {
            SetTarget(best);
        }

        _targetLookingTimer = owner.random.Range(MinSearchPause, MaxSearchPause);
    }

    private void RunAbilities(float deltaTime)
    {
        var unit = owner!;
        for (var i = 0; i < _abilities.Count; i++)
        {
            var ability = _abilities[i];
            ability.GameUpdate(deltaTime);
            if (unit.IsAvailable && unit.CanUseAbilities() && ability.CanActivate(target, _sqrDistanceToTarget))
            {
                ability.Activate(target);
            }
        }

        if (_abilitiesToRemove.Count == 0)
        {
            return;
        }

        for (var r = 0; r < _abilitiesToRemove.Count; r++)
        {
            for (var i = 0; i < _abilities.Count; i++)
            {
                if (_abilities[i].UID == _abilitiesToRemove[r])
                {
                    _abilities[i].Kill();
                    _abilities.RemoveAt(i);
                    break;
                }
            }
        }

        _abilitiesToRemove.Clear();
        unit.ResetBars();
    }
}
