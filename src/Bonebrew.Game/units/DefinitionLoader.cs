/*
 * Turns three JSON texts into linked databases, or fails with everything that is wrong in them.
 * LoadAsync fetches the texts and hands them to Parse, which can also be called directly with
 * texts already in memory. Parse builds status effects first, then abilities, then units, because
 * each stage looks up ids in the ones before it; checks that need two finished databases come
 * last. One DefinitionProblems object passes through all stages and collects errors and warnings.
 * Faulty entries are mostly kept while building, so that references to them still resolve, and the
 * final error check keeps such databases from reaching a caller.
 */
using Bonebrew.Game.Content;

namespace Bonebrew.Game.Units;

/// <summary>
/// Loads the unit, ability and status-effect definitions from <c>content/defs/</c> and checks them
/// before anything uses them: every id a definition names must be defined, every template key must
/// be one the game registers, and every number must be one the game can run with. All problems of
/// all three files are collected and reported in one <see cref="DefinitionException"/>.
/// </summary>
public static class DefinitionLoader
{
    public const string UnitsKey = "defs/units.json";
    public const string AbilitiesKey = "defs/abilities.json";
    public const string StatusEffectsKey = "defs/status_effects.json";

    /// <summary>Reads the three files through <paramref name="assets"/> and checks them against the template keys the game registers.</summary>
    public static async Task<CombatDefinitions> LoadAsync(AssetLoader assets, IEnumerable<string> knownTemplateKeys)
    {
        ArgumentNullException.ThrowIfNull(assets);
        // All three loads are started before the first await, so they can overlap instead of each
        // waiting for the one before.
        var units = assets.LoadTextAsync(new AssetReference(UnitsKey)).Task;
        var abilities = assets.LoadTextAsync(new AssetReference(AbilitiesKey)).Task;
        var statusEffects = assets.LoadTextAsync(new AssetReference(StatusEffectsKey)).Task;
        return Parse(new DefinitionTexts(await units, await abilities, await statusEffects), knownTemplateKeys);
    }

    /// <summary>Parses and checks the three files; throws one <see cref="DefinitionException"/> listing every problem.</summary>
    public static CombatDefinitions Parse(DefinitionTexts texts, IEnumerable<string> knownTemplateKeys)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(knownTemplateKeys);
        // Ordinal comparison makes template keys case-sensitive: a key that differs only in case
        // counts as not registered.
        var templates = new HashSet<string>(knownTemplateKeys, StringComparer.Ordinal);
        var problems = new DefinitionProblems();

        // All three files are read before any is checked, so a file that cannot be used does not
        // hide the problems of the other two. A null result is carried through the steps below.
        var statusFile = ContentReader.Read<StatusEffectsFile>(problems, texts.StatusEffectsSource, texts.StatusEffects, "a status effects file `{\"effects\": [...]}`");
        var abilitiesFile = ContentReader.Read<AbilitiesFile>(problems, texts.AbilitiesSource, texts.Abilities, "an abilities file `{\"abilities\": [...]}`");
        var unitsFile = ContentReader.Read<UnitsFile>(problems, texts.UnitsSource, texts.Units, "a units file `{\"units\": [...]}`");

        var statusEffects = BuildStatusEffects(problems, texts.StatusEffectsSource, statusFile, templates);
        // The build methods return an empty database for a null file. Passing null instead tells
        // the next stage to skip its lookups; with the empty database, one unusable status effects
        // file would make every effect reference look undefined.
        var abilities = BuildAbilities(problems, texts, abilitiesFile, statusFile == null ? null : statusEffects, templates);
        var units = BuildUnits(problems, texts, unitsFile, abilitiesFile == null ? null : abilities, statusFile == null ? null : statusEffects, templates);

        // Abilities are built before units, so a summon's unit id can be looked up only now. Both
        // files must have been read, or valid ids would be reported as undefined.
        if (abilitiesFile != null && unitsFile != null)
        {
            CheckSummons(problems, texts, abilities, units);
        }

        if (abilitiesFile != null && statusFile != null)
        {
            CheckSummonSickness(problems, texts, abilities, statusEffects);
        }

        // Must stay after every check, or later problems would be missing from the exception.
        // Warnings do not stop the load; they travel with the result.
        problems.ThrowIfErrors("Combat definitions failed to load");
        return new CombatDefinitions(units, abilities, statusEffects, problems.Warnings);
    }

    /// <summary>
    /// Builds the lookup that the later stages use to resolve effect ids. Of two effects with the
    /// same uid the first is kept, and the second is reported without its fields being checked.
    /// </summary>
    private static StatusEffectDatabase BuildStatusEffects(DefinitionProblems problems, string source, StatusEffectsFile? file, HashSet<string> templates)
    {
        var database = new StatusEffectDatabase();
        if (file == null)
        {
            return database;
        }

        var effects = file.effects ?? [];
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            // Without a uid the entry can only be named by its position, counted from 0, and
            // cannot be stored, so it is skipped.
            if (string.IsNullOrEmpty(effect.uid))
            {
                problems.Error(source, $"status effect {i}: `uid` is missing; every named status effect has a distinct uid");
                continue;
            }

            var where = $"status effect `{effect.uid}`";
            if (database.Contains(effect.uid))
            {
                problems.Error(source, $"{where}: is defined twice; uids must be distinct");
                continue;
            }

            // The effect is added whatever this check finds. Leaving a faulty one out would add a
            // misleading "not defined" error for each ability or unit that names it.
            DefinitionChecks.CheckEffect(problems, source, where, effect, filtersOnly: false);
            database.Add(effect);
        }

        // Runs after all effects are added, because a visual may belong to any of them. An unknown
        // uid is only a warning, and its visual is still stored if the template is registered; an
        // unregistered template is an error and is not stored.
        foreach (var (uid, key) in file.statusEffectVfx ?? [])
        {
            if (!database.Contains(uid))
            {
                problems.Warning(source, $"statusEffectVfx `{uid}`: no status effect has this uid, so the visual is never shown");
            }

            if (string.IsNullOrEmpty(key) || !templates.Contains(key))
            {
                problems.Error(source, $"statusEffectVfx `{uid}`: template `{key}` is not registered; use a key the game's template catalogue registers");
                continue;
            }

            database.statusEffectVfx[uid] = key;
        }

        return database;
    }

    /// <summary>
    /// Builds the abilities and fills their status effect entries in place. A null `statusEffects`
    /// means that file could not be used: entries are then checked but not filled.
    /// </summary>
    private static AbilityDatabase BuildAbilities(DefinitionProblems problems, DefinitionTexts texts, AbilitiesFile? file, StatusEffectDatabase? statusEffects, HashSet<string> templates)
    {
        var source = texts.AbilitiesSource;
        var database = new AbilityDatabase { source = source };
        if (file == null)
        {
            return database;
        }

        var abilities = file.abilities ?? [];
        for (var i = 0; i < abilities.Count; i++)
        {
            var ability = abilities[i];
            // The list may hold a null entry as well as one without an id; both are reported by
            // position.
            if (ability == null || string.IsNullOrEmpty(ability.id))
            {
                problems.Error(source, $"ability {i}: `id` is missing");
                continue;
            }

            var where = $"ability `{ability.id}`";
            // The first ability with an id wins. Skipping the second before its effects are
            // resolved limits its report to this one message.
            if (database.map.ContainsKey(ability.id))
            {
                problems.Error(source, $"{where}: is defined twice; ability ids must be distinct");
                continue;
            }

            // Comes before CheckAbility and the loop below, which both read the list's count.
            ability.effects ??= [];
            DefinitionChecks.CheckAbility(problems, source, where, ability);
            CheckTemplate(problems, source, where, "projectilePrefab", ability.projectilePrefab, templates);
            CheckTemplate(problems, source, where, "spellVfx", ability.spellVfx, templates);
            for (var e = 0; e < ability.effects.Count; e++)
            {
                // The entries are values: fill a copy, then put it back.
                var wrap = ability.effects[e];
                ResolveWrap(problems, texts, $"{where}: effect {e}", ref wrap, statusEffects);
                ability.effects[e] = wrap;
            }

            database.Add(ability);
        }

        return database;
    }

    /// <summary>
    /// Checks one effect entry and, if it names a status effect, fills it from the database. An
    /// inline entry gets the full field check and is left as it is. A named one goes through
    /// missing id, own filters, then lookup, and is changed only when the lookup succeeds.
    /// </summary>
    private static void ResolveWrap(DefinitionProblems problems, DefinitionTexts texts, string where, ref AbilityData.EffectWrap wrap, StatusEffectDatabase? statusEffects)
    {
        var source = texts.AbilitiesSource;
        if (!wrap.isStatusEffect)
        {
            // An id without the flag is an error rather than ignored, because the inline effect
            // would be used and the named one silently dropped.
            if (!string.IsNullOrEmpty(wrap.statusEffectId))
            {
                problems.Error(source, $"{where}: `statusEffectId` `{wrap.statusEffectId}` is set but `isStatusEffect` is false; set `isStatusEffect` to take the named status effect, or remove the id");
            }

            DefinitionChecks.CheckEffect(problems, source, where, wrap.effect, filtersOnly: false);
            return;
        }

        if (string.IsNullOrEmpty(wrap.statusEffectId))
        {
            problems.Error(source, $"{where}: `isStatusEffect` is set but `statusEffectId` is missing; name a status effect listed in {texts.StatusEffectsSource}");
            return;
        }

        // Must run before the copy, so that it sees the values written in the ability's own entry.
        // The label includes the status effect id, which tells apart several entries of one
        // ability.
        DefinitionChecks.CheckEffect(problems, source, $"{where} (`{wrap.statusEffectId}`)", wrap.effect, filtersOnly: true);
        if (statusEffects == null)
        {
            return;
        }

        if (!statusEffects.Contains(wrap.statusEffectId))
        {
            problems.Error(source, $"{where}: status effect `{wrap.statusEffectId}` is not defined; defined status effects are listed in {texts.StatusEffectsSource}");
            return;
        }

        // Contains has succeeded above, so the search has an effect to return. `wrap` is passed by
        // reference, which lets the caller write the filled entry back into the list.
        wrap.Copy(statusEffects.Search(wrap.statusEffectId));
    }

    /// <summary>
    /// Builds the units and picks the player. Either lookup database may be null when its file
    /// could not be used; only the checks that need it are skipped, and the unit's own fields are
    /// still checked.
    /// </summary>
    private static UnitDatabase BuildUnits(DefinitionProblems problems, DefinitionTexts texts, UnitsFile? file, AbilityDatabase? abilities, StatusEffectDatabase? statusEffects, HashSet<string> templates)
    {
        var source = texts.UnitsSource;
        var database = new UnitDatabase { source = source };
        if (file == null)
        {
            return database;
        }

        database.statusPrefab = file.statusPrefab;
        database.unitDefaultPrefab = file.unitDefaultPrefab;
        database.unitWorkerPrefab = file.unitWorkerPrefab;
        database.unitVisualPrefab = file.unitVisualPrefab;
        CheckTemplate(problems, source, "the database", "statusPrefab", file.statusPrefab, templates);
        CheckTemplate(problems, source, "the database", "unitDefaultPrefab", file.unitDefaultPrefab, templates);
        CheckTemplate(problems, source, "the database", "unitWorkerPrefab", file.unitWorkerPrefab, templates);
        CheckTemplate(problems, source, "the database", "unitVisualPrefab", file.unitVisualPrefab, templates);

        var units = file.units ?? [];
        for (var i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            // Blank names are refused as well as missing ones, because the id is made from the
            // name.
            if (unit == null || string.IsNullOrWhiteSpace(unit.name))
            {
                problems.Error(source, $"unit {i}: `name` is missing; the lower-cased name is the unit id");
                continue;
            }

            var where = $"unit `{unit.ToId()}`";
            // Compares ids, not names: `Ghoul` and `ghoul` give the same id, so the second is
            // reported and left out.
            if (database.map.ContainsKey(unit.ToId()))
            {
                problems.Error(source, $"{where}: is defined twice (unit ids are the lower-cased names); rename one");
                continue;
            }

            // Missing lists become empty ones, so the loops over abilities and starting effects
            // need no null test.
            unit.abilities ??= [];
            unit.effects ??= [];
            DefinitionChecks.CheckUnit(problems, source, where, unit);
            CheckTemplate(problems, source, where, "prefab", unit.prefab, templates);
            if (abilities != null)
            {
                CheckUnitAbilities(problems, texts, where, unit, abilities);
            }

            if (statusEffects != null)
            {
                foreach (var effectId in unit.effects)
                {
                    // The order matters: an undefined id ends in the first branch, so Search is
                    // called only for an id the database holds.
                    if (!statusEffects.Contains(effectId))
                    {
                        problems.Error(source, $"{where}: status effect `{effectId}` is not defined; defined status effects are listed in {texts.StatusEffectsSource}");
                    }
                    else if (statusEffects.Search(effectId).application != EffectApplication.ApplyAsStatus)
                    {
                        problems.Warning(source, $"{where}: starting status effect `{effectId}` is `Instant`, so it is skipped at set-up; only `ApplyAsStatus` effects are applied");
                    }
                }
            }

            database.Add(unit);
        }

        // The player is looked up after the loop, so its unit may stand anywhere in the list.
        // `playerData` is set only when the lookup succeeds; the two error branches leave it
        // unset, and the load then fails as a whole. A player outside the `Hero` category is still
        // accepted, with a warning.
        if (string.IsNullOrEmpty(file.player))
        {
            problems.Error(source, "`player` is missing; name the unit id of the player character");
        }
        else if (!database.TryGetUnitData(file.player, out var player))
        {
            problems.Error(source, $"`player`: unit `{file.player}` is not defined; defined units are listed in {source}");
        }
        else
        {
            database.playerData = player;
            if ((player.unitCategory & UnitCategory.Hero) == 0)
            {
                problems.Warning(source, $"`player`: unit `{file.player}` is not in the `Hero` category, so hero-only effects miss it");
            }
        }

        return database;
    }

    private static void CheckUnitAbilities(DefinitionProblems problems, DefinitionTexts texts, string where, UnitData unit, AbilityDatabase abilities)
    {
        var source = texts.UnitsSource;
        // -1 stands for "none found yet". Valid ranges start at 0, so a real attack of range 0 can
        // still be told from having no attack.
        var attackReach = -1f;
        var longest = -1f;
        string? longestId = null;
        foreach (var abilityId in unit.abilities)
        {
            if (string.IsNullOrEmpty(abilityId) || !abilities.TryGetAbility(abilityId, out var ability))
            {
                problems.Error(source, $"{where}: ability `{abilityId}` is not defined; defined abilities are listed in {texts.AbilitiesSource}");
                continue;
            }

            // Abilities are split into attacks, of which only the longest range matters, and all
            // other types, where the id is kept for the message. The strict comparison keeps the
            // first id when two ranges are equal.
            if (ability.type is AbilityData.Type.Melee or AbilityData.Type.Projectile or AbilityData.Type.Range)
            {
                attackReach = MathF.Max(attackReach, ability.range);
            }
            else if (ability.range > longest)
            {
                longest = ability.range;
                longestId = abilityId;
            }
        }

        // The unit closes in on its target until the longest range of all its abilities reaches it,
        // so an aura or summon that reaches farther than every attack keeps the unit out of its own reach.
        if (attackReach >= 0 && longest > attackReach)
        {
            problems.Warning(source, $"{where}: ability `{longestId}` has `range` {DefinitionChecks.F(longest)}, beyond the unit's longest attack {DefinitionChecks.F(attackReach)}; the unit would stop where its attacks cannot reach");
        }
    }

    private static void CheckSummons(DefinitionProblems problems, DefinitionTexts texts, AbilityDatabase abilities, UnitDatabase units)
    {
        foreach (var id in abilities.Ids)
        {
            var ability = abilities.map[id];
            // A summon ability without a unit id is skipped because CheckAbility has already
            // reported it.
            if (ability.type == AbilityData.Type.Summon && !string.IsNullOrEmpty(ability.summon) && !units.map.ContainsKey(ability.summon))
            {
                problems.Error(texts.AbilitiesSource, $"ability `{id}`: `summon` unit `{ability.summon}` is not defined; defined units are listed in {texts.UnitsSource}");
            }
        }
    }

    /// <summary>
    /// The sickness effect is required only if at least one ability summons. The first such ability
    /// is enough to decide that, and its id appears in the message to show why the effect is
    /// needed.
    /// </summary>
    private static void CheckSummonSickness(DefinitionProblems problems, DefinitionTexts texts, AbilityDatabase abilities, StatusEffectDatabase statusEffects)
    {
        string? summoner = null;
        foreach (var id in abilities.Ids)
        {
            if (abilities.map[id].type == AbilityData.Type.Summon)
            {
                summoner = id;
                break;
            }
        }

        if (summoner == null)
        {
            return;
        }

        const string Uid = StatusEffectDatabase.SummonSicknessId;
        if (!statusEffects.Contains(Uid))
        {
            problems.Error(texts.StatusEffectsSource, $"status effect `{Uid}` is not defined, but summon ability `{summoner}` marks its summons with it; define it with `targetStats` [\"SummonSickness\"] and `application` `ApplyAsStatus`");
            return;
        }

        var sickness = statusEffects.Search(Uid);
        // Both conditions are errors because the marking depends on them. The duration is looked
        // at only when they hold, so an effect that never marks a summon gets no extra warning
        // about expiry.
        if (!sickness.Touches(EffectType.SummonSickness) || sickness.application != EffectApplication.ApplyAsStatus)
        {
            problems.Error(texts.StatusEffectsSource, $"status effect `{Uid}`: it must list `SummonSickness` in `targetStats` and be `ApplyAsStatus`, or summons are never marked and never expire");
        }
        else if (!(sickness.duration > 0))
        {
            problems.Warning(texts.StatusEffectsSource, $"status effect `{Uid}`: `duration` is 0, so summons never expire");
        }
    }

    private static void CheckTemplate(DefinitionProblems problems, string source, string where, string field, string? key, HashSet<string> templates)
    {
        // A null key means the field was left out, which is allowed, so optional templates need no
        // special handling by the callers.
        if (key != null && !templates.Contains(key))
        {
            problems.Error(source, $"{where}: `{field}` template `{key}` is not registered; use a key the game's template catalogue registers (see UnitVisualKeys)");
        }
    }
}
