using Bonebrew.Engine.Navigation;
using Bonebrew.Engine.Physics;
using Bonebrew.Game.Core;
using Bonebrew.Game.Units;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Strategy;

/// <summary>
/// A fixed unit of the level: a team's base or a watchtower. It is set up by the level controller
/// once the teams exist, takes damage like any unit, shows its damage as visual stages (intact
/// first, destroyed last), flashes when hit (at most once per <see cref="BlikMinInterval"/>), and
/// when it falls frees the ground its collider blocked so that units can walk through.
/// </summary>
public class TowerUnit : Unit, ILevelTower
{
    /// <summary>Shortest time between two hit flashes, in seconds.</summary>
    public const float BlikMinInterval = 0.15f;

    /// <summary>Height of the floating damage numbers above the tower's root, in world units.</summary>
    public const float TowerDamageNumberHeight = 3.5f;

    private BuildingStages? _stages;
    private UnitHitFlash? _flash;
    private UnitBody? _body;

#pragma warning disable IDE1006 // The documented field names.
    protected float _secondsSinceLastDamage = BlikMinInterval;
#pragma warning restore IDE1006

    /// <summary>0 the player's, 1 the enemy's; the level marker's team replaces it when the marker has one.</summary>
    public int team = 1;

    /// <summary>The tower's targeting priority. Default 1.</summary>
    public int priority = 1;

    /// <summary>The definition's id in the unit database, used when <see cref="data"/> is not set.</summary>
    public string unitId = string.Empty;

    /// <summary>The tower's definition; looked up by <see cref="unitId"/> at <see cref="Init"/> when null.</summary>
    public UnitData? data;

    /// <summary>Height of the health bar above the tower, in world units. Default 7.</summary>
    public float healthBarYOffset = 7f;

    /// <summary>The key of the sound played where the tower falls; none by default.</summary>
    public string? destroySound;

    /// <summary>Raised with the tower and the sound key when it falls and has a <see cref="destroySound"/>.</summary>
    public static event Action<TowerUnit, string>? SoundRequested;

    public int Team => team;

    public virtual bool IsCauldron => false;

    public virtual int FollowerSlotCount => 0;

    /// <summary>Hit flashes started since set-up.</summary>
    public int FlashCount { get; private set; }

    /// <summary>The stage shown, or -1 for a tower without stages.</summary>
    public int CurrentStage => Stages?.Current ?? -1;

    /// <summary>Whether <see cref="ClearObstacle"/> has run.</summary>
    public bool ObstacleCleared { get; private set; }

    protected BuildingStages? Stages => _stages ??= GetComponentInChildren<BuildingStages>(includeInactive: true);

    protected UnitBody? Body => _body ??= GetComponentInChildren<UnitBody>(includeInactive: true);

    /// <summary>
    /// The level set-up's initialisation: the tower's team (the marker's when it has one), its
    /// definition, and the unit set-up with the <c>Defend</c> order.
    /// </summary>
    public virtual void Init(LevelController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (GetComponent<LevelObject>() is { team: 0 or 1 } marker)
        {
            team = marker.team;
        }

        if (data == null)
        {
            var database = controller.definitions?.units
                ?? throw new InvalidOperationException($"Tower `{SceneObject.Name}`: the level controller has no unit definitions to find `{unitId}` in.");
            data = database.GetUnitData(unitId);
        }

        definitions ??= controller.definitions;
        teamEffects ??= controller.unitEffects;
        random = controller.random;
        levelController = controller;
        SceneObject.Layer = team == TeamId.Player ? PlayerUnitLayer : EnemyUnitLayer;
        Setup(controller.GetTeam(team), data, StrategyManager.Orders.Defend);
    }

    public override void Setup(StrategyManager.Team team, UnitData data, StrategyManager.Orders orders)
    {
        base.Setup(team, data, orders);
        SetupHealthBar();
        _secondsSinceLastDamage = BlikMinInterval;
        UpdateVisualStage();
    }

    public WorkerSlot? GetFreeFollowerSlot() => null;

    public override void GameUpdate(float deltaTime)
    {
        base.GameUpdate(deltaTime);
        _secondsSinceLastDamage += deltaTime;
    }

    /// <summary>A health change as for any unit, then the stage follows it; a loss flashes unless the last flash is too recent.</summary>
    public override void ModifyHealth(float value)
    {
        var old = Health;
        base.ModifyHealth(value);
        UpdateVisualStage();
        if (Health < old && _secondsSinceLastDamage >= BlikMinInterval)
        {
            _secondsSinceLastDamage = 0f;
            Flash();
        }
    }

    public override void ForceKill()
    {
        base.ForceKill();
        UpdateVisualStage();
    }

    /// <summary>Shows exactly the stage for the health: ⌊(1 − health ÷ max) × (n − 1)⌋; nothing without stages.</summary>
    public virtual void UpdateVisualStage()
    {
        if (Stages is not { Count: > 0 } stages)
        {
            return;
        }

        stages.SetStage(BuildingStages.StageFor(Health, GetFinalStatValue(EffectType.MaxHealth), stages.Count));
    }

    public override Vector3 GetHealthBarPosition() => Transform.Position + (Vector3.UnitY * healthBarYOffset);

    public override float GetRadius() => base.GetRadius() + 1f;

    public override int GetPriority() => priority;

    /// <summary>A tower's damage numbers float higher and larger (7 against a unit's 5).</summary>
    protected override Vector3 DamageNumberAnchor() => Transform.Position + new Vector3(0f, TowerDamageNumberHeight, 0f);

    protected override float DamageNumberSize => DamageNumberScale * 7f / 5f;

    /// <summary>
    /// Takes the bounds of the tower's collider, removes the collider, and has the navigation graph
    /// updated inside those bounds, so the ground the tower stood on becomes walkable.
    /// </summary>
    public void ClearObstacle()
    {
        ObstacleCleared = true;
        var collider = GetComponent<Collider>();
        if (collider == null)
        {
            Log.Warning($"Tower `{SceneObject.Name}` has no collider; there is no obstacle to clear.");
            return;
        }

        var bounds = collider.Bounds;
        // Destroying takes effect at the end of the frame; switched off now, the graph update
        // below already sees the ground free.
        collider.Enabled = false;
        collider.Destroy();
        if (SceneObject.Scene?.FindSystem<NavigationWorld>() is { Graph: not null, ObstacleQuery: not null } navigation)
        {
            navigation.UpdateGraph(bounds);
        }
    }

    protected override void OnKilled()
    {
        base.OnKilled();
        ClearObstacle();
        if (!string.IsNullOrEmpty(destroySound))
        {
            SoundRequested?.Invoke(this, destroySound);
        }
    }

    /// <summary>Lights the body through each renderer's own override (never the shared material).</summary>
    protected virtual void Flash()
    {
        FlashCount++;
        _flash ??= GetComponentInChildren<UnitHitFlash>(includeInactive: true);
        _flash?.Flash();
    }
}
