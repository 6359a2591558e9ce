using Bonebrew.Game.Units;

namespace Bonebrew.Game.Strategy;

public partial class StrategyManager
{
    private static readonly EffectType[] s_maxHealth = [EffectType.MaxHealth];

    /// <summary>
    /// The effect that scales a cauldron's maximum health: 100 keeps its designed health, 50 halves
    /// it, 200 doubles it.
    /// </summary>
    public static Effect CreateTowerHealthEffect(float healthPercent) => new()
    {
        targetStats = s_maxHealth,
        operationType = StatOperation.Multiplicative,
        application = EffectApplication.ApplyAsStatus,
        valueType = EffectValueType.Single,
        value = healthPercent / 100f,
        effectedCategories = UnitCategory.Building,
    };
}
