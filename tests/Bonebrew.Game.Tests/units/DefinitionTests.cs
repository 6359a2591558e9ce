/*
 * Checks the rules that unit and ability definitions apply by themselves, on objects built in code
 * without the loader. For units these are the id, the recruit price and the cooldown, where a
 * debug override takes the place of the authored value until `OnValidate` clears it. For abilities
 * they are which impacts a type allows and how the wrapped effects are handed out for applying.
 */
using Bonebrew.Game.Units;

namespace Bonebrew.Game.Tests.Units;

public sealed class DefinitionTests
{
    [Fact]
    public void TheUnitIdIsTheLowerCasedName()
    {
        var data = new UnitData { name = "Player_Cauldron" };
        Assert.Equal("player_cauldron", data.ToId());
        // Renaming after the first call shows that the id follows the current name and is not kept
        // from earlier.
        data.name = "Pikeman";
        Assert.Equal("pikeman", data.ToId());
    }

    /// <summary>
    /// An override of -1 means none, while 0 is a real override and gives no cooldown at all. The
    /// override replaces the authored seconds before the multiplier is applied: 3 with 0.5 gives
    /// 1.5, whatever the authored 10 says.
    /// </summary>
    [Theory]
    [InlineData(-1, 10f, 1f, 10f)]
    [InlineData(-1, 10f, 0.5f, 5f)]
    [InlineData(3, 10f, 0.5f, 1.5f)]
    [InlineData(3, 0f, 1f, 3f)]
    [InlineData(0, 10f, 1f, 0f)]
    public void TheRecruitCooldownIsTheOverrideOrTheDefinitionTimesTheMultiplier(int overrideSeconds, float cooldown, float multiplier, float expected)
    {
        var data = new UnitData { name = "Archer", recruitCooldown = cooldown };
        data.DebugOverrideCooldown(overrideSeconds);
        Assert.True(Math.Abs(expected - data.GetRecruitCooldown(multiplier)) < 1e-5, $"override {overrideSeconds}, cooldown {cooldown}, multiplier {multiplier}: expected {expected}, got {data.GetRecruitCooldown(multiplier)}");
    }

    [Fact]
    public void ACooldownMultiplierThatIsNotANumberIsRefused()
    {
        var data = new UnitData { name = "Archer", recruitCooldown = 4 };
        // NaN fails every ordered comparison, so a plain range check could let it through into the
        // cooldown.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => data.GetRecruitCooldown(float.NaN));
        Assert.Contains("`archer`", error.Message);
    }

    [Fact]
    public void ThePriceIsTheOverrideWhenSetAndEditingRemovesBothOverrides()
    {
        var data = new UnitData { name = "Archer", recruitCost = 50, recruitCooldown = 7 };
        // A price of 0 must count as set; treating it as no override would give 50.
        data.DebugOverrideCost(0);
        data.DebugOverrideCooldown(2);
        Assert.Equal((0, 2f), (data.GetRecruitCost(), data.GetRecruitCooldown()));

        data.OnValidate();

        Assert.Equal((50, 7f), (data.GetRecruitCost(), data.GetRecruitCooldown()));
    }

    [Theory]
    [InlineData(AbilityData.Type.Melee, true)]
    [InlineData(AbilityData.Type.Projectile, false)]
    [InlineData(AbilityData.Type.Range, false)]
    [InlineData(AbilityData.Type.Aura, false)]
    [InlineData(AbilityData.Type.Summon, false)]
    public void AConeIsOfferedToMeleeAbilitiesOnly(AbilityData.Type type, bool expected)
    {
        var ability = new AbilityData { id = "probe", type = type };
        Assert.True(expected == ability.ConeCheck(AbilityData.Impact.Cone), $"cone on a {type} ability should be {(expected ? "allowed" : "refused")}");
        Assert.True(ability.ConeCheck(AbilityData.Impact.AoE), $"an area on a {type} ability is always allowed");
        Assert.True(ability.ConeCheck(AbilityData.Impact.Target), $"a single target on a {type} ability is always allowed");
    }

    [Fact]
    public void EffectsForApplyingUnwrapsTheEntriesInOrderAndRebuildsAnEmptyCache()
    {
        var ability = new AbilityData { id = "probe" };
        // Reading before any entry exists matters: an empty result kept from this call would hide
        // the two effects added next.
        Assert.Equal(0, ability.effectsForApplying.Length);

        ability.effects.Add(new AbilityData.EffectWrap { effect = new Effect { uid = "first", value = 1 } });
        ability.effects.Add(new AbilityData.EffectWrap { isStatusEffect = true, statusEffectId = "second", effect = new Effect { uid = "second", value = 2 } });

        var effects = ability.effectsForApplying;
        Assert.Equal(["first", "second"], [effects[0].uid, effects[1].uid]);

        // Elements are copies: changing one leaves the definition alone.
        var copy = effects[0];
        copy.value = 99;
        // Both the list handed out and the authored entry are checked, since either could have
        // shared the changed element.
        Assert.Equal(1f, ability.effectsForApplying[0].value);
        Assert.Equal(1f, ability.effects[0].effect.value);
    }
}
