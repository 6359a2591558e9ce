using Bonebrew.Engine.Physics;
using Bonebrew.Engine.Rendering;
using Bonebrew.Game.Core;
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;
using Bonebrew.Game.Util;

namespace Bonebrew.Game.Economy;

/// <summary>
/// Where a team's summoned units appear: a little way from the circle's spawn point, through the
/// level controller (which may refuse). One per team; the team record points at it.
/// </summary>
public class SummoningCircle : Component
{
    /// <summary>Nearest and farthest a summoned unit appears from the spawn point, in world units.</summary>
    public const float MinSpawnRadius = 0.1f;

    public const float MaxSpawnRadius = 0.5f;

    /// <summary>0 the player's, 1 the enemy's.</summary>
    public int team;

    /// <summary>Where units appear; the circle's own position when not set.</summary>
    public Transform? spawnPoint;

    /// <summary>Shown where a unit was summoned (not for instant placements); none when not set.</summary>
    public Template? summonFx;

    /// <summary>The controller that makes the units; given when the circle is attached to its level.</summary>
    public LevelController? levelController;

    /// <summary>Makes the level's circle marker the summoning circle of its team, making units through <paramref name="controller"/>.</summary>
    public static SummoningCircle AttachTo(LevelObject marker, LevelController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(marker);
        var circle = marker.GetComponent<SummoningCircle>() ?? marker.SceneObject.AddComponent<SummoningCircle>();
        circle.team = marker.team;
        circle.levelController ??= controller;
        return circle;
    }

    /// <summary>The spawn point's position, or the circle's own.</summary>
    public Vector3 GetSpawnPoint() => spawnPoint != null ? spawnPoint.Position : Transform.Position;

    /// <summary>The spawn point plus a random ground point between the two radii (world units).</summary>
    public Vector3 GetSpawnPointInAnnulus(float minRadius, float maxRadius) => GetSpawnPoint() + Utils.RandomPointInAnnulusVector3(minRadius, maxRadius);

    /// <summary>
    /// Summons <paramref name="uid"/> for the circle's team near the spawn point (plus
    /// <paramref name="debugSpawnOffset"/>) with <paramref name="orders"/>. Returns the unit, or null
    /// when the level controller refused it; then no effect plays.
    /// </summary>
    public Unit? Summon(string uid, StrategyManager.Orders orders, bool instant, Vector3 debugSpawnOffset = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(uid);
        // TODO: with `spawn_units_near_player` at 1 the player's units should appear round the
        // player character; until the character exists they appear here, at the circle.
        var position = GetSpawnPointInAnnulus(MinSpawnRadius, MaxSpawnRadius) + debugSpawnOffset;
        var controller = levelController;
        if (controller == null)
        {
            Log.Warning($"Summoning circle `{SceneObject.Name}` (team {team}): no level controller to summon `{uid}` with.");
            return null;
        }

        var unit = controller.CreateUnit(team, uid, position, orders, instant, BehaviourType.Unset);
        if (unit != null && !instant)
        {
            PlayEffect(position);
        }

        return unit;
    }

    /// <summary>Shows the summon effect at <paramref name="position"/>, when the circle has one.</summary>
    public void PlayEffect(Vector3 position)
    {
        if (summonFx != null)
        {
            summonFx.Instantiate(position, Quaternion.Identity);
        }
    }

    /// <summary>Stops drawing the circle and switches its colliders off.</summary>
    public void HideVisual()
    {
        var renderers = new List<Renderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            renderer.Enabled = false;
        }

        var colliders = new List<Collider>();
        SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var collider in colliders)
        {
            collider.Enabled = false;
        }
    }
}
