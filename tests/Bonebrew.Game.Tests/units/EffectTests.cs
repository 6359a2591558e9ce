/*
 * Checks the rules of a single `Effect`: whom it reaches, how it changes a stat, and how it is
 * copied, compared and written as JSON. `CanEffect` needs a shared category bit, then respects the
 * race and type filters and, if `chance` is set, a roll from the generator passed in. `Evaluate`
 * takes a running value and returns the new one, so the caller decides the order in which effects
 * act. `Effect` is a value type, and several tests depend on assignment making a separate copy.
 */
using System.Numerics;
using Bonebrew.Engine;
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class EffectTests
{
    private static UnitData Receiver(UnitCategory category, Race race = Race.Human, UnitType type = UnitType.Pikeman) =>
        new() { name = "Receiver", unitCategory = category, race = race, type = type };

    /// <summary>
    /// Race and type are left at zero by default, which filters nothing, so a test that gives only
    /// categories is decided by the categories alone.
    /// </summary>
    private static Effect Reaching(UnitCategory categories, Race race = 0, UnitType type = UnitType.None) =>
        new() { targetStats = new[] { EffectType.DealDamage }, effectedCategories = categories, specifiedRace = race, specifiedUnit = type };

    /// <summary>
    /// One common bit is enough: `Building | Worker` reaches a worker. `Common` covers melee,
    /// ranged and hero units but neither buildings nor workers. Zero shares no bit even with 31,
    /// which has all five low bits set.
    /// </summary>
    [Theory]
    [InlineData(UnitCategory.Common, UnitCategory.CombatUnitMelee, true)]
    [InlineData(UnitCategory.Common, UnitCategory.CombatUnitRanged, true)]
    [InlineData(UnitCategory.Common, UnitCategory.Hero, true)]
    [InlineData(UnitCategory.Common, UnitCategory.Building, false)]
    [InlineData(UnitCategory.Common, UnitCategory.Worker, false)]
    [InlineData(UnitCategory.Building | UnitCategory.Worker, UnitCategory.Worker, true)]
    [InlineData((UnitCategory)0, UnitCategory.CombatUnitMelee, false)]
    [InlineData((UnitCategory)0, (UnitCategory)31, false)]
    public void CategoriesMustShareABit(UnitCategory effected, UnitCategory receiver, bool expected) =>
        Assert.True(expected == Reaching(effected).CanEffect(Receiver(receiver)), $"effect reaching {effected} on a {receiver} receiver should be {expected}");

    /// <summary>
    /// Zero has the opposite meaning here from the category: it lets every race through instead of
    /// none.
    /// </summary>
    [Theory]
    [InlineData((Race)0, Race.Human, true)]
    [InlineData(Race.Human, Race.Human, true)]
    [InlineData(Race.Demon, Race.Human, false)]
    [InlineData(Race.Human | Race.Demon, Race.Demon, true)]
    public void ARaceFilterOfZeroMeansAnyRace(Race specified, Race receiver, bool expected) =>
        Assert.True(expected == Reaching(UnitCategory.Common, race: specified).CanEffect(Receiver(UnitCategory.CombatUnitMelee, receiver)), $"race filter {specified} on a {receiver} receiver should be {expected}");

    [Theory]
    [InlineData(UnitType.None, UnitType.Archer, true)]
    [InlineData(UnitType.Archer, UnitType.Archer, true)]
    [InlineData(UnitType.Archer | UnitType.Shield, UnitType.Shield, true)]
    [InlineData(UnitType.Archer, UnitType.Pikeman, false)]
    public void ATypeFilterOfZeroMeansAnyType(UnitType specified, UnitType receiver, bool expected) =>
        Assert.True(expected == Reaching(UnitCategory.Common, type: specified).CanEffect(Receiver(UnitCategory.CombatUnitMelee, type: receiver)), $"type filter {specified} on a {receiver} receiver should be {expected}");

    [Fact]
    public void ACategoryOfZeroReachesNoOneWhateverTheOtherFilters()
    {
        // The chance of 1 rules out a failed roll, and the receiver has many bits set in each
        // filter, so only the empty category can be the reason for the refusal.
        var effect = Reaching(0) with { chance = true, effectChance = 1 };
        Assert.False(effect.CanEffect(Receiver((UnitCategory)31, Race.Human | Race.Demon, (UnitType)1023), new RandomGenerator(1)));
    }

    [Fact]
    public void AChanceOfOneAlwaysAppliesAndAChanceOfZeroAlmostNever()
    {
        var receiver = Receiver(UnitCategory.CombatUnitMelee);
        var random = new RandomGenerator(42);
        var always = Reaching(UnitCategory.Common) with { chance = true, effectChance = 1 };
        var never = Reaching(UnitCategory.Common) with { chance = true, effectChance = 0 };
        var half = Reaching(UnitCategory.Common) with { chance = true, effectChance = 0.5f };
        var neverHits = 0;
        var halfHits = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The three effects draw in turn from one generator, so a certain effect must hold up
            // at whatever point of the sequence it is asked.
            Assert.True(always.CanEffect(receiver, random), $"draw {i}: a chance of 1 must always apply");
            neverHits += never.CanEffect(receiver, random) ? 1 : 0;
            halfHits += half.CanEffect(receiver, random) ? 1 : 0;
        }

        Assert.True(neverHits == 0, $"a chance of 0 applied {neverHits} times in 1000 draws");
        // For 1000 fair rolls the mean is 500 and the standard deviation about 16, so the bounds
        // lie more than four deviations away on each side.
        Assert.InRange(halfHits, 430, 570);
    }

    [Fact]
    public void EveryCallRollsAgain()
    {
        var receiver = Receiver(UnitCategory.CombatUnitMelee);
        var effect = Reaching(UnitCategory.Common) with { chance = true, effectChance = 0.5f };
        var random = new RandomGenerator(7);
        // The set can hold only true and false, so a count of 2 means both outcomes came up. A
        // result remembered from the first call would leave it at 1.
        var results = new HashSet<bool>();
        for (var i = 0; i < 64; i++)
        {
            results.Add(effect.CanEffect(receiver, random));
        }

        Assert.True(results.Count == 2, "64 rolls of a half chance on one effect should both pass and fail");
    }

    [Fact]
    public void AStatListedTwiceIsAppliedTwice()
    {
        // The factor is applied once per listing: 4 × 1.5 = 6, then 6 × 1.5 = 9. `Damage` is not
        // listed, so its 4 comes back unchanged.
        var speed = new Effect { targetStats = new[] { EffectType.Speed, EffectType.Speed }, operationType = StatOperation.Multiplicative, value = 1.5f };
        Assert.Equal(9f, speed.Evaluate(EffectType.Speed, 4f), 5);
        Assert.Equal(4f, speed.Evaluate(EffectType.Damage, 4f), 5);
    }

    /// <summary>
    /// The first two rows hold the same pair in opposite order: (10 + 5) × 2 = 30, but 10 × 2 + 5 =
    /// 25. Applying additions first would give 30 for both. The other rows give 10 × 0.5 × 3 = 15
    /// and 10 - 4 + 1 = 7.
    /// </summary>
    [Theory]
    [InlineData(StatOperation.Additive, 5f, StatOperation.Multiplicative, 2f, 30f)]
    [InlineData(StatOperation.Multiplicative, 2f, StatOperation.Additive, 5f, 25f)]
    [InlineData(StatOperation.Multiplicative, 0.5f, StatOperation.Multiplicative, 3f, 15f)]
    [InlineData(StatOperation.Additive, -4f, StatOperation.Additive, 1f, 7f)]
    public void EffectsFoldInTheOrderTheyAreHeld(StatOperation firstOperation, float first, StatOperation secondOperation, float second, float expected)
    {
        // A unit's final stat applies each held effect in turn to the base: arrival order, not additive first.
        var held = new[]
        {
            new Effect { targetStats = new[] { EffectType.Damage }, operationType = firstOperation, value = first },
            new Effect { targetStats = new[] { EffectType.Damage }, operationType = secondOperation, value = second },
        };
        var value = 10f;
        foreach (var effect in held)
        {
            // Each result becomes the input of the next effect, which is what makes the order
            // count.
            value = effect.Evaluate(EffectType.Damage, value);
        }

        Assert.True(Math.Abs(expected - value) < 1e-4, $"base 10, {firstOperation} {first} then {secondOperation} {second}: expected {expected}, got {value}");
    }

    [Fact]
    public void CopyTakesWhatTheNamedEffectDecidesAndKeepsTheEntrysOwnFilters()
    {
        // Its category, chance and value type differ from those of the entry below, so a filter
        // copied by mistake would show.
        var named = new Effect
        {
            uid = "stun",
            targetStats = new[] { EffectType.Stun },
            operationType = StatOperation.Multiplicative,
            application = EffectApplication.ApplyAsStatus,
            value = 3,
            duration = 1.5f,
            tickTime = 0.5f,
            stacking = Stacking.Upgrade,
            effectedCategories = UnitCategory.Common,
            chance = false,
            valueType = EffectValueType.Single,
        };
        // The entry has no id, stats or duration yet; only the members that `Copy` must leave
        // alone are filled in.
        var entry = new Effect
        {
            effectedCategories = UnitCategory.CombatUnitMelee,
            specifiedRace = Race.Human,
            specifiedUnit = UnitType.Shield,
            chance = true,
            effectChance = 0.25f,
            valueType = EffectValueType.Range,
            valueRange = new Vector2(2, 4),
        };

        entry.Copy(named);

        Assert.Equal(
            (named.uid, named.operationType, named.application, named.value, named.duration, named.tickTime, named.stacking),
            (entry.uid, entry.operationType, entry.application, entry.value, entry.duration, entry.tickTime, entry.stacking));
        Assert.Equal(new[] { EffectType.Stun }, entry.targetStats.ToArray());
        // The value type and range stay with the entry although the plain `value` is taken from
        // the named effect.
        Assert.Equal(
            (UnitCategory.CombatUnitMelee, Race.Human, UnitType.Shield, true, 0.25f, EffectValueType.Range, new Vector2(2, 4)),
            (entry.effectedCategories, entry.specifiedRace, entry.specifiedUnit, entry.chance, entry.effectChance, entry.valueType, entry.valueRange));
    }

    [Fact]
    public void ACopyIsIndependentOfItsOriginal()
    {
        var original = new Effect { uid = "slow", targetStats = new[] { EffectType.Speed }, value = 0.5f };
        var copy = original;
        copy.value = 0.9f;
        // The list is replaced as a whole, so this shows that the two effects hold separate
        // references to their stats.
        copy.targetStats = new[] { EffectType.Damage };

        Assert.Equal(0.5f, original.value);
        Assert.Equal(new[] { EffectType.Speed }, original.targetStats.ToArray());
        Assert.NotEqual(original, copy);
        // The stats here are a new array with the same content, so equality has to compare the
        // elements and not the array reference.
        Assert.Equal(original, original with { targetStats = new[] { EffectType.Speed } });
    }

    [Fact]
    public void TheEmptyEffectTouchesNothingAndReachesNoOne()
    {
        Assert.Equal(0, Effect.Empty.targetStats.Length);
        Assert.Equal(string.Empty, Effect.Empty.uid);
        Assert.Equal(12f, Effect.Empty.Evaluate(EffectType.Damage, 12f));
        Assert.False(Effect.Empty.CanEffect(Receiver((UnitCategory)31)));
        // `default` runs no constructor or initialiser, so the stat list was never assigned, and
        // `Evaluate` still has to return its input.
        Assert.Equal(7f, default(Effect).Evaluate(EffectType.Speed, 7f));
    }

    [Fact]
    public void AnEffectReadsBackAsItWasWrittenWithNamesAndAPair()
    {
        // Nearly every member gets a value of its own, because one that was lost in writing would
        // otherwise read back as its default and go unnoticed.
        var effect = new Effect
        {
            uid = "burning",
            targetStats = new[] { EffectType.DealDamage, EffectType.Speed },
            operationType = StatOperation.Multiplicative,
            application = EffectApplication.ApplyAsStatus,
            valueType = EffectValueType.Range,
            valueRange = new Vector2(2, 4.5f),
            duration = 3,
            tickTime = 1,
            effectedCategories = UnitCategory.Common | UnitCategory.Worker,
            specifiedRace = Race.Human,
            chance = true,
            effectChance = 0.25f,
            stacking = Stacking.Upgrade,
        };

        var json = GameJson.Serialize(effect, GameJson.Content);
        var back = GameJson.Deserialize<Effect>(json, GameJson.Content);

        // The range is written as a plain pair and enums by name, the same forms that the
        // definition texts use.
        Assert.Contains("\"valueRange\":[2,4.5]", json);
        Assert.Contains("\"stacking\":\"Upgrade\"", json);
        // Comparing whole effects covers each member that takes part in equality, including the
        // order of the two stats.
        Assert.True(effect == back, $"{json} read back as {back}");
    }
}
