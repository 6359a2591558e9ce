/*
 * Holds the tunable numbers and texts with their built-in defaults, and repairs fetched values
 * that fall outside what the game can work with. Sanitize judges the values present when it is
 * called, so it belongs after the fields are filled and before they are read. It compares the
 * fields with fixed ranges through small local functions, taking each fallback from a freshly
 * constructed record, and leaves the text arrays to IsNonEmptyIntArray. Bad values are replaced in
 * place and reported as text; logging the warnings is up to the caller.
 */
using System.Text.Json;

namespace Bonebrew.Game.Ads;

/// <summary>
/// The game's remotely tunable values: the "game_config" section of the configuration document.
/// Field names are the document's keys. Read the current record at the moment a value is needed
/// (<c>VantorManager.remoteConfig</c>); never keep the record itself.
/// </summary>
public sealed class RemoteGameConfig
{
    /// <summary>
    /// The initializers double as the fallbacks of Sanitize, so editing one changes both. A new
    /// default must lie inside the range checked there, or a reset would put an out-of-range value
    /// back.
    /// </summary>
    public int ad_resource_level_requirement = 2;
    public int ad_resource_pack_gold_amount = 1000;
    /// <summary>
    /// In seconds: ResourcePack adds it to GameTime.Now to get the moment the pack returns.
    /// </summary>
    public int ad_resource_pack_respawn_time = 30;
    public int ad_skeleton_perk_level_requirement = 3;
    public int ad_interstitial_min_level = 2;
    /// <summary>
    /// Length of the countdown in seconds: UIAdDisclaimer multiplies it by the fraction of time
    /// left.
    /// </summary>
    public int ad_interstitial_delay = 5;
    /// <summary>
    /// Used as a switch that is on only at exactly 1; without an initializer it starts at 0, so
    /// off.
    /// </summary>
    public int ad_interstitial_reward_enabled;
    public int ad_interstitial_gameplay_max_targets = 2;
    public int ad_interstitial_gameplay_interval = 60;
    public int ad_interstitial_gameplay_peace_time_interval = 10;
    public int dynamic_quality = 1;
    public int auto_quality_from_fps_avg = 45;
    public int auto_quality_max_timer = 15;
    public int gatherables_regeneration_time = 10;
    public int animals_available_from_level = 3;
    public int resource_requirement_balance_id;
    public string rate_us_show_on_level = "3,10";
    public int ad_required_fish_trades_for_pack = 1;
    public int kraken_animal_to_fish_ratio = 10;
    public int coming_soon_teaser_level = 4;
    public int environment_decorations_enabled = 1;
    /// <summary>
    /// A JSON array kept as text. Sanitize checks that it parses but does not convert it.
    /// </summary>
    public string price_per_building = "[0,30,120,450,600,750,900,1050]";
    public int level_timer_seconds = 420;
    public int revive_timer = 3;
    public int starting_gold_value = 180;
    public int worker_per_mine_capacity = 5;
    public int passive_gold_income_per_second = 10;
    public int gold_per_worker_per_second = 2;
    public int worker_return_to_work_after_hit = 5;
    public int worker_return_to_work_after_target = 3;
    public int passive_xp_per_second;
    public int bone_xp_value = 1;
    public int animal_sacrifice_xp_boost = 50;
    public string cauldron_xp_requirements = "[0,20,40,60,80,100,110,120,130,140,150]";
    /// <summary>
    /// Plain comma-separated text, not JSON like the arrays above, so Sanitize checks it by
    /// splitting.
    /// </summary>
    public string levels_repeating = "sc_tutor_10,sc_tutor_11,sc_tutor_12,sc_tutor_13,sc_tutor_14,sc_tutor_15";
    public int levels_randomize_repeating = 1;
    public int min_show_banner_level = -1;
    public int banner_padding = 175;
    public int rewarded_add_time_min_level = 3;
    public int rewarded_add_time_seconds = 60;
    public int rewarded_add_time_appear_when_left = 90;
    public int rewarded_add_time_pulse_when_left = 30;
    public int rewarded_add_time_disappear_when_left = 3;
    public int rewarded_add_time_try_again_timer = 10;
    public int overtime_units_enabled = 1;
    public int spawn_units_near_player = 1;
    public int gold_multiplier_delay;
    public float gold_multiplier = 1.5f;
    public int cooldown_multiplier_delay;
    public float cooldown_multiplier = 0.5f;

    /// <summary>
    /// Puts every value that would break a loop, a divisor or an indexer back to its default, and
    /// returns one warning per key it reset. Fetched documents are outside input: a zero interval
    /// or an empty list must not stall or crash the game.
    /// </summary>
    public List<string> Sanitize()
    {
        // An untouched record supplies the fallbacks, so the defaults need no second table.
        var defaults = new RemoteGameConfig();
        var warnings = new List<string>();

        // Both bounds are allowed values. A bad value goes to the default, not to the nearest
        // bound: level_timer_seconds = 0 is outside 1..86400 and becomes 420, not 1.
        void Int(ref int value, int fallback, int min, int max, string key)
        {
            if (value < min || value > max)
            {
                // Built before the assignment below, so the message shows the rejected value.
                warnings.Add($"Remote value `{key}` = {value} is outside {min}..{max}; using the default {fallback}.");
                value = fallback;
            }
        }

        void Float(ref float value, float fallback, float min, float max, string key)
        {
            // Written as a negated "inside" test because comparisons with NaN are false: NaN is
            // reset here, while "below min or above max" would let it pass.
            if (!(value >= min && value <= max))
            {
                warnings.Add($"Remote value `{key}` = {value} is outside {min}..{max}; using the default {fallback}.");
                value = fallback;
            }
        }

        // Replaces the whole text when it fails; good items of a bad array are not kept.
        void IntArray(ref string value, string fallback, string key)
        {
            if (!IsNonEmptyIntArray(value))
            {
                warnings.Add($"Remote value `{key}` = \"{value}\" is not a non-empty JSON array of integers; using the default {fallback}.");
                value = fallback;
            }
        }

        // Seconds in a day (24 * 60 * 60), the upper bound for most of the durations below.
        const int Day = 86_400;
        // Each call names its field three times: the value to repair, its fallback and its key.
        // All three must match, or one key would get another's default. A key gets a range only
        // through a call here. Zero is allowed for this one: the pack is then due again at its
        // next update.
        Int(ref ad_resource_pack_respawn_time, defaults.ad_resource_pack_respawn_time, 0, Day, nameof(ad_resource_pack_respawn_time));
        // The minimum of 1 rejects zero, so a fetched 0 falls back to 60 instead of making an
        // interval with no length.
        Int(ref ad_interstitial_gameplay_interval, defaults.ad_interstitial_gameplay_interval, 1, Day, nameof(ad_interstitial_gameplay_interval));
        Int(ref ad_interstitial_gameplay_peace_time_interval, defaults.ad_interstitial_gameplay_peace_time_interval, 1, Day, nameof(ad_interstitial_gameplay_peace_time_interval));
        Int(ref ad_interstitial_gameplay_max_targets, defaults.ad_interstitial_gameplay_max_targets, 0, 10_000, nameof(ad_interstitial_gameplay_max_targets));
        Int(ref auto_quality_from_fps_avg, defaults.auto_quality_from_fps_avg, 1, 1000, nameof(auto_quality_from_fps_avg));
        Int(ref auto_quality_max_timer, defaults.auto_quality_max_timer, 1, Day, nameof(auto_quality_max_timer));
        Int(ref level_timer_seconds, defaults.level_timer_seconds, 1, Day, nameof(level_timer_seconds));
        Int(ref revive_timer, defaults.revive_timer, 0, 3600, nameof(revive_timer));
        Int(ref starting_gold_value, defaults.starting_gold_value, 0, 100_000_000, nameof(starting_gold_value));
        Int(ref worker_per_mine_capacity, defaults.worker_per_mine_capacity, 0, 1000, nameof(worker_per_mine_capacity));
        Int(ref passive_gold_income_per_second, defaults.passive_gold_income_per_second, 0, 1_000_000, nameof(passive_gold_income_per_second));
        Int(ref gold_per_worker_per_second, defaults.gold_per_worker_per_second, 0, 1_000_000, nameof(gold_per_worker_per_second));
        Int(ref worker_return_to_work_after_hit, defaults.worker_return_to_work_after_hit, 0, Day, nameof(worker_return_to_work_after_hit));
        Int(ref worker_return_to_work_after_target, defaults.worker_return_to_work_after_target, 0, Day, nameof(worker_return_to_work_after_target));
        Int(ref passive_xp_per_second, defaults.passive_xp_per_second, 0, 1_000_000, nameof(passive_xp_per_second));
        Int(ref bone_xp_value, defaults.bone_xp_value, 0, 1_000_000, nameof(bone_xp_value));
        Int(ref banner_padding, defaults.banner_padding, 0, 4000, nameof(banner_padding));
        Int(ref rewarded_add_time_seconds, defaults.rewarded_add_time_seconds, 1, Day, nameof(rewarded_add_time_seconds));
        Int(ref rewarded_add_time_try_again_timer, defaults.rewarded_add_time_try_again_timer, 1, Day, nameof(rewarded_add_time_try_again_timer));
        Int(ref gold_multiplier_delay, defaults.gold_multiplier_delay, 0, Day, nameof(gold_multiplier_delay));
        Int(ref cooldown_multiplier_delay, defaults.cooldown_multiplier_delay, 0, Day, nameof(cooldown_multiplier_delay));
        Float(ref gold_multiplier, defaults.gold_multiplier, 0f, 1000f, nameof(gold_multiplier));
        // The lower bound sits just above zero, so 0 is rejected and becomes 0.5, while 0.01 is
        // still accepted.
        Float(ref cooldown_multiplier, defaults.cooldown_multiplier, 0.01f, 1000f, nameof(cooldown_multiplier));
        IntArray(ref cauldron_xp_requirements, defaults.cauldron_xp_requirements, nameof(cauldron_xp_requirements));
        IntArray(ref price_per_building, defaults.price_per_building, nameof(price_per_building));

        // The null or empty test comes first because Split needs a string. A doubled, leading or
        // trailing comma gives an empty item: "a,,b" and "a," both fail. Items are not trimmed, so
        // one made of spaces counts as filled.
        if (string.IsNullOrEmpty(levels_repeating) || Array.Exists(levels_repeating.Split(','), static item => item.Length == 0))
        {
            warnings.Add($"Remote value `{nameof(levels_repeating)}` = \"{levels_repeating}\" has an empty item; using the default {defaults.levels_repeating}.");
            levels_repeating = defaults.levels_repeating;
        }

        // Only null is replaced, without a warning; an empty text stays as it is.
        rate_us_show_on_level ??= defaults.rate_us_show_on_level;
        return warnings;
    }

    /// <summary>
    /// Accepts "[0,30,120]"; refuses "[]", "{}", "[1.5]" and "[1,\"2\"]", as one bad item fails the
    /// whole array.
    /// </summary>
    private static bool IsNonEmptyIntArray(string? text)
    {
        // Null and blank text is answered here, before the parser is involved.
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        try
        {
            // Disposed on each way out, because JsonDocument rents pooled memory.
            using var document = JsonDocument.Parse(text);
            // The kind must be tested first: GetArrayLength throws on anything but an array, and
            // that exception is not a JsonException, so the catch below would miss it.
            if (document.RootElement.ValueKind != JsonValueKind.Array || document.RootElement.GetArrayLength() == 0)
            {
                return false;
            }

            foreach (var item in document.RootElement.EnumerateArray())
            {
                // Same order rule: TryGetInt32 throws for a non-number, but returns false for a
                // fraction or a number beyond the int range, such as 2147483648.
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out _))
                {
                    return false;
                }
            }

            return true;
        }
        catch (JsonException)
        {
            // Malformed text counts as a bad value, so Sanitize falls back to the default instead
            // of failing.
            return false;
        }
    }
}
