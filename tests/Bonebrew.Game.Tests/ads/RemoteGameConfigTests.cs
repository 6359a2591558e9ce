/*
 * Checks how Sanitize repairs a config in place: a field it cannot use goes back to the value a
 * fresh instance holds, and it returns warnings that name the keys concerned. Each test fills a
 * new config with defaults or chosen values, calls Sanitize and then reads the same object again.
 * Most expected fallbacks are read from a second, untouched RemoteGameConfig, so changing a
 * default rarely means editing a test.
 */
using Bonebrew.Game.Ads;

namespace Bonebrew.Game.Tests.Ads;

public sealed class RemoteGameConfigTests
{
    /// <summary>
    /// The defaults must themselves pass the checks, including the -1 of min_show_banner_level, or
    /// falling back would restore a value that is rejected again.
    /// </summary>
    [Fact]
    public void DefaultsPassUntouched()
    {
        var config = new RemoteGameConfig();
        Assert.Empty(config.Sanitize());
        Assert.Equal(420, config.level_timer_seconds);
        Assert.Equal("[0,20,40,60,80,100,110,120,130,140,150]", config.cauldron_xp_requirements);
        Assert.Equal(-1, config.min_show_banner_level);
    }

    [Theory]
    [InlineData("ad_interstitial_gameplay_interval", 0)]
    [InlineData("ad_interstitial_gameplay_peace_time_interval", -5)]
    [InlineData("level_timer_seconds", 0)]
    [InlineData("rewarded_add_time_seconds", -60)]
    [InlineData("rewarded_add_time_try_again_timer", 0)]
    [InlineData("worker_per_mine_capacity", 1_000_000)]
    [InlineData("auto_quality_max_timer", 0)]
    public void OutOfRangeIntegerFallsBackToDefaultWithWarningNamingKey(string key, int value)
    {
        var config = new RemoteGameConfig();
        // The key doubles as the field name, so a renamed field makes this lookup null and the
        // case throws until its InlineData is renamed too.
        var field = typeof(RemoteGameConfig).GetField(key)!;
        var fallback = field.GetValue(new RemoteGameConfig());
        field.SetValue(config, value);

        var warnings = config.Sanitize();

        Assert.Equal(fallback, field.GetValue(config));
        // Exactly one warning: repairing one key must not raise complaints about untouched ones.
        var warning = Assert.Single(warnings);
        Assert.Contains($"`{key}`", warning);
    }

    /// <summary>
    /// The cases fail at different depths: `{}` is valid JSON but no array, and `[1,"a"]` is an
    /// array with an item that is no number.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("oops")]
    [InlineData("[1,\"a\"]")]
    [InlineData("{}")]
    [InlineData("")]
    public void UnusableXpTableFallsBack(string text)
    {
        var config = new RemoteGameConfig { cauldron_xp_requirements = text };
        var warnings = config.Sanitize();
        Assert.Equal(new RemoteGameConfig().cauldron_xp_requirements, config.cauldron_xp_requirements);
        Assert.Contains(warnings, w => w.Contains("`cauldron_xp_requirements`"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a,,b")]
    [InlineData("a,")]
    public void RepeatingListWithEmptyItemFallsBack(string text)
    {
        var config = new RemoteGameConfig { levels_repeating = text };
        config.Sanitize();
        Assert.Equal(new RemoteGameConfig().levels_repeating, config.levels_repeating);
    }

    /// <summary>
    /// NaN needs its own case because every ordered comparison with it is false, so a check such as
    /// `value &lt;= 0` alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    public void UnusableCooldownMultiplierFallsBack(float value)
    {
        var config = new RemoteGameConfig { cooldown_multiplier = value };
        config.Sanitize();
        Assert.Equal(0.5f, config.cooldown_multiplier);
    }

    /// <summary>
    /// Zero and -1 are refused for other integer keys but kept here, so the bounds belong to each
    /// key and cannot be shared.
    /// </summary>
    [Fact]
    public void MeaningfulNonDefaultValuesAreKept()
    {
        var config = new RemoteGameConfig { min_show_banner_level = 0, rewarded_add_time_min_level = -1, ad_interstitial_delay = 0, levels_repeating = "sc_a" };
        Assert.Empty(config.Sanitize());
        Assert.Equal(0, config.min_show_banner_level);
        Assert.Equal(-1, config.rewarded_add_time_min_level);
        Assert.Equal("sc_a", config.levels_repeating);
    }
}
