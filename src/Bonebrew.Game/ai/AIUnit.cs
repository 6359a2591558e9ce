using AIBehaviour;
using Bonebrew.Engine.Navigation;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Ai;

/// <summary>
/// A unit the game steers: it walks by its path agent, knows which territory volumes it stands
/// in, and runs its behaviour tree after its combat and status effects each frame.
/// </summary>
public class AIUnit : Unit
{
    private readonly List<TerritoryVolume> _volumes = [];
    private readonly List<StrategyManager.Territory> _inside = [];
    private bool _volumesRead;

#pragma warning disable IDE1006 // The documented field names.
    protected UnitBehaviourTree? _behaviourTree;
    protected PathAgent? _pathfinder;
    protected StrategyManager.Territory _destinationTerritory;
    protected StrategyManager.Territory _spawnedAtTerritory;
    protected bool _defending;
    protected Vector3 _spawnedAtPoint;
#pragma warning restore IDE1006

    private bool _hasDestination;

    /// <summary>The unit's path agent (added at creation when its template brings none).</summary>
    public PathAgent? PathFinder => _pathfinder;

    public UnitBehaviourTree? BehaviourTree => _behaviourTree;

    /// <summary>The territory tag of the last destination given.</summary>
    public StrategyManager.Territory DestinationTerritory => _destinationTerritory;

    /// <summary>True once a unit under the defend order has entered its home territory.</summary>
    public bool Defending => _defending;

    /// <summary>
    /// Whether a destination request is live: set by <see cref="SetDestination"/>, ended by
    /// <see cref="Stop"/>. Behaviours that set a goal once re-issue it when this is false, so a unit
    /// stopped by a stun or by a target that then died walks on.
    /// </summary>
    public bool HasDestination => _hasDestination;

    /// <summary>True while the agent walks: it has a path, has not reached its end and is not stopped.</summary>
    public bool IsMoving => _pathfinder is { IsMoving: true };

    /// <summary>
    /// Where the unit counts as at home: the territory it was set up in. A unit set up outside every
    /// territory has its team's own territory as home (the player's for team 0, the enemy's for
    /// team 1), so that a defender made in the open starts defending only when it reaches its own
    /// side, not in whichever volume it happens to cross first.
    /// </summary>
    public StrategyManager.Territory HomeTerritory =>
        _spawnedAtTerritory != StrategyManager.Territory.Invalid ? _spawnedAtTerritory : GetDefendTerritory(GetTeamId());

    /// <summary>The territory a team defends: the player's for team 0, the enemy's for team 1.</summary>
    public static StrategyManager.Territory GetDefendTerritory(int team) => team == TeamId.Enemy ? StrategyManager.Territory.Enemy : StrategyManager.Territory.Player;

    /// <summary>The territory a team attacks: the other side's.</summary>
    public static StrategyManager.Territory GetAttackTerritory(int team) => team == TeamId.Enemy ? StrategyManager.Territory.Player : StrategyManager.Territory.Enemy;

    /// <summary>The direction a team rests facing: +z for team 0, −z for team 1.</summary>
    public static Vector3 GetTeamFacing(int team) => team == TeamId.Enemy ? MathX.Back : MathX.Forward;

    public Vector3 GetSpawnedAtPoint() => _spawnedAtPoint;

    public override void Setup(StrategyManager.Team team, UnitData data, StrategyManager.Orders orders)
    {
        base.Setup(team, data, orders);
        _spawnedAtPoint = Transform.Position;
        _pathfinder ??= SceneObject.AddComponent<PathAgent>();
        _pathfinder.Radius = Math.Max(data.sizeRadius, PathAgent.MinimumRadius);
        _pathfinder.MaxSpeed = Math.Max(GetFinalStatValue(EffectType.Speed), 0f);
        // Standing still until the tree gives a goal; an agent never asked stays put anyway.
        _pathfinder.Stop();
        UpdateTerritories();
        _spawnedAtTerritory = CurrentTerritory;
        OnZoneChange();
    }

    /// <summary>Adds the behaviour tree for <paramref name="type"/>; once, after <see cref="Setup"/>.</summary>
    public void SetupUnitBehaviour(BehaviourType type)
    {
        behaviourType = type;
        _behaviourTree = GetComponent<UnitBehaviourTree>() ?? SceneObject.AddComponent<UnitBehaviourTree>();
        _behaviourTree.SetupTree(type);
    }

    /// <summary>Sends the agent to <paramref name="position"/>, arriving within <paramref name="stopDistance"/> world units; tags the goal with <paramref name="territory"/>.</summary>
    public void SetDestination(Vector3 position, float stopDistance, StrategyManager.Territory territory)
    {
        _destinationTerritory = territory;
        _hasDestination = true;
        if (_pathfinder == null)
        {
            return;
        }

        _pathfinder.EndReachedDistance = Math.Max(stopDistance, 0f);
        _pathfinder.Destination = position;
    }

    /// <summary>Ends the walk; the unit stands until given a destination again.</summary>
    public void Stop()
    {
        _hasDestination = false;
        _pathfinder?.Stop();
    }

    /// <summary>Only while <see cref="Unit.instantSetup"/>: faces the team direction, jumps to the current destination and counts the zone change.</summary>
    public void InstantPlacement()
    {
        if (!instantSetup)
        {
            return;
        }

        Transform.Rotation = MathX.LookRotation(GetTeamFacing(GetTeamId()));
        if (_pathfinder != null)
        {
            _pathfinder.Teleport(_pathfinder.Destination);
        }

        UpdateTerritories();
        OnZoneChange();
        instantSetup = false;
    }

    /// <summary>Under attack the unit stops defending; under defend it starts once it stands in its home territory, for good.</summary>
    public virtual void OnZoneChange()
    {
        if (_orders == StrategyManager.Orders.Attack)
        {
            _defending = false;
        }
        else if (_orders == StrategyManager.Orders.Defend && CurrentTerritory != StrategyManager.Territory.Invalid && CurrentTerritory == HomeTerritory)
        {
            _defending = true;
        }
    }

    /// <summary>The unit's body entered a territory volume.</summary>
    public void OnTerritoryEnter(StrategyManager.Territory territory)
    {
        if (territory == StrategyManager.Territory.Invalid)
        {
            return;
        }

        if (!_currentTerritory.Contains(territory))
        {
            _currentTerritory.Add(territory);
        }

        OnZoneChange();
    }

    /// <summary>The unit's body left a territory volume.</summary>
    public void OnTerritoryExit(StrategyManager.Territory territory)
    {
        _currentTerritory.Remove(territory);
        OnZoneChange();
    }

    public override bool FitsCondition(ApplyCondition condition) => condition switch
    {
        ApplyCondition.DefendingNonEngaged => _orders == StrategyManager.Orders.Defend && _combat is not { HasTarget: true },
        ApplyCondition.DefendingNonEngagedNonFullHealth => _orders == StrategyManager.Orders.Defend && _combat is not { HasTarget: true }
            && _health < RoundHealth(GetFinalStatValue(EffectType.MaxHealth)),
        _ => _health > 0,
    };

    /// <summary>One frame: territories, combat and status effects, the tree, then the agent's speed from the final speed stat.</summary>
    public override void GameUpdate(float deltaTime)
    {
        if (_health <= 0)
        {
            return;
        }

        UpdateTerritories();
        // The order between combat and the tree is a contract:
        // 1. The combat component runs first (inside the base update): it keeps or finds the target
        //    and starts a cast on its own whenever an ability can activate. The tree never casts and
        //    never asks for one.
        // 2. The tree runs after, on what combat decided this frame, and only moves or stops the body.
        // 3. A behaviour that stops the unit to fight (AttackBehaviour's Stop) lets a cast start on the
        //    next pass of the combat component, not in the frame that stopped it.
        // Swapping the two calls would let the tree act on last frame's target and delay every first cast.
        base.GameUpdate(deltaTime);
        _behaviourTree?.GameUpdate(deltaTime);
        if (_pathfinder != null)
        {
            _pathfinder.MaxSpeed = Math.Max(GetFinalStatValue(EffectType.Speed), 0f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _pathfinder = GetComponent<PathAgent>();
    }

    /// <summary>
    /// Compares the unit's position with the level's territory volumes and reports entries and exits.
    /// </summary>
    protected void UpdateTerritories()
    {
        if (!_volumesRead && levelController != null)
        {
            _volumesRead = true;
            TerritoryVolume.Read(levelController, _volumes);
        }

        // PERF: a handful of boxes per level; a membership pass allocates nothing.
        var position = Transform.Position;
        for (var i = 0; i < _volumes.Count; i++)
        {
            var volume = _volumes[i];
            var inside = volume.Contains(position);
            var listed = _inside.Contains(volume.territory);
            if (inside && !listed)
            {
                _inside.Add(volume.territory);
                OnTerritoryEnter(volume.territory);
            }
            else if (!inside && listed)
            {
                _inside.Remove(volume.territory);
                OnTerritoryExit(volume.territory);
            }
        }
    }
}
