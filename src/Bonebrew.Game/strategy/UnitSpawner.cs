using Bonebrew.Game.Core;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// A guard post of the level: once the level has loaded it makes one unit of its team where it
/// stands, defending and guarding, with its own aggro radii and deaf to team orders.
/// </summary>
public sealed class UnitSpawner : Component
{
    /// <summary>Default radius at which the guard takes a target, in world units.</summary>
    public const float DefaultAggroOnRadius = 10f;

    /// <summary>Default radius beyond which the guard lets a target go, in world units.</summary>
    public const float DefaultAggroOffRadius = 20f;

    private Action? _spawn;

    /// <summary>Team of the spawned unit: 0 the player's, 1 the enemy's.</summary>
    public int team = 1;

    /// <summary>The unit database id of the unit spawned.</summary>
    public string unitId = string.Empty;

    /// <summary>Replaces the unit's own aggro-on radius, in world units. Default 10.</summary>
    public float aggroOnRadius = DefaultAggroOnRadius;

    /// <summary>Replaces the unit's own aggro-off radius, in world units. Default 20.</summary>
    public float aggroOffRadius = DefaultAggroOffRadius;

    /// <summary>The level controller units are made by; given when the spawner is attached to its level.</summary>
    public LevelController? controller;

    /// <summary>The unit made by the last <see cref="Spawn"/>, or null when none was (or it was refused).</summary>
    public Unit? Spawned { get; private set; }

    /// <summary>
    /// Makes a level marker a spawner: its team, and from its settings the <c>unit</c> id and the
    /// <c>aggroOnRadius</c> and <c>aggroOffRadius</c> (world units, at least 0).
    /// </summary>
    public static UnitSpawner AttachTo(LevelObject marker, LevelController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var spawner = marker.GetComponent<UnitSpawner>() ?? marker.SceneObject.AddComponent<UnitSpawner>();
        spawner.controller ??= controller;
        spawner.team = marker.team;
        var settings = marker.Settings;
        spawner.unitId = settings.unit ?? spawner.unitId;
        spawner.aggroOnRadius = settings.aggroOnRadius ?? spawner.aggroOnRadius;
        spawner.aggroOffRadius = settings.aggroOffRadius ?? spawner.aggroOffRadius;
        if (!TeamId.IsTeam(spawner.team) || string.IsNullOrEmpty(spawner.unitId) || !(spawner.aggroOnRadius >= 0) || !(spawner.aggroOffRadius >= 0))
        {
            throw new InvalidOperationException(
                $"Level object `{marker.SceneObject.Name}` (`UnitSpawner`): team {spawner.team}, `unit` \"{spawner.unitId}\", `aggroOnRadius` {spawner.aggroOnRadius}, `aggroOffRadius` {spawner.aggroOffRadius}; a spawner needs team 0 or 1, a unit id, and radii of at least 0 (world units).");
        }

        return spawner;
    }

    /// <summary>A copy of <paramref name="source"/> with the two aggro radii replaced; the shared definition is left alone.</summary>
    public static UnitData CopyWithAggro(UnitData source, float aggroOn, float aggroOff)
    {
        ArgumentNullException.ThrowIfNull(source);
        return new UnitData
        {
            name = source.name,
            prefab = source.prefab,
            icon = source.icon,
            unitName = source.unitName,
            race = source.race,
            unitCategory = source.unitCategory,
            type = source.type,
            behaviourType = source.behaviourType,
            maxHealth = source.maxHealth,
            damage = source.damage,
            movementSpeed = source.movementSpeed,
            aggroOnRadius = aggroOn,
            aggroOffRadius = aggroOff,
            unitBoughtAddon = source.unitBoughtAddon,
            sizeRadius = source.sizeRadius,
            abilities = [.. source.abilities],
            effects = [.. source.effects],
            recruitCost = source.recruitCost,
            recruitCooldown = source.recruitCooldown,
            boneDropAmount = source.boneDropAmount,
            goldDropAmount = source.goldDropAmount,
        };
    }

    /// <summary>
    /// Makes the guard: defending, placed at once, guarding, at this spawner's position; then gives
    /// it its own definition with this spawner's radii and makes it ignore team orders. A unit the
    /// level controller refuses is left unmade.
    /// </summary>
    public void Spawn()
    {
        Spawned = null;
        var level = controller;
        if (level == null)
        {
            Log.Warning($"Unit spawner `{SceneObject.Name}`: no level controller to make `{unitId}` with.");
            return;
        }

        var unit = level.CreateUnit(team, unitId, Transform.Position, StrategyManager.Orders.Defend, true, BehaviourType.Guard);
        if (unit?.Data is not { } data)
        {
            return;
        }

        unit.UseOwnDefinition(CopyWithAggro(data, aggroOnRadius, aggroOffRadius), ignoreTeamOrders: true);
        // Guards stand on their post, not in the team's formation.
        unit.Transform.Position = Transform.Position;
        unit.instantSetup = false;
        Spawned = unit;
    }

    protected override void OnEnable() => GameEvents.OnGameLoaded += _spawn ??= Spawn;

    protected override void OnDisable()
    {
        if (_spawn != null)
        {
            GameEvents.OnGameLoaded -= _spawn;
        }
    }
}
