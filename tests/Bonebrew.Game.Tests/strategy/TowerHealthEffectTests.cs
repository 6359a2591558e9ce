/*
 * Pins how a tower health percentage becomes a status effect on the maximum health of buildings.
 */
using Bonebrew.Game.Strategy;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Strategy;

public sealed class TowerHealthEffectTests
{
    /// <summary>
    /// The percentage is the share of the designed value that results, not an addition to it: 300
    /// percent of 1000 gives 3000, not 4000.
    /// </summary>
    [Theory]
    [InlineData(100f, 1000f, 1000f)]
    [InlineData(300f, 1000f, 3000f)]
    [InlineData(50f, 1000f, 500f)]
    public void ScalesTheCauldronsMaximumHealthByPercent(float percent, float designed, float expected)
    {
        var effect = StrategyManager.CreateTowerHealthEffect(percent);
        Assert.Equal(expected, effect.Evaluate(EffectType.MaxHealth, designed), 3);
        Assert.Equal(EffectApplication.ApplyAsStatus, effect.application);
        Assert.Equal(UnitCategory.Building, effect.effectedCategories);
        Assert.Equal(0f, effect.duration);
        Assert.Equal(Stacking.Ignore, effect.stacking);
    }
}
