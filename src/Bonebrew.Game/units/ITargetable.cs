using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>What the combat code needs of anything it can target. <see cref="Unit"/> is the only implementer.</summary>
public interface ITargetable
{
    /// <summary>The first territory the target is inside, or <see cref="StrategyManager.Territory.Invalid"/>.</summary>
    StrategyManager.Territory CurrentTerritory { get; }

    /// <summary>The object the target lives on.</summary>
    SceneObject SceneObject { get; }

    /// <summary>The target's transform.</summary>
    Transform Transform { get; }

    /// <summary>Whether the target is alive (health above 0).</summary>
    bool IsAvailable { get; }

    /// <summary>World position of a named body point, in world units.</summary>
    Vector3 GetPosition(UnitBone bone);

    /// <summary>Body radius in world units, added to every reach.</summary>
    float GetRadius();

    /// <summary>Whether the target's body may be raised or converted (it never carried summon sickness).</summary>
    bool CanBeResurrected();

    /// <summary>Delivers effects, in order; returns what they did. A dead target returns <see cref="EffectResult.Empty"/>.</summary>
    EffectResult ApplyEffects(ReadOnlySpan<Effect> effects);

    /// <summary>Adds <paramref name="amount"/> aggro toward <paramref name="from"/>.</summary>
    void ApplyAggro(Unit from, int amount);

    /// <summary>0 the player's team, 1 the enemy's.</summary>
    int GetTeamId();

    /// <summary>Told when <paramref name="by"/> picks this as its target.</summary>
    void OnTargeted(Unit by);

    /// <summary>Targeting priority; higher wins over distance. Base 1.</summary>
    int GetPriority();

    /// <summary>Whether the target may be picked at all right now.</summary>
    bool CanBeTargeted();

    /// <summary>Whether the target meets a zone's condition.</summary>
    bool FitsCondition(ApplyCondition condition);
}
