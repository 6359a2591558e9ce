namespace Bonebrew.Game.Units;

/// <summary>
/// A unit's combat: its target, its aggro table and its abilities. For now this holds only what
/// the unit runtime and the level controller call: set-up, the per-frame step, aggro, feedback
/// and death. Target search and keeping, engagement and the abilities themselves are filled in
/// next; until then a unit keeps whatever target it is given and fires nothing.
/// </summary>
public class CombatComponent : Component
{
    // Insertion order is part of the contract (the first of equal aggro wins), so a list, not a map.
    private readonly List<KeyValuePair<Unit, int>> _aggro = [];

    /// <summary>The unit this component fights for; set by <see cref="Setup"/>.</summary>
    public Unit? owner;

    /// <summary>The current target, or null.</summary>
    public ITargetable? target;

    /// <summary>The target the unit suggests to its enemy-targeting abilities.</summary>
    public ITargetable? suggestedTarget;

    /// <summary>Whether a target is held.</summary>
    public bool HasTarget => target != null;

    /// <summary>Aggro toward each attacker, in the order they first attacked.</summary>
    public IReadOnlyList<KeyValuePair<Unit, int>> Aggro => _aggro;

    /// <summary>Binds the component to its unit; the unit's abilities are created here once they exist.</summary>
    public virtual void Setup(Unit unit, UnitData data)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(data);
        owner = unit;
    }

    /// <summary>One frame of target keeping, engagement and abilities; <paramref name="deltaTime"/> in seconds.</summary>
    public virtual void GameUpdate(float deltaTime)
    {
        if (target != null && !target.IsAvailable)
        {
            target = null;
        }
    }

    /// <summary>Adds <paramref name="amount"/> aggro toward <paramref name="from"/>.</summary>
    public virtual void AddAggro(Unit from, int amount)
    {
        ArgumentNullException.ThrowIfNull(from);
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

    /// <summary>Runs the feedback effects of <paramref name="ability"/> on the owner after one delivery.</summary>
    public virtual void ApplyFeedbackResult(AbilityData ability, in EffectResult result) => owner?.ApplyFeedbackResult(ability, result);

    /// <summary>The owner died: aggro and target are dropped and every ability stops.</summary>
    public virtual void OnKilled()
    {
        _aggro.Clear();
        target = null;
        suggestedTarget = null;
    }
}
