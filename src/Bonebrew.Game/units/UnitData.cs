namespace Bonebrew.Game.Units;

/// <summary>
/// The definition of one unit kind, as authored in <c>defs/units.json</c>: shared by every unit of
/// the kind and read-only once loaded (the unit runtime copies what it changes). Distances in world
/// units, times in seconds. The only run-time writes are the debug overrides of price and cooldown.
/// </summary>
public sealed class UnitData
{
    /// <summary>The definition's name; its lower-cased form is the unit id used everywhere (<see cref="ToId"/>).</summary>
    public string name = string.Empty;

    /// <summary>Key of the unit's visual template; none: the database's fallback visual.</summary>
    public string? prefab;

    /// <summary>Key of the shop and card icon sprite.</summary>
    public string? icon;

    /// <summary>Display name, shown upper-cased.</summary>
    public string unitName = string.Empty;

    public Race race;

    public UnitCategory unitCategory;

    public UnitType type;

    /// <summary>The behaviour tree a unit of this kind gets unless its creator overrides it.</summary>
    public BehaviourType behaviourType;

    /// <summary>Base maximum health; default 100.</summary>
    public int maxHealth = 100;

    /// <summary>Base attack damage; default 5.</summary>
    public float damage = 5;

    /// <summary>Base movement speed, in world units per second; default 5.</summary>
    public float movementSpeed = 5;

    /// <summary>Radius within which the unit looks for new targets; default 5.</summary>
    public float aggroOnRadius = 5;

    /// <summary>Distance beyond which the unit lets its target go; default 15.</summary>
    public float aggroOffRadius = 15;

    /// <summary>Key of the extra sound played when the unit is bought.</summary>
    public string? unitBoughtAddon;

    /// <summary>Body radius, added to every reach and used for the collider and agent; default 0.65.</summary>
    public float sizeRadius = 0.65f;

    /// <summary>Ability ids, in the order the abilities are updated and tried.</summary>
    public List<string> abilities = [];

    /// <summary>Ids of status effects the unit starts with; only those applied as a status are taken.</summary>
    public List<string> effects = [];

    /// <summary>Gold price in the shop.</summary>
    public int recruitCost;

    /// <summary>Seconds before the shop button is ready again, before the level's cooldown multiplier.</summary>
    public float recruitCooldown;

    /// <summary>Bones dropped when an enemy unit of this kind dies.</summary>
    public int boneDropAmount;

    /// <summary>Gold dropped when an enemy unit of this kind dies.</summary>
    public int goldDropAmount;

    private int _overrideRecruitCost = -1;
    private int _overrideRecruitCooldown = -1;
    private string? _idSource;
    private string _id = string.Empty;

    /// <summary>The unit id: <see cref="name"/> in lower case.</summary>
    public string ToId()
    {
        // PERF: the id is read at every unit's set-up; lower-case the name once, not per call.
        if (!ReferenceEquals(_idSource, name))
        {
            _idSource = name;
            _id = (name ?? string.Empty).ToLowerInvariant();
        }

        return _id;
    }

    /// <summary>The shop price in gold: the debug override when one is set, else <see cref="recruitCost"/>.</summary>
    public int GetRecruitCost() => _overrideRecruitCost != -1 ? _overrideRecruitCost : recruitCost;

    /// <summary>
    /// The shop cooldown in seconds: the debug override (whole seconds) when one is set, else
    /// <see cref="recruitCooldown"/>, times <paramref name="cooldownMultiplier"/> (the level
    /// controller's current multiplier; 1 outside a level).
    /// </summary>
    public float GetRecruitCooldown(float cooldownMultiplier = 1f)
    {
        if (!(cooldownMultiplier >= 0))
        {
            throw new ArgumentOutOfRangeException(nameof(cooldownMultiplier), $"Unit `{ToId()}`: the cooldown multiplier is {cooldownMultiplier}; it must be 0 or more.");
        }

        var seconds = _overrideRecruitCooldown != -1 ? _overrideRecruitCooldown : recruitCooldown;
        return seconds * cooldownMultiplier;
    }

    /// <summary>Overrides the shop price (the debug console); -1 removes the override.</summary>
    public void DebugOverrideCost(int cost) => _overrideRecruitCost = cost;

    /// <summary>Overrides the shop cooldown in whole seconds (the debug console); -1 removes the override.</summary>
    public void DebugOverrideCooldown(int cooldown) => _overrideRecruitCooldown = cooldown;

    /// <summary>Run when the definition is edited: both overrides are removed.</summary>
    public void OnValidate()
    {
        _overrideRecruitCost = -1;
        _overrideRecruitCooldown = -1;
    }

    /// <summary>This definition's entry of the tuning document, under <paramref name="id"/>.</summary>
    public ParsedUnit ToParsed(string id) => new()
    {
        id = id,
        health = maxHealth,
        damage = damage,
        speed = movementSpeed,
        aggroOn = aggroOnRadius,
        aggroOff = aggroOffRadius,
        recruitCost = recruitCost,
        recruitCooldown = recruitCooldown,
    };

    /// <summary>Takes the seven tuned values of <paramref name="parsed"/> (not its id).</summary>
    public void Copy(ParsedUnit parsed)
    {
        ArgumentNullException.ThrowIfNull(parsed);
        maxHealth = parsed.health;
        damage = parsed.damage;
        movementSpeed = parsed.speed;
        aggroOnRadius = parsed.aggroOn;
        aggroOffRadius = parsed.aggroOff;
        recruitCost = parsed.recruitCost;
        recruitCooldown = parsed.recruitCooldown;
    }

    public override string ToString() => $"UnitData `{ToId()}`";
}
