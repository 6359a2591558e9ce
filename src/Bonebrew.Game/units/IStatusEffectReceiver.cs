using Bonebrew.Game.Units.Visuals;

namespace Bonebrew.Game.Units;

/// <summary>What a status effect needs of the unit that holds it.</summary>
public interface IStatusEffectReceiver
{
    /// <summary>World position of a named body point, in world units; where the status effect's visual sits.</summary>
    Vector3 GetPosition(UnitBone bone);

    /// <summary>The status effect became active (created, or reactivated by a refresh).</summary>
    void OnStatusEffectGained(StatusEffect statusEffect);

    /// <summary>The status effect ended; it stays in its list, inactive.</summary>
    void OnStatusEffectDeactivate(StatusEffect statusEffect);

    /// <summary>The status effect started, ended, or took another effect's values: stats folded from it are out of date.</summary>
    void OnStatusEffectChanged(StatusEffect statusEffect)
    {
    }

    /// <summary>One tick period of the status effect passed.</summary>
    void OnStatusEffectTick(StatusEffect statusEffect);

    /// <summary>The pooled visual shown while a status effect of that uid is held; null when it has none.</summary>
    Template? GetStatusEffectVisual(string uid);
}
